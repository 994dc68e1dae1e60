namespace Spindrift.Platform;

/// <summary>Real-world local time, as the reward clock reads it; tests plug in a <see cref="ManualWallClock"/>.</summary>
public interface IWallClock
{
    /// <summary>The current moment in local time (with the local UTC offset).</summary>
    DateTimeOffset Now { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();
    public DateTimeOffset Now => DateTimeOffset.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualWallClock(DateTimeOffset start) : IWallClock
{
    public DateTimeOffset Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Which wall clock an engine's components read: <see cref="SystemWallClock"/> unless a
/// test put another into <see cref="Engine.Services"/> with <see cref="Use"/>.</summary>
public static class WallClock
{
    public static IWallClock For(Engine engine) => engine.Services.Get<IWallClock>() ?? SystemWallClock.Instance;
    public static void Use(Engine engine, IWallClock clock) => engine.Services.Set(clock);
}
