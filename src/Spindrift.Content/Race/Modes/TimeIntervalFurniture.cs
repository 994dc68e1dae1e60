using Spindrift.Content.Tracks;

namespace Spindrift.Content.Race;

/// <summary>A Time Interval race's own furniture: its rules with the clock's time limit, the course's time
/// checkpoints ("Timer"), the player's name under the minimap and the race-over panel.</summary>
public static class TimeIntervalFurniture
{
    /// <summary>What the scene lacks for a Time Interval race, or null.</summary>
    public static string? Lacks(RaceSetup setup)
    {
        if (setup.StartTimer <= 0f) return "it has no time limit";
        return CourseLibrary.Get(setup.CourseId).TimeCheckpoints.Length == 0 ? $"course '{setup.CourseId}' has no time checkpoints" : null;
    }

    public static void Build(RaceBuilt race)
    {
        var course = race.Layout.Data;
        course.ValidateForMode(GameMode.TimeInterval);
        // The course's own time limit, tuned with its checkpoints; the scene's where the course has none.
        float limit = course.TimeLimit > 0f ? course.TimeLimit : race.Setup.StartTimer;
        var rules = ModeFurniture.AddRules<TimeIntervalRules>(race, r => r.timeLimit = limit);
        RaceOverPanel.Build(race);
        race.TimeCheckpoints = CourseVolumes.TimeCheckpoints(race.Layout, false);

        // The time-bonus badge every checkpoint shows for two seconds, and the pickup's sound on a
        // source that stays on when a checkpoint switches itself off.
        var hud = race.Hud;
        // It sits under the clock and lap boxes, out of the way of the "+10 s" that rises over the boat.
        var overlay = new UiNode(hud.Overlay.GetComponent<RectTransform>()!);
        var badge = overlay.Image("TimeImage", TrackArt.TimeBonus, Place.At(Ui.TopLeft, 250, -122, 60, 60));
        UiNode.On(badge).Label("TimeBonusText", "+10 s", Place.Center(130, 50, 100, 0),
            new TextStyle(30, new Color(0.4f, 1f, 0.5f, 1f), true, TextAnchor.MiddleLeft).Outlined(new Color(0, 0, 0, 0.8f), 2f));
        var sound = race.GamePlay.GetComponent<AudioSource>()!;
        var checks = new TimerCheck[race.TimeCheckpoints.Length];
        for (int i = 0; i < checks.Length; i++)
        {
            var v = race.TimeCheckpoints[i];
            checks[i] = TrackRules.TimeCheckpoint(v.gameObject, TrackFurniture.HalfWidthAt(race.Layout, v), badge.gameObject, sound);
            // The "+10 s" rises where it is taken; beside the gate, which switches itself off on the pickup.
            var sign = new GameObject("TimeBonusSign");
            sign.transform.SetParent(v.transform.parent, false);
            sign.transform.position = v.transform.position;
            var board = sign.AddComponent<BillboardSprite>(b => { b.sprite = TrackArt.TimeBonusSign; b.size = new Vector2(3.2f, 1.6f); b.alwaysOnTop = true; });
            checks[i].popup = sign.AddComponent<TimeBonusPopup>(p => p.sign = board);
        }
        rules.checkpoints = checks;

        // The seconds left, in the lap box beside the lap count.
        var lapBox = new UiNode(hud.Laps.transform.parent!.gameObject.GetComponent<RectTransform>()!, UiTheme.Default);
        var left = lapBox.Label("TimeLeftText", "", Place.At(Ui.TopRight, -10, -9, 100, 22), new TextStyle(16, Color.white, true, TextAnchor.UpperRight));
        race.GamePlay.gameObject.AddComponent<TimeLeftLabel>(t => { t.gamePlay = race.GamePlay; t.label = left; });

        // The player's name under the minimap, and every lap line crossing switches the checkpoints on again.
        var name = overlay.Label("PlayerNameShown", "", Place.At(Ui.TopLeft, 20, -340, 210, 30), new TextStyle(22, Color.white, true));
        var onOff = race.GamePlay.gameObject.AddComponent<TimerOnOffObject>(t => { t.PlayerNameShown = name; t.rules = rules; });
        var line = race.Layout.Checkpoints[0];
        var gate = new GameObject("TimerGate");
        gate.transform.SetParent(line, false);
        gate.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.6f * race.Layout.HalfWidthNear(line.position) + 8f, 10f, 2f); });
        gate.AddComponent<PlayerGate>(p => p.onPlayerEnter = onOff.ObjectsOn);
    }
}
