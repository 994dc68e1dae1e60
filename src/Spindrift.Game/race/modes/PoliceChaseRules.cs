using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// Police Chase: the clock counts up, the police spawn points launch their pursuers, and racers
/// completing their last lap fill the results rows as in a Circuit race; nothing is paid. A pursuer
/// that stays within <see cref="catchDistance"/> of the player's hull for <see cref="catchSeconds"/>
/// catches the player: the race ends "BUSTED" with the time survived. Completing the laps first ends
/// it "ESCAPED" with the race's time.
/// </summary>
public sealed class PoliceChaseRules : RaceRules
{
    public const string BustedText = "BUSTED";
    public const string EscapedText = "ESCAPED";

    /// <summary>Metres between the two hulls that count as caught (set by the scene; 2 unless told).</summary>
    public float catchDistance = 2f;
    /// <summary>Seconds the pursuer must stay that close.</summary>
    public float catchSeconds = 1.5f;
    /// <summary>The posts whose pursuers can catch the player (set by the scene).</summary>
    public PoliceSpawner[] posts = [];
    /// <summary>A pursuer's top speed as a share of the player's boat's: enough to close in on any shop boat and
    /// sit on its stern (it holds station there, so a clean run is not caught).</summary>
    public float pursuerSpeedShare = 1.32f;

    /// <summary>A pursuer caught the player.</summary>
    public bool caught;
    /// <summary>The player completed the laps before any pursuer caught them.</summary>
    public bool escaped;
    /// <summary>Seconds from the GO to the catch or the finish.</summary>
    public float survivedSeconds;
    /// <summary>The smallest gap between the player's hull and a pursuer's so far (metres).</summary>
    public float closestGap = float.PositiveInfinity;

    private GameObject? _player;
    private BoatController? _playerBoat;
    private float _close;
    private bool[] _matched = [];
    private string? _stats;

    public override int Mode => GameMode.PoliceChase;
    public override bool LaunchesPursuers => true;

    /// <summary>Seconds a pursuer has been within the catch distance without a break.</summary>
    public float CloseSeconds => _close;

    public override void FixedUpdate()
    {
        if (caught || escaped || GamePlay.RaceFinished || float.IsNaN(ClockStartedAt)) return;
        var boat = PlayerBoat();
        if (boat == null) return;
        if (_matched.Length != posts.Length) _matched = new bool[posts.Length];
        float gap = float.PositiveInfinity;
        GameObject? nearest = null;
        for (int i = 0; i < posts.Length; i++)
        {
            var post = posts[i];
            if (post == null || post.IsDestroyed || post.Pursuer is not { IsDestroyed: false } pursuer) continue;
            var hunter = pursuer.GetComponent<BoatController>();
            if (hunter == null) continue;
            if (!_matched[i]) { _matched[i] = true; hunter.topSpeed = boat.topSpeed * pursuerSpeedShare; }
            float g = HullGap(boat, hunter);
            if (g < gap) { gap = g; nearest = pursuer; }
        }
        if (gap < closestGap) closestGap = gap;
        _close = gap <= catchDistance ? _close + Time.fixedDeltaTime : 0f;
        if (_close >= catchSeconds) Catch(boat, nearest);
    }

    /// <summary>Metres between two hulls along the line joining them (each hull a box of its length and beam).</summary>
    public static float HullGap(BoatController a, BoatController b)
    {
        var pa = a.transform.position;
        var pb = b.transform.position;
        var d = new Vector3(pb.X - pa.X, 0f, pb.Z - pa.Z);
        float centres = d.Length();
        if (centres < 1e-4f) return 0f;
        d /= centres;
        return MathF.Max(0f, centres - Reach(a, d) - Reach(b, d));
    }

    /// <summary>How far a hull reaches from its centre along the flat direction <paramref name="d"/>.</summary>
    private static float Reach(BoatController boat, Vector3 d)
    {
        var t = boat.transform;
        var fwd = t.forward; fwd.Y = 0f;
        var right = t.right; right.Y = 0f;
        if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd);
        if (right.LengthSquared() > 1e-6f) right = Vector3.Normalize(right);
        return MathF.Abs(Vector3.Dot(d, fwd)) * boat.hullLength * 0.5f + MathF.Abs(Vector3.Dot(d, right)) * boat.hullWidth * 0.5f;
    }

    /// <summary>The pursuer has the player: the race is over for them, and both boats stop.</summary>
    private void Catch(BoatController boat, GameObject? catcher)
    {
        caught = true;
        listener?.Caught(catcher);
        survivedSeconds = RaceSeconds(Time.time);
        // The autopilot (or a finish driver) must not drive the boat on; the player's keys stop too.
        var driver = boat.GetComponent<AIDriver>();
        if (driver != null) driver.enabled = false;
        boat.useInput = false;
        boat.SetInputs(0f, 0f, 1f);
        for (int i = 0; i < posts.Length; i++)
        {
            if (posts[i]?.Pursuer is not { IsDestroyed: false } pursuer) continue;
            var ai = pursuer.GetComponent<AIDriver>();
            if (ai != null) ai.enabled = false;
            pursuer.GetComponent<BoatController>()?.SetInputs(0f, 0f, 1f);
        }
        GamePlay.RaceFinished = true;
    }

    public override void RaceOver(GamePlay race)
    {
        if (!caught && !escaped)
        {
            escaped = true;
            survivedSeconds = RaceSeconds(Time.time);
        }
        _stats ??= (caught ? "Caught after " : "Escaped in ") + LapRecorder.FormatLap(survivedSeconds)
            + (caught ? "\nThe police boat stayed on your stern." : "\nThe police never got close enough.");
        race.ShowRaceOver(caught ? BustedText : EscapedText, _stats);
    }

    private BoatController? PlayerBoat()
    {
        if (_playerBoat != null && !_playerBoat.IsDestroyed && _player != null && !_player.IsDestroyed) return _playerBoat;
        // Found once: the player's boat is spawned by the grid's start after the rules are built.
        _player = GameObject.FindWithTag(Tags.Player);
        _playerBoat = _player?.GetComponent<BoatController>();
        return _playerBoat;
    }
}
