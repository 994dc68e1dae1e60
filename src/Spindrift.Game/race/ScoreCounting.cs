using System.Collections;
using System.Globalization;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// The coin count-up of the results screen. <see cref="CounteButton"/> first counts the amount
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
    public int coinstotal;
    public Text? TotalCoins;
    /// <summary>The amount of the latest <see cref="CounteButton"/> call.</summary>
    public int getvalue;
    /// <summary>The race controller, whose count-up sound object shows while counting (set by the scene).</summary>
    public GamePlay? gamePlay;

    private int _shownTotal;
    private Text? _shownLabel;
    private string? _shownText;

    public override void Start()
    {
        coinsReward = 0;
        coinstotal = 0;
    }

    public override void Update()
    {
        if (TotalCoins == null) return;
        // Format only when the value (or the label's text) changed.
        if (_shownText == null || _shownTotal != coinstotal || !ReferenceEquals(_shownLabel, TotalCoins) || !ReferenceEquals(TotalCoins.text, _shownText))
        {
            _shownTotal = coinstotal;
            _shownLabel = TotalCoins;
            _shownText = coinstotal.ToString(CultureInfo.InvariantCulture);
            TotalCoins.text = _shownText;
        }
    }

    /// <summary>Counts <paramref name="Scoretocount"/> up, then the shown total up to the stored balance.</summary>
    public virtual void CounteButton(int Scoretocount)
    {
        getvalue = Scoretocount;
        StartCoroutine(countto(Scoretocount));
        SetSoundShown(true);
    }

    /// <summary>Counts the shown total from its current value to <paramref name="Scoretocount"/>.</summary>
    public void CounteButtontotal(int Scoretocount)
    {
        StartCoroutine(counttototal(Scoretocount));
    }

    /// <summary>The earned-amount count; its first step runs inside the starting call.</summary>
    public IEnumerator countto(int Target)
    {
        int start = coinsReward;
        float t = 0f;
        while (t < speed)
        {
            coinsReward = Step(start, Target, t);
            yield return null;
            t += Time.deltaTime;
        }
        coinsReward = Target;
        if (Target == getvalue) CounteButtontotal(Prefs.GetInt(PrefKeys.Coins));
    }

    /// <summary>The total count; its first step runs inside the starting call.</summary>
    public IEnumerator counttototal(int Target)
    {
        int start = coinstotal;
        float t = 0f;
        while (t < speed)
        {
            coinstotal = Step(start, Target, t);
            yield return null;
            t += Time.deltaTime;
        }
        coinstotal = Target;
        if (Target == Prefs.GetInt(PrefKeys.Coins)) SetSoundShown(false);
    }

    private int Step(int start, int target, float t) =>
        (int)(start + (target - start) * MathUtil.Clamp01(t / speed));

    private void SetSoundShown(bool shown)
    {
        var sound = gamePlay != null && !gamePlay.IsDestroyed ? gamePlay.coinscountingsound : null;
        if (sound != null && !sound.IsDestroyed) sound.SetActive(shown);
    }
}
