/*
 * Builds the first-run screen: a row of round picture buttons and one button to continue. Clicks
 * go to the menu object, which is also given the marks that lie behind the pictures.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>Screen 2, the first run: the picture the other skippers see and the play-name button.</summary>
internal static class FirstRunScreen
{
    public static void Build(UiNode mainPanel, MenuParts p)
    {
        var theme = p.Theme; var menu = p.Menu; var screens = p.Screens;
        // Screen writes its object into slot 2, so the array needs at least three entries; the
        // last line reads that slot again to set the focus.
        var first = Screen(mainPanel, "FirstRunScreen", out screens[2]);
        var firstBox = first.Panel("FirstRunBox", Place.Center(880, 520));
        firstBox.Label("FirstRunTitle", "WELCOME ABOARD", Place.At(Ui.Top, 0, -26, 800, 64), theme.Heading.Sized(48));
        firstBox.Label("FirstRunHint", "Pick the picture the other skippers will see.", Place.At(Ui.Top, 0, -92, 800, 36), theme.Small.Sized(22));
        var pics = firstBox.Group("FirstRunPictures", Place.Center(840, 140, 0, 30)).Row(16);
        var marks = new GameObject?[Sprites.AvatarCount];
        for (int i = 0; i < Sprites.AvatarCount; i++)
        {
            // The for loop has a single i shared by all its lambdas; without this copy every
            // button would pass AvatarCount, one past the last picture.
            int k = i;
            var b = pics.Button("Avatar" + I(i), "", () => menu.ImageSelect(k), Place.Sized(120, 120), theme.Quiet with { CornerRadius = 60 });
            var bn = UiNode.Root(b, theme);
            // Reaches 6 beyond the 120-unit button while the picture is inset by 6, so a 12-unit
            // ring shows around it. It is added first so that the picture draws over it.
            var mark = bn.Panel("AvatarMark" + I(i), Place.Fill(-6), theme.Accent, 66, edge: false);
            bn.Image("AvatarPicture" + I(i), Sprites.Avatar(i), Place.Fill(6));
            marks[i] = mark.Object;
        }
        menu.PictureMarks = marks;
        var playName = firstBox.Button("PlayNameButton", "SET SAIL", menu.PlayName, Place.At(Ui.Bottom, 0, 34, 360, 80), theme.Primary.WithSize(36), Sprites.Play);
        screens[2]!.GetComponent<FocusScope>()!.firstFocus = playName;
    }
}
