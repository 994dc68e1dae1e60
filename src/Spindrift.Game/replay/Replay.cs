namespace Spindrift.Game;

/// <summary>What happened in a race, in the order it happened.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The countdown ended and the boats were let go.</summary>
    Start,
    /// <summary>A racer passed a checkpoint wall (value: the wall's number).</summary>
    Checkpoint,
    /// <summary>A racer crossed the lap line (value: its lap count after the crossing, 0 at the start line).</summary>
    Lap,
    /// <summary>A racer's place changed (value: the new place, 1 leading).</summary>
    Place,
    /// <summary>The KnockOut rules took a racer out.</summary>
    KnockOut,
    /// <summary>A hazard or the channel's edge sent a racer back to its last checkpoint.</summary>
    Respawn,
    /// <summary>A stranded racer was brought back onto the course.</summary>
    Rescue,
    /// <summary>The player drove through a time checkpoint (value: hundredths of a second added).</summary>
    TimeBonus,
    /// <summary>The police boat caught the player.</summary>
    PoliceCatch,
    /// <summary>The race was over for the player.</summary>
    Finish,
    Count,
}

/// <summary>One event: when (seconds since the recording began), what, and whose.</summary>
public readonly record struct ReplayEvent(float Time, ReplayEventKind Kind, int Racer, int Value);

/// <summary>Which model a racer is drawn with.</summary>
public enum ReplayLook : byte { Shop, Opponent, Police }

/// <summary>One boat of a recorded race.</summary>
public sealed record ReplayRacer(string Name, string Tag, ReplayLook Look, int Style)
{
    public bool IsPlayer => Tag == Tags.Player;
}

/// <summary>A results row as the results screen showed it.</summary>
public sealed record ReplayRow(string Place, string Name, string Time);

/// <summary>
/// A recorded race: every boat's pose at a fixed rate, its place and lap at each sample, the race's
/// events and the results it ended with. Frame <c>f</c> was taken <c>f × Interval</c> seconds after
/// the recording began. Arrays are laid out frame by frame, racer by racer.
/// </summary>
public sealed class Replay
{
    /// <summary>Pose flags of one racer at one frame.</summary>
    public const byte Present = 1, KnockedOut = 2, Finished = 4;

    public string GameVersion { get; init; } = "";
    public string CourseId { get; init; } = "";
    public int Scene { get; init; }
    public string SceneName { get; init; } = "";
    public int Mode { get; init; }
    public int Laps { get; init; }
    public DateTime RecordedUtc { get; init; }
    public float Interval { get; init; } = 0.04f;
    public required ReplayRacer[] Racers { get; init; }
    /// <summary>The player's place as the race showed it at the end ("1st"), and the player's best lap (0: none).</summary>
    public string PlayerPlace { get; init; } = "";
    public float BestLap { get; init; }
    public required ReplayRow[] Rows { get; init; }
    public required ReplayEvent[] Events { get; init; }

    public int FrameCount { get; init; }
    /// <summary>x, y, z per racer per frame.</summary>
    public required float[] Positions { get; init; }
    /// <summary>x, y, z, w per racer per frame.</summary>
    public required float[] Rotations { get; init; }
    /// <summary>Place (1 leading, 0 none) per racer per frame.</summary>
    public required byte[] Places { get; init; }
    /// <summary>Lap count + 1 (0 before the start line) per racer per frame.</summary>
    public required byte[] LapCounts { get; init; }
    /// <summary><see cref="Present"/>, <see cref="KnockedOut"/>, <see cref="Finished"/> per racer per frame.</summary>
    public required byte[] Flags { get; init; }

    public int RacerCount => Racers.Length;
    public float Duration => FrameCount > 1 ? (FrameCount - 1) * Interval : 0f;

    public int PlayerIndex
    {
        get
        {
            for (int i = 0; i < Racers.Length; i++) if (Racers[i].IsPlayer) return i;
            return -1;
        }
    }

    /// <summary>Beyond this a move between two samples is a respawn's jump, not driving: the pose snaps.</summary>
    public const float JumpDistance = 20f;

    /// <summary>The frame at or before <paramref name="time"/>.</summary>
    public int FrameAt(float time) => FrameCount == 0 ? 0 : Math.Clamp((int)MathF.Floor(time / Interval + 1e-4f), 0, FrameCount - 1);

    public Vector3 PositionAt(int frame, int racer)
    {
        int i = (frame * Racers.Length + racer) * 3;
        return new Vector3(Positions[i], Positions[i + 1], Positions[i + 2]);
    }

