using System.Numerics;
using SoleStreet.Platform;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game;

public static partial class Prefabs
{
    /// <summary>
    /// A seat whose look the player picks: the stool and the sitting place are shown with every
    /// variant, each variant is a bench of its own shape with a decorated cushion. The pad lights
    /// up under the player and opens the variant window. Returns the sitting point.
    /// </summary>
    /// <param name="topUp">The first variant may top the money up to its price (the shop's first such seat only).</param>
    public static GameObject DecoratableSeat(UnlockableController seat, IReadOnlyList<DecorationContent.Variant> variants, int padPrice, bool topUp)
    {
        seat.decoratable = true;
        var model = ModelOf(seat);
        var stool = Blocks.Make("Stool", MeshKind.Cylinder, new Vector3(0.9f, 0.2f, 0), new Vector3(0.45f, 0.4f, 0.45f), "#6C5B7B", model);
        stool.AddComponent<DefaultPresetController>();
        var sit = Group("Sitting Point", model, new Vector3(0, 0.6f, 0));
        sit.transform.localRotation = MathX.Euler(0, 90, 0);
        for (int i = 0; i < variants.Count; i++)
        {
            var v = variants[i];
            var g = Group($"Variant {i} ({v.Title})", model);
            var preset = g.AddComponent<ObjectPresetController>();
            preset.Icon = Sprite.Icon(v.Icon);
            preset.price = v.Price < 0 ? padPrice : v.Price;
            preset.currencyType = v.Currency;
            preset.unlockWithReward = v.Reward;
            preset.increaseCoin = topUp && i == 0 && v.IncreaseCoin;
            SeatVariantModel(g.transform, i % 3, v.Color);
            g.SetActive(false);
        }
        VariantPad(seat, new Vector3(2.2f, 0, 0));
        return sit;
    }

    /// <summary>
    /// A shop front the player picks the look of, on the outside of the front wall: a window box
    /// with flowers, a neon sign or a marquee of bulbs. The pad opens the variant window.
    /// </summary>
    public static void DecoratableFront(UnlockableController front, IReadOnlyList<DecorationContent.Variant> variants, int padPrice)
    {
        front.decoratable = true;
        var model = ModelOf(front);
        for (int i = 0; i < variants.Count; i++)
        {
            var v = variants[i];
            var g = Group($"Variant {i} ({v.Title})", model);
            var preset = g.AddComponent<ObjectPresetController>();
            preset.Icon = Sprite.Icon(v.Icon);
            preset.price = v.Price < 0 ? padPrice : v.Price;
            preset.currencyType = v.Currency;
            preset.unlockWithReward = v.Reward;
            FrontVariantModel(g.transform, i % 3, v.Color);
            g.SetActive(false);
        }
        VariantPad(front, new Vector3(1.5f, 0, 0));
    }

    /// <summary>Three shop fronts, flat against the wall (+X is out of the shop).</summary>
    public static void FrontVariantModel(Transform parent, int shape, Color color)
    {
        string hex = $"#{(int)(color.r * 255):X2}{(int)(color.g * 255):X2}{(int)(color.b * 255):X2}";
        switch (shape)
        {
            case 0:
                Blocks.Make("Window", MeshKind.Box, new Vector3(0.05f, 1.4f, 0), new Vector3(0.08f, 1.2f, 2.6f), "#A8DADC", parent, shadow: false);
                Blocks.Make("Frame Top", MeshKind.Box, new Vector3(0.1f, 2.05f, 0), new Vector3(0.12f, 0.12f, 2.8f), hex, parent);
                Blocks.Make("Window Box", MeshKind.RoundedBox, new Vector3(0.3f, 0.6f, 0), new Vector3(0.5f, 0.4f, 2.8f), hex, parent);
                for (int k = 0; k < 4; k++)
                    Blocks.Make("Bloom", MeshKind.Sphere, new Vector3(0.3f, 0.9f, -1.05f + k * 0.7f), new Vector3(0.35f, 0.3f, 0.35f), k % 2 == 0 ? "#FF70A6" : "#FFD166", parent);
                break;
            case 1:
                Blocks.Make("Sign Board", MeshKind.RoundedBox, new Vector3(0.08f, 1.6f, 0), new Vector3(0.12f, 1.1f, 2.8f), "#22223B", parent);
                Blocks.Make("Neon Bar Top", MeshKind.Capsule, new Vector3(0.18f, 1.95f, 0), new Vector3(0.08f, 0.08f, 2.4f), hex, parent, shadow: false);
                Blocks.Make("Neon Shoe", MeshKind.RoundedBox, new Vector3(0.18f, 1.5f, 0), new Vector3(0.08f, 0.35f, 1.2f), hex, parent, shadow: false);
                Blocks.Make("Neon Bar Bottom", MeshKind.Capsule, new Vector3(0.18f, 1.15f, 0), new Vector3(0.08f, 0.08f, 2.4f), hex, parent, shadow: false);
                break;
            default:
                Blocks.Make("Marquee Board", MeshKind.Box, new Vector3(0.08f, 1.5f, 0), new Vector3(0.12f, 1.4f, 2.8f), hex, parent);
                for (int k = 0; k < 6; k++)
                {
                    float z = -1.25f + k * 0.5f;
                    Blocks.Make("Bulb", MeshKind.Sphere, new Vector3(0.2f, 2.3f, z), new Vector3(0.16f, 0.16f, 0.16f), "#FFF3B0", parent, shadow: false);
                    Blocks.Make("Bulb", MeshKind.Sphere, new Vector3(0.2f, 0.7f, z), new Vector3(0.16f, 0.16f, 0.16f), "#FFF3B0", parent, shadow: false);
                }
                Blocks.Make("Star", MeshKind.Sphere, new Vector3(0.2f, 1.5f, 0), new Vector3(0.2f, 0.6f, 0.6f), "#FFFFFF", parent, shadow: false);
                break;
        }
    }

