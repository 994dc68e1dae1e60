using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Mouse button presses and releases as the window system reports them, in order, between two
/// looks. Raylib keeps only whether a button is down at each poll, so a click that starts and ends
/// between two polls would be lost; the window library's own button callback records every change
/// here, and <see cref="Drain"/> hands them to the engine's input queue.
/// </summary>
internal sealed class MouseButtonLog
{
    public const int Buttons = 3;
    // The callback runs inside a poll on the main thread; a fixed ring of changes, no allocation.
    private readonly int[] _changes = new int[256];
    private int _head, _count;
    private readonly bool[] _seen = new bool[Buttons];

    /// <summary>Changes recorded and not yet drained.</summary>
    public int Count => _count;

    /// <summary>Records a button change (window-library codes: 0 left, 1 right, 2 middle; action 1 press, 0 release).</summary>
    public void Record(int button, int action)
    {
        if ((uint)button >= Buttons || action is not (0 or 1)) return; // other buttons, key-repeat codes
        if (_count == _changes.Length) { _head = (_head + 1) % _changes.Length; _count--; } // a flood: keep the newest
        _changes[(_head + _count) % _changes.Length] = button * 2 + action;
        _count++;
    }

    /// <summary>
    /// Queues every recorded change into <paramref name="input"/>, keeping <paramref name="down"/>
    /// (what the engine was last told) up to date. A button whose state <paramref name="polledDown"/>
    /// reports differently with no change recorded (the window lost a release while unfocused, or
    /// the hook is not installed) is brought in line from the poll.
    /// </summary>
    public void Drain(InputState input, bool[] down, Func<int, bool> polledDown)
    {
        Array.Clear(_seen);
        while (_count > 0)
        {
            int c = _changes[_head];
            _head = (_head + 1) % _changes.Length;
            _count--;
            int b = c >> 1;
            bool press = (c & 1) == 1;
            _seen[b] = true;
            if (press && down[b]) input.QueueMouseButton(b, false); // a release we never heard of
            if (press || down[b]) input.QueueMouseButton(b, press);
            down[b] = press;
        }
        for (int b = 0; b < Buttons; b++)
        {
            if (_seen[b]) continue;
            bool now = polledDown(b);
            if (now != down[b]) { input.QueueMouseButton(b, now); down[b] = now; }
        }
    }
}

/// <summary>
/// Installs a mouse button callback in the window library bundled inside raylib's native library,
/// which keeps the library's own callback working by calling it after recording the change. The
/// window library's functions are not exported, so they are found in the native library's symbol
/// table (Linux builds carry one); where that fails the game polls the buttons as before.
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static MouseButtonLog? s_log;

    /// <summary>Whether the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Tries to install the callback on the current window (call after the window opened, on its thread).</summary>
    public static bool TryInstall(MouseButtonLog log, out string why)
    {
        if (Installed) { s_log = log; why = ""; return true; }
        if (!Locate(out nint getContext, out nint setCallback, out why)) return false;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)getContext)();
        if (window == 0) { why = "no window is current"; return false; }
        s_log = log;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
        s_previous = set(window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>Finds the window library's current-window and button-callback functions in the loaded native library.</summary>
    internal static bool Locate(out nint getContext, out nint setCallback, out string why)
    {
        getContext = setCallback = 0;
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "only on Linux"; return false; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint lib)
                || !NativeLibrary.TryGetExport(lib, "PollInputEvents", out nint poll))
            { why = "raylib's native library was not found"; return false; }
            if (dladdr(poll, out var info) == 0 || info.dli_fname == 0) { why = "the native library's file is unknown"; return false; }
            string? path = Marshal.PtrToStringUTF8(info.dli_fname);
            if (path == null) { why = "the native library's file is unknown"; return false; }
            var symbols = ElfSymbols.Read(path, "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols == null) { why = "the native library has no symbol table"; return false; }
            // The exported function must sit where the table says, or the table is not this library's.
            if (symbols[0] == 0 || info.dli_fbase + (nint)symbols[0] != poll) { why = "the symbol table does not match the loaded library"; return false; }
            if (symbols[1] == 0 || symbols[2] == 0) { why = "the window library's functions are not in the symbol table"; return false; }
            getContext = info.dli_fbase + (nint)symbols[1];
            setCallback = info.dli_fbase + (nint)symbols[2];
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>Forgets the callback (the window is closing and takes it along).</summary>
    public static void Uninstall()
    {
        Installed = false;
        s_previous = null;
        s_log = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try { s_log?.Record(button, action); }
        catch (Exception) { } // nothing may leave a native callback
        var previous = s_previous;
        if (previous != null) previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint dli_fname, dli_fbase, dli_sname, dli_saddr;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int dladdr(nint address, out DlInfo info);
}

/// <summary>Reads symbol values from the full symbol table of an ELF64 little-endian shared library
/// (only the headers and the two tables are read, not the whole file).</summary>
internal static class ElfSymbols
{
    /// <summary>The value (offset from the load base) of each named symbol, 0 where it is missing;
    /// null when the file is not such a library or has no symbol table.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        using var file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        var header = new byte[64];
        if (length < 64 || RandomAccess.Read(file, header, 0) != 64) return null;
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1) return null;
        ulong shoff = U64(header, 0x28);
        int shentsize = U16(header, 0x3A), shnum = U16(header, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)shentsize * (ulong)shnum > (ulong)length) return null;
        var sections = Slice(file, (long)shoff, shentsize * shnum);
        if (sections == null) return null;
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = System.Text.Encoding.ASCII.GetBytes(names[i]);
        bool any = false;
        for (int s = 0; s < shnum; s++)
        {
            int sh = s * shentsize;
            if (U32(sections, sh + 4) != 2) continue; // SHT_SYMTAB
            ulong off = U64(sections, sh + 0x18), size = U64(sections, sh + 0x20), entsize = U64(sections, sh + 0x38);
            int link = (int)U32(sections, sh + 0x28);
            if (entsize < 24 || off + size > (ulong)length || link >= shnum || size > int.MaxValue) return null;
            int str = link * shentsize;
            ulong stroff = U64(sections, str + 0x18), strsize = U64(sections, str + 0x20);
            if (stroff + strsize > (ulong)length || strsize > int.MaxValue) return null;
            var table = Slice(file, (long)off, (int)size);
            var strings = Slice(file, (long)stroff, (int)strsize);
            if (table == null || strings == null) return null;
            any = true;
            for (int e = 0; e + (int)entsize <= table.Length; e += (int)entsize)
            {
                uint nameAt = U32(table, e);
                if (nameAt >= strings.Length) continue;
                var name = strings.AsSpan((int)nameAt);
                int end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                for (int i = 0; i < wanted.Length; i++)
                    if (found[i] == 0 && name.SequenceEqual(wanted[i])) found[i] = U64(table, e + 8);
            }
        }
        return any ? found : null;
    }

    private static byte[]? Slice(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int count)
    {
        var b = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = RandomAccess.Read(file, b.AsSpan(got), offset + got);
            if (n <= 0) return null;
            got += n;
        }
        return b;
    }

    private static ushort U16(byte[] f, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(at));
    private static uint U32(byte[] f, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at));
    private static ulong U64(byte[] f, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(at));
}
