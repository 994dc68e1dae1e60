namespace Spindrift.Game;

/// <summary>Gives a panel's main button the keyboard and gamepad focus whenever the panel shows.</summary>
public sealed class SelectOnShow : Behaviour
{
    public Selectable? target;

    public override void OnEnable()
    {
        if (target != null) EventSystem.current?.SetSelected(target, false);
    }

    public override void OnDisable()
    {
        var es = EventSystem.current;
        if (es != null && target != null && ReferenceEquals(es.currentSelected, target)) es.SetSelected(null, false);
    }
}
