namespace Spindrift.Game;

/// <summary>
/// Plays a recorded race on the viewer's boats: forward or back, from a quarter speed to four
/// times, paused, stepped a frame either way or moved to any moment. It runs on real time, so the
/// viewer's own pause and speed never touch the engine's time scale.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    public const int NormalSpeed = 2;

    public Replay? replay;
    /// <summary>The boats, one per racer of the replay (null where a racer has no model).</summary>
    public Transform?[] boats = [];

    private float _time;
    private int _speed = NormalSpeed;
    private bool _paused;
    private bool _backwards;
    private int _leader = -1;

    public float CurrentTime => _time;
    public float Duration => replay?.Duration ?? 0f;
    public int Frame => replay?.FrameAt(_time) ?? 0;
    public bool Paused => _paused;
    public bool Backwards => _backwards;
    public int SpeedIndex => _speed;
    public float Speed => Speeds[_speed];
    /// <summary>The racer in first place at the current frame (or the player when none is placed).</summary>
    public int Leader => _leader;
    /// <summary>Bumped whenever the time is moved by hand (a seek or a step), so cameras can cut instead of glide.</summary>
    public int Jumps { get; private set; }

    public override void Start() => Apply();

    public override void Update()
    {
        if (replay == null) return;
        if (!_paused)
        {
            float dt = Time.unscaledDeltaTime * Speeds[_speed] * (_backwards ? -1f : 1f);
            _time += dt;
            if (_time >= Duration) { _time = Duration; _paused = true; }
            else if (_time <= 0f) { _time = 0f; _paused = true; _backwards = false; }
        }
        Apply();
    }

    public void TogglePause()
    {
        if (_paused && !_backwards && _time >= Duration) _time = 0f; // at the end, play starts over
        _paused = !_paused;
    }

    public void SetPaused(bool paused) => _paused = paused;

    /// <summary>Plays backwards (or forwards again).</summary>
    public void ToggleRewind()
    {
        _backwards = !_backwards;
        _paused = false;
    }

    public void Slower() => _speed = Math.Max(0, _speed - 1);
    public void Faster() => _speed = Math.Min(Speeds.Length - 1, _speed + 1);

    /// <summary>Pauses and moves one recorded frame on (or back).</summary>
    public void Step(int frames)
    {
        if (replay == null) return;
        _paused = true;
        int f = Math.Clamp(replay.FrameAt(_time) + frames, 0, Math.Max(0, replay.FrameCount - 1));
        _time = f * replay.Interval;
        Jumps++;
        Apply();
    }

    public void Seek(float time)
    {
        _time = Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, Duration);
        Jumps++;
        Apply();
    }

    public void SeekFraction(float fraction) => Seek(Math.Clamp(fraction, 0f, 1f) * Duration);

    /// <summary>Puts every boat where the replay had it at the current time.</summary>
    public void Apply()
    {
        var r = replay;
        if (r == null) return;
        int frame = r.FrameAt(_time);
        _leader = -1;
        for (int i = 0; i < boats.Length && i < r.RacerCount; i++)
        {
            if (r.FrameCount > 0 && r.PlaceAt(frame, i) == 1) _leader = i;
            var b = boats[i];
            if (b == null) continue;
            bool shown = r.Sample(_time, i, out var p, out var q);
            if (b.gameObject.activeSelf != shown) b.gameObject.SetActive(shown);
            if (shown) b.SetPositionAndRotation(p, q);
        }
        if (_leader < 0) _leader = Math.Max(0, r.PlayerIndex);
    }
}
