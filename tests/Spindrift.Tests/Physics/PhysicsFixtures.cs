/*
 * Supplies the shared pieces of the physics tests: a behaviour that turns contact hooks into
 * strings a test can count, and builders for a static floor and for dynamic bodies. The builders
 * take no engine argument, so the tests create their engine first and then call them. A test
 * attaches the log to an object, runs the engine and counts the entries afterwards.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

/// <summary>Notes every contact hook it receives as "Kind:otherName".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public Vector3 LastNormal;
    public Vector3 LastPoint;
    public Vector3 LastRelativeVelocity;
    public int LastContactCount;

    public override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.name);
    public override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.name);
    public override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.name);

    public override void OnCollisionEnter(Collision c)
    {
        Events.Add("CollisionEnter:" + c.gameObject!.name);
        LastContactCount = c.contactCount;
        // With no contacts the normal and point keep the values of an earlier collision, while the
        // count and relative velocity are overwritten.
        if (c.contactCount > 0)
        {
            LastNormal = c.GetContact(0).normal;
            LastPoint = c.GetContact(0).point;
        }
        LastRelativeVelocity = c.relativeVelocity;
    }

    public override void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.gameObject!.name);
    public override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.gameObject!.name);

    /// <summary>
    /// The colon closes the kind, so "Collision" does not match "CollisionEnter:ball".
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));
    public int Count(string kind, string other) => Events.Count(e => e == kind + ":" + other);
}

internal static class PhysicsFixtures
{
    /// <summary>A static box 20 × 1 × 20 whose top face is at y = 0.</summary>
    public static GameObject BoxFloor(string name = "floor")
    {
        var floor = new GameObject(name);
        // Half the height of 1 is 0.5, so a centre at -0.5 puts the top face at 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        return floor;
    }

    /// <summary>
    /// The Rigidbody makes this a moving body; the floor has only a collider and stays static.
    /// </summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}
