using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>Customer templates: the shared character rig with an order bubble and the models customers wear once served.</summary>
public static partial class Prefabs
{
    /// <summary>Height of the order bubble's centre above the customer's feet.</summary>
    public const float BubbleHeight = 2.45f;

    /// <summary>Bubble size in metres (square).</summary>
    public const float BubbleSize = 1.1f;

    /// <summary>Walking speed of customers, m/s; the walk cycle's "speed" below matches its stride to it.</summary>
    public const float CustomerWalkSpeed = 2.6f;
    public const float CustomerWalkCycle = 0.5f;

    private static readonly string[] Skins = ["#FFDFC4", "#F1C7A0", "#E0AC69", "#C68642", "#8D5524", "#5C3A21"];
    private static readonly string[] Shirts = ["#F25F5C", "#FFE066", "#70C1B3", "#247BA0", "#B388EB", "#FF8FAB", "#8AC926", "#FF924C", "#4D908E", "#F3F3F3"];
    private static readonly string[] Trousers = ["#2F3E5C", "#4A4E69", "#6B705C", "#3D405B", "#22223B", "#7F5539"];
    private static readonly string[] Hairs = ["#2B2118", "#5B3A29", "#A0522D", "#E9C46A", "#1B1B1B", "#9E2A2B", "#6D597A"];
    private static readonly string[] OwnShoes = ["#3B3B3B", "#FFFFFF", "#6C757D", "#8D6E63"];

    /// <summary>
    /// <paramref name="count"/> customer looks drawn from <paramref name="seed"/>: skin, shirt,
    /// trousers, hair (or cap) and shoe colours, and a body build (height, width).
    /// </summary>
    public static List<(CharacterLook Look, Vector3 Build)> CustomerLooks(int count, int seed)
    {
        var r = new Random(seed);
        string P(string[] palette) => palette[r.Next(palette.Length)];
        var result = new List<(CharacterLook, Vector3)>(count);
        for (int i = 0; i < count; i++)
        {
            var wear = r.Next(10) switch { < 6 => HeadWear.Hair, < 8 => HeadWear.Cap, _ => HeadWear.None };
            var look = new CharacterLook(Color.FromHex(P(Skins)), Color.FromHex(P(Shirts)), Color.FromHex(P(Trousers)),
                Color.FromHex(P(OwnShoes)), Color.FromHex(P(Hairs)), wear);
            float height = 0.9f + 0.16f * (float)r.NextDouble();
            float width = 0.92f + 0.22f * (float)r.NextDouble();
            result.Add((look, new Vector3(width, height, width)));
        }
        return result;
    }

    /// <summary>The states and parameters customers use (the shared set plus "happy" and "isSkating").</summary>
    public static AnimatorController CustomerAnimations()
    {
        var c = CharacterFactory.StandardController("Customer");
        c.AddParameter("happy", AnimatorControllerParameterType.Bool);
        c.AddParameter("isSkating", AnimatorControllerParameterType.Bool);
        return c;
    }

    /// <summary>
    /// An inactive customer template under <paramref name="parent"/>: the rig in <paramref name="look"/>
    /// scaled by <paramref name="build"/>, a navigation agent, the order bubble with its patience
    /// ring and wrong-room mark, hearts and anger effects, and one hidden worn model per accessory kind.
    /// </summary>
    public static GameObject CustomerTemplate(Transform parent, string name, CharacterLook look, Vector3 build, IEnumerable<Accessory> kinds, AnimatorController animations)
    {
        var root = Group(name, parent);
        root.SetActive(false);
        CustomCharacterController customer;
        NavMeshAgent agent;
        using (Engine.Current.Batch())
        {
            agent = root.AddComponent<NavMeshAgent>();
            agent.enabled = false;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.7f * build.Y;
            capsule.center = new Vector3(0, 0.85f * build.Y, 0);
            customer = root.AddComponent<CustomCharacterController>();
        }
        agent.speed = CustomerWalkSpeed;
        agent.angularSpeed = 540f;
        agent.acceleration = 12f;
        agent.stoppingDistance = 0.25f;
        agent.radius = 0.3f;
        customer.agent = agent;
        customer.speed = CustomerWalkCycle;

        var (model, animator, anim) = AnimatedPerson(root.transform, look, build, animations);
        customer.animator = animator;
        var torso = model.transform.FindDeep("Torso");
        if (torso is not null) torso.gameObject.AddComponent<VisibilityController>();

        // Carry anchor in front of the chest; the hands hold the sides of what is in it.
        var stack = Group("Stack Area", model.transform, new Vector3(0, 0.95f, 0.32f));
        anim.stackArea = stack.transform;
        anim.rightHandle = Group("RightHandle", stack.transform, new Vector3(0.2f, 0.05f, 0f)).transform;
        anim.leftHandle = Group("LeftHandle", stack.transform, new Vector3(-0.2f, 0.05f, 0f)).transform;
        anim.rightHandRotation = new Vector3(0, 0, 90);
        anim.leftHandRotation = new Vector3(0, 0, -90);
        anim.basketballRightHand = Group("Ball Right Hand", stack.transform, new Vector3(0.2f, 0.1f, 0f)).transform;
        anim.basketballLeftHand = Group("Ball Left Hand", stack.transform, new Vector3(-0.2f, 0.1f, 0f)).transform;
        anim.basketballRightHandRotation = new Vector3(0, 0, 90);
        anim.basketballLeftHandRotation = new Vector3(0, 0, -90);

        foreach (var kind in kinds) WornModels(model.transform, stack.transform, anim, kind);

        OrderBubble(root.transform, customer);
        customer.Hearts = Burst("Hearts", root.transform, new Vector3(0, 1.6f, 0), "#FF5D8F", "#FFC2D1", 14, 2.2f, 50f, -0.6f);
        customer.AngryEffects = Burst("Angry", root.transform, new Vector3(0, 1.7f, 0), "#E63946", "#6C757D", 16, 2.8f, 70f, 0.6f);
        return root;
    }

