/*
 * Checks that the static cross-scene values belong to the current engine, and that which engine is
 * current is a matter for each thread. The values are set under one engine, then read under a
 * second on another thread and a third on this one. Both must see the starting values, and the
 * first engine must get its own back once it is made current.
 */
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.State;

public class EngineOwnedStateTests
{
    [Fact]
    public void EachEngineOwnsItsCrossSceneValues_AndTheCurrentEngineIsPerThread()
    {
        using var a = TestEngine.Create();
        Menu.counterMode = GameMode.PoliceChase;
        GamePlay.RaceFinished = true;
        FinishLine.LapsCounter = 3;
        VehicleSettings.SteerByTilt = true;

        // Each of these starts at a value the checks below reject, so a thread body that never ran
        // could not pass.
        Engine? seenOnOtherThread = a;
        int modeThere = -1, lapsThere = -1;
        bool finishedThere = true, tiltThere = true;
        var other = new Thread(() =>
        {
            seenOnOtherThread = Engine.Current;
            using var b = TestEngine.Create();
            modeThere = Menu.counterMode;
            finishedThere = GamePlay.RaceFinished;
            lapsThere = FinishLine.LapsCounter;
            tiltThere = VehicleSettings.SteerByTilt;
            // Written under the other thread's engine; the first engine must still read
            // PoliceChase afterwards.
            Menu.counterMode = GameMode.KnockOut;
        });
        other.Start();
        other.Join();

        Assert.Null(seenOnOtherThread);
        Assert.Equal((0, false, 0, false), (modeThere, finishedThere, lapsThere, tiltThere));
        Assert.Same(a, Engine.Current);
        Assert.Equal(GameMode.PoliceChase, Menu.counterMode);

        // A second engine on this thread starts fresh; making the first current again brings its values back.
        using (var c = TestEngine.Create())
        {
            Assert.Equal(GameMode.Circuit, Menu.counterMode);
            Assert.False(VehicleSettings.SteerByTilt);
        }
        // Creating the engine above made it the current one on this thread, so the first has to be
        // made current again before its values can be read.
        a.MakeCurrent();
        Assert.Equal(GameMode.PoliceChase, Menu.counterMode);
        Assert.True(VehicleSettings.SteerByTilt);

        CrossSceneState.ResetAll();
        Assert.Equal((0, false, 0), (Menu.counterMode, GamePlay.RaceFinished, FinishLine.LapsCounter));
    }
}
