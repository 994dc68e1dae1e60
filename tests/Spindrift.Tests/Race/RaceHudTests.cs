/*
 * Runs full race scenes headless and checks what the race interface shows against the state of the
 * boats. Each test gets an engine from Race, which loads a scene, puts the player's boat on
 * autopilot and simulates some seconds, so the assertions read a race under way and not a fresh
 * scene. The tests then look up interface objects by type or name and compare them with the boats,
 * the standings or each other. The caller owns the engine and disposes it through using.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>The race interface of a desktop race: markers, minimap, speed and standings.</summary>
public class RaceHudTests
{
    private static Engine Race(int scene, float seconds)
    {
        // Cross-scene state outlives an engine, so it is cleared before the new one is built. The
        // race choices go in before the scene loads, and the autopilot after it, once the scene's
        // boats exist.
        CrossSceneState.ResetAll();
        var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(scene, new RaceChoices { Name = "Ace" });
        engine.LoadScene(scene);
        RaceSimulation.EnableAutopilot(engine);
        engine.RunFor(seconds);
        return engine;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Only_the_opponents_carry_a_place_marker_over_their_boat(int scene)
    {
        using var engine = Race(scene, 6f);
        var player = engine.FindByTag("Player")!;
        var markers = engine.FindObjectsOfType<PositionLabelController>(true);
        Assert.Equal(5, markers.Length);
        // The player's boat has a marker too, so five are found, but its sprite must be off while
        // the other four are on and have an image.
        foreach (var m in markers)
        {
            var sprite = m.GetComponent<BillboardSprite>()!;
            bool mine = m.transform.parent == player.transform;
            Assert.Equal(!mine, sprite.isActiveAndEnabled);
            if (!mine) Assert.NotNull(sprite.sprite);
        }
    }

    [Fact]
    public void Minimap_shows_the_whole_course_with_every_boat_on_it_and_the_speed_follows_the_boat()
    {
        using var engine = Race(3, 14f);
        var map = engine.FindObjectOfType<MiniMap>()!;
        Assert.True(map.wholeCourse);
        Assert.Equal(5, map.MarkerCount);
        // Marker positions are measured from the map's centre, so half the width bounds them on
        // both axes.
        var half = map.GetComponent<RectTransform>()!.rect.width * 0.5f;
        foreach (var h in engine.FindObjectsOfType<CarHandler>())
        {
            var at = map.MarkerPosition(h.gameObject);
            Assert.NotNull(at);
            Assert.InRange(at!.Value.X, -half, half);
            Assert.InRange(at.Value.Y, -half, half);
        }
        // Boats spread along the course sit at different places on the map.
        var lead = engine.FindObjectOfType<RoadPositionSystem>()!.cars[0].gameObject;
        var last = engine.FindObjectOfType<RoadPositionSystem>()!.cars[4].gameObject;
        Assert.NotEqual(map.MarkerPosition(lead), map.MarkerPosition(last));

        var player = engine.FindByTag("Player")!.GetComponent<BoatController>()!;
        var speed = engine.FindByName("SpeedText")!.GetComponent<Text>()!;
        // The lower bound keeps a boat at rest, with a read-out stuck at zero, from passing the
        // comparison below.
        Assert.True(player.Speed > 30f);
        Assert.Equal(SpeedReadout.Text((int)MathF.Round(player.Speed)), speed.text);
    }

    [Fact]
    public void The_players_row_of_the_standings_is_lit_and_only_that_one()
    {
        using var engine = Race(2, 8f);
        var hl = engine.FindObjectOfType<StandingsHighlight>()!;
        int lit = 0;
        for (int i = 0; i < hl.rows.Length; i++)
        {
            // The suffix matches the name that Race gives the player.
            bool mine = hl.names[i]!.text.EndsWith("-Ace", StringComparison.Ordinal);
            Assert.Equal(mine, hl.rows[i]!.color == hl.highlight);
            if (mine) lit++;
        }
        // Without this count the loop would also pass if no row named the player.
        Assert.Equal(1, lit);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(700, 700)]
    [InlineData(2520, 1080)]
    public void The_read_outs_stand_apart_on_screen_and_the_best_lap_sits_in_the_lap_box_clear_of_its_numbers(int w, int h)
    {
        using var engine = Race(2, 6f); // the overlay shows once the countdown is over
        InputState.Of(engine).SetScreenSize(w, h);
        engine.FindByName("BestLapText")!.GetComponent<Text>()!.text = "BEST 10:56.63";
        engine.FindByName("Laptext")!.GetComponent<Text>()!.text = "99/99";
        engine.RunFrames(1);
        Rect R(string name) => engine.FindByName(name)!.GetComponent<RectTransform>()!.GetScreenRect();
        // Two rectangles are apart if their overlap on either axis is at most 1: spans 0 to 100
        // and 99.5 to 200 share 0.5 and pass. A gap gives a negative overlap.
        static bool Apart(Rect a, Rect b) => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) <= 1f || MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) <= 1f;
        static bool Inside(Rect inner, Rect outer) => inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

        string[] boxes = ["ClockBox", "LapBox", "PlaceBox", "PositionsBox", "SpeedBox", "MinimapFrame", "PauseButton"];
        var screen = new Rect(0, 0, w, h);
        for (int i = 0; i < boxes.Length; i++)
        {
            Assert.True(Inside(R(boxes[i]), screen), $"{boxes[i]} at {R(boxes[i])} leaves the {w}×{h} window");
            // Starting at i + 1 compares each pair once, 21 pairs for the seven boxes.
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.True(Apart(R(boxes[i]), R(boxes[j])), $"{boxes[i]} {R(boxes[i])} overlaps {boxes[j]} {R(boxes[j])}");
        }
        Assert.True(Inside(R("BestLapText"), R("LapBox")), $"the best lap {R("BestLapText")} is not in the lap box {R("LapBox")}");
        Assert.True(Apart(R("BestLapText"), R("Laptext")), $"the best lap {R("BestLapText")} runs into the laps {R("Laptext")}");
    }
}
