using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Tests.UI;

namespace Spindrift.Tests.FrontEnd;

/// <summary>Hints that name keys say the player's own bindings, keyboard and gamepad, and follow a remap.</summary>
public class BindingHintTests
{
    [Theory]
    [InlineData("{SteerLeft} and {SteerRight} steer", "Left/A and Right/D steer")]
    [InlineData("{Brake} brakes ({pad:Brake} on a pad)", "Space brakes (Pad X on a pad)")]
    [InlineData("{pad:Accelerate} throttles", "Right trigger throttles")]
    [InlineData("{Nothing} and {pad:} stay; {unclosed", "{Nothing} and {pad:} stay; {unclosed")]
    [InlineData("no keys here", "no keys here")]
    public void Format_WritesTheDefaultBindings(string template, string expected)
        => Assert.Equal(expected, BindingHint.Format(template, new ActionMap()));

    [Fact]
    public void Format_SaysUnbound_ForAnActionWithNothingBound()
    {
        var map = new ActionMap();
        for (int s = 0; s < ActionMap.Slots; s++) map.Clear(GameAction.Brake, s);
        Assert.Equal("unbound / unbound", BindingHint.Format("{Brake} / {pad:Brake}", map));
    }

    [Fact]
    public void Hint_FollowsARemap_OnTheNextFrame()
    {
        using var f = new UiFixture();
        Text label = null!;
        f.Engine.Build(() =>
        {
            var canvas = Ui.Canvas();
            label = UiNode.Root(canvas).Label("Tip", "", Place.Center(400, 40), UiTheme.Default.Body);
            label.gameObject.AddComponent<BindingHint>(h => { h.label = label; h.template = "{Accelerate} throttles"; });
        });
        f.Frame();
        Assert.Equal("Up/W throttles", label.text);
        GameSettings.For(f.Engine).Controls.Rebind(GameAction.Accelerate, 0, InputBinding.Of(KeyCode.I));
        f.Frame();
        Assert.Equal("I/W throttles", label.text);
    }
}
