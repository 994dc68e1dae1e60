using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The banks of a course. A boat that reaches the edge of the channel is stopped there: it is put back
/// inside, its speed into the bank is turned round and damped, and it scrapes along. Doing this against
/// the channel's centre line costs a few operations per boat, where thousands of bank shapes in the
/// physics world would cost far more every step.
/// </summary>
public sealed class ChannelBounds : Behaviour
{
    public CourseGeometry? geometry;
    /// <summary>How far beyond the channel's half width the edge lies.</summary>
    public float outset = 1.5f;
    /// <summary>Share of the speed into the bank that comes back out.</summary>
    public float bounce = 0.35f;
    /// <summary>Speed kept along the bank on a hit.</summary>
    public float scrape = 0.9f;

    private readonly List<BoatController> _boats = new(8);
    private readonly List<Rigidbody?> _bodies = new(8);
    private int _stepsToRefresh;

    /// <summary>How many times a boat hit the bank (for tests and tuning).</summary>
    public int Hits { get; private set; }

    public override void FixedUpdate()
    {
        if (geometry == null) return;
        if (--_stepsToRefresh <= 0)
        {
            // Boats come and go rarely; a fresh list about once a second is plenty.
            BoatController.GetAll(_boats);
            _bodies.Clear();
            for (int i = 0; i < _boats.Count; i++) _bodies.Add(_boats[i].GetComponent<Rigidbody>());
            _stepsToRefresh = 50;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb == null || rb.IsDestroyed || rb.isKinematic) continue;
            Keep(rb);
        }
    }


    /// <summary>Puts one body back inside the channel if it has left it; true when it had.</summary>
    public bool Keep(Rigidbody rb)
    {
        if (geometry == null) return false;
        var p = rb.position;
        var flat = new Vector2(p.X, p.Z);
        if (!geometry.Nearest(flat, out var c, out float hw)) return false;
        var off = flat - c;
        float d = off.Length();
        float limit = hw + outset;
        if (d <= limit || d < 1e-4f) return false;
        var n = off / d; // out of the channel
        var back = c + n * limit;
        rb.position = new Vector3(back.X, p.Y, back.Y);
        var v = rb.velocity;
        float vn = v.X * n.X + v.Z * n.Y;
        if (vn > 0f)
        {
            var along = new Vector3(v.X - n.X * vn, 0f, v.Z - n.Y * vn) * scrape;
            v = new Vector3(along.X - n.X * vn * bounce, v.Y, along.Z - n.Y * vn * bounce);
            rb.velocity = v;
        }
        Hits++;
        return true;
    }
}
