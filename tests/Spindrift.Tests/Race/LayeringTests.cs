using Spindrift.Content;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>Content builds, the game behaves: the content assembly holds no runtime component of the game.</summary>
public class LayeringTests
{
    // The showcase's own components, and the stand-in splash and menu until the real front end replaces them.
    private static readonly string[] Allowed = ["OrbitCamera", "Bobber", "GarageShowcaseView", "GarageLaunchShowcase", "SplashProgress", "SceneTimer", "QuickRaceMenu"];

    [Fact]
    public void TheContentAssembly_HoldsOnlyTheShowcasesComponents()
    {
        var components = typeof(GameCatalogue).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .Select(t => t.Name)
            .ToArray();
        Assert.All(components, name => Assert.Contains(name, Allowed));
    }
}
