using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// Follows every racer round the course: builds the checkpoint walls, orders the racers every
/// frame, shows their places and runs the KnockOut eliminations.
/// </summary>
public class RoadPositionSystem : Behaviour
{
    public float ValueOfRoadWallAtY;
    public Transform? directionForTheStartCheckPoint;
    /// <summary>Checkpoints in driving order; after start entry j holds wall j + 1.</summary>
    public GameObject?[] checkPoints = [];
    public Transform? directionForTheFinishCheckPoint;
    /// <summary>The racers, sorted every frame, index 0 leading.</summary>
    public CarHandler[] cars = [];
    /// <summary>Builds one wall: a trigger collider carrying a <see cref="RoadWall"/>.</summary>
    public Template? colliderPrefab;
    /// <summary>Lap race: the finish line goes on wall 1, otherwise on the last wall.</summary>
    public bool isLap;
    public int numbersOfLaps;
    public Sprite?[] positionLabels = [];
    public Text?[] PositionName = [];
    public Text?[] Knockoutname = [];
    public string[]? positions;
    /// <summary>Start direction point, the checkpoints, finish direction point.</summary>
    public Transform?[] roadPoints = [];
    public int flag1, flag2, flag3, flag4, flag5;
    public Text? PlayerCarPositionOnScreen;
    /// <summary>The race's lap counter (set by the scene).</summary>
    public LapCounter? lapCounter;
    /// <summary>The course's centre line, which orders boats between the same walls (set by the scene).</summary>
    public CourseGeometry? course;

    public const string MorePositionLabelsMessage = "Road Position System: please attach more position lables";
    public const string TooFewLabelsMessage = "Road Position System: more racers than place name labels";
    public const string KnockOutNeedsFiveMessage = "Road Position System: KnockOut rules need five racers";

    private static readonly string[] PlaceTexts = ["1st", "2nd", "3rd", "4th", "5th"];
    private static readonly Comparison<CarHandler> s_compare = CompareCarPos;

    private int _checkPointCount;
    // Distance of each wall along the centre line, wall j + 1 at index j.
    private float[] _wallAlong = [];
    private WrongWay? _wrongWay;
    private CarHandler? _player;
    private string?[] _labelNames = [];
    private string?[] _labelTexts = [];
    // "3-Name" for every place a racer can hold, made the first time the racer is shown, so
    // overtakes change the standings without making strings.
    private readonly Dictionary<string, string[]> _placeTexts = new();
    private bool _loggedLabels, _loggedNames, _loggedKnockOut;

    /// <summary>The number of checkpoints (walls) of the course.</summary>
    public int CheckPointCount => _checkPointCount;

    /// <summary>The sort order of <see cref="cars"/>: the racers ahead come first.</summary>
    public static IComparer<CarHandler> CarComparer { get; } = Comparer<CarHandler>.Create(s_compare);

    public override void Awake()
    {
        _checkPointCount = checkPoints.Length;
    }

    public override void Start()
    {
        flag1 = flag2 = flag3 = flag4 = flag5 = 0;
        numbersOfLaps = Menu.LapsCheck + 1;
        int n = checkPoints.Length;
        _checkPointCount = n;

        roadPoints = new Transform?[n + 2];
        roadPoints[0] = directionForTheStartCheckPoint;
        for (int j = 0; j < n; j++) roadPoints[j + 1] = checkPoints[j]?.transform;
        roadPoints[n + 1] = directionForTheFinishCheckPoint;

        if (colliderPrefab != null)
        {
            for (int j = 0; j < n; j++)
            {
                if (roadPoints[j + 1] is not { } point) continue;
                Vector3 here = Flat(point);
                Vector3 a = (roadPoints[j + 2] is { } on ? Flat(on) : here) - here;
                Vector3 b = (roadPoints[j] is { } back ? Flat(back) : here) - here;
                var wall = Objects.Instantiate(colliderPrefab, here, WallRotation(a, b));
                var rw = wall.GetComponent<RoadWall>() ?? wall.AddComponent<RoadWall>();
                rw.wallIndex = j + 1;
                rw.roadPositionSystem = this;
                checkPoints[j] = wall;
            }
        }

        if (n > 0)
        {
            if (isLap)
            {
                if (checkPoints[0] is { } first)
                    first.AddComponent<FinishLine>(f => { f.numbersOfLaps = numbersOfLaps; f.isLap = true; f.lapCounter = lapCounter; });
            }
            else if (checkPoints[n - 1] is { } last)
                last.AddComponent<FinishLine>(f => f.lapCounter = lapCounter);
        }

        for (int i = 0; i < cars.Length; i++)
            if (cars[i] != null) cars[i].roadPositionSystem = this;
        _wallAlong = new float[n];
        for (int j = 0; j < n; j++)
            _wallAlong[j] = course != null && checkPoints[j] is { } wall ? course.DistanceAlong(Flat2(wall.transform)) : float.NaN;
        _wrongWay = PlayerWrongWay();
        if (_wrongWay != null && n > 0 && checkPoints[0] != null) _wrongWay.other = checkPoints[0]!.transform;
    }

