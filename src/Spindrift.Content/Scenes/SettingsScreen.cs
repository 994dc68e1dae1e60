/*
 * Assembles the settings interface in code and returns the SettingsPanel that runs it, with the
 * screen switched off. Build makes the canvas, the tabs and the empty pages first, then fills each
 * page through Option, Note, Row and BuildControls. These helpers store the labels, bars and page
 * objects in the panel's arrays, indexed by option, page or binding slot, and point the buttons at
 * the panel's methods. The pages must exist in the panel before Page can look them up, so that
 * order has to stay.
 */
using System.Globalization;
using System.Numerics;
using Spindrift.Content.Procedural;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>Builds the settings screen (hidden) on a canvas of its own above the scene's interface.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// The row, step and binding colours are white at a low alpha, so they lighten the box behind
    /// them instead of covering it.
    /// </summary>
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);
    private static readonly Color Caption = new(0.7f, 0.8f, 0.95f, 1f);
    private static readonly Color StepColor = new(1f, 1f, 1f, 0.12f);
    private static readonly Color BindColor = new(1f, 1f, 1f, 0.1f);

    public static SettingsPanel Build()
    {
        var canvas = Ui.Canvas("SettingsCanvas", 40);
        var root = Ui.Panel(canvas, "SettingsScreen", Vector2.Zero, Vector2.One, null, null, new Color(0.01f, 0.03f, 0.08f, 0.86f), 0);
        root.rectTransform!.Stretch();
        var panel = Ui.Panel(root, "DesktopSettingsPanel", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(1080, 660), new Color(0.07f, 0.11f, 0.19f, 0.97f), 24);
        Ui.Label(panel, "SettingsTitle", "SETTINGS", Ui.Top, Ui.Top, new Vector2(0, -16), new Vector2(600, 56), 42, TextAnchor.MiddleCenter, RaceHud.Gold, true);

        // The panel component sits on the canvas object and not on the screen root, so switching
        // the root off hides the interface without deactivating the component that has to show it
        // again.
        var sp = canvas.gameObject.AddComponent<SettingsPanel>();
        sp.screen = root.gameObject;

        string[] tabNames = ["DISPLAY", "AUDIO", "CONTROLS", "GAMEPLAY", "REPLAY KEYS"];
        Button? firstTab = null;
        for (int i = 0; i < tabNames.Length; i++)
        {
            // A fresh copy for each pass: the lambda captures the variable, and the loop's own i
            // would have reached 5 by the time a tab is pressed.
            int page = i;
            // Five tabs at a pitch of 202 are centred on the panel: -404, -202, 0, 202, 404. Each
            // is 194 wide, which leaves 8 between neighbours.
            var tab = Ui.Button(panel, "SettingsTab" + I(i), tabNames[i], () => sp.ShowPage(page), Ui.Top, Ui.Top,
                new Vector2(-404 + 202 * i, -80), new Vector2(194, 50), SettingsPanel.TabOff, 21);
            sp.tabs[i] = tab.targetGraphic as Image;
            firstTab ??= tab;
        }
        sp.firstControl = firstTab;

        // A tab shows the page of the same index, so SettingsPanel.Pages has to agree with the
        // number of tab names, and pages 0 to 4 are all filled below.
        for (int i = 0; i < SettingsPanel.Pages; i++)
        {
            var page = Ui.Rect(panel, "SettingsPage" + I(i), Ui.Top, Ui.Top, new Vector2(0, -150), new Vector2(1020, 420));
            // With the pivot at the top centre, the offset of -150 places the page's top edge, and
            // the rows count downwards from there.
            page.pivot = new Vector2(0.5f, 1f);
            sp.pages[i] = page.gameObject;
        }

        var display = Page(sp, 0);
        Option(sp, display, SettingOption.Window, "Window", 0);
        Option(sp, display, SettingOption.Resolution, "Window size", 1);
        Option(sp, display, SettingOption.VSync, "Vertical sync", 2);
        Option(sp, display, SettingOption.Quality, "Quality", 3);
        // Index 4 is the first free place after four rows, which end at 3 * 70 + 60 = 270; the
        // note starts at 290.
        Note(display, "Window size applies to the window; fullscreen uses the whole screen. F11 also switches.", 4);

        var audio = Page(sp, 1);
        Option(sp, audio, SettingOption.Master, "Master volume", 0, bar: true);
        Option(sp, audio, SettingOption.Music, "Music", 1, bar: true);
        Option(sp, audio, SettingOption.Effects, "Sound effects", 2, bar: true);
        Option(sp, audio, SettingOption.Mute, "Mute everything", 3);

        // The end is exclusive, so ReplayPlayPause closes the driving and menu grid and opens the
        // replay grid, and no action falls between them or shows twice. This relies on the order
        // of the GameAction enum.
        BuildControls(sp, Page(sp, 2), GameAction.Accelerate, GameAction.ReplayPlayPause);
        BuildControls(sp, Page(sp, 4), GameAction.ReplayPlayPause, GameAction.Count);

        // Pages are looked up by index, so they can be filled in any order; the tab order is set
        // by the index alone.
        var gameplay = Page(sp, 3);
        Option(sp, gameplay, SettingOption.PauseOnFocusLoss, "Pause when the window loses focus", 0);
        Option(sp, gameplay, SettingOption.OnScreenControls, "On-screen driving controls", 1);
        Option(sp, gameplay, SettingOption.Ghost, "Ghost of the best lap (Circuit)", 2);
        var folderRow = Row(gameplay, "DataFolderRow", 3);
        Ui.Label(folderRow, "DataFolderCaption", "Saves and settings", Ui.Left, Ui.Left, new Vector2(20, 0), new Vector2(300, 48), 22, TextAnchor.MiddleLeft, Color.white, true);
        sp.dataFolder = Ui.Label(folderRow, "DataFolderPath", "", Ui.Left, Ui.Left, new Vector2(330, 0), new Vector2(420, 48), 17, TextAnchor.MiddleLeft, Caption);
        Ui.Button(folderRow, "OpenDataFolderButton", "OPEN FOLDER", sp.OpenDataFolder, Ui.Right, Ui.Right, new Vector2(-14, 0), new Vector2(200, 44), null, 20);

        sp.message = Ui.Label(panel, "SettingsMessage", "", Ui.BottomLeft, Ui.BottomLeft, new Vector2(30, 26), new Vector2(800, 56), 19,
            TextAnchor.MiddleLeft, Caption);
        Ui.Button(panel, "SettingsBackButton", "BACK", sp.Close, Ui.BottomRight, Ui.BottomRight, new Vector2(-24, 24), new Vector2(200, 60),
            new Color(0.2f, 0.65f, 0.35f, 1f), 26).AsBack();

        root.gameObject.SetActive(false);
        return sp;
    }

    private static RectTransform Page(SettingsPanel sp, int i) => sp.pages[i]!.GetComponent<RectTransform>()!;

    /// <summary>
    /// Places a row at (height + gap) * index below the page's top, so index 2 starts 140 down with
    /// the defaults.
    /// </summary>
    private static RectTransform Row(RectTransform page, string name, int index, float height = 60, float gap = 10)
    {
        var row = Ui.Panel(page, name, Ui.Top, Ui.Top, new Vector2(0, -(height + gap) * index), new Vector2(980, height), RowColor, 12);
        row.rectTransform!.pivot = new Vector2(0.5f, 1f);
        return row.rectTransform;
    }

    private static void Option(SettingsPanel sp, RectTransform page, SettingOption option, string label, int index, bool bar = false)
    {
        var row = Row(page, "Option" + option, index);
        Ui.Label(row, option + "Caption", label, Ui.Left, Ui.Left, new Vector2(20, 0), new Vector2(460, 56), 23, TextAnchor.MiddleLeft, Color.white, true);
        Ui.Button(row, option + "Prev", "", () => sp.Step(option, -1), Ui.Right, Ui.Right, new Vector2(-420, 0), new Vector2(52, 46), StepColor, 22, Sprites.ArrowLeft);
        // The option's enum number picks the slot, which ties this label to the option whatever
        // row it stands in. A row with a bar lifts the value by 8 to make room.
        sp.values[(int)option] = Ui.Label(row, option + "Value", "", Ui.Right, Ui.Right, new Vector2(-74, bar ? 8 : 0), new Vector2(340, 36), 22,
            TextAnchor.MiddleCenter, RaceHud.Gold, true);
        Ui.Button(row, option + "Next", "", () => sp.Step(option, 1), Ui.Right, Ui.Right, new Vector2(-14, 0), new Vector2(52, 46), StepColor, 22, Sprites.ArrowRight);
        if (bar)
            sp.bars[(int)option] = Ui.FilledBar(row, option + "Bar", 0f, Ui.Right, Ui.Right, new Vector2(-104, -17), new Vector2(280, 8), RaceHud.Gold);
    }

    /// <summary>
    /// The 70 here repeats the default pitch of Row (60 + 10), so a change to one needs the same
    /// change in the other for notes to stay below their rows.
    /// </summary>
    private static void Note(RectTransform page, string text, int index) =>
        Ui.Label(page, "Note" + I(index), text, Ui.Top, Ui.Top, new Vector2(0, -70 * index - 10), new Vector2(960, 40), 18, TextAnchor.MiddleCenter, Caption);

    /// <summary>The binding grid of the actions from <paramref name="first"/> up to (not including) <paramref name="end"/>.</summary>
    private static void BuildControls(SettingsPanel sp, RectTransform page, GameAction first, GameAction end)
    {
        // One heading per slot, so ActionMap.Slots may not exceed these four without a further
        // entry.
        string[] heads = ["KEY", "KEY", "GAMEPAD", "GAMEPAD"];
        for (int s = 0; s < ActionMap.Slots; s++)
            Ui.Label(page, "BindingHead" + I(s), heads[s], Ui.TopLeft, Ui.TopLeft, new Vector2(250 + 182 * s, 0), new Vector2(176, 22), 16,
                TextAnchor.MiddleCenter, Caption, true);
        // At this height the 420-high page holds thirteen rows: with the group gap the last starts
        // at 26 + 360 + 8 = 394 and its 26-high button ends at 420.
        const float rowH = 30;
        for (int a = (int)first; a < (int)end; a++)
        {
            var action = (GameAction)a;
            // The first 26 clear the headings. Actions of a group other than the first action's
            // move down a further 8, once and not per group: the second row is at -56 in the first
            // group, or -64 outside it.
            float y = -26 - rowH * (a - (int)first) - (ActionMap.GroupOf(action) == ActionMap.GroupOf(first) ? 0 : 8);
            Ui.Label(page, "ActionName" + action, SettingsPanel.ActionName(action), Ui.TopLeft, Ui.TopLeft, new Vector2(40, y), new Vector2(200, rowH - 3), 19,
                TextAnchor.MiddleLeft, Color.white, true);
            for (int s = 0; s < ActionMap.Slots; s++)
            {
                // Copied for the lambda, since the for loop shares one s across all its passes;
                // action is declared inside the loop body and needs no copy.
                int slot = s;
                var b = Ui.Button(page, "Bind" + action + I(s), "—", () => sp.BeginCapture(action, slot), Ui.TopLeft, Ui.TopLeft,
                    new Vector2(250 + 182 * s, y), new Vector2(176, rowH - 4), BindColor, 17);
                // A flat index over all actions: it uses a itself and not a - first, so the two
                // grids write to separate parts of the same array.
                sp.bindings[a * ActionMap.Slots + s] = b.GetComponentInChildren<Text>();
                if (b.GetComponentInChildren<Text>() is { } t) t.fontStyle = FontStyle.Normal;
            }
        }
        // Only the grid that starts at Accelerate gets the reset button, which fits left of the
        // first heading: it ends at 30 + 200 = 230 and the columns begin at 250.
        if (first != GameAction.Accelerate) return;
        Ui.Button(page, "ResetControlsButton", "RESET TO DEFAULTS", sp.ResetControls, Ui.TopLeft, Ui.TopLeft, new Vector2(30, 0),
            new Vector2(200, 24), new Color(0.55f, 0.3f, 0.3f, 1f), 14);
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
