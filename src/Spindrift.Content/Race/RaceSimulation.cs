using Spindrift.Content.Tracks;
using Spindrift.Vehicles;

namespace Spindrift.Content.Race;

/// <summary>The choices the menus would make before a race.</summary>
public sealed record RaceChoices
{
    /// <summary>The rules to race under (0 Circuit, 1 KnockOut, 2 Time Interval, 3 Police Chase); null: the scene's own.
    /// A mode the scene cannot run is refused (<see cref="RaceCatalogue.Refusal"/>).</summary>
    public int? Mode { get; init; }
    /// <summary>Laps to run; null: what the menus would give for the mode.</summary>
    public int? Laps { get; init; }
    public int Boat { get; init; }
    /// <summary>The player's name, stored as the menus would; null races under the stored name
    /// (<see cref="DefaultName"/> on a store that has none).</summary>
    public string? Name { get; init; }
    /// <summary>The most throttle the autopilot gives (1: full), for trying how a mode treats a slow driver.</summary>
    public float AutopilotThrottle { get; init; } = 1f;
    /// <summary>Difficulty to race at ("easy", "normal", "hard"), set for this run only; null keeps the setting.</summary>
    public string? Difficulty { get; init; }

    public const string DefaultName = "Player";
}

/// <summary>One racer's line of a simulated race; <paramref name="LapTimes"/> are the game seconds of its laps: the
/// first from the GO to its first full lap (a standing start, as the race clock runs), then between its
/// crossings of the finish line. <paramref name="Respawns"/>
/// counts its hazard respawns.</summary>
public sealed record RacerReport(string Name, string Tag, int Laps, bool Driving, IReadOnlyList<float> LapTimes, int Respawns = 0);

/// <summary>One results row as the results screen shows it.</summary>
public sealed record ResultRow(string Place, string Name, string Time);

/// <summary>What a simulated race ended with.</summary>
public sealed record RaceReport
{
    public int Scene { get; init; }
    public string SceneName { get; init; } = "";
    public int Mode { get; init; }
    public int Laps { get; init; }
    public bool Finished { get; init; }
    public bool Paid { get; init; }
    public float GameSeconds { get; init; }
    public int CoinsBefore { get; init; }
    public int CoinsAfter { get; init; }
    public string PlayerPlace { get; init; } = "";
    public IReadOnlyList<ResultRow> Rows { get; init; } = [];
    public IReadOnlyList<RacerReport> Racers { get; init; } = [];
    /// <summary>Seconds the time checkpoints added to the clock, and how many the player collected.</summary>
    public float TimeBonusSeconds { get; init; }
    public int TimeBonuses { get; init; }
    /// <summary>The race clock when the run ended (the time left in a Time Interval race).</summary>
    public float Clock { get; init; }
    /// <summary>Police Chase: how many pursuers were launched, and the closest any came to the player.</summary>
    public int Pursuers { get; init; }
    public float PursuerClosest { get; init; } = float.PositiveInfinity;
    /// <summary>Police Chase: whether a pursuer caught the player ("BUSTED") or the player finished first
    /// ("ESCAPED"), and the seconds from the GO to either.</summary>
    public bool Caught { get; init; }
    public bool Escaped { get; init; }
    public float SurvivedSeconds { get; init; }
    /// <summary>The difficulty the opponents raced at.</summary>
    public string Difficulty { get; init; } = AIDifficulty.Normal;
    /// <summary>How many times the player's boat was put back on the course by a rescue (asked for or automatic).</summary>
    public int Rescues { get; init; }
}

