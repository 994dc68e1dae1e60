/*
 * Turns a Replay into one self-checking stream of bytes and back again. Write builds the header
 * and body as separate byte arrays and sends them out with their lengths and checksums; Read and
 * ReadHeader share ReadCore, which tests each part before it decodes it. The header comes first
 * because DecodeBody takes its racer and frame counts from it. Nothing in the bytes names a field,
 * so each encoding method and its decoding partner must handle the same values in the same order
 * and with the same types. No state is kept between calls.
 */
using System.IO.Compression;
using System.Text;

namespace Spindrift.Game;

/// <summary>A replay file that cannot be read: <see cref="Exception.Message"/> is one line for the screen and the log.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: "SPDRPLAY", the format version, a small header (game version, course, mode,
/// date, the player's place and best lap, the boats and their names) and its checksum, then the
/// compressed body and its checksum (results rows, events, and the frames column by column: positions in
/// centimetres and rotations in 1/32767ths, each as the change from the racer's previous sample).
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".sdreplay";
    /// <summary>
    /// The reader accepts exactly this number, so a change to the byte layout needs a new one, and
    /// files carrying the old one are then refused.
    /// </summary>
    public const int FormatVersion = 1;
    private static readonly byte[] Magic = "SPDRPLAY"u8.ToArray();

    /// <summary>
    /// The reader holds a count or length against these limits before it allocates for it, so a
    /// damaged number ends in a message and not in a huge allocation. This one caps the result rows
    /// as well as the boats.
    /// </summary>
    public const int MaxRacers = 64;
    /// <summary>
    /// This comes to 135,000 samples for each racer.
    /// </summary>
    public const int MaxFrames = 25 * 60 * 90;           // an hour and a half at the recording rate
    public const int MaxEvents = 4_000_000;
    public const int MaxHeaderBytes = 64 * 1024;
    public const int MaxBodyBytes = 512 * 1024 * 1024;
    private const int MaxText = 256;
    /// <summary>
    /// A coordinate of 12.34 is stored as 1234, so rounding moves a boat by about half a centimetre
    /// at most. Changing either scale changes the meaning of files already saved.
    /// </summary>
    private const float PositionScale = 100f;            // centimetres
    private const float RotationScale = 32767f;

    /// <summary>The header of a replay, readable without its frames (for the list of saved replays).</summary>
    public sealed record Header(string GameVersion, string CourseId, int Scene, string SceneName, int Mode, int Laps,
        DateTime RecordedUtc, float Interval, string PlayerPlace, float BestLap, ReplayRacer[] Racers, int FrameCount);

    public static Header HeaderOf(Replay r) => new(r.GameVersion, r.CourseId, r.Scene, r.SceneName, r.Mode, r.Laps, r.RecordedUtc,
        r.Interval, r.PlayerPlace, r.BestLap, r.Racers, r.FrameCount);

    // ------------------------------------------------------------------ writing

    public static void Write(Stream output, Replay r)
    {
        // Both parts are encoded before the first byte goes out, so an encoding that throws leaves
        // the output untouched.
        byte[] header = EncodeHeader(HeaderOf(r));
        byte[] body = EncodeBody(r);
        // The stream belongs to the caller and stays open after the writer is disposed.
        using var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(header.Length);
        w.Write(header);
        w.Write(Checksum(header));
        // The body's length and checksum go ahead of its bytes, so a header-only read can compare
        // the length with what is left in the stream without reading the body.
        w.Write(body.Length);
        w.Write(Checksum(body));
        w.Write(body);
    }

    public static byte[] ToBytes(Replay r)
    {
        using var ms = new MemoryStream();
        Write(ms, r);
        return ms.ToArray();
    }

    private static byte[] EncodeHeader(Header h)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write(h.GameVersion); w.Write(h.CourseId); w.Write(h.Scene); w.Write(h.SceneName);
            w.Write(h.Mode); w.Write(h.Laps); w.Write(h.RecordedUtc.Ticks); w.Write(h.Interval);
            w.Write(h.PlayerPlace); w.Write(h.BestLap);
            w.Write(h.Racers.Length);
            foreach (var racer in h.Racers) { w.Write(racer.Name); w.Write(racer.Tag); w.Write((byte)racer.Look); w.Write(racer.Style); }
            w.Write(h.FrameCount);
        }
        return ms.ToArray();
    }

    private static byte[] EncodeBody(Replay r)
    {
        using var ms = new MemoryStream();
        // The compressor writes its last bytes only when disposed, so this block has to end before
        // ToArray takes the result.
        using (var z = new DeflateStream(ms, CompressionLevel.Optimal, true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, true))
        {
            w.Write(r.Rows.Length);
            foreach (var row in r.Rows) { w.Write(row.Place); w.Write(row.Name); w.Write(row.Time); }
            w.Write(r.Events.Length);
            // Events keep their order in the file; ReplayGhost relies on it, as it takes the lap
            // from the latest lap event before a checkpoint.
            foreach (var e in r.Events)
            {
                // Exact float bits: lap times are told from these.
                w.Write(e.Time);
                w.Write((byte)e.Kind);
                w.Write7BitEncodedInt(e.Racer);
                w.Write7BitEncodedInt(Zig(e.Value));
            }
            int n = r.Racers.Length, frames = r.FrameCount;
            // The arrays in memory run frame by frame, but the file runs racer by racer and column
            // by column, which puts similar numbers side by side for the compressor. With 3
            // racers, racer 1 at frame 2 has index 2 * 3 + 1 = 7, and its Y is Positions[7 * 3 +
            // 1], item 22.
            for (int racer = 0; racer < n; racer++)
            {
                for (int c = 0; c < 3; c++) Column(w, r.Positions, frames, n, 3, racer, c, PositionScale);
                for (int c = 0; c < 4; c++) Column(w, r.Rotations, frames, n, 4, racer, c, RotationScale);
                for (int f = 0; f < frames; f++) w.Write(r.Places[f * n + racer]);
                for (int f = 0; f < frames; f++) w.Write(r.LapCounts[f * n + racer]);
                for (int f = 0; f < frames; f++) w.Write(r.Flags[f * n + racer]);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one component of one racer over all frames. Heights 12.34 and 12.50 become 1234 and
    /// 1250, so the changes are 1234 and 16, and the second takes a single byte.
    /// </summary>
    private static void Column(BinaryWriter w, float[] values, int frames, int racers, int stride, int racer, int c, float scale)
    {
        int prev = 0;
        for (int f = 0; f < frames; f++)
        {
            float v = values[(f * racers + racer) * stride + c];
            // NaN and infinity are stored as 0, and the clamp keeps the cast within int.
            int q = float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * scale), -2e9f, 2e9f) : 0;
            // The change is taken between rounded integers, not floats, so rounding errors do not
            // add up along the race when the reader sums them.
            w.Write7BitEncodedInt(Zig(q - prev));
            prev = q;
        }
    }

    /// <summary>
    /// Folds the sign into the lowest bit so small changes either way stay short in the 7-bit
    /// encoding: 0, -1, 1, -2 become 0, 1, 2, 3. Changes from -64 to 63 fit in one byte.
    /// </summary>
    private static int Zig(int v) => (v << 1) ^ (v >> 31);
    /// <summary>
    /// Undoes Zig: 3 gives 1 ^ -1 = -2. The uint cast makes the shift bring in a zero, which
    /// matters when Zig's result has its top bit set.
    /// </summary>
    private static int Unzig(int v) => (int)((uint)v >> 1) ^ -(v & 1);

    /// <summary>FNV-1a over the bytes: enough to tell a damaged file from a good one.</summary>
    internal static uint Checksum(byte[] bytes)
    {
        // The multiplication is meant to wrap at 32 bits and would throw in a checked context. An
        // empty array gives the starting value.
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }

    // ------------------------------------------------------------------ reading

    /// <summary>Reads a whole replay; a file that is not one, is from another version, is cut short or
    /// is damaged throws <see cref="ReplayFormatException"/> with one line saying which.</summary>
    public static Replay Read(Stream input) => ReadCore(input, headerOnly: false, out _)!;

    /// <summary>
    /// Stops at the body's first byte and leaves the stream open there. The body's checksum is not
    /// tested, so damage inside the frames shows only in Read.
    /// </summary>
    public static Header ReadHeader(Stream input)
    {
        ReadCore(input, headerOnly: true, out var header);
        return header!;
    }

    /// <summary>
    /// Returns null only for a header-only read. ReplayFormatException derives directly from
    /// Exception, so the catch clauses below let its message through and reword only what the
    /// reader, the decompressor or a constructor throws.
    /// </summary>
    private static Replay? ReadCore(Stream input, bool headerOnly, out Header? header)
    {
        header = null;
        try
        {
            using var r = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing,
            // which lets an empty file be told from a cut one.
            var magic = r.ReadBytes(Magic.Length);
            if (magic.Length < Magic.Length)
                throw new ReplayFormatException(magic.Length == 0 ? "the file is empty" : "the file is cut short");
            if (!magic.AsSpan().SequenceEqual(Magic)) throw new ReplayFormatException("it is not a Spindrift replay");
            // The version is tested before anything else is read, since another version may lay
            // out the rest differently.
            int version = r.ReadInt32();
            if (version != FormatVersion)
                throw new ReplayFormatException($"it was recorded by another version of the game (replay format {version}; this game reads {FormatVersion})");
            int headerLength = r.ReadInt32();
            if (headerLength <= 0 || headerLength > MaxHeaderBytes) throw new ReplayFormatException("the file is damaged (its header)");
            byte[] headerBytes = Exactly(r, headerLength);
            if (Checksum(headerBytes) != r.ReadUInt32()) throw new ReplayFormatException("the file is damaged (its header's checksum does not match)");
            header = DecodeHeader(headerBytes);
            int bodyLength = r.ReadInt32();
            uint sum = r.ReadUInt32();
            if (bodyLength < 0 || bodyLength > MaxBodyBytes) throw new ReplayFormatException("the file is damaged (its length)");
            // A file cut short shows in its length, without reading the frames (the list reads headers only).
            if (input.CanSeek && input.Length - input.Position < bodyLength) throw new ReplayFormatException("the file is cut short");
            if (headerOnly) return null;
            byte[] body = Exactly(r, bodyLength);
            if (Checksum(body) != sum) throw new ReplayFormatException("the file is damaged (its checksum does not match)");
            return DecodeBody(header, body);
        }
        catch (EndOfStreamException) { throw new ReplayFormatException("the file is cut short"); }
        catch (InvalidDataException) { throw new ReplayFormatException("the file is damaged (its frames do not unpack)"); }
        catch (FormatException) { throw new ReplayFormatException("the file is damaged (a name or number in it is unreadable)"); }
        catch (OverflowException) { throw new ReplayFormatException("the file is damaged (a number is out of range)"); }
        catch (ArgumentException) { throw new ReplayFormatException("the file is damaged (a value is out of range)"); }
    }

    private static byte[] Exactly(BinaryReader r, int count)
    {
        // A short result is turned into the exception that ReadCore reports as a file cut short.
        byte[] b = r.ReadBytes(count);
        if (b.Length < count) throw new EndOfStreamException();
        return b;
    }

    private static string Text(BinaryReader r)
    {
        string s = r.ReadString();
        // The limit counts chars, not encoded bytes.
        if (s.Length > MaxText) throw new ReplayFormatException("the file is damaged (a name is too long)");
        return s;
    }

    private static Header DecodeHeader(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        string gameVersion = Text(r), course = Text(r);
        int scene = r.ReadInt32();
        string sceneName = Text(r);
        int mode = r.ReadInt32(), laps = r.ReadInt32();
        long ticks = r.ReadInt64();
        float interval = r.ReadSingle();
        string place = Text(r);
        float best = r.ReadSingle();
        int racers = r.ReadInt32();
        // NaN passes both range comparisons, so finiteness is tested separately. The tick range is
        // tested here because the DateTime constructor throws outside it.
        if (mode is < 0 or > 3 || laps is < 0 or > 999 || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks
            || !float.IsFinite(interval) || interval is < 0.005f or > 1f || !float.IsFinite(best) || racers is < 0 or > MaxRacers)
            throw new ReplayFormatException("the file is damaged (its header)");
        var list = new ReplayRacer[racers];
        for (int i = 0; i < racers; i++)
        {
            string name = Text(r), tag = Text(r);
            byte look = r.ReadByte();
            int style = r.ReadInt32();
            if (look > (byte)ReplayLook.Police || style is < 0 or > 1000) throw new ReplayFormatException("the file is damaged (a boat in its header)");
            list[i] = new ReplayRacer(name, tag, (ReplayLook)look, style);
        }
        int frames = r.ReadInt32();
        if (frames < 0 || frames > MaxFrames || (long)frames * Math.Max(1, racers) > 40_000_000L)
            throw new ReplayFormatException("the file is damaged (its frame count)");
        // Ticks carry no time zone, so the UTC kind is put back here.
        return new Header(gameVersion, course, scene, sceneName, mode, laps, new DateTime(ticks, DateTimeKind.Utc), interval, place, best, list, frames);
    }

    private static Replay DecodeBody(Header h, byte[] body)
    {
        using var z = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
        using var r = new BinaryReader(z, Encoding.UTF8);
        int rowCount = r.ReadInt32();
        if (rowCount is < 0 or > MaxRacers) throw new ReplayFormatException("the file is damaged (its results)");
        var rows = new ReplayRow[rowCount];
        // C# evaluates arguments from left to right, so the three reads follow the order in which
        // EncodeBody wrote them.
        for (int i = 0; i < rowCount; i++) rows[i] = new ReplayRow(Text(r), Text(r), Text(r));
        int eventCount = r.ReadInt32();
        if (eventCount is < 0 or > MaxEvents) throw new ReplayFormatException("the file is damaged (its events)");
        int n = h.Racers.Length, frames = h.FrameCount;
        var events = new ReplayEvent[eventCount];
        for (int i = 0; i < eventCount; i++)
        {
            float t = r.ReadSingle();
            byte kind = r.ReadByte();
            int racer = r.Read7BitEncodedInt();
            int value = Unzig(r.Read7BitEncodedInt());
            // In a replay without boats, Math.Max still lets events with racer 0 through.
            if (!float.IsFinite(t) || t < 0f || kind >= (byte)ReplayEventKind.Count || racer < 0 || racer >= Math.Max(1, n))
                throw new ReplayFormatException("the file is damaged (an event)");
            events[i] = new ReplayEvent(t, (ReplayEventKind)kind, racer, value);
        }
        // At the limits of 135,000 frames and 64 racers the rotations come to 34,560,000 floats,
        // so these sizes and the index sums fit in an int.
        var positions = new float[frames * n * 3];
        var rotations = new float[frames * n * 4];
        var places = new byte[frames * n];
        var laps = new byte[frames * n];
        var flags = new byte[frames * n];
        for (int racer = 0; racer < n; racer++)
        {
            for (int c = 0; c < 3; c++) ReadColumn(r, positions, frames, n, 3, racer, c, PositionScale);
            for (int c = 0; c < 4; c++) ReadColumn(r, rotations, frames, n, 4, racer, c, RotationScale);
            for (int f = 0; f < frames; f++) places[f * n + racer] = r.ReadByte();
            for (int f = 0; f < frames; f++) laps[f * n + racer] = r.ReadByte();
            for (int f = 0; f < frames; f++) flags[f * n + racer] = r.ReadByte();
        }
        return new Replay
        {
            GameVersion = h.GameVersion, CourseId = h.CourseId, Scene = h.Scene, SceneName = h.SceneName, Mode = h.Mode, Laps = h.Laps,
            RecordedUtc = h.RecordedUtc, Interval = h.Interval, Racers = h.Racers, PlayerPlace = h.PlayerPlace, BestLap = h.BestLap,
            Rows = rows, Events = events, FrameCount = frames,
            Positions = positions, Rotations = rotations, Places = places, LapCounts = laps, Flags = flags,
        };
    }

    private static void ReadColumn(BinaryReader r, float[] values, int frames, int racers, int stride, int racer, int c, float scale)
    {
        // The running sum is a long, so a damaged change that takes it past the int range is
        // caught below instead of wrapping round to a plausible position.
        long q = 0;
        for (int f = 0; f < frames; f++)
        {
            q += Unzig(r.Read7BitEncodedInt());
            if (q is > int.MaxValue or < int.MinValue) throw new ReplayFormatException("the file is damaged (a pose is out of range)");
            // Rotations come back as rounded components and are not normalised here.
            values[(f * racers + racer) * stride + c] = q / scale;
        }
    }
}
