using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The player's boat driving itself (the command line's --autopilot, the simulated races): hands
/// the player's boat to a careful AI driver as soon as the boat exists, and takes it back when the
/// player's last lap is in, so the lap counter ends the race as it does for a person (it gives the
/// boat its own driver at the finish). Runs at the end of every frame while the engine has it.
/// </summary>
public sealed class Autopilot : IFrameService
{
    /// <summary>Layers the driver's obstacle rays see as hazards.</summary>
    public int hazardMask;
    /// <summary>Layers where the driver waits (a level crossing with its train).</summary>
    public int waitMask;
    /// <summary>Kinds of course volume the driver steers round; it takes everything else (the jumps) head on.</summary>
    public string[] avoidKinds = [];
    /// <summary>The most throttle the driver gives (1: full); below it, a timid driver.</summary>
    public float throttleLimit = 1f;

    private GameObject? _boat;
    private AIDriver? _driver;

    public void EndFrame(Engine engine)
    {
        if (_boat == null || _boat.IsDestroyed)
        {
            _driver = null;
            var boat = engine.FindByTag(Tags.Player);
            if (boat == null) return;
            _boat = boat;
            if (boat.GetComponent<AIDriver>() == null)
            {
                // A careful driver: it sees the hazards and steers round them, as the opponents do.
                _driver = AIDriver.AddTo(boat, engine.FindObjectOfType<WaypointCircuit>(), 10f, hazardMask);
                _driver.skill = 1f;
                _driver.throttleLimit = throttleLimit;
                _driver.waitMask = waitMask;
                var hazards = new List<Vector3>();
                foreach (var v in engine.FindObjectsOfType<CourseVolume>(true))
                    if (Array.IndexOf(avoidKinds, v.kind) >= 0)
                        hazards.Add(new Vector3(v.transform.position.X, v.transform.position.Z, v.radius));
                _driver.avoidCircles = hazards.ToArray();
            }
            return;
        }
        if (_driver != null && FinishLine.LapsCounter >= Menu.LapsCheck + 1)
        {
            engine.Destroy(_driver);
            _driver = null;
        }
    }

    public void SceneLoaded(Engine engine) { _boat = null; _driver = null; }
}