/// <summary>
/// Sets the cross-scene choices as the menus would, puts the player's boat on autopilot and runs a
/// race scene at a fixed frame time until the race is over.
/// </summary>
public static class RaceSimulation
{
    /// <summary>Writes the choices where the menus keep them, and has the scene raced under the chosen mode's
    /// rules (an <see cref="ArgumentException"/> with one line when it cannot be).</summary>
    public static (int Mode, int Laps) Apply(int sceneIndex, RaceChoices choices)
    {
        RaceModeChoice.Of(Engine.Require()).Choose(sceneIndex, choices.Mode);
        int mode = choices.Mode ?? RaceCatalogue.Find(sceneIndex)?.Mode ?? SceneIndex.ModeOf(sceneIndex);
        int laps = Math.Clamp(choices.Laps ?? SceneIndex.DefaultLaps(sceneIndex, mode), 1, 99);
        Menu.counterMode = mode;
        Menu.LapsCheck = laps - 1;
        VehicleSelection.counterVehicle = choices.Boat;
        if (SceneIndex.IsTournament(sceneIndex)) VehicleSelection.LevelToPlay = sceneIndex;
        if (choices.Difficulty != null) GameSettings.Current.Difficulty = AIDifficulty.Normalise(choices.Difficulty);
        if (choices.Name != null) Prefs.SetString(PrefKeys.Name, choices.Name);
        else if (!Prefs.HasKey(PrefKeys.Name)) Prefs.SetString(PrefKeys.Name, RaceChoices.DefaultName);
        return (mode, laps);
    }

    /// <summary>Loads the scene, drives the player's boat with an AI driver and runs until the race is over
    /// (results paid, or the Time Interval clock ran out) plus a short settle, or <paramref name="maxSeconds"/>.</summary>
    public static RaceReport Run(Engine engine, int sceneIndex, RaceChoices choices, float maxSeconds, float frameSeconds = 1f / 60f)
    {
        engine.MakeCurrent();
        var (mode, lapCount) = Apply(sceneIndex, choices);
        int coinsBefore = engine.Prefs.GetInt(PrefKeys.Coins);
        engine.LoadScene(sceneIndex);
        engine.Tick(0f);
        EnableAutopilot(engine, choices.AutopilotThrottle);

        double start = engine.Clock.GameTime;
        double settleUntil = double.MaxValue;
        var laps = new LapWatch(engine);
        var chase = new PursuitWatch();
        while (engine.Clock.GameTime - start < maxSeconds && engine.ActiveSceneIndex == sceneIndex && !engine.QuitRequested)
        {
            engine.Tick(frameSeconds);
            laps.Look(engine.Clock.GameTime);
            chase.Look(engine);
            if (settleUntil == double.MaxValue && RaceOver(engine)) settleUntil = engine.Clock.GameTime + 2.0;
            if (engine.Clock.GameTime >= settleUntil) break;
        }
        var police = engine.FindObjectOfType<PoliceChaseRules>(true);
        return Report(engine, sceneIndex, mode, lapCount, coinsBefore, (float)(engine.Clock.GameTime - start), laps) with
        {
            Pursuers = chase.Pursuers, PursuerClosest = chase.Closest,
            Caught = police?.caught ?? false, Escaped = police?.escaped ?? false, SurvivedSeconds = police?.survivedSeconds ?? 0f,
        };
    }

    /// <summary>Follows the pursuers' distance to the player's boat through a run.</summary>
    private sealed class PursuitWatch
    {
        private readonly List<PoliceSpawner> _spawns = new();
        private bool _looked;
        private GameObject? _player;
        public int Pursuers;
        public float Closest = float.PositiveInfinity;

        public void Look(Engine engine)
        {
            if (!_looked) { engine.FindObjectsOfType(_spawns, true); _looked = true; }
            if (_spawns.Count == 0) return;
            if (_player == null || _player.IsDestroyed) _player = engine.FindByTag(Tags.Player);
            var player = _player;
            int n = 0;
            foreach (var s in _spawns)
            {
                if (s.IsDestroyed || s.Pursuer == null || s.Pursuer.IsDestroyed) continue;
                n++;
                if (player != null) Closest = MathF.Min(Closest, System.Numerics.Vector3.Distance(player.transform.position, s.Pursuer.transform.position));
            }
            Pursuers = Math.Max(Pursuers, n);
        }
    }

    /// <summary>From now on the player's boat in every race drives itself.</summary>
    public static void EnableAutopilot(Engine engine, float throttleLimit = 1f) => engine.Services.GetOrAdd(() => new Autopilot
    {
        hazardMask = TrackRules.HazardMask,
        waitMask = TrackRules.CrossingMask,
        avoidKinds = [HazardKinds.Death, HazardKinds.Log],
        throttleLimit = throttleLimit,
    });

    /// <summary>The player's race is over and, where the rules pay a result, it is paid.</summary>
    private static bool RaceOver(Engine engine)
    {
        if (!GamePlay.RaceFinished) return false;
        var gp = engine.FindObjectOfType<GamePlay>();
        if (gp == null || gp.rules is not { PaysResults: true }) return true;
        return gp.ResultPaid;
    }

