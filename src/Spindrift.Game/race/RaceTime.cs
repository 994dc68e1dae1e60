using System.Globalization;

namespace Spindrift.Game;

/// <summary>How the race screens write a time (this was <c>Utils.formatTime</c>).</summary>
public static class RaceTime
{
    /// <summary>Seconds as minutes:seconds:hundredths, e.g. 83.456 → "1:23:45", 5.5 → "0:05:50".</summary>
    public static string Format(float time)
    {
        int whole = (int)time;
        int hundredths = (int)(time * 100f) % 100;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}:{hundredths:00}");
    }
}
