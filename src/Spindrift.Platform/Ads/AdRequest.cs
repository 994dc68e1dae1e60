namespace Spindrift.Platform;

/// <summary>
/// What the game asks of the primary advertising network with a video request: targeting
/// keywords, extra key/value parameters and the devices that must only ever get test adverts.
/// Our networks record the request so the set-up can be checked.
/// </summary>
public sealed class AdRequest
{
    /// <summary>The identifier that marks the emulator / desktop simulator as a test device.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    private readonly List<string> _keywords;
    private readonly List<string> _testDevices;
    private readonly Dictionary<string, string> _extras;

    private AdRequest(List<string> keywords, List<string> testDevices, Dictionary<string, string> extras)
    {
        _keywords = keywords;
        _testDevices = testDevices;
        _extras = extras;
    }

    public IReadOnlyList<string> Keywords => _keywords;
    public IReadOnlyList<string> TestDevices => _testDevices;
    public IReadOnlyDictionary<string, string> Extras => _extras;

    /// <summary>Whether the request asks for test adverts on the simulator.</summary>
    public bool IsTestRequest => _testDevices.Contains(TestDeviceSimulator);

    /// <summary>Collects the parts of a request.</summary>
    public sealed class Builder
    {
        private readonly List<string> _keywords = new();
        private readonly List<string> _testDevices = new();
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrEmpty(keyword) && !_keywords.Contains(keyword)) _keywords.Add(keyword);
            return this;
        }

        public Builder AddTestDevice(string deviceId)
        {
            if (!string.IsNullOrEmpty(deviceId) && !_testDevices.Contains(deviceId)) _testDevices.Add(deviceId);
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            _extras[key] = value ?? "";
            return this;
        }

        public AdRequest Build() => new(new List<string>(_keywords), new List<string>(_testDevices), new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}

/// <summary>What a completed rewarded video grants, as the primary network reports it.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}

/// <summary>Why a video request of the primary network found no video.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>How a video of the house network ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }
