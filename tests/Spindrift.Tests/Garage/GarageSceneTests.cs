/*
 * Runs the garage from the real game catalogue instead of a hand-built scene. The first class
 * covers opening and leaving it from the menu, the boat meshes and how a launched race dresses the
 * player's boat. The others cover turning the view by mouse, stick and keys, frames that allocate
 * nothing, and keyboard use. They find objects by name, tag or type, press controls or feed input,
 * and run frames before looking at the result. Preferences and static launch choices are set
 * before the scene load that reads them.
 */
using System.Numerics;
using Spindrift.Content;
using Spindrift.Content.Procedural;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Garage;

/// <summary>The garage as the game builds it: in the menu scene, its boats, and the race it launches.</summary>
public class GarageSceneTests
{
    /// <summary>
    /// Static state is reset before the engine exists, so a choice left by an earlier test cannot
    /// reach the scene. Without a folder the store starts empty. Component exceptions are rethrown,
    /// so a failing component fails the test.
    /// </summary>
    private static Engine NewEngine(string? dir = null)
    {
        CrossSceneState.ResetAll();
        VehicleSettings.Reset();
        var e = new Engine(new EngineOptions { DataDir = dir ?? TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3, RethrowComponentExceptions = true });
        e.MakeCurrent();
        return e;
    }

