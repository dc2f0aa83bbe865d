using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

// What served customers wear of the sports goods: shirts over their own, rackets in hand, wrist bands.
public static partial class Prefabs
{
    /// <summary>Stripe colour of a worn jersey: white on dark shirts, dark on light ones.</summary>
    private static string Trim(string hex)
    {
        var c = Color.FromHex(hex);
        return c.r * 0.3f + c.g * 0.59f + c.b * 0.11f > 0.6f ? "#2B2D42" : "#FFFFFF";
    }

    /// <summary>Builds the hidden worn models of the sports kinds; false for every other kind.</summary>
    private static bool SportsWear(Transform model, Accessory kind, string hex, Action<GameObject> worn)
    {
        switch (kind.Wear)
        {
            case AccessoryWear.Torso:
            {
                var chest = model.FindDeep("Chest");
                if (chest is null) return true;
                // A little larger than the torso, so it covers the customer's own shirt.
                var shirt = Group($"Worn {kind.Name}", chest, Vector3.Zero);
                Blocks.Make("Jersey", MeshKind.RoundedBox, new Vector3(0, 0.245f, 0), new Vector3(0.43f, 0.47f, 0.27f), hex, shirt.transform);
                Blocks.Make("Number", MeshKind.Box, new Vector3(0, 0.28f, -0.137f), new Vector3(0.12f, 0.16f, 0.01f), Trim(hex), shirt.transform, shadow: false);
                Blocks.Make("Collar", MeshKind.Box, new Vector3(0, 0.47f, 0.06f), new Vector3(0.2f, 0.02f, 0.16f), Trim(hex), shirt.transform, shadow: false);
                worn(shirt);
                foreach (var side in new[] { "Left", "Right" })
                {
                    var arm = model.FindDeep(side + " Upper Arm");
                    if (arm is null) continue;
                    var sleeve = Group($"Worn {kind.Name} ({side} Sleeve)", arm, Vector3.Zero);
                    Blocks.Make("Sleeve", MeshKind.Capsule, new Vector3(0, -0.08f, 0), new Vector3(0.14f, 0.2f, 0.14f), hex, sleeve.transform, shadow: false);
                    worn(sleeve);
                }
                return true;
            }
            case AccessoryWear.Racket:
            {
                var hand = model.FindDeep("Right Hand");
                if (hand is null) return true;
                var racket = Group($"Worn {kind.Name}", hand, Vector3.Zero);
                Racket(racket.transform, hex);
                worn(racket);
                return true;
            }
            case AccessoryWear.Wrists:
                foreach (var side in new[] { "Left", "Right" })
                {
                    var forearm = model.FindDeep(side + " Lower Arm");
                    if (forearm is null) continue;
                    var band = Group($"Worn {kind.Name} ({side})", forearm, Vector3.Zero);
                    Blocks.Make("Band", MeshKind.Cylinder, new Vector3(0, -0.22f, 0), new Vector3(0.115f, 0.07f, 0.115f), hex, band.transform, shadow: false);
                    worn(band);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>A racket hanging from the grip at the parent's origin, head down along −Y.</summary>
    public static void Racket(Transform parent, string hex)
    {
        Blocks.Make("Grip", MeshKind.Cylinder, new Vector3(0, -0.1f, 0), new Vector3(0.04f, 0.22f, 0.04f), "#2B2D42", parent, shadow: false);
        var head = Blocks.Make("Head", MeshKind.Torus, new Vector3(0, -0.36f, 0), new Vector3(0.28f, 0.03f, 0.36f), hex, parent, shadow: false);
        head.transform.localRotation = MathX.Euler(90, 0, 0);
        var strings = Blocks.Make("Strings", MeshKind.Cylinder, new Vector3(0, -0.36f, 0), new Vector3(0.24f, 0.005f, 0.32f), "#F1FAEE", parent, shadow: false);
        strings.transform.localRotation = MathX.Euler(90, 0, 0);
    }
}
