/*
 * Checks the time bonus checkpoints, the object that switches them back on and shows the player's
 * name, and the police spawn points. The checkpoint tests share Build and call OnTriggerEnter
 * directly. They pause the race after the first frame, so the timer moves by bonuses alone. The
 * other two tests make their own objects and take their rules from RulesFixture, because the
 * result depends on the game mode.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Track;

public class TimeCheckpointAndPoliceTests
{
    private sealed class Scene
    {
        public GamePlay Race = null!;
        public GameObject Indicator = null!;
        public TimerCheck[] Checks = [];
        public Collider Player = null!, Opponent = null!;
        /// <summary>
        /// One clip serves all the checkpoints, so its PlayCount is the total over them.
        /// </summary>
        public AudioClip Pickup = TrackFixture.Clip("pickup");
    }

    /// <summary>A race controller with a 30-second clock, two checkpoints sharing one indicator, and the two boats.</summary>
    private static Scene Build(int checkpoints = 2)
    {
        var s = new Scene();
        s.Race = new GameObject("GamePlay").AddComponent<GamePlay>(g => g.timer = 30f);
        s.Indicator = new GameObject("TimeImage");
        s.Checks = new TimerCheck[checkpoints];
        for (int i = 0; i < checkpoints; i++)
        {
            // Checkpoints lie 40 apart along z, with the boats at x = 50 and 80, outside the
            // 4-unit volumes, so a pickup happens only when a test calls the handler.
            var volume = TrackFixture.Volume(CourseVolumeKind.TimeCheckpoint, new Vector3(0, 0, -40 * i), name: "Timer" + i);
            volume.gameObject.AddComponent<AudioSource>();
            s.Checks[i] = volume.gameObject.AddComponent<TimerCheck>(t => { t.TimeImage = s.Indicator; t.soundPickup = s.Pickup; });
        }
        s.Player = TrackFixture.Boat("Ace", "Player", new Vector3(50, 0, 0)).GetComponent<Collider>()!;
        s.Opponent = TrackFixture.Boat("Marlin", "AI", new Vector3(80, 0, 0)).GetComponent<Collider>()!;
        return s;
    }

    /// <summary>
    /// Each pickup adds 10 s, so 30 becomes 50. The second pickup, 1 s after the first, must not
    /// extend the shared indicator: it is still on at 1.95 s after the first and off at 2.05 s.
    /// </summary>
    [Fact]
    public void TwoCheckpointsOneSecondApart_AddTwentySeconds_IndicatorOffTwoSecondsAfterTheFirst()
    {
        using var f = new TrackFixture(scene: 3);
        var s = Build();
        f.Frames(1);
        Assert.False(s.Indicator.activeSelf);
        s.Race.Paused = true; // hold the clock so only the bonuses move it

        s.Checks[0].OnTriggerEnter(s.Player);
        f.Seconds(1f);
        s.Checks[1].OnTriggerEnter(s.Player);

        Assert.Equal(50f, s.Race.timer, 3);
        Assert.Equal(2, s.Pickup.PlayCount);
        Assert.False(s.Checks[0].gameObject.activeSelf);
        f.Seconds(0.95f);
        Assert.True(s.Indicator.activeSelf);
        f.Seconds(0.1f);
        Assert.False(s.Indicator.activeSelf);
    }

    [Fact]
    public void Checkpoint_GivesItsTimeOnce_IgnoresOpponents_AndComesBackWhenSwitchedOn()
    {
        using var f = new TrackFixture(scene: 3);
        var s = Build(checkpoints: 1);
        // After the first frame its TimerObjects list holds the one checkpoint, which is what lets
        // ObjectsOn reactivate it later.
        var onOff = new GameObject("TimerObjects").AddComponent<TimerOnOffObject>();
        f.Frames(1);
        s.Race.Paused = true;
        Assert.Single(onOff.TimerObjects);

        s.Checks[0].OnTriggerEnter(s.Opponent);
        Assert.Equal(30f, s.Race.timer, 3);
        Assert.True(s.Checks[0].gameObject.activeSelf);

        s.Checks[0].OnTriggerEnter(s.Player);
        Assert.Equal(40f, s.Race.timer, 3);
        // An inactive volume gets no contacts: driving through again gives nothing.
        f.Seconds(0.1f);
        Assert.False(s.Checks[0].isActiveAndEnabled);

        // Switching the checkpoint on makes it good for another bonus: the timer goes from 40 to
        // 50.
        onOff.ObjectsOn();
        Assert.True(s.Checks[0].gameObject.activeSelf);
        s.Checks[0].OnTriggerEnter(s.Player);
        Assert.Equal(50f, s.Race.timer, 3);
    }

    /// <summary>
    /// Once the race is finished the player still uses up the checkpoint, but the clock stays at
    /// 30, with no indicator and no sound.
    /// </summary>
    [Fact]
    public void PickupAfterTheFinish_AddsNothing_ShowsNothing_ButTheCheckpointGoes()
    {
        using var f = new TrackFixture(scene: 3);
        var s = Build(checkpoints: 1);
        f.Frames(1);
        s.Race.Paused = true;
        GamePlay.RaceFinished = true;

        s.Checks[0].OnTriggerEnter(s.Player);

        Assert.Equal(30f, s.Race.timer, 3);
        Assert.False(s.Indicator.activeSelf);
        Assert.Equal(0, s.Pickup.PlayCount);
        Assert.False(s.Checks[0].gameObject.activeSelf);
    }

    [Theory]
    [InlineData(GameMode.TimeInterval, "Ace")]
    [InlineData(GameMode.Circuit, "")]
    public void TimerOnOffObject_ShowsTheNameOnlyInATimeIntervalRace(int mode, string shown)
    {
        using var f = new TrackFixture(scene: 32);
        var rules = Spindrift.Tests.Race.RulesFixture.Of(mode);
        // The same name is saved in both cases, and before the component exists, so only the mode
        // decides whether the label shows it.
        f.Engine.Prefs.SetString(PrefKeys.Name, "Ace");
        var label = new GameObject("Name").AddComponent<Text>();
        new GameObject("TimerObjects").AddComponent<TimerOnOffObject>(t => { t.PlayerNameShown = label; t.rules = rules; });
        f.Frames(1);
        Assert.Equal(shown, label.text);
    }

    /// <summary>
    /// Two spawners are placed in every case, so the expected count is either none or one from
    /// each.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Circuit, 0)]
    [InlineData(GameMode.KnockOut, 0)]
    [InlineData(GameMode.TimeInterval, 0)]
    [InlineData(GameMode.PoliceChase, 2)]
    public void PoliceSpawnPoints_LaunchOnePursuerEach_OnlyInAPoliceChase(int mode, int pursuers)
    {
        using var f = new TrackFixture(scene: 22);
        var rules = Spindrift.Tests.Race.RulesFixture.Of(mode);
        // The tag is set on the template's root so that the pursuers can be counted by it. The
        // template itself does not count, as the cases expecting 0 show.
        var police = new Template("Police", root => root.tag = "Police");
        var a = new GameObject("SpawnA", new Vector3(10, 0, 0)).AddComponent<PoliceSpawner>(p => { p.PoliceVehicle = police; p.rules = rules; });
        new GameObject("SpawnB", new Vector3(-10, 0, 0)).AddComponent<PoliceSpawner>(p => { p.PoliceVehicle = police; p.rules = rules; });
        // Running several frames also shows that a spawner does not launch again on each one.
        f.Frames(3);

        Assert.Equal(pursuers, GameObject.FindGameObjectsWithTag("Police").Length);
        if (pursuers > 0) Assert.Equal(new Vector3(10, 0, 0), a.Pursuer!.transform.position);
    }
}
