namespace Spindrift.Game;

/// <summary>
/// A slow-motion volume at a jump (once <c>SlowMoScript</c>): the player's boat passing through runs the game at 0.4 speed for
/// 1.5 seconds of game time while the camera object spins, with a cheer 0.3 seconds in.
/// </summary>
public class SlowMotionJump : Behaviour
{
    public const float Scale = 0.4f;
    public const float Seconds = 1.5f;
    public const float CheerDelay = 0.3f;

    /// <summary>The object that spins during the slow motion (it carries a <see cref="SpinLogic"/>).</summary>
    public GameObject? camera;
    public AudioClip? YahooClip;

    private AudioSource? _sound;
    private Action? _cheer, _end;

    /// <summary>How many times the player's boat set off this volume.</summary>
    public int Triggered { get; private set; }

    public override void Start()
    {
        _sound = GetComponent<AudioSource>();
        _end = EndSlowMotion;
        _cheer = PlayYahoo;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!ContactTags.Is(other, "Player")) return;
        Triggered++;
        // Two delayed calls on cached delegates rather than a timed sequence, whose iterator would be
        // a new object at every jump; a delayed call also still ends the slow motion if the volume is
        // hidden meanwhile.
        if (camera?.GetComponent<SpinLogic>() is { } spin) spin.enabled = true;
        Time.timeScale = Scale;
        Invoke(_end ??= EndSlowMotion, Seconds);
        Invoke(_cheer ??= PlayYahoo, CheerDelay);
    }

    private void EndSlowMotion()
    {
        if (camera?.GetComponent<SpinLogic>() is { } spin) spin.enabled = false;
        Time.timeScale = 1f;
    }

    public void PlayYahoo() => _sound?.PlayOneShot(YahooClip);
}
