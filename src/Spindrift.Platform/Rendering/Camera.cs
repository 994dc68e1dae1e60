namespace Spindrift.Platform;

public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>
/// A viewpoint. The enabled camera with the highest <see cref="depth"/> draws the world;
/// <see cref="main"/> is the enabled camera on an object tagged "MainCamera", else the first
/// enabled one. Looks along its transform's forward (−Z).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public float depth;
    /// <summary>Most frames a second while this camera draws (0: as many as the display shows). The
    /// front end's slow orbits and panels look the same at 30 and cost half the processor.</summary>
    public int maxFrameRate;
    /// <summary>The 3D view is drawn anew every this many frames (1: every frame); in between the
    /// last picture is shown again under the interface. The front end's slow orbit does not show it.</summary>
    public int viewEveryFrames = 1;
    /// <summary>Width over height of the view; the window backend sets it every frame.</summary>
    public float aspect = 16f / 9f;

    private float _shakeAmount;
    private float _shakeDuration;
    private float _shakeStart;
    private uint _shakeSeed = 0x9E3779B9u;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            var w = RenderWorld.TryCurrent;
            if (w == null) return null;
            Camera? first = null;
            for (int i = 0; i < w.Cameras.Count; i++)
            {
                var c = w.Cameras[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The camera that draws the world: the enabled one with the highest depth.</summary>
    public static Camera? Drawing(RenderWorld w)
    {
        Camera? best = null;
        for (int i = 0; i < w.Cameras.Count; i++)
        {
            var c = w.Cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (best == null || c.depth > best.depth) best = c;
        }
        return best;
    }

    /// <summary>The far plane actually used: the nearer of this camera's and the quality level's draw distance.</summary>
    public float EffectiveFarClip(RenderWorld w) => MathF.Max(nearClipPlane + 1f, MathF.Min(farClipPlane, w.Quality.drawDistance));

    /// <summary>Shakes the view by up to <paramref name="amount"/> units, fading out over <paramref name="seconds"/> (real time).</summary>
    public void ScreenShake(float amount, float seconds)
    {
        if (!(amount > 0f) || !(seconds > 0f)) return;
        float now = (float)(Engine.Current?.Clock.UnscaledTime ?? 0.0);
        // A stronger shake replaces a fading weaker one.
        if (ShakeStrength(now) > amount) return;
        _shakeAmount = amount;
        _shakeDuration = seconds;
        _shakeStart = now;
    }

    private float ShakeStrength(float now)
    {
        if (_shakeDuration <= 0f) return 0f;
        float t = (now - _shakeStart) / _shakeDuration;
        return t >= 1f || t < 0f ? 0f : _shakeAmount * (1f - t);
    }

    /// <summary>The offset the shake adds to the eye this frame (zero when not shaking).</summary>
    public Vector3 ShakeOffset
    {
        get
        {
            float s = ShakeStrength((float)(Engine.Current?.Clock.UnscaledTime ?? 0.0));
            if (s <= 0f) return Vector3.Zero;
            return transform.TransformDirection(new Vector3(Next() * s, Next() * s, 0f));
        }
    }

    private float Next()
    {
        _shakeSeed ^= _shakeSeed << 13; _shakeSeed ^= _shakeSeed >> 17; _shakeSeed ^= _shakeSeed << 5;
        return (_shakeSeed & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>World to view (right-handed, looking down −Z).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var eye = t.position;
            return Matrix4x4.CreateLookAt(eye, eye + t.forward, t.up);
        }
    }

    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad, MathF.Max(0.01f, aspect), MathF.Max(0.001f, nearClipPlane), MathF.Max(nearClipPlane + 0.01f, farClipPlane));

    /// <summary>A world point in viewport coordinates: x, y in 0..1 from the bottom left, z the distance in front (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, -v.Z);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, -v.Z);
    }

    /// <summary>A world point in screen pixels (x from the left, y from the top) of a screen of the given size.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var p = WorldToViewportPoint(world);
        return new Vector3(p.X * screenWidth, (1f - p.Y) * screenHeight, p.Z);
    }

    public override void OnEnable() { if (gameObject.Engine is { } e) RenderWorld.Join(RenderWorld.For(e).Cameras, this); }
    public override void OnDisable() { if (gameObject.Engine is { } e) RenderWorld.For(e).Cameras.Remove(this); }
}

/// <summary>
/// Motion blur on the camera of the same object: each frame keeps a share of the last one.
/// Switch it with <see cref="Behaviour.enabled"/>.
/// </summary>
public sealed class MotionBlur : Behaviour
{
    /// <summary>How much of the previous frame stays (0 none … 0.92 heavy smearing).</summary>
    public float amount = 0.5f;

    /// <summary>The blend weight of the previous frame the compositor uses.</summary>
    public float BlendWeight => Math.Clamp(amount, 0f, 0.92f);
}
