/*
 * Drives an animator through a small test model and checks which clip plays and how the body node
 * is posed. Each test gets a host, model root, animator and body from Monster, sets triggers, then
 * steps the host frame by frame to a chosen game time before it looks. Clips and poses advance
 * with those steps, while a trigger changes the current clip at once. Idle is the state that the
 * animator falls back to when a triggered clip or chain ends.
 */
using System.Numerics;
using Vorda.Engine.Animation;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Models;

namespace Vorda.Engine.Tests.Stage;

/// <summary>Frames of 1/100 s, so the clips' key times fall on frames exactly.</summary>
public sealed class AnimatorTests
{
    private const double Frame = 0.01;

    /// <summary>
    /// The caller owns the returned host and must dispose it, hence the "using var _h = host" in
    /// the tests.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Root, Animator Animator, Transform Body) Monster()
    {
        var host = new HeadlessHost();
        var root = GlbReader.Read(TestModels.Monster(), "Monster07.glb")!.Instantiate();
        var animator = root.GetComponent<Animator>()!;
        // One frame runs before the model is handed out, so game time is already past zero and
        // tests measure from the time they read.
        host.Step(Frame);
        return (host, root, animator, root.FindChild("Body")!.Transform);
    }

    /// <summary>
    /// The target is an absolute game time, not a duration. The 1e-9 allowance absorbs the rounding
    /// of many added 0.01 steps, which could otherwise cost one frame too many.
    /// </summary>
    private static void StepTo(HeadlessHost host, double gameTime)
    {
        while (host.Runtime.Time.GameTime < gameTime - 1e-9) host.Step(Frame);
    }

    /// <summary>
    /// The angle is in degrees.
    /// </summary>
    private static float YawOf(Quaternion q) => Transform.ToEuler(q).Y;

    [Fact]
    public void The_idle_loops_as_a_function_of_time()
    {
        var (host, _, animator, body) = Monster();
        using var _h = host;
        var start = host.Runtime.Time.GameTime;

        Assert.Equal("Idle", animator.CurrentClipName);
        // The turn goes from 0 to 90 degrees in one second and back in the next, so the loop is 2
        // s long: 2.5 s shows the same 45 degrees as 0.5 s, and 3.0 s the same 90 as 1.0 s.
        foreach (var (at, yaw) in new[] { (0.5, 45f), (1.0, 90f), (1.5, 45f), (2.5, 45f), (3.0, 90f) })
        {
            StepTo(host, start + at);
            Assert.Equal(yaw, YawOf(body.LocalRotation), 2);
        }
    }

    [Fact]
    public void A_chained_trigger_plays_its_clips_in_turn_and_a_new_trigger_drops_the_rest()
    {
        var (host, _, animator, _) = Monster();
        using var _h = host;
        var t0 = host.Runtime.Time.GameTime;
        animator.SetTrigger("IsAppear", "IsIntro");
        Assert.Equal("Appear", animator.CurrentClipName);
        StepTo(host, t0 + 0.3);
        Assert.Equal("Intro", animator.CurrentClipName);
        StepTo(host, t0 + 0.3 + 0.5);
        Assert.Equal("Idle", animator.CurrentClipName);

        // A tap during the entrance attacks at once, and the intro no longer follows.
        t0 = host.Runtime.Time.GameTime;
        animator.SetTrigger("IsAppear", "IsIntro");
        StepTo(host, t0 + 0.1);
        animator.SetTrigger("IsAttack");
        // The extra 0.05 s goes just past the attack's end. Had the intro stayed queued, it would
        // be the current clip here instead of the idle.
        StepTo(host, t0 + 0.1 + TestModels.AttackDuration + 0.05);
        Assert.Equal("Idle", animator.CurrentClipName);
    }

