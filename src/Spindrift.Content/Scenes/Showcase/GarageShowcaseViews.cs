namespace Spindrift.Content;

/// <summary>Opens a close-up view once the garage has started, as the paint buttons do.</summary>
public sealed class GarageShowcaseView : Behaviour
{
    public VehiclesSelection? garage;
    public PaintShopSide? body, trim;
    public int view;

    // A moment of the normal view first, so the worn colours are on, as when a player opens a close-up.
    public override void Start() => Invoke(Open, 0.1f);

    private void Open()
    {
        if (garage == null || view == VehiclesSelection.NormalView) return;
        garage.ShowView(view);
        if (view == VehiclesSelection.BodyView)
        {
            body?.OpenPanel();
            body?.Choose(3);
        }
        else
        {
            trim?.OpenPanel();
            trim?.Choose(5);
        }
    }
}

/// <summary>Loads the race chosen by mode and level (Police Chase level 1 unless set) as a garage launch.</summary>
public sealed class GarageLaunchShowcase : Behaviour
{
    public int mode = GameMode.PoliceChase;
    public int level;

    public override void Start()
    {
        Menu.counterMode = mode;
        Menu.counterLevel = level;
        VehiclesSelection.LaunchedFromGarage = true;
        Scenes.LoadScene(SceneIndex.ForMode(mode, level));
    }
}
