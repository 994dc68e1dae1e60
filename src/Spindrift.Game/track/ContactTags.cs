namespace Spindrift.Game;

/// <summary>
/// Tag tests for contacts. A collider may sit on a child of the object that carries the tag (a
/// train's carriage, a boat's hull), so the body the collider belongs to counts as well.
/// </summary>
public static class ContactTags
{
    public static bool Is(Collider? c, string tag)
    {
        if (c == null || c.IsDestroyed) return false;
        if (c.CompareTag(tag)) return true;
        var rb = c.attachedRigidbody;
        return rb != null && rb.CompareTag(tag);
    }

    public static bool Is(Collision? c, string tag) => c != null && Is(c.collider, tag);

    /// <summary>The object that carries <paramref name="tag"/> for this collider: its own or its body's.</summary>
    public static GameObject? Tagged(Collider? c, string tag)
    {
        if (c == null || c.IsDestroyed) return null;
        if (c.CompareTag(tag)) return c.gameObject;
        var rb = c.attachedRigidbody;
        return rb != null && rb.CompareTag(tag) ? rb.gameObject : null;
    }
}
