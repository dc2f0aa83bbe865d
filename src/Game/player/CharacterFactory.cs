using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Builds the low-poly humanoid every character uses: joints as plain objects, each limb a
/// procedural mesh hung below its joint, posed each frame by <see cref="CharacterRig"/>.
/// </summary>
public static class CharacterFactory
{
    // Proportions of the standing rig, metres from the soles. The rig reads them back from the
    // joints it is given, so content may stretch a character by scaling its root.
    internal const float HipHeight = 0.86f;
    /// <summary>
    /// The rises, drops and lengths below are offsets from the parent joint, not heights from the
    /// floor. The shoulder, for instance, stands at 0.86 + 0.05 + 0.42 = 1.33.
    /// </summary>
    internal const float ChestRise = 0.05f;
    internal const float ShoulderRise = 0.42f;
    internal const float ShoulderWidth = 0.25f;
    internal const float NeckRise = 0.5f;
    internal const float UpperArm = 0.28f;
    internal const float LowerArm = 0.28f;
    internal const float LegWidth = 0.1f;
    internal const float LegDrop = 0.04f;
    internal const float UpperLeg = 0.4f;
    /// <summary>
    /// AnkleHeight is what remains of HipHeight after the leg: 0.86 - 0.04 - 0.4 - 0.38 = 0.04.
    /// Lengthening a leg segment without raising HipHeight shrinks the shoe, and past 0.04 more
    /// makes its height negative.
    /// </summary>
    internal const float LowerLeg = 0.38f;

    /// <summary>Height of the ankle joint above the sole.</summary>
    internal const float AnkleHeight = HipHeight - LegDrop - UpperLeg - LowerLeg;

    /// <summary>
    /// A character root standing on its local origin and facing +Z, with a <see cref="CharacterRig"/>
    /// that poses it from the <see cref="Animator"/> on the root or its parents.
    /// </summary>
    public static GameObject Build(CharacterLook look, string name = "Character", Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = new GameObject(name);
        // Passing false keeps the local position, so the character stands at the parent's origin
        // rather than holding its world place.
        if (parent is not null) root.transform.SetParent(parent, false);
        var rig = root.AddComponent<CharacterRig>();
        var t = root.transform;

        var hips = Joint("Hips", t, new Vector3(0, HipHeight, 0));
        Part("Pelvis", MeshKind.RoundedBox, hips, new Vector3(0, 0.01f, 0), new Vector3(0.34f, 0.18f, 0.21f), look.Trousers);

        // The chest hangs from the hips, and the head and arms from the chest, so a turn of the
        // hips carries the whole body while a turn of the chest leaves the legs alone.
        var chest = Joint("Chest", hips, new Vector3(0, ChestRise, 0));
        var torso = Part("Torso", MeshKind.RoundedBox, chest, new Vector3(0, 0.24f, 0), new Vector3(0.4f, 0.46f, 0.24f), look.Shirt);

        var head = Joint("Head", chest, new Vector3(0, NeckRise, 0));
        Part("Neck", MeshKind.Cylinder, head, new Vector3(0, -0.02f, 0), new Vector3(0.11f, 0.08f, 0.11f), look.Skin, shadow: false);
        var face = Part("Face", MeshKind.Sphere, head, new Vector3(0, 0.19f, 0), new Vector3(0.4f, 0.4f, 0.38f), look.Skin);
        var eye = Color.FromHex("#2B2B33");
        // Both eyes lie towards +Z, the side the character faces. Left is negative X, as it is for
        // the limbs below.
        Part("Left Eye", MeshKind.Sphere, head, new Vector3(-0.075f, 0.2f, 0.175f), new Vector3(0.055f, 0.07f, 0.04f), eye, shadow: false);
        Part("Right Eye", MeshKind.Sphere, head, new Vector3(0.075f, 0.2f, 0.175f), new Vector3(0.055f, 0.07f, 0.04f), eye, shadow: false);
        // HeadWear.None has no case and so adds no part. The cap and its visor take their colour
        // from look.Hair.
        switch (look.HeadWear)
        {
            case HeadWear.Hair:
                Part("Hair", MeshKind.Sphere, head, new Vector3(0, 0.28f, -0.03f), new Vector3(0.42f, 0.28f, 0.41f), look.Hair, shadow: false);
                break;
            case HeadWear.Cap:
                Part("Cap", MeshKind.Sphere, head, new Vector3(0, 0.29f, -0.005f), new Vector3(0.415f, 0.25f, 0.4f), look.Hair, shadow: false);
                Part("Visor", MeshKind.RoundedBox, head, new Vector3(0, 0.3f, 0.2f), new Vector3(0.28f, 0.03f, 0.2f), look.Hair, shadow: false);
                break;
        }

        // Sized to hold any bone index. Bones this rig does not build stay null in the table.
        var joints = new Transform[(int)HumanBodyBones.LastBone];
        joints[(int)HumanBodyBones.Hips] = hips;
        joints[(int)HumanBodyBones.Chest] = chest;
        joints[(int)HumanBodyBones.Head] = head;
        foreach (bool left in new[] { true, false })
        {
            // Mirrors the limbs across X: the shoulders sit at -0.25 and 0.25, the hips at -0.1
            // and 0.1.
            float side = left ? -1f : 1f;
            string s = left ? "Left" : "Right";
            var shoulder = Joint(s + " Upper Arm", chest, new Vector3(side * ShoulderWidth, ShoulderRise, 0));
            Part("Sleeve", MeshKind.Capsule, shoulder, new Vector3(0, -0.12f, 0), new Vector3(0.12f, 0.3f, 0.12f), look.Shirt);
            // Each lower joint is a child of the one above and lies straight below it, so bending
            // the shoulder carries elbow and hand along. Unposed, the arms hang down.
            var elbow = Joint(s + " Lower Arm", shoulder, new Vector3(0, -UpperArm, 0));
            Part("Forearm", MeshKind.Capsule, elbow, new Vector3(0, -0.12f, 0), new Vector3(0.095f, 0.27f, 0.095f), look.Skin);
            var hand = Joint(s + " Hand", elbow, new Vector3(0, -LowerArm, 0));
            Part("Palm", MeshKind.Sphere, hand, Vector3.Zero, new Vector3(0.11f, 0.12f, 0.11f), look.Skin, shadow: false);

            var hip = Joint(s + " Upper Leg", hips, new Vector3(side * LegWidth, -LegDrop, 0));
            // At 0.46 long and centred 0.19 below the hip, the thigh reaches 0.42 down, slightly
            // past the knee at 0.4, so the two leg parts overlap there.
            Part("Thigh", MeshKind.Capsule, hip, new Vector3(0, -0.19f, 0), new Vector3(0.18f, 0.46f, 0.18f), look.Trousers);
            var knee = Joint(s + " Lower Leg", hip, new Vector3(0, -UpperLeg, 0));
            Part("Shin", MeshKind.Capsule, knee, new Vector3(0, -0.18f, 0), new Vector3(0.15f, 0.42f, 0.15f), look.Trousers);
            var ankle = Joint(s + " Foot", knee, new Vector3(0, -LowerLeg, 0));
            // Centred half the ankle height below the joint and as tall as that height, the shoe
            // fills the gap from ankle to floor. The 0.05 forward shift makes the toe longer than
            // the heel.
            Part("Shoe", MeshKind.RoundedBox, ankle, new Vector3(0, -AnkleHeight * 0.5f, 0.05f), new Vector3(0.16f, AnkleHeight, 0.28f), look.Shoes);

            joints[(int)(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm)] = shoulder;
            joints[(int)(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm)] = elbow;
            joints[(int)(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand)] = hand;
            joints[(int)(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg)] = hip;
            joints[(int)(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg)] = knee;
            joints[(int)(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot)] = ankle;
        }
        // Comes last because the table must be filled first. Of the renderers, the rig is given
        // the torso and the face.
        rig.Bind(joints, [torso, face]);
        return root;
    }

