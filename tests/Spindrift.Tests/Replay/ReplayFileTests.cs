/*
 * Checks saving and loading of replays on three levels: the byte format itself, the pose read
 * between two stored frames, and the library that keeps the files in a folder. One generated race
 * feeds nearly all of it; the damaged variants are made by changing its encoded bytes, so they
 * depend on where the format puts its version, header length and checksum. Read throws on a bad
 * file, while the library turns the same failure into an outcome with a message and a log line.
 * Tests that touch the disk each take their own temporary folder and engine.
 */
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Replays;

/// <summary>The replay file: what is written reads back, and a bad file is refused with one line, never a crash, and left in place.</summary>
public class ReplayFileTests
{
    /// <summary>A small replay of three boats driving in circles, with a lap and a respawn.</summary>
    internal static Spindrift.Game.Replay Sample(int frames = 250, int racers = 3)
    {
        int n = racers;
        var pos = new float[frames * n * 3];
        var rot = new float[frames * n * 4];
        var places = new byte[frames * n];
        var laps = new byte[frames * n];
        var flags = new byte[frames * n];
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < n; i++)
            {
                // Frames follow one another and racers lie side by side within a frame. With three
                // racers, racer 1 in frame 2 is entry 2 * 3 + 1 = 7, so its position starts at 21
                // and its rotation at 28.
                int at = f * n + i;
                float a = f * 0.01f + i;
                // A frame turns the circle by 0.01 rad, 0.4 m at this radius, so the 60 m added to
                // racer 0 from frame 201 on cannot pass for driving. The snapping test depends on
                // frame 200 being the last one before it.
                pos[at * 3] = 40f * MathF.Cos(a); pos[at * 3 + 1] = 0.2f; pos[at * 3 + 2] = 40f * MathF.Sin(a) + (f > 200 && i == 0 ? 60f : 0f);
                var q = System.Numerics.Quaternion.CreateFromYawPitchRoll(-a, 0.02f, 0f);
                rot[at * 4] = q.X; rot[at * 4 + 1] = q.Y; rot[at * 4 + 2] = q.Z; rot[at * 4 + 3] = q.W;
                places[at] = (byte)(i + 1);
                laps[at] = (byte)(f < 100 ? 1 : 2);
                flags[at] = Spindrift.Game.Replay.Present;
            }
        var names = new[] { "Player", "Marlin", "Riptide", "Gull", "Barracuda" };
        var list = new ReplayRacer[n];
        for (int i = 0; i < n; i++) list[i] = i == 0 ? new ReplayRacer("Ace", Tags.Player, ReplayLook.Shop, 2) : new ReplayRacer(names[i % names.Length], Tags.AI, ReplayLook.Opponent, i - 1);
        // At 0.04 s a frame the default 250 frames cover about 10 s, which holds all four events;
        // the respawn at 8.01 s falls between frames 200 (8.00 s) and 201 (8.04 s), where the
        // position jumps.
        return new Spindrift.Game.Replay
        {
            GameVersion = "1.0.0", CourseId = "lake", Scene = 2, SceneName = "FormulaTrack1", Mode = GameMode.Circuit, Laps = 2,
            RecordedUtc = new DateTime(2027, 1, 2, 9, 30, 0, DateTimeKind.Utc), Interval = 0.04f, Racers = list, PlayerPlace = "1st", BestLap = 51.25f,
            Rows = [new ReplayRow("1st", "Ace", "01:45"), new ReplayRow("2nd", "Marlin", "01:46")],
            Events = [new ReplayEvent(4f, ReplayEventKind.Start, 0, 0), new ReplayEvent(4.5f, ReplayEventKind.Lap, 0, 0), new ReplayEvent(8.01f, ReplayEventKind.Respawn, 0, 1), new ReplayEvent(9.5f, ReplayEventKind.Lap, 0, 1)],
            FrameCount = frames, Positions = pos, Rotations = rot, Places = places, LapCounts = laps, Flags = flags,
        };
    }

    [Fact]
    public void What_is_written_reads_back_to_the_centimetre_with_its_header_rows_and_events()
    {
        var r = Sample();
        var back = ReplayFile.Read(new MemoryStream(ReplayFile.ToBytes(r)));
        Assert.Equal(r.CourseId, back.CourseId);
        Assert.Equal(r.RecordedUtc, back.RecordedUtc);
        Assert.Equal(r.Racers, back.Racers);
        Assert.Equal(r.Rows, back.Rows);
        Assert.Equal(r.Events, back.Events);
        Assert.Equal(r.Places, back.Places);
        Assert.Equal(r.LapCounts, back.LapCounts);
        Assert.Equal(r.Flags, back.Flags);
        // Half a centimetre is the largest error that rounding to whole centimetres leaves.
        for (int i = 0; i < r.Positions.Length; i++) Assert.True(MathF.Abs(r.Positions[i] - back.Positions[i]) <= 0.005f);
        // Components are compared one by one, so a quaternion read back with its signs flipped
        // would fail although it is the same rotation.
        for (int i = 0; i < r.Rotations.Length; i++) Assert.True(MathF.Abs(r.Rotations[i] - back.Rotations[i]) <= 1f / 32767f);
        // The first lap runs from the start (the GO at 4 s), not from the start line at 4.5 s: the race's laps
        // add up to its time (it was 5 s, line to line).
        Assert.Equal([5.5f], back.LapTimesOf(0));
        // The header alone, as the list reads it.
        var h = ReplayFile.ReadHeader(new MemoryStream(ReplayFile.ToBytes(r)));
        Assert.Equal(("lake", "1st", 51.25f, 250), (h.CourseId, h.PlayerPlace, h.BestLap, h.FrameCount));
    }

    [Fact]
    public void Between_two_samples_the_pose_is_between_them_and_a_respawn_jump_snaps()
    {
        var r = Sample();
        // Frame 125.5 is 5.02 s, half way between frames 125 and 126, so the expected place is
        // their plain average. Racer 1 is used because it has no jump.
        Assert.True(r.Sample(125.5f * 0.04f, 1, out var p, out _));
        var mid = (r.PositionAt(250 / 2, 1) + r.PositionAt(250 / 2 + 1, 1)) * 0.5f;
        Assert.True(System.Numerics.Vector3.Distance(mid, p) < 1e-3f);
        // Racer 0 jumps 60 m between frames 200 and 201: half way it is still where it was.
        Assert.True(r.Sample(200.5f * 0.04f, 0, out var j, out _));
        // Blending would put the boat about 30 m away from frame 200, far beyond the tolerance.
        Assert.True(System.Numerics.Vector3.Distance(r.PositionAt(200, 0), j) < 1e-3f);
    }

    /// <summary>
    /// Each kind is a case of Bad and also the name of the file written to disk; the second value
    /// is a piece of the message that must come back.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "empty", "empty" },
        { "text", "not a Spindrift replay" },
        { "other-version", "another version" },
        { "cut-in-header", "cut short" },
        { "cut-in-frames", "cut short" },
        { "garbled-frames", "damaged" },
        { "garbled-header", "damaged" },
        { "huge-racer-count", "damaged" },
    };

    /// <summary>
    /// Builds the same bytes on each call for a given kind, which lets a test write the file and
    /// later compare it with a fresh copy.
    /// </summary>
    internal static byte[] Bad(string kind)
    {
        byte[] good = ReplayFile.ToBytes(Sample());
        byte[] b = (byte[])good.Clone();
        switch (kind)
        {
            case "empty": return [];
            case "text": return "{\"course\": \"lake\"}"u8.ToArray();
            case "other-version": BitConverter.GetBytes(ReplayFile.FormatVersion + 1).CopyTo(b, 8); return b;
            // The header starts at byte 16, so 30 bytes leave its length readable but only 14
            // bytes of its content.
            case "cut-in-header": return good[..30];
            case "cut-in-frames": return good[..(good.Length - 200)];
            case "garbled-frames": for (int i = good.Length - 400; i < good.Length - 300; i++) b[i] ^= 0x5A; return b;
            // Both bytes lie inside the header, past the length at byte 12, so the length still
            // fits and only the content is wrong.
            case "garbled-header": b[20] ^= 0xFF; b[21] ^= 0x3C; return b;
            case "huge-racer-count":
                // A header whose racer count claims far more boats than a race has.
                int headerLength = BitConverter.ToInt32(b, 12);
                var r = Sample() ;
                var h = new MemoryStream();
                using (var w = new BinaryWriter(h, System.Text.Encoding.UTF8, true))
                {
                    w.Write(r.GameVersion); w.Write(r.CourseId); w.Write(r.Scene); w.Write(r.SceneName); w.Write(r.Mode); w.Write(r.Laps);
                    w.Write(r.RecordedUtc.Ticks); w.Write(r.Interval); w.Write(r.PlayerPlace); w.Write(r.BestLap); w.Write(1_000_000);
                }
                var header = h.ToArray();
                var o = new MemoryStream();
                o.Write(good, 0, 12);
                o.Write(BitConverter.GetBytes(header.Length));
                o.Write(header);
                // The length and checksum are made anew to match the forged header, so neither
                // gives it away and the racer count itself has to be refused.
                o.Write(BitConverter.GetBytes(ReplayFile.Checksum(header)));
                // The rest of the good file follows, from after its fixed 16 bytes, its header and
                // the four bytes of checksum.
                o.Write(good, 16 + headerLength + 4, good.Length - 16 - headerLength - 4);
                return o.ToArray();
        }
        throw new ArgumentException(kind);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_line_logged_and_is_left_in_place(string kind, string reason)
    {
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new MemoryStream(Bad(kind))));
        Assert.Contains(reason, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);

        string dir = TestEngine.TempDir();
        using var engine = TestEngine.Create(dir);
        engine.MakeCurrent();
        // The file goes into the library's own folder under the engine's data folder, so List
        // finds it as well as Load.
        string path = Path.Combine(dir, ReplayLibrary.FolderName, kind + ReplayFile.Extension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Bad(kind));
        var outcome = ReplayLibrary.For(engine).Load(path);
        Assert.False(outcome.Ok);
        Assert.Null(outcome.Replay);
        Assert.Contains(reason, outcome.Message);
        Assert.Contains(engine.Log.Lines, l => l.Contains(outcome.Message, StringComparison.Ordinal));
        Assert.Equal(Bad(kind), File.ReadAllBytes(path));
        // The list shows it with the reason instead of leaving it out or failing.
        var entry = Assert.Single(ReplayLibrary.For(engine).List());
        Assert.Equal(path, entry.Path);
        if (kind != "garbled-frames") Assert.NotNull(entry.Problem); // the list reads the header alone
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused_never_thrown_otherwise()
    {
        // A small sample keeps the many reads short.
        byte[] good = ReplayFile.ToBytes(Sample(40, 2));
        for (int n = 0; n < good.Length; n += 7)
            Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new MemoryStream(good[..n])));
        var rng = new Random(4);
        for (int k = 0; k < 300; k++)
        {
            byte[] b = (byte[])good.Clone();
            // The mask is never zero, so the byte does change; the first eight bytes are left
            // alone. The fixed seed makes a failure repeatable.
            b[rng.Next(8, b.Length)] ^= (byte)rng.Next(1, 256);
            // A changed byte may still read without complaint; what fails the test is any
            // exception other than ReplayFormatException.
            try { ReplayFile.Read(new MemoryStream(b)); }
            catch (ReplayFormatException) { }
        }
    }

    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, as a writer may use either. The 28 becomes the exception's
        /// HResult, by which a full disk can be told from other write errors.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device", 28);
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);
    }

    [Fact]
    public void A_full_disk_says_so_and_leaves_no_half_file()
    {
        string dir = TestEngine.TempDir();
        using var engine = TestEngine.Create(dir);
        engine.MakeCurrent();
        string path = Path.Combine(dir, "replays", "x" + ReplayFile.Extension);
        // The callback leaves a real empty file at the path it is given before returning the
        // failing stream. Without it, the check for an empty folder would pass even if SaveAs
        // cleaned nothing up.
        var outcome = ReplayLibrary.For(engine).SaveAs(Sample(), path, t => { File.WriteAllBytes(t, []); return new FullDisk(); });
        Assert.False(outcome.Ok);
        Assert.Equal("The disk is full: the replay was not saved.", outcome.Message);
        Assert.Contains(engine.Log.Lines, l => l.Contains("disk is full", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "replays")));
    }

    [Fact]
    public void Saved_replays_are_listed_newest_first_and_deleted_on_request()
    {
        string dir = TestEngine.TempDir();
        using var engine = TestEngine.Create(dir);
        engine.MakeCurrent();
        var lib = ReplayLibrary.For(engine);
        var older = Sample();
        // Shares the older replay's arrays; the course, mode and a time one hour later are what
        // tell the two apart.
        var newer = new Spindrift.Game.Replay
        {
            CourseId = "river", Mode = GameMode.KnockOut, RecordedUtc = older.RecordedUtc.AddHours(1), Racers = older.Racers, Rows = older.Rows, Events = older.Events,
            FrameCount = older.FrameCount, Positions = older.Positions, Rotations = older.Rotations, Places = older.Places, LapCounts = older.LapCounts, Flags = older.Flags,
        };
        var a = lib.Save(older);
        var b = lib.Save(newer);
        var c = lib.Save(older); // the same moment twice gets a second name, not an overwrite
        Assert.True(a.Ok && b.Ok && c.Ok);
        Assert.NotEqual(a.Path, c.Path);
        Assert.EndsWith("-lake-circuit" + ReplayFile.Extension, a.Path);
        var list = lib.List();
        Assert.Equal(3, list.Count);
        // The river replay comes first although the last save was made after it: the order follows
        // the recording time, not the order of saving.
        Assert.Equal("river", list[0].Header!.CourseId);
        Assert.True(lib.Delete(a.Path!).Ok);
        // The second copy of the older replay has its own file, so deleting the first leaves two.
        Assert.Equal(2, lib.List().Count);
        Assert.False(File.Exists(a.Path));
    }
}
