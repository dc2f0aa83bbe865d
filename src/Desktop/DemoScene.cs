/*
 * Builds a small walkable world out of coloured primitives and draws a money counter over it.
 * Build creates the whole scene and returns the DemoBank, which ties the parts together: coins
 * find the walker through it and add to its money, and DrawHud reads the total. While running,
 * DemoWalker turns pointer drags into movement, DemoCoin tests its distance to the walker, and
 * FollowCamera trails the player. Sizes are in world units with Y up, and the camera looks towards
 * positive Z.
 */
using System.Numerics;
using Raylib_cs;
using SoleStreet.Desktop.Icons;
using SoleStreet.Desktop.Text;
using SoleStreet.Platform;
using Color = SoleStreet.Platform.Color;
using Transform = SoleStreet.Platform.Transform;
using Material = SoleStreet.Platform.Material;

namespace SoleStreet.Desktop;

/// <summary>
/// The stand-in scene until the game's boot flow exists: a pastel plot with a street, a few
/// shop-like blocks and props, coins to collect and a capsule character walked by dragging or
/// with WASD, followed by a high three-quarter camera. Replace <see cref="Build"/> to boot the game.
/// </summary>
public static class DemoScene
{
    public static DemoBank Build(Engine engine)
    {
        // The objects below are created without naming an engine, so this one has to be current
        // before the first of them.
        engine.MakeCurrent();
        DemoBank bank;
        using (engine.Batch())
        {
            var sun = new GameObject("Sun");
            sun.transform.rotation = MathX.Euler(50f, -30f, 0f);
            sun.AddComponent<LightSource>();

            Shape("Ground", MeshKind.Plane, new Vector3(0, 0, 0), new Vector3(60, 1, 60), "#BFE3A5", shadow: false);
            // Flat layers are stacked at slightly different heights so that their top faces never
            // share a plane and flicker: ground at 0, street at 0.02, lines at 0.04, pavement at
            // 0.12.
            Shape("Street", MeshKind.Box, new Vector3(0, 0.01f, -6), new Vector3(60, 0.02f, 5), "#9AA1AD", shadow: false);
            for (int i = -5; i <= 5; i++)
                Shape("Street line", MeshKind.Box, new Vector3(i * 5, 0.03f, -6), new Vector3(2.2f, 0.02f, 0.25f), "#FFFFFF", shadow: false);
            Shape("Pavement", MeshKind.Box, new Vector3(0, 0.06f, -2.7f), new Vector3(60, 0.12f, 1.6f), "#E6E1D8", shadow: false);

            // An open-topped shop: floor, three low walls, a counter and shelves.
            Shape("Shop floor", MeshKind.Box, new Vector3(-7, 0.05f, 6), new Vector3(9, 0.1f, 7), "#F6E7C8", shadow: false);
            Shape("Shop wall back", MeshKind.Box, new Vector3(-7, 0.9f, 9.4f), new Vector3(9, 1.8f, 0.25f), "#FFB5A7");
            Shape("Shop wall left", MeshKind.Box, new Vector3(-11.4f, 0.9f, 6), new Vector3(0.25f, 1.8f, 7), "#FFB5A7");
            // Only 4 deep, from z 5.4 to 9.4, while the floor starts at 2.5; the gap leaves this
            // side open near the front.
            Shape("Shop wall right", MeshKind.Box, new Vector3(-2.6f, 0.9f, 7.4f), new Vector3(0.25f, 1.8f, 4), "#FFB5A7");
            Shape("Counter", MeshKind.RoundedBox, new Vector3(-7, 0.5f, 7.8f), new Vector3(3, 1, 0.9f), "#8FB8DE");
            for (int i = 0; i < 3; i++)
            {
                Shape("Shelf", MeshKind.RoundedBox, new Vector3(-10.6f, 0.8f, 4 + i * 1.6f), new Vector3(0.7f, 1.6f, 1.2f), "#C3A6E0");
                // Rests on the shelf: the shelf's top is at 1.6, and a box 0.3 high centred at
                // 1.75 has its underside there.
                Shape("Shoe box", MeshKind.Box, new Vector3(-10.5f, 1.75f, 4 + i * 1.6f), new Vector3(0.5f, 0.3f, 0.8f), i % 2 == 0 ? "#FFD6A5" : "#A0E7E5");
            }
            for (int i = 0; i < 3; i++)
            {
                Shape("Seat", MeshKind.Cylinder, new Vector3(-8.5f + i * 1.5f, 0.3f, 4.2f), new Vector3(0.8f, 0.5f, 0.8f), "#FFC8DD");
            }

            // A second block, still locked: a pay pad in front of it.
            Shape("Block", MeshKind.RoundedBox, new Vector3(7, 1.5f, 7), new Vector3(7, 3, 5), "#A7C7E7");
            Shape("Roof", MeshKind.RoundedBox, new Vector3(7, 3.1f, 7), new Vector3(7.4f, 0.25f, 5.4f), "#6C8EBF");
            var pad = Shape("Pay pad", MeshKind.Cylinder, new Vector3(7, 0.04f, 3), new Vector3(2.2f, 0.06f, 2.2f), "#FFFFFF", shadow: false);
            // Shape makes a new Material per call, so recolouring the pad leaves the other white
            // shapes as they are.
            pad.GetComponent<MeshRenderer>()!.material.color = Color.FromHex("#FFFFFFB0");

            // Trees and props.
            var rng = new GameRandom(4);
            for (int i = 0; i < 10; i++)
            {
                // The fixed seed puts the trees in the same places on each run. Adding or
                // reordering draws from rng moves the trees that follow. The z range starts at 12,
                // behind both buildings.
                var p = new Vector3(rng.Range(-26f, 26f), 0, rng.Range(12f, 26f));
                Shape("Trunk", MeshKind.Cylinder, p + new Vector3(0, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f), "#B08968");
                Shape("Leaves", MeshKind.Sphere, p + new Vector3(0, 1.9f, 0), new Vector3(1.8f, 1.8f, 1.8f), "#7BC67E");
            }
            for (int i = 0; i < 6; i++)
                Shape("Cone", MeshKind.Cone, new Vector3(-14 + i * 5.5f, 0.35f, -3.6f), new Vector3(0.45f, 0.7f, 0.45f), "#FF9F43");
            Shape("Ring", MeshKind.Torus, new Vector3(3, 0.6f, 12), new Vector3(1.6f, 1.6f, 1.6f), "#F4A6C6");
            Shape("Ball", MeshKind.Sphere, new Vector3(1, 0.5f, 2), new Vector3(1, 1, 1), "#FFD166");
            Shape("Bench", MeshKind.RoundedBox, new Vector3(12, 0.35f, -2.2f), new Vector3(2.4f, 0.2f, 0.6f), "#C9ADA7");

            var player = BuildCharacter();
            player.transform.position = new Vector3(0, 0, 0);
            var walker = player.AddComponent<DemoWalker>();

            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 45f;
            var follow = camGo.AddComponent<FollowCamera>();
            follow.target = player.transform;

            var bankGo = new GameObject("Bank");
            bank = bankGo.AddComponent<DemoBank>();
            // Coins reach the player through this reference; while it is null they spin but can't
            // be collected.
            bank.walker = walker;
            for (int i = 0; i < 12; i++)
            {
                var coin = Shape("Coin", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.6f), "#FFCF3F");
                coin.transform.rotation = MathX.Euler(90f, 0, 0);
                coin.GetComponent<MeshRenderer>()!.material.emission = new Color(0.25f, 0.18f, 0f);
                var c = coin.AddComponent<DemoCoin>();
                c.bank = bank;
                // Coins start on spots 0 to 11 and move on by 12 when collected, so no two share a
                // spot: coin 0 visits 0, 12, 24 and coin 1 visits 1, 13, 25. Change the coin count
                // and the step in DemoCoin.Update together.
                c.Place(i);
            }
        }
        return bank;
    }

    /// <summary>
    /// The root is an empty object whose origin lies at the feet: the shoes are 0.16 high and
    /// centred at 0.08, so their soles are at 0. Eyes, visor and toes point to positive Z, the
    /// direction DemoWalker turns towards its path.
    /// </summary>
    private static GameObject BuildCharacter()
    {
        var root = new GameObject("Player");
        Part(root, "Body", MeshKind.Capsule, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 1.2f, 0.5f), "#5DADE2");
        Part(root, "Head", MeshKind.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.55f, 0.55f, 0.55f), "#FFE0BD");
        Part(root, "Cap", MeshKind.Cylinder, new Vector3(0, 1.86f, 0.02f), new Vector3(0.56f, 0.14f, 0.56f), "#E74C3C");
        Part(root, "Visor", MeshKind.Box, new Vector3(0, 1.82f, 0.3f), new Vector3(0.4f, 0.05f, 0.25f), "#E74C3C");
        Part(root, "Eye L", MeshKind.Sphere, new Vector3(-0.11f, 1.64f, 0.25f), new Vector3(0.08f, 0.1f, 0.05f), "#2C3E50");
        Part(root, "Eye R", MeshKind.Sphere, new Vector3(0.11f, 1.64f, 0.25f), new Vector3(0.08f, 0.1f, 0.05f), "#2C3E50");
        Part(root, "Shoe L", MeshKind.RoundedBox, new Vector3(-0.16f, 0.08f, 0.06f), new Vector3(0.2f, 0.16f, 0.36f), "#FFFFFF");
        Part(root, "Shoe R", MeshKind.RoundedBox, new Vector3(0.16f, 0.08f, 0.06f), new Vector3(0.2f, 0.16f, 0.36f), "#FFFFFF");
        return root;
    }

    /// <summary>
    /// The position is the centre of the shape, so something standing on the ground needs y at half
    /// its height. The size goes to the renderer and not to the transform's scale.
    /// </summary>
    private static GameObject Shape(string name, MeshKind kind, Vector3 position, Vector3 size, string hex, bool shadow = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = kind;
        r.size = size;
        r.material = new Material(Color.FromHex(hex));
        r.castShadow = shadow;
        return go;
    }

    private static void Part(GameObject parent, string name, MeshKind kind, Vector3 local, Vector3 size, string hex)
    {
        // Only the part named "Body" casts a shadow, so renaming it in BuildCharacter would leave
        // the player without one.
        var go = Shape(name, kind, Vector3.Zero, size, hex, shadow: name == "Body");
        go.transform.SetParent(parent.transform, false);
        // Set after parenting, so that the offset is measured from the parent.
        go.transform.localPosition = local;
    }

    /// <summary>Draws the stand-in HUD: the money counter with its coin.</summary>
    public static void DrawHud(DemoBank? bank, FontLibrary fonts, IconLibrary icons, int width, int height)
    {
        if (bank is null || bank.IsDestroyed) return;
        // The longest int, -2147483648, takes 11 characters, so the format always fits, and the
        // text is built on the stack without a new string per frame.
        Span<char> buf = stackalloc char[24];
        bank.money.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        var text = buf[..n];
        const float size = 40;
        var measure = fonts.Measure(text, size, bold: true);
        // 64 px on the left for the coin and its margins plus 22 px on the right; the panel grows
        // with the number and stays centred.
        float w = measure.X + 86;
        var panel = new Rectangle(width * 0.5f - w * 0.5f, 16, w, 58);
        Raylib.DrawRectangleRounded(panel, 0.6f, 10, new Raylib_cs.Color(255, 255, 255, 215));
        icons.Draw("coin", new Rectangle(panel.X + 10, panel.Y + 7, 44, 44), Raylib_cs.Color.White);
        fonts.Draw(text, new Vector2(panel.X + 64, panel.Y + 29 - measure.Y * 0.5f), size, new Raylib_cs.Color(60, 64, 80, 255), TextEffect.None, bold: true);
        fonts.Draw("Drag or use WASD to walk \u2013 collect the coins", new Vector2(16, height - 36), 20, Raylib_cs.Color.White, TextEffect.Outline);
    }
}