    /// <summary>The hidden models one accessory kind shows on a served customer.</summary>
    private static void WornModels(Transform model, Transform stack, CustomCharacterAnimator anim, Accessory kind)
    {
        var color = kind.StackModel?.GetComponent<MeshRenderer>()?.material.color ?? Color.white;
        var hex = $"#{(int)(color.r * 255):X2}{(int)(color.g * 255):X2}{(int)(color.b * 255):X2}";
        void Worn(GameObject go)
        {
            go.AddComponent<AccessoryController>().accessory = kind;
            go.SetActive(false);
        }
        if (SportsWear(model, kind, hex, Worn) || SkateWear(model, kind, hex, Worn)) return;
        switch (kind.Wear)
        {
            case AccessoryWear.Feet:
                foreach (var side in new[] { "Left", "Right" })
                {
                    var foot = model.FindDeep(side + " Foot");
                    if (foot is null) continue;
                    float ankle = CharacterFactory.AnkleHeight;
                    var shoe = Group($"Worn {kind.Name} ({side})", foot, Vector3.Zero);
                    Blocks.Make("Shoe", MeshKind.RoundedBox, new Vector3(0, -ankle * 0.5f + 0.005f, 0.055f), new Vector3(0.18f, ankle + 0.03f, 0.31f), hex, shoe.transform);
                    Blocks.Make("Sole", MeshKind.Box, new Vector3(0, -ankle + 0.012f, 0.055f), new Vector3(0.185f, 0.025f, 0.315f), "#FFFFFF", shoe.transform, shadow: false);
                    Worn(shoe);
                }
                break;
            case AccessoryWear.Ankles:
                foreach (var side in new[] { "Left", "Right" })
                {
                    var shin = model.FindDeep(side + " Lower Leg");
                    if (shin is null) continue;
                    var sock = Group($"Worn {kind.Name} ({side})", shin, Vector3.Zero);
                    Blocks.Make("Sock", MeshKind.Cylinder, new Vector3(0, -0.33f, 0), new Vector3(0.165f, 0.12f, 0.165f), hex, sock.transform, shadow: false);
                    Worn(sock);
                }
                break;
            case AccessoryWear.Board:
            {
                // Under the soles once the rider is lifted onto it.
                var board = Group($"Worn {kind.Name}", model, new Vector3(0, -CustomCharacterAnimator.SkateLift + 0.05f, 0));
                Blocks.Make("Deck", MeshKind.RoundedBox, new Vector3(0, 0.035f, 0), new Vector3(0.3f, 0.05f, 0.95f), hex, board.transform);
                foreach (var z in new[] { -0.3f, 0.3f })
                    foreach (var x in new[] { -0.1f, 0.1f })
                        Blocks.Make("Wheel", MeshKind.Sphere, new Vector3(x, -0.01f, z), new Vector3(0.07f), "#2B2D42", board.transform, shadow: false);
                anim.skateboardLeftFoot ??= Group("Left Foot Spot", board.transform, new Vector3(-0.08f, 0.06f, 0.22f)).transform;
                anim.skateboardRightFoot ??= Group("Right Foot Spot", board.transform, new Vector3(0.08f, 0.06f, -0.2f)).transform;
                Worn(board);
                break;
            }
            case AccessoryWear.Ball:
            {
                var ball = Group($"Worn {kind.Name}", stack, new Vector3(0, 0.1f, 0.05f));
                Blocks.Make("Ball", MeshKind.Sphere, Vector3.Zero, new Vector3(0.34f), hex, ball.transform);
                anim.basketball ??= ball;
                Worn(ball);
                break;
            }
            default:
            {
                var held = Group($"Worn {kind.Name}", stack, Vector3.Zero);
                var mesh = kind.StackModel?.GetComponent<MeshRenderer>();
                var size = mesh?.size ?? new Vector3(0.3f, 0.1f, 0.22f);
                var step = kind.stackOffset == Vector3.Zero ? new Vector3(0, size.Y * 1.05f, 0) : kind.stackOffset;
                for (int i = 0; i < 3; i++)
                    Blocks.Make("Item", mesh?.mesh ?? MeshKind.Box, step * i + new Vector3(0, size.Y / 2, 0), size, hex, held.transform);
                Worn(held);
                break;
            }
        }
    }

