namespace Spindrift.Game;

/// <summary>
/// On a dry collider (a jump ramp; once <c>waterCollisionChecker</c>): while the player's boat touches it no boat throws spray. One
/// flag serves every such collider, so leaving one clears it even while another is still touched.
/// </summary>
public class WaterCollisionChecker : Behaviour
{
    public override void OnCollisionEnter(Collision collision)
    {
        if (ContactTags.Is(collision, "Player")) SplashSetter.ParticlesEmit = true;
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (ContactTags.Is(collision, "Player")) SplashSetter.ParticlesEmit = false;
    }
}
