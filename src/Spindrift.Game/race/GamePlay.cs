using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>The race controller of a race scene. (Outline: fields only; the race logic comes next.)</summary>
public partial class GamePlay : Behaviour, IControlsLayoutListener
{
    public float timer;
    public float minutes;
    public float seconds;
    public Text? Timer;
    public GameObject[] RaceFinishedOff = [];
    public GameObject[] RaceFinishedOn = [];
    public GameObject[] RaceStart = [];
    public GameObject? pauseScreen;
    public Text[] RaceFinishedNameGet = [];
    public bool pausecheck;
    public BoatController[] Racers = [];
    public AudioClip? buttonsound;
    public int flag;
    public int rewardCoins;
    public int flagcleared;
    public GameObject? coinscountingsound;
    public GameObject? loadingScreen;
    public GameObject? steering;
    public GameObject? HandBrakePos;
    public GameObject? HandBrakePosSteering;
    public GameObject? brakeObj;

    public void pause() { }
    public void Resume() { }
    public void restart() { }
    public void Menubutton() { }
    public void continuegame() { }
    public void RewardVideo() { }
    public void ControllerPosSetting() { }
    public void ControllerPosSettingSteering() { }
}
