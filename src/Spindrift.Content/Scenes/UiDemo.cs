using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>A canvas with one of every interface control, for the showcase scene. (Placeholder.)</summary>
public static class UiDemo
{
    public static void Build(Engine engine) { _ = engine; }
}
