/*
 * Assembles a tennis club from code. Build creates the paid club building, hangs the grounds,
 * hedges and court on its model, and adds four further purchases below that same model. Players
 * then puts the rally controller on the club itself and fills it with player templates, standing
 * points, the two court ends and a ball. The court geometry and the rally are both laid out from
 * CourtAt, so moving the court moves the play with it. The rally points are stored as world
 * positions during Build, so the club must already stand in its final place by then.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A tennis club as an income building: the court with its net and lines comes with the club and
/// two players rally on it once the club is bought; bleachers, a scoreboard and floodlights are
/// bought inside it, and the helicopter pad stands at its front corner.
/// </summary>
public static class TennisClub
{
    /// <summary>The club grounds (x by z); the court runs along z, so the rally crosses the view.</summary>
    public static readonly Vector2 Size = new(22, 26);

    /// <summary>Court centre and size (x by z), local to the club.</summary>
    public static readonly Vector3 CourtAt = new(-3f, 0, 0);
    /// <summary>
    /// X is the width and Y the length along z, so with CourtAt the court covers x from -7.5 to 1.5
    /// and z from -9 to 9. PlayerPoints carry their own depth of 7.2, so a change of length here
    /// needs a matching change there.
    /// </summary>
    public static readonly Vector2 CourtSize = new(9f, 18f);

    /// <summary>
    /// Ids for the club and the four purchases inside it. They are plain strings in a fixed order,
    /// so swapping two of them still compiles and ties a purchase to the wrong id.
    /// </summary>
    public sealed record Ids(string Club, string Bleachers, string Scoreboard, string Floodlights, string Helicopter);

    /// <summary>
    /// The club's own zone comes first because its model is the parent of the scenery and of the
    /// inner purchases. Positions after that are local to the club, not to root.
    /// </summary>
    public static PassiveBuildingController Build(Transform root, string name, int index, Vector3 at, Ids ids, float incomePerMinute)
    {
        // The offset on x is 22 / 2 + 1.8 = 12.8, which is 1.8 m outside the grounds on the +x
        // side, the one left without a hedge.
        var club = Prefabs.PayZone<PassiveBuildingController>(name, root, UnlockType.PassiveBuilding, ids.Club, at,
            new Vector2(3f, 3f), new Vector3(Size.X / 2 + 1.8f, 0, 0), markSize: Size);
        club.index = index;
        club.showUnlockPopUp = true;
        club.unlockPopUpIcon = Sprite.Icon("star");
        var model = Prefabs.ModelOf(club);
        Blocks.Make("Grounds", MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(Size.X, 0.06f, Size.Y), "#A3B18A", model, shadow: false);
        Court(model);
        Players(club);
        // Height 0.06 is the top of the Grounds box (centre 0.03, thickness 0.06), so the floor
        // body and the visible ground agree.
        Prefabs.CourtFloorBody(model, new Vector3(0, 0.06f, 0), Size);
        // A low hedge round the grounds, open on the street side.
        foreach (var (c, s) in new[] { (new Vector3(-Size.X / 2 + 0.3f, 0.4f, 0), new Vector3(0.6f, 0.8f, Size.Y)), (new Vector3(0, 0.4f, -Size.Y / 2 + 0.3f), new Vector3(Size.X, 0.8f, 0.6f)), (new Vector3(0, 0.4f, Size.Y / 2 - 0.3f), new Vector3(Size.X, 0.8f, 0.6f)) })
            Blocks.Solid("Hedge", MeshKind.RoundedBox, c, s, "#588157", model);

        // The rows climb towards -x. Measured from -7.6, the back edge of the last one is at -7.6
        // - 2.4 - 0.4 = -10.4, exactly the inner face of the hedge, so there is no room for a
        // fifth row.
        var stand = Prefabs.PayZone<UnlockableController>("Bleachers", model, UnlockType.NotSet, ids.Bleachers, new Vector3(-7.6f, 0, 0),
            new Vector2(2.4f, 2.4f), new Vector3(2.6f, 0, 3.5f));
        Bleachers(Prefabs.ModelOf(stand), 12f, "#E63946");

        // Centred on the court's x and 2.6 m behind its +z baseline. The score plates are on the
        // board's -z face, so they look back over the court.
        var score = Prefabs.PayZone<UnlockableController>("Scoreboard", model, UnlockType.Basketball_Scoreaboard, ids.Scoreboard, new Vector3(-3f, 0, 11.6f),
            new Vector2(2.4f, 2.4f), new Vector3(4.5f, 0, -1.4f));
        Scoreboard(Prefabs.ModelOf(score));

        // The zone sits at the club's origin so that the mast positions below can be written in
        // club coordinates.
        var lights = Prefabs.PayZone<UnlockableController>("Floodlights", model, UnlockType.NotSet, ids.Floodlights, Vector3.Zero,
            new Vector2(2.4f, 2.4f), new Vector3(5f, 0, -5.5f));
        // The four masts share one model and so belong to one purchase. The aim is the vector from
        // the mast to the court centre: a mast at (2.6, -10.5) gets (-5.6, 0, 10.5).
        foreach (var (x, z) in new[] { (-8.2f, -10.5f), (-8.2f, 10.5f), (2.6f, -10.5f), (2.6f, 10.5f) })
            Floodlight(Prefabs.ModelOf(lights), new Vector3(x, 0, z), new Vector3(CourtAt.X - x, 0, -z));

        var heli = Helipad(model, ids.Helicopter, new Vector3(6.5f, 0, 7.5f));
        _ = heli;
        Prefabs.IncomeDisplay(club, new Vector3(7.5f, 0, -1.5f), incomePerMinute);
        Prefabs.IncomeFootprint(club, Size);
        return club;
    }

    private static void Court(Transform model)
    {
        // Everything below is relative to the court centre, so CourtAt is applied once, here.
        var c = Prefabs.Group("Court", model, CourtAt).transform;
        float w = CourtSize.X, l = CourtSize.Y;
        Blocks.Make("Apron", MeshKind.Box, new Vector3(0, 0.07f, 0), new Vector3(w + 2.4f, 0.02f, l + 3f), "#2D6A4F", c, shadow: false);
        Blocks.Make("Surface", MeshKind.Box, new Vector3(0, 0.08f, 0), new Vector3(w, 0.02f, l), "#3A7CA5", c, shadow: false);
        // Overwrites the Y of both vectors, so callers pass 0 and the lines share one height and
        // thickness.
        void Line(Vector3 at, Vector3 size) => Blocks.Make("Line", MeshKind.Box, at with { Y = 0.095f }, size with { Y = 0.01f }, "#FFFFFF", c, shadow: false);
        const float t = 0.1f;
        Line(new Vector3(-w / 2, 0, 0), new Vector3(t, 0, l));
        Line(new Vector3(w / 2, 0, 0), new Vector3(t, 0, l));
        // The inner sidelines lie 1.1 m inside the outer ones, at x = ±3.4. The service lines
        // below are w - 2.2 = 6.8 long to end exactly on them.
        Line(new Vector3(-w / 2 + 1.1f, 0, 0), new Vector3(t, 0, l));
        Line(new Vector3(w / 2 - 1.1f, 0, 0), new Vector3(t, 0, l));
        Line(new Vector3(0, 0, -l / 2), new Vector3(w, 0, t));
        Line(new Vector3(0, 0, l / 2), new Vector3(w, 0, t));
        Line(new Vector3(0, 0, -l / 4), new Vector3(w - 2.2f, 0, t));
        Line(new Vector3(0, 0, l / 4), new Vector3(w - 2.2f, 0, t));
        // Runs from z -4.5 to 4.5, so it joins the two service lines and stops there.
        Line(new Vector3(0, 0, 0), new Vector3(t, 0, l / 2));
        // The net across the middle: posts, a dark mesh and the white band on top.
        foreach (var x in new[] { -w / 2 - 0.5f, w / 2 + 0.5f })
            Blocks.Solid("Net Post", MeshKind.Cylinder, new Vector3(x, 0.55f, 0), new Vector3(0.12f, 1.1f, 0.12f), "#343A40", c);
        var mesh = Blocks.Make("Net", MeshKind.Box, new Vector3(0, 0.5f, 0), new Vector3(w + 1f, 0.9f, 0.03f), "#1B1B1E", c, shadow: false);
        // The hex colour passed to Make carries no transparency, so the see-through net colour is
        // set on the material afterwards.
        mesh.GetComponent<MeshRenderer>()!.material.color = Color.FromHex("#1B1B1E").WithAlpha(0.55f);
        Blocks.Make("Net Band", MeshKind.Box, new Vector3(0, 0.97f, 0), new Vector3(w + 1f, 0.07f, 0.05f), "#FFFFFF", c, shadow: false);
        // The drawn net is 0.03 m thick; this separate box gives it a body 0.2 m thick, reaching
        // from the ground to 1 m.
        var netBody = Prefabs.Group("Net Body", c, new Vector3(0, 0.5f, 0));
        netBody.AddComponent<BoxCollider>().size = new Vector3(w + 1f, 1f, 0.2f);
    }

    /// <summary>Where the two players stand and the ends of the court, local to the club.</summary>
    public static readonly Vector3[] PlayerPoints = [CourtAt + new Vector3(0.6f, 0, -7.2f), CourtAt + new Vector3(-0.6f, 0, 7.2f)];

    private static void Players(PassiveBuildingController club)
    {
        TennisCourtController court;
        using (Engine.Current.Batch()) court = club.gameObject.AddComponent<TennisCourtController>();
        var templates = Prefabs.Group("Player Templates", club.transform);
        templates.SetActive(false);
        // Two looks are taken: the last template is never chosen.
        var looks = Prefabs.CustomerLooks(3, 44);
        for (int i = 0; i < looks.Count; i++) court.tennisPlayers.Add(TennisPlayer(templates.transform, $"Tennis Player {i}", looks[i].Look));
        var at = club.transform.position;
        // Adds the club's position but no rotation, so the points fit a club that is not turned.
        // PlayerPoints is a static field computed from CourtAt and has to stay declared after it.
        foreach (var p in PlayerPoints) court.playerPoints.Add(at + p);
        court.tennisPoint1 = at + CourtAt + new Vector3(0, 0, -CourtSize.Y / 2);
        court.tennisPoint2 = at + CourtAt + new Vector3(0, 0, CourtSize.Y / 2);
        // Unlike the points above, this position is local to the club: 1 m over the first player's
        // spot. The mesh is a child, so moving the group moves the ball.
        var ball = Prefabs.Group("Tennis Ball", club.transform, PlayerPoints[0] + new Vector3(0, 1f, 0));
        Blocks.Make("Ball Mesh", MeshKind.Sphere, Vector3.Zero, new Vector3(0.16f), "#D9ED92", ball.transform);
        ball.SetActive(false);
        court.ball = ball;
    }

    /// <summary>An inactive court player with a racket in the right hand, shown once play starts.</summary>
    public static GameObject TennisPlayer(Transform parent, string name, CharacterLook look)
    {
        var root = Prefabs.Group(name, parent);
        // Switched off before the components are added, so they do not wake while the animator and
        // racket fields are still empty.
        root.SetActive(false);
        var (model, animator, anim) = Prefabs.AnimatedPerson(root.transform, look, Vector3.One, Prefabs.CustomerAnimations());
        CharacterController player;
        using (Engine.Current.Batch()) player = root.AddComponent<CharacterController>();
        player.customCharacterAnimator = anim;
        player.animator = animator;
        // A model without a bone of this name still gets a racket, hung from the model's root, so
        // Racket is set either way.
        var hand = model.transform.FindDeep("Right Hand") ?? model.transform;
        var racket = Prefabs.Group("Racket", hand, Vector3.Zero);
        Prefabs.Racket(racket.transform, "#06D6A0");
        racket.SetActive(false);
        player.Racket = racket;
        return root;
    }

    /// <summary>Stepped benches facing the court (+x), <paramref name="length"/> long.</summary>
    public static void Bleachers(Transform parent, float length, string seatHex)
    {
        // Row 0 is 0.35 high at x 0 and row 3 is 1.7 high at x -2.4. A step is a full block
        // centred at h / 2, so its foot stays on the ground whatever its height.
        for (int row = 0; row < 4; row++)
        {
            float x = -row * 0.8f, h = 0.35f + row * 0.45f;
            Blocks.Solid("Step", MeshKind.Box, new Vector3(x, h / 2, 0), new Vector3(0.8f, h, length), "#ADB5BD", parent);
            Blocks.Make("Bench", MeshKind.RoundedBox, new Vector3(x + 0.1f, h + 0.06f, 0), new Vector3(0.45f, 0.12f, length - 0.3f), row % 2 == 0 ? seatHex : "#F8F9FA", parent, shadow: false);
        }
        // Placed by hand for four rows: x -2.8 is the back edge of the last step, and 2.5 is 0.8
        // above its top. Changing the row count means moving it.
        Blocks.Make("Rail", MeshKind.Box, new Vector3(-2.8f, 2.5f, 0), new Vector3(0.06f, 0.06f, length), "#495057", parent, shadow: false);
    }

    private static void Scoreboard(Transform sm)
    {
        foreach (var x in new[] { -1.3f, 1.3f })
            Blocks.Solid("Leg", MeshKind.Box, new Vector3(x, 1.2f, 0), new Vector3(0.18f, 2.4f, 0.18f), "#343A40", sm);
        Blocks.Make("Panel", MeshKind.RoundedBox, new Vector3(0, 2.9f, 0), new Vector3(3.4f, 1.4f, 0.2f), "#212529", sm);
        // The panel's front face is at z -0.1; a plate 0.02 thick centred at -0.11 lies flush on
        // it.
        Blocks.Make("Home", MeshKind.Box, new Vector3(-0.8f, 2.9f, -0.11f), new Vector3(1.0f, 0.7f, 0.02f), "#FFB703", sm, shadow: false)
            .GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#7A5600");
        Blocks.Make("Away", MeshKind.Box, new Vector3(0.8f, 2.9f, -0.11f), new Vector3(1.0f, 0.7f, 0.02f), "#4CC9F0", sm, shadow: false)
            .GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#1C5F73");
    }

    /// <summary>A tall mast with a bank of lamps tilted towards <paramref name="aim"/> (a direction).</summary>
    public static void Floodlight(Transform parent, Vector3 at, Vector3 aim)
    {
        var f = Prefabs.Group("Floodlight", parent, at).transform;
        Blocks.Solid("Mast", MeshKind.Cylinder, new Vector3(0, 4f, 0), new Vector3(0.22f, 8f, 0.22f), "#6C757D", f);
        var head = Prefabs.Group("Lamp Bank", f, new Vector3(0, 8.1f, 0)).transform;
        // The height is dropped from the aim so it sets the heading alone. The 25 degree pitch is
        // the right-hand factor, so it is applied in the bank's own frame and tilts the same for
        // each heading.
        head.localRotation = MathX.LookRotation(MathX.SafeNormalize(aim with { Y = 0 }), MathX.Up) * MathX.Euler(25, 0, 0);
        Blocks.Make("Frame", MeshKind.Box, Vector3.Zero, new Vector3(1.6f, 0.9f, 0.15f), "#343A40", head, shadow: false);
        // Three columns at x -0.5, 0 and 0.5 by two rows at y -0.2 and 0.2, sitting on the frame's
        // front face at z 0.075.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                Blocks.Make("Lamp", MeshKind.Box, new Vector3(-0.5f + i * 0.5f, -0.2f + j * 0.4f, 0.09f), new Vector3(0.4f, 0.3f, 0.03f), "#FFF8E1", head, shadow: false)
                    .GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#8A7D4F");
    }

    // The club's pad: darker, ringed in the district's gold, the helicopter in team blue.
    private static HelicopterController Helipad(Transform model, string id, Vector3 at) =>
        ZoneBuilder.Helicopter(model, id, at, "#3A86FF", padAt: new Vector3(3.2f, 0, -3.4f), padHex: "#495057", windowHex: "#CAF0F8",
            tipAt: new Vector3(3.2f, 0.12f, -1.6f), markings: hm => SportsDistrict.Ring(hm, new Vector3(0, 0.09f, 0), 2.1f, 0.18f, "#FFD166", 16));
}
