namespace Spindrift.Game;

/// <summary>
/// On a boat: ramming an opponent gives a crash sound, a short 0.3-speed slow motion and a motion
/// blur. Scraping along keeps rescheduling the ends, but the first ones still fire on time.
/// </summary>
public class SlowMotionWhenCollide : Behaviour
{
    /// <summary>The crash motion blur is on.</summary>
    public static bool MotionBlurHeld { get => CrossSceneState.Current.MotionBlurHeld; set => CrossSceneState.Current.MotionBlurHeld = value; }

    public const float Scale = 0.3f;
    public const float OffDelay = 0.3f;
    public const float MotionOffDelay = 0.5f;

    /// <summary>The scene's motion-blur effect (found at start).</summary>
    public MotionBlur? motion;
    public AudioClip? CollisionSound;

    private AudioSource? _sound;
    private Action? _off, _motionOff;

    public override void Start()
    {
        _sound = GetComponent<AudioSource>();
        _off = Off;
        _motionOff = MotionOff;
        motion = Objects.FindObjectOfType<MotionBlur>(true);
        if (motion != null) motion.enabled = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!ContactTags.Is(collision, "AI")) return;
        _sound?.PlayOneShot(CollisionSound);
        Time.timeScale = Scale;
        if (motion != null) motion.enabled = true;
        MotionBlurHeld = true;
        ScheduleEnds();
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (ContactTags.Is(collision, "AI")) ScheduleEnds();
    }

    private void ScheduleEnds()
    {
        Invoke(_off ??= Off, OffDelay);
        Invoke(_motionOff ??= MotionOff, MotionOffDelay);
    }

    public void Off() => Time.timeScale = 1f;

    public void MotionOff()
    {
        MotionBlurHeld = false;
        if (motion != null) motion.enabled = false;
    }
}
