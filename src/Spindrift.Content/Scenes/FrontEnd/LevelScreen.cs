/*
 * Builds the course-picking screen in slot 4 of the shared screens array. Four rows of tiles, one
 * per mode, are laid over each other, and the loop fills parallel arrays indexed [mode][level]
 * with highlights, corner locks and lock reasons. These go to the Menu component, which answers
 * the arrows and lap buttons and gets the objects it needs to show the choice. The opponents'
 * difficulty goes through its own DifficultyChoice component, and the best lap through
 * BestLapLabel. The go button only switches to the garage screen.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>Screen 4, the courses and laps of the chosen mode; its go leads into the garage.</summary>
internal static class LevelScreen
{
    public static void Build(UiNode mainPanel, MenuParts p)
    {
        var theme = p.Theme; var menu = p.Menu; var screens = p.Screens;
        var levels = Screen(mainPanel, "LevelScreen", out screens[4]);
        levels.Label("LevelTitle", "CHOOSE A COURSE", Place.At(Ui.Top, 0, -40, 800, 70), theme.Heading.Sized(50));
        // Outer index is the mode in the order of MenuScene.ModeNames, inner index the tile's
        // position in its row. The arrays must stay in step, because Menu receives them separately
        // and can match them only by index.
        var levelLists = new GameObject?[4];
        var highlights = new Image?[4][];
        var reasons = new string[4][];
        var tileLocks = new Image?[4][];
        int levelCount = Race.RaceCatalogue.LevelsPerMode;
        var keys = new string[levelCount];
        // Keys follow the position in the row, not the course: entry 1 is FormulaTrack(1)
        // whichever course a mode shows there. The first level gets an empty key, just as it gets
        // no lock image and no reason below.
        for (int i = 0; i < levelCount; i++) keys[i] = i == 0 ? "" : PrefKeys.FormulaTrack(i);
        for (int n = 0; n < 4; n++)
        {
            // The rows share one centre, (0, 60), and none is hidden here, so showing just the
            // chosen mode's row is left to Menu through LevelsScreen.
            var list = levels.Group("Levels" + I(n), Place.Center(1100, 220, 0, 60)).Row(20);
            highlights[n] = new Image?[levelCount];
            tileLocks[n] = new Image?[levelCount];
            reasons[n] = new string[levelCount];
            // Each mode starts at a different course: offsets 0, 2, 3 and 1 for modes 0 to 3.
            // Knockout's first tile therefore asks ForLevel(2) and its second ForLevel(3). The
            // highest index asked for is levelCount + 2 (last tile, offset 3), which ForLevel has
            // to accept.
            int first = n == 1 ? 2 : n == 2 ? 3 : n == 3 ? 1 : 0;
            for (int i = 0; i < levelCount; i++)
            {
                var course = Tracks.CourseLibrary.ForLevel(i + first);
                // Names the course of the tile to the left, using the same offset: in mode 2, tile
                // 1 names ForLevel(3), which is tile 0's course.
                reasons[n][i] = i == 0 ? "" : "Finish " + Tracks.CourseLibrary.ForLevel(i - 1 + first).Title.ToUpperInvariant() + " in the top three to open it";
                var tile = list.Group("Level" + I(n) + "_" + I(i), Place.Sized(196, 200));
                // Made before the face and six units larger on each side, so that the face covers
                // all but a rim of it.
                var hl = tile.Panel("Level" + I(n) + "_" + I(i) + "Highlight", Place.Fill(-6), theme.Accent, 24, edge: false);
                highlights[n][i] = hl.Object.GetComponent<Image>();
                var face = tile.Panel("Level" + I(n) + "_" + I(i) + "Face", Place.Fill());
                face.Label("Level" + I(n) + "_" + I(i) + "Number", I(i + 1), Place.At(Ui.Top, 0, -14, 180, 90), theme.Title.Sized(76));
                face.Label("Level" + I(n) + "_" + I(i) + "Course", course.Title.ToUpperInvariant(), Place.At(Ui.Bottom, 0, 46, 180, 34), theme.Body.Sized(20) with { Bold = true });
                face.Label("Level" + I(n) + "_" + I(i) + "Mode", MenuScene.ModeNames[n], Place.At(Ui.Bottom, 0, 16, 180, 26), theme.Small.Sized(15));
                // A small lock in the corner of every course not yet opened; the menu shows and hides it.
                if (i > 0)
                    tileLocks[n][i] = face.Image("Level" + I(n) + "_" + I(i) + "Lock", Sprites.Lock, Place.At(Ui.TopRight, -10, -10, 36, 36));
            }
            levelLists[n] = list.Object;
        }
        var best = levels.Label("LevelBestLap", "", Place.At(Ui.Top, 0, -112, 600, 30), theme.Gold.Sized(22));
        // The course is found through the scene index, not through the offsets above, so the two
        // mappings must agree or the time shown would belong to another course than the tile
        // names.
        best.gameObject.AddComponent<BestLapLabel>(b => { b.label = best; b.courseOf = (mode, level) => Race.RaceCatalogue.CourseOf(SceneIndex.ForMode(mode, level)); });
        menu.LevelsScreen = levelLists;
        menu.LevelTileLocks = tileLocks;
        menu.LevelsCircuit = highlights[0]; menu.LevelsKnockOut = highlights[1]; menu.LevelsTimeInterval = highlights[2]; menu.LevelsPoliceChase = highlights[3];
        // One array instance serves all four modes, so a change to an entry reaches every mode.
        menu.CircuitLevels = keys; menu.KnockOutLevels = keys; menu.TimeIntervalLevels = keys; menu.PoliceChaseLevels = keys;
        levels.Button("LevelPrev", "", menu.LeftLevel, Place.Center(70, 70, -590, 60), theme.Secondary, Sprites.ArrowLeft);
        levels.Button("LevelNext", "", menu.RightLevel, Place.Center(70, 70, 590, 60), theme.Secondary, Sprites.ArrowRight);
        var lockRow = levels.Panel("LevelLockRow", Place.Center(780, 48, 0, -64), theme.Ink, 24, edge: false);
        var lockImg = lockRow.Image("LevelLock", Sprites.Lock, Place.At(Ui.Left, 30, 0, 40, 40));
        var lockText = lockRow.Label("LevelLockText", "Finish the course before it in the top three", Place.At(Ui.Left, 80, 0, 680, 44), theme.Body.Sized(22).Colored(theme.Accent).Aligned(TextAnchor.MiddleLeft));
        lockRow.Object.AddComponent<LockCaption>(c => { c.icon = lockImg; c.caption = lockText; c.backdrop = lockRow.Object.GetComponent<Image>(); });
        menu.locked = [lockImg];
        // The caption is shared: LockCaption holds it with its icon and backdrop, and Menu holds
        // it with the reasons to write into it.
        menu.LockReasons = reasons; menu.LockReasonText = lockText;
        var lapBox = levels.Panel("LapBox", Place.Center(460, 84, -220, -140));
        lapBox.Label("LapsCaption", "LAPS", Place.At(Ui.Left, 20, 0, 100, 40), theme.Body.Sized(24).Colored(theme.Muted) with { Bold = true });
        var lapRow = lapBox.Group("LapRow", Place.Center(300, 64, 50, 0)).Row(14);
        var laps = new Image?[MenuScene.LapChoices];
        for (int i = 0; i < MenuScene.LapChoices; i++)
        {
            // A for loop has one variable for all its closures. Without this copy every lap button
            // would pass 3, the value after the loop, instead of its own 0, 1 or 2.
            int k = i;
            var lb = lapRow.Button("Lap" + I(i), I(i + 1), () => menu.LapsCount(k), Place.Sized(84, 60), theme.Quiet with { Fill = Color.white, Label = new TextStyle(30, theme.Ink, true) });
            laps[i] = lb.GetComponent<Image>();
        }
        menu.Laps = laps;
        // The opponents' difficulty: the same setting as the settings' Gameplay page.
        var diffBox = levels.Panel("DifficultyBox", Place.Center(420, 84, 250, -140));
        diffBox.Label("DifficultyCaption", "OPPONENTS", Place.At(Ui.Left, 20, 0, 150, 40), theme.Body.Sized(22).Colored(theme.Muted) with { Bold = true });
        var diffChoice = diffBox.Object.AddComponent<DifficultyChoice>();
        diffBox.Button("DifficultyPrev", "", diffChoice.Previous, Place.At(Ui.Left, 172, 0, 52, 52), theme.Secondary, Sprites.ArrowLeft);
        // Starts on the name of Normal. The component is added before its label because the button
        // to the left already needs its Previous method.
        diffChoice.label = diffBox.Label("DifficultyValue", Spindrift.Vehicles.AIDifficulty.DisplayName(Spindrift.Vehicles.AIDifficulty.Normal), Place.At(Ui.Left, 228, 0, 124, 44), theme.Gold.Sized(24));
        diffBox.Button("DifficultyNext", "", diffChoice.Next, Place.At(Ui.Left, 356, 0, 52, 52), theme.Secondary, Sprites.ArrowRight);
        var levelBar = levels.Group("LevelBar", Place.At(Ui.Bottom, 0, 30, 640, 80)).Row(24);
        levelBar.Button("LevelBack", "BACK", () => menu.OnClickScreen(3), Place.Sized(220, 72), theme.Quiet).AsBack();
        // Go leads into the garage, whose own go controls start the race.
        var go = levelBar.Button("LevelGo", "GO!", () => menu.OnClickScreen(MenuScene.GarageScreen), Place.Sized(300, 76), theme.Primary.WithSize(38), Sprites.Play);
        menu.Gobutton = [go.gameObject];
        // Set last because the go button exists only now; Screen filled slot 4 and gave it its
        // FocusScope at the top.
        screens[4]!.GetComponent<FocusScope>()!.firstFocus = go;
    }
}
