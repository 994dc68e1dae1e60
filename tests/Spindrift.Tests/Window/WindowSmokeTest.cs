/*
 * Starts the real app as a child process and judges it from outside, by its exit code, its log,
 * its error output and the screenshot it saves. FindLauncher decides how a child can get a
 * display, and FactWhenDisplayAttribute turns its null into a skip. The picture test has PngReader
 * unpack the screenshot into three bytes per pixel, top row first, and samples that for variety
 * and for sky against water. The no-display test starts its own child with the display variables
 * taken away, so it needs no launcher.
 */
using System.Diagnostics;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>A fact that is skipped, with the reason, when no display can be had (no DISPLAY and no xvfb-run).</summary>
public sealed class FactWhenDisplayAttribute : FactAttribute
{
    public FactWhenDisplayAttribute()
    {
        if (WindowSmokeTest.FindLauncher(out _) == null) Skip = "No display: DISPLAY is unset and xvfb-run is not installed.";
    }
}

[Collection(WindowCollection.Name)]
public class WindowSmokeTest(ITestOutputHelper output)
{
    /// <summary>How to start a windowed child: directly when there is a display, else through xvfb-run.</summary>
    internal static string? FindLauncher(out bool viaXvfb)
    {
        // The result is the marker "direct", the path of xvfb-run, or null, and the flag is true
        // only for the path.
        viaXvfb = false;
        if (!OperatingSystem.IsLinux()) return "direct";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "direct";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) { viaXvfb = true; return candidate; }
        }
        return null;
    }

    [FactWhenDisplay]
    public async Task Showcase_renders_a_real_picture()
    {
        var dir = TestEngine.TempDir();
        var png = Path.Combine(dir, "shot.png");
        Assert.Equal(0, await WindowRun.App(output, "--scene", "99", "--screenshot", png, "--after", "2", "--data-dir", dir));
        Assert.True(File.Exists(png), "no screenshot was written");

        var (w, h, rgb) = PngReader.Read(File.ReadAllBytes(png));
        Assert.True(w >= 640 && h >= 360, $"screenshot is {w}x{h}");
        var distinct = new HashSet<int>();
        // A step of 21 bytes takes every seventh pixel and stays on a red byte, so i + 1 and i + 2
        // belong to the same pixel. The three are packed into one int: (1, 2, 3) becomes 66051.
        for (int i = 0; i < rgb.Length; i += 3 * 7) distinct.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
        Assert.True(distinct.Count >= 50, $"only {distinct.Count} distinct colours: blank frame?");

        // The sky (top rows) is lighter and bluer than the water (bottom rows).
        var sky = MeanRow(rgb, w, h / 20);
        // At 720 rows the two samples are rows 36 and 648. The size check above keeps h / 10 above
        // zero, without which this row would fall past the end.
        var sea = MeanRow(rgb, w, h - h / 10);
        output.WriteLine($"sky {sky}, water {sea}");
        Assert.True(sky.b > 100, $"sky is not blue: {sky}");
        // Channel by channel: a sum of the differences would let one channel's lead hide another's lag.
        Assert.True(sky.r > sea.r, $"red: sky {sky} is not lighter than water {sea}");
        Assert.True(sky.g > sea.g, $"green: sky {sky} is not lighter than water {sea}");
        Assert.True(sky.b > sea.b, $"blue: sky {sky} is not lighter than water {sea}");

        // The window opened and showed its loading screen before the scene was built, then drew the scene.
        var log = File.ReadAllText(Path.Combine(dir, "spindrift.log"));
        // IndexOf gives -1 for a missing line; asking for shown >= 0 and then strictly rising
        // positions rules that out for all three.
        int shown = log.IndexOf("first frame shown", StringComparison.Ordinal);
        int loading = log.IndexOf("Scene 99 ", StringComparison.Ordinal);
        int drawn = log.IndexOf("First frame drawn", StringComparison.Ordinal);
        Assert.True(shown >= 0 && shown < loading && loading < drawn, $"launch order in the log: shown {shown}, scene {loading}, drawn {drawn}");
    }

    [Fact]
    public async Task Without_a_display_the_app_says_so_and_exits_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return; // only Linux needs a display variable
        var app = Path.Combine(AppContext.BaseDirectory, "Spindrift.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { app, "--scene", "99", "--data-dir", TestEngine.TempDir() }) psi.ArgumentList.Add(a);
        // The child gets its own copy of the environment, so the removal hides the display from it
        // alone and the test also works on a desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var proc = Process.Start(psi)!;
        // Both pipes are drained while the child runs: a full one would block its writes, and the
        // wait below would run into the timeout.
        var stderr = proc.StandardError.ReadToEndAsync();
        _ = proc.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await proc.WaitForExitAsync(timeout.Token);
        Assert.Equal(1, proc.ExitCode);
        Assert.Contains("no display found", await stderr);
    }

    /// <summary>
    /// Averages one row per channel, dropping fractions. Needs w above zero and y inside the
    /// picture; with w = 640, row 36 starts at byte 69120.
    /// </summary>
    private static (int r, int g, int b) MeanRow(byte[] rgb, int w, int y)
    {
        long r = 0, g = 0, b = 0;
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 3;
            r += rgb[i]; g += rgb[i + 1]; b += rgb[i + 2];
        }
        return ((int)(r / w), (int)(g / w), (int)(b / w));
    }
}

/// <summary>Just enough of a PNG reader for 8-bit RGB/RGBA screenshots.</summary>
internal static class PngReader
{
    public static (int width, int height, byte[] rgb) Read(byte[] file)
    {
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        // The IDAT chunks are pieces of one zlib stream, so they are joined before anything is
        // decompressed.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = (file[pos] << 24) | (file[pos + 1] << 16) | (file[pos + 2] << 8) | file[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                height = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                if (data[8] != 8) throw new InvalidDataException("only 8-bit PNGs are read");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} not read") };
                if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not read");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and CRC take 4 bytes each around the data, and the CRC is passed over
            // unread: a 13-byte IHDR at 8 leads to 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n <= 0) throw new InvalidDataException("PNG data ends early");
            read += n;
        }
        var pix = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pix.AsSpan(y * stride, stride);
            var prev = y > 0 ? pix.AsSpan((y - 1) * stride, stride) : default;
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the same channel of the pixels to the left, above, and above
                // left, already decoded, so rows and bytes must be worked in order. Outside the
                // picture they count as 0.
                int a = x >= channels ? dst[x - channels] : 0;
                int b = y > 0 ? prev[x] : 0;
                int c = x >= channels && y > 0 ? prev[x - channels] : 0;
                int v = filter switch
                {
                    0 => src[x],
                    1 => src[x] + a,
                    2 => src[x] + b,
                    3 => src[x] + ((a + b) >> 1),
                    4 => src[x] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // Filter sums wrap at 256, and the cast keeps the low eight bits: 250 + 10 gives
                // 4.
                dst[x] = (byte)v;
            }
        }
        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; i < pix.Length; i += channels, j += 3)
        {
            rgb[j] = pix[i]; rgb[j + 1] = pix[i + 1]; rgb[j + 2] = pix[i + 2];
        }
        return (width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