    private static Vector2 Flat2(Transform t) => new(t.position.X, t.position.Z);

    private Vector3 Flat(Transform t)
    {
        var p = t.position;
        return new Vector3(p.X, ValueOfRoadWallAtY, p.Z);
    }

    /// <summary>
    /// The rotation of a wall whose way on is <paramref name="a"/> and way back is <paramref name="b"/>
    /// (both flat). The wall's right axis lies along the bisector of the two ways, so the wall spans
    /// the channel, and its forward axis points to the way back: on a straight road the wall lies
    /// across the road facing back along it. Built as "right along the way on, then turned by half
    /// the angle between the ways", with the turn going towards the way back for bends either way.
    /// </summary>
    public static Quaternion WallRotation(Vector3 a, Vector3 b)
    {
        a.Y = 0; b.Y = 0;
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f) return Quaternion.Identity;
        Vector3 an = a / la;
        // Yaw that puts the right axis (+X) along the way on.
        float yaw = MathF.Atan2(-an.Z, an.X);
        if (lb < 1e-6f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Vector3 bn = b / lb;
        float half = MathF.Acos(Math.Clamp(Vector3.Dot(an, bn), -1f, 1f)) * 0.5f;
        // Turning counter-clockwise seen from above brings the right axis onto the bisector when the
        // way back lies counter-clockwise of the way on; otherwise the wall turns the other way round.
        float side = an.Z * bn.X - an.X * bn.Z; // > 0: b is counter-clockwise of a, seen from above
        if (side >= 0f) yaw += half;
        else yaw += MathF.PI - half;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    public override void Update()
    {
        MeasureProgress();
        SortCars(cars);
        updatePositionLabels();
    }

    /// <summary>Each racer's distance past its last wall along the centre line. Before the first wall and
    /// on the lap line a boat is measured from the start line, which is wall 1.</summary>
    private void MeasureProgress()
    {
        if (course == null || _wallAlong.Length == 0) return;
        float length = course.Length;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (car == null) continue;
            int wall = car.OrderPointIndex;
            float from = _wallAlong[Math.Clamp(wall - 1, 0, _wallAlong.Length - 1)];
            float d = course.DistanceAlong(Flat2(car.transform)) - from;
            // Between two walls the distance is far less than half the loop: fold it into (−L/2, L/2].
            if (d > length * 0.5f) d -= length;
            else if (d <= -length * 0.5f) d += length;
            car.progress = d;
        }
    }

