using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spindrift.Platform;

/// <summary>
/// The physics library keeps, per thread, working memory for deep contacts (its penetration
/// solver's heap, about 35 KB), made at that thread's first such contact: in a race, the frame
/// where two boats first meet. Made here instead, once per thread, as a scene loads.
/// </summary>
internal static class PhysicsWarmUp
{
    [ThreadStatic] private static bool t_done;

    public static void OnThisThread()
    {
        if (t_done) return;
        t_done = true;
        // Two boxes overlapping most of the way: the depth is found by the solver that needs the heap.
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var turn = JQuaternion.Identity;
        var offset = new JVector(0.1f, 0.05f, 0f);
        NarrowPhase.MprEpa(a, b, turn, offset, out _, out _, out _, out _);
        NarrowPhase.Collision(a, b, turn, offset, out _, out _, out _, out _);
    }
}
