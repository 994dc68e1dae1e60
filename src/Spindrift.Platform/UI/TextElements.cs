using System.Globalization;

namespace Spindrift.Platform;

/// <summary>
/// Text measured the way a player sees it: in text elements (user-perceived characters, such as a
/// letter with its accents, an emoji with its modifiers, a flag), never splitting a surrogate pair.
/// </summary>
public static class TextElements
{
    /// <summary>How many characters the player sees in <paramref name="s"/>.</summary>
    public static int Count(ReadOnlySpan<char> s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i += StringInfo.GetNextTextElementLength(s[i..])) n++;
        return n;
    }

    /// <summary>The longest start of <paramref name="s"/> that holds at most <paramref name="max"/> characters.</summary>
    public static string Cut(string s, int max)
    {
        if (max <= 0) return "";
        int i = 0;
        for (int n = 0; i < s.Length && n < max; n++) i += StringInfo.GetNextTextElementLength(s.AsSpan(i));
        return i >= s.Length ? s : s[..i];
    }

    /// <summary>The start of the character after the one at <paramref name="index"/> (the end at most).</summary>
    public static int Next(string s, int index)
    {
        if (index >= s.Length) return s.Length;
        int start = Start(s, index);
        return start + StringInfo.GetNextTextElementLength(s.AsSpan(start));
    }

    /// <summary>The start of the character before <paramref name="index"/> (0 at least).</summary>
    public static int Previous(string s, int index)
    {
        if (index <= 0) return 0;
        return Start(s, Math.Min(index, s.Length) - 1);
    }

    /// <summary>The start of the character that holds UTF-16 position <paramref name="index"/>.</summary>
    public static int Start(string s, int index)
    {
        int i = 0;
        while (i < s.Length)
        {
            int len = StringInfo.GetNextTextElementLength(s.AsSpan(i));
            if (index < i + len) return i;
            i += len;
        }
        return s.Length;
    }
}
