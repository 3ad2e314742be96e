/*
 * Feeds key, gamepad and pointer input into a headless sandbox scene and reads the throttle,
 * brake, steering and handbrake that reach the truck. Input is held until it is released, and a
 * frame has to run before the truck shows it, so the tests alternate between changing input and
 * running frames. Bindings supply the key choice, sensitivity, return speed and dead zone, while
 * OnControlClick decides whether the on-screen buttons or the wheel steer. TurnWheel is the shared
 * drag gesture and leaves the pointer down, so its callers must release it.
 */
using System.Numerics;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Packages.VehicleInput;
using Xunit;

namespace Longhaul.Tests.Packages.Vehicles;

/// <summary>The driving controls, pressed the way a player presses them, feeding the sandbox's truck.</summary>
public class VehicleInputTests
{
    [Theory]
    [InlineData(Key.W, 1f, 0f, 0f)]
    [InlineData(Key.Up, 1f, 0f, 0f)]
    [InlineData(Key.S, 0f, 1f, 0f)]
    [InlineData(Key.Down, 0f, 1f, 0f)]
    [InlineData(Key.A, 0f, 0f, -1f)]
    [InlineData(Key.Left, 0f, 0f, -1f)]
    [InlineData(Key.D, 0f, 0f, 1f)]
    [InlineData(Key.Right, 0f, 0f, 1f)]
    public void Keys_drive_the_followed_truck(Key key, float throttle, float brake, float steer)
    {
        using var scene = new SandboxScene();
        scene.Host.Input.Press(key);
        // Pedals answer at once; keyboard steering turns in over a moment.
        scene.Host.RunFor(0.2f);

        var truck = scene.Rig.Truck;
        // All three controls are compared together, so a key that also moved another control would
        // fail.
        Assert.Equal((throttle, brake, steer), (truck.Throttle, truck.Brake, truck.Steer));

        scene.Host.Input.Release(key);
        scene.Host.RunFor(0.2f);
        Assert.Equal((0f, 0f, 0f), (truck.Throttle, truck.Brake, truck.Steer));
    }

    [Fact]
    public void Keyboard_steering_turns_in_with_the_sensitivity_and_returns_at_the_return_speed_set()
    {
        using var scene = new SandboxScene();
        var bindings = scene.Host.Runtime.Bindings;
        var truck = scene.Rig.Truck;
        bindings.SetSensitivity(50);
        bindings.SetReturnSpeed(2);

        scene.Host.Input.Press(Key.D);
        scene.Host.RunFor(0.1f);
        // Half sensitivity: half of the turn-in rate's lock after a tenth of a second.
        Assert.Equal(0.1f * VehicleInputProvider.KeyTurnInRate * 0.5f, truck.Steer, 2);
        // The further half second is more than enough to reach full lock, and the exact 1 shows
        // that the steering stops there.
        scene.Host.RunFor(0.5f);
        Assert.Equal(1f, truck.Steer);

        scene.Host.Input.Release(Key.D);
        scene.Host.RunFor(0.25f);
        // A return speed of 2 is two full locks a second: 1 - 0.25 × 2 = 0.5.
        Assert.Equal(0.5f, truck.Steer, 2);
        // Half a second could cover a whole lock with only half of one left, so the exact zero
        // shows that the return stops at the centre without overshooting.
        scene.Host.RunFor(0.5f);
        Assert.Equal(0f, truck.Steer);
    }

    [Fact]
    public void The_dead_zone_set_for_the_stick_is_the_one_the_truck_gets()
    {
        using var scene = new SandboxScene();
        var truck = scene.Rig.Truck;
        scene.Host.Input.GamepadConnected = true;
        scene.Host.Input.SetAxis(GamepadAxis.LeftX, 0.2f);
        scene.Host.RunFrame();
        Assert.True(truck.Steer > 0.05f, $"steer {truck.Steer} with the default dead zone");

        // The stick has not moved: its 0.2 now lies inside a dead zone of 30 percent, and the new
        // setting takes effect on the next frame.
        scene.Host.Runtime.Bindings.SetDeadZone(30);
        scene.Host.RunFrame();
        Assert.Equal(0f, truck.Steer);
    }

