using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// What makes a room read as a shop from the street: a tiled floor, a framed doorway under a
/// striped awning that carries the shop's name, windows in the side walls, and walls that turn
/// see-through when they stand between the camera and the player. Room-local: the door is in
/// the +X wall, X is depth and Z width.
/// </summary>
public static class ShopLook
{
    /// <summary>Opacity of a wall while it is in the way.</summary>
    public const float SeeThroughAlpha = 0.22f;

    public const float DoorHeight = 2.5f;
    public const float DoorWidth = 4f;

    /// <summary>The room with everything that dresses it as a shop.</summary>
    public static void Shell(Transform model, Vector2 size, string wallHex, string floorHex, string accentHex, float doorZ, string name)
    {
        Prefabs.Room(model, size, wallHex, floorHex, doorZ, DoorWidth);
        foreach (var wall in new[] { "Back Wall", "Left Wall", "Right Wall", "Front Wall L", "Front Wall R", "Wall Cap" })
            if (model.Find(wall) is { } w) SeeThrough(w.gameObject);
        Tiles(model, size, floorHex);
        Windows(model, size);
        Doorway(model, size, accentHex, doorZ, name);
    }

    /// <summary>Lets a solid piece fade see-through while it hides the player (or a customer walks behind it).</summary>
    public static XRayController? SeeThrough(GameObject piece)
    {
        var r = piece.GetComponent<MeshRenderer>();
        if (r is null) return null;
        var x = piece.GetComponent<XRayController>() ?? piece.AddComponent<XRayController>();
        x.meshRenderer = r;
        x.materialIndex = 0;
        var hover = r.material.Clone();
        hover.color = hover.color.WithAlpha(MathF.Min(hover.color.a, SeeThroughAlpha));
        x.hoverMaterial = hover;
        return x;
    }

    /// <summary>Grout lines a metre apart: a tiled floor for a few meshes, not one per tile.</summary>
    private static void Tiles(Transform model, Vector2 size, string floorHex)
    {
        var g = Prefabs.Group("Tiles", model).transform;
        var grout = Shade(floorHex, 0.9f);
        for (float x = -size.X / 2 + 1f; x < size.X / 2 - 0.5f; x += 1f)
            Blocks.Make("Grout", MeshKind.Box, new Vector3(x, 0.062f, 0), new Vector3(0.04f, 0.004f, size.Y - 0.3f), grout, g, shadow: false);
        for (float z = -size.Y / 2 + 1f; z < size.Y / 2 - 0.5f; z += 1f)
            Blocks.Make("Grout", MeshKind.Box, new Vector3(0, 0.062f, z), new Vector3(size.X - 0.3f, 0.004f, 0.04f), grout, g, shadow: false);
    }

    /// <summary>Two panes in each side wall, on the outside, with a white sill.</summary>
    private static void Windows(Transform model, Vector2 size)
    {
        float hz = size.Y / 2;
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var x in new[] { -size.X * 0.25f, size.X * 0.15f })
            {
                var pane = Blocks.Make("Window", MeshKind.Box, new Vector3(x, 1.0f, side * (hz + 0.17f)), new Vector3(2.4f, 0.9f, 0.04f), "#CDEBF7", model, shadow: false);
                pane.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#1A2A33");
                SeeThrough(pane);
                Blocks.Make("Sill", MeshKind.Box, new Vector3(x, 0.52f, side * (hz + 0.2f)), new Vector3(2.6f, 0.08f, 0.12f), "#FFFFFF", model, shadow: false);
            }
        }
    }

    /// <summary>Door posts and lintel, a striped awning over the doorway and the name board on top.</summary>
    private static void Doorway(Transform model, Vector2 size, string accentHex, float doorZ, string name)
    {
        float hx = size.X / 2;
        var g = Prefabs.Group("Doorway", model).transform;
        foreach (var z in new[] { doorZ - DoorWidth / 2, doorZ + DoorWidth / 2 })
        {
            var post = Blocks.Make("Door Post", MeshKind.Box, new Vector3(hx, DoorHeight / 2, z), new Vector3(0.36f, DoorHeight, 0.3f), "#FFFFFF", g);
            SeeThrough(post);
        }
        var lintel = Blocks.Make("Lintel", MeshKind.Box, new Vector3(hx, DoorHeight + 0.1f, doorZ), new Vector3(0.36f, 0.2f, DoorWidth + 0.3f), "#FFFFFF", g);
        SeeThrough(lintel);

        // The awning leans out over the pavement, stripes in the shop's colour and white.
        const int stripes = 7;
        float width = DoorWidth + 2.2f, stripe = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var s = Blocks.Make("Awning", MeshKind.Box, new Vector3(hx + 0.75f, DoorHeight + 0.05f, doorZ - width / 2 + stripe * (i + 0.5f)),
                new Vector3(1.5f, 0.06f, stripe), i % 2 == 0 ? accentHex : "#FFFFFF", g, shadow: false);
            s.transform.localRotation = MathX.Euler(0, 0, -18f);
            SeeThrough(s);
        }
        var valance = Blocks.Make("Valance", MeshKind.Box, new Vector3(hx + 1.45f, DoorHeight - 0.25f, doorZ), new Vector3(0.05f, 0.22f, width), accentHex, g, shadow: false);
        SeeThrough(valance);

        // The name board stands on the lintel, facing the street.
        var sign = Blocks.Make("Shop Sign", MeshKind.RoundedBox, new Vector3(hx + 0.05f, DoorHeight + 0.75f, doorZ), new Vector3(0.16f, 0.8f, width), accentHex, g);
        SeeThrough(sign);
        var canvas = Prefabs.WorldCanvas("Name", sign.transform, new Vector2(width, 0.8f));
        canvas.transform.localRotation = MathX.LookRotation(MathX.Left, MathX.Up);
        canvas.transform.localPosition = new Vector3(0.09f, 0, 0);
        UiKit.Label(canvas.transform, "Text", name, 56, Color.white, UiKit.Center, Vector2.Zero, new Vector2(width * 100f - 40f, 76), bold: true);
    }

    /// <summary>A colour a little darker (factor below 1) or lighter (above 1).</summary>
    public static string Shade(string hex, float factor)
    {
        var c = Color.FromHex(hex);
        int R(float v) => Math.Clamp((int)MathF.Round(v * factor * 255f), 0, 255);
        return $"#{R(c.r):X2}{R(c.g):X2}{R(c.b):X2}";
    }
}
