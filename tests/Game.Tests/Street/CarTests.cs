using System.Numerics;
using SoleStreet.Platform;
using Move = SoleStreet.Game.CarController.Move;

namespace SoleStreet.Game.Tests.Street;

public class CarTests
{
    private static GameObject Point(Vector3 at)
    {
        var go = new GameObject("Intersection") { layer = CarController.IntersectionLayer };
        go.transform.position = at;
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.3f;
        s.isTrigger = true;
        return go;
    }

    /// <summary>A car on the ground at <paramref name="at"/>, heading <paramref name="yaw"/> degrees from +Z.</summary>
    private static CarController Car(Vector3 at, float yaw = 0f, bool start = true)
    {
        var go = new GameObject("Car") { layer = CarController.CarLayer };
        go.transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.4f;
        s.isTrigger = true;
        var car = go.AddComponent<CarController>();
        car.moveSpeed = 5f;
        if (start) car.Run(null);
        return car;
    }

    /// <summary>Another car's body (it never moves by itself).</summary>
    private static GameObject Obstacle(Vector3 at)
    {
        var go = new GameObject("Parked") { layer = CarController.CarLayer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.4f;
        return go;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_car_behind_another_within_twenty_units_stops_and_drives_on_the_first_clear_frame()
    {
        using var w = new GameTestWorld();
        var car = Car(Vector3.Zero);
        var other = Obstacle(new Vector3(0, 0, 18));
        w.Frames(50);
        Assert.False(car.running);
        AssertNear(Vector3.Zero, car.transform.position);

        other.SetActive(false);
        w.Frames(1);
        Assert.True(car.running);
        AssertNear(Vector3.Zero, car.transform.position);
        w.Frames(1);
        AssertNear(new Vector3(0, 0, 5f * 0.02f), car.transform.position);
    }

    [Fact]
    public void A_car_further_than_twenty_units_ahead_or_beside_the_lane_does_not_stop_it()
    {
        using var w = new GameTestWorld();
        var car = Car(Vector3.Zero);
        Obstacle(new Vector3(0, 0, 21)); // the gap closes to 20 after a fifth of a second
        Obstacle(new Vector3(3, 0, 5)); // the other lane
        w.Frames(5);
        Assert.True(car.running);
        Assert.True(car.transform.position.Z > 0.09f);
        w.Frames(20);
        Assert.False(car.running);
        Assert.InRange(car.transform.position.Z, 0.2f, 0.8f);
    }

    // Distances from the crossing point to the next point left, right and ahead of a car
    // heading +Z (0 = no point that way); near is closer than 15, far beyond.
    [Theory]
    [InlineData(3, 40, 3, 0, new[] { Move.Right, Move.Straight })] // near left and ahead, far right: never left
    [InlineData(3, 0, 0, 0, new[] { Move.Left })] // the end of a crossing: round to the left
    [InlineData(3, 0, 40, 0, new[] { Move.Left, Move.Straight })]
    [InlineData(3, 0, 40, 1, new[] { Move.Straight })] // no left after a left while straight is open
    [InlineData(3, 0, 0, 1, new[] { Move.Left })] // ... but with no way ahead the second left stays
    [InlineData(0, 3, 3, 0, new[] { Move.Straight })] // a near right is the other lane, not a street
    [InlineData(0, 40, 0, 0, new Move[0])] // a far right needs a near point ahead
    [InlineData(40, 0, 0, 0, new Move[0])] // a far left is no turn
    [InlineData(0, 0, 0, 0, new Move[0])]
    public void The_street_grid_decides_the_allowed_moves(int left, int right, int ahead, int leftTurns, Move[] expected)
    {
        using var w = new GameTestWorld();
        var at = new Vector3(10, 0, 10);
        var crossing = Point(at);
        if (left > 0) Point(at + new Vector3(-left, 0, 0));
        if (right > 0) Point(at + new Vector3(right, 0, 0));
        if (ahead > 0) Point(at + new Vector3(0, 0, ahead));
        var car = Car(at - new Vector3(0, 0, 30), start: false);
        car.turnLeftCount = leftTurns;
        w.Frames(1);
        Assert.Equal(expected, car.AllowedMoves(crossing.transform));
    }

    [Fact]
    public void Entering_a_crossing_turns_the_car_snaps_it_onto_the_point_and_counts_the_left()
    {
        using var w = new GameTestWorld();
        var crossing = Point(new Vector3(0, 0, 10));
        Point(new Vector3(-3, 0, 10));
        var car = Car(Vector3.Zero);
        for (int i = 0; i < 200 && car.transform.forward.Z > 0.5f; i++) w.Frames(1);
        AssertNear(MathX.Left, car.transform.forward);
        Assert.Equal(1, car.turnLeftCount);
        // Snapped onto the crossing (at most one frame of driving on since).
        Assert.True(Vector3.Distance(crossing.transform.position, car.transform.position) <= 5f * 0.02f + 1e-3f);
    }

    [Fact]
    public void A_right_or_straight_crossing_turns_right_or_goes_on_and_clears_the_left_count()
    {
        using var w = new GameTestWorld();
        var crossing = Point(Vector3.Zero);
        Point(new Vector3(-3, 0, 0));
        Point(new Vector3(0, 0, 3));
        Point(new Vector3(40, 0, 0));
        var headings = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            var car = Car(new Vector3(0, 0, -30), start: false);
            car.turnLeftCount = 2;
            w.Frames(1);
            car.RecalculateDestination(crossing.transform);
            var f = car.transform.forward;
            headings.Add(f.X > 0.5f ? "right" : f.Z > 0.5f ? "straight" : "other");
            Assert.Equal(0, car.turnLeftCount);
            AssertNear(Vector3.Zero, car.transform.position);
            car.gameObject.SetActive(false);
        }
        Assert.Equal(["right", "straight"], headings.Order());
    }

    [Fact]
    public void A_crossing_with_no_way_on_stops_the_car_for_a_frame_and_it_then_drives_straight()
    {
        using var w = new GameTestWorld();
        var crossing = Point(Vector3.Zero);
        var car = Car(new Vector3(0, 0, -30));
        w.Frames(1);
        car.RecalculateDestination(crossing.transform);
        Assert.False(car.running);
        AssertNear(new Vector3(0, 0, -30 + 5f * 0.02f), car.transform.position);
        w.Frames(2);
        Assert.True(car.running);
        AssertNear(MathX.Forward, car.transform.forward);
    }
}
