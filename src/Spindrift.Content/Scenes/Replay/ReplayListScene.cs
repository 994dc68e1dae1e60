/*
 * Builds the saved-replays screen in one pass: a camera, a panel of six fixed rows, a paging bar
 * and a delete question laid over them. The widgets hold no logic; their clicks call methods of
 * one ReplayList component, which is created first and then handed the labels, buttons and objects
 * as they are made. Row labels, the page label and the status start empty. A row reports only its
 * position on the page, so turning that into a replay is left to ReplayList.
 */
using System.Globalization;
using Spindrift.Content.Race;

namespace Spindrift.Content;

/// <summary>The list of saved replays, reached from the main menu's REPLAYS.</summary>
public static class ReplayListScene
{
    public const int Index = 81;
    public const string Name = "Replays";
    public const int RowsPerPage = 6;

    public static void Register(SceneCatalogue c) => c.Add(Index, Name, _ => Build());

    public static ReplayList Build()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = new Color(0.03f, 0.07f, 0.14f, 1f); });
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<MusicCue>(c => c.clip = Music.Menu);

        var canvas = Ui.Canvas("ReplayListCanvas", 10);
        var theme = UiTheme.Default;
        var root = UiNode.Root(canvas, theme);
        // Must come before the widgets: the buttons below bind methods of this object, and its
        // fields are filled in as the layout goes on.
        var list = canvas.gameObject.AddComponent<ReplayList>(l => { l.viewerScene = ReplayScene.Index; l.listScene = Index; l.returnScene = SceneIndex.Menu; });

        var panel = root.Panel("ReplayListPanel", Spot.Center(1120, 660));
        panel.Label("ReplayListTitle", "SAVED REPLAYS", Spot.At(Ui.Top, 0, -14, 600, 60), theme.Heading.Colored(RaceHud.Gold));
        // Each row is 64 high plus the 8 given to Column, hence 72 a row and 432 in all. The 6 is
        // written out, so a change to RowsPerPage needs this height, and the panel's, looked at
        // too.
        var rowsNode = panel.Group("ReplayRows", Spot.At(Ui.Top, 0, -84, 1060, 6 * 72)).Column(8);
        list.rows = new ReplayList.Row[RowsPerPage];
        Button? firstWatch = null;
        for (int i = 0; i < RowsPerPage; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy every button
            // would pass 6, the value after the loop, which is past the last row.
            int k = i;
            var row = rowsNode.Panel("ReplayRow" + I(i), Spot.Sized(1060, 64), new Color(1, 1, 1, i % 2 == 0 ? 0.07f : 0.04f), 10);
            var r = new ReplayList.Row { root = row.Object };
            r.course = row.Label("ReplayRowCourse" + I(i), "", Spot.At(Ui.TopLeft, 18, -4, 420, 32), theme.Gold.Sized(24).Aligned(TextAnchor.MiddleLeft));
            r.detail = row.Label("ReplayRowDetail" + I(i), "", Spot.At(Ui.BottomLeft, 18, 4, 600, 26), theme.Small.Aligned(TextAnchor.MiddleLeft));
            r.result = row.Label("ReplayRowResult" + I(i), "", Spot.At(Ui.Right, -440, 0, 260, 40), theme.Body.Sized(22).Aligned(TextAnchor.MiddleRight));
            // The three buttons are 130 wide and sit at -290, -150 and -12, which leaves gaps of
            // 10 and 8; widening one means moving its neighbours.
            r.watch = row.Button("ReplayWatch" + I(i), "WATCH", () => list.Watch(k), Spot.At(Ui.Right, -290, 0, 130, 48), theme.Primary.WithSize(20));
            r.ghost = row.Button("ReplayGhost" + I(i), "GHOST", () => list.RaceGhost(k), Spot.At(Ui.Right, -150, 0, 130, 48), theme.Secondary.WithSize(20));
            r.delete = row.Button("ReplayDelete" + I(i), "DELETE", () => list.AskDelete(k), Spot.At(Ui.Right, -12, 0, 130, 48), theme.Danger.WithSize(20));
            // Only row 0 assigns this; later rows find it set.
            firstWatch ??= r.watch;
            list.rows[i] = r;
        }
        list.emptyNote = panel.Label("ReplayListEmpty", "No saved replays yet: after a race, SAVE REPLAY on the results keeps it here.",
            Spot.At(Ui.Top, 0, -250, 1000, 40), theme.Body).gameObject;

        var bar = panel.Group("ReplayListBar", Spot.At(Ui.Bottom, 0, 20, 1060, 60)).Row(16);
        var back = bar.Button("ReplayListBack", "BACK", list.Back, Spot.Sized(180, 56), theme.Quiet);
        // The text is empty because the arrow sprite is the button's face.
        list.prevButton = bar.Button("ReplayListPrev", "", list.PrevPage, Spot.Sized(70, 56), theme.Secondary, Sprites.ArrowLeft);
        list.pageLabel = bar.Label("ReplayListPage", "", Spot.Sized(110, 56), theme.Body);
        list.nextButton = bar.Button("ReplayListNext", "", list.NextPage, Spot.Sized(70, 56), theme.Secondary, Sprites.ArrowRight);
        list.lastRaceButton = bar.Button("ReplayListLastRace", "WATCH THE LAST RACE", list.WatchLastRace, Spot.Sized(330, 56), theme.Secondary.WithSize(22), Sprites.Play);
        list.status = panel.Label("ReplayListStatus", "", Spot.At(Ui.Bottom, 0, 84, 1000, 28), theme.Small.Sized(18));

        // The question before a delete, over everything else.
        var confirm = root.Panel("ReplayConfirm", Spot.Fill(), theme.Dim, 0, edge: false);
        var box = confirm.Panel("ReplayConfirmBox", Spot.Center(760, 240));
        list.confirmText = box.Label("ReplayConfirmText", "", Spot.At(Ui.Top, 0, -30, 700, 90), theme.Body);
        var answers = box.Group("ReplayConfirmButtons", Spot.At(Ui.Bottom, 0, 26, 480, 68)).Row(20);
        answers.Button("ReplayConfirmYes", "DELETE", list.ConfirmDelete, Spot.Sized(220, 64), theme.Danger.WithSize(24));
        // Kept on the list as well as shown, since the focus scope below starts on it: a confirm
        // pressed by reflex keeps the replay rather than deleting it.
        list.confirmNo = answers.Button("ReplayConfirmNo", "KEEP", list.CancelDelete, Spot.Sized(220, 64), theme.Primary.WithSize(24));
        confirm.Object.AddComponent<FocusScope>(f => { f.firstFocus = list.confirmNo; f.modal = true; });
        list.confirmPanel = confirm.Object;
        // Hidden last, once its children and focus scope are in place; the list holds the object
        // so that it can be shown when a delete is asked for.
        confirm.Object.SetActive(false);

        panel.Object.AddComponent<FocusScope>(f => f.firstFocus = firstWatch);
        _ = back;
        return list;
    }

    /// <summary>
    /// Invariant digits keep object names such as ReplayRow0 the same under every system language.
    /// </summary>
    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
