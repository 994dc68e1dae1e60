namespace Spindrift.Game;

/// <summary>
/// Fades a row of buttons by their distance from a reference point as their panel scrolls:
/// beyond 50 units a button shows alpha 155 − distance; within 50 units it brightens by its own
/// share per second until it passes 240. Each button's distance and fade live in the store under
/// "dist" / "Alpha" + the button's text form, so a fade carries over into the next visit.
/// Alphas are on the 0–255 scale; the shown value is limited to that range, the stored one is not.
/// </summary>
public class TournamentPriceSetter : Behaviour
{
    public const float NearDistance = 50f;
    public const float FarAlphaBase = 155f;
    public const float GrowthStop = 240f;

    /// <summary>The faded buttons; each carries the image whose colour is set.</summary>
    public GameObject?[] Buttons = [];
    /// <summary>The reference point.</summary>
    public GameObject? PosChecker;
    /// <summary>The fade value last applied to a near button.</summary>
    public float alphaValueSet;
    /// <summary>Kept with the scene; not read here.</summary>
    public GameObject?[] EnterButtons = [];

    // Text forms and their keys, worked out once: object names do not change while the panel shows.
    private string[] _distKeys = [];
    private string[] _alphaKeys = [];
    private GameObject?[] _keyedFor = [];

    public override void LateUpdate()
    {
        if (PosChecker == null) return;
        var reference = PositionOf(PosChecker);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var b = Buttons[i];
            if (!Exists(b)) continue;
            Prefs.SetFloat(DistKey(i), System.Numerics.Vector3.Distance(reference, PositionOf(b!)));
        }
        float dt = Time.deltaTime;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var b = Buttons[i];
            if (!Exists(b)) continue;
            float d = Prefs.GetFloat(DistKey(i));
            string alphaKey = AlphaKey(i);
            float alpha;
            if (d > NearDistance)
            {
                alpha = FarAlphaBase - d;
                Prefs.SetFloat(alphaKey, alpha);
            }
            else
            {
                float a = Prefs.GetFloat(alphaKey);
                if (a < GrowthStop) Prefs.SetFloat(alphaKey, a + a * dt);
                alpha = Prefs.GetFloat(alphaKey);
                alphaValueSet = alpha;
            }
            if (b!.GetComponent<Image>() is { } image) image.color = new Color(1f, 1f, 1f, ShownAlpha(alpha));
        }
    }

    /// <summary>
    /// Where an object stands for the fade: an interface object by the centre of its rectangle in
    /// canvas units (the rectangle moves as its panel scrolls), anything else by its position.
    /// </summary>
    public static System.Numerics.Vector3 PositionOf(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            var c = rt.GetWorldRect().center;
            return new System.Numerics.Vector3(c.X, c.Y, 0f);
        }
        return go.transform.position;
    }

    /// <summary>A stored fade value as an image alpha (0–1), limited to the 0–255 scale.</summary>
    public static float ShownAlpha(float fade) => Math.Clamp(float.IsNaN(fade) ? 0f : fade, 0f, 255f) / 255f;

    /// <summary>The platform's text form of a button object, as its keys use it: "name (GameObject)".</summary>
    public static string TextForm(GameObject button) => button.ToString();

    private static bool Exists(GameObject? b) => b != null && !b.IsDestroyed;

    private string DistKey(int i) { EnsureKeys(i); return _distKeys[i]; }
    private string AlphaKey(int i) { EnsureKeys(i); return _alphaKeys[i]; }

    private void EnsureKeys(int i)
    {
        if (_keyedFor.Length != Buttons.Length)
        {
            _distKeys = new string[Buttons.Length];
            _alphaKeys = new string[Buttons.Length];
            _keyedFor = new GameObject?[Buttons.Length];
        }
        if (ReferenceEquals(_keyedFor[i], Buttons[i])) return;
        var form = TextForm(Buttons[i]!);
        _distKeys[i] = PrefKeys.Dist(form);
        _alphaKeys[i] = PrefKeys.Alpha(form);
        _keyedFor[i] = Buttons[i];
    }
}
