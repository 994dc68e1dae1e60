using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Spindrift.Platform;

/// <summary>Whether the internet can be reached, and how.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The operating system the game runs on.</summary>
public enum DevicePlatform { Unknown, Linux, Windows, macOS }

/// <summary>
/// What the game asks of the machine: vibration, internet reachability, memory size, processor,
/// word size, platform, opening a link and quitting.
/// Memory, processor and word size are detected once per process and may be set (tests, tools).
/// </summary>
public sealed class DeviceServices
{
    /// <summary>How long a reachability answer is trusted before it is checked again.</summary>
    public static readonly TimeSpan ReachabilityRefresh = TimeSpan.FromSeconds(30);

    /// <summary>How long one connection attempt of the reachability check may take.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(1500);

    public const int MaxUrlLength = 2048;

    private readonly Engine _engine;

    // Published by the probe thread, read on the main thread.
    private int _probedReachable;          // 0 unknown / not reachable, 1 reachable
    private long _lastProbeStartMs = long.MinValue;
    private int _probeRunning;
    private Task? _pendingProbe;

    public DeviceServices(Engine engine)
    {
        _engine = engine;
        var info = MachineInfo.Value;
        systemMemorySize = info.MemoryMb;
        processorType = info.Processor;
        is64Bit = Environment.Is64BitProcess;
        platform = info.Platform;
        Probe = DefaultProbe;
        // A windowed game starts checking at once so the answer is ready when a menu asks.
        if (!engine.Options.Headless) StartProbeIfDue();
    }

    // ------------------------------------------------------------------ vibration

    /// <summary>Raised by <see cref="Vibrate"/>; the presentation turns it into a rumble or a shake.</summary>
    public event Action? Vibrated;

    /// <summary>How many times the game asked for a vibration.</summary>
    public int VibrationCount { get; private set; }

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    // ------------------------------------------------------------------ machine facts

    /// <summary>Whether the machine has a touch screen. The desktop build reports none, so touch-only
    /// choices stay hidden; a backend that finds one sets it.</summary>
    public bool hasTouchScreen { get; set; }

    /// <summary>Whether the machine can report its tilt (an accelerometer). None on a desktop.</summary>
    public bool hasTilt { get; set; }

    /// <summary>System memory in whole megabytes.</summary>
    public int systemMemorySize { get; set; }

    /// <summary>Processor description, for example "AMD Ryzen 7 5800X 8-Core Processor" or "Arm64".</summary>
    public string processorType { get; set; }

    public bool is64Bit { get; set; }

    public DevicePlatform platform { get; set; }

    /// <summary>The platform as text: "Linux", "Windows", "macOS" or "Unknown".</summary>
    public string platformName => platform.ToString();

    // ------------------------------------------------------------------ reachability

    /// <summary>Forces the answer of <see cref="internetReachability"/> (tests); null goes back to
    /// the settings' online override and then the real check.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>
    /// The connection check; replaceable by tests. By default it contacts nobody: the answer is the
    /// system's own network state (an interface up other than the loopback). Only when the settings
    /// name a host ("onlineCheckHost") is that host connected to, and being reached is the answer.
    /// </summary>
    internal Func<CancellationToken, Task<bool>> Probe { get; set; }

    // The host named by the settings when the check started (read on the main thread).
    private string _checkHost = "";

    /// <summary>Headless engines do not touch the network unless this is set.</summary>
    internal bool ProbeWhenHeadless { get; set; }

    /// <summary>The check under way, if any (tests wait on it).</summary>
    internal Task? PendingProbe => Volatile.Read(ref _pendingProbe);

