using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Lives on a pay pad: while the pad can be paid into, a pale see-through copy of the model it
/// opens stands in its place, so the player sees what the money buys. Built the first time the
/// pad shows (the model is filled in after the pad is made), hidden whenever the pad is.
/// </summary>
public sealed class PadGhost : Behaviour
{
    public UnlockableController? owner;

    /// <summary>Opacity of the copy.</summary>
    public const float Alpha = 0.3f;

    /// <summary>Most pieces a copy takes (the largest), so a big room stays cheap to draw.</summary>
    public const int MaxPieces = 48;

    private GameObject? ghost;

    /// <summary>The copy, once built.</summary>
    public GameObject? Ghost => ghost;

    protected override void OnEnable()
    {
        if (ghost is null) Build();
        ghost?.SetActive(true);
    }

    protected override void OnDisable() => ghost?.SetActive(false);

    protected override void OnDestroy()
    {
        if (ghost is not null) Destroy(ghost);
    }

    private void Build()
    {
        if (owner is null || owner.objectModels.Count == 0 || owner.objectModels[0] is not { } model) return;
        var pieces = model.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.mesh is not (MeshKind.Plane or MeshKind.Quad) && r.material is { } m && m.color.a > 0.5f && OwnedBy(r.transform, owner))
            .Select(r => (r, volume: Volume(r)))
            .Where(p => p.volume > 0.002f)
            .OrderByDescending(p => p.volume)
            .Take(MaxPieces)
            .ToList();
        if (pieces.Count == 0) return;
        ghost = new GameObject("Ghost");
        ghost.transform.SetParent(owner.transform, false);
        foreach (var (r, _) in pieces)
        {
            var go = new GameObject(r.gameObject.name);
            go.transform.SetParent(ghost.transform, false);
            var t = r.transform;
            go.transform.SetPositionAndRotation(t.position, t.rotation);
            var copy = go.AddComponent<MeshRenderer>();
            copy.mesh = r.mesh;
            copy.size = r.size * t.lossyScale;
            copy.castShadow = false;
            var c = Color.Lerp(r.material!.color, Color.white, 0.45f);
            copy.material = new Material(c.WithAlpha(Alpha));
        }
        ghost.SetActive(false);
    }

    /// <summary>Pieces of pay-zones nested in the model (a shop's seats and their pads) are theirs to show, not ours.</summary>
    private static bool OwnedBy(Transform t, UnlockableController owner)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<UnlockableController>() is { } u) return ReferenceEquals(u, owner);
        return false;
    }

    private static float Volume(MeshRenderer r)
    {
        var s = r.size * r.transform.lossyScale;
        return MathF.Abs(s.X * s.Y * s.Z);
    }
}
