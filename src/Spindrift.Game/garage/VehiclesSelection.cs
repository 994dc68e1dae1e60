using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The vehicle garage: one of seven vehicles on show, previous/next, and the view — normal, or a
/// close-up of the trim ("wheel", as its keys are named) or of the body for the paint shop. It
/// writes the first-run values and holds what the garage's other parts share: the shown vehicle,
/// the view, the notices of a refused purchase and the sound source. Purchases and upgrades
/// (<see cref="VehiclePurchases"/>), the two paint sides (<see cref="PaintShopSide"/>) and the
/// launch (<see cref="GarageLaunch"/>) are components of their own beside it; the orbiting camera
/// is <see cref="CameraRotateTarget"/>.
///
/// Keys: "Counter" (the vehicle shown at the last launch), "Car" + v and "Upgrade" + v with the
/// vehicle index v (0–6); the paint keys use the vehicle number n = v + 1 (1–7). A refused
/// purchase shows its notice for two seconds, vibrates, and writes nothing.
/// </summary>
public class VehiclesSelection : Behaviour
{
    public const int VehicleCount = 7;
    public const float DialogSeconds = 2f;
    /// <summary>Height the orbiting camera goes back to when a close-up closes.</summary>
    public const float CameraHeight = 10f;

    public const int NormalView = 0;
    public const int TrimView = 1;
    public const int BodyView = 2;

    /// <summary>
    /// True from a garage launch until the menu scene starts the garage again: the race then
    /// carries the garage vehicle shown at the launch, with its speed level and its colours.
    /// </summary>
    public static bool LaunchedFromGarage
    {
        get => CrossSceneState.Current.launchedFromGarage;
        set => CrossSceneState.Current.launchedFromGarage = value;
    }

    /// <summary>Current garage vehicle (cross-scene).</summary>
    public static int Counter { get => CrossSceneState.Current.garageCounter; set => CrossSceneState.Current.garageCounter = value; }

    /// <summary>The seven vehicles; only the shown one's model and data card are active.</summary>
    public VehicleBay[] Vehicles = [];
    /// <summary>Previous/next and the other controls of the normal view; hidden in the close-ups.</summary>
    public GameObject?[] BrowseControls = [];
    public CloseUpView TrimCloseUp = CloseUpView.None, BodyCloseUp = CloseUpView.None;
    /// <summary>"Not enough coins".</summary>
    public GameObject? NotEnoughCoins;
    /// <summary>"Buy the vehicle first" (paint for a vehicle not owned).</summary>
    public GameObject? BuyVehicleFirst;
    public GarageSounds Sounds = new();

    /// <summary>Current view: 0 normal, 1 trim close-up, 2 body close-up.</summary>
    private int _view;
    private ChaseCamera? _chaseCamera;
    private CameraRotateTarget? _orbit;
    private Vector3 _trimGoalStart;
    private AudioSource? _source;

    /// <summary>The view now on: 0 normal, 1 trim close-up, 2 body close-up.</summary>
    public int View => _view;

    /// <summary>Starting balance, colours and the first vehicle, written once on a fresh store.</summary>
    public static readonly int[] FirstBodyColours = [1, 3, 5, 2, 3, 4, 5];
    public const int FirstCoins = 1000;

    public override void Awake() => _source = GetComponent<AudioSource>();

    public override void Start()
    {
        // A hand-edited "Counter" outside the garage would leave no vehicle to show.
        Counter = ValidVehicle(Prefs.GetInt(PrefKeys.Counter)) ? Prefs.GetInt(PrefKeys.Counter) : 0;
        _view = NormalView;
        // A garage launch marks the race it starts; any other visit of the menu clears the mark.
        LaunchedFromGarage = false;

        _chaseCamera = Objects.FindObjectOfType<ChaseCamera>(true);
        _orbit = Objects.FindObjectOfType<CameraRotateTarget>(true);
        if (TrimCloseUp.Goal is { } trimGoal) _trimGoalStart = trimGoal.transform.position;

        if (Prefs.GetInt(PrefKeys.Start) != 1) FirstRun();
    }

