using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;

namespace Longhaul.Autopilot;

/// <summary>
/// The autopilot's hands and feet: a gamepad on the headless host's scripted input, read by the same driving
/// input provider a player's gamepad is, so the truck only ever gets what a player could give it. The stick's
/// dead zone is stepped over, so a small steering wish still reaches the wheels.
/// </summary>
public sealed class GamepadPedals(ScriptedInput input)
{
    const float StickDeadZone = 0.12f;

    public void Connect() => input.GamepadConnected = true;

    /// <summary>Steering from -1 (full left) to 1 (full right), gas and brake from 0 to 1, and the handbrake.</summary>
    public void Set(float steer, float gas, float brake, bool handbrake)
    {
        steer = Math.Clamp(steer, -1f, 1f);
        float stick = MathF.Abs(steer) < 0.002f ? 0f : MathF.Sign(steer) * (StickDeadZone + 0.001f + (1f - StickDeadZone) * MathF.Abs(steer));
        input.SetAxis(GamepadAxis.LeftX, Math.Clamp(stick, -1f, 1f));
        input.SetAxis(GamepadAxis.RightTrigger, Math.Clamp(gas, 0f, 1f));
        input.SetAxis(GamepadAxis.LeftTrigger, Math.Clamp(brake, 0f, 1f));
        input.SetButton(GamepadButton.South, handbrake);
    }

    public void Release() => Set(0f, 0f, 0f, false);
}