/// <summary>The demo's money, shown by the HUD.</summary>
public sealed class DemoBank : Behaviour
{
    public int money;
    public DemoWalker? walker;
}

/// <summary>Drag-to-walk: direction from where the pointer went down to where it is, full speed at 100 px.</summary>
public sealed class DemoWalker : Behaviour
{
    public float speed = 6f;
    private Vector2 anchor;
    private bool pressed;

    /// <summary>
    /// A drag lasts from button down to button up, and the player stands still outside it. The
    /// anchor and the pointer are both in screen pixels, so only the final step is in world units.
    /// </summary>
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            pressed = true;
            anchor = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        }
        if (Input.GetMouseButtonUp(0)) pressed = false;
        if (!pressed) return;
        var now = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var d = now - anchor;
        float dist = d.Length();
        // Pulls the anchor along so that it trails the pointer by 48 px at most: a pointer 60 px
        // away moves it 12 px. Turning back then needs only a short move, not a return to where
        // the press began.
        if (dist > 48f) anchor += Vector2.Normalize(d) * (dist - 48f);
        // A dead zone against jitter, which also keeps the division by dist below away from zero.
        if (dist <= 10f) return;
        // Pointer x becomes world x and pointer y becomes world z, so height is untouched.
        var dir = new Vector3(d.X / dist, 0, d.Y / dist);
        float k = Math.Clamp(dist / 100f, 0f, 1f);
        var p = transform.position + dir * speed * k * Time.deltaTime;
        // The ground is 60 units wide around the origin, so a limit of 28 stops the player 2 units
        // short of its edge.
        p.X = Math.Clamp(p.X, -28f, 28f);
        p.Z = Math.Clamp(p.Z, -12f, 28f);
        transform.position = p;
        // At 720 degrees a second a full about-turn takes a quarter of a second.
        transform.rotation = MathX.RotateTowards(transform.rotation, MathX.LookRotation(dir), 720f * Time.deltaTime);
    }
}

