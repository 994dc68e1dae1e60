namespace Spindrift.Platform.Raylib;

/// <summary>
/// What one frame's passes share: the world and its quality, the view (eye, matrices, the frustum's
/// planes), the size the 3D view is drawn at and the window's, and the sun. Filled once at the top
/// of the frame by <see cref="Renderer3D"/>; the passes read it and keep their own targets.
/// </summary>
internal sealed class RenderFrame
{
    public RenderWorld World = null!;
    public QualityState Quality = null!;
    public RenderStats Stats = null!;
    public RenderEnvironment Env = null!;
    public Camera Camera = null!;
    /// <summary>Frames drawn since the renderer was made.</summary>
    public long Number;

    public Vector3 Eye, Forward, Up;
    public float Near, Far, Fov;
    public Matrix4x4 View, Proj;
    public RL.Camera3D RlCam;
    /// <summary>The frustum's planes of the pass being drawn (the mirror's while the reflection is drawn).</summary>
    public readonly Vector4[] Planes = new Vector4[6];

    /// <summary>The size the 3D view is drawn at, and the window's (larger when the view is scaled up).</summary>
    public int Width, Height, OutWidth, OutHeight;
    public bool Scaled => Width != OutWidth || Height != OutHeight;

    public Light? Sun;
    public Vector3 SunDir;
    public Color SunColor;
    /// <summary>The water drawn this frame (the last active one), and whether it mirrors the scenery.</summary>
    public WaterSurface? Water;
    public bool Reflective;
}
