/*
 * Drives boats over the lap line and past the checkpoint walls, then checks lap counting, the
 * banner, the results and the end of the race. CrossLapLine takes a boat over the line and
 * FinishLap takes it past the remaining walls, so a counted lap needs both in turn. Begin comes
 * after the boats are added and before any driving. The lap count, countdown and race-over flag
 * are static, in FinishLine and GamePlay, and some tests set them directly to reach a state
 * without driving there.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

public class LapsTests
{
    [Fact]
    public void Three_lap_race_counts_laps_warns_of_the_last_and_finishes()
    {
        // lapsCheck is one less than the number of laps: 2 gives the "/3" in the lap label.
        using var rig = new LapsRig(lapsCheck: 2);
        var player = rig.AddPlayer();
        rig.Begin();
        // Starts at -1 so that the first crossing, which only opens lap one, brings the count to
        // 0.
        Assert.Equal(-1, FinishLine.LapsCounter);
        Assert.False(rig.Banner.enabled);

        rig.CrossLapLine(player);
        Assert.Equal("0/3", rig.LapText.text);
        Assert.Equal(0, rig.Handler(player).currentLap);
        // The lap line counts as point 1; FinishLap then passes walls 2 to 4, and the next
        // crossing is accepted only from 4.
        Assert.Equal(1, rig.Handler(player).lastPointIndex);
        rig.FinishLap(player);
        Assert.Equal(4, rig.Handler(player).lastPointIndex);

        rig.CrossLapLine(player);
        Assert.Equal("1/3", rig.LapText.text);
        Assert.False(rig.Banner.enabled);
        rig.FinishLap(player);

        // Two laps are now complete, which equals lapsCheck, so the last lap begins and the banner
        // shows.
        rig.CrossLapLine(player);
        Assert.Equal("2/3", rig.LapText.text);
        Assert.True(rig.Banner.enabled);
        Assert.Equal("You are in last Lap", rig.Banner.text);
        Assert.Equal(1, rig.LastLapSound.PlayCount);
        Assert.False(GamePlay.RaceFinished);
        rig.FinishLap(player);

        rig.CrossLapLine(player);
        Assert.Equal("3/3", rig.LapText.text);
        Assert.True(GamePlay.RaceFinished);
        Assert.Equal(PlayerName, rig.Names[0].text);
        Assert.Equal("1st", rig.Places[0].text);
        // At the finish the player's boat carries an AIDriver with its own settings for the run
        // after the race.
        Assert.NotNull(player.GetComponent<AIDriver>());
        Assert.Equal(20f, player.GetComponent<AIDriver>()!.passRadius);
        Assert.Equal(0, player.GetComponent<AIDriver>()!.obstacleMask);
        // Still one: finishing does not play the last-lap sound again.
        Assert.Equal(1, rig.LastLapSound.PlayCount);
    }

    private const string PlayerName = LapsRig.PlayerName;

    [Fact]
    public void One_lap_race_shows_the_last_lap_banner_at_the_start()
    {
        // With lapsCheck 0 the opening crossing already starts the last lap, so the banner appears
        // at "0/1".
        using var rig = new LapsRig(lapsCheck: 0);
        var player = rig.AddPlayer();
        var ai = rig.AddBoat("Bolt", "AI", new Vector3(6, 0, LapsRig.BeforeStart));
        rig.Begin();

        rig.CrossLapLine(ai, 6);
        Assert.Equal("Opponent:-Bolt-is in last Lap", rig.Banner.text);
        rig.CrossLapLine(player);
        Assert.Equal("0/1", rig.LapText.text);
        Assert.Equal("You are in last Lap", rig.Banner.text);

        rig.FinishLap(ai, 6);
        rig.CrossLapLine(ai, 6);
        Assert.Equal("Bolt", rig.Names[0].text);
        Assert.Equal("1st", rig.Places[0].text);
        Assert.Equal("", rig.Names[1].text); // an opponent's finish forecasts nothing
        // An opponent's finish fills a row but leaves the race running for the player.
        Assert.False(GamePlay.RaceFinished);
    }

    [Fact]
    public void Skipped_checkpoint_logs_and_counts_nothing()
    {
        using var rig = new LapsRig(lapsCheck: 2);
        var player = rig.AddPlayer();
        rig.Begin();
        rig.CrossLapLine(player);
        Assert.Equal("0/3", rig.LapText.text);

        // Back before the line without passing walls 2 to 4, then over the line again.
        rig.CrossLapLine(player);
        // The last point is still 1, not 4, so the line refuses the crossing and both lap counts
        // stay at 0.
        Assert.Equal(1, rig.LogCount(FinishLine.MissedCheckPointMessage));
        Assert.Equal("0/3", rig.LapText.text);
        Assert.Equal(0, FinishLine.LapsCounter);
        Assert.Equal(0, rig.Handler(player).currentLap);
    }

    [Fact]
    public void Backing_out_of_a_wall_falls_back_so_the_wall_must_be_passed_again()
    {
        using var rig = new LapsRig(lapsCheck: 2);
        var player = rig.AddPlayer();
        rig.Begin();
        rig.CrossLapLine(player);
        // The course runs towards negative z: wall 2 is passed by -30, wall 3 between -30 and -45,
        // and wall 4 beyond -50.
        rig.Mover(player).MoveTo(new Vector3(0, 0, -30));
        rig.RunUntilIdle();
        Assert.Equal(2, rig.Handler(player).lastPointIndex);

        // Nose into wall 3, then reverse out the way it came.
        rig.Mover(player).MoveTo(new Vector3(0, 0, -40.5f)).MoveTo(new Vector3(0, 0, -30));
        rig.RunUntilIdle();
        Assert.Equal(2, rig.Handler(player).lastPointIndex);

        // Wall 4 does not count while wall 3 is still due, and the lap line then refuses the lap.
        rig.Mover(player).JumpTo(new Vector3(0, 0, -50)).MoveTo(new Vector3(0, 0, LapsRig.PastEnd));
        rig.RunUntilIdle();
        Assert.Equal(2, rig.Handler(player).lastPointIndex);
        // Refused because the last point is 2; the refusal leaves wall 3 as the one due.
        rig.CrossLapLine(player);
        Assert.Equal(1, rig.LogCount(FinishLine.MissedCheckPointMessage));
        Assert.Equal("0/3", rig.LapText.text);

        // Passing wall 3 properly moves on again.
        rig.Mover(player).JumpTo(new Vector3(0, 0, -30)).MoveTo(new Vector3(0, 0, -45));
        rig.RunUntilIdle();
        Assert.Equal(3, rig.Handler(player).lastPointIndex);
    }

    [Fact]
    public void Banner_hides_two_seconds_after_it_shows_and_a_later_banner_does_not_extend_it()
    {
        using var rig = new LapsRig();
        rig.AddPlayer();
        rig.Begin();

        rig.Laps.LastLapIn("Bolt");
        Assert.True(rig.Banner.enabled);
        Assert.Equal("Opponent:-Bolt-is in last Lap", rig.Banner.text);
        rig.Engine.RunFor(1f);
        rig.Laps.KnockOut("Comet");
        Assert.Equal("Opponent:-Comet-is Knockout", rig.Banner.text);
        // Now 1.9 s after the first banner and 0.9 s after the second. Had the second restarted
        // the wait, the banner would last until 3 s instead of going at 2 s.
        rig.Engine.RunFor(0.9f);
        Assert.True(rig.Banner.enabled);
        rig.Engine.RunFor(0.2f); // the first banner's two seconds are up
        Assert.False(rig.Banner.enabled);

        // A banner raised after the hide shows again as usual.
        rig.Laps.KnockoutPlayer();
        Assert.True(rig.Banner.enabled);
        Assert.Equal("You are Knockout", rig.Banner.text);
    }

    [Fact]
    public void A_stopped_player_ends_the_race_only_after_the_countdown()
    {
        using var rig = new LapsRig();
        var player = rig.AddPlayer(controller: true);
        rig.Begin();
        // A disabled controller is what marks the player as stopped. It is also disabled during
        // the countdown, so without the time condition a race would end before the release.
        player.GetComponent<BoatController>()!.enabled = false;
        // 3.9 and 4.1 sit on either side of the moment from which a stopped player ends the race.
        GamePlay.countStart = 3.9f;
        rig.Engine.RunFrames(2);
        Assert.False(GamePlay.RaceFinished);

        GamePlay.countStart = 4.1f;
        rig.Engine.RunFrames(1);
        Assert.True(GamePlay.RaceFinished);
    }

    [Fact]
    public void After_the_finish_the_view_timer_restarts_every_ten_seconds()
    {
        using var rig = new LapsRig(lapsCheck: 0);
        rig.AddPlayer();
        new GameObject("Camera").AddComponent<ChaseCamera>();
        rig.Begin();
        FinishLine.LapsCounter = 1; // the player's one lap is done
        rig.Engine.RunFor(9.9f);
        Assert.InRange(rig.Laps.timer, 9.8f, 10f);
        // 10.2 s in all: the timer has passed ten, restarted, and reads about 0.2.
        rig.Engine.RunFor(0.3f);
        Assert.InRange(rig.Laps.timer, 0f, 0.3f);
        Assert.True(GamePlay.RaceFinished);
    }
}
