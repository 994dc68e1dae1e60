namespace Spindrift.Game;

/// <summary>A rain course: the sun goes out and its lens flare with it.</summary>
public class RainEnvironment : Behaviour
{
    public GameObject? DirLight;

    public override void Start() => SkyBoxAndLightSetter();

    public void SkyBoxAndLightSetter()
    {
        if (DirLight == null) return;
        var light = DirLight.GetComponent<Light>();
        if (light != null) light.intensity = 0f;
        var flare = DirLight.GetComponent<LensFlare>();
        if (flare != null) flare.enabled = false;
    }
}
