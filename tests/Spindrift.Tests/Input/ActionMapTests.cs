/*
 * Checks the remappable controls at three levels: the ActionMap alone, the map as settings save
 * and load it, and the map as a boat or menu feels it through frames. The map holds one binding
 * for each action and slot, and Rebind binds, swaps or refuses. Snapshot and AssertNoClashes are
 * the shared checks, one for what changed and one for bindings used twice within a group. Tests
 * that go through the engine set the input first, run a frame and only then read the result.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Tests.UI;
using Spindrift.Tests.Vehicles;

namespace Spindrift.Tests.Input;

public class ActionMapTests
{
    private static readonly InputBinding W = InputBinding.Of(KeyCode.W), Space = InputBinding.Of(KeyCode.Space),
        I = InputBinding.Of(KeyCode.I), PadY = InputBinding.Of(GamepadButton.Y);

    [Fact]
    public void Remap_DrivesTheBoatAtOnce_AndSurvivesARestart()
    {
        string dir = TestEngine.TempDir();
        // The first engine is disposed at the end of this block, so the second half knows only
        // what Save wrote to the folder.
        using (var f = new BoatFixture())
        {
            var settings = Settings.Load(dir, f.Engine.Log);
            // Makes these settings the engine's own, so that a Rebind on settings.Controls reaches
            // the boat without a reload.
            GameSettings.Use(f.Engine, settings);
            var boat = f.Boat(useInput: true);
            f.Run(0.1f);

            Assert.Equal(RebindOutcome.Bound, settings.Controls.Rebind(GameAction.Accelerate, 0, I).Outcome);
            f.Input.SetKey(KeyCode.I, true);
            f.Run(0.5f);
            Assert.Equal(1f, boat.throttle, 2);
            f.Input.SetKey(KeyCode.I, false);
            f.Input.SetKey(KeyCode.UpArrow, true); // the key it replaced no longer drives
            f.Run(0.5f);
            Assert.Equal(0f, boat.throttle, 2);
            settings.Save();
        }

        using var log = new DebugLog(null, false);
        var again = Settings.Load(dir, log);
        Assert.Equal(I, again.Controls.Get(GameAction.Accelerate, 0));
        Assert.Equal(W, again.Controls.Get(GameAction.Accelerate, 1));
        // Whatever Save writes must load without a complaint.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A swap hands over the old binding: Brake's slot 0 takes W and Accelerate's slot 1 gets
    /// Space. It also works between two slots of one action, as in the third row. MenuUp can share
    /// W with Accelerate because they belong to different groups, so that row is a plain Bound.
    /// </summary>
    public static TheoryData<GameAction, int, string, RebindOutcome, GameAction, int, string> Conflicts => new()
    {
        // action, slot, new binding → outcome; then where the other side of the change ended up
        { GameAction.Brake, 0, "Key:W", RebindOutcome.Swapped, GameAction.Accelerate, 1, "Key:Space" },
        { GameAction.Brake, 1, "Key:W", RebindOutcome.Refused, GameAction.Accelerate, 1, "Key:W" },
        { GameAction.Accelerate, 0, "Key:W", RebindOutcome.Swapped, GameAction.Accelerate, 1, "Key:UpArrow" },
        { GameAction.MenuUp, 1, "Key:W", RebindOutcome.Bound, GameAction.Accelerate, 1, "Key:W" },
        { GameAction.Pause, 2, "Axis:RightTrigger+", RebindOutcome.Swapped, GameAction.Accelerate, 2, "Button:Start" },
        // (the pad's Y is the rescue's by default, so a free button stands in: LB)
        { GameAction.SteerLeft, 3, "Button:LeftBumper", RebindOutcome.Bound, GameAction.SteerLeft, 3, "Button:LeftBumper" },
        { GameAction.SteerLeft, 3, "Button:Y", RebindOutcome.Swapped, GameAction.Rescue, 2, "Button:DPadLeft" },
    };

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void TwoActionsOnOneBinding_AreSwappedOrRefused_NeverLost(GameAction action, int slot, string id, RebindOutcome outcome,
        GameAction other, int otherSlot, string otherAfter)
    {
        var map = new ActionMap();
        Assert.True(InputBinding.TryParse(id, out var b));
        var before = Snapshot(map);
        var result = map.Rebind(action, slot, b);
        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(otherAfter, map.Get(other, otherSlot).Id);
        // A refusal must leave the whole map as it was, and the result names the slot that holds
        // the binding, here Accelerate's slot 1, so the caller can tell which one is in the way.
        if (outcome == RebindOutcome.Refused)
        {
            Assert.Equal(before, Snapshot(map));
            Assert.Equal((other, otherSlot), (result.Other, result.OtherSlot));
            return;
        }
        Assert.Equal(id, map.Get(action, slot).Id);
        AssertNoClashes(map);
        // Nothing else moved: only this slot and, for a swap, the other action's slot changed.
        var after = Snapshot(map);
        // Index i follows Snapshot's order, action * Slots + slot. The other slot is skipped in
        // Bound rows too, since its value was already compared with otherAfter.
        for (int i = 0; i < after.Length; i++)
            if (i != (int)action * ActionMap.Slots + slot && i != (int)other * ActionMap.Slots + otherSlot)
                Assert.Equal(before[i], after[i]);
    }

    [Fact]
    public void ResetToDefaults_UndoesRemaps()
    {
        var map = new ActionMap();
        var fresh = Snapshot(map);
        map.Rebind(GameAction.Brake, 0, W);
        map.Rebind(GameAction.MenuConfirm, 2, PadY);
        // Without this check, a Rebind that did nothing would let the reset pass unnoticed.
        Assert.NotEqual(fresh, Snapshot(map));
        map.ResetToDefaults();
        Assert.Equal(fresh, Snapshot(map));
        AssertNoClashes(map);
    }

    [Fact]
    public void HandEditedControls_SkipJunkAndClashes_WithReasons()
    {
        string dir = TestEngine.TempDir();
        File.WriteAllText(Path.Combine(dir, Settings.FileName), """
            {"controls":{
              "Brake":["Key:W","Key:Nope","Button:7",""],
              "Accelerate":["Key:UpArrow","Key:W","Axis:RightTrigger+",""],
              "Fly":["Key:F"],
              "Pause":"P"
            }}
            """);
        using var log = new DebugLog(null, false);
        // Loading drops bad entries one by one and keeps the good ones beside them: Brake keeps W
        // although two of its other entries are junk.
        var s = Settings.Load(dir, log);
        var map = s.Controls;
        Assert.Equal(W, map.Get(GameAction.Brake, 0));
        Assert.True(map.Get(GameAction.Accelerate, 1).IsNone); // W went to the brake, read first
        Assert.Equal(InputBinding.Of(KeyCode.P), map.Get(GameAction.Pause, 0)); // not a list: defaults stay
        Assert.Equal(InputBinding.Of(KeyCode.LeftArrow), map.Get(GameAction.SteerLeft, 0)); // not mentioned: defaults stay
        AssertNoClashes(map);
        // One fragment for each kind of junk above: two unreadable ids, the clash over W, an
        // unknown action and a value that is not a list.
        foreach (var fragment in new[] { "'Key:Nope'", "'Button:7'", "already bound to Brake", "unknown action 'Fly'", "Pause: not a list" })
            Assert.Contains(log.Lines, l => l.Contains(fragment));
    }

    /// <summary>
    /// An id is a kind, a colon and a name, with a sign at the end for an axis. Names must match in
    /// case, and a number is turned down, although .NET's enum parsing would accept one by itself.
    /// Key:None is turned down as well.
    /// </summary>
    [Theory]
    [InlineData("Key:W", true)]
    [InlineData("Button:DPadLeft", true)]
    [InlineData("Axis:LeftY-", true)]
    [InlineData("", true)]
    [InlineData("Key:3", false)]
    [InlineData("Axis:LeftY", false)]
    [InlineData("Axis:Count+", false)]
    [InlineData("key:W", false)]
    [InlineData("W", false)]
    [InlineData("Key:None", false)]
    public void BindingIds_RoundTrip_AndRejectJunk(string id, bool ok)
    {
        Assert.Equal(ok, InputBinding.TryParse(id, out var b));
        if (ok) Assert.Equal(id, b.Id);
    }

    /// <summary>Reads the actions inside the frame, as game code does.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Update fills these and the tests read them after RunFrames: Presses adds up over the
        /// frames, while Captured holds only the latest frame's answer.
        /// </summary>
        public int Presses;
        public InputBinding Captured;
        public override void Update()
        {
            var e = Engine.Require();
            if (PlayerActions.Of(e).Pressed(GameAction.Accelerate)) Presses++;
            Captured = ActionMap.Captured(InputState.Of(e));
        }
    }

    [Fact]
    public void SticksAndTriggers_PressOnceWhenTheyCrossTheThreshold()
    {
        using var e = TestEngine.Create();
        var input = InputState.Of(e);
        var probe = new GameObject("probe").AddComponent<Probe>();
        // Rest is −1 raw; half travel is 0 raw.
        foreach (var t in new[] { -1f, -0.5f, 0.2f, 1f, 1f, 0.1f, -1f, 1f })
        {
            // Each value gets a frame of its own, because the probe looks once per frame.
            input.SetGamepadAxisRaw(GamepadAxis.RightTrigger, t);
            e.RunFrames(1);
        }
        // With half travel as the threshold, the trigger is up at -1 and -0.5, down from 0.2
        // through to 0.1, up at -1 and down again at 1: two presses in eight frames.
        Assert.Equal(2, probe.Presses);
        Assert.Equal(1f, PlayerActions.Of(e).Throttle, 2);
    }

    [Fact]
    public void Captured_ReportsTheFirstInputThatWentDown()
    {
        using var e = TestEngine.Create();
        var input = InputState.Of(e);
        var probe = new GameObject("probe").AddComponent<Probe>();
        e.RunFrames(1);
        Assert.True(probe.Captured.IsNone);
        // Far enough to count as a press, and the negative direction gives the id its minus sign.
        input.SetGamepadAxisRaw(GamepadAxis.LeftX, -0.9f);
        e.RunFrames(1);
        Assert.Equal("Axis:LeftX-", probe.Captured.Id);
        e.RunFrames(1);
        Assert.True(probe.Captured.IsNone); // held, not new
        // The stick is still held at -0.9 here, so a held input must not hide a new one.
        input.TapGamepadButton(GamepadButton.LeftBumper);
        e.RunFrames(1);
        Assert.Equal("Button:LeftBumper", probe.Captured.Id);
    }

    [Fact]
    public void MenuBindings_MoveAndPress_AfterARemap()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var top = f.AddButton(canvas, "Top", Ui.Center, new Vector2(0, 100), new Vector2(200, 60));
        f.AddButton(canvas, "Bottom", Ui.Center, new Vector2(0, -100), new Vector2(200, 60));
        // Gives J a place to move from, and K a button to click before any move.
        EventSystem.current!.SetSelected(top, false);
        var map = GameSettings.For(f.Engine).Controls;
        map.Rebind(GameAction.MenuDown, 0, InputBinding.Of(KeyCode.J));
        map.Rebind(GameAction.MenuConfirm, 0, InputBinding.Of(KeyCode.K));

        // If this key still moved the selection, the K after it would click Bottom and the counts
        // would be 0 and 1.
        f.Tap(KeyCode.DownArrow); // no longer bound
        f.Tap(KeyCode.K);
        Assert.Equal((1, 0), (f.Clicks["Top"], f.Clicks["Bottom"]));
        f.Tap(KeyCode.J);
        f.Tap(KeyCode.K);
        Assert.Equal((1, 1), (f.Clicks["Top"], f.Clicks["Bottom"]));
        // Bottom is still selected, so a Return that still confirmed would raise its count to 2.
        f.Tap(KeyCode.Return); // replaced by K
        Assert.Equal(1, f.Clicks["Bottom"]);
    }

    /// <summary>
    /// Lists the ids action by action, Slots entries for each. The strings are a copy that later
    /// remaps do not touch, so two snapshots can be compared entry by entry.
    /// </summary>
    private static string[] Snapshot(ActionMap map)
    {
        var list = new List<string>();
        for (int a = 0; a < (int)GameAction.Count; a++)
            for (int s = 0; s < ActionMap.Slots; s++) list.Add(map.Get((GameAction)a, s).Id);
        return list.ToArray();
    }

    /// <summary>
    /// Fails if a binding occurs twice within one group. The set starts empty for each group, so W
    /// may serve both Accelerate and MenuUp.
    /// </summary>
    private static void AssertNoClashes(ActionMap map)
    {
        // The groups are listed by number, so an action in a group numbered otherwise would not be
        // checked until that number is added.
        foreach (int group in new[] { 0, 1, 2 })
        {
            var seen = new HashSet<InputBinding>();
            for (int a = 0; a < (int)GameAction.Count; a++)
            {
                if (ActionMap.GroupOf((GameAction)a) != group) continue;
                for (int s = 0; s < ActionMap.Slots; s++)
                {
                    var b = map.Get((GameAction)a, s);
                    // Empty slots are passed over, since several may be empty at once. Add returns
                    // false for a binding already in the set, and that fails the assertion.
                    if (!b.IsNone) Assert.True(seen.Add(b), $"{b} is bound twice");
                }
            }
        }
    }
}
