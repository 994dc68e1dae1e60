namespace Spindrift.Game;

/// <summary>
/// A time checkpoint: the player's boat driving through adds ten seconds to the race clock, shows
/// the time-bonus indicator for two seconds and plays the pickup sound. A checkpoint gives its time
/// once: it switches itself off whether or not the race is still on.
/// </summary>
public class TimerCheck : Behaviour
{
    public const float Bonus = 10f;
    public const float ImageSeconds = 2f;

    /// <summary>The time-bonus indicator; several checkpoints may share one.</summary>
    public GameObject? TimeImage;
    public AudioClip? soundPickup;
    /// <summary>Where the pickup sounds. The checkpoint's own source falls silent the moment it switches
    /// off, so a scene may hand it a source that stays on; unset means its own.</summary>
    public AudioSource? soundSource;
    /// <summary>The "+10 s" sign that rises where the bonus is taken (optional).</summary>
    public TimeBonusPopup? popup;

    private GamePlay? _race;
    private Action? _offImage;

    /// <summary>Seconds this checkpoint added to the clock, over every time it was collected.</summary>
    public float Added { get; private set; }
    /// <summary>How many times the player collected it (it comes back each lap where the scene switches it on).</summary>
    public int Pickups { get; private set; }
    /// <summary>Told of each pickup (the race's listener subscribes).</summary>
    public IRaceListener? listener;

    public override void Start()
    {
        TimeImage?.SetActive(false);
        _race = Objects.FindObjectOfType<GamePlay>();
        soundSource ??= GetComponent<AudioSource>();
        _offImage = OffImage; // made once here, not in the middle of a race
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!ContactTags.Is(other, "Player")) return;
        if (!GamePlay.RaceFinished)
        {
            if (_race == null || _race.IsDestroyed) _race = Objects.FindObjectOfType<GamePlay>();
            if (_race != null) _race.timer += Bonus;
            Added += Bonus;
            Pickups++;
            listener?.TimeBonus(Bonus);
            TimeImage?.SetActive(true);
            var taker = other.transform;
            popup?.Show(taker.position + new System.Numerics.Vector3(0f, 2f, 0f), taker);
            soundSource?.PlayOneShot(soundPickup);
            Invoke(_offImage ??= OffImage, ImageSeconds);
        }
        gameObject.SetActive(false);
    }

    /// <summary>Hides the indicator; runs as a delayed call, also after the checkpoint switched off.</summary>
    public void OffImage() => TimeImage?.SetActive(false);
}
