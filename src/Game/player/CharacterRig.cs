using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Poses a character built by <see cref="CharacterFactory"/> every frame from its
/// <see cref="Animator"/>: a walk cycle whose pace and stride follow the "speed" parameter,
/// breathing when standing, the sit and stand-up poses, the skate stance, and the hand and foot
/// goals of the inverse-kinematics pass (two-bone reach). Runs in LateUpdate, after the animation
/// phase has set this frame's goals; the host only draws the limb meshes.
/// </summary>
[DrawnOnly]
public sealed class CharacterRig : Behaviour
{
    /// <summary>Where the pose comes from; found on this object or its parents when left empty.</summary>
    public Animator? animator;

    /// <summary>Seconds of one walk cycle when no "run" state says otherwise.</summary>
    public float defaultCycle = 0.7f;

    /// <summary>How fast the pose follows a change of speed (per second).</summary>
    public float speedResponse = 12f;

    /// <summary>Seconds to settle into or out of the sit and skate poses.</summary>
    public float poseBlendTime = 0.3f;

    /// <summary>Skip posing while a camera exists and sees no part of this character (no one would see the pose).</summary>
    public bool cullWhenInvisible = true;

    public Transform[] joints = [];

    /// <summary>Parts whose visibility decides culling; the torso and head are enough.</summary>
    public MeshRenderer[] cullParts = [];
    private Vector3 hipsRest;

    /// <summary>Where the walk cycle is, 0 to 1.</summary>
    public float WalkPhase { get; private set; }

    /// <summary>The smoothed "speed" the pose is using.</summary>
    public float SpeedBlend { get; private set; }
    public float SitBlend { get; private set; }
    public float SkateBlend { get; private set; }

    /// <summary>How far into the serve swing the pose is, 0 to 1; -1 when not serving.</summary>
    public float ServeProgress { get; private set; } = -1f;
    private float breathTime;

    private static readonly int RunHash = Animator.StringToHash("run");
    private static readonly int SkateHash = Animator.StringToHash("skate");
    private static readonly int WalkHash = Animator.StringToHash(CharacterFactory.WalkState);
    private static readonly int SkatingHash = Animator.StringToHash(CharacterFactory.SkatingState);
    private static readonly int ServeHash = Animator.StringToHash(CharacterFactory.ServeState);
    private static readonly int SitHash = Animator.StringToHash("sit");
    private static readonly int StandUpHash = Animator.StringToHash("stand-up");
    private static readonly int SpeedHash = Animator.StringToHash("speed");

    internal void Bind(Transform[] bones, MeshRenderer[] parts)
    {
        joints = bones;
        cullParts = parts;
        WatchCullParts();
        hipsRest = Bone(HumanBodyBones.Hips)?.localPosition ?? Vector3.Zero;
    }

    /// <summary>The joint driving a bone, or null for bones this rig does not have.</summary>
    public Transform? GetBone(HumanBodyBones bone)
    {
        int i = (int)bone;
        return i >= 0 && i < joints.Length ? joints[i] : null;
    }

    private Transform? Bone(HumanBodyBones bone) => GetBone(bone);

    /// <summary>The point of the body an IK goal places: a hand's palm or a foot's sole.</summary>
    public Vector3 GetGoalPoint(AvatarIKGoal goal)
    {
        var j = Bone(goal switch
        {
            AvatarIKGoal.LeftHand => HumanBodyBones.LeftHand,
            AvatarIKGoal.RightHand => HumanBodyBones.RightHand,
            AvatarIKGoal.LeftFoot => HumanBodyBones.LeftFoot,
            _ => HumanBodyBones.RightFoot,
        });
        if (j is null) return transform.position;
        if (goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand) return j.position;
        return j.position - transform.up * (CharacterFactory.AnkleHeight * transform.lossyScale.Y);
    }

