/*
 * Builds two modal popups over the menu, the avatar picker and the quit question, and gives them
 * to Menu, whose methods answer their buttons. Popup returns the inner box, but the object to show
 * or hide is its parent, the dimming shade, hence the steps up to the parent throughout.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The panels over the menu: the picture box and the exit question.</summary>
internal static class MenuPopups
{
    public static void Build(UiNode menuRoot, MenuParts p)
    {
        var theme = p.Theme; var menu = p.Menu; var shop = p.Shop;
        var box = Popup(menuRoot, "ImageBox", 880, 340, "YOUR PICTURE");
        var boxRow = box.Group("ImageBoxRow", Place.Center(840, 130, 0, 4)).Row(14);
        for (int i = 0; i < Sprites.AvatarCount; i++)
        {
            // Without a copy per pass, every picture would select index AvatarCount, one past the
            // last.
            int k = i;
            var b = boxRow.Button("BoxAvatar" + I(i), "", () => menu.ImageSelect(k), Place.Sized(120, 120), theme.Quiet with { CornerRadius = 60 });
            UiNode.Root(b, theme).Image("BoxAvatarPicture" + I(i), Sprites.Avatar(i), Place.Fill(6));
        }
        box.Button("ImageBoxClose", "CLOSE", () => box.Object.transform.parent!.gameObject.SetActive(false), Place.At(Ui.Bottom, 0, 22, 220, 60), theme.Quiet).AsBack();
        menu.ImageBox = box.Object.transform.parent!.gameObject;

        var exit = Popup(menuRoot, "ExitPanel", 620, 300, "LEAVE THE MARINA?");
        exit.Label("ExitText", "Your progress is saved.", Place.Center(560, 40, 0, 10), theme.Body.Colored(theme.Muted));
        var exitRow = exit.Group("ExitRow", Place.At(Ui.Bottom, 0, 24, 560, 72)).Row(24);
        exitRow.Button("ExitYes", "QUIT", menu.ExitButtonYes, Place.Sized(220, 68), theme.Danger);
        var exitNo = exitRow.Button("ExitNo", "STAY", menu.ExitButtonNo, Place.Sized(220, 68), theme.Primary).AsBack();
        // Popup puts the FocusScope on the shade, not the box. Focus starts on STAY, so an
        // immediate confirm does not quit.
        exit.Object.transform.parent!.gameObject.GetComponent<FocusScope>()!.firstFocus = exitNo;
        menu.ExitScreen = exit.Object.transform.parent!.gameObject;
        // Shop and menu share this one panel, so hiding it through either hides it for both.
        shop.ExitPanel = menu.ExitScreen;
    }
}
