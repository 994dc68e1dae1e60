/*
 * Checks the toast's lifetime on a bare engine, stepping frames of 0.1 seconds so elapsed time can
 * be counted exactly. One test covers expiry and replacement, the other a change of scene.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

/// <summary>The short line of news at the foot of the screen (the screenshot key's "Screenshot saved").</summary>
public class ToastTests
{
    [Fact]
    public void A_message_shows_for_its_time_in_real_time_then_goes_and_a_new_one_replaces_it()
    {
        using var e = TestEngine.Create();
        var toast = Toast.Of(e);
        Assert.False(toast.Showing);

        toast.Show("Screenshot saved", 1f);
        // Three frames make 0.3 of the 1 second allowed, so the message must still be up.
        e.RunFrames(3, 0.1f);
        Assert.True(toast.Showing);
        Assert.Equal("Screenshot saved", toast.Message);
        var text = Ui.Find<Text>(e, Toast.TextName);
        Assert.NotNull(text);
        Assert.True(text!.isActiveAndEnabled);

        // Paused game time does not hold it on screen.
        e.Clock.TimeScale = 0f;
        // Ten more frames bring real time to about 1.3 seconds, past the limit, although scaled
        // time stands still.
        e.RunFrames(10, 0.1f);
        Assert.False(toast.Showing);
        Assert.Equal("", toast.Message);
        Assert.False(text.isActiveAndEnabled);

        // The second message takes over at once instead of queueing behind the first.
        toast.Show("one", 1f);
        toast.Show("two", 1f);
        e.RunFrames(1, 0.1f);
        Assert.Equal("two", toast.Message);
    }

    [Fact]
    public void The_message_survives_a_scene_load_and_takes_no_clicks()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(0, "A", _ => Ui.Canvas("SceneCanvas"));
        catalogue.Add(1, "B", _ => Ui.Canvas("SceneCanvas"));
        using var e = TestEngine.Create(catalogue: catalogue);
        e.LoadScene(0);
        e.RunFrames(1, 0.1f);
        Toast.Of(e).Show("Screenshot saved", 2f);
        e.LoadScene(1);
        // Only about 0.2 of the 2 seconds pass after the load, so a missing message would mean the
        // scene change removed it.
        e.RunFrames(2, 0.1f);
        Assert.Equal("Screenshot saved", Toast.Of(e).Message);
        var panel = Ui.Find<Image>(e, "ToastPanel");
        Assert.NotNull(panel);
        Assert.False(panel!.raycastTarget);
    }
}
