/*
 * Checks the pose a character's rig produces for walking, standing, reaching, skating and sitting,
 * and that it rests while off screen. Most tests create a Fixture, which owns an engine on a
 * manual clock and one character, then set the animator's speed or play a state, step frames of
 * 1/60 s and read bones back. Goals and Lean feed the rig from inside the inverse-kinematics
 * callback, so what they ask for shows only after a further frame has run. Measurements are mostly
 * taken in the character's own frame, where forward is +Z and the left side is negative X.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

public class CharacterRigTests
{
    /// <summary>Sets hand and foot goals in the inverse-kinematics pass, like the player's animation side does.</summary>
    private sealed class Goals : Behaviour
    {
        /// <summary>
        /// World-space targets, filled in by the test. An entry stays in force on each later frame
        /// until it is replaced; a limb with no entry is not driven from here.
        /// </summary>
        public readonly Dictionary<AvatarIKGoal, Vector3> At = [];

        protected override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            foreach (var (goal, at) in At)
            {
                a.SetIKPosition(goal, at);
                a.SetIKPositionWeight(goal, 1f);
            }
        }
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Time moves only by the step given to Tick, so frame counts in the tests translate
        /// directly into seconds. Callback errors are set to throw so that a failure inside a
        /// behaviour fails the test.
        /// </summary>
        public Engine Engine { get; } = new(new ManualClock(), 1) { ThrowOnCallbackError = true };
        public GameObject Root { get; }
        public CharacterRig Rig { get; }
        public Animator Animator { get; }
        public Goals Goals { get; }

        public Fixture(Vector3 at = default, float yaw = 0f)
        {
            using (Engine.Batch())
            {
                Root = CharacterFactory.Build(CharacterLook.Default);
                Root.transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
                Animator = Root.AddComponent<Animator>();
                Animator.runtimeAnimatorController = CharacterFactory.StandardController();
                Goals = Root.AddComponent<Goals>();
            }
            Rig = Root.GetComponent<CharacterRig>()!;
            // One frame runs before the test gets the character, so its first reading is not of a
            // rig that has never been updated.
            Frames(1);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Engine.Tick(1 / 60f);
        }

        /// <summary>
        /// Only for bones the rig has: GetBone returns null for others, such as the jaw, and the
        /// null is not checked here.
        /// </summary>
        public Transform Bone(HumanBodyBones b) => Rig.GetBone(b)!;

        /// <summary>How far forward the left knee is of the left hip, in the character's frame (metres).</summary>
        public float LeftKneeLead()
        {
            // Both joints are converted to the root's frame before subtracting, so where the
            // character stands and which way it faces cancel out. Zero means the knee is level
            // with the hip, a positive value that it is in front.
            var t = Root.transform;
            return t.InverseTransformPoint(Bone(HumanBodyBones.LeftLowerLeg).position).Z - t.InverseTransformPoint(Bone(HumanBodyBones.LeftUpperLeg).position).Z;
        }

        public void Dispose() { }
    }

    /// <summary>Seconds between rising zero crossings of the left thigh swing, and its reach, over a few seconds of walking.</summary>
    private static (float Period, float Lead) Swing(Fixture f, float speed)
    {
        f.Animator.SetFloat("speed", speed);
        f.Frames(60); // settle into the pace
        var rising = new List<int>();
        float prev = f.LeftKneeLead(), lead = 0f;
        for (int i = 0; i < 240; i++)
        {
            f.Frames(1);
            float v = f.LeftKneeLead();
            lead = MathF.Max(lead, MathF.Abs(v));
            // A step from negative to zero or above happens once per full swing; the backward
            // crossing is ignored, otherwise the period would come out halved.
            if (prev < 0 && v >= 0) rising.Add(i);
            prev = v;
        }
        // One crossing bounds no full cycle. Infinity then fails the callers' range checks instead
        // of passing as a plausible period.
        if (rising.Count < 2) return (float.PositiveInfinity, lead);
        // Averages over whole cycles, since n crossings enclose n - 1 periods. Crossings at frames
        // 10, 60 and 110 give 100 / 2 / 60, about 0.83 s.
        return ((rising[^1] - rising[0]) / (float)(rising.Count - 1) / 60f, lead);
    }

    [Fact]
    public void Walk_cycle_quickens_and_lengthens_with_speed()
    {
        using var slow = new Fixture();
        using var fast = new Fixture();
        var (slowPeriod, slowLead) = Swing(slow, 0.3f);
        var (fastPeriod, fastLead) = Swing(fast, 1f);
        // 0.7 s at the state's pace: ÷0.86 at speed 0.3, ÷1.7 at full speed
        Assert.InRange(slowPeriod, 0.75f, 0.9f);
        // The divisions above come to about 0.81 s and 0.41 s, so each range leaves a few
        // hundredths of a second either way.
        Assert.InRange(fastPeriod, 0.38f, 0.45f);
        Assert.True(fastLead > slowLead * 1.3f, $"stride {slowLead} -> {fastLead}");
        // The ratio alone would also hold for legs that hardly move, as any positive lead exceeds
        // 1.3 times zero, hence this absolute minimum.
        Assert.True(slowLead > 0.1f, $"the legs barely move at speed 0.3: {slowLead}");
    }

    [Fact]
    public void Standing_still_breathes_but_does_not_step()
    {
        using var f = new Fixture();
        // Walks for half a second first, so the test covers legs coming to rest and not just legs
        // that never moved.
        f.Animator.SetFloat("speed", 1f);
        f.Frames(30);
        f.Animator.SetFloat("speed", 0f);
        f.Frames(60);
        float lead = 0f, chestMin = float.MaxValue, chestMax = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            f.Frames(1);
            lead = MathF.Max(lead, MathF.Abs(f.LeftKneeLead()));
            // Breathing swings the pitch around a small angle; wrapping keeps a value just below
            // zero from reading as nearly 360 and ruining the minimum and maximum.
            float pitch = MathX.WrapAngle(MathX.ToEuler(f.Bone(HumanBodyBones.Chest).localRotation).X);
            chestMin = MathF.Min(chestMin, pitch);
            chestMax = MathF.Max(chestMax, pitch);
        }
        Assert.True(lead < 0.01f, $"legs still swing {lead} m");
        // In degrees: the lower bound proves that the chest moves at all, the upper one that it
        // stays subtle.
        Assert.InRange(chestMax - chestMin, 1f, 5f);
        var hips = f.Root.transform.InverseTransformPoint(f.Bone(HumanBodyBones.Hips).position);
        Assert.Equal(CharacterFactory.HipHeight, hips.Y, 1);
    }

    /// <summary>
    /// Left-hand goals in the character's frame, each with a walking speed; the test mirrors them
    /// for the right hand.
    /// </summary>
    public static TheoryData<Vector3, float> HandGoals => new()
    {
        { new Vector3(-0.29f, 1.04f, 0.4f), 0f },   // the side of a carried box
        { new Vector3(-0.45f, 1.2f, 0.15f), 0f },   // out to the side
        { new Vector3(-0.2f, 1.5f, 0.3f), 0f },     // up in front of the face
        { new Vector3(-0.29f, 1.04f, 0.4f), 1f },   // carrying at a run
    };

    [Theory]
    [MemberData(nameof(HandGoals))]
    public void Hands_land_on_their_goals(Vector3 localGoal, float speed)
    {
        // Placed off the origin and turned, so confusing local with world coordinates would miss
        // the goals.
        using var f = new Fixture(new Vector3(3, 0, -2), 35f);
        f.Animator.SetFloat("speed", speed);
        var t = f.Root.transform;
        var right = localGoal with { X = -localGoal.X };
        for (int i = 0; i < 40; i++)
        {
            f.Goals.At[AvatarIKGoal.LeftHand] = t.TransformPoint(localGoal);
            f.Goals.At[AvatarIKGoal.RightHand] = t.TransformPoint(right);
            f.Frames(1);
            // Checked from the first frame on, with no time to settle: the hand must be within 2
            // cm even while the walk cycle moves the body.
            Assert.True(Vector3.Distance(f.Rig.GetGoalPoint(AvatarIKGoal.LeftHand), t.TransformPoint(localGoal)) < 0.02f, $"frame {i}: left hand {f.Rig.GetGoalPoint(AvatarIKGoal.LeftHand)} vs {t.TransformPoint(localGoal)}");
            Assert.True(Vector3.Distance(f.Rig.GetGoalPoint(AvatarIKGoal.RightHand), t.TransformPoint(right)) < 0.02f, $"frame {i}: right hand");
        }
        // the elbow bends down and out, not into the body
        var elbow = t.InverseTransformPoint(f.Bone(HumanBodyBones.LeftLowerArm).position);
        var shoulder = t.InverseTransformPoint(f.Bone(HumanBodyBones.LeftUpperArm).position);
        // Outward is negative X on the left, so the elbow may lie at most 5 cm inward of the
        // shoulder: with the shoulder at -0.2, no further in than -0.15.
        Assert.True(elbow.Y < shoulder.Y && elbow.X <= shoulder.X + 0.05f, $"elbow at {elbow}, shoulder at {shoulder}");
    }

    [Fact]
    public void Out_of_reach_goal_points_the_arm_at_it_without_breaking()
    {
        using var f = new Fixture();
        // More than three metres away, far beyond the length of an arm.
        var goal = new Vector3(-3f, 1.3f, 2f);
        f.Goals.At[AvatarIKGoal.LeftHand] = goal;
        f.Frames(2);
        var s = f.Bone(HumanBodyBones.LeftUpperArm).position;
        var hand = f.Rig.GetGoalPoint(AvatarIKGoal.LeftHand);
        // Joint-angle formulas can yield NaN when the target is out of range, and that would
        // spread to the hand position.
        Assert.True(float.IsFinite(hand.X) && float.IsFinite(hand.Y) && float.IsFinite(hand.Z));
        Assert.True(MathX.Angle(hand - s, goal - s) < 2f, $"arm points {hand - s}, goal is {goal - s}");
        // The arm must be straight but not stretched: shoulder to hand equals the two segment
        // lengths, to two decimals.
        Assert.Equal(CharacterFactory.UpperArm + CharacterFactory.LowerArm, Vector3.Distance(s, hand), 2);
    }

    [Fact]
    public void Skate_stance_puts_the_soles_on_the_board()
    {
        using var f = new Fixture(new Vector3(0, 0.21f, 0), -90f);
        f.Animator.Play("skate");
        var t = f.Root.transform;
        // The feet go 0.26 ahead of and 0.24 behind the root, 5 mm below it. The goals are
        // converted once, as the root stays put.
        var left = t.TransformPoint(new Vector3(-0.1f, -0.005f, 0.26f));
        var right = t.TransformPoint(new Vector3(0.1f, -0.005f, -0.24f));
        f.Goals.At[AvatarIKGoal.LeftFoot] = left;
        f.Goals.At[AvatarIKGoal.RightFoot] = right;
        f.Frames(30);
        Assert.True(Vector3.Distance(f.Rig.GetGoalPoint(AvatarIKGoal.LeftFoot), left) < 0.02f, $"{f.Rig.GetGoalPoint(AvatarIKGoal.LeftFoot)} vs {left}");
        Assert.True(Vector3.Distance(f.Rig.GetGoalPoint(AvatarIKGoal.RightFoot), right) < 0.02f);
        // knees bend forward (the crouch), shoes flat on the deck
        var knee = t.InverseTransformPoint(f.Bone(HumanBodyBones.LeftLowerLeg).position);
        var hip = t.InverseTransformPoint(f.Bone(HumanBodyBones.LeftUpperLeg).position);
        // The knee of a straight leg would lie near the midpoint between hip and foot. With the
        // hip at Z 0 that is 0.13, so the knee must pass 0.18 to count as bent forward.
        Assert.True(knee.Z > (hip.Z + 0.26f) / 2 + 0.05f, $"knee {knee} not ahead of hip {hip} and foot");
        Assert.True(MathX.Angle(f.Bone(HumanBodyBones.LeftFoot).up, t.up) < 2f);
        Assert.Equal(1f, f.Rig.SkateBlend, 2);
    }

    [Fact]
    public void Chest_bone_override_leans_the_chest()
    {
        using var f = new Fixture();
        f.Root.AddComponent<Lean>();
        f.Frames(2);
        // The angle set by Lean must come back unchanged to two decimals, so no breathing pitch
        // may be added on top.
        Assert.Equal(3.5f, MathX.WrapAngle(MathX.ToEuler(f.Bone(HumanBodyBones.Chest).localRotation).X), 2);
    }

    private sealed class Lean : Behaviour
    {
        protected override void OnAnimatorIK(int layerIndex) =>
            GetComponent<Animator>()!.SetBoneLocalRotation(HumanBodyBones.Chest, MathX.Euler(3.5f, 0, 0));
    }

    [Fact]
    public void Sits_then_stands_up_into_idle()
    {
        using var f = new Fixture();
        var t = f.Root.transform;
        f.Animator.Play("sit");
        f.Frames(60);
        var hips = t.InverseTransformPoint(f.Bone(HumanBodyBones.Hips).position);
        var knee = t.InverseTransformPoint(f.Bone(HumanBodyBones.LeftLowerLeg).position);
        var sole = t.InverseTransformPoint(f.Rig.GetGoalPoint(AvatarIKGoal.LeftFoot));
        Assert.Equal(0.5f, hips.Y, 1);
        // Seated, the thigh points forward: the knee is well ahead of the root and within 12 cm of
        // hip height.
        Assert.True(knee.Z > 0.3f && MathF.Abs(knee.Y - hips.Y) < 0.12f, $"thigh not level: knee {knee}, hips {hips}");
        Assert.InRange(sole.Y, -0.05f, 0.08f); // feet on the floor

        f.Animator.Play("stand-up");
        f.Frames(18); // halfway
        float mid = t.InverseTransformPoint(f.Bone(HumanBodyBones.Hips).position).Y;
        // Above the seated height and still short of standing, which shows that the hips rise
        // gradually instead of jumping.
        Assert.InRange(mid, 0.55f, CharacterFactory.HipHeight - 0.05f);
        f.Frames(40);
        // No Play call leads here; the animator has to move on to idle by itself when the stand-up
        // state is over.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(CharacterFactory.HipHeight, t.InverseTransformPoint(f.Bone(HumanBodyBones.Hips).position).Y, 1);
    }

    [Fact]
    public void Looks_differ_only_in_colours_and_head_wear()
    {
        // Build takes no engine argument, so one is created first even though the test never steps
        // it.
        _ = new Engine(new ManualClock(), 1);
        var cap = CharacterFactory.Build(CharacterLook.Player);
        var hair = CharacterFactory.Build(CharacterLook.Default with { Shirt = Color.FromHex("#123456") });
        var bare = CharacterFactory.Build(CharacterLook.Default with { HeadWear = HeadWear.None });
        Assert.NotNull(cap.transform.Find("Hips/Chest/Head/Cap"));
        Assert.Null(cap.transform.Find("Hips/Chest/Head/Hair"));
        Assert.NotNull(hair.transform.Find("Hips/Chest/Head/Hair"));
        Assert.Null(bare.transform.Find("Hips/Chest/Head/Hair"));
        Assert.Null(bare.transform.Find("Hips/Chest/Head/Cap"));
        Assert.Equal(Color.FromHex("#123456"), hair.transform.Find("Hips/Chest/Torso")!.GetComponent<MeshRenderer>()!.material.color);
        var rig = hair.GetComponent<CharacterRig>()!;
        foreach (var bone in new[] { HumanBodyBones.Hips, HumanBodyBones.Head, HumanBodyBones.LeftHand, HumanBodyBones.RightFoot })
            Assert.NotNull(rig.GetBone(bone));
        // A bone the rig does not have gives null, not an exception.
        Assert.Null(rig.GetBone(HumanBodyBones.Jaw));
    }

    [Fact]
    public void Off_screen_characters_hold_their_pose_and_catch_up_when_seen()
    {
        using var f = new Fixture();
        // Being off screen needs a camera to be judged by; the other tests add none and their
        // characters still animate.
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(new Vector3(0, 1, -6), Quaternion.Identity); // looking at the character
        f.Animator.SetFloat("speed", 1f);
        f.Frames(10);
        float seen = f.Rig.WalkPhase;
        f.Frames(1);
        Assert.NotEqual(seen, f.Rig.WalkPhase);

        cam.transform.rotation = MathX.Euler(0, 180, 0); // looking away
        // Gives the change of view a few frames to take effect before the pose to compare against
        // is recorded.
        f.Frames(3);
        float held = f.Rig.WalkPhase;
        var knee = f.Bone(HumanBodyBones.LeftLowerLeg).localRotation;
        f.Frames(20);
        // Exact equality is intended: over 20 unseen frames neither the phase nor the knee may
        // move at all, although speed is still 1.
        Assert.Equal(held, f.Rig.WalkPhase);
        Assert.Equal(knee, f.Bone(HumanBodyBones.LeftLowerLeg).localRotation);

        cam.transform.rotation = Quaternion.Identity;
        f.Frames(2);
        Assert.NotEqual(held, f.Rig.WalkPhase);
    }
}
