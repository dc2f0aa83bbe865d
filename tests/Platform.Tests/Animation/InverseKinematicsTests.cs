/*
 * Checks the animator's inverse kinematics pass: when it runs within a frame, how long goals last,
 * and what happens when it is switched off, given bad numbers or thrown out of. Rig builds an
 * engine on a manual clock with one object that holds an Animator and a Carrier. Each Tick drives
 * the Carrier's callbacks, which write to its log and, while carrying is set, put goals on the
 * animator. Tests then read the goals back, either after the tick or through a draw callback
 * passed to it.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Animation;

public class InverseKinematicsTests
{
    private const float Dt = 0.1f;

    /// <summary>Puts the hands on two handles while carrying, as a character's animation side does.</summary>
    private sealed class Carrier : Behaviour
    {
        public bool carrying;
        public bool failOnce;
        public readonly List<string> log = [];
        public Animator? animator;

        protected override void Update() => log.Add($"update {Time.frameCount}");

        protected override void LateUpdate() => log.Add($"late {Time.frameCount}");

        /// <summary>
        /// The log entry comes first, so a pass is recorded even when it throws or sets nothing.
        /// Goals are written only while carrying is true, and they have to be written again on each
        /// pass because they do not outlive the frame.
        /// </summary>
        protected override void OnAnimatorIK(int layerIndex)
        {
            animator ??= GetComponent<Animator>()!;
            log.Add($"ik {Time.frameCount} layer {layerIndex} at {animator.GetCurrentAnimatorStateInfo(0).normalizedTime:0.000}");
            if (failOnce)
            {
                // Cleared before the throw, so only one pass fails and the next one gets through
                // to the goals.
                failOnce = false;
                throw new InvalidOperationException("rig bug");
            }
            if (!carrying) return;
            animator.SetIKPosition(AvatarIKGoal.LeftHand, new Vector3(-0.3f, 1.1f, 0.4f));
            animator.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(0.3f, 1.1f, 0.4f));
            // Only the right hand gets a rotation and a rotation weight. The left hand's rotation
            // weight therefore stays 0, which the goal test relies on.
            animator.SetIKRotation(AvatarIKGoal.RightHand, MathX.Euler(0, 0, 90));
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetBoneLocalRotation(HumanBodyBones.Chest, MathX.Euler(3.5f, 0, 0));
            animator.SetLookAtPosition(new Vector3(0, 1.6f, 5));
            animator.SetLookAtWeight(0.8f);
        }
    }

    /// <summary>
    /// The engine is built before the GameObject, whose constructor takes no engine argument. The
    /// looping state lasts 0.8 s, so one tick of 0.1 s advances normalized time by 0.1 / 0.8 =
    /// 0.125.
    /// </summary>
    private static (Engine Engine, Animator Animator, Carrier Carrier) Rig()
    {
        var engine = new Engine(new ManualClock(), seed: 1) { ThrowOnCallbackError = true };
        var go = new GameObject("player");
        var animator = go.AddComponent<Animator>();
        animator.AddState("run", 0.8f, loop: true);
        var carrier = go.AddComponent<Carrier>();
        return (engine, animator, carrier);
    }

    [Fact]
    public void The_pass_runs_once_a_frame_after_update_and_after_the_animator_has_advanced()
    {
        var (engine, _, carrier) = Rig();
        engine.Tick(Dt);
        engine.Tick(Dt);
        // The first pass already reads 0.125 rather than 0, which shows that the animator moves on
        // before the pass. The exact list also rules out a second pass in either frame.
        Assert.Equal(
            ["update 1", "ik 1 layer 0 at 0.125", "late 1", "update 2", "ik 2 layer 0 at 0.250", "late 2"],
            carrier.log);
    }

    [Fact]
    public void Goals_set_in_the_pass_are_there_for_the_host_and_gone_the_frame_they_are_not_set()
    {
        var (engine, animator, carrier) = Rig();
        AnimatorIKGoalState right = default, left = default, foot = default;
        bool chestSet = false;
        Quaternion chest = default;
        AnimatorLookAtState look = default;
        // Passed to Tick to sample the animator from inside the frame, as a host drawing the scene
        // would. The captured locals keep the values for the assertions that follow.
        void Draw()
        {
            right = animator.GetIKGoal(AvatarIKGoal.RightHand);
            left = animator.GetIKGoal(AvatarIKGoal.LeftHand);
            foot = animator.GetIKGoal(AvatarIKGoal.LeftFoot);
            chestSet = animator.TryGetBoneLocalRotation(HumanBodyBones.Chest, out chest);
            look = animator.GetLookAt();
        }

        engine.Tick(Dt, Draw);
        Assert.Equal(0f, right.positionWeight); // empty-handed: no goals

        carrier.carrying = true; // picks something up: goals in the same frame's pass
        engine.Tick(Dt, Draw);
        Assert.Equal(new Vector3(0.3f, 1.1f, 0.4f), right.position);
        Assert.Equal(1f, right.positionWeight);
        Assert.Equal(1f, right.rotationWeight);
        Assert.True(MathX.Angle(MathX.Euler(0, 0, 90), right.rotation) < 0.01f);
        Assert.Equal(new Vector3(-0.3f, 1.1f, 0.4f), left.position);
        Assert.Equal(0f, left.rotationWeight);
        Assert.Equal(0f, foot.positionWeight);
        Assert.True(chestSet);
        Assert.Equal(3.5f, MathX.ToEuler(chest).X, 3);
        Assert.Equal(0.8f, look.weight, 5);
        // SetLookAtWeight was given only the overall weight, so the head weight is expected at its
        // default of 1.
        Assert.Equal(1f, look.headWeight);

        carrier.carrying = false;
        engine.Tick(Dt, Draw);
        Assert.Equal(0f, right.positionWeight);
        Assert.Equal(0f, left.positionWeight);
        Assert.False(chestSet);
        Assert.Equal(0f, look.weight);
    }

    [Theory]
    [InlineData("ikPass off")]
    [InlineData("animator disabled")]
    [InlineData("behaviour disabled")]
    [InlineData("object inactive")]
    public void No_pass_without_a_running_animator_with_the_pass_on_and_a_running_behaviour(string off)
    {
        var (engine, animator, carrier) = Rig();
        carrier.carrying = true;
        // One normal frame proves that the rig sets a weight of 1. Without it, the zero expected
        // at the end could pass for the wrong reason.
        engine.Tick(Dt);
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        // Drops the entry from the working frame, so any "ik" line found later must come from
        // after the switch-off.
        carrier.log.Clear();
        switch (off)
        {
            case "ikPass off": animator.ikPass = false; break;
            case "animator disabled": animator.enabled = false; break;
            case "behaviour disabled": carrier.enabled = false; break;
            case "object inactive": animator.gameObject.SetActive(false); break;
        }
        engine.Tick(Dt);
        engine.Tick(Dt);
        Assert.DoesNotContain(carrier.log, l => l.StartsWith("ik", StringComparison.Ordinal));
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand)); // nothing stale left for the host
    }

    [Fact]
    public void Weights_are_clamped_and_values_that_are_not_numbers_are_ignored()
    {
        // No tick runs in this test, so the setters are called outside a pass and the values are
        // read straight back.
        var (_, animator, _) = Rig();
        animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 3f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftFoot, float.NaN);
        animator.SetIKPosition(AvatarIKGoal.LeftFoot, new Vector3(1, 2, 3));
        // The rejected vector must leave the whole earlier position in place, so (1, 2, 3) is
        // still expected and not a mix of old and new components.
        animator.SetIKPosition(AvatarIKGoal.LeftFoot, new Vector3(float.NaN, 0, 0));
        animator.SetBoneLocalRotation(HumanBodyBones.Hips, new Quaternion(float.PositiveInfinity, 0, 0, 1));
        // 42 stands for a goal outside the enum's range: writing it must not throw, and reading it
        // gives the default state.
        animator.SetIKPositionWeight((AvatarIKGoal)42, 1f);
        var g = animator.GetIKGoal(AvatarIKGoal.LeftFoot);
        Assert.Equal(1f, g.positionWeight);
        Assert.Equal(0f, g.rotationWeight);
        Assert.Equal(new Vector3(1, 2, 3), g.position);
        Assert.False(animator.TryGetBoneLocalRotation(HumanBodyBones.Hips, out _));
        Assert.Equal(default, animator.GetIKGoal((AvatarIKGoal)42));
    }

    [Fact]
    public void A_failing_pass_is_reported_and_the_next_frame_runs_normally()
    {
        var (engine, animator, carrier) = Rig();
        // With throwing off, the exception is logged as an error and Tick returns, which lets the
        // test go on to a second frame.
        engine.ThrowOnCallbackError = false;
        carrier.failOnce = true;
        carrier.carrying = true;
        using (Log.Capture(out var lines))
        {
            engine.Tick(Dt);
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("rig bug", StringComparison.Ordinal));
        }
        engine.Tick(Dt);
        // The first pass threw before it reached the setters, so a weight of 1 can only come from
        // the second frame.
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }
}
