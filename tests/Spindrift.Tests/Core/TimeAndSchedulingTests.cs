using System.Collections;
using Spindrift.Platform;

namespace Spindrift.Tests.Core;

internal sealed class Sequencer : Behaviour
{
    public readonly List<string> Journal = new();

    public IEnumerator WaitThenNote(float seconds, string note)
    {
        Journal.Add("begin");
        yield return new WaitForSeconds(seconds);
        Journal.Add(note);
    }

    public IEnumerator FrameByFrame()
    {
        for (int i = 0; ; i++)
        {
            Journal.Add($"frame{i}");
            yield return null;
        }
    }

    public void Note(string s) => Journal.Add(s);
}

public class TimeAndSchedulingTests
{
    [Theory]
    [InlineData(6 * 86_400.0, 1f / 60f)]   // six days unpaused at 60 Hz
    [InlineData(40 * 3_600.0, 1f / 144f)]  // a day and a half at 144 Hz
    [InlineData(400 * 86_400.0, 1f / 60f)] // over a year
    public void AfterDaysOfPlay_DelayedCallsAndWaitsStillFire(double startSeconds, float frame)
    {
        using var engine = TestEngine.Create();
        engine.Clock.GameTime = engine.Clock.UnscaledTime = engine.Clock.FixedTime = startSeconds;
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.WaitThenNote(1f, "waited"));
        s.Invoke(() => s.Note("invoked"), 1f);
        int frames = (int)(1.5f / frame);
        engine.RunFrames(frames, frame);
        Assert.Contains("waited", s.Journal);
        Assert.Contains("invoked", s.Journal);
        Assert.Equal(startSeconds + frames * (double)frame, engine.Clock.GameTime, 6);
        Assert.Equal(startSeconds + frames * (double)frame, engine.Clock.UnscaledTime, 6);
    }

    [Fact]
    public void TimeScaleZero_FreezesGameTimeWaitsAndDelayedCalls()
    {
        using var engine = TestEngine.Create();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.WaitThenNote(1f, "waited"));
        s.Invoke(() => s.Note("invoked"), 1f);
        engine.RunFor(0.5f);
        Time.timeScale = 0f;
        engine.RunFrames(600); // ten seconds of real time while paused
        Assert.Equal(new[] { "begin" }, s.Journal);
        Assert.InRange(Time.time, 0.49f, 0.52f);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0);

        Time.timeScale = 1f;
        engine.RunFor(0.6f);
        Assert.Equal(new[] { "begin", "waited", "invoked" }, s.Journal);
    }

    [Fact]
    public void SlowMotion_StretchesWaitsInRealTime()
    {
        using var engine = TestEngine.Create();
        var s = new GameObject("s").AddComponent<Sequencer>();
        Time.timeScale = 0.5f;
        s.Invoke(() => s.Note("done"), 1f);
        engine.RunFrames(100); // 1.67 s real = 0.83 s game
        Assert.Empty(s.Journal);
        engine.RunFrames(30);
        Assert.Equal(new[] { "done" }, s.Journal);
    }

    [Fact]
    public void Deactivation_StopsTimedSequence_ButDelayedCallSurvives()
    {
        using var engine = TestEngine.Create();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.WaitThenNote(1f, "sequence"));
        s.Invoke(() => s.Note("delayed"), 1f);
        engine.RunFor(0.3f);
        s.gameObject.SetActive(false);
        engine.RunFor(1.5f);
        Assert.Equal(new[] { "begin", "delayed" }, s.Journal);

        // Reactivating does not resume the stopped sequence.
        s.gameObject.SetActive(true);
        engine.RunFor(1.5f);
        Assert.Equal(new[] { "begin", "delayed" }, s.Journal);
    }

    [Fact]
    public void Destroy_DropsDelayedCallsAndSequences()
    {
        using var engine = TestEngine.Create();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.WaitThenNote(0.5f, "sequence"));
        s.Invoke(() => s.Note("delayed"), 0.5f);
        Objects.Destroy(s.gameObject);
        engine.RunFor(1f);
        Assert.Equal(new[] { "begin" }, s.Journal);
        Assert.Equal(0, engine.Scheduler.PendingInvokeCount);
        Assert.Equal(0, engine.Scheduler.RunningCount);
    }

    [Fact]
    public void LaterDelayedCall_DoesNotCancelEarlierOne()
    {
        using var engine = TestEngine.Create();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.Invoke(() => s.Note("first"), 0.5f);
        engine.RunFor(0.2f);
        s.Invoke(() => s.Note("second"), 0.5f);
        engine.RunFor(1f);
        Assert.Equal(new[] { "first", "second" }, s.Journal);
    }

    [Fact]
    public void WaitOneFrame_ResumesOnTheNextFrame()
    {
        using var engine = TestEngine.Create();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.FrameByFrame());
        Assert.Equal(new[] { "frame0" }, s.Journal);
        engine.RunFrames(3);
        Assert.Equal(new[] { "frame0", "frame1", "frame2", "frame3" }, s.Journal);
    }

    [Fact]
    public void FixedSteps_FollowScaledTime_AndFrameTimeIsCapped()
    {
        using var engine = TestEngine.Create();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        engine.RunFor(1f);
        Assert.InRange(counter.Steps, 49, 51);

        counter.Steps = 0;
        engine.Tick(5f); // a stall: capped at 0.1 s, five steps, no explosion
        Assert.Equal(5, counter.Steps);
        Assert.Equal(0.1f, Time.deltaTime, 5);

        counter.Steps = 0;
        Time.timeScale = 0;
        engine.RunFrames(60);
        Assert.Equal(0, counter.Steps);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public override void FixedUpdate()
        {
            Assert.Equal(0.02f, Time.deltaTime, 6);
            Steps++;
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.NegativeInfinity)]
    public void OddTimeScales_AreSanitised(float value)
    {
        using var engine = TestEngine.Create();
        Time.timeScale = value;
        Assert.Equal(0f, Time.timeScale);
        engine.RunFrames(5);
    }
}
