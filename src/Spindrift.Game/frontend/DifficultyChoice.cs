using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The difficulty picker of the course screen: ◀ and ▶ step Easy / Normal / Hard. It changes the same
/// setting as the Gameplay page of the settings (kept in the settings file, never in the progress store),
/// so both always show the one choice.
/// </summary>
public sealed class DifficultyChoice : Behaviour
{
    /// <summary>Shows the chosen level (set by the scene).</summary>
    public Text? label;

    private string? _shown;

    public override void Update()
    {
        if (label == null) return;
        string level = AIDifficulty.Normalise(GameSettings.Current.Difficulty);
        if (ReferenceEquals(level, _shown)) return;
        _shown = level;
        label.text = AIDifficulty.DisplayName(level);
    }

    /// <summary>One level on (<paramref name="direction"/> 1) or back (−1); saved at once.</summary>
    public void Step(int direction)
    {
        var s = GameSettings.Current;
        s.Difficulty = AIDifficulty.Step(s.Difficulty, Math.Sign(direction));
        s.Save();
    }

    public void Previous() => Step(-1);
    public void Next() => Step(1);
}
