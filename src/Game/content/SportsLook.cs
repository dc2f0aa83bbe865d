using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// A shop dressed as a sports hall: court lines painted on the floor, a glass front either
/// side of the doorway, steel arches of a curved roof over the room (ribs only, so the camera
/// still sees in) and a banner with the shop's name over the door. Room-local like
/// <see cref="ShopLook"/>: the door is in the +X wall, X is depth and Z width.
/// </summary>
public static class SportsLook
{
    private const string GlassHex = "#BDE0FE";
    private const string SteelHex = "#5C677D";

    /// <summary>
    /// Turns a shop shell into a hall: the awning, name board and side windows of the street shop
    /// give way to the hall's glass front, arches and banner.
    /// </summary>
    public static void Hall(Transform model, Vector2 size, string accentHex, float doorZ, string name)
    {
        foreach (var t in model.Children.ToList())
            if (t.name is "Doorway" or "Window" or "Sill") t.gameObject.SetActive(false);
        CourtLines(model, size, accentHex);
        GlassFront(model, size, doorZ);
        Arches(model, size, accentHex);
        Banner(model, size, accentHex, doorZ, name);
    }

    /// <summary>Painted lines on the hall floor: a border, a centre line and a circle.</summary>
    private static void CourtLines(Transform model, Vector2 size, string accentHex)
    {
        var g = Prefabs.Group("Court Lines", model).transform;
        float hx = size.X / 2 - 0.8f, hz = size.Y / 2 - 0.8f;
        void Line(Vector3 at, Vector3 s) => Blocks.Make("Line", MeshKind.Box, at with { Y = 0.063f }, s with { Y = 0.004f }, accentHex, g, shadow: false);
        Line(new Vector3(-hx, 0, 0), new Vector3(0.1f, 0, hz * 2));
        Line(new Vector3(hx, 0, 0), new Vector3(0.1f, 0, hz * 2));
        Line(new Vector3(0, 0, -hz), new Vector3(hx * 2, 0, 0.1f));
        Line(new Vector3(0, 0, hz), new Vector3(hx * 2, 0, 0.1f));
        Line(Vector3.Zero, new Vector3(hx * 2, 0, 0.1f));
        SportsDistrict.Ring(g, new Vector3(0, 0.063f, 0), 1.8f, 0.1f, accentHex, 16);
    }

    /// <summary>Panes of glass on the low front walls, in slim frames.</summary>
    private static void GlassFront(Transform model, Vector2 size, float doorZ)
    {
        float hx = size.X / 2, hz = size.Y / 2;
        float doorL = doorZ - ShopLook.DoorWidth / 2, doorR = doorZ + ShopLook.DoorWidth / 2;
        foreach (var (from, to) in new[] { (-hz, doorL), (doorR, hz) })
        {
            float w = to - from, mid = (from + to) / 2;
            if (w < 0.5f) continue;
            var pane = Blocks.Make("Glass Front", MeshKind.Box, new Vector3(hx, 1.55f, mid), new Vector3(0.06f, 1.3f, w - 0.1f), GlassHex, model, shadow: false);
            var r = pane.GetComponent<MeshRenderer>()!;
            r.material.color = Color.FromHex(GlassHex).WithAlpha(0.42f);
            r.material.emission = Color.FromHex("#10202C");
            ShopLook.SeeThrough(pane);
            var rail = Blocks.Make("Frame", MeshKind.Box, new Vector3(hx, 2.22f, mid), new Vector3(0.12f, 0.08f, w), SteelHex, model, shadow: false);
            ShopLook.SeeThrough(rail);
            for (float z = from; z <= to + 0.01f; z += MathF.Max(w / MathF.Ceiling(w / 2.2f), 0.5f))
                ShopLook.SeeThrough(Blocks.Make("Mullion", MeshKind.Box, new Vector3(hx, 1.55f, z), new Vector3(0.1f, 1.3f, 0.08f), SteelHex, model, shadow: false));
        }
    }

    /// <summary>
    /// Roof ribs resting on pillars at the side walls. Only the rib along the back wall spans the room:
    /// the camera looks down over the front, so the inner ribs stop at their haunches and nothing
    /// crosses the floor between the camera and the player.
    /// </summary>
    private static void Arches(Transform model, Vector2 size, string accentHex)
    {
        float hz = size.Y / 2;
        const float spring = 1.6f, rise = 2.2f;
        const int pieces = 10;
        foreach (var x in new[] { -size.X / 2 + 0.3f, -size.X / 6, size.X / 6 })
        {
            bool full = x < -size.X / 3;
            var rib = Prefabs.Group("Roof Arch", model, new Vector3(x, 0, 0)).transform;
            foreach (var side in new[] { -1f, 1f })
                ShopLook.SeeThrough(Blocks.Make("Pillar", MeshKind.Box, new Vector3(0, spring / 2 + 0.1f, side * (hz + 0.05f)), new Vector3(0.3f, spring + 0.2f, 0.3f), SteelHex, rib));
            // An elliptic arc from one wall top to the other, in straight pieces.
            for (int i = 0; i < pieces; i++)
            {
                if (!full && i is >= 2 and < pieces - 2) continue;
                float a0 = MathF.PI * i / pieces, a1 = MathF.PI * (i + 1) / pieces;
                var p0 = new Vector2(-MathF.Cos(a0) * hz, spring + MathF.Sin(a0) * rise);
                var p1 = new Vector2(-MathF.Cos(a1) * hz, spring + MathF.Sin(a1) * rise);
                var mid = (p0 + p1) / 2;
                var d = p1 - p0;
                var piece = Blocks.Make("Rib", MeshKind.Box, new Vector3(0, mid.Y, mid.X), new Vector3(0.14f, 0.14f, d.Length() + 0.05f), i % 2 == 0 ? SteelHex : accentHex, rib, shadow: false);
                piece.transform.localRotation = MathX.Euler(-MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg, 0, 0);
                ShopLook.SeeThrough(piece);
            }
        }
    }

    /// <summary>The door frame and a sloped banner with the shop's name above it.</summary>
    private static void Banner(Transform model, Vector2 size, string accentHex, float doorZ, string name)
    {
        float hx = size.X / 2;
        var g = Prefabs.Group("Doorway", model).transform;
        foreach (var z in new[] { doorZ - ShopLook.DoorWidth / 2, doorZ + ShopLook.DoorWidth / 2 })
            ShopLook.SeeThrough(Blocks.Make("Door Post", MeshKind.Box, new Vector3(hx, 1.4f, z), new Vector3(0.3f, 2.8f, 0.3f), SteelHex, g));
        float width = ShopLook.DoorWidth + 3f;
        var sign = Blocks.Make("Shop Sign", MeshKind.RoundedBox, new Vector3(hx + 0.05f, 3.2f, doorZ), new Vector3(0.16f, 0.9f, width), accentHex, g);
        ShopLook.SeeThrough(sign);
        ShopLook.SeeThrough(Blocks.Make("Sign Trim", MeshKind.Box, new Vector3(hx + 0.06f, 2.72f, doorZ), new Vector3(0.17f, 0.1f, width), "#FFFFFF", g, shadow: false));
        var canvas = Prefabs.WorldCanvas("Name", sign.transform, new Vector2(width, 0.9f));
        canvas.transform.localRotation = MathX.LookRotation(MathX.Left, MathX.Up);
        canvas.transform.localPosition = new Vector3(0.09f, 0, 0);
        UiKit.Label(canvas.transform, "Text", name, 60, Color.white, UiKit.Center, Vector2.Zero, new Vector2(width * 100f - 40f, 84), bold: true);
    }
}
