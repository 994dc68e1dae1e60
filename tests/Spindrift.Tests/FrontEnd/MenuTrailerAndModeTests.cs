/*
 * Tests the rewarded video with and without a trailer in the menu scene, the flight of the menu's
 * camera, and which mode the mode screen opens on. The video tests first call Online to get a
 * loaded ad, then show it, let engine time pass and close it through its button. They compare the
 * drawing camera, the canvas, the overlay and the coins before and after. The mode tests reload
 * the menu over the same store to see what it makes of the stored last mode.
 */
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>The menu's rewarded video as the game's trailer, and the mode screen opening on the last mode.</summary>
public class MenuTrailerAndModeTests
{
    /// <summary>
    /// Has to run before a video is shown: it overrides the network state, requests the ad and
    /// gives it 1.5 seconds to load. The assertion makes a failed load show up here and not as a
    /// puzzling failure in the test proper.
    /// </summary>
    private static AdSystem Online(MenuFixture f)
    {
        f.Engine.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var ads = AdSystem.Of(f.Engine);
        AdsCallerManager.Instance.RequestRewardBasedVideo();
        f.Engine.RunFor(1.5f);
        Assert.True(ads.RewardBasedVideo.IsLoaded());
        return ads;
    }

    [Theory]
    [InlineData(1f, 0, 1)]   // skipped after a second: no coins, the scene's view comes back
    [InlineData(5.5f, 100, 1)] // watched to the end: paid once
    public void The_rewarded_video_plays_a_flight_over_the_course_under_the_title_and_gives_the_menu_back(float watch, int coins, int shows)
    {
        using var f = MenuFixture.Returning();
        var ads = Online(f);
        var trailer = f.Engine.FindObjectOfType<HouseTrailer>()!;
        Assert.Same(trailer, ads.Trailer);
        var menuCanvas = Ui.Find<Canvas>(f.Engine, "Canvas")!;
        // The camera drawing before the video is kept, so that the end can check that the very
        // same one is back.
        var menuView = Camera.Drawing(RenderWorld.For(f.Engine));

        AdsCallerManager.Instance.RewardedAdShowMultiple();
        f.Frames(2);
        Assert.True(ads.Overlay.IsShowing);
        Assert.True(ads.Overlay.PlayingTrailer);
        Assert.True(trailer.Playing);
        // While the trailer plays, its own camera draws and the menu's canvas is off, so the menu
        // does not cover the flight.
        Assert.Equal("HouseTrailerCamera", Camera.Drawing(RenderWorld.For(f.Engine))!.gameObject.name);
        Assert.False(menuCanvas.enabled);
        Assert.True(f.Shown("AdLetterbox"));
        Assert.False(f.Shown("AdCard"));
        Assert.True(f.Shown("AdTitle"));
        Assert.StartsWith("Reward in", ads.Overlay.CountdownText);
        // The camera flies: it is somewhere else a second later.
        var at = trailer.view!.transform.position;
        f.Engine.RunFor(0.5f);
        Assert.True((trailer.view.transform.position - at).Length() > 5f);

        // Half a second has already been spent on the flight check, so the rest brings the total
        // to the row's watch time: 1 second is too short for the reward, 5.5 is enough.
        f.Engine.RunFor(watch - 0.5f);
        Assert.True(Ui.Click(f.Engine, AdOverlay.CloseButtonName));
        f.Frames(2);
        Assert.False(ads.Overlay.IsShowing);
        Assert.False(trailer.Playing);
        Assert.True(menuCanvas.enabled);
        Assert.Same(menuView, Camera.Drawing(RenderWorld.For(f.Engine)));
        // Read after the close button and two more frames, when the overlay is gone and the
        // outcome is settled.
        Assert.Equal(coins, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(shows, ads.Overlay.ShowCount);
    }

    [Fact]
    public void Without_a_trailer_in_the_scene_the_video_is_the_painted_clip()
    {
        using var f = MenuFixture.Returning();
        var ads = Online(f);
        // Disabling the component is enough: the object stays in the scene, but the ad system no
        // longer reports a trailer.
        f.Engine.FindObjectOfType<HouseTrailer>()!.enabled = false;
        Assert.Null(ads.Trailer);
        AdsCallerManager.Instance.RewardedAdShowMultiple();
        f.Frames(2);
        Assert.False(ads.Overlay.PlayingTrailer);
        Assert.True(f.Shown("AdCard"));
        Assert.False(f.Shown("AdLetterbox"));
    }

    [Fact]
    public void The_menu_camera_flies_over_open_water_above_the_start_arch_never_over_the_land()
    {
        using var f = MenuFixture.Returning();
        var cam = f.Engine.FindByName("Main Camera")!;
        Assert.NotNull(cam.GetComponent<CourseGlide>());
        // A terrain built separately from the same course gives the ground heights to check the
        // camera against; a height below zero lies under water.
        var terrain = new Spindrift.Content.Tracks.CourseTerrain(Spindrift.Content.Tracks.CourseLibrary.Get("lake"));
        var start = cam.transform.position;
        float travelled = 0f;
        var last = start;
        // 120 steps of half a second make one minute of flight.
        for (int i = 0; i < 120; i++)
        {
            f.Engine.RunFor(0.5f);
            var p = cam.transform.position;
            // Sums the straight distances between samples, so a flight that circles back to its
            // start still counts as movement.
            travelled += System.Numerics.Vector3.Distance(p, last);
            last = p;
            Assert.True(p.Y >= 12f, $"camera down at {p.Y:F1} m");
            // Water under the camera and all round it: the palms, houses and stands stand on the land.
            for (int k = 0; k < 8; k++)
            {
                // Eight points 45 degrees apart on a circle of 8 m round the camera: k = 0 looks
                // along +X, k = 2 along +Z.
                float a = k * MathF.PI / 4f;
                float ground = terrain.Height(p.X + MathF.Cos(a) * 8f, p.Z + MathF.Sin(a) * 8f);
                Assert.True(ground < 0f, $"land {ground:F1} m high within 8 m of the camera at ({p.X:F0}, {p.Z:F0})");
            }
        }
        // 300 m in 60 seconds is an average of 5 m/s.
        Assert.True(travelled > 300f, $"the camera only moved {travelled:F0} m in a minute");
    }

    [Fact]
    public void A_trailer_that_goes_while_it_plays_hands_the_rest_of_the_video_to_the_painted_clip()
    {
        using var f = MenuFixture.Returning();
        var ads = Online(f);
        var trailer = f.Engine.FindObjectOfType<HouseTrailer>()!;
        AdsCallerManager.Instance.RewardedAdShowMultiple();
        f.Frames(2);
        Assert.True(ads.Overlay.PlayingTrailer);

        // The trailer goes after only a couple of frames, and a single frame must be enough to
        // switch to the painted clip, stop the trailer and give the menu its canvas back.
        trailer.enabled = false;
        f.Frames(1);
        Assert.True(ads.Overlay.IsShowing);
        Assert.False(ads.Overlay.PlayingTrailer);
        Assert.False(trailer.Playing);
        Assert.True(f.Shown("AdCard"));
        Assert.False(f.Shown("AdLetterbox"));
        Assert.True(Ui.Find<Canvas>(f.Engine, "Canvas")!.enabled);

        f.Engine.RunFor(5.5f);
        Assert.True(Ui.Click(f.Engine, AdOverlay.CloseButtonName));
        f.Frames(2);
        // The change of picture does not cost the player the reward: a video watched to its end
        // still pays its 100 coins.
        Assert.Equal(100, f.Prefs.GetInt(PrefKeys.Coins));
    }

    [Theory]
    [InlineData(true, 2)]   // the mode is owned: the screen opens on it
    [InlineData(false, 0)]  // no longer owned (a store edited by hand): Circuit
    public void The_mode_screen_opens_on_the_mode_last_taken_on_from_it(bool owned, int expected)
    {
        using var f = MenuFixture.Returning(more: p => { p.SetInt(PrefKeys.Mode(1), 1); p.SetInt(PrefKeys.Mode(2), 1); });
        f.Click("PlayButton");
        f.Click("ModeNext");
        f.Click("ModeNext");
        Assert.Equal(2, Menu.counterMode);
        f.Click("ModeGo");
        // Checked after ModeGo, the step that takes the mode on and stores it.
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.LastMode));

        if (!owned) f.Prefs.SetInt(PrefKeys.Mode(2), 0);
        // The scene is reloaded in the same engine without the fixture's reset, so counterMode
        // still holds 2 from before. In the unowned case it can only read 0 if the menu sets it
        // again from the store.
        f.Engine.LoadScene(GameCatalogue.Menu);
        f.Frames(2);
        Assert.Equal(expected, Menu.counterMode);
        f.Click("PlayButton");
        Assert.Equal(expected, Menu.counterMode);
    }

    /// <summary>
    /// Modes run from 0 to 3, so 4 is the first value past the end; -3 and 99 lie well outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(4)]
    [InlineData(99)]
    public void A_stored_mode_out_of_range_opens_on_Circuit(int stored)
    {
        using var f = MenuFixture.Returning(more: p => p.SetInt(PrefKeys.LastMode, stored));
        // No button has been pressed yet: the stored value is already put right when the scene
        // loads.
        Assert.Equal(0, Menu.counterMode);
    }
}
