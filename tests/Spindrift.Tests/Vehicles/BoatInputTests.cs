/*
 * Checks how player input becomes throttle, steer and brake on a boat. Tests put keys, gamepad
 * axes or mouse state into the fixture's InputState, run the engine briefly so the controller
 * polls it, and read the three values back. Boats created with useInput take these devices; the
 * others keep what SetInputs gave them.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

public class BoatInputTests
{
    [Theory]
    [InlineData(KeyCode.W, 1f, 0f, 0f)]
    [InlineData(KeyCode.UpArrow, 1f, 0f, 0f)]
    [InlineData(KeyCode.S, -1f, 0f, 0f)]
    [InlineData(KeyCode.DownArrow, -1f, 0f, 0f)]
    [InlineData(KeyCode.A, 0f, -1f, 0f)]
    [InlineData(KeyCode.LeftArrow, 0f, -1f, 0f)]
    [InlineData(KeyCode.D, 0f, 1f, 0f)]
    [InlineData(KeyCode.RightArrow, 0f, 1f, 0f)]
    [InlineData(KeyCode.Space, 0f, 0f, 1f)]
    public void Keyboard_DrivesThePlayersBoat(KeyCode key, float throttle, float steer, float brake)
    {
        // Half a second outlasts the easing of keyboard steering both ways, about 0.3 s in and
        // 0.12 s back, so the full value is expected each time. S and the down arrow give reverse
        // throttle; only Space sets the brake.
        using var f = new BoatFixture();
        var boat = f.Boat(useInput: true);
        f.Input.SetKey(key, true);
        f.Run(0.5f);
        Assert.Equal(throttle, boat.throttle, 2);
        Assert.Equal(steer, boat.steer, 2);
        Assert.Equal(brake, boat.brake, 2);

        f.Input.SetKey(key, false);
        f.Run(0.5f);
        Assert.Equal(0f, boat.throttle, 2);
        Assert.Equal(0f, boat.steer, 2);
        Assert.Equal(0f, boat.brake, 2);
    }

    [Theory]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f, 0f)]
    [InlineData(GamepadAxis.LeftTrigger, 1f, -1f, 0f)]
    [InlineData(GamepadAxis.LeftX, 1f, 0f, 1f)]
    [InlineData(GamepadAxis.LeftX, -1f, 0f, -1f)]
    public void Gamepad_DrivesThePlayersBoat(GamepadAxis axis, float raw, float throttle, float steer)
    {
        using var f = new BoatFixture();
        var boat = f.Boat(useInput: true);
        f.Input.GamepadConnected = true;
        f.Input.SetGamepadAxisRaw(axis, raw);
        // A stick is not eased like a key, so 0.2 s is enough for full steer.
        f.Run(0.2f);
        Assert.Equal(throttle, boat.throttle, 2);
        Assert.Equal(steer, boat.steer, 2);
    }

    [Fact]
    public void GamepadX_IsTheBrake()
    {
        using var f = new BoatFixture();
        var boat = f.Boat(useInput: true);
        f.Input.SetGamepadButton(GamepadButton.X, true);
        f.Run(0.1f);
        Assert.Equal(1f, boat.brake);
    }

    [Fact]
    public void TiltScheme_SteersFromTheTiltSource()
    {
        using var f = new BoatFixture();
        // The scheme must be set after the fixture is created, because its constructor resets
        // VehicleSettings.
        VehicleSettings.SetScheme(SteeringScheme.Tilt);
        var boat = f.Boat(useInput: true);
        // On the desktop the right mouse button held at the window's right edge tilts fully right.
        f.Input.SetMousePosition(new Vector2(1280f, 360f));
        f.Input.SetMouseButton(1, true);
        f.Run(0.1f);
        Assert.Equal(1f, boat.steer, 2);

        // The mouse button is still held at the edge, so steer can only fall to zero if the tilt
        // source is ignored under the new scheme.
        VehicleSettings.SetScheme(SteeringScheme.Arrows);
        f.Run(0.1f);
        Assert.Equal(0f, boat.steer, 2);
    }

    [Fact]
    public void AiDrivenBoat_IgnoresTheKeyboard()
    {
        using var f = new BoatFixture();
        var boat = f.Boat(useInput: false);
        boat.SetInputs(0.5f, -0.25f, 0f);
        // S and D would give a throttle of -1 and a steer of 1 if this boat read the keyboard.
        f.Input.SetKey(KeyCode.S, true);
        f.Input.SetKey(KeyCode.D, true);
        f.Run(0.5f);
        Assert.Equal(0.5f, boat.throttle);
        Assert.Equal(-0.25f, boat.steer);
    }

    [Fact]
    public void SetInputs_ClampsOutOfRangeValues()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        // NaN passes through an ordinary clamp unchanged, so it needs separate handling to come
        // out as 0. No frame runs, so the values are limited inside SetInputs.
        boat.SetInputs(3f, -7f, float.NaN);
        Assert.Equal(1f, boat.throttle);
        Assert.Equal(-1f, boat.steer);
        Assert.Equal(0f, boat.brake);
    }
}