    [Fact]
    public void A_rebound_key_drives_and_the_old_one_no_longer_does()
    {
        using var scene = new SandboxScene();
        var truck = scene.Rig.Truck;
        scene.Host.Runtime.Bindings.Rebind(Longhaul.Engine.Input.Bindings.InputAction.Gas, Longhaul.Engine.Input.Bindings.BindingSlot.Key, Key.T, out _);
        scene.Host.Input.Press(Key.W);
        scene.Host.RunFrame();
        Assert.Equal(0f, truck.Throttle);
        // W is let go before T is pressed, so the full throttle below can only come from the new
        // key.
        scene.Host.Input.Release(Key.W);
        scene.Host.Input.Press(Key.T);
        scene.Host.RunFrame();
        Assert.Equal(1f, truck.Throttle);
    }

    [Fact]
    public void Space_holds_the_handbrake_and_the_gamepad_drives_with_its_stick_and_triggers()
    {
        using var scene = new SandboxScene();
        var truck = scene.Rig.Truck;
        scene.Host.Input.Press(Key.Space);
        scene.Host.RunFrame();
        Assert.True(truck.Handbrake);
        scene.Host.Input.Release(Key.Space);

        scene.Host.Input.GamepadConnected = true;
        scene.Host.Input.SetAxis(GamepadAxis.RightTrigger, 0.7f);
        // A trigger resting at 0.02 has to count as released, which is why the brake is expected
        // to be exactly zero below.
        scene.Host.Input.SetAxis(GamepadAxis.LeftTrigger, 0.02f);
        scene.Host.Input.SetAxis(GamepadAxis.LeftX, -1f);
        scene.Host.RunFrame();

        Assert.False(truck.Handbrake);
        Assert.Equal(0.7f, truck.Throttle, 3);
        Assert.Equal(0f, truck.Brake);
        Assert.Equal(-1f, truck.Steer, 3);

        // A stick resting a hair off centre steers nothing.
        scene.Host.Input.SetAxis(GamepadAxis.LeftX, 0.05f);
        scene.Host.RunFrame();
        Assert.Equal(0f, truck.Steer);
    }

    [Fact]
    public void A_held_on_screen_pedal_drives_until_the_pointer_lets_go()
    {
        using var scene = new SandboxScene();
        var truck = scene.Rig.Truck;
        scene.Host.PressAndHold(scene.Host.Button(DrivingControls.Gas));
        scene.Run(3f);
        Assert.Equal(1f, truck.Throttle);
        Assert.True(truck.SpeedKmh > 3f, $"only {truck.SpeedKmh:F1} km/h");

        scene.Host.Release();
        // Read straight after Release with no frame run here, so letting go has to reach the truck
        // within that call.
        Assert.Equal(0f, truck.Throttle);

        // Pressed and dragged off the pedal, it stays held: a thumb slipping off does not let go of the gas.
        scene.Host.PressAndHold(scene.Host.Button(DrivingControls.Brake));
        scene.Host.DragTo(new Vector2(640f, 100f));
        Assert.Equal(1f, truck.Brake);
        scene.Host.Release();
        Assert.Equal(0f, truck.Brake);
    }

    [Fact]
    public void OnControlClick_chooses_between_the_steering_buttons_and_the_wheel()
    {
        using var scene = new SandboxScene();
        var truck = scene.Rig.Truck;
        var provider = scene.Input;
        var wheelArea = provider.SteeringWheel!.Area!;

        // With the buttons chosen, the Right button gives full lock and a drag on the wheel must
        // steer nothing; the second half of the test checks the reverse.
        provider.OnControlClick(true);
        Assert.True(provider.SteersWithButtons);
        scene.Host.PressAndHold(scene.Host.Button(DrivingControls.Right));
        scene.Host.RunFrame();
        Assert.Equal(1f, truck.Steer);
        scene.Host.Release();
        TurnWheel(scene.Host, wheelArea);
        Assert.Equal(0f, truck.Steer);
        scene.Host.Release();
        // Gives the dragged wheel time to return to the centre, so that no leftover turn steers
        // the truck once the wheel is switched on.
        scene.Host.RunFor(0.5f);

        provider.OnControlClick(false);
        Assert.False(provider.SteersWithButtons);
        scene.Host.PressAndHold(scene.Host.Button(DrivingControls.Left));
        scene.Host.RunFrame();
        Assert.Equal(0f, truck.Steer);
        scene.Host.Release();
        TurnWheel(scene.Host, wheelArea);
        Assert.True(truck.Steer > 0.2f, $"wheel steers {truck.Steer:F2}");
        scene.Host.Release();
    }

