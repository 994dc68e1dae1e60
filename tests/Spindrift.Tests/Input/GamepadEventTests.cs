using System.Buffers.Binary;
using Spindrift.Platform;
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Input;

/// <summary>Gamepad button changes read from the kernel's event device reach the game in order, however slow the frames.</summary>
public class GamepadEventTests
{
    private const int Syn = 0, Key = 1, Abs = 3;
    private const int South = 0x130, East = 0x131, North = 0x133, West = 0x134, Start = 0x13B, HatX = 0x10, Report = 0, Dropped = 3;

    /// <summary>Kernel input event records as a 64-bit system reads them: time stamp, type, code, value.</summary>
    private static byte[] Records(params int[] typeCodeValue)
    {
        var bytes = new byte[typeCodeValue.Length / 3 * GamepadEventDecoder.RecordSize];
        for (int i = 0; i < typeCodeValue.Length / 3; i++)
        {
            var r = bytes.AsSpan(i * GamepadEventDecoder.RecordSize, GamepadEventDecoder.RecordSize);
            BinaryPrimitives.WriteInt64LittleEndian(r, 1_700_000_000 + i);   // seconds
            BinaryPrimitives.WriteInt64LittleEndian(r[8..], 250_000);        // microseconds
            BinaryPrimitives.WriteUInt16LittleEndian(r[16..], (ushort)typeCodeValue[i * 3]);
            BinaryPrimitives.WriteUInt16LittleEndian(r[18..], (ushort)typeCodeValue[i * 3 + 1]);
            BinaryPrimitives.WriteInt32LittleEndian(r[20..], typeCodeValue[i * 3 + 2]);
        }
        return bytes;
    }

    /// <summary>An engine, a decoder and what the engine was told of each button, with the frames' changes recorded.</summary>
    private sealed class Pad : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly InputState Input;
        public readonly List<string> Seen;
        public readonly GamepadEventDecoder Decoder = new();
        public readonly bool[] Told = new bool[(int)GamepadButton.Count];

        public Pad()
        {
            Input = InputState.Of(Engine);
            Seen = ChangeWatch.GamepadButtons();
        }

        public void Decode(ReadOnlySpan<byte> bytes) => Decoder.Decode(bytes, Input, Told);
        public void Reconcile(Func<int, bool> polledDown) => Decoder.Reconcile(Input, Told, polledDown);
        public void Frames(int n) => Engine.RunFrames(n);
        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Taps_between_two_looks_each_count_in_order_and_a_held_button_stays_held()
    {
        using var pad = new Pad();
        // A tapped, B tapped, then A pressed and held: all read in one look, as at 8 frames a second.
        pad.Decode(Records(Key, South, 1, Syn, Report, 0, Key, South, 0, Syn, Report, 0,
                           Key, East, 1, Syn, Report, 0, Key, East, 0, Syn, Report, 0,
                           Key, South, 1, Syn, Report, 0));
        pad.Frames(5);
        Assert.Equal(new[] { "A+", "A- B+", "A+ B-" }, pad.Seen);
        Assert.True(Platform.Input.GetButton(GamepadButton.A));
        Assert.True(pad.Told[(int)GamepadButton.A]);
        Assert.False(pad.Told[(int)GamepadButton.B]);
    }

