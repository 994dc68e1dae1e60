/*
 * Pins down the easing curves and the life of a scale tween, from its start through delay, loops
 * and time scale to its end or cancellation. The easing tests call Easing.Evaluate directly. The
 * others create a TestEngine first, start tweens with Tween.ScaleBy and step time with RunFor or
 * RunFrames, then read the object's localScale. Run times stop a little past a tween's end, or
 * allow a tolerance, since time moves on in whole frames. Tween.ActiveCount is shared by all
 * tweens, so the tests that read it account for every tween they started.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together, not one by one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    public void EveryEase_StartsAt0_EndsAt1_AndIsContinuousAtTheMiddle(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is held at the ends, so a frame that steps past the duration can't
        // carry the value beyond its target.
        Assert.Equal(0f, Easing.Evaluate(ease, -1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // The in-out curves join two halves at 0.5; a jump between them would show as a difference
        // above 0.01 across this tiny step.
        Assert.InRange(Easing.Evaluate(ease, 0.5f + 1e-4f) - Easing.Evaluate(ease, 0.5f - 1e-4f), -1e-2f, 1e-2f);
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -1e-2f, 1e-2f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 1f - 1e-2f, 1f + 1e-2f);
    }

    [Fact]
    public void BackEases_Overshoot_OthersStayInRange()
    {
        // The back curves dip below 0 near the start or rise above 1 near the end, so a scale may
        // briefly leave the range between its two ends.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 5);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 5);
    }

    [Fact]
    public void ScaleBy_MultipliesTheStartScale_WithinTheDefaultDuration()
    {
        Assert.True(Tween.DefaultDuration < 2f);
        using var e = TestEngine.Create();
        var bar = new GameObject("bar");
        bar.transform.localScale = new Vector3(2f, 2f, 2f);
        // The factor applies to each component of the starting scale: 2 × (1, 1.5, 1.2) gives (2,
        // 3, 2.4).
        var h = Tween.ScaleBy(bar, new Vector3(1f, 1.5f, 1.2f)).SetEase(Ease.InOutBack).SetLoops(LoopType.Once).SetDelay(0f);
        Assert.True(h.IsActive);
        e.RunFor(Tween.DefaultDuration * 0.5f);
        Assert.NotEqual(new Vector3(2f, 2f, 2f), bar.transform.localScale);
        // The extra 0.05 seconds carries the run past the end whatever the frame steps add up to.
        e.RunFor(Tween.DefaultDuration * 0.5f + 0.05f);
        Near(new Vector3(2f, 3f, 2.4f), bar.transform.localScale);
        Assert.False(h.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
        e.RunFor(0.5f);
        Near(new Vector3(2f, 3f, 2.4f), bar.transform.localScale); // stays at the end
    }

    [Fact]
    public void PingPong_GoesThereAndBack_AndLoopRestartsFromTheStart()
    {
        using var e = TestEngine.Create();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // The loop count is in one-way runs: 2 means out and back, 2 seconds in all. The tween on
        // b is given no count and keeps going.
        Tween.ScaleBy(a, new Vector3(2f, 2f, 2f), 1f).SetEase(Ease.Linear).SetLoops(LoopType.PingPong, 2);
        Tween.ScaleBy(b, new Vector3(3f, 3f, 3f), 1f).SetEase(Ease.Linear).SetLoops(LoopType.Loop);

        // At 1.5 seconds a has gone 1 to 2 and half-way back, so 1.5; b restarted from 1 and is
        // half-way to 3, so 2.
        e.RunFor(1.5f);
        Near(new Vector3(1.5f), a.transform.localScale, 0.03f); // half-way back
        Near(new Vector3(2f), b.transform.localScale, 0.05f);   // half-way through the second run
        e.RunFor(1f);
        Near(Vector3.One, a.transform.localScale);              // two runs done: back at the start
        Assert.Equal(1, Tween.ActiveCount);                     // the endless loop goes on
    }

    [Fact]
    public void Delay_HoldsTheStart_AndTheStartScaleIsTakenWhenItBegins()
    {
        using var e = TestEngine.Create();
        var go = new GameObject("g");
        Tween.ScaleBy(go, new Vector3(2f, 2f, 2f), 0.5f).SetDelay(1f);
        e.RunFor(0.9f);
        Assert.Equal(Vector3.One, go.transform.localScale);
        // Changed while the delay still runs. The tween must multiply this 3 and end at 6; a start
        // scale taken when ScaleBy was called would end at 2.
        go.transform.localScale = new Vector3(3f, 3f, 3f);
        e.RunFor(0.8f);
        Near(new Vector3(6f), go.transform.localScale);
    }

    [Fact]
    public void TimeScaleZero_FreezesTheTween()
    {
        using var e = TestEngine.Create();
        var go = new GameObject("g");
        Tween.ScaleBy(go, new Vector3(2f, 2f, 2f), 1f).SetEase(Ease.Linear);
        e.RunFor(0.5f);
        var mid = go.transform.localScale;
        // With scaled time stopped, 120 frames must not move the tween at all, hence the exact
        // comparison.
        Time.timeScale = 0f;
        e.RunFrames(120);
        Assert.Equal(mid, go.transform.localScale);
        Time.timeScale = 1f;
        // Half a second before the freeze and 0.6 after it add up to 1.1, just past the 1 second
        // duration.
        e.RunFor(0.6f);
        Near(new Vector3(2f), go.transform.localScale);
    }

    [Fact]
    public void CancelAndDestroy_DropTheTween_StaleHandlesDoNothing()
    {
        using var e = TestEngine.Create();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var ha = Tween.ScaleBy(a, new Vector3(2f, 2f, 2f), 1f).SetEase(Ease.Linear);
        Tween.ScaleBy(b, new Vector3(2f, 2f, 2f), 1f);
        e.RunFor(0.5f);
        // Cancelling leaves the scale where it stood, neither put back to the start nor sent to
        // the end.
        ha.Cancel();
        var stopped = a.transform.localScale;
        // Destroying the target ends its tween too, which is why the count below reaches 0 without
        // a second Cancel.
        e.Destroy(b);
        e.RunFor(1f);
        Assert.Equal(stopped, a.transform.localScale);
        Assert.Equal(0, Tween.ActiveCount);

        // The pooled record is reused; the old handle must not reach the new tween.
        var c = new GameObject("c");
        var hc = Tween.ScaleBy(c, new Vector3(2f, 2f, 2f), 1f);
        ha.Cancel();
        // Were the old handle to reach the new tween, the Cancel would make hc inactive, and this
        // delay would keep c at its start scale beyond the 1.1 seconds run below.
        ha.SetDelay(5f);
        Assert.True(hc.IsActive);
        e.RunFor(1.1f);
        Near(new Vector3(2f), c.transform.localScale);
    }

    [Fact]
    public void ZeroDuration_JumpsToTheEnd()
    {
        using var e = TestEngine.Create();
        var go = new GameObject("g");
        // With no duration a single frame must reach the target, exactly and without dividing by
        // zero on the way.
        Tween.ScaleBy(go, new Vector3(1f, 4f, 1f), 0f);
        e.RunFrames(1);
        Assert.Equal(new Vector3(1f, 4f, 1f), go.transform.localScale);
    }
}
