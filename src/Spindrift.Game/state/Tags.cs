namespace Spindrift.Game;

/// <summary>The object tags the game's components tell objects apart by.</summary>
public static class Tags
{
    /// <summary>The player's boat.</summary>
    public const string Player = "Player";
    /// <summary>An opponent's boat.</summary>
    public const string AI = "AI";
    /// <summary>The results screen's coin count-up sound object.</summary>
    public const string ScoreCounting = "scorecounting";
}
