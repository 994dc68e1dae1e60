using Spindrift.Platform;

namespace Spindrift.Tests.Persistence;

public class SettingsTests
{
    [Fact]
    public void Defaults_SaveAndLoad_RoundTrip()
    {
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        var s = Settings.Load(dir, log);
        Assert.Equal(Settings.OnlineAuto, s.OnlineOverride);
        Assert.StartsWith("https://", s.FacebookUrl);
        Assert.True(DeviceServices.IsSafeUrl(s.DeveloperPageUrl, out _, out _));

        s.WindowWidth = 1920;
        s.Fullscreen = true;
        s.MusicVolume = 0.3f;
        s.OnlineOverride = Settings.OfflineForced;
        s.AdFillRate = 0.25f;
        s.AdPrimaryAppId = "app-ü";
        s.Save();

        var again = Settings.Load(dir, log);
        Assert.Equal(1920, again.WindowWidth);
        Assert.True(again.Fullscreen);
        Assert.Equal(0.3f, again.MusicVolume);
        Assert.Equal(Settings.OfflineForced, again.OnlineOverride);
        Assert.Equal(0.25f, again.AdFillRate);
        Assert.Equal("app-ü", again.AdPrimaryAppId);
        Assert.Equal(s.Serialize(), again.Serialize());
    }

    [Fact]
    public void MistypedAndOutOfRangeFields_KeepDefaultsOrAreClamped_WithLogLines()
    {
        string dir = TestEngine.TempDir();
        File.WriteAllText(Path.Combine(dir, Settings.FileName),
            """{"windowWidth":"wide","masterVolume":7,"vsync":1,"onlineOverride":"sometimes","adFillRate":-2,"twitterUrl":"https://x.example/a"}""");
        using var log = new DebugLog(null, false);
        var s = Settings.Load(dir, log);
        Assert.Equal(1280, s.WindowWidth);
        Assert.Equal(1f, s.MasterVolume);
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
        s.Save();
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void GameSettings_LoadOncePerEngine_AndCanBeReplaced()
    {
        using var e = TestEngine.Create();
        var first = GameSettings.Current;
        Assert.Same(first, GameSettings.For(e));
        Assert.Null(first.FilePath);
        var mine = new Settings { OnlineOverride = Settings.OnlineForced };
        GameSettings.Use(e, mine);
        Assert.Same(mine, GameSettings.Current);
    }
}
