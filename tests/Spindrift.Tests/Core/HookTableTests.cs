/*
 * Checks that HookTable.For can tell, from a Behaviour type alone, which frame and contact hooks
 * it overrides. The small nested kinds have empty bodies because only their declarations matter.
 * Kinds pairs each with its expected flags as numbers, and the theory casts them back to compare.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.Core;

public class HookTableTests
{
    private sealed class Plain : Behaviour { }

    private sealed class Ticks : Behaviour { public override void Update() { } }

    /// <summary>
    /// Left unsealed so that BumpingGate can inherit its three overrides, which must still be
    /// reported for the subclass.
    /// </summary>
    private class Gate : Behaviour
    {
        public override void FixedUpdate() { }
        public override void OnTriggerEnter(Collider other) { }
        public override void OnTriggerExit(Collider other) { }
    }

    /// <summary>Keeps what its base overrides and adds its own.</summary>
    private sealed class BumpingGate : Gate
    {
        public override void LateUpdate() { }
        public override void OnCollisionStay(Collision collision) { }
    }

    /// <summary>Methods that only hide the hooks are never called by the engine.</summary>
    private sealed class Hiding : Behaviour
    {
        /// <summary>
        /// A method declared with new takes no part in virtual dispatch, so a lookup by name alone
        /// would wrongly report it; the expected row is None for both sets.
        /// </summary>
        public new void Update() { }
        public new void OnCollisionEnter(Collision collision) { }
    }

    // The flags are internal to the engine, so the rows carry them as numbers.
    public static TheoryData<Type, int, int> Kinds => new()
    {
        { typeof(Plain), (int)ComponentHooks.None, (int)ContactHooks.None },
        { typeof(Ticks), (int)ComponentHooks.Update, (int)ContactHooks.None },
        { typeof(Gate), (int)ComponentHooks.FixedUpdate, (int)(ContactHooks.TriggerEnter | ContactHooks.TriggerExit) },
        { typeof(BumpingGate), (int)(ComponentHooks.FixedUpdate | ComponentHooks.LateUpdate),
            (int)(ContactHooks.TriggerEnter | ContactHooks.TriggerExit | ContactHooks.CollisionStay) },
        { typeof(Hiding), (int)ComponentHooks.None, (int)ContactHooks.None },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Kind_ReportsExactlyTheHooksItOverrides(Type kind, int frame, int contact)
    {
        var hooks = HookTable.For(kind);
        // Equality on the whole flag set fails on an extra hook as well as on a missing one.
        Assert.Equal((ComponentHooks)frame, hooks.Frame);
        Assert.Equal((ContactHooks)contact, hooks.Contact);
        Assert.Equal(hooks, HookTable.For(kind));
    }
}
