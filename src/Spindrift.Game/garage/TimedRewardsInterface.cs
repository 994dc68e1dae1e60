using System.Collections;
using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// The energy panel: up to six energy points as a row of seven bars (bar i shows while the
/// energy is at least i), one point granted each time the timed reward clock runs out, and a
/// spend operation bound to a control. The countdown is the clock's; the panel only reads its
/// remaining time and restarts it. Energy stays within −1 … 6: a refill only at 5 or less, a
/// spend only at 0 or more, and the delayed steps act on the bar of the energy current when
/// their wait ends.
/// </summary>
public class TimedRewardsInterface : Behaviour
{
    public const int MaxEnergy = 6;
    public const float SettleSeconds = 2f;
    public static readonly Vector3 PulseFactors = new(1f, 1.5f, 1.2f);

    /// <summary>Time left until the next point.</summary>
    public Text? txtTimer;
    /// <summary>Bars 0 to 6, each with an outline effect.</summary>
    public GameObject?[] EnergyBar = [];
    /// <summary>Played when a point is granted.</summary>
    public AudioClip? ResetBarSound;
    /// <summary>Played when a point is spent.</summary>
    public AudioClip? LossBarSound;

    /// <summary>Set right after a refill, so an expired countdown grants one point only (this was <c>flag</c>).</summary>
    private bool _refilled;
    private AudioSource? _source;
    // The label's last whole second, so the text is only rebuilt when it changes.
    private long _shownSeconds = long.MinValue;

    public override void Awake() => _source = GetComponent<AudioSource>();

    public override void Start()
    {
        if (Prefs.GetInt(PrefKeys.Start) == 0)
        {
            Prefs.SetInt(PrefKeys.Start, 1);
            Prefs.SetInt(PrefKeys.Energy, MaxEnergy);
            Prefs.Save();
        }
        _refilled = false;
    }

    public override void Update()
    {
        int e = Prefs.GetInt(PrefKeys.Energy);
        // Bars above the energy are hidden only by a spend; a hand-edited value above the row lights the whole row.
        int lit = Math.Min(e, EnergyBar.Length - 1);
        for (int i = 0; i <= lit; i++) EnergyBar[i]?.SetActive(true);

        if (Prefs.GetInt(PrefKeys.Energy) > MaxEnergy - 1) return;

        var left = TimedRewardClock.Instance.RemainingTime;
        if (left.TotalSeconds > 0)
        {
            ShowTime(left);
            _refilled = false;
        }
        else if (!_refilled)
        {
            Reset();
            _refilled = true;
        }
    }

    /// <summary>"hh:mm:ss" of a time span: whole seconds, cut; days not shown.</summary>
    public static string FormatTime(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);

    private void ShowTime(TimeSpan left)
    {
        if (txtTimer == null) return;
        long whole = (long)Math.Floor(left.TotalSeconds);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        txtTimer.text = FormatTime(left);
    }

    /// <summary>Grants one point (the countdown ran out), pulses its bar green and restarts the clock.</summary>
    private void Reset()
    {
        if (Prefs.GetInt(PrefKeys.Energy) > MaxEnergy - 1) return;
        int n = Prefs.GetInt(PrefKeys.Energy) + 1;
        Prefs.SetInt(PrefKeys.Energy, n);
        if (Bar(n) is { } bar)
        {
            Pulse(bar);
            if (bar.GetComponent<Outline>() is { } outline)
            {
                outline.enabled = true;
                outline.effectColor = new Color(0f, 1f, 0f, 1f);
            }
        }
        StartCoroutine(delayActive());
        TimedRewardClock.Instance.Restart();
        _source?.PlayOneShot(ResetBarSound);
    }

    /// <summary>Spends one point: the clock starts a full interval again and the top bar goes out two seconds later.</summary>
    public void SpendEnergy()
    {
        if (Prefs.GetInt(PrefKeys.Energy) < 0) return;
        TimedRewardClock.Instance.Restart();
        _source?.PlayOneShot(LossBarSound);
        if (Bar(Prefs.GetInt(PrefKeys.Energy)) is { } bar)
        {
            if (bar.GetComponent<Outline>() is { } outline) outline.enabled = true;
            Pulse(bar);
        }
        StartCoroutine(delayoff());
    }

    private IEnumerator delayoff()
    {
        yield return new WaitForSeconds(SettleSeconds);
        int e = Prefs.GetInt(PrefKeys.Energy);
        if (e < 0) yield break;
        if (Bar(e) is { } bar)
        {
            bar.transform.localScale = Vector3.One;
            if (bar.GetComponent<Outline>() is { } outline) outline.enabled = false;
            bar.SetActive(false);
        }
        Prefs.SetInt(PrefKeys.Energy, e - 1);
    }

    private IEnumerator delayActive()
    {
        yield return new WaitForSeconds(SettleSeconds);
        int e = Prefs.GetInt(PrefKeys.Energy);
        if (e < 0 || Bar(e) is not { } bar) yield break;
        bar.transform.localScale = Vector3.One;
        if (bar.GetComponent<Outline>() is { } outline)
        {
            outline.effectColor = Color.white;
            outline.enabled = false;
        }
    }

    private static void Pulse(GameObject bar) =>
        Tween.ScaleBy(bar, PulseFactors).SetEase(Ease.InOutBack).SetLoops(LoopType.Once).SetDelay(0f);

    /// <summary>Bar <paramref name="i"/>, or null when the row has no such bar (a hand-edited energy value).</summary>
    private GameObject? Bar(int i) => i >= 0 && i < EnergyBar.Length ? EnergyBar[i] : null;
}
