using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// Lets a player whose boat has stopped (knocked out) watch the boats still racing: a button that
/// shows while the player's boat is stopped, and the V key or the gamepad's Y, each pointing the
/// camera at a boat still driving. Spectating puts the results panel aside and shows the race with
/// its standings; the panel comes back when the race is decided, on the button again, or on Esc / B.
/// </summary>
public sealed class SpectateControl : Behaviour
{
    public const string SpectateText = "SPECTATE (V)";
    public const string ResultsText = "RESULTS (Esc)";

    public VehicleSelected? spawner;
    /// <summary>The spectate button; shown only while the player's boat is stopped.</summary>
    public GameObject? button;
    public KeyCode key = KeyCode.V;
    public GamePlay? gamePlay;
    /// <summary>The race interface with its standings, shown while spectating (set by the scene).</summary>
    public GameObject? raceInterface;
    /// <summary>The driving controls inside the race interface, kept hidden while spectating (set by the scene).</summary>
    public GameObject? drivingControls;
    public GamepadButton padButton = GamepadButton.Y;

    private BoatController? _own;
    private Action? _press;
    private Text? _buttonText;
    private bool _controlsWereShown;

    /// <summary>The results are put aside and the camera follows the race.</summary>
    public bool Spectating { get; private set; }

    public override void Start()
    {
        _press = Press;
        button?.GetComponent<Button>()?.onClick.AddListener(_press);
        _buttonText = button?.GetComponentInChildren<Text>(true);
        if (button != null) button.SetActive(false);
    }

    public override void Update()
    {
        bool stopped = PlayerStopped();
        if (button != null && button.activeSelf != stopped) button.SetActive(stopped);
        if (Spectating)
        {
            var rules = gamePlay?.rules;
            if (!stopped || (rules != null && rules.FieldFinished) || PlayerActions.Of(Engine.Require()).Pressed(GameAction.MenuBack))
            {
                StopSpectating();
                return;
            }
        }
        if (stopped && (Input.GetKeyDown(key) || Input.GetButtonDown(padButton))) Watch();
    }

    /// <summary>The button: starts spectating (the camera on a boat still driving), or brings the results back.</summary>
    public void Press()
    {
        if (Spectating) StopSpectating();
        else Watch();
    }

    /// <summary>Points the camera at a boat still driving (nothing while the player's own boat drives) and,
    /// the first time, puts the results aside for the race and its standings.</summary>
    public void Watch()
    {
        spawner?.Spectate();
        if (Spectating || !PlayerStopped()) return;
        if (gamePlay?.rules is { FieldFinished: true }) return;
        Spectating = true;
        if (gamePlay != null)
        {
            gamePlay.spectating = true;
            SetAll(gamePlay.RaceFinishedOn, false);
        }
        if (drivingControls != null) { _controlsWereShown = drivingControls.activeSelf; drivingControls.SetActive(false); }
        raceInterface?.SetActive(true);
        if (_buttonText != null) _buttonText.text = ResultsText;
    }

    /// <summary>Brings the results panel back over the race.</summary>
    public void StopSpectating()
    {
        if (!Spectating) return;
        Spectating = false;
        raceInterface?.SetActive(false);
        if (drivingControls != null) drivingControls.SetActive(_controlsWereShown);
        if (gamePlay != null)
        {
            gamePlay.spectating = false;
            gamePlay.ShowResultsScreen();
        }
        if (_buttonText != null) _buttonText.text = SpectateText;
    }

    private bool PlayerStopped()
    {
        var boat = spawner?.Player;
        if (boat == null || boat.IsDestroyed) return false;
        if (_own == null || _own.IsDestroyed) _own = boat.GetComponent<BoatController>();
        return _own != null && !_own.enabled && GamePlay.countStart > GamePlay.CountdownSeconds;
    }

    private static void SetAll(GameObject[] objects, bool shown)
    {
        for (int i = 0; i < objects.Length; i++)
            if (objects[i] != null && !objects[i].IsDestroyed) objects[i].SetActive(shown);
    }
}
