namespace Spindrift.Tests.Window;

/// <summary>
/// Tests that start the real app in a window on a virtual display run one after another: two X
/// servers and GL contexts coming up at the same moment on a loaded machine can take each
/// other's display and crash the app before its first frame.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowedCollection
{
    public const string Name = "Windowed app";
}