    /// <summary>
    /// The animation states every character knows: "run" (the walk cycle, looping; its pace follows
    /// "speed"), "skate", "idle", "sit", and "stand-up", which ends in "idle". "walk" and "skating"
    /// are the same walk cycle and skate stance under the names the court players, pedestrians and
    /// customers use; "Serve" is a racket swing that ends in "idle".
    /// </summary>
    public const string WalkState = "walk";
    public const string SkatingState = "skating";
    public const string ServeState = "Serve";

    /// <summary>One racket swing; shorter than the rally's 0.8 s between hits, so the player settles first.</summary>
    public const float ServeSeconds = 0.6f;

    public static AnimatorController StandardController(string name = "Character")
    {
        var c = new AnimatorController(name);
        c.AddState("run", 0.7f, loop: true);
        c.AddState("skate", 1f, loop: true);
        c.AddState("idle", 3f, loop: true);
        c.AddState("sit", 3f, loop: true);
        c.AddState("stand-up", 0.6f);
        c.AddTransition("stand-up", "idle").ExitTime(1f);
        c.AddState(WalkState, 0.7f, loop: true);
        c.AddState(SkatingState, 1f, loop: true);
        c.AddState(ServeState, ServeSeconds);
        c.AddTransition(ServeState, "idle").ExitTime(1f);
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        return c;
    }

    private static Transform Joint(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // Set after parenting, so the offset counts from the parent joint.
        go.transform.localPosition = at;
        return go.transform;
    }

    private static MeshRenderer Part(string name, MeshKind kind, Transform joint, Vector3 center, Vector3 size, Color color, bool shadow = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(joint, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = kind;
        r.size = size;
        // The offset goes into the mesh centre and the object itself stays at the joint's origin,
        // so the part turns about the joint and not about its own middle.
        r.center = center;
        // A new material per part, so recolouring one part leaves the others as they were.
        r.material = new Material(color);
        r.castShadow = shadow;
        return r;
    }
}
