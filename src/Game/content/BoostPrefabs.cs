using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The boosters' pick-ups in the shops (their HUD button and offer window are built by <see cref="BoostController"/>).</summary>
public static class BoostPrefabs
{
    /// <summary>
    /// A booster pick-up on the floor beside a shop's door, hidden until its kind unlocks, with a
    /// close-up camera for the guide that first shows it.
    /// </summary>
    public static GameObject PickUp(Transform? parent, BoostType type, Vector3 at)
    {
        bool board = type == BoostType.Hoverboard;
        var s = Prefabs.Group(board ? "Hoverboard Booster" : "Pushcart Booster", parent, at);
        var hex = board ? "#8E44AD" : "#F5B041";
        Prefabs.FloorMark("Mark", s.transform, Vector3.Zero, new Vector2(2f, 2f), hex, 0.5f).SetActive(true);
        var model = Prefabs.Group("Model", s.transform);
        if (board)
        {
            Blocks.Make("Deck", MeshKind.RoundedBox, new Vector3(0, 0.35f, 0), new Vector3(0.5f, 0.08f, 1.2f), hex, model.transform);
            Blocks.Make("Glow", MeshKind.Box, new Vector3(0, 0.28f, 0), new Vector3(0.36f, 0.04f, 0.95f), "#5EF2FF", model.transform, shadow: false)
                .GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#2AA7B5");
        }
        else
        {
            Blocks.Make("Bed", MeshKind.RoundedBox, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 0.1f, 1.3f), hex, model.transform);
            Blocks.Make("Bar", MeshKind.Cylinder, new Vector3(0, 1.0f, -0.75f), new Vector3(0.05f, 0.65f, 0.05f), "#2C3E50", model.transform)
                .transform.localRotation = MathX.Euler(0, 0, 90);
            foreach (var x in new[] { -0.28f, 0.28f })
                Blocks.Make("Post", MeshKind.Cylinder, new Vector3(x, 0.78f, -0.7f), new Vector3(0.05f, 0.45f, 0.05f), "#7F8C8D", model.transform, shadow: false);
            foreach (var (x, z) in new[] { (-0.34f, -0.45f), (0.34f, -0.45f), (-0.34f, 0.45f), (0.34f, 0.45f) })
                Blocks.Make("Wheel", MeshKind.Cylinder, new Vector3(x, 0.15f, z), new Vector3(0.28f, 0.08f, 0.28f), "#2C3E50", model.transform, shadow: false)
                    .transform.localRotation = MathX.Euler(0, 0, 90);
        }
        model.AddComponent<PickUpHover>();
        var box = s.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        box.center = new Vector3(0, 1f, 0);
        s.AddComponent<Boost3DController>();

        var camObject = new GameObject("Close-up Camera");
        camObject.transform.SetParent(s.transform, false);
        var cam = camObject.AddComponent<VirtualCamera>();
        cam.Priority = 0;
        cam.lens = new LensSettings(GameScenes.ZoneCameraFov, GameScenes.ZoneCameraNear, GameScenes.ZoneCameraFar);
        camObject.transform.localPosition = (GameScenes.ZoneCameraOffset - GameScenes.ZoneCameraAim) * 0.55f;
        camObject.transform.rotation = GameScenes.ZoneCameraRotation;
        s.SetActive(false);
        LockSign(parent, type, at, s, hex);
        return s;
    }

    /// <summary>
    /// The board that stands on a locked pick-up's spot, naming the booster and what opens it; it
    /// has no collider, so nobody bumps into it, and it goes when the pick-up comes.
    /// </summary>
    private static BoostLockSign LockSign(Transform? parent, BoostType type, Vector3 at, GameObject pickUp, string hex)
    {
        bool board = type == BoostType.Hoverboard;
        var holder = Prefabs.Group(board ? "Hoverboard Sign" : "Pushcart Sign", parent, at);
        var sign = Prefabs.Group("Board", holder.transform);
        Prefabs.FloorMark("Mark", sign.transform, Vector3.Zero, new Vector2(2f, 2f), hex, 0.2f).SetActive(true);
        Blocks.Make("Post", MeshKind.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.08f, 1.1f, 0.08f), "#6C757D", sign.transform, shadow: false);
        var plate = Prefabs.Group("Plate", sign.transform, new Vector3(0, 1.55f, 0));
        // Faces the zone camera, as the follow camera never turns.
        plate.transform.rotation = GameScenes.ZoneCameraRotation;
        Blocks.Make("Panel", MeshKind.RoundedBox, new Vector3(0, 0, 0.03f), new Vector3(2.3f, 1.0f, 0.05f), "#2B2D42", plate.transform, shadow: false);
        Blocks.Make("Stripe", MeshKind.Box, new Vector3(0, 0.44f, 0), new Vector3(2.3f, 0.12f, 0.02f), hex, plate.transform, shadow: false);
        var canvas = Prefabs.WorldCanvas("Text", plate.transform, new Vector2(2.2f, 0.9f));
        canvas.transform.localRotation = Quaternion.Identity;
        canvas.transform.localPosition = Vector3.Zero;
        UiKit.Label(canvas.transform, "Title", board ? "Hoverboard" : "Pushcart", 28, Color.white, UiKit.Center, new Vector2(0, 22), new Vector2(210, 34), bold: true);
        var rule = UiKit.Label(canvas.transform, "Rule", "", 22, Color.FromHex("#FFE066"), UiKit.Center, new Vector2(0, -17), new Vector2(216, 54));
        var c = holder.AddComponent<BoostLockSign>();
        c.boostType = type;
        c.pickUp = pickUp;
        c.board = sign;
        c.label = rule;
        return c;
    }
}

/// <summary>Turns and bobs a pick-up so it reads as something to step on.</summary>
[DrawnOnly]
public sealed class PickUpHover : Behaviour
{
    /// <summary>
    /// Seconds this pick-up has been updated; it drives both movements.
    /// </summary>
    private float phase;

    protected override void Update()
    {
        phase += Time.deltaTime;
        // The height swings between 0.04 and 0.20, once in about 2.5 seconds (2π / 2.5), so the
        // model never sinks below its root. The position is set outright, so any offset given to
        // the model itself would be lost.
        transform.localPosition = new Vector3(0, 0.12f + 0.08f * MathF.Sin(phase * 2.5f), 0);
        // 45 degrees a second makes a full turn in 8 seconds.
        transform.localRotation = MathX.Euler(0, phase * 45f, 0);
    }
}