    public static RaceReport Report(Engine engine, int sceneIndex, int mode, int laps, int coinsBefore, float seconds, LapWatch? lapWatch = null)
    {
        var rows = new List<ResultRow>();
        var lc = engine.FindObjectOfType<LapCounter>(true);
        if (lc != null)
        {
            for (int i = 0; i < lc.FinishPositionTime.Length; i++)
                rows.Add(new ResultRow(Txt(lc.FinishPositionText, i), Txt(lc.FinishPlayerNameText, i), Txt(lc.FinishPositionTime, i)));
        }
        var racers = new List<RacerReport>();
        var handlers = engine.FindObjectsOfType<CarHandler>(true);
        foreach (var h in handlers)
        {
            var c = h.GetComponent<BoatController>();
            int respawns = h.GetComponent<WrongWay>()?.Respawns ?? h.GetComponent<AIPosSetter>()?.Respawns ?? 0;
            racers.Add(new RacerReport(h.gameObject.name, h.gameObject.tag, h.currentLap, c != null && c.enabled, lapWatch?.LapTimesOf(h) ?? [], respawns));
        }
        float bonus = 0f;
        int bonuses = 0;
        foreach (var t in engine.FindObjectsOfType<TimerCheck>(true))
        {
            bonus += t.Added;
            bonuses += t.Pickups;
        }
        var gp = engine.FindObjectOfType<GamePlay>(true);
        var rps = engine.FindObjectOfType<RoadPositionSystem>(true);
        return new RaceReport
        {
            Scene = sceneIndex,
            SceneName = engine.ActiveSceneName,
            Mode = gp?.rules?.Mode ?? mode,
            Laps = laps,
            Finished = GamePlay.RaceFinished,
            Paid = gp != null && gp.ResultPaid,
            GameSeconds = seconds,
            CoinsBefore = coinsBefore,
            CoinsAfter = engine.Prefs.GetInt(PrefKeys.Coins),
            PlayerPlace = rps?.PlayerCarPositionOnScreen?.text ?? "",
            Rows = rows,
            Racers = racers,
            TimeBonusSeconds = bonus,
            TimeBonuses = bonuses,
            Clock = gp?.timer ?? 0f,
            Difficulty = engine.FindObjectOfType<RaceDifficulty>(true)?.Level ?? AIDifficulty.Normal,
            Rescues = engine.FindByTag(Tags.Player)?.GetComponent<WrongWay>()?.Rescues ?? 0,
        };
    }

    private static string Txt(Text?[] labels, int i) => i < labels.Length && labels[i] != null ? labels[i]!.text : "";

    /// <summary>Notes the game time of each lap line crossing of every racer of the loaded race.</summary>
    public sealed class LapWatch
    {
        private readonly List<CarHandler> _racers = new();
        private readonly List<int> _lastLap = new();
        private readonly List<List<double>> _crossings = new();

        private readonly RaceRules? _rules;

        public LapWatch(Engine engine)
        {
            _rules = engine.FindObjectOfType<RaceRules>(true);
            engine.FindObjectsOfType(_racers, includeInactive: true);
            foreach (var h in _racers) { _lastLap.Add(h.currentLap); _crossings.Add(new List<double>()); }
        }

        public void Look(double gameTime)
        {
            for (int i = 0; i < _racers.Count; i++)
            {
                int lap = _racers[i].IsDestroyed ? _lastLap[i] : _racers[i].currentLap;
                if (lap > _lastLap[i]) _crossings[i].Add(gameTime);
                _lastLap[i] = lap;
            }
        }

        public IReadOnlyList<float> LapTimesOf(CarHandler racer)
        {
            int i = _racers.IndexOf(racer);
            if (i < 0) return [];
            var c = _crossings[i];
            var times = new float[Math.Max(0, c.Count - 1)];
            for (int k = 1; k < c.Count; k++) times[k - 1] = (float)(c[k] - c[k - 1]);
            // The first lap runs from the GO (a standing start), as the race clock does.
            if (times.Length > 0 && _rules != null && !float.IsNaN(_rules.ClockStartedAt))
                times[0] = (float)(c[1] - _rules.ClockStartedAt);
            return times;
        }
    }
}
