/*
 * Tests the settings panel inside a running menu scene. Tests that need the panel create a Menu,
 * which starts an engine on its own temporary data directory, loads the scene and hands out the
 * panel. They act through clicks, key or gamepad taps, or direct panel calls, and run frames
 * before reading labels that need refreshing. Persistence is checked by loading Settings again
 * from the same directory, separately from the live objects. The last test needs no menu and asks
 * the device itself to open folders.
 */
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

/// <summary>The settings screen of the menu, driven through the input layer as a player drives it.</summary>
public class SettingsScreenTests
{
    private sealed class Menu : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the directory exists by the time
        /// the engine is given it. Tests reload saved settings from here.
        /// </summary>
        public readonly string Dir = TestEngine.TempDir();
        public readonly Engine Engine;
        public InputState Input => InputState.Of(Engine);
        /// <summary>
        /// Searched for on each access, with true passed so that a closed, inactive panel can be
        /// found as well.
        /// </summary>
        public SettingsPanel Panel => Engine.FindObjectOfType<SettingsPanel>(true)!;

        /// <summary>
        /// Order matters: static state left by an earlier test is cleared before the engine starts,
        /// and the preferences are written before LoadScene so the menu finds them when it starts.
        /// Three frames then let the scene settle.
        /// </summary>
        public Menu()
        {
            CrossSceneState.ResetAll();
            Engine = new Engine(new EngineOptions { DataDir = Dir, Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
            Engine.MakeCurrent();
            // A returning player, so the main menu shows at once.
            Engine.Prefs.SetInt(PrefKeys.User, 1);
            Engine.Prefs.SetInt(PrefKeys.MenuStart, 1);
            Engine.Prefs.SetString(PrefKeys.Name, "Skipper");
            Engine.LoadScene(GameCatalogue.Menu);
            Engine.RunFrames(3);
        }

        /// <summary>
        /// A tap only sets input state; the two frames let the press be handled and its effects
        /// reach the screen before the caller asserts.
        /// </summary>
        public void Key(KeyCode k) { Input.TapKey(k); Engine.RunFrames(2); }
        public void Pad(GamepadButton b) { Input.TapGamepadButton(b); Engine.RunFrames(2); }
        public string Text(string name) => Ui.Find<Text>(Engine, name)!.text;

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void AFullscreenRun_ShowsFullscreen_AndTheWindowChoiceStartsFromIt()
    {
        using var m = new Menu();
        var settings = GameSettings.For(m.Engine);
        settings.FullscreenForRun = true; // as --fullscreen sets it
        Assert.Equal("BORDERLESS FULLSCREEN", m.Panel.ValueText(SettingOption.Window));
        // One step from the fullscreen shown leads to windowed, and FullscreenNow turns false, so
        // stepping also overrides the flag set for this run. Had the step started from the stored
        // value, the label would not have changed this way.
        m.Panel.Step(SettingOption.Window, 1);
        Assert.Equal("WINDOWED", m.Panel.ValueText(SettingOption.Window));
        Assert.False(settings.FullscreenNow);
        m.Panel.Step(SettingOption.Window, 1);
        Assert.Equal("BORDERLESS FULLSCREEN", m.Panel.ValueText(SettingOption.Window));
        using var log = new DebugLog(null, false);
        // No Save call comes before this load, so the step itself must have written the choice.
        Assert.True(Settings.Load(m.Dir, log).Fullscreen); // the player's own choice is stored …
        // Now the two values disagree: stored choice off, run flag on. Saving must write only the
        // first.
        settings.Fullscreen = false;
        settings.FullscreenForRun = true;
        settings.Save();
        Assert.False(Settings.Load(m.Dir, log).Fullscreen); // … the run's flag never is
    }

    [Fact]
    public void Volumes_ChangeTheMixerAtOnce_AndAreSavedForTheNextStart()
    {
        using var m = new Menu();
        Assert.True(Ui.Click(m.Engine, "GameSettingsButton"));
        m.Engine.RunFrames(1);
        Assert.True(m.Panel.IsOpen);
        Assert.True(Ui.Click(m.Engine, "SettingsTab1"));
        // Three steps back must end at 50%, so this depends on the default volume as well as the
        // step size: with steps of 10 points it means starting from 80%.
        for (int i = 0; i < 3; i++) Assert.True(Ui.Click(m.Engine, "MusicPrev"));
        Assert.True(Ui.Click(m.Engine, "MuteNext"));
        m.Engine.RunFrames(2);
        Assert.Equal("50%", m.Text("MusicValue"));
        Assert.Equal("ON", m.Text("MuteValue"));
        var audio = AudioSystem.Of(m.Engine);
        // Mute silences through the master volume and leaves the music level at its own setting.
        // The comparison is exact, so repeated steps must land on 0.5 without floating-point
        // drift.
        Assert.Equal((0f, 0.5f), (audio.MasterVolume, audio.MusicVolume));

        using var log = new DebugLog(null, false);
        // The panel is still open here, so changes have to be stored as they are made, not when it
        // closes.
        var again = Settings.Load(m.Dir, log);
        Assert.Equal(0.5f, again.MusicVolume);
        Assert.True(again.Mute);

        m.Key(KeyCode.Escape); // back closes the screen, not the game
        Assert.False(m.Panel.IsOpen);
        Assert.False(m.Engine.QuitRequested);
    }

    [Fact]
    public void RemapOnTheControlsPage_WaitsForTheKey_SwapsAClash_AndCanBeCancelledOrReset()
    {
        using var m = new Menu();
        m.Panel.Open();
        m.Panel.ShowPage(2);
        m.Engine.RunFrames(1);

        // Enter on the focused binding starts the wait; that same Enter is not taken as the answer.
        EventSystem.current!.SetSelected(Ui.Find<Button>(m.Engine, "BindBrake0"), true);
        m.Key(KeyCode.Return);
        Assert.True(m.Panel.Capturing);
        Assert.Equal("PRESS…", m.Text("BindBrake0Text"));
        // Brake's slot 0 holds Space and Accelerate's slot 1 holds W. Answering W gives Brake the
        // W and hands Space to Accelerate, so neither action loses a binding.
        m.Key(KeyCode.W);
        Assert.False(m.Panel.Capturing);
        Assert.Equal("W", m.Text("BindBrake0Text"));
        Assert.Equal("Space", m.Text("BindAccelerate1Text")); // swapped, not lost
        Assert.Contains("Accelerate took Space", m.Text("SettingsMessage"));

        // Esc cancels a wait and leaves the screen open.
        Assert.True(Ui.Click(m.Engine, "BindPause0"));
        // Escape also closes the panel when nothing is being captured, so the wait must consume
        // the key first.
        m.Key(KeyCode.Escape);
        Assert.False(m.Panel.Capturing);
        Assert.True(m.Panel.IsOpen);
        Assert.Equal("P", m.Text("BindPause0Text"));

        // A gamepad button goes into a slot too; Delete clears one.
        Assert.True(Ui.Click(m.Engine, "BindPause3"));
        m.Pad(GamepadButton.LeftBumper); // a free button (the pad's Y rescues the boat)
        Assert.Equal("Pad LB", m.Text("BindPause3Text"));
        Assert.True(Ui.Click(m.Engine, "BindPause3"));
        // During a wait Delete empties the slot instead of being bound as a key.
        m.Key(KeyCode.Delete);
        Assert.Equal("—", m.Text("BindPause3Text"));

        using var log = new DebugLog(null, false);
        // Checks the stored binding as well as the label; the swap is on disk without the panel
        // having been closed.
        Assert.Equal(InputBinding.Of(KeyCode.W), Settings.Load(m.Dir, log).Controls.Get(GameAction.Brake, 0));

        // Reset must both refresh the labels and overwrite the stored bindings, so each is
        // checked.
        Assert.True(Ui.Click(m.Engine, "ResetControlsButton"));
        m.Engine.RunFrames(1);
        Assert.Equal("Space", m.Text("BindBrake0Text"));
        Assert.Equal(InputBinding.Of(KeyCode.Space), Settings.Load(m.Dir, log).Controls.Get(GameAction.Brake, 0));
    }

    [Fact]
    public void TheWholeScreen_WorksFromAGamepad()
    {
        using var m = new Menu();
        // From the menu's focused PLAY button down to the bottom bar, then along it to SETTINGS.
        for (int i = 0; i < 6 && !(EventSystem.current!.currentSelectedGameObject?.name is "GameSettingsButton" or "SettingsButton" or "LinksButton" or "RateButton" or "ExitButton"); i++)
            m.Pad(GamepadButton.DPadDown);
        // Both loops stop once focus arrives and are capped, so broken navigation fails at the
        // assertion below instead of looping forever.
        for (int i = 0; i < 5 && EventSystem.current!.currentSelectedGameObject?.name != "GameSettingsButton"; i++)
            m.Pad(GamepadButton.DPadLeft);
        Assert.Equal("GameSettingsButton", EventSystem.current!.currentSelectedGameObject?.name);
        m.Pad(GamepadButton.A);
        Assert.True(m.Panel.IsOpen);
        Assert.Equal("SettingsTab0", EventSystem.current.currentSelectedGameObject?.name);
        // Right to the audio tab, press, down to the master volume's arrows, press the right one: no change past 100%.
        m.Pad(GamepadButton.DPadRight);
        m.Pad(GamepadButton.A);
        Assert.Equal(1, m.Panel.Page);
        m.Pad(GamepadButton.DPadDown);
        // Moving down may land on either arrow, depending on the layout; both are accepted, and
        // the next step moves left if needed so that the press always falls on MasterPrev.
        string? focused = EventSystem.current.currentSelectedGameObject?.name;
        Assert.True(focused is "MasterPrev" or "MasterNext", focused);
        if (focused == "MasterNext") m.Pad(GamepadButton.DPadLeft);
        m.Pad(GamepadButton.A);
        // One press of the left arrow takes the master volume from 100% to 90%.
        Assert.Equal("90%", m.Text("MasterValue"));
        m.Pad(GamepadButton.B);
        Assert.False(m.Panel.IsOpen);
        // Closing must give focus back to the button that opened the panel, or a gamepad player
        // would lose their place.
        Assert.Equal("GameSettingsButton", EventSystem.current.currentSelectedGameObject?.name);
    }

    [Fact]
    public void TheDataFolderButton_OpensTheFolderItself()
    {
        using var m = new Menu();
        m.Panel.Open();
        m.Panel.ShowPage(3);
        m.Engine.RunFrames(1);
        Assert.Equal(m.Dir, m.Text("DataFolderPath"));
        Assert.True(Ui.Click(m.Engine, "OpenDataFolderButton"));
        // The device records the folder it opened; GetFullPath puts the expected value in the same
        // absolute form.
        Assert.Equal(Path.GetFullPath(m.Dir), m.Engine.Device.LastOpenedFolder);
    }

    /// <summary>
    /// Covers a relative path, a missing absolute one, one with a line break and an empty one.
    /// Refusal means returning false without throwing and recording no folder.
    /// </summary>
    [Theory]
    [InlineData("relative/dir")]
    [InlineData("/no/such/folder/anywhere")]
    [InlineData("/tmp/a\nb")]
    [InlineData("")]
    public void OpenFolder_RefusesWhatIsNotAnExistingFullPath(string path)
    {
        using var e = TestEngine.Create();
        Assert.False(e.Device.OpenFolder(path));
        Assert.Null(e.Device.LastOpenedFolder);
    }
}
