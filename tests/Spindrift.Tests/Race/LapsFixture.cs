using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>Moves its object through a queue of points at a fixed speed each physics step; a point
/// marked as a jump is reached at once (no sweep, so no wall in between sees it).</summary>
internal sealed class ScriptedMover : Behaviour
{
    public float speed = 40f;
    private readonly Queue<(Vector3 target, bool jump)> _route = new();

    public bool Idle => _route.Count == 0;

    public ScriptedMover MoveTo(Vector3 p) { _route.Enqueue((p, false)); return this; }
    public ScriptedMover JumpTo(Vector3 p) { _route.Enqueue((p, true)); return this; }

    public override void FixedUpdate()
    {
        if (_route.Count == 0) return;
        var (target, jump) = _route.Peek();
        var pos = transform.position;
        if (jump) { transform.position = target; _route.Dequeue(); return; }
        float step = speed * Time.fixedDeltaTime;
        var delta = target - pos;
        if (delta.Length() <= step) { transform.position = target; _route.Dequeue(); }
        else transform.position = pos + Vector3.Normalize(delta) * step;
    }
}

/// <summary>Laps a straight course forever: from <see cref="start"/> to <see cref="end"/>, then a jump back.</summary>
internal sealed class LapDriver : Behaviour
{
    public Vector3 start, end;
    public float speed = 40f;

    public override void FixedUpdate()
    {
        var pos = transform.position;
        var delta = end - pos;
        float step = speed * Time.fixedDeltaTime;
        if (delta.Length() <= step) transform.position = start + (pos + Vector3.Normalize(delta) * step - end);
        else transform.position = pos + Vector3.Normalize(delta) * step;
    }
}

/// <summary>
/// A small race scene: checkpoints on a straight course running towards −Z (walls at z = 0, −20,
/// −40, −60; wall 1 carries the lap line), a tracker, a lap counter with five results rows, place
/// labels and boats made of a kinematic body, a box collider and a tracker.
/// </summary>
internal sealed class LapsRig : IDisposable
{
    public const string PlayerName = "Ace";
    public static readonly float[] WallZ = [0f, -20f, -40f, -60f];
    public const float BeforeStart = 10f;
    public const float PastEnd = -70f;

    public readonly Engine Engine;
    public RoadPositionSystem Roads = null!;
    public LapCounter Laps = null!;
    public Text LapText = null!, Banner = null!, PlayerPlace = null!;
    public Text[] Times = [], Places = [], Names = [], PositionName = [], Knockoutname = [];
    public Sprite[] Sprites = [];
    public AudioClip LastLapSound = null!;
    public GamePlay? Game;
    /// <summary>The rules of the rig's mode; <see cref="KnockOut"/> when it is a KnockOut race.</summary>
    public RaceRules Rules = null!;
    public KnockOutRules KnockOut => (KnockOutRules)Rules;
    public Text? Clock;
    public WrongWay? WrongWay;
    public readonly List<GameObject> Boats = new();

    public LapsRig(int lapsCheck = 2, int mode = 0, int rows = 5, int sprites = 5, bool withGamePlay = false,
        Vector3[]? checkpoints = null)
    {
        CrossSceneState.ResetAll();
        Engine = TestEngine.Create(TestEngine.TempDir());
        Engine.MakeCurrent();
        Menu.LapsCheck = lapsCheck;
        Menu.counterMode = mode;
        Prefs.SetString(PrefKeys.Name, PlayerName);

        var ui = new GameObject("RaceUi");
        Text Label(string n) { var go = new GameObject(n); go.transform.SetParent(ui.transform, false); return go.AddComponent<Text>(); }
        Text[] Labels(string n, int count) { var a = new Text[count]; for (int i = 0; i < count; i++) a[i] = Label(n + i); return a; }

        LapText = Label("Laptext");
        Banner = Label("CrossLine");
        PlayerPlace = Label("PlayerPlace");
        Times = Labels("Time", rows);
        Places = Labels("Place", rows);
        Names = Labels("Name", rows);
        PositionName = Labels("PositionName", 5);
        Knockoutname = Labels("Knockout", 5);
        Sprites = new Sprite[sprites];
        for (int i = 0; i < sprites; i++) Sprites[i] = new Sprite(new Texture2D(2, 2), "place" + (i + 1));
        LastLapSound = AudioClip.Create("lastlap", new float[2205], 22050);

        if (withGamePlay)
        {
            Clock = Label("Clock");
            Game = new GameObject("GamePlay").AddComponent<GamePlay>();
            Game.Timer = Clock;
        }

        var lapObj = new GameObject("LapCounter");
        Laps = lapObj.AddComponent<LapCounter>(l =>
        {
            l.LapLabel = LapText;
            l.CrossLine = Banner;
            l.LastLapSound = LastLapSound;
            l.FinishPositionTime = Times;
            l.FinishPositionText = Places;
            l.FinishPlayerNameText = Names;
        });

        var points = checkpoints ?? [new(0, 0, WallZ[0]), new(0, 0, WallZ[1]), new(0, 0, WallZ[2]), new(0, 0, WallZ[3])];
        var cps = new GameObject?[points.Length];
        for (int i = 0; i < points.Length; i++) cps[i] = new GameObject("checkpoint" + (i + 1), points[i]);
        var startDir = new GameObject("startDir", points[0] + new Vector3(0, 0, 20));
        var finishDir = new GameObject("finishDir", points[^1] - new Vector3(0, 0, 20));

        Roads = new GameObject("RoadPositionSystem").AddComponent<RoadPositionSystem>(r =>
        {
            r.ValueOfRoadWallAtY = 0f;
            r.checkPoints = cps;
            r.directionForTheStartCheckPoint = startDir.transform;
            r.directionForTheFinishCheckPoint = finishDir.transform;
            r.colliderPrefab = WallTemplate;
            r.isLap = true;
            r.positionLabels = Sprites;
            r.PositionName = PositionName;
            r.PlayerCarPositionOnScreen = PlayerPlace;
            r.lapCounter = Laps;
        });
        Rules = RulesFixture.Add(new GameObject("Rules"), mode, Laps, knockOutLabels: Knockoutname);
        Roads.rules = Rules;
        Laps.rules = Rules;
        if (Game != null) Game.rules = Rules;
        Laps.roadPositionSystem = Roads;
        Laps.gamePlay = Game;
        if (Game != null) Game.lapCounter = Laps;
    }