    /// <summary>
    /// Whether the internet can be reached. Never blocks: it answers from the last check, which
    /// runs off the main thread and is refreshed at most every <see cref="ReachabilityRefresh"/>.
    /// The test override and the settings' "online"/"offline" override come first. A headless
    /// engine reports no connection unless overridden.
    /// </summary>
    public NetworkReachability internetReachability
    {
        get
        {
            if (ReachabilityOverride is { } forced) return forced;
            var settings = GameSettings.For(_engine);
            if (settings.TryGetOnlineOverride(out bool online))
                return online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            if (_engine.Options.Headless && !ProbeWhenHeadless) return NetworkReachability.NotReachable;
            StartProbeIfDue();
            return Volatile.Read(ref _probedReachable) == 1 ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    private void StartProbeIfDue()
    {
        long now = Environment.TickCount64;
        long last = Interlocked.Read(ref _lastProbeStartMs);
        if (last != long.MinValue && now - last < (long)ReachabilityRefresh.TotalMilliseconds) return;
        if (Interlocked.CompareExchange(ref _probeRunning, 1, 0) != 0) return;
        Interlocked.Exchange(ref _lastProbeStartMs, now);
        Volatile.Write(ref _checkHost, GameSettings.For(_engine).OnlineCheckHost ?? "");
        var probe = Probe;
        var log = _engine.Log;
        Volatile.Write(ref _pendingProbe, Task.Run(async () =>
        {
            bool ok = false;
            try
            {
                using var cts = new CancellationTokenSource(ProbeTimeout * 2);
                ok = await probe(cts.Token).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                log.Warning($"The internet check failed: {ex.GetType().Name}: {ex.Message}");
            }
            Volatile.Write(ref _probedReachable, ok ? 1 : 0);
            Volatile.Write(ref _probeRunning, 0);
        }));
    }

    /// <summary>The port asked when "onlineCheckHost" names none.</summary>
    public const int DefaultCheckPort = 443;

    private Task<bool> DefaultProbe(CancellationToken cancel)
    {
        string host = Volatile.Read(ref _checkHost);
        if (string.IsNullOrWhiteSpace(host)) return Task.FromResult(NetworkInterface.GetIsNetworkAvailable());
        if (!Settings.TryParseHost(host, DefaultCheckPort, out string name, out int port))
        {
            _engine.Log.Warning($"Setting 'onlineCheckHost' is '{host}', not a host or host:port; the system's network state is used.");
            return Task.FromResult(NetworkInterface.GetIsNetworkAvailable());
        }
        return Reach(name, port, cancel);
    }

    /// <summary>Whether a TCP connection to the host opens within <see cref="ProbeTimeout"/>.</summary>
    private static async Task<bool> Reach(string host, int port, CancellationToken cancel)
    {
        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        attempt.CancelAfter(ProbeTimeout);
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(host, port, attempt.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or IOException)
        {
            return false;
        }
    }

    // ------------------------------------------------------------------ links

    /// <summary>The last address <see cref="OpenUrl"/> accepted (in every mode).</summary>
    public string? LastOpenedUrl { get; private set; }

    /// <summary>How many addresses <see cref="OpenUrl"/> accepted.</summary>
    public int OpenedUrlCount { get; private set; }

    /// <summary>
    /// Opens an absolute https address in the system browser. Anything else (another scheme, a
    /// relative address, whitespace or control characters) is refused with a log line. The browser
    /// is started without a shell, with the address as its one argument. A headless engine only
    /// records the address. Returns whether the address was accepted.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!IsSafeUrl(url, out var uri, out string why))
        {
            _engine.Log.Warning($"Link not opened: {why}.");
            return false;
        }
        string address = uri!.AbsoluteUri;
        LastOpenedUrl = address;
        OpenedUrlCount++;
        if (_engine.Options.Headless)
        {
            _engine.Log.Info($"Link recorded (headless): {address}");
            return true;
        }
        Launch(address);
        return true;
    }

    /// <summary>True for an absolute https address with a host and no whitespace or control characters.</summary>
    public static bool IsSafeUrl(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) { reason = "the address is empty"; return false; }
        if (url.Length > MaxUrlLength) { reason = "the address is too long"; return false; }
        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c == '\u200B' || c == '\uFEFF')
            {
                reason = "the address holds whitespace or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) { reason = $"'{url}' is not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttps) { reason = $"'{url}' is not an https address"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = $"'{url}' has no host"; return false; }
        if (!string.IsNullOrEmpty(parsed.UserInfo)) { reason = $"'{url}' carries user information"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The last folder <see cref="OpenFolder"/> accepted.</summary>
    public string? LastOpenedFolder { get; private set; }

    /// <summary>
    /// Shows a folder in the system's file manager: only an existing folder given by its full
    /// path, with no control characters, is accepted. Like links, it is opened without a shell,
    /// the path being the opener's one argument; a headless engine only records it.
    /// </summary>
    public bool OpenFolder(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Any(char.IsControl) || !Path.IsPathFullyQualified(path))
        {
            _engine.Log.Warning($"Folder not opened: '{path}' is not a full folder path.");
            return false;
        }
        string full = Path.GetFullPath(path);
        if (!Directory.Exists(full))
        {
            _engine.Log.Warning($"Folder not opened: {full} does not exist.");
            return false;
        }
        LastOpenedFolder = full;
        if (_engine.Options.Headless)
        {
            _engine.Log.Info($"Folder recorded (headless): {full}");
            return true;
        }
        Launch(full);
        return true;
    }

