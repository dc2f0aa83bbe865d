using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

// The skate district's worn models.
public static partial class Prefabs
{
    /// <summary>Builds the worn model of a skate-district kind; false for a kind it does not wear.</summary>
    private static bool SkateWear(Transform model, Accessory kind, string hex, Action<GameObject> worn)
    {
        if (kind.Wear != AccessoryWear.Head) return false;
        var head = model.FindDeep("Head");
        if (head is null) return true;
        // A shell over hair or cap, with vents and a chin strap, so it reads as a helmet from above.
        var helmet = Group($"Worn {kind.Name}", head, Vector3.Zero);
        Blocks.Make("Shell", MeshKind.Sphere, new Vector3(0, 0.28f, -0.01f), new Vector3(0.47f, 0.36f, 0.46f), hex, helmet.transform);
        Blocks.Make("Rim", MeshKind.Torus, new Vector3(0, 0.2f, -0.01f), new Vector3(0.46f, 0.05f, 0.45f), ShopLook.Shade(hex, 0.7f), helmet.transform, shadow: false);
        foreach (var x in new[] { -0.07f, 0.07f })
            Blocks.Make("Vent", MeshKind.Box, new Vector3(x, 0.45f, -0.02f), new Vector3(0.04f, 0.02f, 0.22f), "#2B2D42", helmet.transform, shadow: false);
        foreach (var x in new[] { -0.19f, 0.19f })
            Blocks.Make("Strap", MeshKind.Box, new Vector3(x, 0.1f, 0.04f), new Vector3(0.02f, 0.16f, 0.03f), "#2B2D42", helmet.transform, shadow: false);
        worn(helmet);
        return true;
    }
}
