using System.Runtime.InteropServices;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The kernel's event device of the gamepad the window library reads (Linux), opened read-only and
/// non-blocking, so every button change since the last look is there to read however long the
/// frame took. Where it cannot be found or opened the game polls the buttons instead.
/// </summary>
internal sealed partial class GamepadEventDevice : IDisposable
{
    /// <summary>BTN_GAMEPAD (BTN_SOUTH): the key a device must have to count as a gamepad.</summary>
    private const int GamepadKey = 0x130;
    private const int ReadOnlyNonBlocking = 0x800 /* O_NONBLOCK */ | 0x80000 /* O_CLOEXEC */;
    private const int EIntr = 4, EAgain = 11, EAccess = 13, ENoEntry = 2, ENoDevice = 19;

    private readonly byte[] _buffer = new byte[GamepadEventDecoder.RecordSize * 64];
    private int _fd = -1;

    public GamepadEventDecoder Decoder { get; } = new();

    /// <summary>The device file being read, or null.</summary>
    public string? DevicePath { get; private set; }

    public bool IsOpen => _fd >= 0;

    /// <summary>Why the last read failed, "" when it did not or the device was unplugged (the usual end).</summary>
    public string ReadFailure { get; private set; } = "";

    /// <summary>Whether this process can read event devices at all (Linux, 64-bit records).</summary>
    public static bool Supported(out string why)
    {
        why = !OperatingSystem.IsLinux() ? "only on Linux" : !Environment.Is64BitProcess ? "only in a 64-bit process" : "";
        return why.Length == 0;
    }

    /// <summary>
    /// The event node (e.g. "event5") of the gamepad called <paramref name="name"/> among the input
    /// devices listed under <paramref name="sysClassInput"/>: the lowest-numbered device with
    /// gamepad buttons and that name, else the only device with gamepad buttons. Null (and why)
    /// when there is none, or several and none has the name.
    /// </summary>
    public static string? Find(string sysClassInput, string? name, out string why)
    {
        string? named = null, only = null;
        int namedNumber = int.MaxValue, pads = 0;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(sysClassInput, "event*"))
            {
                string node = Path.GetFileName(dir);
                if (!int.TryParse(node.AsSpan(5), out int number)) continue;
                string? keys = ReadSmall(Path.Combine(dir, "device", "capabilities", "key"));
                if (keys == null || !GamepadEventDecoder.HasKey(keys, GamepadKey)) continue;
                pads++;
                only = node;
                if (name != null && number < namedNumber && ReadSmall(Path.Combine(dir, "device", "name"))?.Trim() == name.Trim())
                {
                    named = node;
                    namedNumber = number;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = $"the input devices cannot be listed: {ex.Message}";
            return null;
        }
        why = named != null || pads == 1 ? "" : pads == 0 ? "no input device has gamepad buttons" : "several gamepads, none by the window's name";
        return named ?? (pads == 1 ? only : null);
    }

    private static string? ReadSmall(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Opens <paramref name="path"/> for reading; false (and why) when that is not allowed or fails.</summary>
    public bool TryOpen(string path, out string why)
    {
        Close();
        int fd = open(path, ReadOnlyNonBlocking);
        if (fd < 0)
        {
            int err = Marshal.GetLastPInvokeError();
            why = err switch
            {
                EAccess => $"no permission to read {path}",
                ENoEntry => $"{path} is not there",
                _ => $"{path} cannot be opened (error {err})",
            };
            return false;
        }
        _fd = fd;
        DevicePath = path;
        Decoder.Reset();
        why = "";
        return true;
    }

    /// <summary>
    /// Reads every event waiting and queues the button changes into <paramref name="input"/>.
    /// False when the device stopped answering (unplugged, or see <see cref="ReadFailure"/>): it is closed then.
    /// </summary>
    public unsafe bool Read(InputState input, bool[] told)
    {
        ReadFailure = "";
        if (_fd < 0) return false;
        fixed (byte* buffer = _buffer)
        {
            for (int reads = 0; reads < 64; reads++) // a bound, should a device never stop talking
            {
                nint n = read(_fd, buffer, _buffer.Length);
                if (n < 0)
                {
                    int err = Marshal.GetLastPInvokeError();
                    if (err == EIntr) continue;
                    if (err == EAgain) return true; // nothing more waiting
                    if (err != ENoDevice) ReadFailure = $"{DevicePath} could not be read (error {err})";
                    Close();
                    return false;
                }
                Decoder.Decode(_buffer.AsSpan(0, (int)n), input, told);
                if (n < _buffer.Length) return true;
            }
        }
        return true;
    }

    public void Close()
    {
        if (_fd >= 0) _ = close(_fd);
        _fd = -1;
        DevicePath = null;
    }

    public void Dispose() => Close();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