    /// <summary>A wall spanning a 30-unit channel, one unit thick.</summary>
    public static readonly Template WallTemplate = new("RoadWall", go =>
    {
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(30f, 6f, 1f); });
        go.AddComponent<RoadWall>();
    });

    /// <summary>A boat at <paramref name="position"/>; the player's when tagged "Player".</summary>
    public GameObject AddBoat(string name, string tag, Vector3 position, bool marker = true, bool controller = false, bool wrongWay = false)
    {
        var boat = new GameObject(name, position) { tag = tag };
        boat.AddComponent<Rigidbody>(rb => { rb.isKinematic = true; rb.useGravity = false; });
        boat.AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 1f, 2f));
        if (controller) boat.AddComponent<Spindrift.Vehicles.BoatController>();
        boat.AddComponent<CarHandler>();
        if (wrongWay) WrongWay = boat.AddComponent<WrongWay>();
        if (marker)
        {
            var m = new GameObject(name + " marker");
            m.transform.SetParent(boat.transform, false);
            m.AddComponent<BillboardSprite>();
            m.AddComponent<PositionLabelController>();
        }
        Boats.Add(boat);
        return boat;
    }

    public GameObject AddPlayer(float x = 0f, bool controller = false) =>
        AddBoat(PlayerName, "Player", new Vector3(x, 0, BeforeStart), controller: controller, wrongWay: true);

    /// <summary>Hands the racers to the tracker (as the spawner does) and runs the first frame.</summary>
    public void Begin()
    {
        Roads.cars = Engine.FindObjectsOfType<CarHandler>(true);
        Engine.RunFrames(1);
    }

    /// <summary>The rig's boat of that name.</summary>
    public GameObject Boat(string name) => Boats.First(b => b.name == name);

    public CarHandler Handler(GameObject boat) => boat.GetComponent<CarHandler>()!;

    public ScriptedMover Mover(GameObject boat) => boat.GetComponent<ScriptedMover>() ?? boat.AddComponent<ScriptedMover>();

    /// <summary>Runs frames until every scripted mover has finished its route.</summary>
    public void RunUntilIdle(float maxSeconds = 20f)
    {
        double end = Engine.Clock.GameTime + maxSeconds;
        while (Engine.Clock.GameTime < end)
        {
            bool idle = true;
            foreach (var b in Boats) if (b.GetComponent<ScriptedMover>() is { Idle: false }) idle = false;
            if (idle) break;
            Engine.RunFrames(1);
        }
        Engine.RunFrames(2);
    }

    /// <summary>From before the lap line through every wall to past the last one.</summary>
    public void DriveLap(GameObject boat, float x = 0f)
    {
        Mover(boat).JumpTo(new Vector3(x, 0, BeforeStart)).MoveTo(new Vector3(x, 0, PastEnd));
        RunUntilIdle();
    }

    /// <summary>Through the lap line only, to just past it.</summary>
    public void CrossLapLine(GameObject boat, float x = 0f)
    {
        Mover(boat).JumpTo(new Vector3(x, 0, BeforeStart)).MoveTo(new Vector3(x, 0, -5f));
        RunUntilIdle();
    }

    /// <summary>From just past the lap line through the other walls to past the last one.</summary>
    public void FinishLap(GameObject boat, float x = 0f)
    {
        Mover(boat).MoveTo(new Vector3(x, 0, PastEnd));
        RunUntilIdle();
    }

    public int LogCount(string line)
    {
        int n = 0;
        foreach (var l in Engine.Log.Lines) if (l.Contains(line, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        Engine.Dispose();
        CrossSceneState.ResetAll();
        FinishLine.LapsCounter = 0;
    }
}
