using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

public class PairTableTests
{
    [Fact]
    public void NewWorld_GetsTheSmallPairTable()
    {
        // Fails when an update of the physics library moves the table out of reach: the world then
        // walks 16,384 slots a step again, so look at the table's new shape before updating.
        using var engine = TestEngine.Create();
        Assert.Equal(PairTable.Slots, engine.Physics.PairTableSlots);
        Assert.Equal(0, engine.Physics.BroadPhasePairs);
    }

    [Fact]
    public void MorePairsThanTheSmallTableHolds_GrowItAndEveryPairStillCollides()
    {
        // 36 spheres in one spot overlap in 630 pairs, more than half the small table.
        const int n = 36;
        using var engine = TestEngine.Create();
        var logs = new ContactLog[n];
        for (int i = 0; i < n; i++)
        {
            var ball = new GameObject("ball" + i);
            ball.transform.position = new Vector3(i % 6 * 0.05f, 10f + i / 6 * 0.05f, 0f);
            ball.AddComponent<SphereCollider>();
            var rb = ball.AddComponent<Rigidbody>();
            rb.useGravity = false;
            logs[i] = ball.AddComponent<ContactLog>();
        }

        engine.RunFor(0.1f);

        Assert.True(engine.Physics.PairTableSlots > PairTable.Slots, $"table has {engine.Physics.PairTableSlots} slots");
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                if (i != j) Assert.True(logs[i].Count("CollisionEnter", "ball" + j) >= 1, $"ball{i} never met ball{j}");
    }
}
