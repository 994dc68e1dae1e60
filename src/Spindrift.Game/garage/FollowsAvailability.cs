namespace Spindrift.Game;

/// <summary>
/// Makes a control usable exactly while another part of the interface says so: an image that is
/// switched on (the garage switches a purchase's images off once it is bought) or another control
/// that is usable. Keeps keyboard and gamepad from pressing a control the pointer can no longer see.
/// </summary>
public class FollowsAvailability : Behaviour
{
    public Selectable? control;
    /// <summary>An image (available while enabled) or a control (available while interactable).</summary>
    public Behaviour? source;
    /// <summary>Shown only while available (the control's own label).</summary>
    public Behaviour? alsoShown;

    public override void LateUpdate()
    {
        if (control == null || source == null) return;
        bool available = source is Selectable s ? s.interactable : source.enabled;
        control.interactable = available;
        if (alsoShown != null) alsoShown.enabled = available;
    }
}