    /// <summary>Sorts racers into race order without allocating (insertion sort; the field is small).</summary>
    public static void SortCars(CarHandler[] list)
    {
        for (int i = 1; i < list.Length; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && s_compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Race order of two racers (negative: <paramref name="a"/> ahead): more laps first, then the
    /// later wall, then the one further along the course's centre line (or, without one, along the
    /// recorded road direction). A racer equals itself and an
    /// undecidable distance compares equal, so the order is consistent.
    /// </summary>
    public static int CompareCarPos(CarHandler? a, CarHandler? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a == null) return 1;
        if (b == null) return -1;
        if (a.currentLap < b.currentLap) return 1;
        if (a.currentLap > b.currentLap) return -1;
        int pa = a.OrderPointIndex, pb = b.OrderPointIndex;
        if (pa < pb) return 1;
        if (pa > pb) return -1;
        // Between the same walls: further along the centre line is ahead.
        if (float.IsFinite(a.progress) && float.IsFinite(b.progress))
        {
            if (a.progress < b.progress) return 1;
            if (a.progress > b.progress) return -1;
            return 0;
        }
        // Both racers' recorded road directions together: the same as a's own direction whenever
        // the two agree (they record the same road points), and the same answer from either side.
        Vector3 dir = a.getRoadDirection() + b.getRoadDirection();
        float d = Vector3.Dot(dir, a.transform.position - b.transform.position);
        if (d < 0f) return 1;
        if (d > 0f) return -1;
        return 0; // zero or not a number
    }

    /// <summary>The racers' names in current order.</summary>
    public string[] GetPositionsList()
    {
        if (positions == null || positions.Length != cars.Length) positions = new string[cars.Length];
        for (int i = 0; i < cars.Length; i++) positions[i] = cars[i] != null ? cars[i].gameObject.name : "";
        return positions;
    }

    /// <summary>Place markers, place names and the player's place; KnockOut rules in KnockOut races.</summary>
    public void updatePositionLabels()
    {
        if (cars.Length > positionLabels.Length)
        {
            if (!_loggedLabels) { _loggedLabels = true; Log.Error(MorePositionLabelsMessage); }
            return;
        }
        _loggedLabels = false;
        if (cars.Length > PositionName.Length)
        {
            if (!_loggedNames) { _loggedNames = true; Log.Error(TooFewLabelsMessage); }
            return;
        }
        _loggedNames = false;
        if (_labelNames.Length != cars.Length)
        {
            _labelNames = new string?[cars.Length];
            _labelTexts = new string?[cars.Length];
        }

        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (car == null || car.labelController == null) continue;
            car.labelController.setNewSprite(positionLabels[i]);

            string racer = car.gameObject.name;
            if (!ReferenceEquals(_labelNames[i], racer))
            {
                _labelNames[i] = racer;
                _labelTexts[i] = PlaceText(i, racer);
            }
            var label = PositionName[i];
            if (label != null) label.text = _labelTexts[i]!;

            if (car.CompareTag(Tags.Player) && PlayerCarPositionOnScreen != null && i < PlaceTexts.Length)
                PlayerCarPositionOnScreen.text = PlaceTexts[i];

            if (Menu.counterMode == 1) KnockOutRules();
        }
    }

    private string PlaceText(int place, string racer)
    {
        if (!_placeTexts.TryGetValue(racer, out var row) || row.Length <= place)
        {
            row = new string[Math.Max(cars.Length, place + 1)];
            for (int k = 0; k < row.Length; k++) row[k] = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + racer;
            _placeTexts[racer] = row;
        }
        return row[place];
    }

    private bool Has(int k)
    {
        if (k < cars.Length && cars[k] != null) return true;
        if (!_loggedKnockOut) { _loggedKnockOut = true; Log.Error(KnockOutNeedsFiveMessage); }
        return false;
    }