    [Fact]
    public void The_steering_wheel_turns_with_the_drag_and_springs_back_to_the_centre()
    {
        using var scene = new SandboxScene();
        var wheel = scene.Input.SteeringWheel!;
        scene.Input.OnControlClick(false);

        TurnWheel(scene.Host, wheel.Area!);
        float turned = wheel.Angle;
        // The drag covers 90 degrees, and the range leaves 30 either way, so the test does not
        // depend on how exactly the wheel follows the pointer.
        Assert.InRange(turned, 60f, 120f);
        // Held still, it stays where it was turned, and its picture shows the turn.
        scene.Host.RunFrames(30);
        Assert.Equal(turned, wheel.Angle);
        Assert.Equal(turned, wheel.Picture!.Rotation);

        scene.Host.Release();
        // The wheel has half a second to spring back from about 90 degrees, and it must end at
        // exactly zero, as must its picture and the truck's steering.
        scene.Host.RunFor(0.5f);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, wheel.Picture.Rotation);
        Assert.Equal(0f, scene.Rig.Truck.Steer);
    }

    /// <summary>
    /// Names the input that steers in the theory below; the on-screen wheel is left out because it
    /// is the thing being watched.
    /// </summary>
    public enum SteerSource { Keys, Gamepad, Buttons }

    [Theory]
    [InlineData(SteerSource.Keys, true, 1f)]
    [InlineData(SteerSource.Keys, false, 1f)]
    [InlineData(SteerSource.Gamepad, false, -0.5f)]
    [InlineData(SteerSource.Buttons, true, -1f)]
    public void The_on_screen_wheel_shows_the_steering_in_force_whatever_gives_it(SteerSource source, bool buttonsSteer, float steer)
    {
        using var scene = new SandboxScene();
        var wheel = scene.Input.SteeringWheel!;
        scene.Input.OnControlClick(buttonsSteer);
        switch (source)
        {
            case SteerSource.Keys: scene.Host.Input.Press(Key.D); break;
            case SteerSource.Gamepad:
                scene.Host.Input.GamepadConnected = true;
                // The dead zone takes up part of the travel, so -0.56 on the stick is expected to
                // steer -0.5. That fits a dead zone of 0.12 with the rest stretched to full range:
                // 0.44 / 0.88 = 0.5.
                scene.Host.Input.SetAxis(GamepadAxis.LeftX, -0.56f);
                break;
            case SteerSource.Buttons: scene.Host.PressAndHold(scene.Host.Button(DrivingControls.Left)); break;
        }

        // It turns there at its own pace, not in one jump, and holds while the steering holds.
        scene.Host.RunFrame();
        // After one frame the wheel must have left the centre by at least a degree and still be at
        // least a degree short of its target.
        Assert.InRange(MathF.Abs(wheel.DisplayAngle), 1f, MathF.Abs(steer * wheel.MaxAngle) - 1f);
        scene.Host.RunFor(0.6f);
        Assert.Equal(steer, scene.Rig.Truck.Steer, 2);
        // Compared to the nearest whole degree. The sign of steer carries over, so steering left
        // must show a negative angle.
        Assert.Equal(steer * wheel.MaxAngle, wheel.DisplayAngle, 0);
        Assert.Equal(wheel.DisplayAngle, wheel.Picture!.Rotation);
        // The wheel's own input is untouched: it only shows what others steer.
        Assert.Equal(0f, wheel.Angle);

        // Lets go of all three sources, whichever case ran, so the ending needs no second switch.
        scene.Host.Input.Release(Key.D);
        scene.Host.Input.SetAxis(GamepadAxis.LeftX, 0f);
        scene.Host.Release();
        scene.Host.RunFor(0.6f);
        Assert.Equal(0f, wheel.DisplayAngle);
        Assert.Equal(0f, scene.Rig.Truck.Steer);
    }

    // A quarter turn clockwise: from the top of the wheel round to its right-hand side.
    static void TurnWheel(HeadlessHost host, UiDragArea area)
    {
        var rect = area.ScreenRect;
        var centre = rect.Center;
        // A radius of 0.4 of the width keeps the pointer inside the wheel, whose edge is at 0.5.
        float r = rect.Width * 0.4f;
        // Screen Y grows downwards, so -r puts the pointer at the top of the wheel.
        host.Input.PointerDown(centre + new Vector2(0f, -r));
        // The press needs a frame of its own, so that the wheel is already held when the drag
        // begins.
        host.RunFrame();
        for (int i = 1; i <= 6; i++)
        {
            // Six steps of 15 degrees. At i = 6 the angle is 90 degrees and the offset is (1, 0)
            // times r, the right-hand side. The pointer stays down afterwards, so a caller can
            // examine the wheel while it is held.
            float a = i / 6f * MathF.PI / 2f;
            host.DragTo(centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r);
        }
    }
}
