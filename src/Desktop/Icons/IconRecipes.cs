/*
 * Draws named icons as stacks of flat shapes into whatever render target is currently bound. A
 * name is looked up in one table of delegates, and the delegate receives a small pen that scales
 * unit coordinates to pixels, so a recipe looks the same at any size. Nothing is depth-tested or
 * sorted here: later shapes paint over earlier ones, which makes the order of calls inside a
 * recipe part of the picture. Staff portraits are added to the table once, when the type is
 * initialised, and the public name list is taken from it right after. IconLibrary binds and clears
 * the target, calls in here, and caches the result.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SoleStreet.Desktop.Icons;

/// <summary>Vector recipes of the named icons, drawn with the 2D shape calls into a square of side <c>s</c> pixels.</summary>
internal static class IconRecipes
{
    /// <summary>
    /// Lookup is ordinal, so names are case-sensitive. Several names share one drawing ("money" and
    /// "banknote", "video" and "ad"), yet IconLibrary caches by name, so each alias requested gets
    /// a texture of its own. The number given to Arrow counts clockwise quarter turns from pointing
    /// right: 1 is down, 2 left, 3 up.
    /// </summary>
    private static readonly Dictionary<string, Action<Pen>> Recipes = new(StringComparer.Ordinal)
    {
        ["white"] = p => p.Rect(0, 0, 1, 1, RColor.White),
        ["square"] = p => p.Rect(0, 0, 1, 1, RColor.White),
        ["circle"] = p => p.Circle(0.5f, 0.5f, 0.49f, RColor.White),
        ["ring"] = p => p.Ring(0.5f, 0.5f, 0.36f, 0.49f, RColor.White),
        ["soft"] = p => p.SoftCircle(0.5f, 0.5f, 0.5f, RColor.White),
        ["panel"] = p => p.Rounded(0.02f, 0.02f, 0.96f, 0.96f, 0.3f, RColor.White),
        ["rounded"] = p => p.Rounded(0.02f, 0.02f, 0.96f, 0.96f, 0.3f, RColor.White),
        ["coin"] = Coin,
        ["banknote"] = Banknote,
        ["money"] = Banknote,
        ["diamond"] = Diamond,
        ["key"] = Key,
        ["lock"] = Lock,
        ["ad"] = Ad,
        ["video"] = Ad,
        ["hand"] = Hand,
        ["close"] = Close,
        ["check"] = Check,
        ["arrow"] = p => Arrow(p, 3),
        ["arrow-up"] = p => Arrow(p, 3),
        ["arrow-right"] = p => Arrow(p, 0),
        ["arrow-down"] = p => Arrow(p, 1),
        ["arrow-left"] = p => Arrow(p, 2),
        ["star"] = Star,
        ["gear"] = Gear,
        ["settings"] = Gear,
        ["pin"] = Pin,
        ["map"] = Pin,
        ["shoe"] = Shoe,
        ["jersey"] = Jersey,
        ["racket"] = Racket,
        ["mayor"] = Mayor,
        ["clock"] = Clock,
        ["play-ad"] = PlayAd,
        ["bolt"] = Bolt,
        ["battery"] = Battery,
        ["gift"] = Gift,
        ["hoverboard"] = Hoverboard,
        ["pushcart"] = Pushcart,
        ["sound"] = Sound,
        ["vibrate"] = Vibrate,
        ["fullscreen"] = Fullscreen,
        ["deco-floor"] = DecoFloor,
        ["deco-wall"] = DecoWall,
        ["deco-lamp"] = DecoLamp,
        ["deco-flower"] = DecoFlower,
        ["deco-seat"] = DecoSeat,
        ["seat-bench"] = SeatBench,
        ["seat-lounge"] = SeatLounge,
        ["seat-throne"] = SeatThrone,
        ["front-window"] = FrontWindow,
        ["front-neon"] = FrontNeon,
        ["front-marquee"] = FrontMarquee,
        ["joystick-base"] = p => { p.Circle(0.5f, 0.5f, 0.49f, new RColor(255, 255, 255, 70)); p.Ring(0.5f, 0.5f, 0.44f, 0.49f, new RColor(255, 255, 255, 200)); },
        ["joystick-knob"] = p => { p.Circle(0.5f, 0.5f, 0.49f, new RColor(40, 50, 70, 120)); p.Circle(0.5f, 0.5f, 0.42f, new RColor(255, 255, 255, 230)); },
        ["missing"] = p => { p.Rounded(0.05f, 0.05f, 0.9f, 0.9f, 0.25f, new RColor(230, 230, 236, 255)); p.Ring(0.5f, 0.5f, 0.2f, 0.26f, new RColor(150, 150, 160, 255)); },
    };

    /// <summary>
    /// Field initialisers run before this body, so the fixed recipes are already in the table. The
    /// indexer assignment replaces an entry with the same name instead of throwing as Add would.
    /// </summary>
    static IconRecipes()
    {
        for (int i = 0; i < SoleStreet.Game.Prefabs.StaffFaces.Length; i++)
        {
            // The loop variable is shared by all lambdas made in the loop. Without this copy each
            // portrait would later run with the final value of i, which equals the array length,
            // and StaffFaces[face] would throw.
            int face = i;
            Recipes[SoleStreet.Game.Prefabs.StaffPortrait(face)] = p => Worker(p, face);
        }
        // Has to follow the loop, because the list is a snapshot: a recipe registered later would
        // draw but not be listed. "missing" is left out since it is the fallback picture rather
        // than an icon to ask for.
        Names = [.. Recipes.Keys.Where(k => k != "missing").Order(StringComparer.Ordinal)];
    }

    public static IReadOnlyList<string> Names { get; }

    /// <summary>
    /// False means nothing was drawn, and IconLibrary relies on that to try a model icon next and
    /// then "missing". The size is the pixel side of the bound target, not the cached size step:
    /// for step 32 the library passes 64.
    /// </summary>
    public static bool TryDraw(string name, int size)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) return false;
        recipe(new Pen(size));
        return true;
    }

    /// <summary>
    /// Initialised after the table above, which is harmless because the delegates read it only when
    /// a recipe runs.
    /// </summary>
    private static readonly RColor Outline = new(38, 44, 66, 255);

    private static void Coin(Pen p)
    {
        // The same disc drawn 0.04 lower in a darker tone leaves a crescent showing under the
        // face, which reads as the coin's thickness.
        p.Circle(0.5f, 0.52f, 0.46f, new RColor(196, 124, 18, 255));
        p.Circle(0.5f, 0.48f, 0.46f, new RColor(236, 168, 30, 255));
        p.Circle(0.5f, 0.48f, 0.36f, new RColor(255, 210, 70, 255));
        p.Ring(0.5f, 0.48f, 0.30f, 0.34f, new RColor(236, 168, 30, 255));
        // A bold "S"-like emboss: two arcs.
        p.Arc(0.5f, 0.38f, 0.07f, 0.12f, 90, 360, new RColor(214, 140, 20, 255));
        // Angles are degrees from the right, growing clockwise on screen. The upper arc (90 to
        // 360) leaves its lower right quarter open and this one (-90 to 180) its upper left, which
        // gives the S. The upper arc reaches down to y 0.50 and this one starts at 0.46, so the
        // two join without a gap.
        p.Arc(0.5f, 0.58f, 0.07f, 0.12f, -90, 180, new RColor(214, 140, 20, 255));
        p.Rect(0.47f, 0.20f, 0.06f, 0.56f, new RColor(214, 140, 20, 255));
        // A highlight on the upper left of the rim: radii 0.39 to 0.43 lie between the inner face
        // (0.36) and the coin's edge (0.46).
        p.Arc(0.5f, 0.48f, 0.39f, 0.43f, 200, 250, new RColor(255, 240, 190, 255));
    }

    private static void Banknote(Pen p)
    {
        p.Rounded(0.04f, 0.22f, 0.92f, 0.58f, 0.2f, new RColor(40, 128, 70, 255));
        p.Rounded(0.07f, 0.25f, 0.86f, 0.52f, 0.18f, new RColor(96, 196, 110, 255));
        p.Rounded(0.13f, 0.31f, 0.74f, 0.40f, 0.15f, new RColor(140, 220, 140, 255));
        p.Circle(0.5f, 0.51f, 0.13f, new RColor(60, 160, 85, 255));
        p.Circle(0.5f, 0.51f, 0.08f, new RColor(140, 220, 140, 255));
        p.Circle(0.22f, 0.51f, 0.04f, new RColor(60, 160, 85, 255));
        p.Circle(0.78f, 0.51f, 0.04f, new RColor(60, 160, 85, 255));
    }

    private static void Diamond(Pen p)
    {
        var g = IconGeometry.Diamond();
        var top = new RColor(120, 230, 255, 255);
        var mid = new RColor(60, 180, 245, 255);
        var deep = new RColor(30, 120, 220, 255);
        // Crown band and pavilion facets.
        p.Poly([g[0], g[1], g[2], g[4]], top);
        p.Tri(g[4], g[2], g[3], mid);
        // Covers only the left half of the facet just drawn, so it must come second. Its middle
        // point sits at y 0.40, level with the widest points g[4] and g[2]; if the outline in
        // IconGeometry moves, the literals here have to move with it.
        p.Tri(g[4], new Vector2(0.5f, 0.40f), g[3], deep);
        p.Tri(new Vector2(0.36f, 0.18f), new Vector2(0.64f, 0.18f), new Vector2(0.5f, 0.40f), new RColor(200, 248, 255, 255));
        p.Line(g[4], g[2], 0.02f, new RColor(200, 248, 255, 255));
        p.Tri(new Vector2(0.26f, 0.23f), new Vector2(0.34f, 0.23f), new Vector2(0.22f, 0.33f), RColor.White);
    }

    private static void Key(Pen p)
    {
        var gold = new RColor(244, 190, 40, 255);
        var dark = new RColor(190, 130, 20, 255);
        p.Ring(0.3f, 0.5f, 0.09f, 0.2f, dark);
        p.Ring(0.3f, 0.48f, 0.09f, 0.19f, gold);
        p.Rect(0.46f, 0.43f, 0.46f, 0.1f, gold);
        p.Rect(0.74f, 0.50f, 0.07f, 0.16f, gold);
        p.Rect(0.84f, 0.50f, 0.07f, 0.12f, gold);
        p.Rect(0.46f, 0.51f, 0.46f, 0.02f, dark);
    }

    private static void Lock(Pen p)
    {
        // A full ring serves as the shackle because the body, drawn later from y 0.44 down, hides
        // its lower half. The two small rects continue it as straight legs: the ring's left side
        // spans x 0.25 to 0.33, exactly the first rect's width, and the right side mirrors it.
        p.Ring(0.5f, 0.42f, 0.17f, 0.25f, new RColor(150, 160, 178, 255));
        p.Rect(0.25f, 0.40f, 0.08f, 0.1f, new RColor(150, 160, 178, 255));
        p.Rect(0.67f, 0.40f, 0.08f, 0.1f, new RColor(150, 160, 178, 255));
        p.Rounded(0.16f, 0.44f, 0.68f, 0.5f, 0.25f, new RColor(210, 140, 30, 255));
        p.Rounded(0.19f, 0.46f, 0.62f, 0.45f, 0.25f, new RColor(250, 190, 50, 255));
        p.Circle(0.5f, 0.63f, 0.07f, Outline);
        p.Rect(0.475f, 0.65f, 0.05f, 0.14f, Outline);
    }

    private static void Ad(Pen p)
    {
        p.Rounded(0.05f, 0.16f, 0.9f, 0.68f, 0.3f, new RColor(200, 90, 20, 255));
        p.Rounded(0.07f, 0.18f, 0.86f, 0.62f, 0.3f, new RColor(255, 150, 40, 255));
        // The corners average to (0.5, 0.5), so the play triangle looks centred although its box,
        // x 0.40 to 0.70, sits to the right.
        p.Tri(new Vector2(0.40f, 0.32f), new Vector2(0.40f, 0.68f), new Vector2(0.70f, 0.5f), RColor.White);
    }

    private static void Hand(Pen p)
    {
        var skin = new RColor(255, 226, 196, 255);
        // Outline first, a little larger, then the hand itself.
        p.Rounded(0.26f, 0.44f, 0.50f, 0.50f, 0.45f, Outline);
        p.Rounded(0.40f, 0.04f, 0.20f, 0.56f, 1f, Outline);
        p.Rounded(0.14f, 0.48f, 0.22f, 0.16f, 1f, Outline);
        p.Rounded(0.29f, 0.47f, 0.44f, 0.44f, 0.45f, skin);
        p.Rounded(0.43f, 0.07f, 0.14f, 0.52f, 1f, skin);
        p.Rounded(0.17f, 0.51f, 0.18f, 0.10f, 1f, skin);
        p.Line(new Vector2(0.58f, 0.56f), new Vector2(0.70f, 0.56f), 0.02f, Outline);
        p.Line(new Vector2(0.58f, 0.68f), new Vector2(0.70f, 0.68f), 0.02f, Outline);
    }

    private static void Close(Pen p)
    {
        // The dark disc reaches y 0.98 and the bright one only 0.94, while at the top the bright
        // one extends further, so the darker edge shows at the bottom alone. Check uses the same
        // pair of discs.
        p.Circle(0.5f, 0.52f, 0.46f, new RColor(170, 40, 50, 255));
        p.Circle(0.5f, 0.49f, 0.45f, new RColor(240, 80, 80, 255));
        p.Line(new Vector2(0.32f, 0.31f), new Vector2(0.68f, 0.67f), 0.12f, RColor.White);
        p.Line(new Vector2(0.68f, 0.31f), new Vector2(0.32f, 0.67f), 0.12f, RColor.White);
    }

    private static void Check(Pen p)
    {
        p.Circle(0.5f, 0.52f, 0.46f, new RColor(40, 140, 60, 255));
        p.Circle(0.5f, 0.49f, 0.45f, new RColor(80, 200, 100, 255));
        p.Line(new Vector2(0.27f, 0.50f), new Vector2(0.44f, 0.67f), 0.12f, RColor.White);
        // Starts at x 0.41, left of where the first stroke ends (0.44), so the strokes overlap at
        // the corner. Lines have square ends, and meeting at a single point would leave a notch
        // there.
        p.Line(new Vector2(0.41f, 0.67f), new Vector2(0.74f, 0.33f), 0.12f, RColor.White);
    }

    private static void Arrow(Pen p, int quarterTurns)
    {
        // The seven-point arrow is concave, which Poly can't fill, so it is split by index after
        // turning; the indices depend on the point order in ArrowRight. With three turns the tip
        // (0.92, 0.5), offset (0.42, 0) from the centre, goes through (0, 0.42) and (-0.42, 0) to
        // (0, -0.42), ending at (0.5, 0.08): up.
        var a = IconGeometry.Turn(IconGeometry.ArrowRight(), quarterTurns);
        // Shaft quad then head triangle.
        p.Poly([a[0], a[1], a[5], a[6]], RColor.White);
        p.Tri(a[2], a[3], a[4], RColor.White);
    }

    private static void Star(Pen p)
    {
        var pts = IconGeometry.Star(5, 0.47f, 0.21f);
        var shade = new RColor(230, 150, 20, 255);
        var fill = new RColor(255, 208, 50, 255);
        // A star is concave, so it is fanned from its centre rather than from a corner as Poly
        // would. Five points give ten vertices and ten triangles, the modulo closing the last one.
        // The shade, shifted down by 0.03, needs its own complete pass: interleaved with the fill,
        // a later shade triangle could cover yellow already drawn.
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            p.Tri(IconGeometry.Center + new Vector2(0, 0.03f), a + new Vector2(0, 0.03f), b + new Vector2(0, 0.03f), shade);
        }
        for (int i = 0; i < pts.Length; i++) p.Tri(IconGeometry.Center, pts[i], pts[(i + 1) % pts.Length], fill);
    }

    private static void Gear(Pen p)
    {
        var c = new RColor(120, 132, 150, 255);
        // Teeth are 0.16 squares centred at radius 0.38, so they span 0.30 to 0.46 outward. The
        // disc of radius 0.36 drawn next swallows their inner ends and joins them into one shape.
        foreach (var (center, angle) in IconGeometry.GearTeeth(8, 0.38f)) p.RotRect(center, 0.16f, 0.16f, angle, c);
        p.Circle(0.5f, 0.5f, 0.36f, c);
        // Zero alpha makes Pen.Circle erase instead of paint. It has to follow the disc, which
        // would otherwise fill the hole again, and the ring after it starts at the same 0.14
        // radius to frame the opening.
        p.Circle(0.5f, 0.5f, 0.14f, new RColor(0, 0, 0, 0));
        p.Ring(0.5f, 0.5f, 0.14f, 0.2f, new RColor(160, 172, 190, 255));
    }

    private static void Pin(Pen p)
    {
        var red = new RColor(235, 70, 70, 255);
        // At y 0.45 the head is about 0.29 wide to each side and the triangle 0.26, so its upper
        // corners vanish inside the circle and the outline has no steps.
        p.Tri(new Vector2(0.24f, 0.45f), new Vector2(0.76f, 0.45f), new Vector2(0.5f, 0.95f), red);
        p.Circle(0.5f, 0.38f, 0.3f, red);
        p.Circle(0.5f, 0.38f, 0.12f, RColor.White);
    }

    private static void Shoe(Pen p)
    {
        var body = new RColor(80, 140, 240, 255);
        p.Rounded(0.06f, 0.68f, 0.88f, 0.16f, 1f, new RColor(245, 245, 250, 255));
        // The three body pieces share one opaque colour, so their overlaps merge into a single
        // silhouette. They come after the sole, covering its top edge from y 0.68 to 0.74.
        p.Rounded(0.08f, 0.42f, 0.56f, 0.32f, 0.5f, body);
        p.Rounded(0.40f, 0.52f, 0.50f, 0.22f, 0.9f, body);
        p.Rounded(0.08f, 0.28f, 0.22f, 0.30f, 0.5f, body);
        p.Line(new Vector2(0.34f, 0.48f), new Vector2(0.42f, 0.56f), 0.03f, RColor.White);
        p.Line(new Vector2(0.42f, 0.46f), new Vector2(0.50f, 0.54f), 0.03f, RColor.White);
    }

    private static void Jersey(Pen p)
    {
        var body = new RColor(58, 134, 255, 255);
        var trim = new RColor(255, 255, 255, 255);
        // Sleeves, then the body over them, a collar band and a number on the chest.
        p.Poly([new(0.26f, 0.16f), new(0.04f, 0.34f), new(0.14f, 0.50f), new(0.30f, 0.40f)], body);
        p.Poly([new(0.74f, 0.16f), new(0.70f, 0.40f), new(0.86f, 0.50f), new(0.96f, 0.34f)], body);
        p.Rounded(0.26f, 0.14f, 0.48f, 0.76f, 0.14f, body);
        p.Rounded(0.38f, 0.14f, 0.24f, 0.06f, 1f, trim);
        p.Rect(0.41f, 0.38f, 0.18f, 0.06f, trim);
        // Together with the bar above it this forms a 7. Turning 18 degrees clockwise moves the
        // stroke's top to about (0.57, 0.43), inside the right end of the bar, which spans y 0.38
        // to 0.44.
        p.RotRect(new Vector2(0.53f, 0.56f), 0.06f, 0.28f, 18f, trim);
    }

    /// <summary>An upright strung racket: an oval head over a throat and a dark grip.</summary>
    private static void Racket(Pen p)
    {
        var frame = new RColor(6, 214, 160, 255);
        var grip = new RColor(43, 45, 66, 255);
        p.Rect(0.455f, 0.70f, 0.09f, 0.26f, grip);
        p.Tri(new Vector2(0.40f, 0.60f), new Vector2(0.60f, 0.60f), new Vector2(0.50f, 0.74f), frame);
        p.Rounded(0.24f, 0.04f, 0.52f, 0.62f, 1f, frame);
        p.Rounded(0.30f, 0.10f, 0.40f, 0.50f, 1f, new RColor(241, 250, 238, 255));
        // Strings inside an ellipse a little smaller than the head's opening.
        const float cx = 0.5f, cy = 0.35f, a = 0.19f, b = 0.24f;
        var str = new RColor(120, 130, 140, 255);
        // Five upright strings, from -0.12 to 0.12. The bound is slightly larger than the last
        // value because adding 0.06 repeatedly in floats may land just above 0.12 and lose the
        // final string. The next loop does the same for seven level ones.
        for (float d = -0.12f; d <= 0.121f; d += 0.06f)
        {
            // Half the string's length, from the ellipse equation, so strings shorten toward the
            // sides: at d = 0.12 the root is about 0.78 and hh about 0.19, against 0.24 in the
            // middle. The offset must stay within a, or the root of a negative number gives NaN.
            float hh = b * MathF.Sqrt(1f - d * d / (a * a));
            p.Line(new Vector2(cx + d, cy - hh), new Vector2(cx + d, cy + hh), 0.014f, str);
        }
        for (float d = -0.18f; d <= 0.181f; d += 0.06f)
        {
            // The same equation with the axes swapped, so here d must stay within b. At d = 0.18
            // hw is about 0.126.
            float hw = a * MathF.Sqrt(1f - d * d / (b * b));
            p.Line(new Vector2(cx - hw, cy + d), new Vector2(cx + hw, cy + d), 0.014f, str);
        }
    }

    private static void Mayor(Pen p)
    {
        var skin = new RColor(255, 220, 186, 255);
        var hat = new RColor(48, 52, 72, 255);
        var band = new RColor(231, 76, 60, 255);
        // Face with an outline, ears, rosy cheeks and a big moustache under a tall top hat.
        p.Circle(0.5f, 0.62f, 0.31f, Outline);
        // Ears go between the dark disc and the face: they cover the outline where they stick out,
        // and the face then hides their inner halves.
        p.Circle(0.19f, 0.63f, 0.07f, skin);
        p.Circle(0.81f, 0.63f, 0.07f, skin);
        p.Circle(0.5f, 0.62f, 0.29f, skin);
        p.Circle(0.33f, 0.70f, 0.06f, new RColor(255, 170, 160, 255));
        p.Circle(0.67f, 0.70f, 0.06f, new RColor(255, 170, 160, 255));
        p.Circle(0.40f, 0.59f, 0.035f, Outline);
        p.Circle(0.60f, 0.59f, 0.035f, Outline);
        p.Circle(0.41f, 0.58f, 0.012f, RColor.White);
        p.Circle(0.61f, 0.58f, 0.012f, RColor.White);
        p.Circle(0.5f, 0.67f, 0.04f, new RColor(240, 180, 150, 255));
        p.Rounded(0.33f, 0.72f, 0.16f, 0.07f, 1f, new RColor(120, 80, 50, 255));
        p.Rounded(0.51f, 0.72f, 0.16f, 0.07f, 1f, new RColor(120, 80, 50, 255));
        // From 20 to 160 degrees the arc passes through 90, which is straight down on screen, so
        // the mouth curves into a smile. Worker uses the same angles.
        p.Arc(0.5f, 0.76f, 0.07f, 0.095f, 20, 160, new RColor(170, 60, 60, 255));
        // The hat comes after the face because it must cover the forehead: the face starts at y
        // 0.33 and the brim spans 0.36 to 0.44.
        p.Rounded(0.14f, 0.36f, 0.72f, 0.08f, 1f, hat);
        p.Rounded(0.28f, 0.04f, 0.44f, 0.36f, 0.15f, hat);
        p.Rect(0.28f, 0.27f, 0.44f, 0.07f, band);
        p.Rect(0.33f, 0.08f, 0.05f, 0.18f, new RColor(90, 96, 124, 255));
    }

    /// <summary>
    /// Adding 0.5 before the cast, which truncates, rounds to the nearest byte: 0.5 becomes 127.5 +
    /// 0.5 = 128. Channels outside 0 to 1 are clamped rather than wrapped, and the source alpha is
    /// dropped in favour of fully opaque.
    /// </summary>
    private static RColor Rgb(SoleStreet.Platform.Color c) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)255);

    /// <summary>A worker's portrait: their own skin and hair under the shop cap, the hair cut by face number.</summary>
    private static void Worker(Pen p, int face)
    {
        // The face number must be a valid index into StaffFaces. Colours are read when the
        // portrait is drawn, not when its recipe is registered.
        var (skinColor, hairColor) = SoleStreet.Game.Prefabs.StaffFaces[face];
        var skin = Rgb(skinColor);
        var hair = Rgb(hairColor);
        var cap = new RColor(46, 196, 182, 255);
        var capShade = new RColor(28, 140, 130, 255);
        p.Circle(0.5f, 0.58f, 0.33f, Outline);
        // Hair is painted before the skin, so the face disc below cuts out its middle and only the
        // fringe around it remains.
        switch (face % 3)
        {
            case 0: // short, to the ears
                p.Rounded(0.16f, 0.34f, 0.68f, 0.34f, 0.6f, hair);
                break;
            case 1: // long, down to the shoulders
                p.Rounded(0.13f, 0.34f, 0.74f, 0.60f, 0.5f, hair);
                break;
            default: // a bun behind the cap
                p.Circle(0.78f, 0.30f, 0.12f, hair);
                p.Rounded(0.17f, 0.36f, 0.66f, 0.26f, 0.6f, hair);
                break;
        }
        p.Circle(0.18f, 0.62f, 0.065f, skin);
        p.Circle(0.82f, 0.62f, 0.065f, skin);
        p.Circle(0.5f, 0.60f, 0.29f, skin);
        p.Circle(0.39f, 0.58f, 0.035f, Outline);
        p.Circle(0.61f, 0.58f, 0.035f, Outline);
        p.Circle(0.40f, 0.57f, 0.012f, RColor.White);
        p.Circle(0.62f, 0.57f, 0.012f, RColor.White);
        p.Arc(0.5f, 0.68f, 0.08f, 0.105f, 20, 160, new RColor(170, 60, 60, 255));
        // Freckles follow parity while the haircut follows the remainder by three, so the
        // combinations repeat after six faces: 0 is short and plain, 1 long with freckles, 2 a
        // plain bun, 3 short with freckles, 4 long and plain, 5 a bun with freckles.
        if (face % 2 == 1)
        {
            // freckles
            p.Circle(0.33f, 0.67f, 0.015f, new RColor(160, 90, 60, 200));
            p.Circle(0.67f, 0.67f, 0.015f, new RColor(160, 90, 60, 200));
        }
        // The cap: crown over the hairline and a visor to the front.
        p.Rounded(0.20f, 0.18f, 0.60f, 0.24f, 0.9f, cap);
        p.Rect(0.20f, 0.33f, 0.60f, 0.06f, capShade);
        p.Rounded(0.14f, 0.36f, 0.72f, 0.06f, 1f, capShade);
        p.Circle(0.5f, 0.19f, 0.03f, capShade);
    }

    private static void Clock(Pen p)
    {
        p.Circle(0.5f, 0.53f, 0.46f, new RColor(200, 110, 30, 255));
        p.Circle(0.5f, 0.5f, 0.45f, new RColor(255, 150, 66, 255));
        p.Circle(0.5f, 0.5f, 0.36f, RColor.White);
        // Ticks end at radius 0.33, inside the white dial of 0.36. Every third one starts further
        // in, at 0.26 instead of 0.29, so the quarter hours are 0.07 long and the others 0.04.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(IconGeometry.Center + d * (i % 3 == 0 ? 0.26f : 0.29f), IconGeometry.Center + d * 0.33f, 0.025f, Outline);
        }
        p.Line(IconGeometry.Center, new Vector2(0.5f, 0.27f), 0.05f, Outline);
        p.Line(IconGeometry.Center, new Vector2(0.68f, 0.56f), 0.05f, Outline);
        // Drawn last to hide where the two hands meet.
        p.Circle(0.5f, 0.5f, 0.04f, new RColor(231, 76, 60, 255));
    }

    private static void Bolt(Pen p)
    {
        var dark = new RColor(200, 120, 0, 255);
        var gold = new RColor(255, 196, 0, 255);
        // The bolt is concave, so two triangles overlapping between y 0.44 and 0.56 make it up.
        // Both dark ones precede both gold ones; otherwise the second dark triangle would cover
        // part of the first gold one.
        p.Poly([new Vector2(0.58f, 0.04f), new Vector2(0.22f, 0.56f), new Vector2(0.52f, 0.56f)], dark);
        p.Poly([new Vector2(0.48f, 0.44f), new Vector2(0.80f, 0.44f), new Vector2(0.40f, 0.96f)], dark);
        p.Poly([new Vector2(0.56f, 0.10f), new Vector2(0.28f, 0.52f), new Vector2(0.52f, 0.52f)], gold);
        p.Poly([new Vector2(0.50f, 0.48f), new Vector2(0.74f, 0.48f), new Vector2(0.43f, 0.88f)], gold);
    }

    private static void Battery(Pen p)
    {
        p.Rounded(0.16f, 0.24f, 0.62f, 0.52f, 0.25f, Outline);
        p.Rect(0.78f, 0.40f, 0.08f, 0.20f, Outline);
        p.Rounded(0.20f, 0.28f, 0.54f, 0.44f, 0.2f, RColor.White);
        var green = new RColor(82, 210, 115, 255);
        // Cells are 0.13 wide on a 0.17 pitch, leaving gaps of 0.04. The last one ends at 0.24 +
        // 0.34 + 0.13 = 0.71, inside the white area that ends at 0.74.
        for (int i = 0; i < 3; i++) p.Rect(0.24f + i * 0.17f, 0.32f, 0.13f, 0.36f, green);
    }

    private static void Hoverboard(Pen p)
    {
        p.Rounded(0.14f, 0.70f, 0.72f, 0.10f, 0.8f, new RColor(94, 242, 255, 255));
        p.Rounded(0.06f, 0.46f, 0.88f, 0.22f, 0.8f, Outline);
        p.Rounded(0.09f, 0.49f, 0.82f, 0.16f, 0.8f, new RColor(142, 68, 173, 255));
        p.Line(new Vector2(0.30f, 0.20f), new Vector2(0.14f, 0.20f), 0.05f, new RColor(94, 242, 255, 255));
        p.Line(new Vector2(0.40f, 0.32f), new Vector2(0.20f, 0.32f), 0.05f, new RColor(94, 242, 255, 255));
    }

    private static void Pushcart(Pen p)
    {
        var dark = new RColor(44, 62, 80, 255);
        // The handle starts inside the tray's area and is drawn first, so the tray hides the
        // joint.
        p.Line(new Vector2(0.76f, 0.40f), new Vector2(0.92f, 0.16f), 0.06f, dark);
        p.Rounded(0.08f, 0.34f, 0.74f, 0.34f, 0.25f, Outline);
        p.Rounded(0.11f, 0.37f, 0.68f, 0.28f, 0.25f, new RColor(245, 176, 65, 255));
        p.Circle(0.27f, 0.78f, 0.10f, dark);
        p.Circle(0.65f, 0.78f, 0.10f, dark);
    }

    // Decoration pictures: light shapes with dark edges, tinted by the tab or the item's own colour.
    private static readonly RColor Light = RColor.White;
    /// <summary>
    /// Tinting multiplies colours, so white takes the tint in full while this grey keeps roughly 78
    /// to 84 percent of it. That preserves the shading between the two whatever the tint.
    /// </summary>
    private static readonly RColor Mid = new(200, 204, 214, 255);

    private static void DecoFloor(Pen p)
    {
        p.Rounded(0.08f, 0.08f, 0.84f, 0.84f, 0.12f, Outline);
        // Tiles of 0.23 on a 0.25 pitch leave 0.02 of the dark base visible as joints. Row plus
        // column parity gives the checkerboard, with light tiles in the corners and the centre.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                p.Rect(0.13f + c * 0.25f, 0.13f + r * 0.25f, 0.23f, 0.23f, (r + c) % 2 == 0 ? Light : Mid);
    }

    private static void DecoWall(Pen p)
    {
        p.Rect(0.06f, 0.12f, 0.88f, 0.76f, Outline);
        for (int r = 0; r < 4; r++)
        {
            float y = 0.15f + r * 0.18f;
            float shift = r % 2 == 0 ? 0f : 0.2f;
            // Odd rows start half a pitch earlier, at -0.11, so their joints fall between those of
            // the rows above and below.
            for (float x = 0.09f - shift; x < 0.91f; x += 0.4f)
            {
                // Trims bricks to the wall's inner span of 0.09 to 0.91. In an odd row the first
                // brick, -0.11 to 0.26, shrinks to 0.09 to 0.26, and the third, 0.69 to 1.06, ends
                // at 0.91.
                float x0 = MathF.Max(x, 0.09f), x1 = MathF.Min(x + 0.37f, 0.91f);
                if (x1 > x0) p.Rect(x0, y, x1 - x0, 0.15f, r % 2 == 0 ? Light : Mid);
            }
        }
    }

    private static void DecoLamp(Pen p)
    {
        // A pendant lamp: cord, shade, glowing bulb and its light below.
        p.Rect(0.48f, 0.02f, 0.04f, 0.24f, Outline);
        p.Poly([new Vector2(0.36f, 0.24f), new Vector2(0.64f, 0.24f), new Vector2(0.86f, 0.58f), new Vector2(0.14f, 0.58f)], Outline);
        p.Poly([new Vector2(0.38f, 0.28f), new Vector2(0.62f, 0.28f), new Vector2(0.81f, 0.55f), new Vector2(0.19f, 0.55f)], Light);
        p.Rect(0.19f, 0.50f, 0.62f, 0.05f, Mid);
        p.Circle(0.5f, 0.62f, 0.09f, Outline);
        p.Circle(0.5f, 0.62f, 0.07f, new RColor(255, 246, 200, 255));
        // The rays fan out because their ends spread faster than their starts: x runs from 0.36 to
        // 0.24 on the left, stays at 0.5 in the middle, and goes from 0.64 to 0.76 on the right.
        for (int i = -1; i <= 1; i++) p.Line(new Vector2(0.5f + i * 0.14f, 0.76f), new Vector2(0.5f + i * 0.26f, 0.94f), 0.045f, Mid);
    }

    private static void DecoFlower(Pen p)
    {
        // The stem is drawn first so both ends get hidden, the upper under the petals and the
        // lower behind the pot, which begins at y 0.56.
        p.Line(new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.34f), 0.05f, new RColor(70, 150, 80, 255));
        p.Circle(0.36f, 0.46f, 0.07f, new RColor(90, 180, 100, 255));
        for (int i = 0; i < 5; i++)
        {
            // Subtracting a quarter turn puts the first petal straight up; the other four follow
            // at 72 degree steps.
            float a = i * MathF.Tau / 5 - MathF.PI / 2;
            p.Circle(0.5f + MathF.Cos(a) * 0.11f, 0.27f + MathF.Sin(a) * 0.11f, 0.08f, Light);
        }
        p.Circle(0.5f, 0.27f, 0.06f, new RColor(255, 200, 60, 255));
        p.Poly([new Vector2(0.22f, 0.56f), new Vector2(0.78f, 0.56f), new Vector2(0.70f, 0.94f), new Vector2(0.30f, 0.94f)], Outline);
        p.Poly([new Vector2(0.26f, 0.60f), new Vector2(0.74f, 0.60f), new Vector2(0.67f, 0.90f), new Vector2(0.33f, 0.90f)], Light);
        p.Rect(0.24f, 0.58f, 0.52f, 0.07f, Mid);
    }

    private static void DecoSeat(Pen p)
    {
        p.Rounded(0.24f, 0.08f, 0.52f, 0.50f, 0.3f, Outline);
        p.Rounded(0.28f, 0.12f, 0.44f, 0.44f, 0.3f, Light);
        p.Rounded(0.14f, 0.52f, 0.72f, 0.18f, 0.4f, Outline);
        p.Rounded(0.18f, 0.55f, 0.64f, 0.12f, 0.4f, Mid);
        p.Rect(0.22f, 0.70f, 0.07f, 0.24f, Outline);
        p.Rect(0.71f, 0.70f, 0.07f, 0.24f, Outline);
    }

    private static void SeatBench(Pen p)
    {
        // A long bench: two back slats, the seat board and four legs.
        p.Rounded(0.06f, 0.22f, 0.88f, 0.12f, 0.5f, Outline);
        p.Rounded(0.08f, 0.24f, 0.84f, 0.08f, 0.5f, Light);
        p.Rounded(0.06f, 0.38f, 0.88f, 0.12f, 0.5f, Outline);
        p.Rounded(0.08f, 0.40f, 0.84f, 0.08f, 0.5f, Light);
        p.Rounded(0.04f, 0.56f, 0.92f, 0.14f, 0.5f, Outline);
        p.Rounded(0.06f, 0.58f, 0.88f, 0.10f, 0.5f, Mid);
        foreach (var x in new[] { 0.12f, 0.82f }) p.Rect(x, 0.70f, 0.06f, 0.22f, Outline);
        // Posts from inside the upper slat down to the seat board, drawn last so they cross the
        // lower slat in front. The 0.01 inset centres their 0.04 width on the 0.06 legs.
        foreach (var x in new[] { 0.12f, 0.82f }) p.Rect(x + 0.01f, 0.30f, 0.04f, 0.28f, Outline);
    }

    private static void SeatLounge(Pen p)
    {
        // A deep armchair: rounded back, two fat arms and a cushion.
        p.Rounded(0.16f, 0.14f, 0.68f, 0.56f, 0.5f, Outline);
        p.Rounded(0.20f, 0.18f, 0.60f, 0.50f, 0.5f, Light);
        p.Rounded(0.06f, 0.42f, 0.24f, 0.42f, 0.6f, Outline);
        p.Rounded(0.70f, 0.42f, 0.24f, 0.42f, 0.6f, Outline);
        p.Rounded(0.09f, 0.45f, 0.18f, 0.36f, 0.6f, Mid);
        p.Rounded(0.73f, 0.45f, 0.18f, 0.36f, 0.6f, Mid);
        // The cushion spans x 0.26 to 0.74 and overlaps the arms, whose inner edges are at 0.30
        // and 0.70. Coming last, it appears to sit in front of them.
        p.Rounded(0.26f, 0.58f, 0.48f, 0.22f, 0.5f, Outline);
        p.Rounded(0.29f, 0.61f, 0.42f, 0.16f, 0.5f, Light);
        p.Rect(0.14f, 0.84f, 0.08f, 0.10f, Outline);
        p.Rect(0.78f, 0.84f, 0.08f, 0.10f, Outline);
    }

    private static void SeatThrone(Pen p)
    {
        // A tall back crowned with three points, a jewel, arms and a cushion.
        p.Poly([new Vector2(0.22f, 0.66f), new Vector2(0.22f, 0.20f), new Vector2(0.78f, 0.20f), new Vector2(0.78f, 0.66f)], Outline);
        foreach (var x in new[] { 0.24f, 0.5f, 0.76f })
            p.Tri(new Vector2(x - 0.1f, 0.22f), new Vector2(x, 0.04f), new Vector2(x + 0.1f, 0.22f), Outline);
        p.Rect(0.26f, 0.24f, 0.48f, 0.40f, Light);
        // The light points stand on y 0.24, the top edge of the light panel, so they merge with
        // it. Being narrower and lower than the dark ones, they leave a dark border around each
        // point.
        foreach (var x in new[] { 0.26f, 0.5f, 0.74f })
            p.Tri(new Vector2(x - 0.06f, 0.24f), new Vector2(x, 0.10f), new Vector2(x + 0.06f, 0.24f), Light);
        p.Circle(0.5f, 0.38f, 0.06f, new RColor(230, 57, 70, 255));
        p.Rounded(0.10f, 0.56f, 0.80f, 0.16f, 0.5f, Outline);
        p.Rounded(0.13f, 0.59f, 0.74f, 0.10f, 0.5f, Mid);
        p.Rect(0.16f, 0.72f, 0.08f, 0.22f, Outline);
        p.Rect(0.76f, 0.72f, 0.08f, 0.22f, Outline);
    }

    private static void FrontWindow(Pen p)
    {
        // A shop window with a flower box under it.
        p.Rect(0.12f, 0.08f, 0.76f, 0.60f, Outline);
        p.Rect(0.16f, 0.12f, 0.32f, 0.52f, new RColor(200, 230, 250, 255));
        p.Rect(0.52f, 0.12f, 0.32f, 0.52f, new RColor(200, 230, 250, 255));
        p.Line(new Vector2(0.22f, 0.52f), new Vector2(0.38f, 0.22f), 0.04f, RColor.White);
        // The blossoms reach down to y 0.77 and the box starts at 0.74, so drawing the box
        // afterwards tucks their lower edges into it.
        foreach (var x in new[] { 0.26f, 0.42f, 0.58f, 0.74f }) p.Circle(x, 0.70f, 0.07f, Light);
        p.Rect(0.10f, 0.74f, 0.80f, 0.18f, Outline);
        p.Rect(0.13f, 0.77f, 0.74f, 0.12f, Mid);
    }

    private static void FrontNeon(Pen p)
    {
        // A glowing tube sign on its dark board.
        p.Rounded(0.06f, 0.22f, 0.88f, 0.56f, 0.25f, Outline);
        p.Rounded(0.14f, 0.30f, 0.72f, 0.40f, 0.4f, Light);
        // Painting the board colour back over a smaller area leaves a band 0.04 wide of the light
        // shape: the tube.
        p.Rounded(0.18f, 0.34f, 0.64f, 0.32f, 0.4f, Outline);
        p.Arc(0.34f, 0.5f, 0.05f, 0.09f, 0f, 360f, Light);
        p.Line(new Vector2(0.50f, 0.40f), new Vector2(0.50f, 0.60f), 0.05f, Light);
        p.Line(new Vector2(0.60f, 0.60f), new Vector2(0.72f, 0.40f), 0.05f, Light);
    }

    private static void FrontMarquee(Pen p)
    {
        // A marquee board ringed with bulbs.
        p.Rect(0.08f, 0.18f, 0.84f, 0.64f, Outline);
        p.Rect(0.12f, 0.22f, 0.76f, 0.56f, Light);
        p.Rect(0.22f, 0.38f, 0.56f, 0.08f, Mid);
        p.Rect(0.28f, 0.52f, 0.44f, 0.08f, Mid);
        // Bulbs run from x 0.15 to 0.85, and their rows at y 0.20 and 0.80 are centred on the dark
        // border strips above and below the light panel.
        for (int i = 0; i < 6; i++)
        {
            float x = 0.15f + i * 0.14f;
            p.Circle(x, 0.20f, 0.04f, new RColor(255, 240, 170, 255));
            p.Circle(x, 0.80f, 0.04f, new RColor(255, 240, 170, 255));
        }
    }

    // White shapes: the settings rows tint them with their on and off colours.
    private static void Sound(Pen p)
    {
        p.Rect(0.12f, 0.38f, 0.16f, 0.24f, RColor.White);
        // Begins at x 0.26, 0.02 inside the box that ends at 0.28, so no seam shows between them.
        // Both waves share one centre and open to the right, since -50 to 50 degrees passes
        // through 0.
        p.Poly([new Vector2(0.26f, 0.38f), new Vector2(0.50f, 0.16f), new Vector2(0.50f, 0.84f), new Vector2(0.26f, 0.62f)], RColor.White);
        p.Arc(0.52f, 0.5f, 0.14f, 0.20f, -50f, 50f, RColor.White);
        p.Arc(0.52f, 0.5f, 0.28f, 0.34f, -50f, 50f, RColor.White);
    }

    /// <summary>Four corner brackets: the screen filled.</summary>
    private static void Fullscreen(Pen p)
    {
        const float t = 0.11f, l = 0.32f, a = 0.12f, b = 0.88f;
        foreach (var (x, y, dx, dy) in new[] { (a, a, 1, 1), (b, a, -1, 1), (a, b, 1, -1), (b, b, -1, -1) })
        {
            // Each tuple is a corner and the direction toward the middle. Rectangles grow right
            // and down, so for a negative direction the start is moved back by the bar's size. For
            // the top right corner (0.88, 0.12) the level bar starts at x 0.56 and the upright one
            // at 0.77, both ending at 0.88.
            p.Rect(dx > 0 ? x : x - l, dy > 0 ? y : y - t, l, t, RColor.White);
            p.Rect(dx > 0 ? x : x - t, dy > 0 ? y : y - l, t, l, RColor.White);
        }
    }

    private static void Vibrate(Pen p)
    {
        p.Rounded(0.32f, 0.10f, 0.36f, 0.80f, 0.3f, RColor.White);
        // White over white changes only opacity. Default blending applies to the alpha channel as
        // well, so with 90 / 255, about 0.35, the result is 0.35 × 0.35 + 0.65, about 0.77: the
        // screen area turns slightly see-through inside the solid body.
        p.Rounded(0.37f, 0.18f, 0.26f, 0.56f, 0.2f, new RColor(255, 255, 255, 90));
        foreach (var x in new[] { 0.20f, 0.76f })
        {
            p.Rect(x, 0.30f, 0.05f, 0.40f, RColor.White);
            // The shorter bar lies on the outer side of the longer one, so its offset changes sign
            // with the half it is in: x 0.10 on the left and 0.86 on the right, with a gap of 0.05
            // in both cases.
            p.Rect(x + (x < 0.5f ? -0.10f : 0.10f), 0.38f, 0.05f, 0.24f, RColor.White);
        }
    }

    private static void PlayAd(Pen p)
    {
        p.Rounded(0.06f, 0.18f, 0.88f, 0.62f, 0.25f, new RColor(60, 70, 110, 255));
        p.Rounded(0.10f, 0.22f, 0.80f, 0.54f, 0.22f, new RColor(120, 200, 255, 255));
        p.Circle(0.5f, 0.49f, 0.19f, RColor.White);
        // Its corners average to (0.50, 0.49), the centre of the white disc.
        p.Tri(new Vector2(0.45f, 0.40f), new Vector2(0.45f, 0.58f), new Vector2(0.60f, 0.49f), new RColor(60, 70, 110, 255));
        p.Rect(0.32f, 0.80f, 0.36f, 0.05f, new RColor(60, 70, 110, 255));
        p.Rect(0.46f, 0.76f, 0.08f, 0.06f, new RColor(60, 70, 110, 255));
    }

    private static void Gift(Pen p)
    {
        var box = new RColor(236, 90, 120, 255);
        var ribbon = new RColor(255, 214, 80, 255);
        // The bow's loops come first so the lid, starting at y 0.33, covers their lower edges,
        // while the ribbon comes last to run over both lid and box.
        p.Ring(0.39f, 0.26f, 0.05f, 0.11f, ribbon);
        p.Ring(0.61f, 0.26f, 0.05f, 0.11f, ribbon);
        p.Rounded(0.14f, 0.46f, 0.72f, 0.46f, 0.12f, new RColor(190, 60, 90, 255));
        p.Rounded(0.10f, 0.33f, 0.80f, 0.17f, 0.2f, box);
        p.Rect(0.16f, 0.50f, 0.68f, 0.04f, new RColor(190, 60, 90, 255));
        p.Rect(0.44f, 0.33f, 0.12f, 0.59f, ribbon);
    }

    /// <summary>Maps unit coordinates (y down) to pixels of the target square.</summary>
    private readonly struct Pen(int size)
    {
        /// <summary>
        /// Positions, lengths, radii and thicknesses are multiplied by this; angles and roundness
        /// are not. At side 64, x 0.5 is pixel 32 and a 0.02 line is 1.28 pixels thick.
        /// </summary>
        private readonly float s = size;

        private Vector2 P(Vector2 u) => u * s;

        public void Rect(float x, float y, float w, float h, RColor c) =>
            Raylib.DrawRectangleRec(new Rectangle(x * s, y * s, w * s, h * s), c);

        /// <summary>
        /// Roundness is a fraction from 0 to 1 of the largest possible corner, not a length. At 1
        /// the shorter sides become half circles: a 0.88 by 0.16 bar gets corners of radius 0.08.
        /// </summary>
        public void Rounded(float x, float y, float w, float h, float roundness, RColor c) =>
            Raylib.DrawRectangleRounded(new Rectangle(x * s, y * s, w * s, h * s), roundness, 12, c);

        /// <summary>
        /// A fully transparent colour is taken as a request for a hole, because under normal
        /// blending it would leave the target unchanged. Shapes already batched are flushed first,
        /// so they are still drawn with the blending they were issued under.
        /// </summary>
        public void Circle(float x, float y, float r, RColor c)
        {
            if (c.A == 0)
            {
                // Punch a hole: draw with blending off so the alpha really becomes zero.
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(BlendMode.Custom);
                Rlgl.SetBlendFactors(1, 0, 0x8006);
                Raylib.DrawCircleV(P(new Vector2(x, y)), r * s, c);
                // Leaving the mode draws the batched hole and restores alpha blending for the
                // shapes that follow, such as the gear's rim.
                Raylib.EndBlendMode();
                return;
            }
            Raylib.DrawCircleV(P(new Vector2(x, y)), r * s, c);
        }

        /// <summary>
        /// The outer colour keeps the same red, green and blue and loses only its alpha, so the
        /// edge fades without darkening. The centre is cut to whole pixels, which costs nothing at
        /// 0.5 on the even sides IconLibrary uses.
        /// </summary>
        public void SoftCircle(float x, float y, float r, RColor c) =>
            Raylib.DrawCircleGradient((int)(x * s), (int)(y * s), r * s, c, new RColor(c.R, c.G, c.B, (byte)0));

        /// <summary>
        /// Leaves the area inside the inner radius untouched, so whatever was drawn before shows
        /// through, or transparency if nothing was.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, RColor c) =>
            Raylib.DrawRing(P(new Vector2(x, y)), inner * s, outer * s, 0, 360, 48, c);

        public void Arc(float x, float y, float inner, float outer, float from, float to, RColor c) =>
            Raylib.DrawRing(P(new Vector2(x, y)), inner * s, outer * s, from, to, 24, c);

        public void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
        {
            // The shape batch wants one winding; pick it from the signed area.
            Span<Vector2> t = [a, b, c];
            // DrawTriangle expects counter-clockwise corners, and a positive area means clockwise
            // on a y-down screen, so b and c swap. The diamond's right facet, (0.05, 0.40), (0.95,
            // 0.40), (0.5, 0.90), has area 0.225 and is swapped; the play triangle in Ad has
            // -0.054 and goes through as given. Callers can therefore list corners either way
            // round.
            if (IconGeometry.SignedArea(t) > 0) Raylib.DrawTriangle(P(a), P(c), P(b), col);
            else Raylib.DrawTriangle(P(a), P(b), P(c), col);
        }

        /// <summary>
        /// Fans out from the first point, n points giving n - 2 triangles, which is right only for
        /// convex outlines; a concave one would be filled outside its edge. Fewer than three points
        /// draw nothing.
        /// </summary>
        public void Poly(Vector2[] convex, RColor c)
        {
            for (int i = 1; i + 1 < convex.Length; i++) Tri(convex[0], convex[i], convex[i + 1], c);
        }

        public void Line(Vector2 a, Vector2 b, float thick, RColor c) => Raylib.DrawLineEx(P(a), P(b), thick * s, c);

        /// <summary>
        /// The rectangle is placed by its origin, which is also the pivot. Setting that to half the
        /// size makes the given point both the centre and the point it turns about, clockwise on
        /// screen for positive degrees.
        /// </summary>
        public void RotRect(Vector2 center, float w, float h, float angleDegrees, RColor c) =>
            Raylib.DrawRectanglePro(new Rectangle(center.X * s, center.Y * s, w * s, h * s), new Vector2(w * s / 2, h * s / 2), angleDegrees, c);
    }
}
