/*
 * Checks spectating in a real KnockOut scene, from the on-screen button and from the V key. The
 * player's boat is stopped by disabling its controller, after which the button must appear and
 * move the camera to a boat that still drives. The camera is then put back on the player so that
 * the key can be tested by itself.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

public class SpectateTests
{
    [Fact]
    public void AKnockedOutPlayer_GetsASpectateButtonAndKey_ThatFollowABoatStillRacing()
    {
        CrossSceneState.ResetAll();
        // Exceptions thrown inside components reach the test instead of staying in the engine, so
        // a fault in a component fails it.
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        engine.MakeCurrent();
        int scene = SceneIndex.KnockOut(0);
        RaceSimulation.Apply(scene, new RaceChoices());
        engine.LoadScene(scene);
        engine.RunFor(4.5f);
        var player = engine.FindByTag(Tags.Player)!;
        var camera = engine.FindObjectOfType<ChaseCamera>(true)!;
        var button = engine.FindByName("SpectateButton");
        Assert.Null(button); // hidden while the player races

        // Knocked out: the player's boat stops, as the eliminations stop it.
        player.GetComponent<BoatController>()!.enabled = false;
        engine.RunFrames(1);
        Assert.True(Ui.Click(engine, "SpectateButton"));
        engine.RunFrames(1);
        var watched = camera.target!.gameObject;
        Assert.NotSame(player, watched);
        Assert.True(watched.GetComponent<BoatController>()!.enabled);

        // Without this reset the camera would still be on the rival from the click, and the key
        // check would pass even if the key did nothing.
        camera.target = player.transform;
        var input = InputState.Of(engine);
        // The key is held for one frame, long enough for an update to see it, and then released.
        input.SetKey(KeyCode.V, true);
        engine.RunFrames(1);
        input.SetKey(KeyCode.V, false);
        Assert.NotSame(player.transform, camera.target);
    }
}
