using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>Shows the player's speed in whole km/h. The text changes only when the number does.</summary>
public sealed class SpeedReadout : Behaviour
{
    /// <summary>The label the speed goes into.</summary>
    public Text? label;
    /// <summary>The boat to read; the scene's boat tagged "Player" when not set.</summary>
    public BoatController? boat;

    private const int Cached = 400;
    private static readonly string?[] s_texts = new string?[Cached];
    private int _shown = -1;
    private float _nextSearch;

    public override void Update()
    {
        if (label == null) return;
        if (boat == null || boat.IsDestroyed)
        {
            boat = null;
            // The player's boat comes from the spawner; look again now and then until it is there.
            if (Time.unscaledTime < _nextSearch) return;
            _nextSearch = Time.unscaledTime + 0.5f;
            boat = GameObject.FindWithTag("Player")?.GetComponent<BoatController>();
            if (boat == null) return;
        }
        int kmh = (int)MathF.Round(float.IsFinite(boat.Speed) ? MathF.Max(0f, boat.Speed) : 0f);
        if (kmh == _shown) return;
        _shown = kmh;
        label.text = Text(kmh);
    }

    /// <summary>The shown text of a speed.</summary>
    public static string Text(int kmh)
    {
        if ((uint)kmh >= Cached) return kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_texts[kmh] ??= kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
