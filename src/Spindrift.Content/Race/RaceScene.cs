using System.Globalization;
using Spindrift.Content.Boats;
using Spindrift.Content.Tracks;
using Spindrift.Vehicles;

namespace Spindrift.Content.Race;

/// <summary>What differs between race scenes: the course, the racers, the clock and the prize.</summary>
public sealed record RaceSetup
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    /// <summary>The scene's own mode (<see cref="GameMode"/>): which mode's furniture the scene carries.</summary>
    public required int Mode { get; init; }
    public required string CourseId { get; init; }
    public required string Title { get; init; }
    /// <summary>Opponent boats besides the player's.</summary>
    public int Opponents { get; init; } = 4;
    /// <summary>Starting value of the race clock (the time limit in a Time Interval race).</summary>
    public float StartTimer { get; init; }
    /// <summary>KnockOut base prize.</summary>
    public int RewardCoins { get; init; }
    /// <summary>An aircraft circles overhead (the object named "plane").</summary>
    public bool Plane { get; init; }
    /// <summary>Opponent skill from the slowest to the fastest.</summary>
    public float SkillMin { get; init; } = 0.35f;
    public float SkillMax { get; init; } = 0.8f;

    /// <summary>Knockout tournament 1–4 of the scene, or 0.</summary>
    public int Tournament => SceneIndex.TournamentOf(Index);
}

/// <summary>Builds a race scene: a course, the race furniture every mode needs, then the furniture of the scene's mode.</summary>
public static class RaceScene
{
    public static RaceBuilt Build(RaceSetup setup)
    {
        var layout = LoadCourse(setup);
        bool night = layout.Data.Theme.Night;
        int racers = setup.Opponents + 1;

        var manager = new GameObject("GameManager");
        var gp = manager.AddComponent<GamePlay>(g => g.ButtonSound = Sounds.Click);
        manager.AddComponent<AudioSource>();
        manager.AddComponent<PauseBinding>(p => p.gamePlay = gp);
        var (hud, controls) = Interface(setup, manager, gp, racers);
        var chase = MainCamera(layout);

        var rps = Positions(manager, layout, hud, racers);
        var lapCounter = Laps(manager, gp, rps, chase, hud);
        var records = RaceRecords.Build(setup, manager, hud, rps, racers);
        ReplayRecording.Build(setup, manager, hud, gp, lapCounter, rps, records.Recorder);
        Minimap(layout, hud);
        rps.lapCounter = lapCounter;
        gp.lapCounter = lapCounter;
        manager.AddComponent<MinimapMarkers>(m => { m.playerColour = RaceHud.Gold; m.roadPositionSystem = rps; });
        hud.Overlay.AddComponent<SpeedReadout>(s => s.label = hud.Speed);
        hud.Overlay.AddComponent<StandingsHighlight>(s => { s.names = hud.PositionNames; s.rows = hud.PositionRows; });

        var opponents = Opponents(setup, manager, layout, rps, night);
        Scenes.ReportLoadProgress(0.9f);
        var spawn = PlayerStart(setup, manager, layout, gp, hud, chase, rps, night);

        var race = new RaceBuilt(setup, layout, gp, hud, controls, chase, opponents, spawn, rps) { LapCounter = lapCounter, Records = records };
        TrackFurniture.Build(race);
        ModeFurniture.Build(race);
        return race;
    }

    /// <summary>The course and its scenery, with the loading bar moving through the first 60 %.</summary>
    private static CourseLayout LoadCourse(RaceSetup setup)
    {
        Music.Prepare(static () => Music.Race);
        var course = CourseLibrary.Get(setup.CourseId);
        Scenes.ReportLoadProgress(0.05f);
        CourseLayout layout;
        using (Scenes.LoadProgressWithin(0.05f, 0.35f)) layout = CourseBuilder.Build(course, setup.Opponents + 1);
        using (Scenes.LoadProgressWithin(0.35f, 0.6f)) CourseScenery.Build(layout);
        return layout;
    }

