using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Spindrift.Platform;

/// <summary>
/// The broad phase's table of overlapping pairs, made to fit a race.
/// <para>
/// Jitter2 keeps the pairs whose bounds overlap in an open-addressed hash table of at least 16,384
/// slots, and its narrow phase walks every slot on every step: about 8 µs a step for a race that
/// holds a few dozen pairs, most of a step without contacts. The library has no setting for it, so
/// an empty world is handed a smaller slot array. That is sound because the table goes only by its
/// array's length: a lookup wraps with the length, it grows to the library's own sizes once it is
/// half full, and it shrinks only while larger than the library's minimum (never below what it was
/// given). A world that overlaps more than half of <see cref="Slots"/> pairs at once simply goes
/// back to the library's sizes.
/// </para>
/// <para>
/// The table is reached by reflection once per world, on names of the library's internals that the
/// trimmer is told to keep. If a later version of the library renames or reshapes them, the world
/// keeps the library's own table and the log says so once.
/// </para>
/// </summary>
internal static class PairTable
{
    /// <summary>Slots given to a new world's table: 8 KB, room for 512 pairs before it grows.</summary>
    public const int Slots = 1024;

    private const string SetTypeName = "Jitter2.Collision.PairHashSet";

    private static readonly FieldInfo? PairsField;
    private static readonly FieldInfo? SlotsField;
    private static readonly PropertyInfo? CountProperty;
    private static readonly string? Missing;
    private static int s_failureLogged;

    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties, SetTypeName, "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The members are kept by the DynamicDependency attributes above.")]
    static PairTable()
    {
        PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
        var setType = PairsField?.FieldType;
        SlotsField = setType?.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        CountProperty = setType?.GetProperty("Count", BindingFlags.Instance | BindingFlags.Public);
        if (PairsField == null || setType?.FullName != SetTypeName) Missing = "DynamicTree.potentialPairs";
        else if (SlotsField == null || !SlotsField.FieldType.IsArray || SlotsField.FieldType.GetArrayRank() != 1) Missing = "PairHashSet.Slots";
        else if (CountProperty == null || CountProperty.PropertyType != typeof(int)) Missing = "PairHashSet.Count";
    }

    /// <summary>Hands an empty world's pair table <see cref="Slots"/> slots. False (logged once) when
    /// the library's table can't be reached; false as well when it already holds pairs.</summary>
    public static bool Fit(World world)
    {
        var set = SetOf(world);
        if (set == null) return false;
        if ((int)CountProperty!.GetValue(set)! != 0) return false;
        var slots = (Array)SlotsField!.GetValue(set)!;
        if (slots.Length > Slots) SlotsField.SetValue(set, Array.CreateInstanceFromArrayType(SlotsField.FieldType, Slots));
        return true;
    }

    /// <summary>Slots in the world's pair table now, or -1 when it can't be reached.</summary>
    public static int SlotCount(World world) => SetOf(world) is { } set ? ((Array)SlotsField!.GetValue(set)!).Length : -1;

    /// <summary>Pairs in the world's table now, or -1 when it can't be reached.</summary>
    public static int PairCount(World world) => SetOf(world) is { } set ? (int)CountProperty!.GetValue(set)! : -1;

    private static object? SetOf(World world)
    {
        if (Missing != null)
        {
            if (Interlocked.Exchange(ref s_failureLogged, 1) == 0)
                Log.Warning($"Physics: the broad phase's pair table could not be reached ({Missing} not found in this version of the physics library); its own size is kept.");
            return null;
        }
        return PairsField!.GetValue(world.DynamicTree);
    }
}
