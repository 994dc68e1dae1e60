using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>Shows a lock's caption exactly while its lock icon is shown.</summary>
public class LockCaption : Behaviour
{
    public Image? icon;
    public Text? caption;

    public override void LateUpdate()
    {
        if (icon != null && caption != null) caption.enabled = icon.enabled;
    }
}
