/*
 * Assembles the skate district's models from primitive meshes: a rider on a board, three obstacles
 * and a painted wall panel. Each method adds its parts under the parent it is given, in that
 * parent's local space, with y = 0 as the ground. Only the rider comes back to the caller, and it
 * is inactive, so the caller has to switch it on. The obstacles and the mural are finished once
 * their method returns and keep no state.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

// Skaters and the ramps of the skate district.
public static partial class Prefabs
{
    /// <summary>An inactive court skater: the character rig standing on a board, riding its court's loop once spawned.</summary>
    public static GameObject Skater(Transform parent, string name, CharacterLook look, string boardHex)
    {
        var root = Group(name, parent);
        // Switched off before the rig, the board and the components go on, so the skater is
        // assembled while inactive.
        root.SetActive(false);
        var (model, animator, anim) = AnimatedPerson(root.transform, look, Vector3.One, CustomerAnimations());
        // Lifts only the model, not the root, so the feet clear the board while the root stays at
        // ground level.
        model.transform.localPosition = new Vector3(0, CustomCharacterAnimator.SkateLift, 0);
        var board = Group("Board", root.transform, new Vector3(0, 0.05f, 0)).transform;
        Blocks.Make("Deck", MeshKind.RoundedBox, new Vector3(0, 0.035f, 0), new Vector3(0.3f, 0.05f, 0.95f), boardHex, board);
        foreach (var z in new[] { -0.3f, 0.3f })
            foreach (var x in new[] { -0.1f, 0.1f })
                Blocks.Make("Wheel", MeshKind.Sphere, new Vector3(x, -0.01f, z), new Vector3(0.07f), "#F8F9FA", board, shadow: false);
        // The foot spots are children of the board and sit at y = 0.06, the deck's top (0.035 plus
        // half of 0.05). Moving or thickening the deck means moving them too. The left foot is the
        // front one, at positive z.
        anim.skateboardLeftFoot = Group("Left Foot Spot", board, new Vector3(-0.08f, 0.06f, 0.22f)).transform;
        anim.skateboardRightFoot = Group("Right Foot Spot", board, new Vector3(0.08f, 0.06f, -0.2f)).transform;
        CharacterController skater;
        using (Engine.Current.Batch())
        {
            skater = root.AddComponent<CharacterController>();
            root.AddComponent<SkateLoop>();
        }
        // The rig is handed over only after the batch has closed, so nothing that runs inside the
        // batch can count on these two fields.
        skater.customCharacterAnimator = anim;
        skater.animator = animator;
        return root;
    }

    /// <summary>A box with a flat top and sloped ends, and a metal edge along both sides.</summary>
    public static void FunBoxModel(Transform parent, string hex)
    {
        Blocks.Solid("Box", MeshKind.Box, new Vector3(0, 0.3f, 0), new Vector3(2.4f, 0.6f, 2.6f), hex, parent);
        foreach (var z in new[] { -1.9f, 1.9f })
        {
            var slope = Blocks.Solid("Slope", MeshKind.Box, new Vector3(0, 0.22f, z), new Vector3(2.4f, 0.12f, 1.4f), ShopLook.Shade(hex, 0.9f), parent);
            slope.transform.localRotation = MathX.Euler(z < 0 ? 18f : -18f, 0, 0);
        }
        // The cylinder's length runs along y, so the 90 degree turn about x lays its 2.6 along the
        // box's side edge.
        foreach (var x in new[] { -1.2f, 1.2f })
            Blocks.Make("Coping", MeshKind.Cylinder, new Vector3(x, 0.62f, 0), new Vector3(0.08f, 2.6f, 0.08f), "#DEE2E6", parent, shadow: false)
                .transform.localRotation = MathX.Euler(90, 0, 0);
    }

    /// <summary>A curved ramp rising to a deck with a metal coping, built from tilted slats.</summary>
    public static void QuarterPipeModel(Transform parent, string hex, float width, float height = 1.8f)
    {
        const int slats = 6;
        for (int i = 0; i < slats; i++)
        {
            // Takes the middle of each sixth of an 80 degree arc, in degrees: about 6.7 for the
            // first slat and 73.3 for the last. At the default height the last slat lies near x =
            // -1.55, y = 1.28.
            float a = (i + 0.5f) / slats * 80f;
            float r = height;
            // The arc starts at the parent's origin and climbs towards negative x, squeezed to 0.9
            // of the height in depth. The deck, back and coping repeat that 0.9 to meet its top,
            // so change them together.
            float x = -MathF.Sin(a * MathX.Deg2Rad) * r * 0.9f;
            float y = r - MathF.Cos(a * MathX.Deg2Rad) * r;
            // Slats are 0.5 long whatever the height. At 1.8 their centres are at most 0.42 apart
            // and they overlap; a ramp much above 2.1 needs more slats to stay closed.
            var s = Blocks.Solid("Slat", MeshKind.Box, new Vector3(x, y, 0), new Vector3(0.5f, 0.1f, width), i % 2 == 0 ? hex : ShopLook.Shade(hex, 0.92f), parent);
            s.transform.localRotation = MathX.Euler(0, 0, -a);
        }
        Blocks.Solid("Deck", MeshKind.Box, new Vector3(-height * 0.9f - 0.6f, height - 0.05f, 0), new Vector3(1.2f, 0.1f, width), ShopLook.Shade(hex, 0.85f), parent);
        Blocks.Solid("Back", MeshKind.Box, new Vector3(-height * 0.9f - 0.6f, height / 2f, 0), new Vector3(1.2f, height, width), ShopLook.Shade(hex, 0.7f), parent);
        Blocks.Make("Coping", MeshKind.Cylinder, new Vector3(-height * 0.9f, height + 0.02f, 0), new Vector3(0.1f, width, 0.1f), "#DEE2E6", parent, shadow: false)
            .transform.localRotation = MathX.Euler(90, 0, 0);
    }

    /// <summary>A low grind rail on two posts.</summary>
    public static void GrindRailModel(Transform parent, float length)
    {
        Blocks.Make("Rail", MeshKind.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.1f, length, 0.1f), "#F8F9FA", parent)
            .transform.localRotation = MathX.Euler(90, 0, 0);
        // The posts stand 0.4 in from each end: a length of 4 puts them at z = -1.6 and 1.6. The
        // length has to exceed 0.8, or they meet or swap sides.
        foreach (var z in new[] { -length / 2 + 0.4f, length / 2 - 0.4f })
        {
            Blocks.Solid("Post", MeshKind.Box, new Vector3(0, 0.25f, z), new Vector3(0.12f, 0.5f, 0.12f), "#FFB703", parent);
            Blocks.Make("Foot", MeshKind.Box, new Vector3(0, 0.02f, z), new Vector3(0.6f, 0.04f, 0.3f), "#495057", parent, shadow: false);
        }
    }

    /// <summary>A painted mural panel: a backing board with a few bold shapes across it.</summary>
    public static void Mural(Transform parent, Vector3 at, Vector2 size, bool faceX, int seed, float sign = 1f)
    {
        var g = Group("Mural", parent, at).transform;
        string[] paint = ["#FF006E", "#FB5607", "#FFBE0B", "#3A86FF", "#8338EC", "#06D6A0", "#F8F9FA"];
        // The same seed and size give the same mural. Every draw below moves the sequence on, so
        // adding or reordering one repaints whatever follows.
        var rng = new Random(seed);
        var back = faceX ? new Vector3(0.05f, size.Y, size.X) : new Vector3(size.X, size.Y, 0.05f);
        Blocks.Make("Backing", MeshKind.Box, new Vector3(0, size.Y / 2, 0), back, paint[rng.Next(paint.Length)], g, shadow: false);
        for (int i = 0; i < 5; i++)
        {
            // Centres stay within 0.375 of the width either side of the middle, and between a
            // quarter and three quarters of the height.
            float u = ((float)rng.NextDouble() - 0.5f) * size.X * 0.75f;
            float v = 0.25f * size.Y + (float)rng.NextDouble() * size.Y * 0.5f;
            float w = 0.4f + (float)rng.NextDouble() * size.X * 0.3f;
            float h = 0.25f + (float)rng.NextDouble() * size.Y * 0.35f;
            // The backing is 0.05 thick and a shape 0.03, so an offset of 0.04 rests the shape
            // exactly on the surface. The sign picks which side is painted.
            var off = 0.04f * sign;
            var at2 = faceX ? new Vector3(off, v, u) : new Vector3(u, v, off);
            var dim = faceX ? new Vector3(0.03f, h, w) : new Vector3(w, h, 0.03f);
            var blob = Blocks.Make("Paint", i % 2 == 0 ? MeshKind.RoundedBox : MeshKind.Sphere, at2, dim, paint[rng.Next(paint.Length)], g, shadow: false);
            blob.transform.localRotation = faceX ? MathX.Euler((float)rng.NextDouble() * 40f - 20f, 0, 0) : MathX.Euler(0, 0, (float)rng.NextDouble() * 40f - 20f);
        }
    }
}
