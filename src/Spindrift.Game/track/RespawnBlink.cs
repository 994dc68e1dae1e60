using System.Collections;
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>What the shared respawn sequence works on: the player's boat and every opponent.</summary>
public interface IRespawnBlink
{
    /// <summary>Explosion shown by a train or log hit, hidden when the boat is put back.</summary>
    GameObject? Boom { get; }
    /// <summary>The boat's visible parts, blinked on and off.</summary>
    GameObject[] Parts { get; }
    /// <summary>The respawn volume entered last, or null before the first.</summary>
    GameObject? LastRespawn { get; }
    /// <summary>Where the boat started the race: the place to go back to before any respawn volume.</summary>
    Vector3 StartPosition { get; }
    Quaternion StartRotation { get; }
    /// <summary>The busy flag this boat's respawns share.</summary>
    bool Busy { set; }
}

/// <summary>
/// The respawn blink (<c>MeshPlayer</c>): three seconds where the hazard left the boat, then a move
/// to the last respawn volume and seven 0.2-second blinks; 5.6 seconds in all. Only position and
/// rotation move — the body keeps its velocity, and its driver keeps driving throughout.
/// </summary>
public static class RespawnBlink
{
    public const float WaitBeforeMove = 3f;
    public const float BlinkStep = 0.2f;
    /// <summary>Steps after the move: hidden on the even ones, shown on the odd ones; the last clears the flag.</summary>
    public const int Steps = 14;
    public static float Duration => WaitBeforeMove + (Steps - 1) * BlinkStep;

    private static readonly WaitForSeconds s_wait = new(WaitBeforeMove);
    private static readonly WaitForSeconds s_blink = new(BlinkStep);

    public static IEnumerator Run(Component boat, IRespawnBlink r)
    {
        r.Busy = true;
        // A computer driver waiting out its respawn is not stuck; after the move it heads on from the new spot.
        var driver = boat.GetComponent<AIDriver>();
        driver?.Rejoin();
        yield return s_wait;
        var boom = r.Boom;
        if (boom != null && boom.activeSelf) boom.SetActive(false);
        var cp = r.LastRespawn;
        var t = boat.transform;
        if (cp != null && !cp.IsDestroyed) t.SetPositionAndRotation(cp.transform.position, cp.transform.rotation);
        else t.SetPositionAndRotation(r.StartPosition, r.StartRotation);
        if (driver != null && !driver.IsDestroyed) driver.Rejoin();
        for (int k = 0; k < Steps; k++)
        {
            bool shown = (k & 1) == 1;
            SetAll(r.Parts, shown);
            if (k == Steps - 1) break;
            yield return s_blink;
        }
        r.Busy = false;
        yield return null;
    }

    private static void SetAll(GameObject[] parts, bool on)
    {
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] != null) parts[i].SetActive(on);
    }
}