    /// <summary>
    /// The close-up the variant window switches to (the object in the upper half, above the window)
    /// and the lit pad that opens the window.
    /// </summary>
    private static void VariantPad(UnlockableController u, Vector3 camShift)
    {
        var camObject = Group("Close-up Camera", u.transform);
        var cam = camObject.AddComponent<VirtualCamera>();
        cam.Priority = 0;
        cam.lens = new LensSettings(GameScenes.ZoneCameraFov, GameScenes.ZoneCameraNear, GameScenes.ZoneCameraFar);
        camObject.transform.localPosition = (GameScenes.ZoneCameraOffset - GameScenes.ZoneCameraAim) * 0.5f + camShift;
        camObject.transform.rotation = GameScenes.ZoneCameraRotation;
        camObject.SetActive(false);
        u.closeUpCam = cam;
        if (u.unlockObject is { } pad)
        {
            if (pad.GetComponent<HoverController>() is null) pad.AddComponent<HoverController>();
            var box = pad.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.6f, 2f, 1.6f);
            box.center = new Vector3(0, 1f, 0);
        }
    }

    /// <summary>Three bench shapes: a plain bench, a low lounge with arms, a tall-backed throne.</summary>
    public static void SeatVariantModel(Transform parent, int shape, Color color)
    {
        string hex = $"#{(int)(color.r * 255):X2}{(int)(color.g * 255):X2}{(int)(color.b * 255):X2}";
        GameObject cushion;
        switch (shape)
        {
            case 0:
                Blocks.Solid("Bench", MeshKind.RoundedBox, new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 1.2f), hex, parent);
                Blocks.Make("Back Rest", MeshKind.RoundedBox, new Vector3(-0.35f, 0.85f, 0), new Vector3(0.15f, 0.6f, 1.1f), hex, parent);
                cushion = Blocks.Make("Cushion", MeshKind.RoundedBox, new Vector3(0, 0.55f, 0), new Vector3(0.75f, 0.12f, 1.1f), "#FFFFFF", parent);
                break;
            case 1:
                Blocks.Solid("Sofa", MeshKind.RoundedBox, new Vector3(0, 0.2f, 0), new Vector3(0.9f, 0.4f, 1.5f), hex, parent);
                Blocks.Make("Arm L", MeshKind.RoundedBox, new Vector3(0, 0.5f, -0.68f), new Vector3(0.85f, 0.35f, 0.16f), hex, parent);
                Blocks.Make("Arm R", MeshKind.RoundedBox, new Vector3(0, 0.5f, 0.68f), new Vector3(0.85f, 0.35f, 0.16f), hex, parent);
                Blocks.Make("Back Rest", MeshKind.RoundedBox, new Vector3(-0.38f, 0.7f, 0), new Vector3(0.18f, 0.55f, 1.5f), hex, parent);
                cushion = Blocks.Make("Cushion", MeshKind.RoundedBox, new Vector3(0.03f, 0.47f, 0), new Vector3(0.78f, 0.16f, 1.18f), "#FFFFFF", parent);
                break;
            default:
                Blocks.Solid("Seat Base", MeshKind.RoundedBox, new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 1.0f), hex, parent);
                Blocks.Make("Tall Back", MeshKind.RoundedBox, new Vector3(-0.36f, 1.05f, 0), new Vector3(0.16f, 1.1f, 1.0f), hex, parent);
                Blocks.Make("Crown", MeshKind.Sphere, new Vector3(-0.36f, 1.7f, 0), new Vector3(0.3f, 0.3f, 0.3f), "#FFFFFF", parent);
                Blocks.Make("Post L", MeshKind.Cylinder, new Vector3(0.3f, 0.7f, -0.45f), new Vector3(0.1f, 0.4f, 0.1f), hex, parent);
                Blocks.Make("Post R", MeshKind.Cylinder, new Vector3(0.3f, 0.7f, 0.45f), new Vector3(0.1f, 0.4f, 0.1f), hex, parent);
                cushion = Blocks.Make("Cushion", MeshKind.RoundedBox, new Vector3(0, 0.55f, 0), new Vector3(0.75f, 0.12f, 0.92f), "#FFFFFF", parent);
                break;
        }
        Decorated(cushion, ItemType.seat, new Vector3(0, 0.12f, 0));
    }

    /// <summary>Marks an object as decorated by <paramref name="type"/>, with a small sparkle for the switch.</summary>
    public static DecorationItemController Decorated(GameObject target, ItemType type, Vector3 hop)
    {
        var d = target.AddComponent<DecorationItemController>();
        d.decorationItemType = type;
        d.animationDirection = hop;
        var fx = Burst("Switch Effect", target.transform, Vector3.Zero, "#FFFFFF", "#FFD166", 12, 2f, 180f, 0.5f);
        fx.SetActive(false);
        d.switchEffect = fx;
        return d;
    }

    /// <summary>A floor lamp: its shade carries the lamp decoration.</summary>
    public static GameObject DecorLamp(Transform parent, Vector3 at)
    {
        var g = Group("Lamp", parent, at);
        Blocks.Make("Lamp Foot", MeshKind.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(0.45f, 0.08f, 0.45f), "#2B2D42", g.transform);
        Blocks.Make("Lamp Pole", MeshKind.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(0.07f, 1.5f, 0.07f), "#2B2D42", g.transform);
        var shade = Blocks.Make("Lamp Shade", MeshKind.Cone, new Vector3(0, 1.7f, 0), new Vector3(0.6f, 0.45f, 0.6f), "#FFE8A3", g.transform);
        Decorated(shade, ItemType.lamp, new Vector3(0, 0.15f, 0));
        return g;
    }

    /// <summary>A flower pot: the pot carries the flower decoration, the plant stays green.</summary>
    public static GameObject DecorFlowerPot(Transform parent, Vector3 at)
    {
        var g = Group("Flower Pot", parent, at);
        var pot = Blocks.Make("Pot", MeshKind.Cylinder, new Vector3(0, 0.22f, 0), new Vector3(0.45f, 0.44f, 0.45f), "#D98E73", g.transform);
        Decorated(pot, ItemType.flower, new Vector3(0, 0.15f, 0));
        Blocks.Make("Leaves", MeshKind.Sphere, new Vector3(0, 0.65f, 0), new Vector3(0.55f, 0.5f, 0.55f), "#52B788", g.transform);
        Blocks.Make("Bloom", MeshKind.Sphere, new Vector3(0.05f, 0.9f, 0.05f), new Vector3(0.22f, 0.22f, 0.22f), "#FF70A6", g.transform);
        return g;
    }

    /// <summary>
    /// Puts a building's presets on it: the room's floor and walls, lamps and flower pots become
    /// decorated objects, and the building gets its decoration parent.
    /// </summary>
    public static DecorationParentController DecorateShop(BuildingController building, Transform model, DecorationContent content,
        IEnumerable<Vector3> lamps, IEnumerable<Vector3> flowers)
    {
        if (model.Find("Floor") is { } floor) Decorated(floor.gameObject, ItemType.floor, Vector3.Zero);
        foreach (var wall in new[] { "Back Wall", "Left Wall", "Right Wall", "Front Wall L", "Front Wall R" })
            if (model.Find(wall) is { } w) Decorated(w.gameObject, ItemType.wall, Vector3.Zero);
        foreach (var at in lamps) DecorLamp(model, at);
        foreach (var at in flowers) DecorFlowerPot(model, at);
        var parent = building.gameObject.AddComponent<DecorationParentController>();
        parent.building = building;
        parent.decorationPresets = content.Presets
            .Select(p => new DecorationParentController.DecorationPresetModel { decorationPreset = p })
            .ToArray();
        return parent;
    }
}
