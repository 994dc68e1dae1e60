/*
 * Preferences are written through an engine's Prefs and read back, mostly by disposing the engine
 * and opening another on the same directory. The directory passed to TestEngine.Create decides
 * whether there is a file: with none the store lives in memory only. Changes reach disk on Save,
 * Quit or Dispose, so many tests never call Save and rely on the end of a using block. Other tests
 * put damaged files in place before the engine starts, then check the loaded values, the log and
 * the files left in the directory. The last one goes through the static Prefs class instead.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.Persistence;

public class PreferenceStoreTests
{
    private static string PrefsPath(string dir) => Path.Combine(dir, PreferenceStore.FileName);

    [Fact]
    public void Values_SurviveAnEngineRestart_WithExactFloatsAndOddKeys()
    {
        string dir = TestEngine.TempDir();
        // These values are easily lost in a text format: negative zero, the smallest and largest
        // magnitudes, fractions with no exact decimal form, and NaN and the infinities, which JSON
        // numbers cannot express.
        float[] floats = [0.1f, -0f, float.Epsilon, float.MaxValue, 1f / 3f, 123456.789f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        // The keys include an empty one, characters JSON must escape, text outside ASCII and a key
        // that looks like a stored entry, so a key must never be mistaken for structure.
        string[] keys = ["Coins", "", "with space", "quote\"back\\slash", "tab\tnew\nline", "ключ", "🚤🌊", "{\"t\":\"i\"}"];
        using (var e = TestEngine.Create(dir))
        {
            // Each key gets its own number, so two keys that collapsed into one would show:
            // "Coins" holds int.MinValue, the empty key 1000, "with space" 2000.
            for (int i = 0; i < keys.Length; i++) e.Prefs.SetInt(keys[i], i == 0 ? int.MinValue : i * 1000);
            for (int i = 0; i < floats.Length; i++) e.Prefs.SetFloat("f" + i, floats[i]);
            e.Prefs.SetString("Name", "Zoë 世界 🚤 \"quoted\" \\ </script>");
            e.Prefs.SetString("empty", "");
            e.Prefs.SetInt("max", int.MaxValue);
        }
        using (var e = TestEngine.Create(dir))
        {
            Assert.Equal(int.MinValue, e.Prefs.GetInt("Coins"));
            for (int i = 1; i < keys.Length; i++) Assert.Equal(i * 1000, e.Prefs.GetInt(keys[i]));
            // Comparing bits tells -0 from 0, which ordinary float equality treats as the same.
            for (int i = 0; i < floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(e.Prefs.GetFloat("f" + i)));
            Assert.Equal("Zoë 世界 🚤 \"quoted\" \\ </script>", e.Prefs.GetString("Name"));
            // GetString also returns "" for a missing key, so only HasKey proves that the empty
            // string was stored.
            Assert.True(e.Prefs.HasKey("empty"));
            Assert.Equal("", e.Prefs.GetString("empty"));
            Assert.Equal(int.MaxValue, e.Prefs.GetInt("max"));
            Assert.DoesNotContain(e.Log.Lines, l => l.StartsWith("warning") || l.StartsWith("error"));
        }
    }

    [Fact]
    public void MissingKeysAndOtherKinds_ReadAsDefaults()
    {
        using var e = TestEngine.Create();
        var p = e.Prefs;
        Assert.Equal(0, p.GetInt("nothing"));
        Assert.Equal(0f, p.GetFloat("nothing"));
        Assert.Equal("", p.GetString("nothing"));
        Assert.Equal(7, p.GetInt("nothing", 7));
        Assert.False(p.HasKey("nothing"));

        p.SetString("s", "12");
        p.SetInt("i", 5);
        // Kinds are not converted on reading: the text "12" does not become 12, nor the int 5 a
        // float 5, and each getter falls back to its default.
        Assert.Equal(0, p.GetInt("s"));
        Assert.Equal(0f, p.GetFloat("i"));
        Assert.Equal("", p.GetString("i"));

        // A key is one value: writing another kind replaces it.
        p.SetFloat("i", 2.5f);
        Assert.Equal(0, p.GetInt("i"));
        Assert.Equal(2.5f, p.GetFloat("i"));
        Assert.Equal(PrefKind.Float, p.KindOf("i"));

        // Keys are case-sensitive.
        p.SetInt("start", 1);
        Assert.Equal(0, p.GetInt("Start"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_AreVisibleAtOnceAndPersist()
    {
        string dir = TestEngine.TempDir();
        using (var e = TestEngine.Create(dir))
        {
            e.Prefs.SetInt("a", 1);
            e.Prefs.SetInt("b", 2);
            e.Prefs.SetString("TimedRewardsTime", "x");
            e.Prefs.DeleteKey("TimedRewardsTime");
            // Deleting a key that does not exist does nothing and does not throw.
            e.Prefs.DeleteKey("never-there");
            Assert.False(e.Prefs.HasKey("TimedRewardsTime"));
            e.Prefs.Save();
        }
        using (var e = TestEngine.Create(dir))
        {
            Assert.Equal(1, e.Prefs.GetInt("a"));
            Assert.False(e.Prefs.HasKey("TimedRewardsTime"));
            // No Save follows, so the empty store seen by the third engine was written when this
            // one was disposed.
            e.Prefs.DeleteAll();
            Assert.Equal(0, e.Prefs.Count);
            Assert.Equal(0, e.Prefs.GetInt("b"));
        }
        using (var e = TestEngine.Create(dir))
            Assert.Equal(0, e.Prefs.Count);
    }

    [Fact]
    public void Save_WritesOnlyWhenSomethingChanged()
    {
        string dir = TestEngine.TempDir();
        using var e = TestEngine.Create(dir);
        var p = e.Prefs;
        // A store with no changes writes nothing, so a first run that sets no preference leaves no
        // file behind.
        p.Save();
        Assert.Equal(0, p.WriteCount);
        Assert.False(File.Exists(PrefsPath(dir)));

        p.SetInt("Coins", 10);
        p.Save();
        // The second call finds nothing changed since the first, so the count stays at one.
        p.Save();
        Assert.Equal(1, p.WriteCount);

        p.SetInt("Coins", 10); // same value: no change
        p.DeleteKey("absent");
        p.Save();
        Assert.Equal(1, p.WriteCount);

        p.SetInt("Coins", 11);
        p.Save();
        Assert.Equal(2, p.WriteCount);
        // The temporary file used while writing must be gone once a save has finished.
        Assert.False(File.Exists(PrefsPath(dir) + ".tmp"));
    }

    [Fact]
    public void MemoryOnlyStore_NeverTouchesDisk()
    {
        using var e = TestEngine.Create();
        // Without a directory there is no path. Save is still allowed, and the value stays
        // readable from memory.
        Assert.Null(e.Prefs.FilePath);
        e.Prefs.SetInt("x", 1);
        e.Prefs.Save();
        Assert.Equal(1, e.Prefs.GetInt("x"));
    }

    [Fact]
    public void LeftoverTempFromACrash_LeavesTheOldFileInForce_AndIsRemoved()
    {
        string dir = TestEngine.TempDir();
        // Disposing the engine writes 1000 to the real file, which must win over the 99 in the
        // temporary file below.
        using (var e = TestEngine.Create(dir)) e.Prefs.SetInt("Coins", 1000);
        // A crash in the middle of the next save: a half-written temporary file beside the store.
        File.WriteAllText(PrefsPath(dir) + ".tmp", "{\"Coins\":{\"t\":\"i\",\"v\":99");
        using (var e = TestEngine.Create(dir))
        {
            Assert.Equal(1000, e.Prefs.GetInt("Coins"));
            Assert.False(File.Exists(PrefsPath(dir) + ".tmp"));
        }
    }

    /// <summary>
    /// Each case fails as a whole document, unlike a readable object with some bad entries, which
    /// is loaded in part. Even an empty file counts as unreadable, not as an empty store.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\":{\"t\":\"i\",\"v\":5}")]   // cut short
    [InlineData("")]                                     // empty file
    [InlineData("[1,2,3]")]                              // not an object
    [InlineData("\u0000\u0001garbage")]                  // binary junk
    public void UnreadableFile_IsMovedAside_LoggedAndTheGameStartsFresh(string content)
    {
        string dir = TestEngine.TempDir();
        File.WriteAllText(PrefsPath(dir), content);
        using (var e = TestEngine.Create(dir))
        {
            Assert.Equal(0, e.Prefs.Count);
            // Assert.Single returns the one matching log line and fails if the problem was logged
            // twice.
            var line = Assert.Single(e.Log.Lines, l => l.Contains("The preference store could not be read ("));
            Assert.Contains("it was moved to", line);
            Assert.Contains("and the game starts fresh.", line);
            var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
            // Exactly one copy is kept, with its content unchanged and its full path named in the
            // log, so a player's data can still be recovered by hand.
            var kept = Assert.Single(aside);
            Assert.Matches(@"prefs\.json\.corrupt-\d{14}$", kept);
            Assert.Equal(content, File.ReadAllText(kept));
            Assert.Contains(kept, line);

            // The game keeps running and saving.
            var go = new GameObject("runner");
            e.RunFrames(3);
            e.Prefs.SetInt("Coins", 5);
            // The broken file was moved away, so the normal path is free; the next engine reading
            // 5 shows that the new file is valid.
            e.Prefs.Save();
        }
        using (var e = TestEngine.Create(dir))
            Assert.Equal(5, e.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void TwoBrokenFilesInOneSecond_AreBothKept()
    {
        string dir = TestEngine.TempDir();
        File.WriteAllText(PrefsPath(dir), "broken one");
        // Starting the engine is enough to move the broken file aside. The second start may come
        // within the same second, and its copy must not replace the first.
        using (TestEngine.Create(dir)) { }
        File.WriteAllText(PrefsPath(dir), "broken two");
        using (TestEngine.Create(dir)) { }
        // Directory.GetFiles promises no order, so the contents are sorted before they are
        // compared.
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "broken one", "broken two" }, aside);
    }

    [Fact]
    public void EntriesOfTheWrongShape_AreSkippedWithALogLine_TheRestLoads()
    {
        string dir = TestEngine.TempDir();
        // An entry needs a known type letter in "t" and a matching value in "v". Three of the ten
        // qualify. 4294967296 is 2^32, beyond int.MaxValue, and must be refused, not wrapped to 0;
        // 1.5 must not be rounded to an int.
        File.WriteAllText(PrefsPath(dir), """
            {
              "good": {"t":"i","v":3},
              "float": {"t":"f","v":1.5},
              "text": {"t":"s","v":"hi"},
              "intAsText": {"t":"i","v":"3"},
              "tooBig": {"t":"i","v":4294967296},
              "fraction": {"t":"i","v":1.5},
              "noType": {"v":1},
              "badType": {"t":"x","v":1},
              "bare": 5,
              "textAsNumber": {"t":"s","v":5}
            }
            """);
        using var e = TestEngine.Create(dir);
        Assert.Equal(3, e.Prefs.GetInt("good"));
        Assert.Equal(1.5f, e.Prefs.GetFloat("float"));
        Assert.Equal("hi", e.Prefs.GetString("text"));
        Assert.Equal(3, e.Prefs.Count);
        // Each of the seven rejected entries is named in quotes in its own log message, so a lost
        // setting can be traced to its key.
        foreach (var k in new[] { "intAsText", "tooBig", "fraction", "noType", "badType", "bare", "textAsNumber" })
            Assert.Contains(e.Log.Lines, l => l.Contains($"'{k}'") && l.Contains("skipped"));
        // Bad entries alone do not condemn the file, so it is not moved aside.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void TextThatIsNotValidUnicode_DoesNotBreakTheSave()
    {
        string dir = TestEngine.TempDir();
        using (var e = TestEngine.Create(dir))
        {
            // Both strings hold half of a surrogate pair, which UTF-8 cannot encode. The save must
            // still succeed, or the valid "Coins" beside them would be lost too.
            e.Prefs.SetString("lone\uD800", "half \uDC00 pair");
            e.Prefs.SetInt("Coins", 7);
        }
        using (var e = TestEngine.Create(dir))
        {
            Assert.Equal(7, e.Prefs.GetInt("Coins"));
            // Each lone half comes back as U+FFFD, in the key as well as the value, so the entry
            // is found only under the replaced key.
            Assert.Equal("half \uFFFD pair", e.Prefs.GetString("lone\uFFFD"));
        }
    }

    [Fact]
    public void QuitAndDispose_FlushTheStore()
    {
        string dir = TestEngine.TempDir();
        var e = TestEngine.Create(dir);
        e.Prefs.SetInt("Coins", 42);
        // Quit writes at once: the file is read while the engine still exists.
        e.Quit();
        Assert.False(e.Prefs.IsDirty);
        Assert.Contains("\"Coins\"", File.ReadAllText(PrefsPath(dir)));
        // A change made after Quit marks the store dirty again, and Dispose has to write it.
        e.Prefs.SetInt("Coins", 43);
        e.Dispose();
        using var again = TestEngine.Create(dir);
        Assert.Equal(43, again.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void StaticFacade_RoutesToTheRunningEngine()
    {
        using var e = TestEngine.Create();
        // The static calls name no engine; reading "i" back through e.Prefs shows that they reach
        // this engine's store.
        Prefs.SetInt("i", 4);
        Prefs.SetFloat("f", 0.25f);
        Prefs.SetString("s", "x");
        Assert.Equal(4, e.Prefs.GetInt("i"));
        Assert.Equal(0.25f, Prefs.GetFloat("f"));
        Assert.Equal("x", Prefs.GetString("s"));
        Assert.True(Prefs.HasKey("s"));
        Prefs.DeleteKey("s");
        Assert.False(Prefs.HasKey("s"));
        Prefs.DeleteAll();
        Assert.Equal(0, Prefs.GetInt("i"));
        // Nothing is asserted after this call; it only has to complete on a store without a file.
        Prefs.Save();
    }
}