    public Quaternion RotationAt(int frame, int racer)
    {
        int i = (frame * Racers.Length + racer) * 4;
        return new Quaternion(Rotations[i], Rotations[i + 1], Rotations[i + 2], Rotations[i + 3]);
    }

    public byte FlagsAt(int frame, int racer) => Flags[frame * Racers.Length + racer];
    public int PlaceAt(int frame, int racer) => Places[frame * Racers.Length + racer];
    /// <summary>The racer's lap count at the frame, −1 before the start line.</summary>
    public int LapAt(int frame, int racer) => LapCounts[frame * Racers.Length + racer] - 1;

    /// <summary>The racer's pose at <paramref name="time"/>, between the two samples around it; false
    /// when the boat was not on the water then.</summary>
    public bool Sample(float time, int racer, out Vector3 position, out Quaternion rotation)
    {
        position = default; rotation = Quaternion.Identity;
        if (FrameCount == 0 || (uint)racer >= (uint)Racers.Length) return false;
        float f = Math.Clamp(time / Interval, 0f, FrameCount - 1);
        int a = Math.Min((int)f, FrameCount - 1);
        int b = Math.Min(a + 1, FrameCount - 1);
        float k = f - a;
        if ((FlagsAt(a, racer) & Present) == 0) return false;
        position = PositionAt(a, racer);
        rotation = RotationAt(a, racer);
        if (b == a || k <= 0f || (FlagsAt(b, racer) & Present) == 0) return true;
        var pb = PositionAt(b, racer);
        if (Vector3.DistanceSquared(position, pb) > JumpDistance * JumpDistance) return true;
        position = Vector3.Lerp(position, pb, k);
        rotation = Quaternion.Slerp(rotation, RotationAt(b, racer), k);
        return true;
    }

    /// <summary>Seconds of a racer's laps: the first from the start (the GO, a standing start, as the race
    /// clock runs), then between its lap line crossings.</summary>
    public float[] LapTimesOf(int racer)
    {
        int crossings = 0;
        float start = float.NaN;
        foreach (var e in Events)
        {
            if (e.Kind == ReplayEventKind.Lap && e.Racer == racer) crossings++;
            else if (e.Kind == ReplayEventKind.Start && float.IsNaN(start)) start = e.Time;
        }
        var times = new float[Math.Max(0, crossings - 1)];
        float last = 0f;
        int n = 0;
        foreach (var e in Events)
        {
            if (e.Kind != ReplayEventKind.Lap || e.Racer != racer) continue;
            if (n > 0) times[n - 1] = e.Time - (n == 1 && !float.IsNaN(start) ? start : last);
            last = e.Time;
            n++;
        }
        return times;
    }

    /// <summary>The racer's fastest completed lap (1 = the first), or 0 when it completed none.</summary>
    public int BestLapOf(int racer)
    {
        var times = LapTimesOf(racer);
        int best = 0;
        for (int i = 0; i < times.Length; i++) if (best == 0 || times[i] < times[best - 1]) best = i + 1;
        return best;
    }

    /// <summary>When lap <paramref name="lap"/> (1 = the first) of a racer began and ended, in the
    /// replay's seconds: the first from the GO, each later one from the lap line. False when the racer did
    /// not complete that lap.</summary>
    public bool LapSpan(int racer, int lap, out float from, out float to)
    {
        from = to = 0f;
        if (lap < 1) return false;
        float start = float.NaN, previous = float.NaN;
        int n = 0;
        foreach (var e in Events)
        {
            if (e.Kind == ReplayEventKind.Start && float.IsNaN(start)) start = e.Time;
            if (e.Kind != ReplayEventKind.Lap || e.Racer != racer) continue;
            if (n == lap)
            {
                from = lap == 1 && !float.IsNaN(start) ? start : previous;
                to = e.Time;
                return true;
            }
            previous = e.Time;
            n++;
        }
        return false;
    }

    /// <summary>How many events of each kind.</summary>
    public int[] EventCounts()
    {
        var counts = new int[(int)ReplayEventKind.Count];
        foreach (var e in Events) if ((int)e.Kind < counts.Length) counts[(int)e.Kind]++;
        return counts;
    }

    /// <summary>The game's version as a replay names it.</summary>
    public static string CurrentGameVersion
    {
        get
        {
            var asm = typeof(Replay).Assembly;
            var info = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(asm, typeof(System.Reflection.AssemblyInformationalVersionAttribute));
            string v = info?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }
}
