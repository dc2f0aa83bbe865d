using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// A decorated object of a building (floor, wall, lamp, flower pot, cushion): it shows the item
/// its decoration type currently has by taking the item's colour.
/// </summary>
public sealed class DecorationItemController : Behaviour
{
    [Serializable, SoleStreet.Platform.Storage.SaveRecord("DecorationItemController+DecorationItemType")]
    public enum DecorationItemType { wall = 0, seat = 1, floor = 2, lamp = 3, flower = 4 }

    public DecorationPreset.ItemIndex itemIndex;
    public DecorationItemType decorationItemType;
    public Vector3 animationDirection;
    public GameObject? switchEffect;
    public DecorationParentController? decorationParentController;

    /// <summary>The item last handed over (null before the first).</summary>
    public DecorationPreset.DecorationPresetItem? shownItem;

    private Vector3? restLocal;

    protected override void Start() => decorationParentController ??= GetComponentInParent<DecorationParentController>(true);

    /// <summary>
    /// Takes the item's colour on every mesh of the object. Animated: the switch effect plays and
    /// the object hops once along <see cref="animationDirection"/> (floors and walls have none and stay put).
    /// </summary>
    public void SetDecoration(DecorationPreset.DecorationPresetItem? item, bool animate)
    {
        if (item is null) return;
        bool changed = shownItem != item;
        shownItem = item;
        var color = item.material.color;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            if (switchEffect is not null && r.transform.IsChildOf(switchEffect.transform)) continue;
            r.material.color = color;
            r.material.emission = item.material.emission;
        }
        if (!animate || !changed || !gameObject.activeInHierarchy) return;
        if (switchEffect is not null)
        {
            switchEffect.SetActive(false);
            switchEffect.SetActive(true);
        }
        if (animationDirection == Vector3.Zero) return;
        var t = transform;
        restLocal ??= t.localPosition;
        t.KillTweens();
        t.localPosition = restLocal.Value;
        t.TweenLocalJump(restLocal.Value, animationDirection.Length(), 1, 0.35f);
    }
}