/// <summary>High three-quarter follow camera.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0, 11f, -9f);

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        var want = target.position + offset;
        // Covers a share of the remaining gap that depends on elapsed time, about 12.5% at 60
        // frames a second, so the camera catches up at the same pace at other frame rates.
        transform.position = Vector3.Lerp(transform.position, want, 1f - MathF.Exp(-8f * Time.deltaTime));
        // Looks along the fixed offset and not at the target, so the view angle stays constant
        // while the position lags behind.
        transform.LookAt(transform.position - offset);
    }

    /// <summary>
    /// Jumps straight to the follow position, so the scene doesn't open with a glide from the
    /// origin.
    /// </summary>
    protected override void Start()
    {
        if (target is null) return;
        transform.position = target.position + offset;
        transform.LookAt(target.position);
    }
}

/// <summary>A spinning coin that pays when the character walks over it, then reappears elsewhere.</summary>
public sealed class DemoCoin : Behaviour
{
    public DemoBank? bank;
    private int spot;
    private float phase;

    /// <summary>
    /// Turning 2.399 radians (about 137.5 degrees) per index scatters neighbouring spots around the
    /// circle, and the radius runs from 3 to 13. Index 1 gives 37 % 11 = 4, so radius 7, at about x
    /// -5.2, z 5.3. With z squeezed to 0.7, the spots stay inside the walker's limits.
    /// </summary>
    public void Place(int index)
    {
        spot = index;
        float a = index * 2.399f;
        float r = 3f + (index * 37 % 11);
        transform.position = new Vector3(MathF.Cos(a) * r, 0.6f, 2f + MathF.Sin(a) * r * 0.7f);
        // Gives coins different phases, so they don't bob and spin in step.
        phase = index;
    }

    protected override void Update()
    {
        phase += Time.deltaTime;
        var p = transform.position;
        p.Y = 0.6f + MathF.Sin(phase * 3f) * 0.12f;
        transform.position = p;
        transform.rotation = MathX.AngleAxis(phase * 140f, MathX.Up) * MathX.Euler(90f, 0, 0);
        if (bank?.walker is not { } w) return;
        var d = w.transform.position - p;
        // Height is ignored, so the bobbing doesn't change the reach; the squared limit of 0.8 is
        // about 0.89 units.
        d.Y = 0;
        if (d.LengthSquared() < 0.8f)
        {
            bank.money += 10;
            // Uses p, the place where the coin was taken, because Place moves it next.
            Feedback.Play("moneyPickFeedbacks", p);
            Place(spot + 12);
        }
    }
}
