/*
 * Covers the name entry, the first-run screen and the main menu's choice of mode, level, laps and
 * picture, from click to stored key. Tests seed a store, press controls by name and then compare
 * the screen with the preferences and with Menu's static fields. Those statics outlive an engine,
 * which is why the fixture resets the cross-scene state before each scene. Where a button is
 * disabled, the handler is called directly to show that it refuses too.
 */
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>The name entry and the main menu: first run, names, level locks, laps and mode purchases.</summary>
public class MenuTests
{
    [Fact]
    public void FreshStore_OpensNamePanelAndFirstRunScreen_WithOnlyCircuitOpen()
    {
        using var f = MenuFixture.Fresh();
        Assert.True(f.Shown("NameEntry"));
        Assert.False(f.Shown("MenuRoot"));
        Assert.Equal(2, Menu.counter);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.SelectImage));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Mode0));
        // Modes 1 to 3 must not be stored as owned; mode 0, Circuit, is the one given away.
        for (int m = 1; m < 4; m++) Assert.NotEqual(1, f.Prefs.GetInt(PrefKeys.Mode(m)));

        // Ui.Type also submits the text, so no press of NameOk is needed to move on.
        Assert.True(Ui.Type(f.Engine, "NameField", "Ace"));
        f.Frames();
        Assert.True(f.Shown("FirstRunScreen"));
        Assert.False(f.Shown("NameEntry"));
    }

    [Fact]
    public void EmptyName_ShowsNoticeForTwoSeconds_IsStored_AndIsNotAskedAgain()
    {
        // Kept outside the block because a second engine opens the same directory once the first
        // has been disposed.
        string dir;
        using (var f = MenuFixture.Fresh())
        {
            dir = f.Engine.Options.DataDir!;
            f.Click("NameOk");
            Assert.True(f.Shown("EmptyNameNotice"));
            Assert.True(f.Shown("NameEntry"));
            // The fallback tells a stored name from a missing one: had nothing been written, this
            // would read "unset".
            Assert.Equal("", f.Prefs.GetString(PrefKeys.Name, "unset"));
            Assert.Equal(1, f.Prefs.GetInt(PrefKeys.User));
            // The notice lasts two seconds: it is still up after 1.9 and gone after 2.1, with the
            // click's own frame on top.
            f.Engine.RunFor(1.9f);
            Assert.True(f.Shown("EmptyNameNotice"));
            f.Engine.RunFor(0.2f);
            Assert.False(f.Shown("EmptyNameNotice"));
            // The play-name button confirms the empty submission and flushes.
            f.Engine.FindObjectOfType<Menu>(true)!.PlayName();
            Assert.Equal("", f.Prefs.GetString(PrefKeys.Name, "unset"));
        }
        // Built by hand because the fixture takes a new temporary directory each time, while this
        // has to start from what the first engine left on disk.
        using var again = new Engine(new EngineOptions { DataDir = dir, Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        again.MakeCurrent();
        again.LoadScene(GameCatalogue.Menu);
        again.RunFrames(2);
        Assert.Null(again.FindByName("NameEntry"));
        Assert.NotNull(again.FindByName("MainScreen"));
    }

    [Fact]
    public void PlayName_WithNothingSubmitted_StoresDefaultNameOverAnEarlierOne()
    {
        // The extra seeding runs after the fixture's own, so MenuStart goes back to 0 while the
        // name "Skipper" stays; that is the earlier name to be replaced.
        using var f = MenuFixture.Returning(more: p => p.SetInt(PrefKeys.MenuStart, 0));
        Assert.True(f.Shown("FirstRunScreen"));
        f.Click("PlayNameButton");
        Assert.Equal(Menu.DefaultName, f.Prefs.GetString(PrefKeys.Name));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.MenuStart));
        Assert.True(f.Shown("MainScreen"));
        Assert.Equal(Menu.DefaultName, Ui.Find<Text>(f.Engine, "PlayerName")!.text);
    }

    [Theory]
    [InlineData(0, new int[0], true)]   // the first level is always open
    [InlineData(1, new int[0], false)]
    [InlineData(1, new[] { 1 }, true)]  // "FormulaTrack1" opens level 2
    [InlineData(3, new[] { 3 }, true)]  // whatever the state of the level before
    [InlineData(3, new[] { 1, 2 }, false)]
    public void LevelScreen_LockFollowsTheLevelClearedKey(int level, int[] cleared, bool open)
    {
        using var f = MenuFixture.Returning(more: p => { foreach (var c in cleared) p.SetInt(PrefKeys.FormulaTrack(c), 1); });
        f.Click("PlayButton");
        f.Click("ModeGo");
        // The arrow also moves onto locked levels; only LevelGo is held back there.
        for (int i = 0; i < level; i++) f.Click("LevelNext");
        f.Frames();
        Assert.Equal(level, Menu.counterLevel);
        Assert.Equal(!open, Ui.Find<Image>(f.Engine, "LevelLock")!.enabled);
        Assert.Equal(open, Ui.CanClick(f.Engine, "LevelGo"));
        Assert.True(Ui.Find<Image>(f.Engine, "Level0_" + level + "Highlight")!.enabled);
        // Every tile carries its own lock, whichever tile is chosen; the first has none.
        Assert.Null(f.Engine.FindByName("Level0_0Lock"));
        for (int j = 1; j < Spindrift.Content.Race.RaceCatalogue.LevelsPerMode; j++)
            Assert.Equal(!cleared.Contains(j), Ui.Find<Image>(f.Engine, "Level0_" + j + "Lock")!.enabled);
    }

    [Fact]
    public void LevelArrows_StopAtEitherEnd_AndKeepTheLevelAcrossModes()
    {
        using var f = MenuFixture.Returning(more: p => p.SetInt(PrefKeys.Mode(1), 1));
        f.Click("PlayButton");
        f.Click("ModeGo");
        f.Click("LevelPrev");
        Assert.Equal(0, Menu.counterLevel);
        // Eight presses over five levels: the choice climbs from 0 to 4 and stays there instead of
        // wrapping round.
        for (int i = 0; i < 8; i++) f.Click("LevelNext");
        Assert.Equal(4, Menu.counterLevel);
        f.Click("LevelBack");
        f.Click("ModeNext");
        Assert.Equal(4, Menu.counterLevel);
    }

    [Fact]
    public void KnockOutAndTimeInterval_ForceThreeLaps_AndCircuitKeepsThemUntilALapButton()
    {
        using var f = MenuFixture.Returning(more: p => { p.SetInt(PrefKeys.Mode(1), 1); p.SetInt(PrefKeys.Mode(2), 1); });
        f.Click("PlayButton");
        f.Click("ModeGo");
        f.Click("Lap0");
        // LapsCheck counts from zero, so Lap0 gives 0 and the forced three laps read as 2.
        Assert.Equal(0, Menu.LapsCheck);
        foreach (int mode in new[] { GameMode.KnockOut, GameMode.TimeInterval })
        {
            // The mode is set directly on the static field with the level screen still open, so
            // the lap rule has to be applied by a frame and not by a click on the mode screen.
            Menu.counterMode = mode;
            f.Frames();
            Assert.Equal(2, Menu.LapsCheck);
            Assert.False(Ui.CanClick(f.Engine, "Lap0"));
            Assert.False(Ui.CanClick(f.Engine, "Lap1"));
        }
        Menu.counterMode = GameMode.Circuit;
        f.Frames(3);
        // Back on Circuit the forced value stays; the earlier choice of 0 is not restored, even
        // after several frames.
        Assert.Equal(2, Menu.LapsCheck);
        Assert.True(Ui.CanClick(f.Engine, "Lap0"));
        f.Click("Lap1");
        Assert.Equal(1, Menu.LapsCheck);
    }

    /// <summary>
    /// The prices behind the rows are 1500, 2000 and 2500 for modes 1 to 3. The last row checks
    /// that only the price is taken: 9000 - 2500 leaves 6500.
    /// </summary>
    [Theory]
    [InlineData(1, 1500, true, 0)]
    [InlineData(1, 1499, false, 1499)]
    [InlineData(2, 2000, true, 0)]
    [InlineData(3, 2499, false, 2499)]
    [InlineData(3, 9000, true, 6500)]
    public void ModePurchase_ExactPriceOpensTheMode_OneCoinShortRefuses(int mode, int coins, bool bought, int coinsAfter)
    {
        using var f = MenuFixture.Returning(coins);
        f.Click("PlayButton");
        // The screen starts on Circuit, mode 0, so as many presses as the mode's number reach it.
        for (int i = 0; i < mode; i++) f.Click("ModeNext");
        Assert.True(f.Shown("ModePurchasePanel"));
        Assert.Equal(Menu.PriceText(mode), Ui.Find<Text>(f.Engine, "ModePrice")!.text);
        Assert.False(Ui.CanClick(f.Engine, "ModeGo"));
        // Short of the price the button shows disabled; its handler still refuses on its own.
        Assert.Equal(bought, Ui.CanClick(f.Engine, "ModeBuy"));
        // Click fails the test on a disabled control, so the refusal is provoked by calling the
        // handler itself.
        if (bought) f.Click("ModeBuy");
        else { f.Menu.ModePurchase(); f.Frames(); }
        Assert.Equal(coinsAfter, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(bought ? 1 : 0, f.Prefs.GetInt(PrefKeys.Mode(mode)));
        Assert.Equal(!bought, f.Shown("NotEnoughCash"));
        Assert.Equal(bought, Ui.CanClick(f.Engine, "ModeGo"));
        Assert.Equal(bought, f.Shown("Mode" + mode + "Panel"));
        // The notice is gone after two seconds; when the purchase succeeded it was never up.
        f.Engine.RunFor(2.1f);
        Assert.False(f.Shown("NotEnoughCash"));
    }

    [Theory]
    [InlineData(0, "https://spindrift.example/instagram")]
    [InlineData(1, "https://spindrift.example/facebook")]
    [InlineData(2, "https://spindrift.example/twitter")]
    public void LinkButtons_OpenTheAddressesFromSettings_StraightFromTheLinksRow(int link, string address)
    {
        using var f = MenuFixture.Returning();
        Assert.True(f.Shown("LinksRow"));
        f.Click("Link" + link);
        // The device records the last address it was asked to open, which stands for the browser
        // in the test.
        Assert.Equal(address, f.Engine.Device.LastOpenedUrl);
    }

    [Fact]
    public void LinkButtons_RefuseAnAddressThatIsNotHttps()
    {
        using var f = MenuFixture.Returning();
        // The setting changes after the scene has loaded, so the address must be read and checked
        // at the click. A refusal leaves the device untouched and a line in the log.
        GameSettings.For(f.Engine).TwitterUrl = "file:///etc/passwd";
        f.Click("Link2");
        Assert.Null(f.Engine.Device.LastOpenedUrl);
        Assert.Contains(f.Engine.Log.Lines, l => l.Contains("not an https address", StringComparison.Ordinal));
    }

    [Fact]
    public void PictureChoice_MarksThePictureAndShowsItOnThePlayerCard()
    {
        using var f = MenuFixture.Returning();
        f.Click("AvatarButton");
        Assert.True(f.Shown("ImageBox"));
        f.Click("BoxAvatar4");
        Assert.False(f.Shown("ImageBox"));
        Assert.Equal(4, f.Prefs.GetInt(PrefKeys.SelectImage));
        // The same sprite instance is expected: button number, stored key and Sprites.Avatar share
        // one index.
        Assert.Same(Sprites.Avatar(4), Ui.Find<Image>(f.Engine, "PlayerAvatar")!.sprite);
    }
}
