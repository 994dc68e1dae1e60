namespace Spindrift.Game;

/// <summary>Turns the boat shop's display stand slowly about its vertical axis.</summary>
public class Turntable : Behaviour
{
    public float degreesPerSecond = 18f;

    public override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.unscaledDeltaTime, 0f));
}