    [Theory]
    // records (type, code, value) | bytes cut off the end | what the frames see
    [InlineData(new[] { Key, 0x132, 1, Key, 30, 1, Abs, 0, -20000, 2, 0, 5, Key, 0x2C0, 1, 21, 0x50, 1 }, 0, "")] // BTN_C, a keyboard key, a stick, relative motion, an unmapped pad button, force feedback
    [InlineData(new[] { Key, Start, 1, Key, South, 1 }, 14, "Start+")]               // a short read: the part record is left out
    [InlineData(new[] { Key, South, 1 }, 1, "")]                                      // less than one record
    [InlineData(new[] { Key, South, 1, Key, South, 2, Key, South, 1 }, 0, "A+")]      // auto-repeat and a repeated press are no change
    [InlineData(new[] { Key, South, 0, Key, East, 0 }, 0, "")]                       // releases of buttons never pressed
    [InlineData(new[] { Abs, HatX, -1, Abs, HatX, 1, Abs, HatX, 0 }, 0, "DPadLeft+|DPadLeft- DPadRight+|DPadRight-")] // the d-pad as a hat
    [InlineData(new[] { Key, 0x222, 1, Key, 0x222, 0 }, 0, "DPadLeft+|DPadLeft-")]   // the d-pad as buttons
    [InlineData(new[] { Key, South, 1, Syn, Dropped, 0, Key, East, 1, Syn, Report, 0, Key, West, 1 }, 0, "A+ Y+")] // events lost: up to the next report is skipped
    public void Only_whole_records_of_gamepad_buttons_count(int[] records, int cut, string expected)
    {
        using var pad = new Pad();
        var bytes = Records(records);
        pad.Decode(bytes.AsSpan(0, bytes.Length - cut));
        pad.Frames(4);
        Assert.Equal(expected, string.Join("|", pad.Seen));
    }

    [Fact]
    public void The_poll_fills_in_what_the_events_did_not_say_but_never_undoes_a_tap()
    {
        using var pad = new Pad();
        bool startHeld = true, aHeld = true; // Start held since before the device was opened; the window caught A mid-tap
        bool Polled(int b) => (b == (int)GamepadButton.Start && startHeld) || (b == (int)GamepadButton.A && aHeld);
        pad.Decode(Records(Key, South, 1, Key, South, 0));
        pad.Reconcile(Polled);
        pad.Frames(3);
        aHeld = false; // the window's next poll has the release too
        pad.Reconcile(Polled);
        startHeld = false;
        pad.Reconcile(Polled);
        pad.Frames(3);
        Assert.Equal(new[] { "A+", "A- Start+", "Start-" }, pad.Seen);
    }

    [Fact]
    public void A_pad_whose_buttons_the_window_cannot_read_keeps_what_its_events_hold()
    {
        using var pad = new Pad();
        pad.Decode(Records(Key, South, 1));
        for (int i = 0; i < 3; i++) { pad.Reconcile(_ => false); pad.Frames(1); } // no mapping: the poll reads nothing held
        Assert.True(Platform.Input.GetButton(GamepadButton.A));
        pad.Decode(Records(Key, South, 0));
        pad.Frames(1);
        Assert.Equal(new[] { "A+", "A-" }, pad.Seen);
    }

    [Fact]
    public void A_driver_that_sends_the_top_and_left_face_buttons_the_other_way_round_is_learnt()
    {
        using var pad = new Pad();
        var decoder = pad.Decoder;
        bool yHeld = false;
        bool Polled(int b) => b == (int)GamepadButton.Y && yHeld;
        Assert.Equal(GamepadButton.X, decoder.ButtonFor(North));
        // The top button comes as 0x133, and the window's mapping calls it Y.
        pad.Decode(Records(Key, North, 1));
        pad.Frames(1);
        yHeld = true;
        pad.Reconcile(Polled); // just pressed: the window may not have it yet, but it has Y
        pad.Frames(1);
        pad.Reconcile(Polled); // held, and still Y to the window: the poll wins
        pad.Frames(1);
        pad.Reconcile(Polled); // and again: the codes are swapped
        Assert.Equal(GamepadButton.Y, decoder.ButtonFor(North));
        Assert.Equal(GamepadButton.X, decoder.ButtonFor(West));
        pad.Decode(Records(Key, North, 0, Key, North, 1, Key, North, 0)); // released, then a quick tap
        yHeld = false;
        pad.Reconcile(Polled);
        pad.Frames(4);
        Assert.Equal(new[] { "X+", "Y+", "X-", "Y-", "Y+", "Y-" }, pad.Seen);
        Assert.All(pad.Told, Assert.False);
        decoder.Reset();
        Assert.Equal(GamepadButton.X, decoder.ButtonFor(North));
    }

