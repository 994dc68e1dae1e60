using System.Globalization;

namespace Spindrift.Game;

/// <summary>How the race screens name a place: "1st", "2nd", "3rd", "4th"…</summary>
public static class PlaceNames
{
    /// <summary>The places of a five-boat race, first place first (the results rows and the HUD).</summary>
    public static readonly string[] Texts = ["1st", "2nd", "3rd", "4th", "5th"];

    /// <summary>The name of <paramref name="place"/> (1 = first); empty for no place.</summary>
    public static string Of(int place) => place switch
    {
        <= 0 => "",
        <= 5 => Texts[place - 1],
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };
}
