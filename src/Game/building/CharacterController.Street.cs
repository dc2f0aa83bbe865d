using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// A character that walks up and down a route between two points for as long as the scene lives
/// (the passers-by of the streets).
/// </summary>
public sealed partial class CharacterController
{
    public Transform? startPoint;
    public Transform? endPoint;

    /// <summary>Height above the route's points the walker is put at.</summary>
    public float routeLift = 1f;

    /// <summary>The walk cycle's "speed" parameter while pacing the route.</summary>
    public float walkAnimSpeed = 5f;

    private float baseSpeed;


    /// <summary>Puts the walker at <paramref name="start"/>, facing <paramref name="end"/>, and sets off.</summary>
    public void SetRoute(Transform start, Transform end)
    {
        startPoint = start;
        endPoint = end;
        transform.position = start.position + new Vector3(0, routeLift, 0);
        Face(end.position);
        animator?.Play(CharacterFactory.WalkState);
        baseSpeed = moveSpeed;
        moveSpeed = Rng.Range(moveSpeed, moveSpeed + 2f);
        run = true;
    }

    protected override void Update()
    {
        if (!run || startPoint is null || endPoint is null) return;
        var dir = Flat(endPoint.position - startPoint.position);
        if (dir.LengthSquared() < 1e-8f) return;
        transform.position += Vector3.Normalize(dir) * (moveSpeed * Time.deltaTime);
        var left = Flat(endPoint.position - transform.position);
        // A long frame may step over the 0.2 window; past the end counts as there.
        if (left.Length() >= 0.2f && Vector3.Dot(left, dir) > 0f) return;
        // Each turn takes a new pace near the last one, kept within the band the walk started in:
        // an unbounded drift would in time stop a walker or send it backwards off its route.
        moveSpeed = Math.Clamp(Rng.Range(moveSpeed - 1f, moveSpeed + 1f), baseSpeed, baseSpeed + 2f);
        (startPoint, endPoint) = (endPoint, startPoint);
        Face(endPoint.position);
    }

    private void Face(Vector3 target)
    {
        var d = Flat(target - transform.position);
        if (d.LengthSquared() > 1e-8f) transform.rotation = MathX.LookRotation(Vector3.Normalize(d), MathX.Up);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
