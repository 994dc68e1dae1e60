/*
 * Tests how a race's walls are placed, how racers are ranked and labelled by place, and how lap
 * times are kept and written. Most tests build a LapsRig, add boats and call Begin, then either
 * write lap and wall numbers straight into the handlers or drive the boats through the walls, and
 * read the outcome once the engine has run. The comparer tests use a bare engine instead and make
 * their racers with the Racer helper. Road settings such as the course or the wall height are set
 * before Begin.
 */
using System.Globalization;
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>
/// Two conventions run through the tests. Walls are numbered from 1 while checkPoints counts from
/// 0, so wall n is checkPoints[n - 1]. The straight road runs towards −Z, so on it the boat with
/// the smaller z is further on, and a negative comparison result means the first racer is ahead.
/// </summary>
public class PositionsTests
{
    private const string PlayerName = LapsRig.PlayerName;

    // ------------------------------------------------------------------ walls

    [Fact]
    public void Straight_road_walls_lie_across_the_road_facing_back_along_it()
    {
        using var rig = new LapsRig();
        rig.Begin();
        Assert.Equal(4, rig.Roads.CheckPointCount);
        // Each wall should sit at its checkpoint on the centre line. Its forward is +Z, against
        // the direction of travel, which leaves its right axis along X, spanning the road.
        for (int j = 0; j < 4; j++)
        {
            var wall = rig.Roads.checkPoints[j]!;
            Assert.Equal(j + 1, wall.GetComponent<RoadWall>()!.wallIndex);
            Assert.Equal(new Vector3(0, 0, LapsRig.WallZ[j]), wall.transform.position);
            AssertNear(new Vector3(0, 0, 1), wall.transform.forward); // the road runs towards −Z
            Assert.True(MathF.Abs(wall.transform.right.Z) < 1e-4f, "the wall spans across the road");
        }
        // The first and last walls are checked as a pair: the finish line belongs to wall 1, where
        // a lap is counted, and not to wall 4.
        Assert.NotNull(rig.Roads.checkPoints[0]!.GetComponent<FinishLine>());
        Assert.Null(rig.Roads.checkPoints[3]!.GetComponent<FinishLine>());
        Assert.Equal(6, rig.Roads.roadPoints.Length);
        Assert.Equal(3, rig.Roads.numbersOfLaps);
    }

    [Theory]
    [InlineData(1f)]  // bend one way
    [InlineData(-1f)] // and the other
    public void Bend_walls_lie_along_the_bisector_and_face_the_way_back(float side)
    {
        // In along −Z to (0, 0, −20), then away along ±X: a right-angle bend at checkpoint 2.
        var points = new[] { new Vector3(0, 3, 0), new Vector3(0, 5, -20), new Vector3(20 * side, 0, -20) };
        using var rig = new LapsRig(checkpoints: points);
        // The bend's point is at height 5 but the wall is expected at 1.5, which shows that this
        // setting, not the checkpoint, decides the wall's height.
        rig.Roads.ValueOfRoadWallAtY = 1.5f;
        rig.Begin();
        var wall = rig.Roads.checkPoints[1]!.transform;
        Assert.Equal(new Vector3(0, 1.5f, -20), wall.position);
        var wayOn = new Vector3(side, 0, 0);
        var wayBack = new Vector3(0, 0, 1);
        // For side = 1 this is (0.707, 0, 0.707), halfway between the way on and the way back.
        var bisector = Vector3.Normalize(wayOn + wayBack);
        // The absolute value accepts either end of the wall as its right; the two forward checks
        // below settle which way it faces.
        Assert.True(MathF.Abs(Vector3.Dot(wall.right, bisector)) > 0.9999f, "wall along the bisector");
        // A wall along the bisector has a forward of (−0.707, 0, 0.707) for side = 1. Its dot
        // product is 0.7071 with the way back and −0.7071 with the way on, so the 0.7 limits leave
        // little room for error.
        Assert.True(Vector3.Dot(wall.forward, wayBack) > 0.7f, "forward towards the way back");
        Assert.True(Vector3.Dot(wall.forward, wayOn) < -0.7f);
        // The checkpoints differ in height, yet the wall must stay upright and not tilt with the
        // slope.
        Assert.True(MathF.Abs(wall.up.Y - 1f) < 1e-4f);
    }

