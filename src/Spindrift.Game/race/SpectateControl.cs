using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// Lets a player whose boat has stopped (knocked out) watch the boats still racing: a button that
/// shows while the player's boat is stopped, and the V key or the gamepad's Y, each pointing the
/// camera at a boat still driving.
/// </summary>
public sealed class SpectateControl : Behaviour
{
    public VehicleSelected? spawner;
    /// <summary>The spectate button; shown only while the player's boat is stopped.</summary>
    public GameObject? button;
    public KeyCode key = KeyCode.V;
    public GamepadButton padButton = GamepadButton.Y;

    private BoatController? _own;
    private Action? _press;

    public override void Start()
    {
        _press = Press;
        button?.GetComponent<Button>()?.onClick.AddListener(_press);
        if (button != null) button.SetActive(false);
    }

    public override void Update()
    {
        bool stopped = PlayerStopped();
        if (button != null && button.activeSelf != stopped) button.SetActive(stopped);
        if (stopped && (Input.GetKeyDown(key) || Input.GetButtonDown(padButton))) Press();
    }

    /// <summary>Points the camera at a boat still driving (nothing while the player's own boat drives).</summary>
    public void Press() => spawner?.Spectate();

    private bool PlayerStopped()
    {
        var boat = spawner?.Player;
        if (boat == null || boat.IsDestroyed) return false;
        if (_own == null || _own.IsDestroyed) _own = boat.GetComponent<BoatController>();
        return _own != null && !_own.enabled && GamePlay.countStart > GamePlay.CountdownSeconds;
    }
}