    [Fact]
    public void MenuScene_FreshStore_GarageFirstRunComesBeforeTheEnergyPanels()
    {
        using var e = NewEngine();
        // Named already, so the menu opens on its main screen; the garage and the energy row are new.
        e.Prefs.SetInt(PrefKeys.User, 1);
        e.Prefs.SetInt(PrefKeys.MenuStart, 1);
        e.LoadScene(SceneIndex.Menu);
        e.RunFrames(2);
        // The starting balance is there before the garage is ever opened.
        Assert.Equal(1000, e.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(1, e.Prefs.GetInt(PrefKeys.Car(0)));
        // The energy row has not started while the garage is closed. Opening it below finds the
        // "Start" marker already set by the garage, so the row reads 0 instead of getting six
        // points.
        Assert.False(e.Prefs.HasKey(PrefKeys.Energy));

        Assert.True(Ui.Click(e, "GarageButton"));
        e.RunFrames(2);
        Assert.Equal(0, e.Prefs.GetInt(PrefKeys.Energy));
        Assert.True(e.FindByName("EnergyBar0")!.activeSelf);
        // Zero energy lights bar 0 alone, and FindByName gives null for a bar that is not showing.
        Assert.Null(e.FindByName("EnergyBar1"));
        // No manual clock is used here, so the pattern allows for the full hour or up to ten
        // seconds less.
        Assert.Matches(@"^(01:00:00|00:59:5\d)$", Ui.Find<Text>(e, "EnergyTimer")!.text);
        Assert.Equal("1000", Ui.Find<Text>(e, "GarageCoins")!.text);
        // Vehicle 0 is owned and 1000 coins cover its first upgrade, so racing and upgrading are
        // open and there is nothing to buy.
        Assert.True(Ui.CanClick(e, "GarageRace"));
        Assert.True(Ui.CanClick(e, "UpgradeSpeed"));
        Assert.False(Ui.CanClick(e, "BuyVehicle"));
        // Only the garage camera draws while the garage shows.
        Assert.Equal("GarageCamera", Camera.Drawing(RenderWorld.For(e))!.name);

        Assert.True(Ui.Click(e, "GarageNext"));
        e.RunFrames(2);
        // The next boat is not owned, which closes both ways of starting a race as well as the
        // upgrade.
        Assert.False(Ui.CanClick(e, "GarageRace"));
        Assert.False(Ui.CanClick(e, "GarageRaceTilt"));
        Assert.False(Ui.CanClick(e, "UpgradeSpeed"));
        // On offer at 4000, but the starting 1000 does not cover it.
        Assert.True(e.FindByName("BuyVehicle") != null);
        Assert.False(Ui.CanClick(e, "BuyVehicle"));
        Assert.Equal("4000", Ui.Find<Text>(e, "BuyVehiclePrice")!.text);

        Assert.True(Ui.Click(e, "GarageBack"));
        e.RunFrames(2);
        Assert.Null(e.FindByName("GarageScreen"));
        Assert.NotEqual("GarageCamera", Camera.Drawing(RenderWorld.For(e))!.name);
    }

    /// <summary>
    /// Meshes 0 and 1 are the body and the trim. Equal channels above 200 keep their vertex colours
    /// close to white, so the paint's own colour is not shifted.
    /// </summary>
    [Fact]
    public void SevenBoats_EachItsOwnShape_BodyAndTrimWhiteSoTheirMaterialsShow()
    {
        var sizes = new List<Vector3>();
        for (int v = 0; v < GarageVehicles.Designs.Count; v++)
        {
            var m = GarageVehicles.MeshesOf(v);
            Assert.Equal(3, m.Length);
            Assert.All(m, mesh => Assert.True(mesh.triangleCount > 20, $"vehicle {v}: {mesh.name} is nearly empty"));
            foreach (var mesh in new[] { m[0], m[1] })
                Assert.All(mesh.colors!, c => Assert.True(c.r == c.g && c.g == c.b && c.r > 200, $"{mesh.name} is tinted {c.r},{c.g},{c.b}"));
            // Joins the three parts into one box; taking in the two opposite corners of an
            // axis-aligned box takes in all of it.
            var b = m[0].bounds;
            b.Encapsulate(m[1].bounds.min); b.Encapsulate(m[1].bounds.max);
            b.Encapsulate(m[2].bounds.min); b.Encapsulate(m[2].bounds.max);
            // Compared with the sizes of all earlier boats, so each pair is checked once.
            foreach (var other in sizes) Assert.True(Vector3.Distance(other, b.size) > 0.05f, $"vehicle {v} has the size of another");
            sizes.Add(b.size);
        }
        for (int v = 1; v < GarageVehicles.Designs.Count; v++)
            Assert.True(GarageVehicles.Designs[v].TopSpeed > GarageVehicles.Designs[v - 1].TopSpeed, "dearer boats are faster");
    }

    /// <summary>
    /// With the garage boat, 88 is the speed at level 0 and 100 at level 2. The last row's 0 is not
    /// used: that case returns early, after checking the shop boat's 84.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 88f)]
    [InlineData(true, 2, 100f)]
    [InlineData(false, 2, 0f)]
    public void PoliceChaseRace_LaunchedFromTheGarage_WearsTheGarageBoatItsPaintAndSpeed(bool fromGarage, int level, float topSpeed)
    {
        using var e = NewEngine();
        // Boat and upgrade keys count from 0 but colour keys from 1, so "Counter" 1, CarColor(2)
        // and Upgrade(1) all belong to the same boat. Stored paints count from 1 too: 5 is
        // BodyPaints[4] and 4 is TrimPaints[3].
        e.Prefs.SetInt(PrefKeys.Counter, 1);
        e.Prefs.SetInt(PrefKeys.CarColor(2), 5);
        e.Prefs.SetInt(PrefKeys.CarColorwheel(2), 4);
        e.Prefs.SetInt(PrefKeys.Upgrade(1), level);
        Menu.counterMode = GameMode.PoliceChase;
        // Must follow NewEngine, which resets the cross-scene state, and precede the load, where
        // the race decides which boat to show.
        VehiclesSelection.LaunchedFromGarage = fromGarage;
        e.LoadScene(SceneIndex.PoliceChase(0));
        e.RunFrames(2);

        var boat = e.FindByTag("Player")!;
        var shopModel = boat.transform.Find(GarageLivery.ShopModelName)!;
        var model = shopModel.Find(GarageLivery.ModelName);
        var controller = boat.GetComponent<BoatController>()!;
        var drawn = new List<MeshRenderer>();
        boat.GetComponentsInChildren(drawn);
        // Hidden renderers are dropped, so what follows is about what is drawn and not about what
        // exists.
        drawn.RemoveAll(r => !r.enabled);
        if (!fromGarage)
        {
            // A race not started from the garage ignores the stored boat, paint and level and
            // keeps the shop model.
            Assert.Null(model);
            Assert.Contains(drawn, r => r.transform.IsChildOf(shopModel));
            Assert.Equal(84f, controller.topSpeed);
            return;
        }
        Assert.NotNull(model);
        // Only the garage boat is drawn of the hull: the shop boat's model and driver are not.
        Assert.All(drawn, r => Assert.True(r.transform.IsChildOf(model!) || !r.transform.IsChildOf(shopModel), $"{r.name} of the shop boat still draws"));
        // A boat without a driver object passes as well, since the pattern then yields false for
        // each renderer.
        Assert.DoesNotContain(drawn, r => boat.transform.Find(GarageLivery.ShopDriverName) is { } d && r.transform.IsChildOf(d));
        Assert.Equal(GarageVehicles.BodyPaints[4], model!.Find(GarageVehicles.BodyPart)!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(GarageVehicles.TrimPaints[3], model.Find(GarageVehicles.TrimPart)!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        // The respawn blink hides and shows the shop model's object: the garage boat goes with it.
        shopModel.gameObject.SetActive(false);
        // Holds because the garage model is a child of the shop model; activeInHierarchy takes the
        // parent's state into account, which activeSelf would not.
        Assert.False(model.gameObject.activeInHierarchy);
        shopModel.gameObject.SetActive(true);
        Assert.True(model.gameObject.activeInHierarchy);
        Assert.Equal(topSpeed, controller.topSpeed);
    }
}

public class GarageDragTests
{
    [Fact]
    public void DragOnTheEmptyViewOrTheRightStick_StopsTheOrbitAndTurnsTheView_ReleaseOrbitsAgain_APressOnAControlDoesNot()
    {
        CrossSceneState.ResetAll();
        using var e = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        e.MakeCurrent();
        e.LoadScene(GarageShowcase.FirstIndex);
        e.RunFrames(3);
        var orbit = e.FindObjectOfType<CameraRotateTarget>()!;
        var input = InputState.Of(e);

        // A point in the empty view, away from the controls. The press alone stops the orbit,
        // before the pointer has moved.
        input.SetMousePosition(new Vector2(640, 450));
        input.SetMouseButton(0, true);
        e.RunFrames(1);
        Assert.False(orbit.Orbit);
        // Taken after the press frame, with the orbit already stopped, so a change of position can
        // only come from the 60-pixel move.
        var before = orbit.transform.position;
        input.SetMousePosition(new Vector2(700, 450));
        e.RunFrames(1);
        Assert.NotEqual(before, orbit.transform.position);
        var held = orbit.transform.position;
        e.RunFrames(30);
        Assert.Equal(held, orbit.transform.position); // no orbit while the button is held still
        input.SetMouseButton(0, false);
        e.RunFrames(2);
        Assert.True(orbit.Orbit);

        // The right stick turns the view too, and the orbit waits while it is pushed.
        input.SetGamepadAxisRaw(GamepadAxis.RightX, 0.8f);
        e.RunFrames(1);
        Assert.False(orbit.Orbit);
        var stickFrom = orbit.transform.position;
        e.RunFrames(10);
        Assert.NotEqual(stickFrom, orbit.transform.position);
        input.SetGamepadAxisRaw(GamepadAxis.RightX, 0f);
        e.RunFrames(2);
        Assert.True(orbit.Orbit);

        // A press on the go control is the control's, not a drag.
        var go = Ui.ScreenCenterOf(e, "GarageRace")!.Value;
        // Same button as before, but over a control: the orbit carries on, so where the press
        // lands decides whether it is a drag.
        input.SetMousePosition(go);
        input.SetMouseButton(0, true);
        e.RunFrames(2);
        Assert.True(orbit.Orbit);
        input.SetMouseButton(0, false);
        e.RunFrames(1);
    }

    [Theory]
    [InlineData(KeyCode.Q, -0.8f)]
    [InlineData(KeyCode.E, 0.8f)]
    public void TurnKeys_TurnTheViewAsTheRightStickDoes_AndTheOrbitResumesOnRelease(KeyCode key, float stick)
    {
        CrossSceneState.ResetAll();
        using var e = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        e.MakeCurrent();
        e.LoadScene(GarageShowcase.FirstIndex);
        e.RunFrames(3);
        var orbit = e.FindObjectOfType<CameraRotateTarget>()!;
        var input = InputState.Of(e);
        var centre = orbit.target!.transform.position;
        // The camera's angle around the boat, seen from above, in radians from the z axis.
        float Bearing() { var d = orbit.transform.position - centre; return MathF.Atan2(d.X, d.Z); }
        // Brings a difference of angles back into -π to π. A turn from 3.1 to -3.1 gives -6.2 by
        // subtraction, but is really about 0.08 the other way, and the sign check below depends on
        // that.
        static float Wrap(float a) => MathF.Atan2(MathF.Sin(a), MathF.Cos(a));

        // Where the stick takes the view over ten frames...
        float from = Bearing();
        input.SetGamepadAxisRaw(GamepadAxis.RightX, stick);
        e.RunFrames(10);
        float byStick = Wrap(Bearing() - from);
        input.SetGamepadAxisRaw(GamepadAxis.RightX, 0f);
        e.RunFrames(2);
        Assert.True(orbit.Orbit);

        // ...the key turns it the same way, stopping the orbit while held.
        from = Bearing();
        input.SetKey(key, true);
        e.RunFrames(1);
        Assert.False(orbit.Orbit);
        e.RunFrames(10);
        float byKey = Wrap(Bearing() - from);
        Assert.True(MathF.Abs(byKey) > 0.05f, "the key turned the view");
        // Only the direction is compared: the key is held for eleven frames and the stick for ten.
        Assert.Equal(MathF.Sign(byStick), MathF.Sign(byKey));
        input.SetKey(key, false);
        e.RunFrames(2);
        Assert.True(orbit.Orbit);
    }
}

public class GarageSteadyStateTests
{
    [Fact]
    public void GarageFrames_AllocateNothing_WhileTheCameraOrbitsAndTheCloseUpGlides()
    {
        CrossSceneState.ResetAll();
        using var e = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        e.MakeCurrent();
        e.Prefs.SetInt(PrefKeys.Start, 1);
        e.Prefs.SetInt(PrefKeys.Energy, 6); // a full row leaves the countdown label alone
        e.Prefs.SetInt(PrefKeys.Car(0), 1);
        e.LoadScene(GarageShowcase.FirstIndex);
        // Lets start-up work finish first, so that its allocations stay out of the measurement.
        e.RunFrames(60);
        var garage = e.FindObjectOfType<VehiclesSelection>()!;

        long normal = SteadyAllocation.Least(_ => e.RunFrames(60));
        garage.ShowView(VehiclesSelection.BodyView);
        garage.GetComponent<PaintShopSide>()!.OpenPanel(); // the body side is the first
        // Opening the close-up and the panel may allocate; these frames pass before the second
        // measurement starts.
        e.RunFrames(30);
        long closeUp = SteadyAllocation.Least(_ => e.RunFrames(60));
        Assert.Equal(0, normal);
        Assert.Equal(0, closeUp);
    }
}

public class GarageKeyboardTests
{
    [Fact]
    public void Keyboard_IntoTheGarage_EscClosesAPaintPanelFirst_ThenLeaves_EnterOnGoLaunches()
    {
        using var f = Spindrift.Tests.FrontEnd.MenuFixture.Returning(3000);
        f.Click("GarageButton");
        f.Frames(2);
        // In this test Menu.counter is 5 in the garage, 0 on the main screen and 6 once a race is
        // launching.
        Assert.Equal(5, Menu.counter);
        Assert.Equal("GarageRace", f.Focused);

        f.Click("PaintBody");
        f.Frames(2);
        Assert.True(f.Shown("BodyPaint0"));
        // The first Escape closes the panel and brings back the normal view but stays in the
        // garage; the second one leaves it.
        f.Key(KeyCode.Escape);
        Assert.False(f.Shown("BodyPaint0"));
        Assert.Equal(5, Menu.counter);
        Assert.Equal(VehiclesSelection.NormalView, f.Engine.FindObjectOfType<VehiclesSelection>()!.View);

        f.Key(KeyCode.Escape);
        Assert.Equal(0, Menu.counter);

        f.Click("GarageButton");
        f.Frames(2);
        Assert.Equal("GarageRace", f.Focused);
        // Focus is on the race button again after reopening, so Return launches without a click.
        f.Key(KeyCode.Return);
        Assert.Equal(6, Menu.counter);
        // Just past the five-second launch delay. No mode or level was picked, so the first
        // circuit loads.
        f.Engine.RunFor(5.2f);
        Assert.Equal(SceneIndex.Circuit(0), f.Engine.ActiveSceneIndex);
    }
}
