using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The interface font the game carries: Inter, regular and bold, read out of the font pack copied
/// beside the game ("Fonts/Inter.fontpack", the assembly of the Avalonia.Fonts.Inter package, which
/// holds the font files as one embedded resource with an index). Only where each file lies in the
/// pack is kept; a load reads that range again, so the font files never sit in memory for good.
/// </summary>
internal static class CarriedFont
{
    public const string PackPath = "Fonts/Inter.fontpack";
    public const string RegularName = "/Assets/Inter-Regular.ttf";
    public const string BoldName = "/Assets/Inter-Bold.ttf";
    private const string ResourceName = "!AvaloniaResources";

    /// <summary>A font file inside the pack: the pack's path and the file's byte range.</summary>
    public readonly record struct Slice(string Pack, long Offset, int Length);

    /// <summary>Finds the regular and bold files in the pack beside the game; false (with why) when
    /// the pack is missing or not the one expected.</summary>
    public static bool TryLocate(out Slice regular, out Slice bold, out string why) =>
        TryLocate(Path.Combine(AppContext.BaseDirectory, PackPath), out regular, out bold, out why);

    public static bool TryLocate(string pack, out Slice regular, out Slice bold, out string why)
    {
        regular = bold = default;
        try
        {
            if (!File.Exists(pack)) { why = $"{pack} is missing"; return false; }
            using var fs = new FileStream(pack, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var pe = new PEReader(fs);
            var md = pe.GetMetadataReader();
            var dir = pe.PEHeaders.CorHeader?.ResourcesDirectory ?? default;
            if (dir.Size == 0 || !pe.PEHeaders.TryGetDirectoryOffset(dir, out int resources)) { why = "the pack holds no resources"; return false; }
            foreach (var h in md.ManifestResources)
            {
                var r = md.GetManifestResource(h);
                if (!r.Implementation.IsNil || md.GetString(r.Name) != ResourceName) continue;
                long blob = resources + r.Offset;
                return ReadIndex(fs, pack, blob, out regular, out bold, out why);
            }
            why = "the pack has no font index";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException or EndOfStreamException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>The resource: its length, the index's length, then the index (a version, a count, and
    /// per file its name, offset and size; offsets count from the end of the index) and the files.</summary>
    private static bool ReadIndex(FileStream fs, string pack, long blob, out Slice regular, out Slice bold, out string why)
    {
        regular = bold = default;
        fs.Position = blob;
        using var r = new BinaryReader(fs, Encoding.UTF8, leaveOpen: true);
        int total = r.ReadInt32();
        int indexLength = r.ReadInt32();
        long dataStart = blob + 8 + indexLength;
        if (total <= 0 || indexLength <= 0 || indexLength > total || dataStart > fs.Length) { why = "the font index is damaged"; return false; }
        int version = r.ReadInt32();
        if (version != 2) { why = $"the font index is of version {version}, not 2"; return false; }
        int count = r.ReadInt32();
        bool foundRegular = false, foundBold = false;
        for (int i = 0; i < count && i < 256; i++)
        {
            string name = r.ReadString();
            int offset = r.ReadInt32();
            int size = r.ReadInt32();
            if (offset < 0 || size <= 0 || dataStart + offset + size > blob + 4 + total) continue;
            var slice = new Slice(pack, dataStart + offset, size);
            if (name == RegularName) { regular = slice; foundRegular = true; }
            else if (name == BoldName) { bold = slice; foundBold = true; }
        }
        why = foundRegular ? "" : "the pack holds no regular face";
        if (!foundBold) bold = regular;
        return foundRegular;
    }
}
