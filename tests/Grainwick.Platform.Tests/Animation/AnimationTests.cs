/*
 * Drives the Animator and the tweens frame by frame on a headless host and checks where they leave
 * a transform. xUnit makes a new instance for each test case, so each has its own host and scene,
 * and Dispose ends the host. A test sets parameters or fields, advances time with Step or
 * StepSeconds, then reads the transform. Time passes only in those steps, which lets a test stop
 * an animation half way.
 */
using System.Numerics;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private static readonly Vector3 Raised = new(0f, 0.6f, -1f);
    private static readonly Vector3 Lowered = new(0f, 0f, -1.4f);
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _arm;
    private readonly Animator _animator;

    /// <summary>
    /// Puts the arm under the object that holds the Animator, whose states name it by Target, and
    /// starts it in the Up pose with neither parameter set. The single step lets the new scene
    /// object run a frame before a test touches it.
    /// </summary>
    public AnimatorTests()
    {
        var machine = new SceneObject("Plough");
        _arm = new SceneObject("Arm");
        _arm.Transform.LocalPosition = Raised;
        _arm.SetParent(machine);
        _animator = machine.AddComponent<Animator>();
        _animator.States =
        [
            new AnimatorState { Parameter = "Up", Target = "Arm", AnimatePosition = true, Position = Raised, AnimateRotation = true, Rotation = Vector3.Zero, Duration = 0.5f },
            new AnimatorState { Parameter = "Down", Target = "Arm", AnimatePosition = true, Position = Lowered, AnimateRotation = true, Rotation = new Vector3(20f, 0f, 0f), Duration = 0.5f },
        ];
        _host.World.Scenes.AddRoot(machine);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Lowering_and_raising_move_the_machine_between_its_poses_over_the_duration()
    {
        _animator.SetBool("Down", true);
        _animator.SetBool("Up", false);
        _host.StepSeconds(0.25f);
        var halfway = _arm.Transform.LocalPosition;
        // The range only asks that the arm is between the poses, whose Y values are 0 and 0.6, so
        // it holds for eased as well as linear motion.
        Assert.InRange(halfway.Y, 0.05f, 0.55f);
        Assert.True(_animator.IsPlaying);

        // Makes 0.55 seconds in all, a little past the 0.5 second duration, after which the pose
        // has to be exact.
        _host.StepSeconds(0.3f);
        Assert.Equal(Lowered, _arm.Transform.LocalPosition);
        Assert.Equal(20f, _arm.Transform.LocalEulerAngles.X, 0.01f);
        Assert.False(_animator.IsPlaying);

        _animator.SetBool("Up", true);
        _animator.SetBool("Down", false);
        _host.StepSeconds(0.55f);
        Assert.Equal(Raised, _arm.Transform.LocalPosition);
        Assert.Equal(0f, _arm.Transform.LocalEulerAngles.X, 0.01f);
        Assert.True(_animator.GetBool("Up"));
        Assert.False(_animator.GetBool("Down"));
    }

    [Fact]
    public void A_reversal_half_way_starts_from_where_the_machine_is()
    {
        _animator.SetBool("Down", true);
        _host.StepSeconds(0.25f);
        var at = _arm.Transform.LocalPosition;

        _animator.SetBool("Down", false);
        _animator.SetBool("Up", true);
        _host.Step(1);
        // The poses are about 0.72 apart, so from mid-way a snap to either end would move the arm
        // far more than 0.05.
        Assert.True(Vector3.Distance(at, _arm.Transform.LocalPosition) < 0.05f, "the arm jumped");
        _host.StepSeconds(0.5f);
        Assert.Equal(Raised, _arm.Transform.LocalPosition);
    }

    [Fact]
    public void Setting_a_parameter_to_the_value_it_has_plays_nothing()
    {
        _animator.SetBool("Up", false);
        _host.Step(30);
        Assert.Equal(Raised, _arm.Transform.LocalPosition);
        Assert.False(_animator.IsPlaying);
    }

    [Fact]
    public void An_unknown_parameter_is_logged_and_ignored()
    {
        _animator.SetBool("Sideways", true);
        Assert.False(_animator.GetBool("Sideways"));
        Assert.Contains(_host.LogLines, l => l.Contains("has no parameter \"Sideways\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void At_time_scale_zero_only_a_real_time_animator_moves(bool ignoreTimeScale, bool expectMoved)
    {
        _animator.IgnoreTimeScale = ignoreTimeScale;
        _host.World.Time.Scale = 0f;
        _animator.SetBool("Down", true);
        _host.StepSeconds(1f);
        // Both poses are checked, so an arm left part way fails in either case; one second is
        // twice the duration.
        Assert.Equal(expectMoved, _arm.Transform.LocalPosition == Lowered);
        Assert.Equal(!expectMoved, _arm.Transform.LocalPosition == Raised);
    }
}

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Progress is time over the 0.5 second duration. At 0.6 it is 1.2, which Once holds at 1, Loop
    /// wraps to 0.2 and PingPong turns back to 2 - 1.2 = 0.8; at 1.1 it is 2.2, so PingPong is on
    /// its way up again at 0.2.
    /// </summary>
    [Theory]
    [InlineData(TweenLoop.Once, 0.25f, 0.5f)]
    [InlineData(TweenLoop.Once, 0.6f, 1f)]
    [InlineData(TweenLoop.Once, 3f, 1f)]
    [InlineData(TweenLoop.Loop, 0.6f, 0.2f)]
    [InlineData(TweenLoop.PingPong, 0.6f, 0.8f)]
    [InlineData(TweenLoop.PingPong, 1.1f, 0.2f)]
    public void A_linear_scale_tween_after_its_delay_is_where_its_loop_says(TweenLoop loop, float secondsAfterDelay, float expectedScale)
    {
        var (obj, tween) = Patch<ScaleTween>(enabled: true);
        tween.Loop = loop;
        tween.Delay = 0.2f;
        tween.Ease = Ease.Linear;
        // Added last, because the tween is enabled and its settings have to be in place before it
        // starts.
        _host.World.Scenes.AddRoot(obj);

        _host.StepSeconds(0.2f);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        _host.StepSeconds(secondsAfterDelay);
        Assert.Equal(expectedScale, obj.Transform.LocalScale.X, 0.02f);
    }

    [Fact]
    public void A_disabled_tween_waits_and_plays_from_the_start_each_time_it_is_enabled()
    {
        var (obj, tween) = Patch<ScaleTween>(enabled: false);
        // Neither the tween's From nor its To, so a write by the disabled tween would show.
        obj.Transform.LocalScale = new Vector3(0.3f);
        var finished = 0;
        tween.OnFinished.AddListener(() => finished++);
        _host.World.Scenes.AddRoot(obj);
        _host.Step(60);
        Assert.Equal(new Vector3(0.3f), obj.Transform.LocalScale);

        tween.Enabled = true;
        // No frame has run since enabling, so the start value has to be applied as Enabled is set.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        _host.StepSeconds(0.55f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        // Further frames after the end must not raise OnFinished again.
        _host.Step(30);
        Assert.Equal(1, finished);
        Assert.False(tween.IsPlaying);

        tween.Enabled = false;
        tween.Enabled = true;
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        Assert.True(tween.IsPlaying);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void At_time_scale_zero_only_a_real_time_tween_runs(bool ignoreTimeScale, float expectedX)
    {
        var obj = new SceneObject("Panel");
        var tween = obj.AddComponent<PositionTween>();
        tween.From = Vector3.Zero;
        tween.To = new Vector3(1f, 0f, 0f);
        tween.IgnoreTimeScale = ignoreTimeScale;
        _host.World.Time.Scale = 0f;
        _host.World.Scenes.AddRoot(obj);
        // Duration is left at its default, so the moving case also needs that default to fit in
        // one second.
        _host.StepSeconds(1f);
        Assert.Equal(expectedX, obj.Transform.LocalPosition.X, 0.001f);
    }

    private static (SceneObject Obj, T Tween) Patch<T>(bool enabled)
        where T : Tween, new()
    {
        var obj = new SceneObject("PatchChild");
        var tween = obj.AddComponent<T>();
        tween.From = Vector3.Zero;
        tween.To = Vector3.One;
        tween.Duration = 0.5f;
        tween.Enabled = enabled;
        return (obj, tween);
    }
}
