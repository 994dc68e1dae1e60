/*
 * Checks ray casts and collider shapes against distances and resting heights worked out by hand.
 * Each test creates its engine first, since neither the new objects nor the static ray calls are
 * handed one, and then builds its own small scene. Many rays go straight down, so the expected
 * distance is the start height minus the height of the surface; the fixture floor has its top at y
 * = 0. Moved bodies and edited shapes get a short RunFor before the next ray, while a new
 * collider, a changed layer or a switched-off object is asserted with no step between.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

public class QueryAndShapeTests
{
    [Fact]
    public void Raycast_HitsTheFloor_WithPointNormalDistanceAndCollider()
    {
        using var engine = TestEngine.Create();
        var floor = PhysicsFixtures.BoxFloor();

        // The direction is 3 long, yet the expected distance is 5, the drop from y = 5 to the
        // floor at y = 0. Distances are therefore in world units and not in multiples of the
        // direction vector.
        Assert.True(Platform.Physics.Raycast(new Vector3(1f, 5f, 2f), new Vector3(0f, -3f, 0f), out var hit, 100f));
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(1f, hit.point.X, 3);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.Equal(2f, hit.point.Z, 3);
        Assert.True(hit.normal.Y > 0.999f);
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        // The floor has a collider but no Rigidbody, so the hit carries no body and its transform
        // must come from the collider's own object.
        Assert.Null(hit.rigidbody);
        Assert.Same(floor.transform, hit.transform);

        // A reach of 4.9 ends 0.1 above the floor, which shows that the limit is kept.
        Assert.False(Platform.Physics.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, 4.9f, Platform.Physics.AllLayers));
        Assert.False(Platform.Physics.Raycast(new Vector3(1f, 5f, 2f), Vector3.UnitY, 100f, Platform.Physics.AllLayers));
        // A zero direction gives no line to follow, and the call must answer with a miss rather
        // than throw or report a hit.
        Assert.False(Platform.Physics.Raycast(new Vector3(1f, 5f, 2f), Vector3.Zero, 100f, Platform.Physics.AllLayers));
    }

    [Theory]
    [InlineData(1 << 8, true)]
    [InlineData(~(1 << 8), false)]
    [InlineData(0, false)]
    public void Raycast_RespectsTheLayerMask(int mask, bool hits)
    {
        using var engine = TestEngine.Create();
        var floor = PhysicsFixtures.BoxFloor();
        floor.layer = 8;
        // Layer 8 is bit 8 of the mask. The first case sets only that bit and hits, the second
        // sets all the others and misses, and an empty mask finds nothing.
        Assert.Equal(hits, Platform.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 100f, mask));
    }

    [Fact]
    public void Raycast_SkipsTriggersUnlessAsked_AndSeesMovedBodies()
    {
        using var engine = TestEngine.Create();
        PhysicsFixtures.BoxFloor();
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(0f, 2f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var ball = PhysicsFixtures.Ball("ball", new Vector3(5f, 1f, 0f));
        ball.useGravity = false;

        // With no trigger argument the ray goes through the zone, which lies in its path, and
        // reaches the floor beneath.
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("floor", hit.collider!.name);
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 100f, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", hit.collider!.name);
        // The zone is centred at y = 2 and its box is 1 high, so its top is at 2.5, and 5 - 2.5 =
        // 2.5.
        Assert.Equal(2.5f, hit.distance, 3);

        ball.transform.position = new Vector3(-5f, 1f, 0f);
        // The engine must run for the physics body to take up the position written to the
        // transform. With gravity off the ball is still at y = 1 afterwards, so its top is at 1.5
        // and the ray from y = 5 travels 3.5.
        engine.RunFor(0.1f);
        Assert.True(Platform.Physics.Raycast(new Vector3(-5f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(ball, hit.rigidbody);
        Assert.Equal(3.5f, hit.distance, 2);
    }

    /// <summary>
    /// A ray that looks for a layer with few colliders tests them one by one instead of walking the
    /// tree: the answers must be the tree's. Seventy far spheres on a second layer make the same ray
    /// with both layers in its mask take the tree; nothing on that layer is in reach, so both agree.
    /// </summary>
    [Fact]
    public void Raycast_OnAFewCollidersLayer_AnswersAsTheTreeWalkDoes()
    {
        using var engine = TestEngine.Create();
        PhysicsFixtures.BoxFloor();
        for (int i = 0; i < 70; i++)
        {
            var far = new GameObject("far" + i) { layer = 1 };
            // Rays below start no lower than y = 0 and are shorter than 22, so a sphere at y =
            // -1000 can never be the answer.
            far.transform.position = new Vector3(i * 3f, -1000f, 0f);
            far.AddComponent<SphereCollider>().radius = 1f;
        }
        var near = new List<GameObject>();
        // Boxes take the even numbers and spheres the odd ones, each box with its own turn and all
        // at staggered heights, so the rays meet slanted faces as well as round ones.
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("near" + i) { layer = 2 };
            go.transform.position = new Vector3(-6f + i * 2.5f, 1.5f + (i % 3), (i % 2) * 3f - 1.5f);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, 0f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1f, 2.5f);
            else go.AddComponent<SphereCollider>().radius = 0.8f;
            near.Add(go);
        }
        // Number 5 is odd and so has a sphere. As a trigger it is the shape that makes the two
        // passes of the ray loop differ.
        near[5].GetComponent<SphereCollider>()!.isTrigger = true;
        var ball = PhysicsFixtures.Ball("ball", new Vector3(0f, 3f, 4f));
        ball.useGravity = false;
        ball.gameObject.layer = 2;
        engine.RunFor(0.1f);

        var random = new Random(22);
        int hits = 0;
        foreach (var triggers in new[] { QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide })
            for (int k = 0; k < 400; k++)
            {
                // The seed is fixed, so a failing ray comes back on the next run. The direction is
                // left at its random length, while reach is in world units.
                var from = new Vector3(random.NextSingle() * 24f - 12f, random.NextSingle() * 6f, random.NextSingle() * 12f - 6f);
                var dir = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
                float reach = 2f + random.NextSingle() * 20f;
                // Both calls differ only in the mask: layer 2 alone against layers 2 and 1.
                bool few = Platform.Physics.Raycast(from, dir, out var a, reach, 1 << 2, triggers);
                bool tree = Platform.Physics.Raycast(from, dir, out var b, reach, (1 << 2) | (1 << 1), triggers);
                Assert.Equal(tree, few);
                // A miss leaves no collider, distance or normal worth comparing; that both calls
                // missed has just been asserted.
                if (!few) continue;
                hits++;
                Assert.Same(b.collider, a.collider);
                Assert.Equal(b.distance, a.distance, 4);
                Assert.True(Vector3.Distance(a.normal, b.normal) < 1e-4f);
            }
        // Without this count the loop would also pass if all 800 rays missed.
        Assert.True(hits > 40, $"{hits} hits");

        // An object moved onto the layer after a ray was cast is seen by the next one.
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 2f, -20f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        var ray = new Vector3(0f, 2f, -10f);
        // The wall's near face is at z = -19.5, only 9.5 from the start and well within 30, so
        // this miss comes from the layer alone.
        Assert.False(Platform.Physics.Raycast(ray, -Vector3.UnitZ, out _, 30f, 1 << 2));
        wall.layer = 2;
        // No engine step runs between the layer change and this ray, so any list of a layer's
        // colliders must be brought up to date by the change itself or by the query.
        Assert.True(Platform.Physics.Raycast(ray, -Vector3.UnitZ, out var seen, 30f, 1 << 2));
        Assert.Equal("wall", seen.collider!.name);
        // And one switched off is not.
        wall.SetActive(false);
        Assert.False(Platform.Physics.Raycast(ray, -Vector3.UnitZ, out _, 30f, 1 << 2));
    }

    [Fact]
    public void Raycast_FromInsideACollider_DoesNotHitIt()
    {
        using var engine = TestEngine.Create();
        PhysicsFixtures.BoxFloor();
        var inside = new GameObject("inside");
        inside.transform.position = new Vector3(0f, 3f, 0f);
        inside.AddComponent<SphereCollider>().radius = 1f;
        // The ray starts at the centre of the sphere and has to leave through its surface, which
        // must not count as a hit.
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("floor", hit.collider!.name);
    }

    [Fact]
    public void StaticTriangleMeshFloor_CarriesBodies_AndAnswersRays()
    {
        using var engine = TestEngine.Create();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, 1f, 0f);
        ground.transform.localScale = new Vector3(2f, 1f, 2f);
        // The 10 × 10 grid is doubled by the scale and so reaches from -10 to 10. The ball at x =
        // 7 would fall past the edge if the scale were not applied to the mesh.
        ground.AddComponent<MeshCollider>().mesh = CollisionMesh.Grid(10f, 10f, 8, 8);
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsFixtures.Ball("ball", new Vector3(7f, 3f, -6f));   // inside the scaled 20 × 20 grid
        var crate = PhysicsFixtures.Box("crate", new Vector3(-3f, 3f, 2f), new Vector3(1f, 0.5f, 1f));

        engine.RunFor(3f);
        // The mesh lies at y = 1 and the ball's radius is 0.5, so it rests near 1.5. The crate is
        // 0.5 high and its centre rests near 1.25. The ranges leave room for the solver's slight
        // sinking.
        Assert.InRange(ball.transform.position.Y, 1.45f, 1.53f);
        Assert.InRange(crate.transform.position.Y, 1.2f, 1.28f);
        Assert.InRange(Vector3.Dot(crate.transform.up, Vector3.UnitY), 0.999f, 1.001f);
        // Exactly one enter for each body: settling on a floor made of many triangles must not be
        // reported as meeting it again.
        Assert.Equal(1, groundLog.Count("CollisionEnter", "ball"));
        Assert.Equal(1, groundLog.Count("CollisionEnter", "crate"));

        Assert.True(Platform.Physics.Raycast(new Vector3(9f, 4f, 9f), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.distance, 3);
        Assert.True(hit.normal.Y > 0.999f);
        // x = 11 is just past the scaled edge at 10, so the mesh has no surface there.
        Assert.False(Platform.Physics.Raycast(new Vector3(11f, 4f, 0f), -Vector3.UnitY, 100f, ~0));
    }

    [Fact]
    public void ScaleAndShapeFields_ApplyToSizes_AndEditsRebuildTheShape()
    {
        using var engine = TestEngine.Create();
        var post = new GameObject("post");
        post.transform.localScale = new Vector3(2f, 2f, 2f);
        var sphere = post.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(8f, hit.distance, 2);                          // radius 1 × scale 2

        sphere.radius = 0.5f;
        // The new radius is looked at after a step, so this does not show what a ray cast straight
        // after the edit would see. The top is then at 0.5 × 2 = 1, and the distance 10 - 1 = 9.
        engine.RunFor(0.05f);
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.distance, 2);

        post.transform.position = new Vector3(3f, 0f, 0f);        // a static collider moved by game code
        engine.RunFor(0.05f);
        Assert.True(Platform.Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.distance, 2);
    }

    [Theory]
    [InlineData(0, 1f)]   // capsule along X: its top is its radius
    [InlineData(1, 2f)]   // along Y: half its height
    [InlineData(2, 1f)]
    public void Capsule_LiesAlongItsDirection(int direction, float expectedTop)
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("capsule");
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 1f;
        cap.height = 4f;
        cap.direction = direction;
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(10f - expectedTop, hit.distance, 2);
        // Along its axis it reaches half its height.
        var axis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        // The height counts the round caps: 4 in all puts the end 2 from the centre, so a ray from
        // 10 away travels 8. If the caps came on top of the height it would travel only 7.
        Assert.True(Platform.Physics.Raycast(axis * 10f, -axis, out hit));
        Assert.Equal(8f, hit.distance, 2);
    }

    [Fact]
    public void ConvexMeshBody_RestsOnTheFloor()
    {
        using var engine = TestEngine.Create();
        PhysicsFixtures.BoxFloor();
        // A wedge-shaped hull, 4 long, 1 high, 2 wide, flat bottom at local y = 0.
        var v = new[]
        {
            new Vector3(-1f, 0f, -2f), new Vector3(1f, 0f, -2f), new Vector3(-1f, 0f, 2f), new Vector3(1f, 0f, 2f),
            new Vector3(-1f, 1f, 2f), new Vector3(1f, 1f, 2f), new Vector3(-0.5f, 1f, -1f), new Vector3(0.5f, 1f, -1f),
        };
        var go = new GameObject("hull");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var mc = go.AddComponent<MeshCollider>();
        // The index list is empty because a convex shape is built from the points alone; the hull
        // is whatever encloses them.
        mc.mesh = new CollisionMesh(v, Array.Empty<int>());
        mc.convex = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1000f;

        engine.RunFor(3f);
        // The object's origin is on the flat bottom, so it rests near y = 0 even though the centre
        // of mass is higher up. A position taken from the centre of mass would fail here.
        Assert.InRange(go.transform.position.Y, -0.03f, 0.02f);
        Assert.InRange(Vector3.Dot(go.transform.up, Vector3.UnitY), 0.999f, 1.001f);
        // The top runs from z = -1 to z = 2 and narrows towards the front, so more of the volume
        // lies at positive z.
        Assert.True(rb.centerOfMass.Z > 0.1f, $"the fuller stern should pull the centre of mass back, got {rb.centerOfMass}");
    }
}
