namespace Spindrift.Game;

/// <summary>
/// Follows every racer round the course: builds the checkpoint walls, orders the racers every
/// frame and shows their places; then tells the race's rules the standings changed (a KnockOut
/// race's rules run the eliminations there).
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
    public string[]? positions;
    /// <summary>Start direction point, the checkpoints, finish direction point.</summary>
    public Transform?[] roadPoints = [];
    public Text? PlayerCarPositionOnScreen;
    /// <summary>The race's lap counter (set by the scene).</summary>
    public LapCounter? lapCounter;
    /// <summary>The rules of the race's mode, told each frame the racers were ordered (set by the scene).</summary>
    public RaceRules? rules;
    /// <summary>The course's centre line, which orders boats between the same walls (set by the scene).</summary>
    public CourseGeometry? course;

    public const string MorePositionLabelsMessage = "Road Position System: please attach more position lables";
    public const string TooFewLabelsMessage = "Road Position System: more racers than place name labels";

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
    private bool _loggedLabels, _loggedNames;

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
        rules = RaceRules.Resolve(this, rules);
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
                    first.AddComponent<FinishLine>(f => { f.numbersOfLaps = numbersOfLaps; f.isLap = true; f.lapCounter = lapCounter; f.rules = rules; });
            }
            else if (checkPoints[n - 1] is { } last)
                last.AddComponent<FinishLine>(f => { f.lapCounter = lapCounter; f.rules = rules; });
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
        UpdatePositionLabels();
        rules?.StandingsChanged(this);
        rules?.listener?.StandingsChanged(this);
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

    /// <summary>Place markers, place names and the player's place.</summary>
    public void UpdatePositionLabels()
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
            car.labelController.SetNewSprite(positionLabels[i]);

            string racer = car.gameObject.name;
            if (!ReferenceEquals(_labelNames[i], racer))
            {
                _labelNames[i] = racer;
                _labelTexts[i] = PlaceText(i, racer);
            }
            var label = PositionName[i];
            if (label != null) label.text = _labelTexts[i]!;

            if (car.CompareTag(Tags.Player) && PlayerCarPositionOnScreen != null && i < PlaceNames.Texts.Length)
                PlayerCarPositionOnScreen.text = PlaceNames.Texts[i];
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

    /// <summary>The wrong-way warning on the player's boat.</summary>
    private WrongWay? PlayerWrongWay()
    {
        if (_wrongWay != null && !_wrongWay.IsDestroyed) return _wrongWay;
        return _wrongWay = PlayerHandler()?.GetComponent<WrongWay>();
    }

    /// <summary>Points the wrong-way test at the wall after the player's next one.</summary>
    public void UpdateWrongWayPointer()
    {
        int n = checkPoints.Length;
        if (n == 0) return;
        var h = PlayerHandler();
        if (h == null || PlayerWrongWay() is not { } wrongWay) return;
        int k = h.GetNextPointIndex(h.lastPointIndex);
        var target = k >= n ? checkPoints[0] : (k >= 0 ? checkPoints[k] : null);
        if (target != null) wrongWay.other = target.transform;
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
