using System.Text;
using System.Text.Json;
using Spindrift.Platform;

namespace Spindrift.Tests.Persistence;

/// <summary>
/// Generated store files (truncated, garbage, wrong kinds, huge numbers, escapes, nesting, BOMs,
/// duplicate keys, empty): an engine starts on each, and whenever the store did not take the file
/// exactly as it stands, the original bytes are kept aside and a log line says so.
/// </summary>
public class StoreFuzzTests
{
    private static readonly string[] Keys = ["Coins", "Name", "start", "Start", "", "Car0", "ключ", "🚤", "a\\\"b", "\\u0000", "\\ud83d", "x\\ny"];
    private static readonly string[] Values =
    [
        """{"t":"i","v":5}""", """{"t":"i","v":-2147483648}""", """{"t":"i","v":2147483648}""", """{"t":"i","v":1e3}""",
        """{"t":"i","v":99999999999999999999999}""", """{"t":"f","v":1.5}""", """{"t":"f","v":1e39}""", """{"t":"f","v":"NaN"}""",
        """{"t":"f","v":"-Infinity"}""", """{"t":"f","v":1e-50}""", """{"t":"s","v":"Ace"}""", """{"t":"s","v":"Ace\ud83d"}""",
        """{"t":"s","v":"\udc00x"}""", """{"t":"s","v":"\u0000\n\t\"\\"}""", """{"t":"s","v":"🚤\ud83d\udea4"}""", """{"t":"s","v":5}""",
        """{"t":"i","v":"5"}""", """{"t":"x","v":1}""", """{"v":1}""", """{"t":"i"}""", "5000", "null", "true", "\"text\"", "[]",
        """{"t":"i","v":1,"extra":[1,2]}""", """{"t":"s","v":{"t":"s","v":"nested"}}""", """{"t":"i","v":[[[[[[1]]]]]]}""",
    ];

    private static readonly int[] GoodValues = [0, 1, 5, 7, 8, 9, 10, 13, 14];

    private static byte[] Generate(Random r)
    {
        var sb = new StringBuilder();
        switch (r.Next(12))
        {
            case 0: return [];
            case 1: { var b = new byte[r.Next(1, 64)]; r.NextBytes(b); return b; }
            case 2: sb.Append(new string('[', r.Next(60, 200))).Append(new string(']', r.Next(0, 200))); break;
            case 3: sb.Append('{').Append("\"a\":").Append(string.Concat(Enumerable.Repeat("{\"b\":", r.Next(60, 100)))).Append('1').Append(new string('}', 101)); break;
            default:
                sb.Append('{');
                int n = r.Next(0, 8);
                for (int i = 0; i < n; i++)
                {
                    if (i > 0) sb.Append(',');
                    // Mostly good entries, so that many files are clean and the bad ones stand alone.
                    string value = r.Next(4) == 0 ? Values[r.Next(Values.Length)] : Values[GoodValues[r.Next(GoodValues.Length)]];
                    sb.Append('"').Append(Keys[r.Next(Keys.Length)]).Append("\":").Append(value);
                }
                sb.Append('}');
                break;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(sb.ToString());
        switch (r.Next(8))
        {
            case 0: return bytes[..r.Next(0, bytes.Length + 1)];                       // cut short
            case 1: return [0xEF, 0xBB, 0xBF, .. bytes];                                // a BOM
            case 2: if (bytes.Length > 0) bytes[r.Next(bytes.Length)] = (byte)r.Next(256); return bytes; // a flipped byte
            case 3: return [.. bytes, 0xFF, 0xFE];                                      // not UTF-8 at the end
            default: return bytes;
        }
    }

    /// <summary>Whether a store that took every entry of the file could have loaded it without loss:
    /// an object whose keys are all distinct and readable, judged independently of the store.</summary>
    private static int? DistinctKeys(byte[] bytes)
    {
        try
        {
            string text = new UTF8Encoding(false, true).GetString(bytes.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) if (!keys.Add(p.Name)) return null;
            return keys.Count;
        }
        catch (Exception ex) when (ex is JsonException or DecoderFallbackException or InvalidOperationException) { return null; }
    }

    [Fact]
    public void GeneratedStoreFiles_NeverStopTheGame_AndNothingIsLostSilently()
    {
        var r = new Random(20261224);
        string root = TestEngine.TempDir();
        int clean = 0;
        for (int c = 0; c < 1000; c++)
        {
            byte[] original = Generate(r);
            string dir = Path.Combine(root, c.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), original);
            string Case() => $"case {c}: {Convert.ToHexString(original)}";

            using var e = new Engine(new EngineOptions { DataDir = dir });
            e.RunFrames(1);
            var complaints = e.Log.Lines.Where(l => l.StartsWith("warning:") || l.StartsWith("error:")).ToArray();
            var kept = Directory.GetFiles(dir).Where(f => Path.GetFileName(f).StartsWith("prefs.json.corrupt-") || Path.GetFileName(f).StartsWith("prefs.json.skipped-")).ToArray();

            if (complaints.Length == 0)
            {
                // Taken as it stands: every key of the file is in the store.
                Assert.True(DistinctKeys(original) == e.Prefs.Count, $"silently dropped something, {Case()}");
                clean++;
                Assert.True(kept.Length == 0, $"{string.Join(",", kept)} kept, {Case()}: {string.Join(" | ", e.Log.Lines)}");
            }
            else
            {
                Assert.True(kept.Length == 1, $"{kept.Length} copies kept, {Case()}");
                Assert.True(original.AsSpan().SequenceEqual(File.ReadAllBytes(kept[0])), $"the kept copy differs, {Case()}");
                Assert.True(complaints.Any(l => l.Contains(kept[0])), $"no log line names the copy, {Case()}: {string.Join(" | ", complaints)}");
            }

            // The game saves and the next start reads its own file without a word.
            e.Prefs.SetInt("Fuzz", c);
            e.Prefs.Save();
            Assert.False(e.Prefs.IsDirty, Case());
        }
        // The generator makes both kinds of file in good number.
        Assert.InRange(clean, 150, 850);
    }
}
