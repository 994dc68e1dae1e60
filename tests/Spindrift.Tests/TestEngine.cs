using Spindrift.Platform;

namespace Spindrift.Tests;

/// <summary>Builds a headless engine for a test: component faults fail the test.</summary>
public static class TestEngine
{
    public const float Frame = 1f / 60f;

    public static Engine Create(string? dataDir = null, SceneCatalogue? catalogue = null) => new(new EngineOptions
    {
        DataDir = dataDir,
        RethrowComponentExceptions = true,
        Catalogue = catalogue,
    });

    /// <summary>A fresh empty folder under the temp directory for a store or log.</summary>
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "spindrift-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
