/*
 * Checks that Settings survives a save and a load, that unusable fields or a broken file fall back
 * to defaults with a log line, and that a running engine follows the Settings object it was given.
 * The file tests share one pattern: a temporary folder, a DebugLog, Settings.Load, then asserts on
 * both the values and the logged lines. The engine tests go through GameSettings instead, which
 * ties a Settings object to an engine and lets Use replace it. The audio and render checks need a
 * frame to run after a change before they can see it.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.Persistence;

public class SettingsTests
{
    [Fact]
    public void Defaults_SaveAndLoad_RoundTrip()
    {
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        // Nothing has been written to the folder yet, so this load has to produce the defaults.
        var s = Settings.Load(dir, log);
        Assert.Equal(Settings.OnlineAuto, s.OnlineOverride);
        Assert.StartsWith("https://", s.FacebookUrl);
        Assert.True(DeviceServices.IsSafeUrl(s.DeveloperPageUrl, out _, out _));

        s.WindowWidth = 1920;
        s.Fullscreen = true;
        s.MusicVolume = 0.3f;
        s.OnlineOverride = Settings.OfflineForced;
        s.AdFillRate = 0.25f;
        // The letter outside ASCII shows that the text encoding survives the trip through the file
        // as well.
        s.AdPrimaryAppId = "app-ü";
        s.Save();

        var again = Settings.Load(dir, log);
        Assert.Equal(1920, again.WindowWidth);
        Assert.True(again.Fullscreen);
        Assert.Equal(0.3f, again.MusicVolume);
        Assert.Equal(Settings.OfflineForced, again.OnlineOverride);
        Assert.Equal(0.25f, again.AdFillRate);
        Assert.Equal("app-ü", again.AdPrimaryAppId);
        // Comparing the serialized text also covers the fields that have no assert of their own.
        Assert.Equal(s.Serialize(), again.Serialize());
    }

    [Fact]
    public void MistypedAndOutOfRangeFields_KeepDefaultsOrAreClamped_WithLogLines()
    {
        string dir = TestEngine.TempDir();
        // Numbers out of range are clamped, so 7 becomes 1 and -2 becomes 0, while a wrong type or
        // an unknown word leaves the default. The valid twitterUrl comes last to show that earlier
        // bad fields do not stop the reading.
        File.WriteAllText(Path.Combine(dir, Settings.FileName),
            """{"windowWidth":"wide","masterVolume":7,"vsync":1,"onlineOverride":"sometimes","adFillRate":-2,"twitterUrl":"https://x.example/a"}""");
        using var log = new DebugLog(null, false);
        var s = Settings.Load(dir, log);
        Assert.Equal(1280, s.WindowWidth);
        Assert.Equal(1f, s.MasterVolume);
        // True is also the default, so this alone cannot tell whether the number 1 was taken as
        // true; the 'vsync' log line below settles that it was refused.
        Assert.True(s.VSync);
        Assert.Equal(Settings.OnlineAuto, s.OnlineOverride);
        Assert.Equal(0f, s.AdFillRate);
        Assert.Equal("https://x.example/a", s.TwitterUrl);
        Assert.Contains(log.Lines, l => l.Contains("'windowWidth'"));
        Assert.Contains(log.Lines, l => l.Contains("'vsync'"));
        Assert.Contains(log.Lines, l => l.Contains("'onlineOverride'"));
    }

    [Fact]
    public void BrokenFile_IsMovedAside_AndDefaultsApply()
    {
        string dir = TestEngine.TempDir();
        string path = Path.Combine(dir, Settings.FileName);
        File.WriteAllText(path, "{ not json");
        using var log = new DebugLog(null, false);
        var s = Settings.Load(dir, log);
        Assert.Equal(1280, s.WindowWidth);
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Contains(log.Lines, l => l.Contains("The settings file could not be read (") && l.Contains("the game starts fresh."));
        // Moving the broken file aside must not keep a later save from writing a new one at the
        // usual path.
        s.Save();
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void GameSettings_LoadOncePerEngine_AndCanBeReplaced()
    {
        using var e = TestEngine.Create();
        var first = GameSettings.Current;
        Assert.Same(first, GameSettings.For(e));
        // The engine was created without a folder, so its settings have no file behind them.
        Assert.Null(first.FilePath);
        var mine = new Settings { OnlineOverride = Settings.OnlineForced };
        GameSettings.Use(e, mine);
        Assert.Same(mine, GameSettings.Current);
    }
}

public class DesktopSettingsTests
{
    [Fact]
    public void AudioGameplayAndDisplayChoices_RoundTrip_AndBadValuesKeepTheirDefaults()
    {
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        var s = Settings.Load(dir, log);
        Assert.True(s.PauseOnFocusLoss);
        Assert.Equal(Settings.ControlsAuto, s.OnScreenControls);
        Assert.True(s.RaceGhost);
        s.Mute = true; s.PauseOnFocusLoss = false; s.OnScreenControls = Settings.ControlsNever; s.RaceGhost = false; s.QualityLevel = 2;
        s.Save();
        var again = Settings.Load(dir, log);
        Assert.Equal((true, false, Settings.ControlsNever, false, 2),
            (again.Mute, again.PauseOnFocusLoss, again.OnScreenControls, again.RaceGhost, again.QualityLevel));

        // This replaces a file that held mute as true and the controls as never, so the defaults
        // found below cannot be left over from the earlier save.
        File.WriteAllText(Path.Combine(dir, Settings.FileName), """{"mute":"yes","onScreenControls":"sometimes","controls":[1,2]}""");
        var bad = Settings.Load(dir, log);
        Assert.False(bad.Mute);
        Assert.Equal(Settings.ControlsAuto, bad.OnScreenControls);
        // An array where the bindings belong is refused as a whole, and the default key for
        // Accelerate remains.
        Assert.Equal(InputBinding.Of(KeyCode.UpArrow), bad.Controls.Get(GameAction.Accelerate, 0));
        foreach (var name in new[] { "'mute'", "'onScreenControls'", "'controls'" })
            Assert.Contains(log.Lines, l => l.Contains(name));
    }

    [Fact]
    public void TheMixer_FollowsTheSettingsAsTheyChange()
    {
        using var e = TestEngine.Create();
        var s = new Settings { MasterVolume = 0.6f, MusicVolume = 0.3f, EffectsVolume = 0.9f };
        GameSettings.Use(e, s);
        var audio = AudioSystem.Of(e);
        // No frame is run between Use and this check, so the mixer must have the volumes from the
        // start.
        Assert.Equal((0.6f, 0.3f, 0.9f), (audio.MasterVolume, audio.MusicVolume, audio.EffectsVolume));
        s.Mute = true;
        e.RunFrames(1);
        Assert.Equal(0f, audio.MasterVolume);
        s.Mute = false;
        s.QualityLevel = 1;
        e.RunFrames(1);
        // Muting silences the mixer but leaves the MasterVolume setting at 0.6, which is why
        // unmuting brings that value back.
        Assert.Equal(0.6f, audio.MasterVolume);
        var quality = RenderWorld.For(e).Quality;
        Assert.Equal((1, 1), (quality.Level, quality.ForcedLevel));
        s.QualityLevel = -1; // back to automatic
        e.RunFrames(1);
        Assert.Null(quality.ForcedLevel);
        Assert.True(quality.Auto);
    }
}
