using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

public sealed partial class CustomCharacterController
{
    /// <summary>Seconds before a dropped pile can be collected.</summary>
    public const float PileLandDelay = 0.6f;

    partial void DropPiles(int value)
    {
        var template = MoneyInstance;
        var building = buildingController;
        if (template is null || building is null) return;
        for (int i = 0; i < 5; i++)
        {
            var at = transform.position + MathX.Up;
            var copy = Instantiate(template, building.transform);
            copy.transform.SetPositionAndRotation(at, MathX.Euler(0, Rng.Range(0f, 360f), 0));
            copy.transform.localScale = Vector3.One;
            copy.SetActive(true);
            var pile = copy.GetComponent<MoneyController>();
            if (pile is null) continue;
            moneyControllers.Add(new Handle<MoneyController>(pile));
            pile.moneyAmount = value;
            var land = LandingPoint(Rng.insideUnitCircle.X * 4f, Rng.Range(100f, 300f) / 100f);
            if (visible)
            {
                if (pile.rb is not null) pile.rb.isKinematic = true;
                copy.transform.TweenJump(land, 3f, 1, 0.5f).SetEase(Ease.OutCubic).SetUpdate(UpdateType.Fixed);
                pile.StartBounce(PileLandDelay);
            }
            else
            {
                if (pile.rb is not null) pile.rb.isKinematic = true;
                copy.transform.position = land;
                if (pile.cl is not null) pile.cl.isTrigger = true;
                copy.layer = MoneyController.MoneyLayer;
                pile.bounce = true;
            }
        }
    }

    /// <summary>
    /// Where a pile lands: in front of the seat, <paramref name="side"/> metres to its side and
    /// <paramref name="ahead"/> more metres ahead, on the floor the customer stands on.
    /// </summary>
    internal Vector3 LandingPoint(float side, float ahead)
    {
        var seat = sittingPoint?.sittingPosition?.transform ?? transform;
        var p = seat.position + seat.forward + side * seat.right + ahead * seat.forward;
        // Sitting points sit on the bench top; the piles belong on the floor below.
        float floor = transform.position.Y - (animator?.GetBool("isSkating") ?? false ? CustomCharacterAnimator.SkateLift : 0f);
        p.Y = floor;
        return KeepInside(new Vector3(seat.position.X, floor, seat.position.Z), p);
    }

    /// <summary>Knee height: low enough to meet walls and counters, above the floor and the rugs.</summary>
    private const float ThrowHeight = 0.35f;

    // Reused by every throw (piles drop five at a time); the world is stepped on one thread.
    [ThreadStatic] private static RaycastHit[]? throwHitBuffer;
    private static RaycastHit[] ThrowHits => throwHitBuffer ??= new RaycastHit[32];

    /// <summary>Past the bench the customer sits on, a wall or counter stops a pile short of it.</summary>
    private static Vector3 KeepInside(Vector3 from, Vector3 to)
    {
        var lift = new Vector3(0, ThrowHeight, 0);
        var d = to - from;
        float length = d.Length();
        if (length < 0.01f) return to;
        var dir = d / length;
        int mask = Physics.DefaultRaycastLayers & ~(1 << GameLayers.Player) & ~(1 << MoneyController.MoneyLayer);
        float nearest = float.PositiveInfinity;
        var hits = ThrowHits;
        int n = Physics.RaycastNonAlloc(from + lift, dir, hits, length, mask, QueryTriggerInteraction.Ignore);
        // A full buffer may have left hits out: ask again for all of them.
        if (n == hits.Length)
        {
            hits = Physics.RaycastAll(from + lift, dir, length, mask, QueryTriggerInteraction.Ignore);
            n = hits.Length;
        }
        for (int i = 0; i < n; i++)
        {
            var hit = hits[i];
            // The own bench (and the customer on it) is behind the first 0.6 m.
            if (hit.distance > 0.6f && hit.distance < nearest && hit.collider.GetComponentInParent<CustomCharacterController>() is null) nearest = hit.distance;
        }
        return float.IsPositiveInfinity(nearest) ? to : from + dir * MathF.Max(0.6f, nearest - 0.35f);
    }
}
