/*
 * Tests Animator tweens that are driven by bool parameters, with a toll gate as the scene. Gate
 * builds the host and returns the parts; each test then sets a parameter, advances the host's
 * clock and reads the pose. Waits for an end pose run a little past the tween's duration, so that
 * frame steps cannot leave it just short.
 */
using System.Numerics;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Xunit;

namespace Longhaul.Tests.Engine.Animation;

public class AnimatorTests
{
    // A toll gate: the arm pivots from level (0 degrees) to raised (80 degrees about Z) in one second, and a
    // barrier slides 3 m sideways in half a second.
    static (HeadlessHost Host, Animator Animator, Transform Arm, Transform Barrier) Gate()
    {
        // Filled by the scene lambda, which has run by the time Start returns.
        Animator? animator = null;
        Transform? arm = null, barrier = null;
        var host = new HeadlessHost(scenes => scenes.Register("Gate", scene =>
        {
            animator = scene.Create<Animator>("TollGate");
            arm = scene.Create("Arm", animator.Owner).Transform;
            barrier = scene.Create("Barrier", animator.Owner).Transform;
            animator.AddRotation("IsOpen", arm, Vector3.Zero, new Vector3(0f, 0f, 80f), 1f);
            animator.AddTween("IsEnter", barrier, new Vector3(0f, 0f, 0f), Vector3.Zero, new Vector3(3f, 0f, 0f), Vector3.Zero, 0.5f);
        }));
        host.Start();
        return (host, animator!, arm!, barrier!);
    }

    static float ArmAngle(Transform arm) => Angles.ToEuler(arm.LocalRotation).Z;

    [Fact]
    public void The_arm_reaches_its_open_pose_after_the_duration_and_goes_back_when_the_parameter_clears()
    {
        var (host, animator, arm, barrier) = Gate();
        Assert.Equal(0f, ArmAngle(arm), 3);

        animator.SetBool("IsOpen", true);
        host.RunFor(0.5f);
        // Halfway in time; the wide range leaves the easing curve open and only rules out a jump
        // or a standstill.
        Assert.InRange(ArmAngle(arm), 10f, 70f);
        host.RunFor(0.55f);
        Assert.Equal(80f, ArmAngle(arm), 2);
        Assert.True(animator.Tweens[0].IsOpen);
        // The barrier follows IsEnter, not IsOpen, so it has not moved.
        Assert.Equal(Vector3.Zero, barrier.LocalPosition);

        animator.SetBool("IsOpen", false);
        host.RunFor(0.3f);
        Assert.InRange(ArmAngle(arm), 20f, 79f);
        host.RunFor(0.75f);
        Assert.Equal(0f, ArmAngle(arm), 2);
    }

    [Fact]
    public void Reversing_halfway_returns_from_where_it_was_and_the_parameters_are_independent()
    {
        var (host, animator, _, barrier) = Gate();
        animator.SetBool("IsEnter", true);
        host.RunFor(0.25f);
        float halfway = barrier.LocalPosition.X;
        Assert.InRange(halfway, 0.5f, 2.5f);
        animator.SetBool("IsEnter", false);
        host.RunFrame();
        // One frame after the turn it must already be lower; a tween that restarted from its far
        // end at 3 m would fail here.
        Assert.True(barrier.LocalPosition.X < halfway);
        host.RunFor(0.3f);
        Assert.Equal(0f, barrier.LocalPosition.X, 3);
        Assert.False(animator.GetBool("IsOpen"));
    }

    [Fact]
    public void Tweens_run_in_game_time()
    {
        var (host, animator, arm, _) = Gate();
        // Two seconds at this scale are 0.0002 s of game time, about 0.016 degrees of the arm if
        // the motion were linear.
        host.Runtime.Time.Scale = 0.0001f;
        animator.SetBool("IsOpen", true);
        host.RunFor(2f);
        Assert.True(ArmAngle(arm) < 1f);
        host.Runtime.Time.Scale = 1f;
        host.RunFor(1.05f);
        Assert.Equal(80f, ArmAngle(arm), 2);
    }

    [Fact]
    public void An_unknown_parameter_is_kept_and_logged_once()
    {
        var (host, animator, arm, _) = Gate();
        // The misspelled name matches no tween, so the arm stays level, and two calls must give
        // one warning.
        animator.SetBool("IsOpne", true);
        animator.SetBool("IsOpne", false);
        host.RunFor(1.1f);
        Assert.Equal(0f, ArmAngle(arm), 3);
        Assert.False(animator.GetBool("IsOpne"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }
}
