using System.Text.Json;
using Spindrift.Platform;

namespace Spindrift;

/// <summary>
/// Runs a scene without a window at a fixed frame time for a number of seconds of game time,
/// then reports what happened (plain text, or one JSON object with --json).
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions o, SceneCatalogue catalogue, string dataDir, TextWriter output)
    {
        int frames;
        IReadOnlyList<string> lines;
        string sceneName;
        int sceneIndex;
        float gameSeconds;
        using (var engine = new Engine(new EngineOptions
        {
            DataDir = dataDir,
            Headless = true,
            Seed = o.Seed,
            Catalogue = catalogue,
            LogToConsole = !o.Json,
        }))
        {
            engine.LoadScene(o.Scene);
            long startFrame = engine.Clock.FrameCount;
            engine.RunFor(o.Seconds, FrameSeconds);
            frames = (int)(engine.Clock.FrameCount - startFrame);
            lines = engine.Log.Lines;
            sceneName = engine.ActiveSceneName;
            sceneIndex = engine.ActiveSceneIndex;
            gameSeconds = engine.Clock.GameTime;
        }

        if (o.Json)
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
            {
                w.WriteStartObject();
                w.WriteNumber("startScene", o.Scene);
                w.WriteNumber("scene", sceneIndex);
                w.WriteString("sceneName", sceneName);
                w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
                w.WriteNumber("frames", frames);
                w.WriteStartArray("log");
                foreach (var l in lines) w.WriteStringValue(l);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        }
        else
        {
            output.WriteLine($"Ran scene {o.Scene} for {gameSeconds:0.###} s of game time ({frames} frames); now in scene {sceneIndex} '{sceneName}'.");
        }
        return 0;
    }
}
