/*
 * Plays the front end through simulated keys, gamepad buttons and typed text, and follows which
 * control holds the focus. Most steps tap an input, run two frames and then check both the screen
 * shown and the focused control, since the next tap acts on whatever has the focus. Because of
 * that chain, a new button in a menu column shifts the later steps of a test. Further classes
 * measure allocation over steady menu frames and cover a first run made with a gamepad alone.
 */
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>The front end driven with the keyboard or a gamepad alone: focus follows the screens, back closes the top panel.</summary>
public class KeyboardFlowTests
{
    [Fact]
    public void Keyboard_ReachesTheBoatPanel_AndEscClosesEachPanelInTurn()
    {
        using var f = MenuFixture.Returning();
        // The first control has the focus before any key is pressed, so the first arrow moves on
        // from it instead of merely landing on it.
        Assert.Equal("PlayButton", f.Focused);
        f.Key(KeyCode.DownArrow);
        Assert.Equal("ShopButton", f.Focused);
        // Checked after an arrow key, the point from which the player needs to see where the focus
        // is.
        Assert.True(EventSystem.Of(f.Engine).FocusVisible);
        f.Key(KeyCode.Return);
        Assert.True(f.Shown("ShopHome"));
        Assert.Equal("CareerTile", f.Focused);
        f.Key(KeyCode.Return);
        Assert.Equal("Career1", f.Focused);
        f.Key(KeyCode.Return);
        Assert.True(f.Shown("BoatPanel"));
        Assert.Equal("StartRace", f.Focused);

        f.Key(KeyCode.Escape);
        Assert.False(f.Shown("BoatPanel"));
        Assert.True(f.Shown("CareerPanel"));
        f.Key(KeyCode.Escape);
        Assert.True(f.Shown("ShopHome"));
        f.Key(KeyCode.Escape);
        Assert.True(f.Shown("MainScreen"));
        Assert.False(f.Shown("VehicleSelectionPanel"));
        f.Key(KeyCode.Escape);                   // on the main screen, back asks before quitting
        Assert.True(f.Shown("ExitPanel"));
        // The focus starts on the refusal, so a hasty Return does not quit.
        Assert.Equal("ExitNo", f.Focused);
        f.Key(KeyCode.Escape);
        Assert.False(f.Shown("ExitPanel"));
        // Escape on the question counts as a no: the panel closes and no quit is requested.
        Assert.False(f.Engine.QuitRequested);
    }

    [Fact]
    public void OpenPopup_KeepsArrowsInside_AndHandsFocusBackWhenClosed()
    {
        using var f = MenuFixture.Returning();
        f.Engine.Device.hasTouchScreen = true; // the driving-scheme panel is a touch screen's
        // Three steps down from PlayButton reach ReplaysButton, and the fourth reaches
        // SettingsButton. The count depends on the order of the main menu's buttons.
        f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.DownArrow);
        Assert.Equal("ReplaysButton", f.Focused);
        f.Key(KeyCode.DownArrow);
        Assert.Equal("SettingsButton", f.Focused);
        f.Key(KeyCode.Return);
        Assert.True(f.Shown("SettingsPanel"));
        for (int i = 0; i < 6; i++)
        {
            // Up and right alternate, three of each, so that both directions get a chance to lead
            // out of the popup.
            f.Key(i % 2 == 0 ? KeyCode.UpArrow : KeyCode.RightArrow);
            var focused = EventSystem.Of(f.Engine).currentSelected!;
            Assert.True(IsUnder(focused.transform, "SettingsPanel"), $"focus left the panel for {focused.name}");
        }
        f.Key(KeyCode.Escape);
        Assert.False(f.Shown("SettingsPanel"));
        Assert.Equal("SettingsButton", f.Focused);
    }

    [Fact]
    public void Gamepad_PlaysThroughModesAndLevels_AndBGoesBack()
    {
        using var f = MenuFixture.Returning();
        var input = InputState.Of(f.Engine);
        // Taps and then runs two frames, the same rhythm as the fixture's Key, so the press is
        // handled and the new focus is set before the next assertion.
        void Pad(GamepadButton b) { input.TapGamepadButton(b); f.Frames(2); }
        Pad(GamepadButton.A);
        Assert.True(f.Shown("ModeScreen"));
        Assert.Equal("ModeGo", f.Focused);
        Pad(GamepadButton.A);
        Assert.True(f.Shown("LevelScreen"));
        Assert.Equal("LevelGo", f.Focused);
        Pad(GamepadButton.B);
        Assert.True(f.Shown("ModeScreen"));
        Pad(GamepadButton.B);
        Assert.True(f.Shown("MainScreen"));
    }

    [Fact]
    public void NameEntry_TypedAndSubmittedWithTheKeyboard()
    {
        using var f = MenuFixture.Fresh();
        Assert.Equal("NameField", f.Focused);   // focused and ready to type
        // The text arrives as typed characters through the input state, not by setting the field,
        // so it reaches the field only if that has the focus.
        InputState.Of(f.Engine).AddTypedText("Wren");
        f.Frames(2);
        f.Key(KeyCode.Return);                   // submit
        Assert.Equal("Wren", f.Prefs.GetString(PrefKeys.Name));
        Assert.True(f.Shown("FirstRunScreen"));
        Assert.Equal("PlayNameButton", f.Focused);
    }

    /// <summary>
    /// Walks up from the object itself to the root, so the panel counts as being under itself; a
    /// null transform gives false.
    /// </summary>
    private static bool IsUnder(Transform? t, string name)
    {
        for (; t != null; t = t.parent) if (t.gameObject.name == name) return true;
        return false;
    }
}

