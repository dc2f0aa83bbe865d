using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Rides a court skater round a loop of points, with a hop at each one, for as long as it lives.
/// Without a route of its own it rides the points of the skate court it was spawned into,
/// starting from the one it stands on.
/// </summary>
public sealed class SkateLoop : Behaviour
{
    public float speed = 3.4f;
    public float hopHeight = 0.55f;
    public float hopTime = 0.55f;
    public float turnSpeed = 8f;
    /// <summary>World points, ridden in order and round again.</summary>
    public List<Vector3> route = [];

    private int target;
    private float hop;
    private Vector3 ground;

    protected override void Start()
    {
        if (route.Count == 0 && GetComponentInParent<SkateCourtController>() is { } court) route = [.. court.playerPoints];
        ground = transform.position;
        if (route.Count == 0) return;
        int nearest = 0;
        for (int i = 1; i < route.Count; i++)
            if (Vector3.DistanceSquared(route[i], ground) < Vector3.DistanceSquared(route[nearest], ground)) nearest = i;
        target = (nearest + 1) % route.Count;
    }

    protected override void Update()
    {
        // One point is no loop: the skater stays and tricks on the spot.
        if (route.Count < 2) return;
        float dt = Time.deltaTime;
        var to = route[target] with { Y = ground.Y };
        var d = to - ground;
        float step = speed * dt;
        if (d.LengthSquared() <= step * step)
        {
            ground = to;
            target = (target + 1) % route.Count;
            hop = hopTime;
        }
        else
        {
            var dir = Vector3.Normalize(d);
            ground += dir * step;
            var want = MathX.LookRotation(dir, MathX.Up);
            transform.rotation = Quaternion.Slerp(transform.rotation, want, MathF.Min(1f, turnSpeed * dt));
        }
        float lift = 0f;
        if (hop > 0f)
        {
            hop = MathF.Max(0f, hop - dt);
            lift = MathF.Sin(MathF.PI * (1f - hop / hopTime)) * hopHeight;
        }
        transform.position = ground + MathX.Up * lift;
    }
}
