namespace Spindrift.Game;

/// <summary>Shows a lock's caption (and the plate behind it) exactly while its lock icon is shown.</summary>
public class LockCaption : Behaviour
{
    public Image? icon;
    public Text? caption;
    public Image? backdrop;

    public override void LateUpdate()
    {
        if (icon == null) return;
        if (caption != null) caption.enabled = icon.enabled;
        if (backdrop != null) backdrop.enabled = icon.enabled;
    }
}
