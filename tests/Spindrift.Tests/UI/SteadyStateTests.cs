/*
 * Uses the demo screen to check that its frames allocate nothing once warmed up, and that its
 * controls can be found and worked by object name. Each test builds the screen in an engine of its
 * own. The allocation test repeats one script of pointer, key and axis input, first unmeasured and
 * then under SteadyAllocation.
 */
using System.Numerics;
using Spindrift.Content;
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

public class SteadyStateTests
{
    [Fact]
    public void InterfaceFramesAllocateNothing_WhilePointerAndKeyboardMoveAround()
    {
        using var engine = TestEngine.Create();
        engine.Build(() => UiDemo.Build(engine));
        var input = InputState.Of(engine);
        var race = Ui.ScreenCenterOf(engine, "DemoPlay")!.Value;
        var shop = Ui.ScreenCenterOf(engine, "DemoShop")!.Value;

        // The input depends on the frame number alone: the pointer switches button every frame,
        // Tab comes at 5, 15, 25, Down at 7, 17, 27, and D is held for ten frames, then released
        // for ten.
        void Drive(int frame)
        {
            input.SetMousePosition(frame % 2 == 0 ? race : shop);
            if (frame % 10 == 5) input.TapKey(KeyCode.Tab);
            if (frame % 10 == 7) input.TapKey(KeyCode.DownArrow);
            input.SetKey(KeyCode.D, frame % 20 < 10);
            engine.Tick(TestEngine.Frame);
            _ = Platform.Input.GetAxis("Horizontal");
        }

        for (int f = 0; f < 60; f++) Drive(f); // warm up caches and lists
        // Each run continues the frame count: r = 0 covers 60 to 179 and r = 1 covers 180 to 299.
        // As 120 is a multiple of the script's 20-frame period, the runs get identical input and
        // can be compared.
        Assert.Equal(0, SteadyAllocation.Least(r => { for (int f = 60; f < 180; f++) Drive(r * 120 + f); }));
    }

    [Fact]
    public void DemoScreenIsUsableByName()
    {
        using var engine = TestEngine.Create();
        engine.Build(() => UiDemo.Build(engine));
        engine.RunFrames(1);
        Assert.False(Ui.Click(engine, "DemoLocked"));
        Assert.True(Ui.Click(engine, "DemoShop"));
        Assert.Equal("Shop pressed", Ui.Find<Text>(engine, "DemoStatus")!.text);
        Assert.True(Ui.Type(engine, "DemoName", "A very long skipper name"));
        // The field keeps 12 characters, and the twelfth is the space after "long", which is not
        // trimmed. The status line must repeat the shortened text, not what was typed.
        Assert.Equal("A very long ", Ui.Find<InputField>(engine, "DemoName")!.text);
        Assert.Equal("Hello, A very long ", Ui.Find<Text>(engine, "DemoStatus")!.text);
        InputState.Of(engine).TapKey(KeyCode.Escape); // the panel's back button hides it
        engine.RunFrames(2);
        Assert.Null(engine.FindByName("DemoPanel"));
        Assert.True(Ui.Click(engine, "DemoShow"));
        Assert.NotNull(engine.FindByName("DemoPanel"));
    }
}
