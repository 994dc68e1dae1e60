using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Tests.App;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>A fact that needs our own virtual display and XTest; skipped, with the reason, without them.</summary>
public sealed class FactWithXTestAttribute : FactAttribute
{
    public FactWithXTestAttribute()
    {
        if (!XDisplay.Available) Skip = "Needs Linux with Xvfb, libX11 and libXtst.";
    }
}

/// <summary>
/// The game in its real window, played through real X input events (pointer clicks and key
/// presses) as a person would, on a 1280×720 screen.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class PlayerEndToEndTest(ITestOutputHelper output)
{
    /// <summary>
    /// Where named controls are on a 1280×720 window, read from the same scene built headless, so
    /// the clicks follow the layout wherever it moves. Each control's prepare step gets the headless
    /// engine ready first (open a screen, pick a page); one engine serves all the controls of a scene.
    /// </summary>
    private static Dictionary<string, (int X, int Y)> Where(int scene, bool returning, params (string Name, Action<Engine>? Prepare)[] controls)
    {
        using var e = new Engine(new EngineOptions { Catalogue = Spindrift.Content.GameCatalogue.Create(), DataDir = TestEngine.TempDir() });
        e.MakeCurrent();
        if (returning)
        {
            e.Prefs.SetInt(PrefKeys.User, 1);
            e.Prefs.SetInt(PrefKeys.MenuStart, 1);
            e.Prefs.SetString(PrefKeys.Name, "Skipper");
        }
        InputState.Of(e).SetScreenSize(1280, 720);
        if (Spindrift.Content.Race.RaceCatalogue.CourseOf(scene).Length > 0)
            Spindrift.Content.Race.RaceSimulation.Apply(scene, new Spindrift.Content.Race.RaceChoices());
        e.LoadScene(scene);
        e.RunFrames(2);
        var at = new Dictionary<string, (int X, int Y)>();
        foreach (var (name, prepare) in controls)
        {
            prepare?.Invoke(e);
            e.RunFrames(2);
            var c = Ui.ScreenCenterOf(e, name);
            Assert.True(c.HasValue, $"no control named {name} in scene {scene}");
            at[name] = ((int)MathF.Round(c!.Value.X), (int)MathF.Round(c.Value.Y));
        }
        return at;
    }

    private static Action<Engine> Screen(int k) => e => e.FindObjectOfType<Spindrift.Game.Menu>(true)!.OnClickScreen(k);

    private static Action<Engine> SettingsPage(int page) => e =>
    {
        var panel = e.FindObjectOfType<Spindrift.Game.SettingsPanel>(true)!;
        panel.Open();
        panel.ShowPage(page);
    };

    private static Action<Engine> Paused => e => e.FindObjectOfType<Spindrift.Game.GamePlay>()!.Pause();

    private const uint F12 = 0xffc9, LeftShift = 0xffe1;

    [FactWithXTest]
    public async Task FreshStore_Menu_Settings_RemappedRace_Quit_AndTheSettingsStay()
    {
        const int menu = 1, race = 2;
        var first = Where(menu, returning: false, ("NameField", null), ("NameOk", null));
        var (name, nameOk) = (first["NameField"], first["NameOk"]);
        var m = Where(menu, returning: true,
            ("GameSettingsButton", null), ("PlayButton", null),
            ("ModeGo", Screen(3)), ("LevelGo", Screen(4)), ("GarageRace", Screen(5)), ("ExitButton", Screen(0)),
            ("ExitYes", e => e.FindObjectOfType<Spindrift.Game.Menu>(true)!.ExitButton()),
            ("SettingsTab2", SettingsPage(0)), ("SettingsTab1", null), ("BindAccelerate0", SettingsPage(2)),
            ("MusicPrev", SettingsPage(1)), ("SettingsBackButton", null));
        var (settings, play, modeNext, levelGo, garageRace, quit, quitYes) =
            (m["GameSettingsButton"], m["PlayButton"], m["ModeGo"], m["LevelGo"], m["GarageRace"], m["ExitButton"], m["ExitYes"]);
        var (controlsTab, audioTab, accelerateKey, musicDown, settingsBack) =
            (m["SettingsTab2"], m["SettingsTab1"], m["BindAccelerate0"], m["MusicPrev"], m["SettingsBackButton"]);
        var pauseMenu = Where(race, returning: true, ("MenuButton", Paused))["MenuButton"];
        using var x = await XDisplay.StartAsync();
        string dir = TestEngine.TempDir();
        string log = Path.Combine(dir, DebugLog.FileName);
        string watch = Path.Combine(dir, "watch.txt");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Name, ["WAYLAND_DISPLAY"] = null };

        // ---- first start: a fresh store
        using (var app = new AppProcess(["--data-dir", dir, "--ui-watch", watch], env))
        {
            Yield(app); // the game runs for half a minute beside the rest of the suite
            await SkipSplash(x, log, visit: 1);

            // Name: the first start asks for one; SET SAIL on the welcome screen stores it.
            await x.ClickAsync(name.X, name.Y);
            await x.TypeAsync("skipper");
            await x.ClickAsync(nameOk.X, nameOk.Y);
            await FirstRunDone(x, dir);
            await Shot(x, dir, "menu-main.png");

            // Settings: Accelerate's first key becomes I; the music goes down to 50%.
            await x.ClickAsync(settings.X, settings.Y);
            await x.ClickAsync(controlsTab.X, controlsTab.Y);
            await x.ClickAsync(accelerateKey.X, accelerateKey.Y);
            await x.TapAsync('i');
            await Shot(x, dir, "settings-controls.png");
            await x.ClickAsync(audioTab.X, audioTab.Y);
            for (int i = 0; i < 3; i++) await x.ClickAsync(musicDown.X, musicDown.Y);
            await Shot(x, dir, "settings-audio.png");
            await x.ClickAsync(settingsBack.X, settingsBack.Y);
            var stored = await WaitSettings(dir, s => Math.Abs(s.Music - 0.5) < 1e-3 && s.Accelerate == "Key:I");
            Assert.Equal(0.5, stored.Music, 3);
            Assert.Equal("Key:I", stored.Accelerate);
            // A race, driven with the remapped key only.
            await x.ClickAsync(play.X, play.Y);
            await x.ClickAsync(modeNext.X, modeNext.Y);
            await x.ClickAsync(levelGo.X, levelGo.Y);
            await Shot(x, dir, "garage.png");
            await Launch(x, log, garageRace);
            await WaitLog(log, "Scene 2 ", suffix: " shown");
            // The race's own countdown, to its GO, in the game's time however busy the machine.
            Assert.True(await WindowWait.Until(() => WindowWait.SceneRunFor(watch, race, (int)MathF.Ceiling(GamePlay.CountdownSeconds + 0.5f)), seconds: 120),
                $"the race never ran its countdown ({WindowWait.Watched(watch, "scene") ?? "no watch file"})");
            x.MoveTo(640, 40); // off the on-screen controls
            await x.TapAsync('i', holdMs: 3500);
            await x.TapAsync(XTest.Escape); // pause
            await Shot(x, dir, "pause-panel.png");
            await x.ClickAsync(pauseMenu.X, pauseMenu.Y);
            var drove = await WaitLogMatch(log, DroveLine());
            float metres = float.Parse(drove.Groups[1].Value, CultureInfo.InvariantCulture);
            output.WriteLine($"drove {metres} m with the remapped key");
            Assert.True(metres > 20f, $"the boat moved only {metres} m with I held");

            // Back to the menu through the splash, and quit from it.
            await SkipSplash(x, log, visit: 2);
            await x.ClickAsync(quit.X, quit.Y);
            await x.ClickAsync(quitYes.X, quitYes.Y);
            var (code, _, stderr) = await app.WaitAsync(60);
            Assert.True(code == 0, $"exit {code}: {stderr}");
        }
        // ---- second start: the settings are read back as they were left
        File.Delete(log);
        using (var app = new AppProcess(["--data-dir", dir], env))
        {
            await WaitLog(log, "Scene 0 ");
            app.Signal(15);
            await app.WaitAsync(60);
        }
        string text = File.ReadAllText(log);
        Assert.DoesNotContain("settings file", text, StringComparison.OrdinalIgnoreCase);
        var again = StoredSettings(dir);
        Assert.Equal((0.5, "Key:I"), (Math.Round(again.Music, 3), again.Accelerate));
        using var engine = TestEngine.Create(dir);
        Assert.Equal("skipper", engine.Prefs.GetString("Name"));
    }

    /// <summary>With SPINDRIFT_SCREENSHOTS set to a folder, F12 (the game's own screenshot key) writes a PNG into the
    /// data folder and it is copied there under <paramref name="name"/> (how the README's pictures are made); without
    /// it, nothing. A picture is a by-product: a key press lost on a busy machine fails nothing.</summary>
    private static async Task Shot(XDisplay x, string dir, string name)
    {
        if (Environment.GetEnvironmentVariable("SPINDRIFT_SCREENSHOTS") is not { Length: > 0 } target) return;
        var before = Directory.GetFiles(dir, "screenshot-*.png").Length;
        await Task.Delay(600); // a screen that slides in comes to rest
        await x.TapAsync(F12);
        string? file = await WindowWait.Poll(() =>
        {
            var files = Directory.GetFiles(dir, "screenshot-*.png");
            return files.Length > before ? files.OrderBy(File.GetLastWriteTimeUtc).Last() : null;
        }, seconds: 10);
        if (file == null) return;
        // Screenshots are named by the second: the next one waits for the clock to pass this one's.
        var taken = File.GetLastWriteTimeUtc(file);
        await WindowWait.Until(() => DateTime.UtcNow.Second != taken.Second || DateTime.UtcNow - taken > TimeSpan.FromSeconds(1), seconds: 2);
        File.Copy(file, Path.Combine(target, name), overwrite: true);
    }

    /// <summary>
    /// Leaves the splash with a key as soon as it lets itself be skipped, then waits until the menu is
    /// on the screen. The key is Shift: a press that arrives once the menu has taken over types nothing.
    /// </summary>
    private static async Task SkipSplash(XDisplay x, string log, int visit)
    {
        await WaitLog(log, "Scene 0 ", suffix: " shown", occurrence: visit);
        x.MoveTo(640, 360); // the pointer over the window gives it the keys
        var until = DateTime.UtcNow.AddSeconds(60);
        while (Count(WindowWait.ReadShared(log), "Scene 1 'Menu' loading") < visit && DateTime.UtcNow < until)
        {
            await x.TapAsync(LeftShift, holdMs: 100);
            await WindowWait.Until(() => Count(WindowWait.ReadShared(log), "Scene 1 'Menu' loading") >= visit, seconds: 0.6);
        }
        await WaitLog(log, "Scene 1 'Menu' shown", occurrence: visit);
    }

    /// <summary>After the name, a first start shows its welcome screen: SET SAIL stores the name and leaves it for the
    /// menu. Pressed again only while nothing was stored, should the first press have come before the screen.</summary>
    private static async Task FirstRunDone(XDisplay x, string dir)
    {
        var setSail = WhereFirstRun("PlayNameButton");
        Assert.True(setSail.HasValue, "no welcome screen after the name");
        for (int attempt = 0; attempt < 5 && WindowWait.StoredInt(dir, PrefKeys.MenuStart) != 1; attempt++)
        {
            await x.ClickAsync(setSail!.Value.X, setSail.Value.Y);
            await WindowWait.Until(() => WindowWait.StoredInt(dir, PrefKeys.MenuStart) == 1, seconds: 1.5);
        }
        Assert.Equal(1, WindowWait.StoredInt(dir, PrefKeys.MenuStart));
    }

    /// <summary>The garage's RACE: the race loads five seconds after the press. Pressed again only when no load came,
    /// should the first press have come before the garage was on the screen.</summary>
    private static async Task Launch(XDisplay x, string log, (int X, int Y) race)
    {
        float wait = GarageLaunch.LaunchSeconds + 3f;
        for (int attempt = 0; attempt < 3 && Count(WindowWait.ReadShared(log), "Scene 2 ") == 0; attempt++)
        {
            await x.ClickAsync(race.X, race.Y);
            await WindowWait.Until(() => Count(WindowWait.ReadShared(log), "Scene 2 ") > 0, seconds: wait);
        }
    }

    private static (int X, int Y)? WhereFirstRun(string name)
    {
        using var e = new Engine(new EngineOptions { Catalogue = Spindrift.Content.GameCatalogue.Create(), DataDir = TestEngine.TempDir() });
        e.MakeCurrent();
        InputState.Of(e).SetScreenSize(1280, 720);
        e.LoadScene(1);
        e.RunFrames(2);
        Ui.Type(e, "NameField", "Skipper", submit: false);
        Ui.Click(e, "NameOk");
        e.RunFrames(3);
        var c = Ui.ScreenCenterOf(e, name);
        return c is { } v ? ((int)MathF.Round(v.X), (int)MathF.Round(v.Y)) : null;
    }

    /// <summary>Lets the rest of the suite go first when the machine is busy (its allocation checks want
    /// the JIT's background tiering to keep up); the game's own threads start later and inherit it.</summary>
    private static void Yield(AppProcess app)
    {
        try { System.Diagnostics.Process.GetProcessById(app.Id).PriorityClass = System.Diagnostics.ProcessPriorityClass.BelowNormal; }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or ArgumentException) { }
    }

    [GeneratedRegex(@"the player drove (\d+) m")]
    private static partial Regex DroveLine();

    private static (double Music, string Accelerate) StoredSettings(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, Settings.FileName)));
        var root = doc.RootElement;
        return (root.GetProperty("musicVolume").GetDouble(), root.GetProperty("controls").GetProperty("Accelerate")[0].GetString() ?? "");
    }

    /// <summary>Waits until the log holds <paramref name="fragment"/> <paramref name="occurrence"/> times (with
    /// <paramref name="suffix"/>, in lines that also hold it: "Scene 2 " with " shown").</summary>
    private static async Task WaitLog(string log, string fragment, int occurrence = 1, int seconds = 60, string? suffix = null)
    {
        int Seen() => !File.Exists(log) ? 0 : suffix == null ? Count(WindowWait.ReadShared(log), fragment) : CountLines(WindowWait.ReadShared(log), fragment, suffix);
        if (await WindowWait.Until(() => Seen() >= occurrence, seconds)) return;
        Assert.Fail($"the log never said '{fragment}'{(suffix == null ? "" : $" … '{suffix}'")} ({occurrence}×): {(File.Exists(log) ? WindowWait.ReadShared(log) : "no log")}");
    }

    /// <summary>The settings file once it holds what <paramref name="done"/> waits for (or as it stands after ten seconds).</summary>
    private static async Task<(double Music, string Accelerate)> WaitSettings(string dir, Func<(double Music, string Accelerate), bool> done)
    {
        await WindowWait.Until(() =>
        {
            try { return File.Exists(Path.Combine(dir, Settings.FileName)) && done(StoredSettings(dir)); }
            catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { return false; }
        }, seconds: 10);
        return StoredSettings(dir);
    }

    private static async Task<Match> WaitLogMatch(string log, Regex pattern, int seconds = 60)
    {
        for (int i = 0; i < seconds * 10; i++)
        {
            if (File.Exists(log) && pattern.Match(WindowWait.ReadShared(log)) is { Success: true } m) return m;
            await Task.Delay(100);
        }
        Assert.Fail($"the log never matched {pattern}");
        return null!;
    }

    private static int CountLines(string text, string fragment, string suffix)
    {
        int n = 0;
        foreach (var line in text.Split('\n'))
            if (line.Contains(fragment, StringComparison.Ordinal) && line.Contains(suffix, StringComparison.Ordinal)) n++;
        return n;
    }

    private static int Count(string text, string fragment)
    {
        int n = 0;
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
