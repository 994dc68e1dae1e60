namespace Spindrift.Platform;

/// <summary>
/// A small parametric animator: named float parameters, and poses that turn a part between two
/// local rotations as a parameter runs from 0 to 1. Enough for a driver leaning into the wheel
/// without a skeleton or clips. Setting a parameter that exists allocates nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>One animated part: its rotation at parameter 0 and at parameter 1.</summary>
    public sealed class Pose
    {
        public required Transform part;
        public required string parameter;
        public Quaternion at0 = Quaternion.Identity;
        public Quaternion at1 = Quaternion.Identity;
    }

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>The animated parts; each follows its parameter after every frame.</summary>
    public readonly List<Pose> poses = new();

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        _floats[name] = value;
    }

    /// <summary>The parameter's value; 0 for one never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public override void LateUpdate()
    {
        for (int i = 0; i < poses.Count; i++)
        {
            var p = poses[i];
            float t = Math.Clamp(GetFloat(p.parameter), 0f, 1f);
            p.part.localRotation = Quaternion.Slerp(p.at0, p.at1, t);
        }
    }
}