    [Fact]
    public void A_trigger_plays_its_clip_once_with_a_cross_fade_then_returns_to_idle()
    {
        var (host, _, animator, body) = Monster();
        using var _h = host;
        animator.CrossFadeSeconds = 0.2f;
        StepTo(host, 1.0);
        var yawAtTrigger = YawOf(body.LocalRotation);

        animator.SetTrigger("IsAttack");
        var t0 = host.Runtime.Time.GameTime;
        Assert.Equal("Attack", animator.CurrentClipName);
        Assert.True(animator.IsInTransition);

        // Halfway through the fade the idle's turn is half undone (the attack clip does not rotate).
        StepTo(host, t0 + 0.1);
        // 0.1 s of a 0.2 s fade gives both clips half the weight, so the yaw is halfway between
        // the idle's and zero.
        Assert.Equal(yawAtTrigger / 2, YawOf(body.LocalRotation), 1);
        // After the fade the attack's step key alone shapes the pose: held at rest until 0.5 s, then forward.
        StepTo(host, t0 + 0.3);
        Assert.False(animator.IsInTransition);
        Assert.Equal(TestModels.BodyRest, body.LocalPosition);
        Assert.Equal(0f, YawOf(body.LocalRotation), 3);
        StepTo(host, t0 + 0.5);
        Assert.Equal(TestModels.BodyRest + Vector3.UnitZ, body.LocalPosition);
        StepTo(host, t0 + 0.99);
        Assert.Equal(TestModels.BodyRest + Vector3.UnitZ, body.LocalPosition);

        // Back to the idle, which starts over and blends in from the attack's last pose.
        StepTo(host, t0 + TestModels.AttackDuration + 0.01);
        Assert.Equal("Idle", animator.CurrentClipName);
        // The fade back is over by now, so the idle alone sets the pose. At about 0.5 s into its
        // fresh run it gives 45 degrees; an idle resumed from its old time would not have to.
        StepTo(host, t0 + TestModels.AttackDuration + 0.5);
        Assert.Equal(45f, YawOf(body.LocalRotation), 2);
        Assert.Equal(TestModels.BodyRest, body.LocalPosition);
    }

    [Fact]
    public void Setting_a_trigger_again_restarts_its_clip()
    {
        var (host, _, animator, body) = Monster();
        using var _h = host;
        // Without a fade the attack alone sets the pose, so the body's position can be compared
        // exactly.
        animator.CrossFadeSeconds = 0;
        animator.SetTrigger("IsAttack");
        StepTo(host, host.Runtime.Time.GameTime + 0.6);
        Assert.Equal(TestModels.BodyRest + Vector3.UnitZ, body.LocalPosition);

        animator.SetTrigger("IsAttack");

        // The clip time is zero as soon as the trigger is set; the pose is looked at after the
        // next frame.
        Assert.Equal(0, animator.CurrentClipTime, 6);
        host.Step(Frame);
        Assert.Equal(TestModels.BodyRest, body.LocalPosition);
        Assert.Equal("Attack", animator.CurrentClipName);
    }

    [Theory]
    [InlineData("IsAttack", "Attack")]
    [InlineData("IsIntro", "Intro")]
    [InlineData("IsAppear", "Appear")]
    public void Triggers_name_their_clips(string trigger, string clip)
    {
        // The clip's name is the trigger's without its leading "Is".
        Assert.Equal(clip, Animator.ClipForTrigger(trigger));
        var (host, _, animator, _) = Monster();
        using var _h = host;
        animator.SetTrigger(trigger);
        Assert.Equal(clip, animator.CurrentClipName);
    }

    [Fact]
    public void A_trigger_without_a_clip_warns_and_the_idle_goes_on()
    {
        var (host, _, animator, _) = Monster();
        using var _h = host;

        animator.SetTrigger("IsDance");
        host.Step(Frame);

        Assert.Equal("Idle", animator.CurrentClipName);
        Assert.True(host.Logs.Contains("no clip 'Dance' for the trigger 'IsDance'"));
    }

    [Fact]
    public void A_model_put_away_comes_back_in_its_rest_pose_and_starts_its_idle_afresh()
    {
        var (host, root, animator, body) = Monster();
        using var _h = host;
        animator.SetTrigger("IsIntro");
        StepTo(host, 0.7);
        root.SetActive(false);
        // No frame is stepped after SetActive(false): putting the model away restores the rest
        // pose by itself.
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, body.LocalRotation);

        StepTo(host, 1.7);
        root.SetActive(true);
        host.Step(Frame);

        Assert.Equal("Idle", animator.CurrentClipName);
        // The second spent inactive must not count. The bound leaves room for the single 0.01 s
        // frame since the model came back.
        Assert.True(animator.CurrentClipTime < 0.02, $"idle time {animator.CurrentClipTime}");
    }
}