    /// <summary>
    /// Hands out the starting balance, colours and vehicle. It runs whenever "Start" is not 1, which
    /// is also a store that already holds progress: races played from the command line before the
    /// menu was ever opened, or a "Start" that could not be read. What the store holds is kept; only
    /// what is missing gets its first-run value.
    /// </summary>
    private static void FirstRun()
    {
        SetIfMissing(PrefKeys.Coins, FirstCoins);
        for (int n = 1; n <= VehicleCount; n++) SetIfMissing(PrefKeys.CarColor(n), FirstBodyColours[n - 1]);
        for (int n = 1; n <= VehicleCount; n++) Prefs.SetInt(PrefKeys.BodyColourOwned(FirstBodyColours[n - 1], n), 1);
        for (int n = 1; n <= VehicleCount; n++) Prefs.SetInt(PrefKeys.WheelColourOwned(1, n), 1);
        for (int n = 1; n <= VehicleCount; n++) SetIfMissing(PrefKeys.CarColorwheel(n), 1);
        Prefs.SetInt(PrefKeys.Car(0), 1);
        Prefs.SetInt(PrefKeys.Start, 1);
        Prefs.Save();
    }

    private static void SetIfMissing(string key, int value)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, value);
    }

    public override void Update()
    {
        for (int i = 0; i < Vehicles.Length; i++)
        {
            var bay = Vehicles[i];
            bool shown = i == Counter;
            bay.Model?.SetActive(shown);
            bay.Data?.SetActive(shown);
            if (!shown) continue;
            if (_chaseCamera != null && bay.Model != null) _chaseCamera.target = bay.Model.transform;
            if (_orbit != null) _orbit.target = bay.Model;
        }

        if (_view == TrimView) CloseUp(TrimCloseUp);
        else if (_view == BodyView) CloseUp(BodyCloseUp);
        else NormalViewFrame();
    }

    /// <summary>The camera glides to the close-up's goal while that goal slides on.</summary>
    private void CloseUp(CloseUpView closeUp)
    {
        if (_chaseCamera != null) _chaseCamera.enabled = false;
        if (_orbit != null) _orbit.enabled = false;
        GarageUi.SetAllActive(BrowseControls, false);

        var goal = closeUp.Goal;
        if (_orbit != null && goal != null)
        {
            var cam = _orbit.transform;
            float t = Math.Min(1f, Time.deltaTime);
            cam.position = Vector3.Lerp(cam.position, goal.transform.position, t);
            if (closeUp.LookAt != null) cam.LookAt(closeUp.LookAt.transform.position);
        }
        if (goal != null && closeUp.SlideTo != null)
            goal.transform.position = Vector3.Lerp(goal.transform.position, closeUp.SlideTo.transform.position, 0.1f);
    }

    private void NormalViewFrame()
    {
        GarageUi.SetAllActive(BrowseControls, true);
        if (_chaseCamera != null) _chaseCamera.enabled = true;
        if (_orbit != null) _orbit.enabled = true;
        // Only the trim goal goes back; the body goal stays where its last close-up left it.
        if (TrimCloseUp.Goal is { } trimGoal) trimGoal.transform.position = _trimGoalStart;
    }

    // ------------------------------------------------------------------ controls

    /// <summary>The previous vehicle, if any (Leftvehicle in the design notes); the click plays either way.</summary>
    public void PreviousVehicle()
    {
        if (Counter > 0) Counter--;
        Play(Sounds.Click);
    }

    /// <summary>The next vehicle, if any (RightVehicle in the design notes); the click plays either way.</summary>
    public void NextVehicle()
    {
        if (Counter >= 0 && Counter < Vehicles.Length - 1) Counter++;
        Play(Sounds.Click);
    }

    /// <summary>Switches the view (UpgradeVehicle in the design notes): 0 normal, 1 trim close-up, 2 body close-up.</summary>
    public void ShowView(int view)
    {
        _view = view;
        if (view == NormalView) CameraBackToHeight();
        Play(Sounds.Click);
    }

    /// <summary>Back to the normal view without a sound of its own (a paint panel closing plays its own).</summary>
    public void BackToNormalView()
    {
        _view = NormalView;
        CameraBackToHeight();
    }

    // ------------------------------------------------------------------ shared by the garage's parts

    /// <summary>Shows <paramref name="notice"/> for two seconds, vibrates and plays the refusal.</summary>
    public void Refuse(GameObject? notice)
    {
        notice?.SetActive(true);
        Invoke(HideNotices, DialogSeconds);
        Device.Vibrate();
        Play(Sounds.Refusal);
    }

    private void HideNotices()
    {
        NotEnoughCoins?.SetActive(false);
        BuyVehicleFirst?.SetActive(false);
    }

    public void Play(AudioClip? clip) => _source?.PlayOneShot(clip);

    public static bool ValidVehicle(int v) => v >= 0 && v < VehicleCount;

    private void CameraBackToHeight()
    {
        if (_orbit == null) return;
        var t = _orbit.transform;
        var p = t.position;
        t.position = new Vector3(p.X, CameraHeight, p.Z);
    }
}
