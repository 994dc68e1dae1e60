/*
 * Builds a row of race tiles, one for each entry in the options' CareerScenes, and lays a lock
 * button over every tile but the first. A click on a tile passes its scene to the shop and moves
 * on to the boat store. The lock buttons are handed to the shop as an array once the row is
 * complete.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The shop's career list: five one-lap Circuit races, each opened by the one before.</summary>
internal static class CareerList
{
    public static UiNode Build(UiNode panel, MenuParts p, UiNode home)
    {
        var theme = p.Theme; var shop = p.Shop; var o = p.Options;
        var career = ShopList(panel, "Career", "CAREER", 250, out var careerRow);
        var locks = new List<GameObject?>();
        for (int i = 0; i < o.CareerScenes.Length; i++)
        {
            // A fresh local for each pass, so every tile's click handler keeps its own scene
            // number.
            int scene = o.CareerScenes[i];
            var course = Tracks.CourseLibrary.ForLevel(i);
            var b = careerRow.Button("Career" + I(i + 1), "", null, Place.Sized(196, 240), theme.Tile);
            var bn = UiNode.Root(b, theme);
            bn.Label("Career" + I(i + 1) + "Number", I(i + 1), Place.At(Ui.Top, 0, -14, 180, 100), theme.Title.Sized(80));
            bn.Label("Career" + I(i + 1) + "Course", course.Title.ToUpperInvariant(), Place.At(Ui.Bottom, 0, 56, 180, 34), theme.Body.Sized(20) with { Bold = true });
            bn.Label("Career" + I(i + 1) + "Laps", "1 LAP", Place.At(Ui.Bottom, 0, 24, 180, 28), theme.Small);
            b.onClick.AddListener(() => { shop.LoadCareerMode(scene); Show(shop.StorePanel, true); Show(shop.CareerModePanel, false); });
            if (i > 0)
            {
                // Fills the whole tile as a child drawn on top, so while it is active a click
                // reaches ShowLevelLocked and not the race below.
                var lb = bn.Button("CareerLock" + I(i + 1), "", shop.ShowLevelLocked, Place.Fill(), theme.Quiet with { Fill = new Color(0.05f, 0.08f, 0.14f, 0.82f), CornerRadius = 18 });
                var ln = UiNode.Root(lb, theme);
                ln.Image("CareerLockIcon" + I(i + 1), Sprites.Lock, Place.Center(80, 80, 0, 22));
                // What opens it, readable before any click.
                ln.Label("CareerLockReason" + I(i + 1), "TOP THREE IN\n" + Tracks.CourseLibrary.ForLevel(i - 1).Title.ToUpperInvariant(),
                    Place.At(Ui.Bottom, 0, 14, 186, 56), theme.Small.Sized(16).Colored(theme.Accent) with { Bold = true });
                locks.Add(lb.gameObject);
            }
        }
        // One entry shorter than CareerScenes, because the first race has no lock: element 0
        // belongs to race 2, element 1 to race 3.
        shop.LevelLockButtons = locks.ToArray();
        EndShopList(career, "Career", () => shop.CareerModePanel, home);
        return career;
    }
}