    protected override void Start()
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        if (joints.Length > 0) hipsRest = Bone(HumanBodyBones.Hips)?.localPosition ?? hipsRest;
        WatchCullParts();
        Pose(0f);
    }

    // The cull check reads their visibility before this frame's pass: it must be the last pass's answer.
    private void WatchCullParts()
    {
        foreach (var r in cullParts)
            if (r is not null) r.watchVisibility = true;
    }

    protected override void LateUpdate()
    {
        if (cullWhenInvisible && IsCulled())
        {
            culledTime += Time.deltaTime;
            return;
        }
        // Time spent culled still moves the cycle on, so a character coming into view is mid-stride.
        Pose(Time.deltaTime + culledTime);
        culledTime = 0f;
    }

    private float culledTime;

    private bool IsCulled()
    {
        if (cullParts.Length == 0 || Camera.allCamerasCount == 0) return false;
        foreach (var r in cullParts)
            if (r is not null && r.isVisible) return false;
        return true;
    }

    /// <summary>Poses the joints for this frame, advancing the cycle by <paramref name="dt"/> seconds.</summary>
    public void Pose(float dt)
    {
        if (joints.Length < (int)HumanBodyBones.LastBone) return;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        var a = animator is not null && animator.isActiveAndEnabled ? animator : null;
        float animSpeed = a is null || !float.IsFinite(a.speed) ? 1f : MathF.Max(a.speed, 0f);
        float adt = dt * animSpeed;

        float targetSpeed = 0f, cycle = defaultCycle;
        bool sit = false, skate = false;
        float standUp = -1f, serve = -1f;
        if (a is not null)
        {
            targetSpeed = a.GetFloat(SpeedHash);
            var info = a.GetCurrentAnimatorStateInfo(0);
            int state = info.shortNameHash;
            if ((state == RunHash || state == WalkHash) && info.length > 0) cycle = info.length;
            else if (state == SkateHash || state == SkatingHash) skate = true;
            else if (state == SitHash) sit = true;
            else if (state == StandUpHash) standUp = Math.Clamp(info.normalizedTime, 0f, 1f);
            else if (state == ServeHash) serve = Math.Clamp(info.normalizedTime, 0f, 1f);
        }
        ServeProgress = serve;
        targetSpeed = float.IsFinite(targetSpeed) ? Math.Clamp(targetSpeed, 0f, 1f) : 0f;
        if (sit || standUp >= 0f || skate || serve >= 0f) targetSpeed = 0f;

        SpeedBlend += (targetSpeed - SpeedBlend) * Follow(speedResponse, adt);
        float blend = Follow(4.6f / MathF.Max(poseBlendTime, 1e-3f), adt);
        SitBlend = standUp >= 0f ? 1f - Smooth(standUp) : SitBlend + ((sit ? 1f : 0f) - SitBlend) * blend;
        SkateBlend += ((skate ? 1f : 0f) - SkateBlend) * blend;

        // The cycle quickens with speed: 0.5× its state's pace when barely moving, 1.7× at full tilt.
        float speed = SpeedBlend;
        WalkPhase = (WalkPhase + adt / MathF.Max(cycle, 0.05f) * (0.5f + 1.2f * speed)) % 1f;
        breathTime = (breathTime + adt) % 3.2f;

        var p = Locomotion(speed, WalkPhase, MathF.Sin(breathTime / 3.2f * MathF.Tau));
        p = Limbs.Lerp(p, SkatePose, SkateBlend);
        p = Limbs.Lerp(p, SitPose, SitBlend);
        if (serve >= 0f) p = Limbs.Lerp(p, ServePose(serve), ServeWeight(serve));
        Apply(p, a);
    }

    /// <summary>The angles of one pose, degrees; left and right sides separately.</summary>
    private struct Limbs
    {
        public float HipsDrop, HipsBack, ChestPitch, ChestYaw, HeadPitch;
        public float ThighL, ThighR, KneeL, KneeR, LegSpread;
        public float ArmL, ArmR, ArmOut, ElbowL, ElbowR;

        public static Limbs Lerp(in Limbs a, in Limbs b, float t)
        {
            if (t <= 0f) return a;
            if (t >= 1f) return b;
            return new Limbs
            {
                HipsDrop = L(a.HipsDrop, b.HipsDrop),
                HipsBack = L(a.HipsBack, b.HipsBack),
                ChestPitch = L(a.ChestPitch, b.ChestPitch),
                ChestYaw = L(a.ChestYaw, b.ChestYaw),
                HeadPitch = L(a.HeadPitch, b.HeadPitch),
                ThighL = L(a.ThighL, b.ThighL),
                ThighR = L(a.ThighR, b.ThighR),
                KneeL = L(a.KneeL, b.KneeL),
                KneeR = L(a.KneeR, b.KneeR),
                LegSpread = L(a.LegSpread, b.LegSpread),
                ArmL = L(a.ArmL, b.ArmL),
                ArmR = L(a.ArmR, b.ArmR),
                ArmOut = L(a.ArmOut, b.ArmOut),
                ElbowL = L(a.ElbowL, b.ElbowL),
                ElbowR = L(a.ElbowR, b.ElbowR),
            };
            float L(float x, float y) => x + (y - x) * t;
        }
    }

    // Pitch: negative swings a hanging limb forward; knees bend with positive, elbows with negative.
    private static Limbs Locomotion(float speed, float phase, float breathe)
    {
        float w = Smooth(Math.Clamp((speed - 0.02f) / 0.18f, 0f, 1f));
        float th = phase * MathF.Tau;
        float s = MathF.Sin(th), c = MathF.Cos(th);
        float leg = (22f + 23f * speed) * w;
        float arm = (18f + 32f * speed) * w;
        float knee = 25f + 55f * speed;
        float idle = 1f - w;
        return new Limbs
        {
            HipsDrop = (0.015f + 0.05f * speed) * w * (0.5f - 0.5f * MathF.Cos(2f * th)) - idle * 0.004f * breathe,
            ChestPitch = w * (3f + 10f * speed) + idle * 1.5f * breathe,
            ChestYaw = -w * 8f * speed * s,
            HeadPitch = -w * (1.5f + 5f * speed),
            ThighL = -leg * s,
            ThighR = leg * s,
            KneeL = w * (6f + knee * MathF.Max(0f, c)),
            KneeR = w * (6f + knee * MathF.Max(0f, -c)),
            ArmL = arm * s + idle * 1.2f * breathe,
            ArmR = -arm * s + idle * 1.2f * breathe,
            ArmOut = 5f + idle * 1f * breathe,
            ElbowL = -(10f + 55f * speed * w),
            ElbowR = -(10f + 55f * speed * w),
        };
    }

    private static readonly Limbs SkatePose = new()
    {
        HipsDrop = 0.09f,
        ChestPitch = 8f,
        HeadPitch = -6f,
        ThighL = -28f,
        ThighR = 8f,
        KneeL = 38f,
        KneeR = 22f,
        LegSpread = 6f,
        ArmL = -12f,
        ArmR = 10f,
        ArmOut = 38f,
        ElbowL = -30f,
        ElbowR = -25f,
    };

    // The racket arm goes up and back, then comes over and down across the body; the chest turns with it.
    private static Limbs ServePose(float t)
    {
        float swing = Smooth(Math.Clamp((t - 0.3f) / 0.4f, 0f, 1f));
        return new Limbs
        {
            HipsDrop = 0.03f,
            ChestPitch = 4f + 10f * swing,
            ChestYaw = 25f - 50f * swing,
            HeadPitch = -10f + 8f * swing,
            ThighL = -10f,
            ThighR = 6f,
            KneeL = 14f,
            KneeR = 10f,
            LegSpread = 5f,
            ArmL = -40f + 30f * swing,
            ArmR = -170f + 190f * swing,
            ArmOut = 12f,
            ElbowL = -20f,
            ElbowR = -45f + 30f * swing,
        };
    }

    // Eases into the swing and back out to standing, so the state change shows no snap.
    private static float ServeWeight(float t) =>
        Smooth(Math.Clamp(t / 0.15f, 0f, 1f)) * (1f - Smooth(Math.Clamp((t - 0.8f) / 0.2f, 0f, 1f)));

    private static readonly Limbs SitPose = new()
    {
        HipsDrop = CharacterFactory.HipHeight - 0.5f,
        HipsBack = 0.06f,
        ChestPitch = -4f,
        HeadPitch = 2f,
        ThighL = -88f,
        ThighR = -88f,
        KneeL = 88f,
        KneeR = 88f,
        LegSpread = 4f,
        ArmL = -32f,
        ArmR = -32f,
        ArmOut = 6f,
        ElbowL = -48f,
        ElbowR = -48f,
    };

    private void Apply(in Limbs p, Animator? a)
    {
        var hips = joints[(int)HumanBodyBones.Hips];
        hips.localPosition = hipsRest + new Vector3(0, -p.HipsDrop, -p.HipsBack);
        hips.localRotation = Quaternion.Identity;
        var chest = joints[(int)HumanBodyBones.Chest];
        chest.localRotation = a is not null && a.TryGetBoneLocalRotation(HumanBodyBones.Chest, out var lean)
            ? lean
            : MathX.Euler(p.ChestPitch, p.ChestYaw, 0f);
        joints[(int)HumanBodyBones.Head].localRotation = MathX.Euler(p.HeadPitch, -p.ChestYaw * 0.5f, 0f);

        joints[(int)HumanBodyBones.LeftUpperArm].localRotation = MathX.Euler(p.ArmL, 0f, -p.ArmOut);
        joints[(int)HumanBodyBones.RightUpperArm].localRotation = MathX.Euler(p.ArmR, 0f, p.ArmOut);
        joints[(int)HumanBodyBones.LeftLowerArm].localRotation = MathX.Euler(p.ElbowL, 0f, 0f);
        joints[(int)HumanBodyBones.RightLowerArm].localRotation = MathX.Euler(p.ElbowR, 0f, 0f);
        joints[(int)HumanBodyBones.LeftHand].localRotation = Quaternion.Identity;
        joints[(int)HumanBodyBones.RightHand].localRotation = Quaternion.Identity;

        joints[(int)HumanBodyBones.LeftUpperLeg].localRotation = MathX.Euler(p.ThighL, 0f, -p.LegSpread);
        joints[(int)HumanBodyBones.RightUpperLeg].localRotation = MathX.Euler(p.ThighR, 0f, p.LegSpread);
        joints[(int)HumanBodyBones.LeftLowerLeg].localRotation = MathX.Euler(p.KneeL, 0f, 0f);
        joints[(int)HumanBodyBones.RightLowerLeg].localRotation = MathX.Euler(p.KneeR, 0f, 0f);
        // Shoes stay near level however the leg swings.
        joints[(int)HumanBodyBones.LeftFoot].localRotation = MathX.Euler(-(p.ThighL + p.KneeL) * 0.75f, 0f, p.LegSpread);
        joints[(int)HumanBodyBones.RightFoot].localRotation = MathX.Euler(-(p.ThighR + p.KneeR) * 0.75f, 0f, -p.LegSpread);

        if (a is null) return;
        Reach(a, AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, -1f);
        Reach(a, AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, 1f);
        Reach(a, AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, -1f);
        Reach(a, AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, 1f);
    }

    /// <summary>Two-bone reach: bends the limb in its natural direction so its end lands on the goal.</summary>
    private void Reach(Animator a, AvatarIKGoal goal, HumanBodyBones upperBone, HumanBodyBones lowerBone, HumanBodyBones endBone, float side)
    {
        var g = a.GetIKGoal(goal);
        float w = g.positionWeight;
        if (!(w > 0f)) return;
        var upper = joints[(int)upperBone];
        var lower = joints[(int)lowerBone];
        var end = joints[(int)endBone];
        var root = transform;
        var up = root.up;
        var fwd = root.forward;
        var right = root.right;
        bool arm = goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand;

        var target = g.position;
        if (!arm) target += up * (CharacterFactory.AnkleHeight * root.lossyScale.Y); // the goal is the sole
        var s = upper.position;
        float la = Vector3.Distance(s, lower.position);
        float lb = Vector3.Distance(lower.position, end.position);
        if (la < 1e-4f || lb < 1e-4f) return;

        // Elbows drop down and out behind the hands; knees go forward.
        var pole = arm ? Vector3.Normalize(-up + right * (side * 0.7f) - fwd * 0.2f) : Vector3.Normalize(fwd + right * (side * 0.15f));
        var toTarget = target - s;
        float d = toTarget.Length();
        var dir = d > 1e-5f ? toTarget / d : -up;
        d = Math.Clamp(d, MathF.Abs(la - lb) + 1e-3f, la + lb - 1e-4f);
        var bend = Perpendicular(pole, dir, fwd);
        float x = (la * la - lb * lb + d * d) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(la * la - x * x, 0f));
        var mid = s + dir * x + bend * h;
        var reach = s + dir * d;

        var upperDir = Vector3.Normalize(mid - s);
        var lowerDir = Vector3.Normalize(reach - mid);
        var upperRot = MathX.LookRotation(Perpendicular(arm ? -pole : pole, upperDir, fwd), -upperDir);
        var lowerRot = MathX.LookRotation(Perpendicular(arm ? -pole : pole, lowerDir, fwd), -lowerDir);
        var endRotBefore = end.rotation;
        upper.rotation = w >= 1f ? upperRot : Quaternion.Slerp(upper.rotation, upperRot, w);
        lower.rotation = w >= 1f ? lowerRot : Quaternion.Slerp(lower.rotation, lowerRot, w);

        if (arm)
        {
            float rw = g.rotationWeight;
            end.rotation = rw > 0f ? Quaternion.Slerp(endRotBefore, g.rotation, rw) : endRotBefore;
        }
        else
        {
            // Soles flat on whatever the foot stands on.
            end.rotation = Quaternion.Slerp(end.rotation, root.rotation, w);
        }
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis, Vector3 fallback)
    {
        var p = v - axis * Vector3.Dot(v, axis);
        if (p.LengthSquared() < 1e-8f) p = fallback - axis * Vector3.Dot(fallback, axis);
        if (p.LengthSquared() < 1e-8f) p = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? MathX.Up : MathX.Right);
        return Vector3.Normalize(p);
    }

    private static float Follow(float rate, float dt) => dt <= 0f ? 0f : 1f - MathF.Exp(-rate * dt);

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
