namespace Spindrift.Game;

/// <summary>(Once <c>Airplanescript</c>.) A plane flying along its own left axis with its fan spinning about the fan's right axis.</summary>
public class PlaneFlight : Behaviour
{
    public float PlaneSpeed;
    public float FanSpeed;
    public GameObject? fan;

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        transform.Translate(new Vector3(-PlaneSpeed * dt, 0f, 0f));
        fan?.transform.Rotate(Vector3.UnitX, FanSpeed * dt);
    }
}
