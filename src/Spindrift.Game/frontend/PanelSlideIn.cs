namespace Spindrift.Game;

public enum SlideType { FromBottom = 0, FromTop = 1, FromLeft = 2, FromRight = 3 }

/// <summary>
/// Slides a panel in from one screen edge each time it is enabled (once <c>UI_SlideIn</c>), covering
/// <see cref="smooth"/> of the remaining distance every sixtieth of a second of real time, so a slide
/// takes as long at the menu's 30 frames a second, or on a slow machine, as at 60;
/// <see cref="CloseWindow"/> sends it up and away.
/// </summary>
public class PanelSlideIn : Behaviour
{
    public SlideType slideType;
    public RectTransform? rectObject;
    /// <summary>Where the panel comes to rest (its position when created).</summary>
    public Vector2 anchoredPosition;
    /// <summary>The panel's current animated position.</summary>
    public Vector2 startingPosition;
    /// <summary>Share of the remaining distance covered in each sixtieth of a second.</summary>
    public float smooth = 0.2f;
    public Vector2 tempPosition;
    /// <summary>Set by a scene whose panel is parked elsewhere before it is first shown: <see cref="anchoredPosition"/> is then the resting place as given.</summary>
    public bool restGiven;

    public override void Awake()
    {
        rectObject = GetComponent<RectTransform>();
        if (rectObject == null) return;
        if (!restGiven) anchoredPosition = rectObject.anchoredPosition;
        startingPosition = rectObject.anchoredPosition;
    }

    public override void OnEnable() => OpenWindow();

    /// <summary>The screen's size in the units the panel moves in (its canvas's units).</summary>
    private Vector2 Screen
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
            if (canvas == null) return new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            var r = canvas.CanvasRect;
            return new Vector2(r.width, r.height);
        }
    }

    public void OpenWindow()
    {
        var s = Screen;
        switch (slideType)
        {
            case SlideType.FromBottom: startingPosition.Y = -s.Y - startingPosition.Y; break;
            case SlideType.FromTop: startingPosition.Y += s.Y; break;
            case SlideType.FromLeft: startingPosition.X = -s.X - startingPosition.X; break;
            case SlideType.FromRight: startingPosition.X += s.X; break;
        }
        if (rectObject != null) rectObject.anchoredPosition = startingPosition;
    }

    /// <summary>Whether the panel has come to rest (within a quarter unit of where it is going).</summary>
    public bool Resting => Vector2.DistanceSquared(anchoredPosition, startingPosition) < 0.0625f;

    public void CloseWindow() => anchoredPosition.Y = Screen.Y * 1.25f;

    /// <summary>The share of the distance covered in <paramref name="seconds"/>, given the share per sixtieth.</summary>
    public static float StepShare(float sharePerSixtieth, float seconds)
    {
        if (sharePerSixtieth >= 1f) return 1f;
        if (seconds <= 0f) return 0f;
        return 1f - MathF.Pow(1f - sharePerSixtieth, seconds * 60f);
    }

    public override void Update()
    {
        float k = StepShare(MathUtil.Clamp01(smooth), Time.unscaledDeltaTime);
        if (slideType is SlideType.FromLeft or SlideType.FromRight)
            startingPosition.X += (anchoredPosition.X - startingPosition.X) * k;
        else if (slideType is SlideType.FromBottom or SlideType.FromTop)
            startingPosition.Y += (anchoredPosition.Y - startingPosition.Y) * k;
        if (rectObject != null) rectObject.anchoredPosition = startingPosition;
    }
}
