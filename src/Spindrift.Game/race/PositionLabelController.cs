namespace Spindrift.Game;

/// <summary>A boat's place marker: the sprite display over the boat showing its place.</summary>
public class PositionLabelController : Behaviour
{
    /// <summary>The marker's sprite display, found on this object at start.</summary>
    public BillboardSprite? display;

    public override void Start()
    {
        display ??= GetComponent<BillboardSprite>();
    }

    /// <summary>Shows <paramref name="sprite"/> unless it is already shown.</summary>
    public void SetNewSprite(Sprite? sprite)
    {
        display ??= GetComponent<BillboardSprite>();
        if (display == null || ReferenceEquals(display.sprite, sprite)) return;
        display.sprite = sprite;
    }
}
