using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>The showcase scene: water, sky, an island, a boat, particles and every interface control. (Placeholder.)</summary>
public static class DemoScene
{
    public const int Index = 99;
    public const string Name = "Showcase";

    public static void Build(Engine engine)
    {
        UiDemo.Build(engine);
    }
}
