
/*
 * Lays out the option pages of the settings as rows of captions, buttons and value labels, and
 * hands the parts that change later to the SettingsPanel. Display, Audio and Gameplay each fill
 * one page node through Option, which builds on Row, so a row's index alone sets its height on the
 * page. Value labels start empty and button presses go back to the panel, so no setting is read or
 * stored here. Erase adds a sixth row to the gameplay page and a hidden modal question over the
 * whole screen.
 */
namespace Spindrift.Content;

/// <summary>The display, audio and gameplay pages of the settings: a row per option with its value between two steps.</summary>
internal static class SettingsPages
{
    public static void Display(SettingsPanel sp, UiNode page)
    {
        Option(sp, page, SettingOption.Window, "Window", 0);
        Option(sp, page, SettingOption.Resolution, "Window size", 1);
        Option(sp, page, SettingOption.VSync, "Vertical sync", 2);
        Option(sp, page, SettingOption.Quality, "Quality", 3);
        Option(sp, page, SettingOption.MotionBlur, "Motion blur in races", 4);
        // Index 5 puts the note just under the five rows: they end at 4 * 70 + 60 = 340 and the
        // note starts at 360. Adding an option means raising this index too.
        Note(page, "Window size applies to the window; fullscreen uses the whole screen. F11 also switches. In a race, the motion-blur key switches blur too.", 5);
    }

    public static void Audio(SettingsPanel sp, UiNode page)
    {
        Option(sp, page, SettingOption.Master, "Master volume", 0, bar: true);
        Option(sp, page, SettingOption.Music, "Music", 1, bar: true);
        Option(sp, page, SettingOption.Effects, "Sound effects", 2, bar: true);
        Option(sp, page, SettingOption.Mute, "Mute everything", 3);
    }

    public static void Gameplay(SettingsPanel sp, UiNode page)
    {
        var theme = page.Theme;
        Option(sp, page, SettingOption.PauseOnFocusLoss, "Pause when the window loses focus", 0);
        Option(sp, page, SettingOption.OnScreenControls, "On-screen driving controls", 1);
        Option(sp, page, SettingOption.Ghost, "Ghost of the best lap (Circuit)", 2);
        Option(sp, page, SettingOption.Difficulty, "Opponents (difficulty)", 3);
        // Index 4 follows the four options above; the erase row takes index 5 and ends at 5 * 70 +
        // 60 = 410, within the 420-high page, so a further row would not fit.
        var folderRow = Row(page, "DataFolderRow", 4);
        folderRow.Label("DataFolderCaption", "Saves and settings", Place.At(Ui.Left, 20, 0, 300, 48), new TextStyle(22, Color.white, true, TextAnchor.MiddleLeft));
        sp.dataFolder = folderRow.Label("DataFolderPath", "", Place.At(Ui.Left, 330, 0, 420, 48), new TextStyle(17, theme.Caption, false, TextAnchor.MiddleLeft));
        folderRow.Button("OpenDataFolderButton", "OPEN FOLDER", sp.OpenDataFolder, Place.At(Ui.Right, -14, 0, 200, 44), theme.Compact(theme.Blue, 20));
    }

    /// <summary>The erase row of the gameplay page and the question behind it, which names what is lost and what stays.</summary>
    public static void Erase(SettingsPanel sp, UiNode page, UiNode screen)
    {
        var theme = page.Theme;
        var row = Row(page, "EraseRow", 5);
        row.Label("EraseCaption", "Erase all progress", Place.At(Ui.Left, 20, 0, 460, 56), new TextStyle(23, Color.white, true, TextAnchor.MiddleLeft));
        row.Button("EraseButton", "ERASE…", sp.AskErase, Place.At(Ui.Right, -14, 0, 200, 44), theme.Compact(theme.Bad, 20));

        // Hung from the screen node instead of the page, so that Fill covers the tabs and the back
        // button as well as the rows.
        var shade = screen.Panel("ErasePanel", Place.Fill(), theme.Plain(theme.Dim, 0));
        shade.Object.AddComponent<FocusScope>(f => f.modal = true);
        var box = shade.Panel("EraseBox", Place.Center(700, 340), theme.Plain(theme.SettingsBox, 24));
        box.Label("EraseTitle", "ERASE ALL PROGRESS?", Place.At(Ui.Top, 0, -20, 640, 56), new TextStyle(34, theme.Bad, true));
        sp.eraseText = box.Label("EraseText", "", Place.Center(640, 120, 0, 20), new TextStyle(20, theme.Caption));
        var eraseRow = box.Group("EraseButtons", Place.At(Ui.Bottom, 0, 24, 560, 72)).Row(24);
        eraseRow.Button("EraseYes", "ERASE", sp.ConfirmErase, Place.Sized(220, 68), theme.Danger);
        var keep = eraseRow.Button("EraseNo", "KEEP", sp.CancelErase, Place.Sized(220, 68), theme.Compact(theme.Confirm, 24)).AsBack();
        // Set only now because the scope is added before its buttons exist. Focus starts on KEEP,
        // which is also the back button, so a hasty confirm or back erases nothing.
        shade.Object.GetComponent<FocusScope>()!.firstFocus = keep;
        shade.Object.SetActive(false);
        sp.eraseQuestion = shade.Object;
    }

    /// <summary>
    /// Rows hang from the page's top at a pitch of height + gap, 70 by default: index 3 starts 210
    /// down.
    /// </summary>
    private static UiNode Row(UiNode page, string name, int index, float height = 60, float gap = 10)
        => page.Panel(name, Place.At(Ui.Top, 0, -(height + gap) * index, 980, height), page.Theme.Plain(page.Theme.Row));

    private static void Option(SettingsPanel sp, UiNode page, SettingOption option, string label, int index, bool bar = false)
    {
        var theme = page.Theme;
        var row = Row(page, "Option" + option, index);
        row.Label(option + "Caption", label, Place.At(Ui.Left, 20, 0, 460, 56), new TextStyle(23, Color.white, true, TextAnchor.MiddleLeft));
        row.Button(option + "Prev", "", () => sp.Step(option, -1), Place.At(Ui.Right, -420, 0, 52, 46), theme.Compact(theme.Step, 22), Sprites.ArrowLeft);
        // The enum's number is the slot in the panel's array, so the panel can find the label
        // again from the option. With a bar the value moves up 8 to leave room for the bar beneath
        // it.
        sp.values[(int)option] = row.Label(option + "Value", "", Place.At(Ui.Right, -74, bar ? 8 : 0, 340, 36), new TextStyle(22, theme.Accent, true));
        row.Button(option + "Next", "", () => sp.Step(option, 1), Place.At(Ui.Right, -14, 0, 52, 46), theme.Compact(theme.Step, 22), Sprites.ArrowRight);
        if (bar)
            sp.bars[(int)option] = row.Bar(option + "Bar", 0f, Place.At(Ui.Right, -104, -17, 280, 8), theme.Accent);
    }

    private static void Note(UiNode page, string text, int index) =>
        page.Label("Note" + SettingsScreen.I(index), text, Place.At(Ui.Top, 0, -70 * index - 10, 960, 40), new TextStyle(18, page.Theme.Caption));
}
