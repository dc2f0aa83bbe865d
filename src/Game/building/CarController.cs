using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// A decorative car: drives straight ahead, turns at the street's intersection points, and waits
/// while another car is right in front of it.
/// </summary>
public sealed class CarController : Behaviour
{
    public const string CarLayerName = "Car";
    public const string IntersectionLayerName = "Intersection";

    /// <summary>How far ahead another car stops this one.</summary>
    public const float GapRay = 20f;
    /// <summary>How far the street grid is probed from an intersection.</summary>
    public const float ProbeRay = 300f;
    /// <summary>Intersections closer than this belong to the same crossing.</summary>
    public const float NearLimit = 15f;

    public float moveSpeed = 8f;
    /// <summary>Wheel spin, degrees per frame while visible.</summary>
    public float rotateSpeed = 12f;
    public Transform[] Tyres = [];
    public bool running;
    public bool visible = true;
    public int turnLeftCount;

    public enum Move
    {
        Left,
        Right,
        Straight,
    }

    private VisibilityController? visibility;

    public static int CarLayer => Physics.DefineLayer(CarLayerName);
    public static int IntersectionLayer => Physics.DefineLayer(IntersectionLayerName);

    /// <summary>Starts the car; the point it was placed on is not needed.</summary>
    public void Run(Transform? firstIntersectionPoint)
    {
        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        running = true;
    }

    protected override void Start()
    {
        visibility = GetComponentInChildren<VisibilityController>(true);
        if (visibility is null) return;
        visible = visibility.visible;
        visibility.OnVisibilityChange += OnVisibilityChange;
    }

    protected override void OnDestroy()
    {
        if (visibility is not null) visibility.OnVisibilityChange -= OnVisibilityChange;
    }

    private void OnVisibilityChange(object? sender, EventArgs e)
    {
        if (visibility is not null) visible = visibility.visible;
    }

    protected override void Update()
    {
        bool blocked = Physics.Raycast(transform.position, transform.forward, GapRay, 1 << CarLayer, QueryTriggerInteraction.Collide);
        if (running)
        {
            if (blocked) running = false;
            else
            {
                transform.position += transform.forward * (moveSpeed * Time.deltaTime);
                if (visible) RollTyres();
            }
        }
        else if (!blocked) running = true;
    }

    private void RollTyres()
    {
        foreach (var tyre in Tyres)
        {
            if (tyre is null) continue;
            // Wheels mounted reversed turn the other way about their own axis, so all roll forward.
            bool reversed = tyre.parent is { } p && MathF.Abs(Normalise(p.localEulerAngles.Y) - 180f) < 0.01f;
            tyre.Rotate(reversed ? -MathX.Right : MathX.Right, rotateSpeed, Space.Self);
        }
    }

    private static float Normalise(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != IntersectionLayer) return;
        RecalculateDestination(other.transform);
    }

    /// <summary>The moves the street grid allows at <paramref name="point"/> for a car heading as this one.</summary>
    public List<Move> AllowedMoves(Transform point)
    {
        var moves = new List<Move>(3);
        AllowedMoves(point, moves);
        return moves;
    }

    // Reused at every crossing: cars reach one every few seconds.
    private List<Move>? moveBuffer;

    private void AllowedMoves(Transform point, List<Move> moves)
    {
        moves.Clear();
        var at = point.position;
        var (leftNear, leftFar) = Probe(at, -transform.right);
        var (rightNear, rightFar) = Probe(at, transform.right);
        var (forwardNear, forwardFar) = Probe(at, transform.forward);
        if (leftNear && !forwardNear) moves.Add(Move.Left);
        if (rightFar && forwardNear) moves.Add(Move.Right);
        if (forwardFar || forwardNear)
        {
            moves.Add(Move.Straight);
            // No two lefts in a row while the way ahead is open.
            if (turnLeftCount > 0) moves.Remove(Move.Left);
        }
    }

    private static (bool Near, bool Far) Probe(Vector3 from, Vector3 direction)
    {
        if (!Physics.Raycast(from, direction, out var hit, ProbeRay, 1 << IntersectionLayer, QueryTriggerInteraction.Collide)) return (false, false);
        return (hit.distance < NearLimit, hit.distance > NearLimit);
    }

    /// <summary>Picks a move at <paramref name="point"/>, turns, and snaps onto the point.</summary>
    public void RecalculateDestination(Transform point)
    {
        var moves = moveBuffer ??= new List<Move>(3);
        AllowedMoves(point, moves);
        if (moves.Count == 0)
        {
            running = false;
            return;
        }
        var move = moves[Rng.Range(0, moves.Count)];
        Turn(move);
        transform.position = point.position;
    }

    private void Turn(Move move)
    {
        switch (move)
        {
            case Move.Right:
                turnLeftCount = 0;
                transform.Rotate(MathX.Up, 90f, Space.World);
                break;
            case Move.Left:
                turnLeftCount += 1;
                transform.Rotate(MathX.Up, -90f, Space.World);
                break;
            default:
                turnLeftCount = 0;
                break;
        }
    }
}
