namespace Spindrift.Platform;

/// <summary>
/// The runtime remembers which type can be cast to which in one table for the whole process, made
/// larger (doubling up to 4096 pairs, some 100 KB at its last step) as new pairs are met. A game
/// frame that meets a few new pairs (a component asked for by kind on an object not looked at
/// before) could be the one that grows it. Once per process a worker asks enough pairs of this
/// assembly's own types to bring the table to its full size, after which a new pair takes the
/// place of an old one and nothing is allocated.
/// </summary>
internal static class CastCacheWarmUp
{
    private static int s_started;
    private const int Side = 100; // 100 × 100 pairs: more than the table holds

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Fill(), null);
    }

    internal static void Fill()
    {
        try
        {
            var picked = new List<Type>(2 * Side);
            Pick(typeof(CastCacheWarmUp).Assembly, picked);
            if (picked.Count < 2 * Side) Pick(typeof(object).Assembly, picked);
            int half = picked.Count / 2;
            for (int i = 0; i < half; i++)
                for (int k = half; k < picked.Count; k++)
                    _ = picked[i].IsAssignableFrom(picked[k]);
        }
        catch (Exception) { } // only a warm-up: the game runs the same without it
    }

    private static void Pick(System.Reflection.Assembly from, List<Type> picked)
    {
        foreach (var t in from.GetTypes())
        {
            if (t.IsGenericTypeDefinition || t.ContainsGenericParameters) continue;
            picked.Add(t);
            if (picked.Count == 2 * Side) return;
        }
    }
}
