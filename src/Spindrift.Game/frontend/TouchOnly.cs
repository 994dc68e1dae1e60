namespace Spindrift.Game;

/// <summary>
/// Shows choices that only make sense on a touch screen or with a tilt sensor exactly where the
/// device has one (the device services say so); on a desktop they stay hidden. It sits on an
/// object that is always shown with them, since a hidden object cannot bring itself back.
/// </summary>
public sealed class TouchOnly : Behaviour
{
    /// <summary>Shown only with a touch screen.</summary>
    public GameObject?[] touch = [];
    /// <summary>Shown only with a tilt sensor.</summary>
    public GameObject?[] tilt = [];

    public override void OnEnable() => Apply();

    public override void LateUpdate() => Apply();

    private void Apply()
    {
        bool hasTouch = Device.hasTouchScreen, hasTilt = Device.hasTilt;
        foreach (var go in touch) if (go != null && go.activeSelf != hasTouch) go.SetActive(hasTouch);
        foreach (var go in tilt) if (go != null && go.activeSelf != hasTilt) go.SetActive(hasTilt);
    }
}
