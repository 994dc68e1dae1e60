using System.Collections;

namespace Spindrift.Game;

/// <summary>A beacon: its glow goes off and on every half second (on the renderer's own material copy).</summary>
public class EmissionController : Behaviour
{
    public const string Keyword = "_EMISSION";
    private static readonly WaitForSeconds s_half = new(0.5f);

    public override void OnEnable() => StartCoroutine(Blink());

    private IEnumerator Blink()
    {
        var material = GetComponent<MeshRenderer>()?.material;
        if (material == null) yield break;
        while (true)
        {
            material.DisableKeyword(Keyword);
            yield return s_half;
            material.EnableKeyword(Keyword);
            yield return s_half;
        }
    }
}