    /// <summary>The race interface and the on-screen controls, wired to the race's game play and its results count-up.</summary>
    private static (RaceHud Hud, OnScreenControls Controls) Interface(RaceSetup setup, GameObject manager, GamePlay gp, int racers)
    {
        var hud = RaceHud.Build(racers, racers, setup.Title, new RaceButtons
        {
            Pause = gp.Pause, Resume = gp.Resume, Restart = gp.Restart, Menu = gp.BackToMenu,
            Continue = gp.ContinueGame, RewardVideo = gp.RewardVideo,
        });
        var controls = OnScreenControls.Build(hud.ControlsRoot.transform, Sprites.SteeringWheel, Sprites.ArrowLeft, Sprites.ArrowRight,
            Sprites.GasPedal, Sprites.BrakePedal);
        controls.layoutListener = gp;
        Scenes.ReportLoadProgress(0.7f);

        // The results count-up lives on the always-active manager so its timed counts run while the results show.
        gp.scoreCounting = manager.AddComponent<ScoreCounting>(c => { c.speed = 2f; c.TotalCoins = hud.TotalCoins; c.gamePlay = gp; });
        new GameObject("AdsCallerManager").AddComponent<AdsCallerManager>();

        // The coin count-up sound.
        var counting = new GameObject("ScoreCountingSound") { tag = Tags.ScoreCounting };
        counting.AddComponent<AudioSource>(a => { a.clip = Sounds.CoinTick; a.loop = true; a.playOnAwake = true; });

        gp.Timer = hud.Clock;
        gp.RaceFinishedOff = [hud.Overlay];
        gp.RaceFinishedOn = [hud.Results];
        gp.RaceStart = hud.Countdown;
        gp.pauseScreen = hud.PausePanel;
        gp.FinishRowNames = hud.RowNames;
        gp.loadingScreen = hud.Loading;
        gp.steering = controls.steeringWheel;
        gp.HandBrakePos = hud.HandBrakePos;
        gp.HandBrakePosSteering = hud.HandBrakePosSteering;
        gp.brakeObj = controls.brakeButton;
        return (hud, controls);
    }

