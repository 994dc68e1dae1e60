/*
 * Checks how the few lights near a focus point are chosen for drawing, and that real race scenes
 * contain the lamps to choose from. The first test feeds hand-placed lights to LocalLights.Pick,
 * which ranks them by how far the focus lies outside their range and writes position, colour and
 * direction into parallel slots. The second loads whole scenes and looks at the lights on the
 * boats and along the course. Both need a current engine, because game objects are created in it.
 */
using System.Numerics;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Platform.Raylib;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Rendering;

public class LocalLightsTests
{
    /// <summary>
    /// Builds one light with defaults that Pick accepts, so a test names only the property that
    /// matters to it.
    /// </summary>
    private static Light Add(string name, Vector3 at, LightType type = LightType.Point, float range = 10f, float intensity = 1f, bool enabled = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var l = go.AddComponent<Light>(l => { l.type = type; l.range = range; l.intensity = intensity; l.color = new Color(1f, 0.5f, 0.25f); });
        if (!enabled) l.enabled = false;
        return l;
    }

    [Fact]
    public void The_nearest_reaches_are_taken_in_order_and_the_rest_left_out()
    {
        using var engine = TestEngine.Create();
        engine.Build(() =>
        {
            Add("sun", Vector3.Zero, LightType.Directional);
            Add("far", new Vector3(0, 0, 200f));                         // beyond the farthest reach asked for
            Add("c", new Vector3(40f, 0, 0));                             // 30 outside its reach
            Add("a", new Vector3(5f, 0, 0));                              // the focus is inside its reach
            Add("off", new Vector3(1f, 0, 0), enabled: false);
            Add("dark", new Vector3(1f, 0, 0), intensity: 0f);
            Add("b", new Vector3(0, 0, 30f), range: 15f);                 // 15 outside
            Add("d", new Vector3(0, 0, -70f), LightType.Spot, range: 20f); // 50 outside
        });
        var lights = RenderWorld.For(engine).Lights;
        var pick = new LocalLights();

        // Ranking is by distance minus range, with anything inside its range first: a is 5 - 10,
        // so inside, b is 30 - 15 = 15, c is 40 - 10 = 30 and d is 70 - 20 = 50. The light named
        // far is 190 outside and misses the limit of 100. The directional, disabled and
        // zero-intensity lights drop out whatever their distance.
        pick.Pick(lights, Vector3.Zero, 100f, LocalLights.Max);
        Assert.Equal(4, pick.Count);
        Assert.Equal(new[] { 5f, 0f, 40f, 0f }, new[] { pick.Position[0].X, pick.Position[1].X, pick.Position[2].X, pick.Position[3].X });
        Assert.Equal(new[] { 0f, 30f, 0f, -70f }, new[] { pick.Position[0].Z, pick.Position[1].Z, pick.Position[2].Z, pick.Position[3].Z });
        // The fourth component of the position carries the light's range.
        Assert.Equal(15f, pick.Position[1].W);
        Assert.Equal(-2f, pick.Color[0].W); // a point light has no cone
        // The two W values compare like cosines, where the larger means the narrower angle. The -2
        // of a point light lies below any cosine, so no direction can fall outside its cone.
        Assert.True(pick.Color[3].W > 0f && pick.Direction[3].W > pick.Color[3].W, "a spot's inner edge lies inside its outer one");

        // With two slots only the two nearest stay, whatever order they came in.
        pick.Pick(lights, Vector3.Zero, 100f, 2);
        // The same picker is used again, so a call must replace the earlier result and not add to
        // it.
        Assert.Equal(2, pick.Count);
        Assert.Equal(5f, pick.Position[0].X);
        Assert.Equal(30f, pick.Position[1].Z);

        // A tighter reach leaves out what lies beyond it.
        pick.Pick(lights, Vector3.Zero, 20f, LocalLights.Max);
        // Within 20 only a, at 0, and b, at 15, remain; c is 30 outside.
        Assert.Equal(2, pick.Count);
    }

    [Fact]
    public void After_dark_every_boat_lights_the_way_ahead_and_the_houses_their_banks_and_by_day_nothing_does()
    {
        // Loads a scene and collects its boats and its non-directional lights, inactive ones
        // included. The engine is disposed before the caller reads them, so names, parents and
        // transforms must stay readable after that.
        static Light[] LocalLightsOf(int scene, out GameObject[] boats)
        {
            CrossSceneState.ResetAll();
            var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 7 });
            engine.MakeCurrent();
            RaceSimulation.Apply(scene, new RaceChoices());
            engine.LoadScene(scene);
            engine.RunFrames(2);
            boats = engine.FindObjectsOfType<BoatController>(true).Select(b => b.gameObject).ToArray();
            var found = engine.FindObjectsOfType<Light>(true).Where(l => l.type != LightType.Directional).ToArray();
            engine.Dispose();
            return found;
        }

        var night = LocalLightsOf(6, out var boats);
        Assert.Equal(5, boats.Length);
        foreach (var boat in boats)
        {
            // Single throws unless the boat has exactly one spot light beneath it, so a missing or
            // doubled headlight fails here.
            var head = night.Single(l => l.type == LightType.Spot && l.transform.IsChildOf(boat.transform));
            float ahead = Vector3.Dot(head.transform.forward, boat.transform.forward);
            // For unit vectors a dot product of 0.95 allows about 18 degrees off the bow, which
            // leaves room for the dip checked next.
            Assert.True(ahead > 0.95f, $"{boat.name}'s headlights point {ahead} along its bow");
            Assert.True(head.transform.forward.Y < 0f, "headlights dip toward the water");
        }
        Assert.Contains(night, l => l.type == LightType.Point && l.name == "Window light");
        Assert.Contains(night, l => l.type == LightType.Point && l.name == "Buoy light");

        Assert.Empty(LocalLightsOf(2, out _));
    }
}
