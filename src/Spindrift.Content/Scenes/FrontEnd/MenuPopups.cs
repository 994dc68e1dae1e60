using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The panels over the menu: the studio's links, the picture box and the exit question.</summary>
internal static class MenuPopups
{
    public static void Build(UiNode menuRoot, MenuParts p)
    {
        var theme = p.Theme; var menu = p.Menu; var shop = p.Shop;
        var social = Popup(menuRoot, "SocialPanel", 720, 360, "FOLLOW THE STUDIO");
        var linkRow = social.Group("LinkRow", Place.Center(660, 140, 0, 10)).Row(24);
        string[] linkNames = ["PHOTOS", "FRIENDS", "NEWS"];
        var linkMarks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            var lb = linkRow.Button("Link" + I(i), "", () => menu.SocialMediaGet(k), Place.Sized(190, 130), theme.Tile);
            var ln = UiNode.Root(lb, theme);
            linkMarks[i] = ln.Panel("LinkMark" + I(i), Place.At(Ui.Bottom, 0, 6, 120, 6), theme.Accent, 3, edge: false).Object;
            ln.Image("LinkIcon" + I(i), Sprites.LinkIcon(i), Place.At(Ui.Top, 0, -12, 64, 64));
            ln.Label("LinkName" + I(i), linkNames[i], Place.At(Ui.Bottom, 0, 18, 180, 32), theme.Body.Sized(22) with { Bold = true });
        }
        menu.SocialMedia = linkMarks;
        social.Button("SocialClose", "CLOSE", menu.SocialActiveoff, Place.At(Ui.Bottom, 0, 22, 220, 60), theme.Quiet).AsBack();
        menu.SocialMediascreen = social.Object.transform.parent!.gameObject;

        var box = Popup(menuRoot, "ImageBox", 880, 340, "YOUR PICTURE");
        var boxRow = box.Group("ImageBoxRow", Place.Center(840, 130, 0, 4)).Row(14);
        for (int i = 0; i < Sprites.AvatarCount; i++)
        {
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
        exit.Object.transform.parent!.gameObject.GetComponent<FocusScope>()!.firstFocus = exitNo;
        menu.ExitScreen = exit.Object.transform.parent!.gameObject;
        shop.ExitPanel = menu.ExitScreen;
    }
}
