namespace Spindrift.Platform;

/// <summary>Device services for the desktop. (Placeholder until the services land.)</summary>
public sealed class DeviceServices
{
    private readonly Engine _engine;
    public DeviceServices(Engine engine) => _engine = engine;
    public void Quit() => _engine.Quit();
}
