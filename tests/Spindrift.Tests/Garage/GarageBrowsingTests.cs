/*
 * Drives the garage through GarageFixture: first-run gifts, buying and upgrading, browsing,
 * launching a race and the camera close-ups. A test seeds the store, calls the garage, purchase or
 * launch component as a button would, and checks the store, the labels and the last sound.
 * Purchases change the store during the call, while labels and buttons are read after a further
 * frame. The shown vehicle and the menu's choices are static and outlive a scene load, so tests
 * set them after the fixture has reset the cross-scene state.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Garage;

public class GarageBrowsingTests
{
    [Fact]
    public void FirstRun_GarageBeforeEnergy_GivesTheStartingBalanceColoursAndFirstVehicle()
    {
        using var f = new GarageFixture(energyFirst: false);
        f.Frames();
        Assert.Equal(1000, f.Coins);
        Assert.Equal(1, f.Prefs.GetInt("Car0"));
        Assert.Equal(1, f.Prefs.GetInt("Start"));
        // Colour keys count vehicles from 1, unlike "Car0". The stored number picks the paint, and
        // the ownership key names the same one: "CarColor2" is 3, which goes with "BlueCar2".
        int[] body = [1, 3, 5, 2, 3, 4, 5];
        string[] owned = ["RedCar1", "BlueCar2", "OrangeCar3", "GreenCar4", "BlueCar5", "BlackCar6", "OrangeCar7"];
        for (int n = 1; n <= 7; n++)
        {
            Assert.Equal(body[n - 1], f.Prefs.GetInt("CarColor" + n));
            Assert.Equal(1, f.Prefs.GetInt(owned[n - 1]));
            Assert.Equal(1, f.Prefs.GetInt("WhiteCarwheel" + n));
            Assert.Equal(1, f.Prefs.GetInt("CarColorwheel" + n));
        }
        // The energy panel found the marker set: no energy written.
        Assert.Equal(0, f.Prefs.GetInt("Energy"));
        // GetInt also answers 0 for a missing key, so this line is what proves that nothing was
        // written.
        Assert.False(f.Prefs.HasKey("Energy"));

        Assert.Equal("1000", f.CoinsLabel.text);
        Assert.True(f.Go.interactable);
        Assert.True(f.UpgradeImage.enabled);
        Assert.Equal("1000", f.UpgradePrice.text);
        Assert.False(f.PurchaseImage.enabled);

        // Two steps lead to vehicle 2, which is not owned: the price of 6000 replaces the upgrade
        // offer and the go button is blocked.
        f.Garage.NextVehicle();
        f.Garage.NextVehicle();
        f.Frames();
        Assert.Equal(2, VehiclesSelection.Counter);
        Assert.True(f.PurchaseImage.enabled);
        Assert.True(f.VehiclePrice.enabled);
        Assert.Equal("6000", f.VehiclePrice.text);
        Assert.False(f.Go.interactable);
        Assert.False(f.UpgradeImage.enabled);
        Assert.False(f.UpgradePrice.enabled);
        // Only the shown vehicle and its data panel are active.
        Assert.True(f.Garage.Vehicles[2].Model!.activeSelf);
        Assert.False(f.Garage.Vehicles[0].Model!.activeSelf);
        Assert.True(f.Garage.Vehicles[2].Data!.activeSelf);
        Assert.False(f.Garage.Vehicles[1].Data!.activeSelf);
        Assert.Same(f.Garage.Vehicles[2].Model, f.Camera.target);
    }

    /// <summary>
    /// The price is 6000. One coin less leaves the balance alone and brings the notice, the refusal
    /// sound and one vibration; the exact sum is accepted and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(5999, false)]
    [InlineData(6000, true)]
    public void BuyingVehicle2_RefusesOneCoinShort_AndAnExactBalanceBuys(int coins, bool bought)
    {
        using var f = new GarageFixture();
        f.Garage.NextVehicle();
        f.Garage.NextVehicle();
        // Written straight to the store, which is where the purchase looks for the balance.
        f.Coins = coins;
        f.Purchases.BuyVehicle();
        f.Frames();
        Assert.Equal(bought ? 0 : coins, f.Coins);
        Assert.Equal(bought ? 1 : 0, f.Prefs.GetInt("Car2"));
        Assert.Equal(bought, f.Go.interactable);
        Assert.Equal(!bought, f.NotEnough.activeSelf);
        Assert.Equal(bought ? 0 : 1, f.Vibrations);
        Assert.Equal(bought ? "purchase" : "back", f.LastSound!.name);
        // The notice takes itself down after about two seconds; after a successful purchase it was
        // not up at all.
        f.Seconds(2.1f);
        Assert.False(f.NotEnough.activeSelf);
    }

    [Fact]
    public void Vehicle6_UpgradesCost7000Then14000_GrowTheBars_AndAreHiddenAtTheTop()
    {
        // 21000 is exactly 7000 + 14000, so both upgrades go through and the balance ends at 0.
        // "Start" is set so that the first run does not hand out its own balance.
        using var f = new GarageFixture(store: p => { p.SetInt("Start", 1); p.SetInt("Car6", 1); p.SetInt("Coins", 21000); });
        for (int i = 0; i < 8; i++) f.Garage.NextVehicle();
        Assert.Equal(6, VehiclesSelection.Counter); // stops at the last vehicle
        f.Frames();
        Assert.Equal("7000", f.UpgradePrice.text);

        f.Purchases.BuySpeedLevel();
        f.Frames();
        Assert.Equal(14000, f.Coins);
        Assert.Equal(1, f.Prefs.GetInt("Upgrade6"));
        // Each level adds 0.1 to the scene fill of 0.5, on both bars.
        Assert.Equal([0.6f, 0.6f], f.BarFills(6));
        Assert.Equal("14000", f.UpgradePrice.text);
        Assert.True(f.UpgradeImage.enabled);

        f.Purchases.BuySpeedLevel();
        f.Frames();
        Assert.Equal(0, f.Coins);
        Assert.Equal(2, f.Prefs.GetInt("Upgrade6"));
        // Adding 0.1 twice in single precision need not give exactly 0.7f, hence the comparison to
        // five decimals.
        Assert.Equal(0.7f, f.BarFills(6)[0], 5);
        Assert.False(f.UpgradeImage.enabled);
        Assert.False(f.UpgradePrice.enabled);
        Assert.Equal("upgrade", f.LastSound!.name);
        // The neighbouring vehicle keeps its scene fill: an upgrade touches the shown vehicle's
        // bars alone.
        Assert.Equal([GarageFixture.BarFill, GarageFixture.BarFill], f.BarFills(5));
    }

    [Fact]
    public void RefusedUpgrade_LeavesCoinsLevelAndBars()
    {
        // The first upgrade of vehicle 0 costs 1000, so 999 is one short.
        using var f = new GarageFixture(store: p => { p.SetInt("Start", 1); p.SetInt("Car0", 1); p.SetInt("Coins", 999); });
        f.Purchases.BuySpeedLevel();
        f.Frames();
        Assert.Equal(999, f.Coins);
        Assert.Equal(0, f.Prefs.GetInt("Upgrade0"));
        Assert.Equal([GarageFixture.BarFill, GarageFixture.BarFill], f.BarFills(0));
        Assert.True(f.NotEnough.activeSelf);
        Assert.Equal(1, f.Vibrations);
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.6f)]
    [InlineData(2, 0.7f)]
    [InlineData(5, 0.7f)] // any level beyond 1 counts as the top
    public void Restart_BarsShowSceneFillPlusTheStoredLevel(int level, float fill)
    {
        // Vehicle 3 is neither shown nor owned here, yet its bars are filled by the time the
        // fixture's first frame is over. Level 2 gives 0.5 + 2 × 0.1 = 0.7, and 5 gives the same.
        using var f = new GarageFixture(store: p => { p.SetInt("Start", 1); p.SetInt("Upgrade3", level); });
        Assert.Equal(fill, f.BarFills(3)[0], 5);
        Assert.Equal(fill, f.BarFills(3)[1], 5);
        Assert.Equal(GarageFixture.BarFill, f.BarFills(2)[0], 5);
    }

    [Fact]
    public void Browsing_StopsAtBothEnds_AndStillClicks()
    {
        using var f = new GarageFixture();
        f.Garage.PreviousVehicle();
        Assert.Equal(0, VehiclesSelection.Counter);
        Assert.Equal("button", f.LastSound!.name);
        for (int i = 0; i < 6; i++) f.Garage.NextVehicle();
        // Counted at the last vehicle, so the difference of one is the click of a step that goes
        // nowhere.
        int plays = f.Plays;
        f.Garage.NextVehicle();
        Assert.Equal(6, VehiclesSelection.Counter);
        Assert.Equal(plays + 1, f.Plays);
    }

    /// <summary>
    /// Scene numbers here are a start per mode plus the level: mode 0 starts at 2, mode 1 at 12,
    /// mode 2 at 32 and mode 3 at 22. Mode 3 at level 1 is thus 22 + 1 = 23.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 23)]
    [InlineData(2, 0, 32)]
    [InlineData(0, 0, 2)]
    [InlineData(1, 2, 14)]
    public void Launch_LoadsTheMenuChoiceAfterFiveSeconds_AndRemembersTheVehicle(int mode, int level, int scene)
    {
        using var f = new GarageFixture(store: p => { p.SetInt("Start", 1); p.SetInt("Car0", 1); p.SetInt("Car1", 1); });
        f.Garage.NextVehicle();
        // Set after the fixture is built, because its constructor resets the cross-scene state and
        // loads the menu.
        Menu.counterMode = mode;
        Menu.counterLevel = level;
        f.Launch.GoWithTilt();
        Assert.True(VehicleSettings.SteerByTilt);
        Assert.Equal(6, Menu.counter);
        Assert.Equal("race", f.LastSound!.name);
        // The two waits bracket the five-second delay: at 4.9 the menu is still active, at 5.1 the
        // race is.
        f.Seconds(4.9f);
        Assert.Equal(SceneIndex.Menu, f.Engine.ActiveSceneIndex);
        f.Seconds(0.2f);
        Assert.Equal(scene, f.Engine.ActiveSceneIndex);
        Assert.Equal(1, f.Prefs.GetInt("Counter"));
        Assert.True(VehiclesSelection.LaunchedFromGarage);

        // Back in the menu scene the garage shows that vehicle again, and the launch mark is gone.
        VehiclesSelection.Counter = 0;
        f.Engine.LoadScene(SceneIndex.Menu);
        f.Frames(2);
        Assert.Equal(1, VehiclesSelection.Counter);
        Assert.False(VehiclesSelection.LaunchedFromGarage);
    }

    [Fact]
    public void LaunchWithButtons_ClearsTilt_LeavesTheWheelFlag()
    {
        using var f = new GarageFixture();
        VehicleSettings.SteerByTilt = true;
        VehicleSettings.SteerByWheel = true;
        f.Launch.GoWithButtons();
        Assert.False(VehicleSettings.SteerByTilt);
        Assert.True(VehicleSettings.SteerByWheel);
    }

    [Fact]
    public void BrowsingWithoutLaunching_IsForgottenOnTheNextVisit()
    {
        using var f = new GarageFixture();
        f.Garage.NextVehicle();
        // Without a launch the step to vehicle 1 is not stored, so the reload falls back to
        // vehicle 0.
        f.Engine.LoadScene(SceneIndex.Menu);
        f.Frames(2);
        Assert.Equal(0, VehiclesSelection.Counter);
    }

    /// <summary>
    /// Valid indexes are 0 to 6: one value lies below, one just past the end and one far beyond.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(7)]
    [InlineData(99)]
    public void StoredVehicleOutsideTheGarage_ShowsTheFirstVehicle(int stored)
    {
        using var f = new GarageFixture(store: p => p.SetInt("Counter", stored));
        f.Frames();
        Assert.Equal(0, VehiclesSelection.Counter);
        Assert.True(f.Garage.Vehicles[0].Model!.activeSelf);
    }

    [Fact]
    public void TrimCloseUp_GlidesTheCamera_SlidesTheGoal_AndNormalViewResetsOnlyTheTrimGoal()
    {
        using var f = new GarageFixture();
        var cam = f.Camera.transform;
        var startCam = cam.position;
        f.Garage.ShowView(1);
        f.Frames();
        Assert.False(f.Camera.enabled);
        Assert.False(f.Garage.BrowseControls[0]!.activeSelf);
        // One frame: the camera covers the frame time's share of the way to the goal (which then slides a tenth).
        var goalBefore = new Vector3(3, 1, 3);
        var expected = Vector3.Lerp(startCam, goalBefore, TestEngine.Frame);
        Assert.True(Vector3.Distance(expected, cam.position) < 1e-3f, $"camera at {cam.position}, expected {expected}");
        Assert.True(Vector3.Distance(Vector3.Lerp(goalBefore, f.SetPoint.transform.position, 0.1f), f.WheelGoal.transform.position) < 1e-4f);
        var look = Vector3.Normalize(f.LookWheel.transform.position - cam.position);
        Assert.True(Vector3.Dot(look, cam.forward) > 0.9999f);
        Assert.False(f.PurchaseImage.enabled);
        Assert.False(f.UpgradePrice.enabled);

        f.Seconds(3f);
        // The gap of 6 units loses a tenth each frame and is under 0.01 after 61 frames.
        Assert.True(Vector3.Distance(f.SetPoint.transform.position, f.WheelGoal.transform.position) < 0.01f);
        // The glide closes the gap by its frame-time share each frame: after three seconds about e⁻³ of it is left.
        Assert.True(Vector3.Distance(f.WheelGoal.transform.position, cam.position) < 0.1f * Vector3.Distance(startCam, goalBefore));

        // The body close-up moves its own goal, which stays where it was left.
        f.Garage.ShowView(2);
        f.Seconds(1f);
        var bodyGoal = f.BodyGoal.transform.position;
        Assert.True(Vector3.Distance(new Vector3(-3, 2, 4), bodyGoal) > 1f);

        f.Garage.ShowView(0);
        // Checked before a frame runs: leaving the close-up puts the camera back at its starting
        // height at once, without a glide.
        Assert.Equal(10f, cam.position.Y, 4);
        f.Frames();
        Assert.Equal(new Vector3(3, 1, 3), f.WheelGoal.transform.position);
        Assert.Equal(bodyGoal, f.BodyGoal.transform.position);
        Assert.True(f.Camera.enabled);
        Assert.True(f.Garage.BrowseControls[1]!.activeSelf);
    }
}
