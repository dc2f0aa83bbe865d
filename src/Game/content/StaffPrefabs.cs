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
        agent.speed = StaffWalkSpeed;
        agent.angularSpeed = 720f;
        agent.acceleration = 14f;
        agent.stoppingDistance = 0.3f;
        agent.radius = 0.3f;
        animator.runtimeAnimatorController = StaffAnimations();
        animator.ikPass = true;
        staff.animator = animator;
        staff.navMeshAgent = agent;

        var model = CharacterFactory.Build(StaffLook(shopHex), "Model", root.transform);
        var torso = model.transform.FindDeep("Torso");
        if (torso is not null) torso.gameObject.AddComponent<VisibilityController>();

        // The carried column stands in front of the chest; the hands hold the sides of its bottom box.
        var stack = Group("Stack Area", root.transform, new Vector3(0, 0.9f, 0.38f));
        staff.stackArea = stack;
        staff.leftHandle = Group("Left Handle", stack.transform, new Vector3(-0.29f, 0.14f, 0.02f)).transform;
        staff.rightHandle = Group("Right Handle", stack.transform, new Vector3(0.29f, 0.14f, 0.02f)).transform;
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
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        return c;
    }

    /// <summary>The staff window in the HUD, built once per game.</summary>
    public static void EnsureStaffWindow()
    {
        var hud = LevelController.instance?.transform.Find("HUD");
        if (hud is null) return;
        if (EngineObject.FindObjectOfType<StaffUIController>(true) is null) StaffWindow(hud);
    }

    /// <summary>Builds the (hidden) staff window: a tab of hire rows and a tab of upgrade lines.</summary>
    public static StaffUIController StaffWindow(Transform canvas)
    {
        var window = UiKit.Stretch(canvas, "StaffUI", UiKit.Ink.WithAlpha(0.6f));
        window.raycastTarget = true;
        var go = window.gameObject;
        go.SetActive(false);
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(720, 600), Sprite.Icon("panel"));
        UiKit.Label(panel.transform, "Title", "Staff", 40, UiKit.Ink, UiKit.Top, new Vector2(0, -40), new Vector2(500, 56), bold: true);

        var staffTab = TabButton(panel.transform, "StaffTab", "Hire", new Vector2(-130, -100), UiKit.Accent);
        var upgradeTab = TabButton(panel.transform, "UpgradeTab", "Upgrades", new Vector2(130, -100), Color.FromHex("#C9C2B8"));

        var staffGroup = UIObject.Create("StaffInfoGroup", panel.transform);
        UiKit.Place(staffGroup, UiKit.Top, new Vector2(0, -176), new Vector2(660, 330));
        var rows = UIObject.Create("Rows", staffGroup.transform);
        UiKit.Place(rows, UiKit.Top, Vector2.Zero, new Vector2(660, 330));
        var group = rows.AddComponent<VerticalLayoutGroup>();
        group.spacing = 12;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandWidth = true;
        group.childForceExpandHeight = false;
        var template = HireRow(rows.transform);

        var upgradeGroup = UIObject.Create("UpgradeInfoGroup", panel.transform);
        UiKit.Place(upgradeGroup, UiKit.Top, new Vector2(0, -176), new Vector2(660, 330));
        var speed = UpgradeRow(upgradeGroup.transform, "Speed", "Walking speed", "clock", new Vector2(0, 0), StaffDeskController.UpgradeType.Speed);
        var stack = UpgradeRow(upgradeGroup.transform, "Capacity", "Carrying capacity", "shoe", new Vector2(0, -160), StaffDeskController.UpgradeType.StackSize);

        var close = WindowButton(panel.transform, "CloseButton", "X", UiKit.Accent, UiKit.TopRight, new Vector2(-14, -14), new Vector2(56, 56));
        var close2 = WindowButton(panel.transform, "CloseButton2", "Close", Color.FromHex("#8D99AE"), UiKit.Bottom, new Vector2(0, 22), new Vector2(220, 64));

        StaffUIController ui;
        using (Engine.Current.Batch())
        {
            ui = go.AddComponent<StaffUIController>();
            ui.closeButton = close;
            ui.closeButton2 = close2;
            ui.itemInstance = template;
            ui.staffInfoGroup = staffGroup;
            ui.upgradeInfoGroup = upgradeGroup;
            ui.staffTab = staffTab.gameObject;
            ui.upgradeTab = upgradeTab.gameObject;
            ui.upgrades = [speed, stack];
        }
        return ui;
    }

    private static Button TabButton(Transform parent, string name, string text, Vector2 at, Color color)
    {
        var b = WindowButton(parent, name, text, color, UiKit.Top, at, new Vector2(240, 56));
        return b;
    }

    private static Button WindowButton(Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var img = UiKit.Box(parent, name, color, anchor, at, size, Sprite.Icon("rounded"));
        img.raycastTarget = true;
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        UiKit.Label(img.transform, "Text", text, 28, Color.white, UiKit.Center, Vector2.Zero, size, bold: true);
        return button;
    }

    /// <summary>The hire row template: Left/Icon, Left/Info/Title and Level; Right/Active, Price (Value), Ad and Lock.</summary>
    private static GameObject HireRow(Transform rows)
    {
        var row = UiKit.Box(rows, "Row", Color.white, UiKit.TopLeft, Vector2.Zero, new Vector2(660, 96), Sprite.Icon("rounded"));
        var element = row.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = 96;
        element.minHeight = 96;
        var left = UIObject.CreateStretched("Left", row.transform);
        var badge = UiKit.Box(left.transform, "Badge", UiKit.Ink.WithAlpha(0.85f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(72, 72), Sprite.Icon("circle"));
        badge.rectTransform!.pivot = new Vector2(0, 0.5f);
        var icon = UiKit.Icon(badge.transform, "Icon", StaffPortrait(0), UiKit.Center, Vector2.Zero, 56);
        icon.rectTransform!.pivot = new Vector2(0.5f);
        var info = UIObject.Create("Info", left.transform);
        UiKit.Place(info, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(300, 80), new Vector2(0, 0.5f));
        var title = UiKit.Label(info.transform, "Title", "Staff 1", 32, Color.white, UiKit.TopLeft, Vector2.Zero, new Vector2(300, 44), TextAnchor.MiddleLeft, bold: true);
        title.color = UiKit.Ink;
        var level = UiKit.Label(info.transform, "Level", "", 22, UiKit.Ink, UiKit.BottomLeft, Vector2.Zero, new Vector2(300, 32), TextAnchor.MiddleLeft);
        _ = level;

        var right = UIObject.Create("Right", row.transform);
        UiKit.Place(right, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(220, 72), new Vector2(1, 0.5f));
        var active = UIObject.Create("Active", right.transform);
        UiKit.Place(active, UiKit.Center, Vector2.Zero, new Vector2(220, 72), new Vector2(0.5f));
        var check = UiKit.Icon(active.transform, "Check", "check", new Vector2(0, 0.5f), new Vector2(30, 0), 52);
        check.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(active.transform, "Text", "Hired", 28, Color.FromHex("#C9F7D6"), UiKit.Center, new Vector2(30, 0), new Vector2(150, 60), bold: true);

        var priceImg = UiKit.Box(right.transform, "Price", UiKit.Money, UiKit.Center, Vector2.Zero, new Vector2(220, 72), Sprite.Icon("rounded"));
        priceImg.raycastTarget = true;
        var price = priceImg.gameObject.AddComponent<Button>();
        price.targetGraphic = priceImg;
        var note = UiKit.Icon(priceImg.transform, "Banknote", "banknote", new Vector2(0, 0.5f), new Vector2(38, 0), 48);
        note.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(priceImg.transform, "Value", "0", 32, Color.white, UiKit.Center, new Vector2(26, 0), new Vector2(150, 60), bold: true);

        var adImg = UiKit.Box(right.transform, "Ad", Color.FromHex("#7B2CBF"), UiKit.Center, Vector2.Zero, new Vector2(220, 72), Sprite.Icon("rounded"));
        adImg.raycastTarget = true;
        var ad = adImg.gameObject.AddComponent<Button>();
        ad.targetGraphic = adImg;
        var mark = UiKit.Icon(adImg.transform, "Ad Mark", "play-ad", new Vector2(0, 0.5f), new Vector2(38, 0), 48);
        mark.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(adImg.transform, "Text", "Free", 30, Color.white, UiKit.Center, new Vector2(26, 0), new Vector2(150, 60), bold: true);

        var lockGo = UIObject.Create("Lock", right.transform);
        UiKit.Place(lockGo, UiKit.Center, Vector2.Zero, new Vector2(220, 72), new Vector2(0.5f));
        var lockIcon = UiKit.Icon(lockGo.transform, "Icon", "lock", UiKit.Center, Vector2.Zero, 56);
        lockIcon.rectTransform!.pivot = new Vector2(0.5f);
        return row.gameObject;
    }

    /// <summary>One upgrade line: icon, name, level label and dots, the change it buys, and its buy and ad buttons.</summary>
    private static StaffUIController.UpgradeUI UpgradeRow(Transform parent, string name, string title, string icon, Vector2 at, StaffDeskController.UpgradeType type)
    {
        var row = UiKit.Box(parent, name, Color.white, UiKit.Top, at, new Vector2(660, 148), Sprite.Icon("rounded"));
        row.rectTransform!.pivot = new Vector2(0.5f, 1);
        var badge = UiKit.Box(row.transform, "Badge", UiKit.Diamond, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 80), Sprite.Icon("circle"));
        badge.rectTransform!.pivot = new Vector2(0, 0.5f);
        var img = UiKit.Icon(badge.transform, "Icon", icon, UiKit.Center, Vector2.Zero, 56);
        img.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(row.transform, "Title", title, 28, UiKit.Ink, UiKit.TopLeft, new Vector2(120, -10), new Vector2(280, 40), TextAnchor.MiddleLeft, bold: true);
        var levelText = UiKit.Label(row.transform, "Level", "LV1", 24, UiKit.Accent, UiKit.TopLeft, new Vector2(400, -10), new Vector2(80, 40), TextAnchor.MiddleLeft, bold: true);
        var detail = UiKit.Label(row.transform, "Detail", "", 22, UiKit.Ink, UiKit.TopLeft, new Vector2(120, -52), new Vector2(330, 36), TextAnchor.MiddleLeft);
        detail.supportRichText = true;
        var dots = new List<Image>();
        for (int i = 0; i < StaffDeskController.LevelCount; i++)
            dots.Add(UiKit.Box(row.transform, $"Dot {i}", StaffUIController.DotOff, UiKit.TopLeft, new Vector2(122 + i * 28, -104), new Vector2(20, 20), Sprite.Icon("circle")));

        var buyImg = UiKit.Box(row.transform, "UnlockButton", UiKit.Money, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(190, 72), Sprite.Icon("rounded"));
        buyImg.raycastTarget = true;
        var buy = buyImg.gameObject.AddComponent<Button>();
        buy.targetGraphic = buyImg;
        // The banknote is the buy button's first child: a maxed line hides it.
        var note = UiKit.Icon(buyImg.transform, "Banknote", "banknote", new Vector2(0, 0.5f), new Vector2(34, 0), 44);
        note.rectTransform!.pivot = new Vector2(0.5f);
        var money = UiKit.Label(buyImg.transform, "Value", "0", 30, Color.white, UiKit.Center, new Vector2(22, 0), new Vector2(130, 60), bold: true);

        var adImg = UiKit.Box(row.transform, "WatchAdButton", Color.FromHex("#7B2CBF"), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(190, 72), Sprite.Icon("rounded"));
        adImg.raycastTarget = true;
        var ad = adImg.gameObject.AddComponent<Button>();
        ad.targetGraphic = adImg;
        var mark = UiKit.Icon(adImg.transform, "Ad Mark", "play-ad", new Vector2(0, 0.5f), new Vector2(34, 0), 44);
        mark.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(adImg.transform, "Text", "Free", 30, Color.white, UiKit.Center, new Vector2(22, 0), new Vector2(130, 60), bold: true);
        adImg.gameObject.SetActive(false);
        return new StaffUIController.UpgradeUI
        {
            detailText = detail, levelText = levelText, unlockMoneyText = money, unlockButton = buy,
            type = type, watchAdButton = ad, levelDots = dots,
        };
    }
}
