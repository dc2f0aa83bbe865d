/*
 * Boots the real zones and measures, on the ground plane, how far window-opening pads lie from the
 * straight lines a player would walk. The first test joins every pair of work places within a shop
 * and gathers the lines that pass too near a desk or station pad. The second joins the shop doors
 * and does the same for the map pad, leaving out lines that cut through a room. Both rely on
 * DistanceToSegment, with positions flattened to x and z.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

/// <summary>
/// The pads that open a window (staff desk, vacuum station, decoration desk, world map) stand clear of the straight
/// ways between the places the player works at, in every zone; a pad on such a way opens its window unasked.
/// </summary>
public class WalkwayTests
{
    // Half a desk pad (1.4 m) plus the player's reach.
    private const float Clearance = 1.1f;

    /// <summary>
    /// Projects p onto the line and clamps to its ends. For a (0,0), b (4,0) and p (1,1), t is 4/16
    /// = 0.25 and the distance 1; for p (6,0), t is 1.5, clamped to 1, and the distance to b is 2.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Two stops on the same spot give a segment without length; t = 0 then measures to that
        // point and avoids dividing by zero.
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 PadOf(UnlockableController u)
    {
        // Measures from the centre of the trigger box, which can lie away from the object's
        // origin. First throws if the object has no trigger box.
        var box = u.GetComponents<BoxCollider>().First(b => b.isTrigger);
        return Flat(u.transform.TransformPoint(box.center));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Desk_and_station_pads_stand_off_the_ways_between_shelves_seats_machines_and_bins(int zone)
    {
        using var z = new ZoneBoot(zone);
        var failures = new List<string>();
        foreach (var shop in GameBrain.Instance!.GetComponentsInChildren<BuildingController>(true))
        {
            var stops = new List<(string, Vector2)>();
            // Shelves without a pick area are left out, as there is no spot to walk to.
            stops.AddRange(shop.shelfs.Where(s => s.pickArea is not null).Select(s => (s.name, Flat(s.pickArea!.transform.position))));
            stops.AddRange(shop.seats.Select(s => (s.name, Flat(s.transform.position))));
            stops.AddRange(shop.GetComponentsInChildren<AccessoryMachineController>(true).Select(m => (m.name, Flat(m.transform.position))));
            stops.AddRange(shop.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.CompareTag(PlayerController.StackCleanerTag)).Select(t => ("bin", Flat(t.position))));
            var pads = shop.GetComponentsInChildren<UnlockableController>(true)
                .Where(u => u is StaffDeskController or VacoomStationController or DecorationUITrigger).Select(u => (u.name, PadOf(u))).ToList();
            bool decorated = shop.GetComponentsInChildren<DecorationUITrigger>(true).Length > 0;
            // Guards against an empty pass: if a pad were not found, the distance checks below
            // would have less to test and could succeed unnoticed.
            Assert.Equal(decorated ? 3 : 2, pads.Count);
            for (int i = 0; i < pads.Count; i++)
                for (int j = i + 1; j < pads.Count; j++)
                    Assert.True(Vector2.Distance(pads[i].Item2, pads[j].Item2) >= 1.4f + 0.1f, $"{shop.name}: the {pads[i].name} and {pads[j].name} pads touch");
            // Every pair of stops counts as a way, so four stops give six. Failures are collected
            // rather than asserted at once, so that one run lists all the ways to clear.
            foreach (var (pad, at) in pads)
                for (int i = 0; i < stops.Count; i++)
                    for (int j = i + 1; j < stops.Count; j++)
                    {
                        float d = DistanceToSegment(at, stops[i].Item2, stops[j].Item2);
                        if (d < Clearance) failures.Add($"{shop.name}: {pad} is {d:0.00} m from the way {stops[i].Item1} - {stops[j].Item1}");
                    }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_map_pad_stands_off_the_ways_between_the_shop_doors(int zone)
    {
        using var z = new ZoneBoot(zone);
        var map = EngineObject.FindObjectsOfType<MapTrigger>(true).Single();
        var at = Flat(map.transform.position);
        var doors = GameBrain.Instance!.GetComponentsInChildren<BuildingController>(true)
            .Select(b => (b.name, Flat(b.enterancePoint!.transform.position))).ToList();
        // A straight way through a shop's room is no way at all: walkers go round it.
        var layout = zone switch { 0 => Zone0.Layout, 1 => Zone1.Layout, _ => Zone2.Layout };
        // Samples the line at steps of a twentieth and reports a hit strictly inside a room's box,
        // taken as aligned with the axes. The ends are skipped so that a door close to its own
        // room does not rule out its way. The Y of a flattened point is the world's z.
        bool ThroughARoom(Vector2 a, Vector2 b) => layout.Shops.Any(s =>
        {
            var lo = Flat(s.At) - s.Room.Size / 2;
            var hi = Flat(s.At) + s.Room.Size / 2;
            for (float t = 0.05f; t < 0.95f; t += 0.05f)
            {
                var p = Vector2.Lerp(a, b, t);
                if (p.X > lo.X && p.X < hi.X && p.Y > lo.Y && p.Y < hi.Y) return true;
            }
            return false;
        });
        for (int i = 0; i < doors.Count; i++)
            for (int j = i + 1; j < doors.Count; j++)
                if (!ThroughARoom(doors[i].Item2, doors[j].Item2))
                    Assert.True(DistanceToSegment(at, doors[i].Item2, doors[j].Item2) >= 2f, $"the map pad is on the way {doors[i].Item1} - {doors[j].Item1}");
        // Touching it moves the player to a fixed x; that spot must be outside its volume.
        Assert.True(MathF.Abs(PlayerController.MapExitX - at.X) > 1.5f);
    }
}
