using System.Collections;
using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// The coin count-up of the results screen. <see cref="CountScore"/> first counts the amount
/// earned (not shown), then the shown total from its current value up to the stored balance, each
/// over <see cref="speed"/> seconds, with the race controller's count-up sound object shown
/// while they run.
/// </summary>
public class ScoreCounting : Behaviour
{
    /// <summary>Seconds each count takes.</summary>
    public float speed;
    /// <summary>Current value of the earned-amount count (no label shows it).</summary>
    public int coinsReward;
    /// <summary>Current value of the total count, shown by <see cref="TotalCoins"/>.</summary>
    public int CoinsTotal;
    public Text? TotalCoins;
    /// <summary>The amount of the latest <see cref="CountScore"/> call.</summary>
    public int countedScore;
    /// <summary>The race controller, whose count-up sound object shows while counting (set by the scene).</summary>
    public GamePlay? gamePlay;

    private int _shownTotal;
    private Text? _shownLabel;
    private string? _shownText;

    public override void Start()
    {
        coinsReward = 0;
        CoinsTotal = 0;
    }

    public override void Update()
    {
        if (TotalCoins == null) return;
        // Format only when the value (or the label's text) changed.
        if (_shownText == null || _shownTotal != CoinsTotal || !ReferenceEquals(_shownLabel, TotalCoins) || !ReferenceEquals(TotalCoins.text, _shownText))
        {
            _shownTotal = CoinsTotal;
            _shownLabel = TotalCoins;
            _shownText = CoinsTotal.ToString(CultureInfo.InvariantCulture);
            TotalCoins.text = _shownText;
        }
    }

    /// <summary>Counts <paramref name="scoreToCount"/> up, then the shown total up to the stored balance.</summary>
    public virtual void CountScore(int scoreToCount)
    {
        countedScore = scoreToCount;
        StartCoroutine(CountTo(scoreToCount));
        SetSoundShown(true);
    }

    /// <summary>Counts the shown total from its current value to <paramref name="scoreToCount"/>.</summary>
    public void CountTotal(int scoreToCount)
    {
        StartCoroutine(CountToTotal(scoreToCount));
    }

    /// <summary>The earned-amount count; its first step runs inside the starting call.</summary>
    public IEnumerator CountTo(int Target) => Count(Target, total: false);

    /// <summary>The total count; its first step runs inside the starting call.</summary>
    public IEnumerator CountToTotal(int Target) => Count(Target, total: true);

    /// <summary>Counts the earned amount or the total from where it stands to <paramref name="target"/> over
    /// <see cref="speed"/> seconds. The earned amount, once counted, starts the total's count up to the balance;
    /// the total, once at the balance, silences the counting sound.</summary>
    private IEnumerator Count(int target, bool total)
    {
        int start = total ? CoinsTotal : coinsReward;
        float t = 0f;
        while (t < speed)
        {
            Show(total, Step(start, target, t));
            yield return null;
            t += Time.deltaTime;
        }
        Show(total, target);
        if (total) { if (target == Prefs.GetInt(PrefKeys.Coins)) SetSoundShown(false); }
        else if (target == countedScore) CountTotal(Prefs.GetInt(PrefKeys.Coins));
    }

    private void Show(bool total, int value)
    {
        if (total) CoinsTotal = value;
        else coinsReward = value;
    }

    private int Step(int start, int target, float t) =>
        (int)(start + (target - start) * MathUtil.Clamp01(t / speed));

    private void SetSoundShown(bool shown)
    {
        var sound = gamePlay != null && !gamePlay.IsDestroyed ? gamePlay.CoinCounter : null;
        if (sound != null && !sound.IsDestroyed) sound.SetActive(shown);
    }
}