    private void KnockOutRules()
    {
        var counter = Counter;
        // A knock-out that is due also runs every earlier one still waiting: a racer lapped before
        // the end of its knock-out lap never completes that lap, and would otherwise race on, never
        // out, with its results row left empty.
        bool final = Has(0) && Has(1) && cars[0].currentLap == 4;
        bool third = (final && flag4 == 0) || (Has(2) && cars[2].currentLap == 3);
        bool second = (third && flag3 == 0) || (Has(3) && cars[3].currentLap == 2);
        bool first = (second && flag2 == 0) || (Has(4) && cars[4].currentLap == 1);
        if (flag1 == 0 && first && Has(4)) { flag1 = 1; KnockOutLast(4, counter); }
        if (flag2 == 0 && second && Has(3)) { flag2 = 1; KnockOutLast(3, counter); }
        if (flag3 == 0 && third && Has(2)) { flag3 = 1; KnockOutLast(2, counter); }
        if (!final) return;
        int runnerUp = RunnerUp();
        if (flag4 == 0)
        {
            flag4 = 1;
            KnockOutRacer(runnerUp);
            Announce(runnerUp);
            LapCounter.finishcounter = 0;
            counter?.FinishedRace(cars[0].gameObject);
            if (Knockoutname.Length > 0 && Knockoutname[0] != null) Knockoutname[0]!.text = "Win";
        }
        if (flag5 == 0)
        {
            flag5 = 1;
            LapCounter.finishcounter = 1;
            counter?.FinishedRace(cars[runnerUp].gameObject);
            Announce(runnerUp);
        }
    }

    /// <summary>Knocks out the last racer still in the race onto results row <paramref name="row"/>.
    /// That is the racer in place <paramref name="row"/> + 1, unless a racer still going sorts behind
    /// one already out (on the same lap, short of where that one stopped).</summary>
    private void KnockOutLast(int row, LapCounter? counter)
    {
        int k = row;
        for (int i = cars.Length - 1; i >= 0; i--)
            if (cars[i] != null && !cars[i].knockedOut) { k = i; break; }
        LapCounter.finishcounter = row;
        KnockOutRacer(k);
        counter?.FinishedRace(cars[k].gameObject);
        Announce(k);
    }

    /// <summary>The best-placed racer still in the race behind the leader: normally place 2.</summary>
    private int RunnerUp()
    {
        for (int i = 1; i < cars.Length; i++)
            if (cars[i] != null && !cars[i].knockedOut) return i;
        return 1;
    }

    private void KnockOutRacer(int k)
    {
        var car = cars[k];
        car.knockedOut = true;
        var controller = car.Controller;
        if (controller != null) controller.enabled = false;
        MiniMap.Instance?.RemoveMarker(car.gameObject);
        if (k < Knockoutname.Length && Knockoutname[k] != null) Knockoutname[k]!.text = "KnockOut";
        if (k < PositionName.Length && PositionName[k] != null) PositionName[k]!.color = new Color(1f, 0f, 0f, 1f);
    }

    private void Announce(int k)
    {
        var counter = Counter;
        if (counter == null) return;
        string racer = cars[k].gameObject.name;
        if (!cars[k].CompareTag(Tags.Player)) counter.KnockOut(racer);
        else counter.KnockoutPlayer();
    }

    private LapCounter? Counter => lapCounter != null && !lapCounter.IsDestroyed ? lapCounter : null;

    /// <summary>The wrong-way warning on the player's boat.</summary>
    private WrongWay? PlayerWrongWay()
    {
        if (_wrongWay != null && !_wrongWay.IsDestroyed) return _wrongWay;
        return _wrongWay = PlayerHandler()?.GetComponent<WrongWay>();
    }

    /// <summary>Points the wrong-way test at the wall after the player's next one; near the lap's end swaps the poles.</summary>
    public void UpdateWrongWayPointer()
    {
        int n = checkPoints.Length;
        if (n == 0) return;
        var h = PlayerHandler();
        if (h == null || PlayerWrongWay() is not { } wrongWay) return;
        int k = h.getNextPointIndex(h.lastPointIndex);
        var target = k >= n ? checkPoints[0] : (k >= 0 ? checkPoints[k] : null);
        if (target != null) wrongWay.other = target.transform;
        if (k >= n - 7) wrongWay.EndAndStartPole();
    }

    /// <summary>The player's tracker: the racer whose boat is tagged as the player's.</summary>
    public CarHandler? PlayerHandler()
    {
        if (_player != null && !_player.IsDestroyed && _player.CompareTag(Tags.Player)) return _player;
        _player = null;
        for (int i = 0; i < cars.Length; i++)
            if (cars[i] != null && !cars[i].IsDestroyed && cars[i].CompareTag(Tags.Player)) return _player = cars[i];
        return null;
    }
}
