using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// Draws a pay pad's state: the ring shows the unpaid share (<see cref="ArcFill.Arc2"/> of 360°)
/// and the key row shows only while keys are still asked for.
/// </summary>
[DrawnOnly]
public sealed class PayPadView : Behaviour
{
    public ArcFill? arc;
    public Image? ring;
    public GameObject? keyRow;
    public UnlockableController? owner;

    // After the pay-in steps and Update: the ring shows what was paid this frame.
    protected override void LateUpdate() => Refresh();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (ring is not null && arc is not null) ring.fillAmount = arc.Arc2 / 360f;
        if (keyRow is not null && owner is not null)
        {
            bool keys = owner.unlockKeyCount > 0;
            if (keyRow.activeSelf != keys) keyRow.SetActive(keys);
        }
    }
}
