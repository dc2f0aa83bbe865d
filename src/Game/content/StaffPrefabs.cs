using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

public static partial class Prefabs
{
    /// <summary>Walking speed of a worker before any speed upgrade, m/s (customers walk 2.6).</summary>
    public const float StaffWalkSpeed = 3.2f;

    /// <summary>A shop worker's uniform: shirt and cap in the shop's colour, dark trousers, white shoes.</summary>
    public static CharacterLook StaffLook(string shopHex)
    {
        var shop = Color.FromHex(shopHex);
        // The cap is the shirt colour with each channel cut to three quarters, so it reads as a
        // darker shade of the same hue: a channel of 0.8 becomes 0.6. Alpha is set to 1 outright,
        // so the cap stays opaque whatever the shop colour carries.
        var cap = new Color(shop.r * 0.75f, shop.g * 0.75f, shop.b * 0.75f, 1f);
        return new CharacterLook(Color.FromHex("#F1C7A0"), shop, Color.FromHex("#2B2D42"), Color.FromHex("#FFFFFF"), cap, HeadWear.Cap);
    }

    /// <summary>
    /// The workers' own faces, skin and hair, dealt out by hire order and shop so the workers of a
    /// zone don't all look alike; the staff window's portraits use the same table.
    /// </summary>
    public static readonly (Color Skin, Color Hair)[] StaffFaces =
    [
        (Color.FromHex("#F1C7A0"), Color.FromHex("#5B3A29")),
        (Color.FromHex("#8D5524"), Color.FromHex("#1E1B18")),
        (Color.FromHex("#FFE0C4"), Color.FromHex("#E2B04A")),
        (Color.FromHex("#C68642"), Color.FromHex("#2E2A26")),
        (Color.FromHex("#E0AC69"), Color.FromHex("#A0522D")),
        (Color.FromHex("#5C3A21"), Color.FromHex("#0F0E0D")),
        (Color.FromHex("#FFD9B8"), Color.FromHex("#C0392B")),
        (Color.FromHex("#D9A27A"), Color.FromHex("#7A7A7A")),
    ];

    /// <summary>Which face the <paramref name="worker"/>-th hire of the desk in shop <paramref name="shop"/> has.</summary>
    public static int StaffFace(int shop, int worker) =>
        ((Math.Max(0, shop) * StaffDeskController.MaxStaff + Math.Max(0, worker)) % StaffFaces.Length + StaffFaces.Length) % StaffFaces.Length;

    /// <summary>The portrait icon of a face from <see cref="StaffFaces"/>.</summary>
    public static string StaffPortrait(int face) => "worker-" + face.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly string[] SkinParts = ["Face", "Neck", "Forearm", "Palm"];

    /// <summary>Gives a worker built from the template its own face: skin on head, neck and hands.</summary>
    public static void PaintStaffFace(GameObject worker, int face)
    {
        var skin = StaffFaces[((face % StaffFaces.Length) + StaffFaces.Length) % StaffFaces.Length].Skin;
        foreach (var r in worker.GetComponentsInChildren<MeshRenderer>(true))
            if (Array.IndexOf(SkinParts, r.gameObject.name) >= 0) r.material = new Material(skin);
    }

    /// <summary>
    /// An inactive worker template under <paramref name="parent"/>: the character rig in the
    /// shop's uniform, a navigation agent, the carry anchor with its hand targets and a
    /// visibility reporter on the torso.
    /// </summary>
    public static GameObject StaffWorker(Transform parent, string shopHex, string name = "Staff")
    {
        var root = Group(name, parent);
        // Switched off before any component is added, so the half-built worker does not start
        // running while its references are still unset. A copy made from this template starts
        // inactive too.
        root.SetActive(false);
        NavMeshAgent agent;
        StaffController staff;
        Animator animator;
        using (Engine.Current.Batch())
        {
            agent = root.AddComponent<NavMeshAgent>();
            animator = root.AddComponent<Animator>();
            staff = root.AddComponent<StaffController>();
        }
        // Base speed only, the figure that upgrades start from. With an acceleration of 14 the
        // agent reaches 3.2 m/s in about 0.23 s, and at 720 degrees per second it turns right
        // round in a quarter of a second.
        agent.speed = StaffWalkSpeed;
        agent.angularSpeed = 720f;
        agent.acceleration = 14f;
        // The agent counts as arrived 0.3 m short of its target, so arrival checks must allow at
        // least that much distance instead of expecting an exact position.
        agent.stoppingDistance = 0.3f;
        agent.radius = 0.3f;
        // A new controller is built on each call, so workers made separately do not share one.
        animator.runtimeAnimatorController = StaffAnimations();
        // The hand targets set up below are reached by inverse kinematics, which needs this pass;
        // without it the arms would only follow the walk and idle poses.
        animator.ikPass = true;
        staff.animator = animator;
        staff.navMeshAgent = agent;

        var model = CharacterFactory.Build(StaffLook(shopHex), "Model", root.transform);
        // The torso is found by name in the built rig. If the rig has no such part, the worker is
        // still completed, only without a visibility reporter.
        var torso = model.transform.FindDeep("Torso");
        if (torso is not null) torso.gameObject.AddComponent<VisibilityController>();

        // The carried column stands in front of the chest; the hands hold the sides of its bottom box.
        var stack = Group("Stack Area", root.transform, new Vector3(0, 0.9f, 0.38f));
        staff.stackArea = stack;
        // The handles are children of the stack area, so they follow it when it moves. Their
        // offsets add to its own: the left one ends up at (-0.29, 1.04, 0.40) from the worker's
        // origin, and the pair stands 0.58 apart.
        staff.leftHandle = Group("Left Handle", stack.transform, new Vector3(-0.29f, 0.14f, 0.02f)).transform;
        staff.rightHandle = Group("Right Handle", stack.transform, new Vector3(0.29f, 0.14f, 0.02f)).transform;
        // The two hands are turned a quarter turn about Z in opposite directions, mirroring each
        // other. Change both signs together or one palm will face the wrong way.
        staff.leftHandRotation = new Vector3(0, 0, -90);
        staff.rightHandRotation = new Vector3(0, 0, 90);
        return root;
    }

    /// <summary>The worker's two states, "walk" and "idle", and the rig's stride blend "speed".</summary>
    public static AnimatorController StaffAnimations()
    {
        var c = new AnimatorController("Staff");
        c.AddState("idle", 3f, loop: true);
        c.AddState("walk", 0.7f, loop: true);
        // States and parameter are addressed by these strings, so a rename here must be matched by
        // the code that plays the states or sets the blend.
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        return c;
    }
}