    [Fact]
    public void Bent_road_boat_moves_through_every_wall()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, -20), new Vector3(20, 0, -20) };
        using var rig = new LapsRig(lapsCheck: 2, checkpoints: points);
        var player = rig.AddPlayer();
        rig.Begin();
        // The second move ends at x = 30, ten units past the last wall at x = 20, so the boat goes
        // right through it instead of stopping on it.
        rig.Mover(player).MoveTo(new Vector3(0, 0, -20)).MoveTo(new Vector3(30, 0, -20));
        rig.RunUntilIdle();
        Assert.Equal(3, rig.Handler(player).lastPointIndex);
        // All three walls are passed but the lap line has not been crossed again, so no lap is
        // complete yet.
        Assert.Equal("0/3", rig.LapText.text);
    }

    [Fact]
    public void Tracker_points_the_wrong_way_test_at_the_players_next_wall()
    {
        using var rig = new LapsRig();
        var ai = rig.AddBoat("Bolt", "AI", new Vector3(8, 0, LapsRig.BeforeStart)); // found first by a scene search
        var player = rig.AddPlayer();
        rig.Begin();
        // Before any wall is entered the target is wall 1.
        Assert.Same(rig.Roads.checkPoints[0]!.transform, rig.WrongWay!.other);

        rig.CrossLapLine(player);          // entering wall 1: the next wall is 2
        Assert.Same(rig.Roads.checkPoints[1]!.transform, rig.WrongWay.other);
        rig.Mover(player).MoveTo(new Vector3(0, 0, -30));
        rig.RunUntilIdle();                // entering wall 2: next is 3
        Assert.Same(rig.Roads.checkPoints[2]!.transform, rig.WrongWay.other);
        rig.DriveLap(ai, 8);               // any wall entered re-aims it by the player's progress (wall 3 due: entry 3)
        Assert.Same(rig.Roads.checkPoints[3]!.transform, rig.WrongWay.other);
        rig.FinishLap(player);             // entering wall 4 (the last): next is wall 1 again
        Assert.Same(rig.Roads.checkPoints[0]!.transform, rig.WrongWay.other);
    }

    // ------------------------------------------------------------------ order

    private static CarHandler Racer(Engine engine, string name, int lap, int point, float z, Vector3 dir)
    {
        // With prevPoint at zero, dir alone gives the stretch of road the racer is on, and a zero
        // dir stands for no direction recorded. The handler's fields are filled by hand, so no
        // walls or driving are needed.
        var go = new GameObject(name, new Vector3(0, 0, z));
        var h = go.AddComponent<CarHandler>();
        h.currentLap = lap;
        h.lastPointIndex = point;
        h.prevPoint = Vector3.Zero;
        h.nextPoint = dir;
        return h;
    }

    /// <summary>
    /// Rows give lap, last wall and z for racers a and b, then the expected sign. In the third row
    /// both are on lap 1 past wall 2, and z = −5 is further towards −Z than −2, so a leads and the
    /// result is −1.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0f, 1, 4, 0f, -1)]      // more laps first
    [InlineData(1, 1, 0f, 1, 3, 0f, 1)]       // later wall first
    [InlineData(1, 2, -5f, 1, 2, -2f, -1)]    // same wall: further along the road first
    [InlineData(1, 2, -2f, 1, 2, -5f, 1)]
    [InlineData(1, 2, -3f, 1, 2, -3f, 0)]     // side by side
    [InlineData(-1, 0, 10f, -1, 0, 12f, 0)]   // no road direction recorded: equal
    public void CompareCarPos_orders_racers_and_is_antisymmetric(int lapA, int pointA, float zA, int lapB, int pointB, float zB, int expected)
    {
        using var engine = TestEngine.Create();
        engine.MakeCurrent();
        // A negative lap in the test data is only a switch for the row without a road direction.
        // There z = 10 and z = 12 must still compare as equal.
        var dir = lapA < 0 ? Vector3.Zero : new Vector3(0, 0, -20);
        var a = Racer(engine, "a", lapA, pointA, zA, dir);
        var b = Racer(engine, "b", lapB, pointB, zB, dir);
        // Only the sign is compared, since the size of the result carries no meaning for sorting.
        // Swapping the arguments must flip it, or a sort could give different orders for the same
        // field.
        Assert.Equal(expected, Math.Sign(RoadPositionSystem.CompareCarPos(a, b)));
        Assert.Equal(-expected, Math.Sign(RoadPositionSystem.CompareCarPos(b, a)));
        Assert.Equal(0, RoadPositionSystem.CompareCarPos(a, a));
        Assert.Equal(expected, Math.Sign(RoadPositionSystem.CarComparer.Compare(a, b)));
    }

    [Fact]
    public void CompareCarPos_is_consistent_for_unequal_directions_and_not_a_number()
    {
        using var engine = TestEngine.Create();
        engine.MakeCurrent();
        var a = Racer(engine, "a", 1, 2, -5f, new Vector3(0, 0, -20));
        var b = Racer(engine, "b", 1, 2, -2f, Vector3.Zero); // not recording its road direction
        // Only a has a direction, and it must be used whichever argument a is: z = −5 lies beyond
        // −2 along it, so a leads both ways round.
        Assert.Equal(-1, RoadPositionSystem.CompareCarPos(a, b));
        Assert.Equal(1, RoadPositionSystem.CompareCarPos(b, a));

        var c = Racer(engine, "c", 1, 2, -2f, new Vector3(float.NaN, 0, 0));
        // A direction that is not a number gives a tie both ways, so the comparison stays
        // antisymmetric.
        Assert.Equal(0, RoadPositionSystem.CompareCarPos(a, c));
        Assert.Equal(0, RoadPositionSystem.CompareCarPos(c, a));
        Assert.Equal(0, RoadPositionSystem.CompareCarPos(c, c));

        // A mixed field sorts without complaint, leaders first.
        var field = new[] { c, b, Racer(engine, "d", 3, 1, 0, Vector3.Zero), a, Racer(engine, "e", 0, 4, 0, Vector3.Zero) };
        // Only the ends are asserted: d leads on lap 3 and e trails on lap 0 despite its later
        // wall. The other three share lap 1 and wall 2, and c ties with a, so their order among
        // themselves is left open.
        RoadPositionSystem.SortCars(field);
        Assert.Equal("d", field[0].name);
        Assert.Equal("e", field[4].name);
        Array.Sort(field, RoadPositionSystem.CarComparer);
        Assert.Equal("d", field[0].name);
    }

    [Fact]
    public void A_boat_on_the_lap_line_ranks_as_just_starting_its_lap()
    {
        using var rig = new LapsRig();
        var bolt = rig.AddBoat("Bolt", "AI", new Vector3(-4, 0, -30));
        var player = rig.AddPlayer(4);
        rig.Begin();
        var b = rig.Handler(bolt);
        b.currentLap = 1; b.lastPointIndex = 2;
        var p = rig.Handler(player);
        p.currentLap = 1; p.lastPointIndex = 4; p.onLapLine = true; // lap counted, wall 4 still its last
        // Both are on lap 1, but the flag makes the player's wall 4 count as the start of the lap,
        // so Bolt at wall 2 is ahead.
        Assert.Equal(-1, RoadPositionSystem.CompareCarPos(b, p));
        Assert.Equal(1, RoadPositionSystem.CompareCarPos(p, b));
        p.onLapLine = false; // before the line the same numbers mean a whole lap further on
        Assert.Equal(-1, RoadPositionSystem.CompareCarPos(p, b));
    }

    [Fact]
    public void Racers_are_sorted_every_frame_and_labelled_by_place()
    {
        using var rig = new LapsRig();
        var boats = new[]
        {
            rig.AddBoat("Bolt", "AI", new Vector3(-8, 0, 0)),
            rig.AddPlayer(-4),
            rig.AddBoat("Comet", "AI", new Vector3(0, 0, 0)),
            rig.AddBoat("Dart", "AI", new Vector3(4, 0, 0)),
        };
        rig.Begin();
        // Dart leads on lap 2, Comet and the player share lap 1 but Comet has the later wall, and
        // Bolt is last on lap 0 even though it has passed wall 3.
        int[] laps = [0, 1, 1, 2];
        int[] points = [3, 1, 2, 0];
        for (int i = 0; i < boats.Length; i++) { rig.Handler(boats[i]).currentLap = laps[i]; rig.Handler(boats[i]).lastPointIndex = points[i]; }
        rig.Engine.RunFrames(1);

        Assert.Equal(["Dart", "Comet", PlayerName, "Bolt"], rig.Roads.GetPositionsList());
        Assert.Equal("1-Dart", rig.PositionName[0].text);
        Assert.Equal("3-" + PlayerName, rig.PositionName[2].text);
        Assert.Equal("3rd", rig.PlayerPlace.text);
        Assert.Same(rig.Sprites[2], rig.Handler(boats[1]).labelController!.display!.sprite);
        Assert.Same(rig.Sprites[0], rig.Handler(boats[3]).labelController!.display!.sprite);

        // Lap 3 beats Dart's lap 2, so one more frame must lift the player from third to first.
        rig.Handler(boats[1]).currentLap = 3;
        rig.Engine.RunFrames(1);
        Assert.Equal("1st", rig.PlayerPlace.text);
        Assert.Equal("1-" + PlayerName, rig.PositionName[0].text);
    }

    [Fact]
    public void Steady_frames_of_ordering_labelling_and_lap_checks_allocate_nothing()
    {
        using var rig = new LapsRig(mode: 1);
        rig.AddPlayer(-8);
        for (int i = 0; i < 4; i++) rig.AddBoat("Boat" + i, "AI", new Vector3(i * 4 - 4, 0, 5 - i));
        rig.Begin();
        // Turning on the debug direction brings its code path into the measurement as well.
        foreach (var b in rig.Boats) rig.Handler(b).drawDebugDir = true;
        // A few frames run first so that one-time setup is not counted as steady allocation.
        rig.Engine.RunFrames(3);
        Assert.Equal(0, SteadyAllocation.Least(_ =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The updates are called directly, so the figure covers ordering, labelling and
                // lap checks without the rest of the engine's frame.
                rig.Roads.Update();
                rig.Laps.Update();
                foreach (var b in rig.Boats) rig.Handler(b).Update();
            }
        }));
    }

    [Fact]
    public void More_racers_than_place_sprites_logs_and_labels_nothing()
    {
        using var rig = new LapsRig(mode: 1, sprites: 3);
        for (int i = 0; i < 4; i++) rig.AddBoat("Boat" + i, "AI", new Vector3(i * 4 - 6, 0, 5));
        rig.Begin();
        foreach (var b in rig.Boats) rig.Handler(b).currentLap = 1;
        rig.Engine.RunFrames(3);
        // Three frames run with four racers and three sprites, but the message may appear only
        // once.
        Assert.Equal(1, rig.LogCount(RoadPositionSystem.MorePositionLabelsMessage));
        // Labelling is all or nothing: even the first three places, which do have sprites, stay
        // blank.
        Assert.All(rig.PositionName, t => Assert.Equal("", t.text));
        Assert.False(rig.KnockOut.fifthOut);
        Assert.Null(rig.Handler(rig.Boats[0]).labelController!.display!.sprite);
    }

    [Fact]
    public void A_boat_without_a_place_marker_is_reported_and_skipped()
    {
        using var rig = new LapsRig();
        rig.AddBoat("Bare", "AI", new Vector3(0, 0, 5), marker: false);
        rig.AddPlayer(4);
        rig.Begin();
        rig.Engine.RunFrames(1);
        Assert.Equal(1, rig.LogCount("Car Bare doesn't have position label and/or label controller"));
        // Two racers are in the race but only one row is filled, so the unmarked boat must not
        // stop the other from being labelled.
        Assert.Equal(1, rig.PositionName.Count(t => t.text.Length > 0));
    }

    [Fact]
    public void Timer_runs_only_while_on_and_keeps_its_best_lap()
    {
        var t = new Spindrift.Game.Timer();
        // The timer starts off, so this second is ignored, and with no lap finished the best time
        // reads 0.
        t.UpdateTimer(1f);
        Assert.Equal(0f, t.GetTotalTime());
        Assert.Equal(0f, t.GetBestTime());
        t.TurnOn();
        t.UpdateTimer(1.5f);
        t.SetNextLap();
        t.UpdateTimer(1f);
        t.SetNextLap();
        t.TurnOff();
        t.UpdateTimer(5f);
        // The total is 1.5 + 1; the 5 seconds passed after TurnOff are dropped. SetNextLap closed
        // the second lap, so the current one stands at 0.
        Assert.Equal(2.5f, t.GetTotalTime());
        Assert.Equal(0f, t.GetCurrentLapTime());
        Assert.Equal(2, t.GetCompletedLaps());
        Assert.Equal(1f, t.GetBestTime());
        // Reading the best lap leaves the laps in the order they were run.
        Assert.Equal([1.5f, 1f], t.timeLaps);
    }

    [Fact]
    public void Racer_timers_follow_the_frame_time_while_turned_on()
    {
        using var rig = new LapsRig();
        var player = rig.AddPlayer();
        rig.Begin();
        rig.Handler(player).Timer.TurnOn();
        rig.Engine.RunFor(1f);
        // The total is a sum of whole frame times, so it may miss one second by a small margin.
        Assert.InRange(rig.Handler(player).Timer.GetTotalTime(), 0.95f, 1.05f);
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 83.456 s is 1 minute, 23 seconds and 45.6 hundredths,
    /// written as 45. Seconds and hundredths are padded to two digits, minutes are not.
    /// </summary>
    [Theory]
    [InlineData(83.456f, "1:23:45")]
    [InlineData(5.5f, "0:05:50")]
    [InlineData(0f, "0:00:00")]
    [InlineData(600.25f, "10:00:25")]
    public void FormatTime_writes_minutes_seconds_and_hundredths(float seconds, string expected)
    {
        Assert.Equal(expected, RaceTime.Format(seconds));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>A long loop whose first side runs straight down x = 0 from z = 100 to z = −100, through the rig's walls.</summary>
    private static CourseGeometry StraightSided() =>
        new([[0, 300, 40], [0, 100, 40], [0, -100, 40], [0, -300, 40], [-200, -300, 40], [-200, 300, 40]]);

    [Fact]
    public void Boats_between_the_same_walls_are_ordered_by_how_far_along_the_course_they_are()
    {
        using var rig = new LapsRig(lapsCheck: 2);
        rig.Roads.course = StraightSided();
        var player = rig.AddPlayer(-4);
        var bolt = rig.AddBoat("Bolt", Tags.AI, new Vector3(4, 0, LapsRig.BeforeStart));
        rig.Begin();
        rig.Mover(player).MoveTo(new Vector3(-4, 0, -15));
        rig.Mover(bolt).MoveTo(new Vector3(4, 0, -5));
        rig.RunUntilIdle();
        // With the same last wall for both, only the distance along the course can separate them:
        // z = −15 is ahead of −5.
        Assert.Equal((1, 1), (rig.Handler(player).lastPointIndex, rig.Handler(bolt).lastPointIndex));
        Assert.Same(rig.Handler(player), rig.Roads.cars[0]);
        Assert.Equal("1st", rig.PlayerPlace.text);

        // Bolt overtakes without reaching the next wall: the places follow at once.
        rig.Mover(bolt).MoveTo(new Vector3(4, 0, -18));
        rig.RunUntilIdle();
        Assert.Equal(1, rig.Handler(bolt).lastPointIndex);
        Assert.Same(rig.Handler(bolt), rig.Roads.cars[0]);
        Assert.Equal("2nd", rig.PlayerPlace.text);
        // The course side is straight along z, so the gap in progress is the gap in z, 18 − 15 =
        // 3, whatever the boats' sideways offsets.
        Assert.InRange(rig.Handler(bolt).progress - rig.Handler(player).progress, 2.5f, 3.5f);
    }

    [Fact]
    public void The_lap_label_shows_the_races_lap_count_before_the_start_line()
    {
        using var rig = new LapsRig(lapsCheck: 2);
        rig.LapText.text = "0/1"; // what the interface is built with
        rig.AddPlayer();
        rig.Begin();
        // A lapsCheck of 2 means a three-lap race. The label began as 0/1, so reading 0/3 proves
        // that it was rewritten before any wall was crossed.
        Assert.Equal("0/3", rig.LapText.text);
    }
}