    private void Launch(string address)
    {
        string opener = platform switch
        {
            DevicePlatform.Windows => "explorer.exe",
            DevicePlatform.macOS => "open",
            _ => "xdg-open",
        };
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
            psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            _engine.Log.Info($"Opened: {address}");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _engine.Log.Warning($"'{address}' could not be opened with {opener}: {ex.Message}");
        }
    }

    // ------------------------------------------------------------------ quitting

    /// <summary>Asks the engine to stop after this frame; the preference store is flushed.</summary>
    public void Quit() => _engine.Quit();

    // ------------------------------------------------------------------ detection

    private sealed record Machine(int MemoryMb, string Processor, DevicePlatform Platform);

    private static readonly Lazy<Machine> MachineInfo = new(Detect);

    private static Machine Detect()
    {
        var plat = OperatingSystem.IsLinux() ? DevicePlatform.Linux
            : OperatingSystem.IsWindows() ? DevicePlatform.Windows
            : OperatingSystem.IsMacOS() ? DevicePlatform.macOS
            : DevicePlatform.Unknown;
        return new Machine(DetectMemoryMb(), DetectProcessor(), plat);
    }

    private static int DetectMemoryMb()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Substring(9).Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) && kb > 0)
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
    }

    private static string DetectProcessor()
    {
        var arch = RuntimeInformation.ProcessArchitecture;
        string? name = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (!line.StartsWith("model name", StringComparison.Ordinal)) continue;
                    int colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    name = line[(colon + 1)..].Trim();
                    if (name.Length > 0) break;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (string.IsNullOrEmpty(name)) return arch.ToString();
        // Arm boards often name the core only ("Cortex-A72"); keep the architecture in the text.
        bool isArm = arch is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6;
        if (isArm && name.IndexOf("arm", StringComparison.OrdinalIgnoreCase) < 0) name += " (" + arch + ")";
        return name;
    }
}

/// <summary>The running engine's device services, for game code.</summary>
public static class Device
{
    private static DeviceServices D => Engine.Require().Device;

    public static void Vibrate() => D.Vibrate();
    public static NetworkReachability internetReachability => D.internetReachability;
    public static int systemMemorySize => D.systemMemorySize;
    public static string processorType => D.processorType;
    public static bool is64Bit => D.is64Bit;
    public static DevicePlatform platform => D.platform;
    public static bool hasTouchScreen => D.hasTouchScreen;
    public static bool hasTilt => D.hasTilt;
    public static bool OpenUrl(string? url) => D.OpenUrl(url);
    public static bool OpenFolder(string? path) => D.OpenFolder(path);
    public static string? LastOpenedUrl => D.LastOpenedUrl;
    public static void Quit() => D.Quit();
}
