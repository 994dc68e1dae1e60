
namespace Spindrift.Content;

/// <summary>
/// The energy row in the garage's top bar: the title, a bar per point of energy over its empty
/// slot, the time to the next point and the spend control.
/// </summary>
internal static class GarageEnergyRow
{
    public static GameObject Build(UiNode view, out TimedRewardsInterface energy)
    {
        var theme = view.Theme;
        var p = view.Panel("EnergyPanel", Place.At(Ui.Top, 40, -16, 600, 60), theme.Plain(theme.Ink, 14));
        p.Label("EnergyTitle", "ENERGY", Place.At(Ui.Left, 14, 0, 100, 40), new TextStyle(20, Color.white, true, TextAnchor.MiddleLeft));
        var bars = new GameObject[TimedRewardsInterface.MaxEnergy + 1];
        for (int i = 0; i < bars.Length; i++)
        {
            // An empty slot behind each bar shows the room left.
            p.Panel("EnergySlot" + i, Place.At(Ui.Left, 112 + i * 26, 0, 20, 34), theme.Plain(new Color(0f, 0f, 0f, 0.35f), 5), raycast: false);
            var bar = p.Image("EnergyBar" + i, Sprites.EnergySegment, Place.At(Ui.Left, 112 + i * 26, 0, 20, 34), new Color(0.35f, 0.9f, 0.45f, 1f), preserveAspect: false);
            bar.WithOutline(Color.white, 3f).enabled = false;
            // The panel lights bars up to the energy; a spend puts them out again.
            bar.gameObject.SetActive(false);
            bars[i] = bar.gameObject;
        }
        var timer = p.Label("EnergyTimer", "", Place.At(Ui.Left, 302, 0, 120, 40), new TextStyle(24, theme.Muted, true, TextAnchor.MiddleLeft));
        var spend = p.Button("EnergySpend", "USE", null, Place.At(Ui.Right, -10, 0, 140, 44), theme.Compact(theme.EnergyGreen, 22));
        p.Object.AddComponent<AudioSource>();
        energy = p.Object.AddComponent<TimedRewardsInterface>(t =>
        {
            t.txtTimer = timer;
            t.EnergyBar = bars;
            t.ResetBarSound = Sounds.Confirm;
            t.LossBarSound = Sounds.Refusal;
        });
        spend.onClick.AddListener(energy.SpendEnergy);
        return p.Object;
    }
}
