
/*
 * Builds the name question as a layer beside the menu root and hands its parts to EnterUserName,
 * which takes the typed name. Skipping bypasses that component and simply swaps the two layers.
 */
namespace Spindrift.Content;

/// <summary>The name entry, shown instead of the menu until a name was given once.</summary>
internal static class NameEntryScreen
{
    public static void Build(UiNode root, UiNode menuRoot, MenuParts p)
    {
        var theme = p.Theme; var names = p.Names;
        var namePanel = root.Group("NameEntry", Place.Fill());
        namePanel.Panel("NameShade", Place.Fill(), new Color(0.02f, 0.06f, 0.16f, 0.45f), 0, edge: false);
        var nameBox = namePanel.Panel("NameBox", Place.Center(720, 380));
        nameBox.Image("NameEmblem", Sprites.TitleEmblem, Place.At(Ui.Top, 0, -22, 96, 96));
        nameBox.Label("NameTitle", "WHAT DO WE CALL YOU, SKIPPER?", Place.At(Ui.Top, 0, -126, 680, 50), theme.Heading.Sized(34));
        var field = nameBox.TextEntry("NameField", "Your name", Place.Center(520, 64, 0, -36), 16, 30);
        // Submitting in the field and pressing OK both end in GetInput, so a rule for names
        // belongs there.
        field.onSubmit.AddListener(names.GetInput);
        var nameRow = nameBox.Group("NameButtons", Place.At(Ui.Bottom, 0, 30, 600, 72)).Row(24);
        // Skipping (a gamepad cannot type) leaves the question open for the next start; the
        // play-name button then gives the default name.
        nameRow.Button("NameSkip", "SKIP", () => { menuRoot.Object.SetActive(true); namePanel.Object.SetActive(false); }, Place.Sized(200, 72), theme.Quiet).AsBack();
        // The text is read when the button is pressed, not while the screen is built.
        nameRow.Button("NameOk", "OK", () => names.GetInput(field.text), Place.Sized(260, 72), theme.Primary.WithSize(34));
        namePanel.Object.AddComponent<FocusScope>(f => f.firstFocus = field);
        var notice = namePanel.Panel("EmptyNameNotice", Place.At(Ui.Bottom, 0, 70, 620, 64), theme.Bad, 16, edge: false);
        notice.Label("EmptyNameText", "Please type a name first.", Place.Fill(), theme.Body.Sized(26) with { Bold = true });
        notice.Object.SetActive(false);
        // Mind the names: Name receives the whole entry layer, while NamePanel receives only the
        // empty-name notice. Swapping them would make the component act on the wrong object.
        names.NameField = field; names.Menu = menuRoot.Object; names.Name = namePanel.Object; names.NamePanel = notice.Object;
    }
}