/// <summary>The menu scene's frames, with the screens rebuilt from the store every frame, allocate nothing.</summary>
public class FrontEndSteadyStateTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MenuAndBoatShopFrames_AllocateNothing(bool shop)
    {
        // The cleared key for track 1 opens the second level, so the level screen has both open
        // and locked tiles to redraw.
        using var f = MenuFixture.Returning(2000, p => p.SetInt(PrefKeys.FormulaTrack(1), 1));
        if (shop) f.OpenBoatPanel();
        else { f.Click("PlayButton"); f.Click("ModeGo"); }
        var input = InputState.Of(f.Engine);
        // The pointer moves a pixel each frame, x running from 100 to 106 and then starting over,
        // so pointer handling is part of what is measured.
        void Drive(int frame)
        {
            input.SetMousePosition(new System.Numerics.Vector2(100 + frame % 7, 200));
            f.Engine.Tick(TestEngine.Frame);
        }
        // Sixty frames run unmeasured first, so one-off work such as JIT compilation and filling
        // caches is not counted.
        for (int i = 0; i < 60; i++) Drive(i);
        // Each round drives 120 frames and carries the numbering on: r = 0 covers 60 to 179 and r
        // = 1 covers 180 to 299.
        Assert.Equal(0, SteadyAllocation.Least(r => { for (int i = 60; i < 180; i++) Drive(r * 120 + i); }));
    }
}

/// <summary>
/// First run with a gamepad alone: B leaves the name entry without a name, and A on the next screen
/// settles for the default one.
/// </summary>
public class GamepadFirstRunTests
{
    [Fact]
    public void Gamepad_SkipsTheNameItCannotType_AndGetsTheDefaultName_ButIsAskedAgainNextTime()
    {
        using var f = MenuFixture.Fresh();
        var input = InputState.Of(f.Engine);
        input.TapGamepadButton(GamepadButton.B);
        f.Frames(2);
        Assert.True(f.Shown("FirstRunScreen"));
        Assert.Equal("PlayNameButton", f.Focused);
        input.TapGamepadButton(GamepadButton.A);
        f.Frames(2);
        Assert.True(f.Shown("MainScreen"));
        Assert.Equal(Menu.DefaultName, f.Prefs.GetString(PrefKeys.Name));
        // The fixture's returning player has this key at 1, which puts the name entry behind them.
        // Leaving it at any other value keeps the question open for the next start.
        Assert.NotEqual(1, f.Prefs.GetInt(PrefKeys.User));
    }
}