    // A pad's key capabilities (BTN_SOUTH .. BTN_THUMBR and more), a keyboard's (no gamepad buttons).
    private const string PadKeys = "7cdb000000000000 0 0 0 0";
    private const string KeyboardKeys = "1000000000007 ff9f207ac14057ff febeffdfffefffff fffffffffffffffe";

    [Theory]
    [InlineData(PadKeys, 0x130, true)]
    [InlineData(PadKeys, 0x132, false)]
    [InlineData(PadKeys, 0x13E, true)]
    [InlineData(KeyboardKeys, 0x130, false)]
    [InlineData(KeyboardKeys, 30, true)]   // KEY_A
    [InlineData("", 0x130, false)]
    [InlineData("zz 0 0 0 0", 0x130, false)]
    public void Key_capabilities_are_read_from_the_right_word(string caps, int code, bool expected)
        => Assert.Equal(expected, GamepadEventDecoder.HasKey(caps, code));

    [Theory]
    // devices (node:name:keys) | the window's gamepad name | the node chosen
    [InlineData("event0:Keyboard:K", "Pad", null)]                                   // no gamepad present
    [InlineData("event0:Keyboard:K,event12:Pad:P", "Something else", "event12")]       // the only gamepad
    [InlineData("event0:Keyboard:K,event12:Pad:P,event3:Pad:P,event7:Other:P", "Pad", "event3")] // the lowest of the named
    [InlineData("event3:Pad:P,event7:Other:P", "Third", null)]                        // several, none by the name
    [InlineData("", "Pad", null)]
    public void The_window_s_gamepad_is_found_among_the_input_devices(string devices, string name, string? expected)
    {
        var root = TestEngine.TempDir();
        foreach (var d in devices.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = d.Split(':');
            var dev = Directory.CreateDirectory(Path.Combine(root, p[0], "device", "capabilities")).Parent!.FullName;
            File.WriteAllText(Path.Combine(dev, "name"), p[1] + "\n");
            File.WriteAllText(Path.Combine(dev, "capabilities", "key"), (p[2] == "P" ? PadKeys : KeyboardKeys) + "\n");
        }
        Directory.CreateDirectory(Path.Combine(root, "mouse0"));
        Assert.Equal(expected, GamepadEventDevice.Find(root, name, out string why));
        Assert.Equal(expected == null, why.Length > 0);
        Assert.Null(GamepadEventDevice.Find(Path.Combine(root, "missing"), name, out why));
        Assert.NotEmpty(why);
    }

    [Fact]
    public void A_device_is_read_to_the_end_a_missing_one_is_not_opened_and_one_that_fails_is_closed()
    {
        if (!GamepadEventDevice.Supported(out _)) return;
        using var pad = new Pad();
        var dir = TestEngine.TempDir();
        var path = Path.Combine(dir, "event9");
        var bytes = Records(Key, South, 1, Syn, Report, 0, Key, South, 0, Syn, Report, 0, Key, East, 1);
        File.WriteAllBytes(path, bytes[..^5]); // the last record cut short
        using var device = new GamepadEventDevice();
        Assert.False(device.TryOpen(Path.Combine(dir, "event10"), out string why));
        Assert.Contains("not there", why);
        Assert.False(device.IsOpen);
        Assert.True(device.TryOpen(path, out why), why);
        Assert.True(device.Read(pad.Input, pad.Told));
        Assert.True(device.Read(pad.Input, pad.Told)); // nothing more waiting
        pad.Frames(3);
        Assert.Equal(new[] { "A+", "A-" }, pad.Seen);
        device.Close();
        Assert.False(device.Read(pad.Input, pad.Told));
        Assert.True(device.TryOpen(dir, out why), why); // opens, but cannot be read: closed again, and why is kept
        Assert.False(device.Read(pad.Input, pad.Told));
        Assert.False(device.IsOpen);
        Assert.Contains("could not be read", device.ReadFailure);
    }
}
