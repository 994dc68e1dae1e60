using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>A fact that runs only where an X server (Xvfb) and the XTEST library can be started here.</summary>
public sealed class FactWithXvfbAttribute : FactAttribute
{
    public FactWithXvfbAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X events are sent only on Linux.";
        else if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed.";
        else if (!XTest.Available) Skip = "libXtst is not installed.";
    }
}

/// <summary>Window tests that drive a display in real time run alone, after the rest, so no other test loads the machine meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeWindowCollection
{
    public const string Name = "Real-time window";
}

/// <summary>
/// The front end played in the real window: an X server of its own, and real key presses and
/// mouse clicks sent to it, from the splash through the name, the picture, the main menu and the
/// boat shop to the start of career level 1.
/// </summary>
[Collection(RealTimeWindowCollection.Name)]
public class WindowPlayThroughTest(ITestOutputHelper output)
{
    private const int W = 1280, H = 720;

    [FactWithXvfb]
    public async Task Name_Picture_Menu_Shop_AndRaceStart_ThroughRealKeysAndClicks()
    {
        var (avatar, playName) = ScreenPoints();
        // The server picks a free display itself and writes its number to its standard output.
        using var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{W}x{H}x24", "-nolisten", "tcp" },
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        })!;
        _ = xvfb.StandardError.ReadToEndAsync();
        try
        {
            var number = await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.False(string.IsNullOrWhiteSpace(number), "the X server did not start");
            string display = ":" + number!.Trim();
            XTest? x = null;
            for (int i = 0; i < 50 && x == null; i++) { await Task.Delay(100); x = XTest.Open(display); }
            Assert.True(x != null, "the X server did not start");
            using var xt = x!;

            var dir = TestEngine.TempDir();
            var focus = Path.Combine(dir, "focus.txt");
            var app = Path.Combine(AppContext.BaseDirectory, "Spindrift.dll");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { app, "--scene", "0", "--data-dir", dir, "--ui-watch", focus }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            var lines = new BlockingCollection<string>();
            using var proc = Process.Start(psi)!;
            string? png = null;
            proc.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            proc.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); }; // the log goes to stderr
            proc.BeginOutputReadLine();
            proc.BeginErrorReadLine();
            try
            {
                WaitFor(lines, "Scene 0 'Splash' shown", 90);
                xt.MoveTo(W / 2, 40);                  // the pointer over the window gives it the keys
                // Shift leaves the splash once it lets itself be skipped, and types nothing into the name field after.
                for (int i = 0; i < 100 && !Seen(lines, "Scene 1 'Menu' loading"); i++) { xt.Key(LeftShift, 100); Thread.Sleep(400); }
                WaitFor(lines, "Scene 1 'Menu' shown", 60);
                xt.Type("wren");                       // the name field has the focus
                xt.Key(XTest.Return);
                // The welcome screen: the picture and SET SAIL each store what they set, so a press that came
                // before the screen is pressed again.
                await PressUntil(xt, avatar, holdMs: 0, () => WindowWait.StoredInt(dir, PrefKeys.SelectImage) == 3); // a click shorter than a frame counts too
                await PressUntil(xt, playName, holdMs: 250, () => WindowWait.StoredInt(dir, PrefKeys.MenuStart) == 1);
                // The pointer leaves the buttons: one under it would take the focus the keys walk from.
                xt.MoveTo(W / 2, 40);
                // Each key goes once the screen before it has taken the focus: the main menu, the shop, the
                // career list, the boat panel; the last one starts the race.
                foreach (var (waitFor, key) in s_keyWalk)
                {
                    await FocusOn(focus, waitFor);
                    xt.Key(key);
                }
                WaitFor(lines, "Scene 2 'FormulaTrack1' loading", 60);
                WaitFor(lines, "Scene 2 'FormulaTrack1' shown", 120);
                // The race on the screen: a picture of it by the game's own key, then the close button's message.
                for (int attempt = 0; attempt < 5 && png == null; attempt++)
                {
                    xt.Key(F12);
                    png = await WindowWait.Poll(() => Directory.GetFiles(dir, "screenshot-*.png") is [var f, ..] ? f : null, seconds: 15);
                }
                using (var close = XClose.Open(display))
                {
                    Assert.True(close != null, "no second connection to the X server");
                    long window = 0;
                    Assert.True(await WindowWait.Until(() => (window = close!.FindWindow(proc.Id)) != 0, seconds: 30), "the game's window was not found");
                    close!.SendClose(window);
                }
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
                await proc.WaitForExitAsync(timeout.Token);
            }
            finally
            {
                if (!proc.HasExited) proc.Kill(entireProcessTree: true);
                foreach (var l in lines) output.WriteLine(l);
            }
            Assert.Equal(0, proc.ExitCode);

            var check = new PreferenceStore(dir, new DebugLog(null, false));
            Assert.Equal("wren", check.GetString(PrefKeys.Name));
            Assert.Equal(1, check.GetInt(PrefKeys.MenuStart));
            Assert.Equal(3, check.GetInt(PrefKeys.SelectImage));
            Assert.Equal(1, check.GetInt(PrefKeys.Tutorial));
            Assert.True(png != null && File.Exists(png), "the race was not shown");
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
        }
    }

    /// <summary>Where the first-run screen's picture 4 and play-name button sit in a 1280×720 window, from the same scene run headless.</summary>
    private static (Vector2 avatar, Vector2 playName) ScreenPoints()
    {
        CrossSceneState.ResetAll();
        using var e = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create() });
        e.MakeCurrent();
        e.Prefs.SetInt(PrefKeys.User, 1);
        InputState.Of(e).SetScreenSize(W, H);
        e.LoadScene(GameCatalogue.Menu);
        e.RunFrames(3);
        var a = Ui.ScreenCenterOf(e, "Avatar3") ?? throw new InvalidOperationException("no picture 4");
        var p = Ui.ScreenCenterOf(e, "PlayNameButton") ?? throw new InvalidOperationException("no play-name button");
        CrossSceneState.ResetAll();
        return (a, p);
    }

    private const uint LeftShift = 0xffe1, F12 = 0xffc9;

    /// <summary>The keys from the main menu to the race: each with the control that must have the focus before it.</summary>
    private static readonly (string Focus, uint Key)[] s_keyWalk =
    [
        ("PlayButton", XTest.Down), ("ShopButton", XTest.Return), ("CareerTile", XTest.Return),
        ("Career1", XTest.Return), ("StartRace", XTest.Return),
    ];

    /// <summary>Waits (generously) until the game's --ui-watch file names <paramref name="control"/> as focused.</summary>
    private static async Task FocusOn(string file, string control)
    {
        string want = "focus " + control;
        string? last = null;
        bool on = await WindowWait.Until(() => (last = WindowWait.Watched(file, "focus")) == want, seconds: 60);
        Assert.True(on, $"{control} never took the focus (last: {last ?? "no file"})");
    }

    private static bool Seen(BlockingCollection<string> lines, string text)
    {
        foreach (var l in lines.ToArray()) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Clicks <paramref name="at"/> until <paramref name="done"/> holds (a few tries, each given a second and a half).</summary>
    private static async Task PressUntil(XTest xt, Vector2 at, int holdMs, Func<bool> done)
    {
        for (int attempt = 0; attempt < 5 && !done(); attempt++)
        {
            xt.Click((int)at.X, (int)at.Y, holdMs);
            await WindowWait.Until(done, 1.5);
        }
    }

    private static void WaitFor(BlockingCollection<string> lines, string text, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var seen = new List<string>();
        while (DateTime.UtcNow < until)
        {
            if (lines.TryTake(out var l, 250))
            {
                seen.Add(l);
                if (l.Contains(text, StringComparison.Ordinal)) { foreach (var s in seen) lines.Add(s); return; }
            }
        }
        foreach (var s in seen) lines.Add(s);
        Assert.Fail($"the window never logged \"{text}\"");
    }
}
