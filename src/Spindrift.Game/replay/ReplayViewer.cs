/*
 * Turns keys, gamepad and mouse into calls on the replay player and camera rig, and writes the
 * state of both to labels, a scrub bar and a standings list. Start builds the text tables from the
 * player's replay, so the replay has to be set before Start runs; with none set, Start and Update
 * both do nothing. Update hands the frame's input over first and then refreshes the read-outs,
 * which pick finished strings out of those tables by index. The public one-line methods give
 * on-screen buttons the same actions as the keys.
 */
using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// The replay viewer's controls and read-outs: the replay keys of the controls settings (and the
/// gamepad), the on-screen buttons, the scrub bar (click or drag anywhere on it), a drag or the
/// right stick to orbit, and the clock, speed, camera, standings and latest event as the replay
/// stands. Every text it shows is made when the viewer opens, so playing allocates nothing.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public ReplayPlayer? player;
    public ReplayCameraRig? rig;
    public Text? clockLabel, speedLabel, cameraLabel, eventLabel, lapLabel, playLabel, titleLabel;
    /// <summary>
    /// Paired by index with standingRows: row 0 is the leader's name and its background.
    /// standingRows may be shorter, and either may hold empty slots.
    /// </summary>
    public Text?[] standings = [];
    public Image?[] standingRows = [];
    /// <summary>The scrub bar's track and its fill up to the current time.</summary>
    public RectTransform? scrubBar;
    public Image? scrubFill;
    public RectTransform? scrubHandle;
    /// <summary>The full-screen area a drag on orbits the camera.</summary>
    public GameObject? dragArea;
    public int returnScene = SceneIndex.Menu;

    /// <summary>An event stays on screen this long (seconds of the replay).</summary>
    public const float EventShown = 3f;
    /// <summary>Degrees per pixel dragged and per second of full stick.</summary>
    public const float DragDegrees = 0.3f, StickDegrees = 120f;

    /// <summary>
    /// Indexed by recorded frame, from 0 to FrameCount inclusive. The tables below are indexed by
    /// racer, lap, speed or TV spot.
    /// </summary>
    private string[] _clock = [];
    private string[] _racerNames = [];
    private string[] _lapTexts = [];
    private string[] _speedTexts = [];
    private string[] _chaseTexts = [];
    private string[] _orbitTexts = [];
    private string[] _tvTexts = [];
    /// <summary>
    /// Runs parallel to _eventTexts and holds only events that have a text, in the replay's own
    /// order.
    /// </summary>
    private float[] _eventTimes = [];
    private string[] _eventTexts = [];
    /// <summary>
    /// Scratch space that Standings refills on each refresh: racer indices, leader first.
    /// </summary>
    private int[] _order = [];
    /// <summary>
    /// Set by the press that starts a drag and held until the button is released, so a drag goes on
    /// after the pointer leaves the bar or the view.
    /// </summary>
    private bool _scrubbing, _dragging;
    private static readonly Color PlayerRow = new(1f, 0.82f, 0.25f, 0.35f);
    private static readonly Color OtherRow = new(1f, 1f, 1f, 0.06f);

    public bool Scrubbing => _scrubbing;

    public override void Start()
    {
        var r = player?.replay;
        if (r == null) return;
        // One entry more than there are frames, so a time of FrameCount times Interval still has
        // its own text.
        _clock = new string[r.FrameCount + 1];
        for (int f = 0; f < _clock.Length; f++) _clock[f] = LapRecorder.FormatLap(f * r.Interval) + " / " + LapRecorder.FormatLap(r.Duration);
        _racerNames = new string[r.RacerCount];
        _chaseTexts = new string[r.RacerCount];
        _orbitTexts = new string[r.RacerCount];
        for (int i = 0; i < r.RacerCount; i++)
        {
            _racerNames[i] = r.Racers[i].Name;
            _chaseTexts[i] = "CHASE - " + r.Racers[i].Name.ToUpperInvariant();
            _orbitTexts[i] = "ORBIT - " + r.Racers[i].Name.ToUpperInvariant();
        }
        int laps = Math.Max(1, r.Laps);
        // Has a spare entry at each end, so a lap number just outside the race still reads
        // sensibly. With 3 laps the five entries read 1/3, 1/3, 2/3, 3/3, 3/3.
        _lapTexts = new string[Math.Max(laps, 1) + 2];
        for (int i = 0; i < _lapTexts.Length; i++) _lapTexts[i] = "LAP " + I(Math.Clamp(i, 1, laps)) + "/" + I(laps);
        _speedTexts = new string[ReplayPlayer.Speeds.Length];
        for (int i = 0; i < _speedTexts.Length; i++) _speedTexts[i] = ReplayPlayer.Speeds[i].ToString("0.##", CultureInfo.InvariantCulture) + "x";
        // At least one entry even without a rig or TV spots, because Refresh clamps its index to
        // the table's length less one.
        int tv = Math.Max(1, rig?.tvSpots.Length ?? 1);
        _tvTexts = new string[tv];
        for (int i = 0; i < tv; i++) _tvTexts[i] = "TV CAMERA " + I(i + 1);
        _order = new int[r.RacerCount];
        BuildEventTexts(r);
        if (titleLabel != null)
            titleLabel.text = ReplayLibrary.ModeName(r.Mode).ToUpperInvariant() + " - " + r.CourseId.ToUpperInvariant() + " - " + r.RecordedUtc.ToLocalTime().ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture);
        // A negative PlayerIndex falls back to the first racer.
        if (rig != null) rig.target = Math.Max(0, r.PlayerIndex);
    }

    private void BuildEventTexts(Replay r)
    {
        var times = new List<float>();
        var texts = new List<string>();
        foreach (var e in r.Events)
        {
            // The unsigned casts make a negative index huge, so one comparison rejects both ends
            // of the range and leaves the name empty.
            string who = (uint)e.Racer < (uint)r.RacerCount ? r.Racers[e.Racer].Name : "";
            // The order of the two Lap arms matters. In a 3-lap race a Lap value of 3 meets the
            // first and reads as a finish, while a value of 1 falls to the second and announces
            // lap 2. TimeBonus is in hundredths, so 250 shows as "+2.5 s".
            string? text = e.Kind switch
            {
                ReplayEventKind.Start => "GO!",
                ReplayEventKind.Lap when e.Value >= 1 && e.Value >= r.Laps => who + " finishes",
                ReplayEventKind.Lap when e.Value >= 1 => who + ": lap " + I(e.Value + 1),
                ReplayEventKind.Place when e.Value == 1 => who + " takes the lead",
                ReplayEventKind.KnockOut => who + " is knocked out",
                ReplayEventKind.Respawn => who + " is sent back to the checkpoint",
                ReplayEventKind.Rescue => who + " is rescued",
                ReplayEventKind.TimeBonus => "+" + (e.Value / 100f).ToString("0.#", CultureInfo.InvariantCulture) + " s: time checkpoint",
                ReplayEventKind.PoliceCatch => "The police catch " + who,
                ReplayEventKind.Finish => "Race over",
                _ => null,
            };
            // Events without a text, such as a change to second place, are left out here, so they
            // cannot displace a message that is still showing.
            if (text == null) continue;
            times.Add(e.Time);
            texts.Add(text);
        }
        _eventTimes = times.ToArray();
        _eventTexts = texts.ToArray();
    }

    public override void Update()
    {
        var p = player;
        if (p?.replay == null) return;
        ReadInput(p);
        Refresh(p);
    }

    // ------------------------------------------------------------------ input

    private void ReadInput(ReplayPlayer p)
    {
        var engine = Engine.Require();
        var actions = PlayerActions.Of(engine);
        var input = actions.Input;
        if (actions.Pressed(GameAction.ReplayPlayPause)) p.TogglePause();
        if (actions.Pressed(GameAction.ReplayStepBack)) p.Step(-1);
        if (actions.Pressed(GameAction.ReplayStepForward)) p.Step(1);
        if (actions.Pressed(GameAction.ReplaySlower)) p.Slower();
        if (actions.Pressed(GameAction.ReplayFaster)) p.Faster();
        if (actions.Pressed(GameAction.ReplayRewind)) p.ToggleRewind();
        if (actions.Pressed(GameAction.ReplayCamera)) rig?.NextMode();
        // One action serves both directions: the left bumper going down in this frame means the
        // previous boat, any other trigger the next.
        if (actions.Pressed(GameAction.ReplayNextBoat)) rig?.NextBoat(input.GetButtonDown(GamepadButton.LeftBumper) ? -1 : 1);
        if (input.GetKeyDown(KeyCode.Home)) p.Seek(0f);
        if (input.GetKeyDown(KeyCode.End)) p.Seek(p.Duration);
        // Leaving ends the input step, so the mouse and stick are not read in this frame.
        if (actions.Pressed(GameAction.MenuBack)) { Back(); return; }

        // The scrub bar: press on it and drag; the boats follow.
        var events = EventSystem.Of(engine);
        var mouse = input.MousePosition;
        if (input.GetMouseButtonDown(0))
        {
            var hit = events.RaycastObject(mouse);
            if (hit != null && scrubBar != null && (ReferenceEquals(hit, scrubBar.gameObject) || hit.transform.IsChildOf(scrubBar.transform))) _scrubbing = true;
            else if (hit != null && ReferenceEquals(hit, dragArea)) _dragging = true;
        }
        if (!input.GetMouseButton(0)) { _scrubbing = false; _dragging = false; }
        if (_scrubbing && scrubBar != null)
        {
            var rect = scrubBar.GetScreenRect();
            // A bar starting at x 100 and 400 wide, with the pointer at 300, gives 0.5. The width
            // test keeps a collapsed bar from dividing by zero.
            if (rect.width > 1f) p.SeekFraction((mouse.X - rect.x) / rect.width);
        }

        // Orbit: a drag on the view, the right stick, Q / E, the wheel to zoom. Any of them turns the orbit on.
        var rg = rig;
        if (rg == null) return;
        float yaw = 0f, pitch = 0f, zoom = 1f;
        if (_dragging) { yaw -= input.MouseDelta.X * DragDegrees; pitch += input.MouseDelta.Y * DragDegrees; }
        var stick = input.RightStick;
        // Unscaled time keeps the stick, key and trigger rates independent of the game's time
        // scale. The mouse drag is already a per-frame distance and takes no time factor.
        float dt = Time.unscaledDeltaTime;
        yaw -= stick.X * StickDegrees * dt;
        pitch -= stick.Y * StickDegrees * 0.5f * dt;
        if (input.GetKey(KeyCode.Q)) yaw += StickDegrees * dt;
        if (input.GetKey(KeyCode.E)) yaw -= StickDegrees * dt;
        // Zoom is a factor, with 1 for no change: two notches up give 0.88 squared, about 0.77,
        // and one notch down about 1.14.
        if (input.ScrollDelta != 0f) zoom = MathF.Pow(0.88f, input.ScrollDelta);
        if (input.LeftTrigger > 0.3f) zoom *= 1f + dt;
        if (input.RightTrigger > 0.3f) zoom *= 1f - dt * 0.5f;
        if (yaw != 0f || pitch != 0f || zoom != 1f)
        {
            // Only a drag or a stick pushed beyond 0.2 (squared, 0.04) switches the mode. Q, E,
            // the wheel and the triggers are passed to Orbit in whichever mode is on.
            if (rg.mode != ReplayCameraMode.Orbit && (_dragging || stick.LengthSquared() > 0.04f)) rg.mode = ReplayCameraMode.Orbit;
            rg.Orbit(yaw, pitch, zoom);
        }
    }

    // ------------------------------------------------------------------ on-screen buttons

    public void PlayPause() => player?.TogglePause();
    public void StepBack() => player?.Step(-1);
    public void StepForward() => player?.Step(1);
    public void Rewind() => player?.ToggleRewind();
    public void Slower() => player?.Slower();
    public void Faster() => player?.Faster();
    public void NextCamera() => rig?.NextMode();
    public void NextBoat() => rig?.NextBoat();
    public void Back() => Scenes.LoadScene(returnScene);

    /// <summary>Races the boat the camera follows (or the leader, on the TV cameras) as a ghost.</summary>
    public void RaceGhost()
    {
        if (player?.replay is not { } r) return;
        // Without a rig there is no watched boat, so the recorded player's is raced, or the first
        // when PlayerIndex is negative.
        int racer = rig != null ? Math.Clamp(rig.Watched, 0, r.RacerCount - 1) : Math.Max(0, r.PlayerIndex);
        ReplayLibrary.For(Engine.Require()).RaceGhost(r, racer);
    }

    // ------------------------------------------------------------------ read-outs

    private void Refresh(ReplayPlayer p)
    {
        var r = p.replay!;
        int frame = p.Frame;
        // Rounds to the nearest recorded frame: at an interval of 0.1 s, a time of 1.26 s picks
        // entry 13, the text for 1.3 s.
        Set(clockLabel, _clock[Math.Clamp((int)MathF.Round(p.CurrentTime / r.Interval), 0, _clock.Length - 1)]);
        Set(speedLabel, _speedTexts[p.SpeedIndex]);
        Set(playLabel, p.Paused ? "PLAY" : "PAUSE");
        if (rig != null)
        {
            int watched = Math.Clamp(rig.Watched, 0, r.RacerCount - 1);
            Set(cameraLabel, rig.mode switch
            {
                ReplayCameraMode.TV => _tvTexts[Math.Clamp(rig.CurrentTv, 0, _tvTexts.Length - 1)],
                ReplayCameraMode.Orbit => _orbitTexts[watched],
                _ => _chaseTexts[watched],
            });
            if (r.FrameCount > 0) Set(lapLabel, _lapTexts[Math.Clamp(r.LapAt(frame, watched) + 1, 0, _lapTexts.Length - 1)]);
        }
        // A replay of zero length stays at the start of the bar instead of dividing by zero.
        float fraction = p.Duration > 0f ? p.CurrentTime / p.Duration : 0f;
        if (scrubFill != null) scrubFill.fillAmount = fraction;
        if (scrubHandle != null && scrubBar != null)
            scrubHandle.anchoredPosition = new System.Numerics.Vector2(fraction * scrubBar.sizeDelta.X, scrubHandle.anchoredPosition.Y);
        Set(eventLabel, EventNow(p.CurrentTime));
        Standings(r, frame);
    }

    /// <summary>
    /// Nothing is remembered between calls, so seeking and rewinding need no reset. With events at
    /// 1, 4 and 9 s, a time of 5 finds the one at 4 and shows it; at 7.5 it is 3.5 s old and the
    /// line is blank. Of events at the same time, the last wins.
    /// </summary>
    private string EventNow(float t)
    {
        // The latest shown event at or before t (events are in time order).
        int lo = 0, hi = _eventTimes.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_eventTimes[mid] <= t) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found >= 0 && t - _eventTimes[found] <= EventShown ? _eventTexts[found] : "";
    }

    /// <summary>
    /// Finds the racer holding each place in turn: places 2, 1, 3 for racers 0, 1, 2 give the order
    /// 1, 0, 2. A place nobody holds is skipped without leaving a gap, and if two racers share one,
    /// only the lower index is listed. Rows left over are blanked.
    /// </summary>
    private void Standings(Replay r, int frame)
    {
        if (r.FrameCount == 0) return;
        int n = r.RacerCount, shown = 0;
        for (int place = 1; place <= n && shown < _order.Length; place++)
            for (int i = 0; i < n; i++)
                if (r.PlaceAt(frame, i) == place) { _order[shown++] = i; break; }
        for (int row = 0; row < standings.Length; row++)
        {
            bool has = row < shown;
            Set(standings[row], has ? _racerNames[_order[row]] : "");
            if (row < standingRows.Length && standingRows[row] is { } back)
            {
                var c = has && r.Racers[_order[row]].IsPlayer ? PlayerRow : OtherRow;
                if (back.color != c) back.color = c;
            }
        }
    }

    private static void Set(Text? label, string text)
    {
        // Comparing references is enough because callers pass table entries or literals, the same
        // objects each frame. A string built per call would defeat the test and be assigned every
        // time.
        if (label != null && !ReferenceEquals(label.text, text)) label.text = text;
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
