/*
 * Drives the real menu scene through MenuFixture and checks what it offers for the device flags
 * hasTouchScreen and hasTilt. Each test builds its own engine over a returning player's store,
 * clicks controls by name and then asks whether named objects can be found. Two of the tests set
 * the flags after the scene has loaded, so the menus have to react to the device as it is now, not
 * as it was at load.
 */
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>The menus on a desktop: no touch-only choices, the bindings where a player looks for them, motion blur as a setting.</summary>
public class DesktopFirstTests
{
    [Fact]
    public void OnADesktop_TouchAndTiltChoicesStayHidden_AndControlsOpensTheBindings()
    {
        using var f = MenuFixture.Returning();
        Assert.False(f.Engine.Device.hasTouchScreen);
        f.Click("SettingsButton");
        Assert.False(f.Shown("SettingsPanel"));        // no wheel/tilt panel
        Assert.True(f.Shown("DesktopSettingsPanel"));
        Assert.True(f.Shown("BindMotionBlur0"));       // straight onto the controls page, blur among the actions
        Assert.Equal("M", Ui.Find<Button>(f.Engine, "BindMotionBlur0")!.GetComponentInChildren<Text>()!.text);
        f.Click("SettingsBackButton");

        f.Click("ShopButton");
        Assert.False(f.Shown("ShopSettings"));
        // The shop is already open when the flag flips, so the frame that follows has to be enough
        // to show the button without reopening the screen.
        f.Engine.Device.hasTouchScreen = true;          // a touch screen brings the scheme button back
        f.Frames();
        Assert.True(f.Shown("ShopSettings"));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void SchemePanel_OffersTilt_OnlyWhereTheDeviceHasIt(bool touch, bool tilt, bool tiltShown)
    {
        using var f = MenuFixture.Returning();
        f.Engine.Device.hasTouchScreen = touch;
        f.Engine.Device.hasTilt = tilt;
        f.Click("SettingsButton");
        Assert.Equal(touch, f.Shown("SettingsPanel"));
        // Without a touch screen the panel never opens, so the tilt choice is checked only with
        // touch on: (true, false) expects the panel without SchemeTilt.
        if (touch) Assert.Equal(tiltShown, f.Shown("SchemeTilt"));
    }

    [Fact]
    public void MotionBlur_IsADisplaySetting_Stored()
    {
        using var f = MenuFixture.Returning();
        f.Click("GameSettingsButton");
        // The fixture seeds no blur preference, so this reads the default.
        Assert.Equal("OFF", Ui.Find<Text>(f.Engine, "MotionBlurValue")!.text);
        f.Click("MotionBlurNext");
        Assert.True(GameSettings.For(f.Engine).MotionBlur);
        Assert.Equal("ON", Ui.Find<Text>(f.Engine, "MotionBlurValue")!.text);
    }

    [Fact]
    public void MainBar_HoldsNoEraseAndNoPhoneEraPanels_TheLinksAreASmallRow()
    {
        using var f = MenuFixture.Returning();
        Assert.Null(f.Engine.FindByName("LinksButton"));
        Assert.Null(f.Engine.FindByName("SocialPanel"));
        Assert.False(f.Shown("EraseButton"));
        foreach (var link in new[] { "Link0", "Link1", "Link2", "RateButton" }) Assert.True(Ui.CanClick(f.Engine, link), link);
    }
}
