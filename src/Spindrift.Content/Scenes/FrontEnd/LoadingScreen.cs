/*
 * Builds one full-screen layer holding a shade, a timed bar and the driving tips, and hands it to
 * the boat shop as its loading screen. SplashBar drives the bar, TutorialPanel answers the skip
 * button, and a BindingHint on a tip fills in the player's own keys.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The loading screen with the tutorial, shown while a race from the shop loads.</summary>
internal static class LoadingScreen
{
    public static void Build(UiNode panel, MenuParts p)
    {
        var theme = p.Theme; var shop = p.Shop;
        var loading = panel.Group("LoadingScreen", Place.Fill());
        loading.Panel("LoadingShade", Place.Fill(), new Color(0.02f, 0.05f, 0.12f, 0.94f), 0, edge: false);
        loading.Label("LoadingTitle", "LOADING…", Place.At(Ui.Top, 0, -40, 800, 70), theme.Title.Sized(56));
        var loadBar = loading.Bar("LoadingBar", 0f, LoadBar, theme.Accent);
        // The duration comes from the shop's own constant, so changing StartSeconds there changes
        // the bar with it.
        loading.Object.AddComponent<SplashBar>(b => { b.bar = loadBar; b.seconds = VehicleSelection.StartSeconds; });
        var tut = loading.Panel("TutorialPanel", Place.Center(980, 420, 0, -20));
        tut.Object.AddComponent<TutorialPanel>();
        tut.Label("TutorialTitle", "HOW TO DRIVE", Place.At(Ui.Top, 0, -20, 900, 56), theme.Heading.Sized(40));
        var tips = tut.Group("TutorialTips", Place.Center(920, 220, 0, 0)).Row(24);
        // The keys named are the player's own, written from the bindings (a remap shows at once).
        (Sprite icon, string title, string text)[] tipData =
        [
            (Sprites.ArrowKeys, "STEER", "{SteerLeft} and {SteerRight} steer, {Accelerate} throttles. Pad: {pad:SteerLeft} / {pad:SteerRight}, {pad:Accelerate}."),
            (Sprites.BrakePedal, "BRAKE", "{Brake} brakes and turns you tight ({pad:Brake} on a pad); {Pause} pauses."),
            (Sprites.Star, "PLACE", "Finish in the top three to earn coins and open courses."),
        ];
        for (int i = 0; i < tipData.Length; i++)
        {
            var tip = tips.Group("Tip" + I(i), Place.Sized(290, 220));
            tip.Image("TipIcon" + I(i), tipData[i].icon, Place.At(Ui.Top, 0, 0, 90, 90));
            tip.Label("TipTitle" + I(i), tipData[i].title, Place.At(Ui.Top, 0, -96, 280, 36), theme.Gold.Sized(26));
            var tx = tip.Label("TipText" + I(i), tipData[i].text, Place.At(Ui.Top, 0, -134, 280, 84), theme.Body.Sized(18).Colored(theme.Muted));
            tx.alignment = TextAnchor.UpperCenter;
            string template = tipData[i].text;
            // Only texts with a placeholder get a BindingHint: STEER and BRAKE do, while PLACE
            // keeps its fixed text. The label is created with the raw template, braces included,
            // and the hint receives both label and template to replace it.
            if (template.Contains('{')) tip.Object.AddComponent<BindingHint>(h => { h.label = tx; h.template = template; });
        }
        // Relies on the component added to the panel above; it must exist before the button can
        // bind its Skip method.
        var tutorial = tut.Object.GetComponent<TutorialPanel>()!;
        var skip = tut.Button("SkipButton", "SKIP", tutorial.Skip, Place.At(Ui.Bottom, 0, 22, 240, 64), theme.Secondary, Sprites.ArrowRight);
        loading.Object.AddComponent<FocusScope>(f => { f.firstFocus = skip; f.modal = true; });
        // Handing over the outer group lets the shade, bar and tutorial be switched together as
        // one object.
        shop.LoadingScreen = loading.Object;
    }
}
