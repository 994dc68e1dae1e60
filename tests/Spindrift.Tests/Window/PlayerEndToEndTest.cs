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
    /// Where a named control is on a 1280×720 window, read from the same scene built headless, so
    /// the clicks follow the layout wherever it moves. <paramref name="prepare"/> gets the headless
    /// engine ready first (open a screen, pick a page).
    /// </summary>
    private static (int X, int Y) Where(int scene, string name, Action<Engine>? prepare = null, bool returning = true)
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
        prepare?.Invoke(e);
        e.RunFrames(2);
        var c = Ui.ScreenCenterOf(e, name);
        Assert.True(c.HasValue, $"no control named {name} in scene {scene}");
        return ((int)MathF.Round(c!.Value.X), (int)MathF.Round(c.Value.Y));
    }

    private static Action<Engine> SettingsPage(int page) => e =>
    {
        var panel = e.FindObjectOfType<Spindrift.Game.SettingsPanel>(true)!;
        panel.Open();
        panel.ShowPage(page);
    };

    private static Action<Engine> Paused => e => e.FindObjectOfType<Spindrift.Game.GamePlay>()!.pause();

    private const uint Space = 0x20, F12 = 0xffc9;

    [FactWithXTest]
    public async Task FreshStore_Menu_Settings_RemappedRace_Quit_AndTheSettingsStay()
    {
        const int menu = 1, race = 2;
        var name = Where(menu, "NameField", returning: false);
        var nameOk = Where(menu, "NameOk", returning: false);
        var settings = Where(menu, "GameSettingsButton");
        var play = Where(menu, "PlayButton");
        var modeNext = Where(menu, "ModeGo", e => e.FindObjectOfType<Spindrift.Game.Menu>(true)!.OnClickScreen(3));
        var levelGo = Where(menu, "LevelGo", e => e.FindObjectOfType<Spindrift.Game.Menu>(true)!.OnClickScreen(4));
        var garageRace = Where(menu, "GarageRace", e => e.FindObjectOfType<Spindrift.Game.Menu>(true)!.OnClickScreen(5));
        var quit = Where(menu, "ExitButton");
        var quitYes = Where(menu, "ExitYes", e => e.FindObjectOfType<Spindrift.Game.Menu>(true)!.ExitButton());
        var controlsTab = Where(menu, "SettingsTab2", SettingsPage(0));
        var audioTab = Where(menu, "SettingsTab1", SettingsPage(0));
        var accelerateKey = Where(menu, "BindAccelerate0", SettingsPage(2));
        var musicDown = Where(menu, "MusicPrev", SettingsPage(1));
        var settingsBack = Where(menu, "SettingsBackButton", SettingsPage(1));
        var pauseMenu = Where(race, "MenuButton", Paused);

        using var x = await XDisplay.StartAsync();
        string dir = TestEngine.TempDir();
        string log = Path.Combine(dir, DebugLog.FileName);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Name, ["WAYLAND_DISPLAY"] = null };

        // ---- first start: a fresh store
        using (var app = new AppProcess(["--data-dir", dir], env))
        {
            Yield(app); // the game runs for half a minute beside the rest of the suite
            await WaitLog(log, "Scene 0 ");
            await Task.Delay(5000); // the splash can be skipped once its bar is full
            x.MoveTo(640, 360);
            await x.TapAsync(Space);
            await WaitLog(log, "Scene 1 'Menu'");
            await Task.Delay(800);

            // Name: the first start asks for one.
            await x.ClickAsync(name.X, name.Y);
            await x.TypeAsync("skipper");
            await x.ClickAsync(nameOk.X, nameOk.Y);
            await Task.Delay(500);
            await FirstRunDone(x, log);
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
            var stored = StoredSettings(dir);
            Assert.Equal(0.5, stored.Music, 3);
            Assert.Equal("Key:I", stored.Accelerate);

            // A race, driven with the remapped key only.
            await x.ClickAsync(play.X, play.Y);
            await x.ClickAsync(modeNext.X, modeNext.Y);
            await x.ClickAsync(levelGo.X, levelGo.Y);
            await Task.Delay(1500); // the garage comes in
            await Shot(x, dir, "garage.png");
            await x.ClickAsync(garageRace.X, garageRace.Y);
            await WaitLog(log, "Scene 2 ");
            await Task.Delay(5500); // the countdown
            x.MoveTo(640, 40); // off the on-screen controls
            await x.TapAsync('i', holdMs: 3500);
            await x.TapAsync(XTest.Escape); // pause
            await Shot(x, dir, "pause-panel.png");
            await x.ClickAsync(pauseMenu.X, pauseMenu.Y);
            var drove = await WaitLogMatch(log, DroveLine());
            float metres = float.Parse(drove.Groups[1].Value, CultureInfo.InvariantCulture);
            output.WriteLine($"drove {metres} m with the remapped key");
            Assert.True(metres > 20f, $"the boat moved only {metres} m with I held");

            // Back to the menu and quit from it.
            await WaitLog(log, "Scene 0 ", occurrence: 2);
            await Task.Delay(500); // the way back is a plain loading pass: it moves on by itself
            await x.TapAsync(Space);
            await WaitLog(log, "Scene 1 'Menu'", occurrence: 2);
            await Task.Delay(800);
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

    /// <summary>F12, the game's own screenshot key, writes a PNG into the data folder; with SPINDRIFT_SCREENSHOTS set
    /// to a folder, it is copied there under <paramref name="name"/> (how the README's pictures are made). A picture is
    /// a by-product: a key press lost on a busy machine fails nothing.</summary>
    private static async Task Shot(XDisplay x, string dir, string name)
    {
        var before = Directory.GetFiles(dir, "screenshot-*.png").Length;
        await Task.Delay(600);
        await x.TapAsync(F12);
        string? file = null;
        for (int i = 0; i < 100 && file == null; i++)
        {
            var files = Directory.GetFiles(dir, "screenshot-*.png");
            if (files.Length > before) file = files.OrderBy(File.GetLastWriteTimeUtc).Last();
            else await Task.Delay(100);
        }
        await Task.Delay(1100); // screenshots are named by the second
        if (file != null && Environment.GetEnvironmentVariable("SPINDRIFT_SCREENSHOTS") is { Length: > 0 } target)
            File.Copy(file!, Path.Combine(target, name), overwrite: true);
    }

    /// <summary>After the name, a first start may show its welcome screen: SET SAIL leaves it for the menu.</summary>
    private static async Task FirstRunDone(XDisplay x, string log)
    {
        var setSail = WhereFirstRun("PlayNameButton");
        Assert.True(setSail.HasValue, "no welcome screen after the name");
        await x.ClickAsync(setSail!.Value.X, setSail.Value.Y);
        await Task.Delay(500);
        _ = log;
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

    private static async Task WaitLog(string log, string fragment, int occurrence = 1, int seconds = 60)
    {
        for (int i = 0; i < seconds * 10; i++)
        {
            if (File.Exists(log) && Count(ReadShared(log), fragment) >= occurrence) return;
            await Task.Delay(100);
        }
        Assert.Fail($"the log never said '{fragment}' ({occurrence}×): {(File.Exists(log) ? ReadShared(log) : "no log")}");
    }

    private static async Task<Match> WaitLogMatch(string log, Regex pattern, int seconds = 60)
    {
        for (int i = 0; i < seconds * 10; i++)
        {
            if (File.Exists(log) && pattern.Match(ReadShared(log)) is { Success: true } m) return m;
            await Task.Delay(100);
        }
        Assert.Fail($"the log never matched {pattern}");
        return null!;
    }

    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(fs);
        return r.ReadToEnd();
    }

    private static int Count(string text, string fragment)
    {
        int n = 0;
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