    private static ChaseCamera MainCamera(CourseLayout layout)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.farClipPlane = 1100f; c.nearClipPlane = 0.3f; });
        camGo.AddComponent<MotionBlur>(m => m.enabled = false);
        camGo.AddComponent<AudioListener>();
        return camGo.AddComponent<ChaseCamera>(c => c.groundHeight = layout.Terrain.Height);
    }

    /// <summary>Position tracking: walls across the course at every checkpoint, the finish line on the first.</summary>
    private static RoadPositionSystem Positions(GameObject manager, CourseLayout layout, RaceHud hud, int racers)
    {
        var checkpoints = new GameObject[layout.Checkpoints.Length];
        for (int i = 0; i < checkpoints.Length; i++) checkpoints[i] = layout.Checkpoints[i].gameObject;
        var places = new Sprite?[Math.Max(racers, 5)];
        for (int i = 0; i < places.Length; i++) places[i] = Sprites.PlaceBadge(i + 1);
        return manager.AddComponent<RoadPositionSystem>(r =>
        {
            r.ValueOfRoadWallAtY = 1f;
            r.directionForTheStartCheckPoint = layout.StartDirection;
            r.checkPoints = checkpoints;
            r.directionForTheFinishCheckPoint = layout.FinishDirection;
            r.colliderPrefab = WallTemplate(layout);
            r.isLap = true;
            r.positionLabels = places;
            r.PositionName = hud.PositionNames;
            r.PlayerCarPositionOnScreen = hud.Place;
            r.course = layout.Terrain.Geometry;
        });
    }

    private static LapCounter Laps(GameObject manager, GamePlay gp, RoadPositionSystem rps, ChaseCamera chase, RaceHud hud)
        => manager.AddComponent<LapCounter>(l =>
        {
            l.gamePlay = gp;
            l.roadPositionSystem = rps;
            l.chaseCamera = chase;
            l.LapLabel = hud.Laps;
            l.FinishPositionTime = hud.RowTimes;
            l.FinishPositionText = hud.RowPlaces;
            l.FinishPlayerNameText = hud.RowNames;
            l.CrossLine = hud.Banner;
            l.LastLapSound = Sounds.Horn;
        });

    private static void Minimap(CourseLayout layout, RaceHud hud)
    {
        var map = hud.MinimapSlot.gameObject.AddComponent<MiniMap>(m =>
        {
            m.wholeCourse = true;
            m.resolution = 196;
            m.markerSize = 13f;
            m.backgroundColor = new Color(0.04f, 0.1f, 0.18f, 1f);
        });
        map.SetCourse(Outline(layout.Terrain.Geometry), 7f, 256);
    }

    /// <summary>
    /// Opponents fill the grid from the front, the slowest last; the player starts at the back. They
    /// steer round the course's hazards and, by their obstacle rays, round other boats. The difficulty
    /// sets how fast the opponents' boats are and how they drive; payments never change with it.
    /// </summary>
    private static GameObject[] Opponents(RaceSetup setup, GameObject manager, CourseLayout layout, RoadPositionSystem rps, bool night)
    {
        var hazards = AvoidCircles(layout);
        var difficulty = AIDifficulty.Of(GameSettings.Current.Difficulty);
        manager.AddComponent<RaceDifficulty>(d => d.tuning = difficulty);
        var opponents = new GameObject[setup.Opponents];
        for (int i = 0; i < setup.Opponents; i++)
        {
            float skill = setup.Opponents == 1 ? setup.SkillMax
                : setup.SkillMax - (setup.SkillMax - setup.SkillMin) * i / (setup.Opponents - 1);
            var slot = layout.Grid[i];
            opponents[i] = Objects.Instantiate(BoatTemplates.Opponent(i, skill, b =>
            {
                var driver = b.GetComponent<AIDriver>()!;
                driver.tuning = difficulty;
                b.GetComponent<BoatController>()!.topSpeed *= difficulty.TopSpeed;
                driver.waypoints = layout.Waypoints;
                driver.obstacleMask = 1 << BoatTemplates.BoatLayer;
                driver.avoidCircles = hazards;
                DressRacer(b, rps, night);
                TrackRules.DressOpponent(b);
            }), slot.Position, slot.Rotation);
        }
        return opponents;
    }

    /// <summary>The player's start at the back of the grid: the boat chosen in the shop is created there, with its livery and the spectate control.</summary>
    private static GameObject PlayerStart(RaceSetup setup, GameObject manager, CourseLayout layout, GamePlay gp, RaceHud hud,
        ChaseCamera chase, RoadPositionSystem rps, bool night)
    {
        var start = layout.Grid[setup.Opponents];
        var spawn = new GameObject("PlayerStart");
        spawn.transform.SetPositionAndRotation(start.Position, start.Rotation);
        var shop = new Template?[BoatStyle.Shop.Count];
        for (int i = 0; i < shop.Length; i++)
        {
            var style = BoatStyle.Shop[i];
            shop[i] = BoatTemplates.ShopBoat(i, b =>
            {
                DressRacer(b, rps, night);
                TrackRules.DressPlayer(b, style);
                b.AddComponent<BoatRescue>(r => { r.respawn = b.GetComponent<WrongWay>(); r.course = layout.Terrain.Geometry; });
            });
        }
        var spawner = spawn.AddComponent<VehicleSelected>(v =>
        {
            v.vehicles = shop;
            v.WrongWayImage = hud.WrongWay;
            v.chaseCamera = chase;
            v.roadPositionSystem = rps;
        });
        GarageStage.AddLivery(spawn, spawner);
        manager.AddComponent<SpectateControl>(s =>
        {
            s.spawner = spawner; s.button = hud.SpectateButton; s.gamePlay = gp;
            s.raceInterface = hud.Overlay; s.drivingControls = hud.ControlsRoot;
        });
        return spawn;
    }

    /// <summary>The hazards a boat can steer round, as (x, z, radius). A train spans the channel on its
    /// bridge: it is waited for, not passed, so it is left out.</summary>
    private static Vector3[] AvoidCircles(CourseLayout layout)
    {
        var list = new List<Vector3>(layout.Hazards.Length);
        foreach (var h in layout.Hazards)
        {
            if (h.kind == HazardKinds.Train) continue;
            var p = h.transform.position;
            list.Add(new Vector3(p.X, p.Z, h.radius));
        }
        return list.ToArray();
    }

    /// <summary>What every racer carries for position tracking: its handler and its place marker.</summary>
    private static void DressRacer(GameObject boat, RoadPositionSystem positions, bool night)
    {
        boat.AddComponent<CarHandler>(h => h.roadPositionSystem = positions);
        if (night) BoatTemplates.AddNightLights(boat);
        var marker = boat.transform.Find("PlaceMarker");
        marker?.gameObject.AddComponent<PositionLabelController>(p => p.display = marker.gameObject.GetComponent<BillboardSprite>());
    }

    /// <summary>A checkpoint wall: a tall thin trigger spanning the channel where it is built (along its local X).</summary>
    private static Template WallTemplate(CourseLayout layout) => new("RoadWall", root =>
    {
        float hw = layout.HalfWidthNear(root.transform.position);
        root.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.6f * hw + 8f, 10f, 2f); });
        root.AddComponent<RoadWall>();
    });

    private static Vector2[] Outline(CourseGeometry g)
    {
        var pts = new Vector2[g.Count + 1];
        for (int i = 0; i < g.Count; i++) pts[i] = g.Points[i];
        pts[g.Count] = g.Points[0];
        return pts;
    }

    public static string Level(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The pieces of a built race scene, for the mode furniture and tests.</summary>
public sealed record RaceBuilt(RaceSetup Setup, CourseLayout Layout, GamePlay GamePlay, RaceHud Hud, OnScreenControls Controls,
    ChaseCamera Camera, GameObject[] Opponents, GameObject PlayerStart, RoadPositionSystem Positions)
{
    public LapCounter? LapCounter { get; init; }
    /// <summary>The lap recorder, the ghost and the results chart.</summary>
    public RaceRecords.Built? Records { get; init; }
    /// <summary>The rules of the race's mode (added by the mode's furniture).</summary>
    public RaceRules? Rules { get; set; }
    /// <summary>Time Interval: the time checkpoints ("Timer") of the course.</summary>
    public CourseVolume[] TimeCheckpoints { get; set; } = [];
    /// <summary>Police Chase: where the police boat starts.</summary>
    public CourseVolume[] PoliceSpawns { get; set; } = [];
}
