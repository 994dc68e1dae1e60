namespace Spindrift.Vehicles;

/// <summary>The chase camera's views, in the order <see cref="ChaseCamera.ChangeCamera"/> steps through them.</summary>
public enum CameraView
{
    Behind,
    FarBehind,
    High,
    Bonnet,
    Orbit,
}