    /// <summary>
    /// The bubble over a customer's head, a world-space label turned to the camera when shown:
    /// the ordered product's picture, a ring that empties with patience, and a red mark for
    /// orders this shop cannot sell yet.
    /// </summary>
    private static void OrderBubble(Transform root, CustomCharacterController customer)
    {
        var canvas = WorldCanvas("Order Bubble", root, new Vector2(BubbleSize, BubbleSize));
        canvas.transform.localPosition = new Vector3(0, BubbleHeight, 0);
        var t = canvas.transform;
        float s = BubbleSize * UnitsPerMetre;
        var tail = UiKit.Box(t, "Tail", Color.white, UiKit.Center, new Vector2(0, -s * 0.5f), new Vector2(s * 0.22f), Sprite.Icon("circle"));
        tail.rectTransform!.pivot = new Vector2(0.5f);
        var back = UiKit.Box(t, "Bubble", Color.white, UiKit.Center, Vector2.Zero, new Vector2(s * 0.92f), Sprite.Icon("circle"));
        back.rectTransform!.pivot = new Vector2(0.5f);
        // Patience: a ring of dots that go out one by one, clockwise from the top.
        const int dots = 12;
        for (int i = 0; i < dots; i++)
        {
            float a = i / (float)dots * MathF.Tau;
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * s * 0.54f;
            var bead = UiKit.Box(t, $"Patience {i}", Color.FromHex("#3BB273"), UiKit.Center, at, new Vector2(s * 0.16f), Sprite.Icon("circle"));
            bead.rectTransform!.pivot = new Vector2(0.5f);
            customer.patienceDots.Add(bead);
        }
        var icon = UiKit.Box(t, "Icon", Color.white, UiKit.Center, Vector2.Zero, new Vector2(s * 0.62f));
        icon.rectTransform!.pivot = new Vector2(0.5f);
        icon.preserveAspect = true;
        customer.tooltipUI = canvas.gameObject;
        customer.tooltipImage = icon;

        var mark = UIObject.Create("Wrong Room", t);
        UiKit.Place(mark, UiKit.Center, new Vector2(s * 0.4f, s * 0.4f), new Vector2(s * 0.36f), new Vector2(0.5f));
        var dot = UiKit.Box(mark.transform, "Dot", Color.FromHex("#E63946"), UiKit.Center, Vector2.Zero, new Vector2(s * 0.36f), Sprite.Icon("circle"));
        dot.rectTransform!.pivot = new Vector2(0.5f);
        var bang = UiKit.Label(mark.transform, "Mark", "!", (int)(s * 0.3f), Color.white, UiKit.Center, Vector2.Zero, new Vector2(s * 0.36f), bold: true);
        bang.rectTransform!.pivot = new Vector2(0.5f);
        mark.SetActive(false);
        customer.wrongRoomTooltipUI = mark;
        canvas.gameObject.SetActive(false);
    }

    /// <summary>A person of the rig under <paramref name="parent"/>, with its animator and the animator of carried and worn things.</summary>
    public static (GameObject Model, Animator Animator, CustomCharacterAnimator Anim) AnimatedPerson(Transform parent, CharacterLook look, Vector3 build, AnimatorController animations)
    {
        var model = CharacterFactory.Build(look, "Model", parent);
        model.transform.localScale = build;
        Animator animator;
        CustomCharacterAnimator anim;
        // Both parts see each other from their first callbacks on.
        using (Engine.Current.Batch())
        {
            animator = model.AddComponent<Animator>();
            anim = model.AddComponent<CustomCharacterAnimator>();
        }
        animator.runtimeAnimatorController = animations;
        anim.animator = animator;
        return (model, animator, anim);
    }
}
