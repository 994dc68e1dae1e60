using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

/// <summary>A headless engine with a stretch of water and helpers to put boats on it.</summary>
internal sealed class BoatFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly InputState Input;
    public readonly WaterSurface Water;

    public BoatFixture(bool waves = false)
    {
        VehicleSettings.Reset();
        Engine = TestEngine.Create();
        Input = InputState.Of(Engine);
        var go = new GameObject("Water");
        Water = go.AddComponent<WaterSurface>(w =>
        {
            w.size = 512f;
            if (!waves) w.waves = [];
        });
    }

    /// <summary>A boat whose hull bottom starts just above the surface, facing −Z (or <paramref name="yawDegrees"/>).</summary>
    public BoatController Boat(string name = "boat", float x = 0f, float z = 0f, float yawDegrees = 0f, bool useInput = false)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        var b = BoatBuilder.Create(name, new Vector3(x, 0.45f, z), rot);
        b.useInput = useInput;
        return b;
    }

    public Rigidbody Body(BoatController b) => b.GetComponent<Rigidbody>()!;

    public void Run(float seconds) => Engine.RunFor(seconds);

    public void Dispose()
    {
        Engine.Dispose();
        VehicleSettings.Reset();
    }
}
