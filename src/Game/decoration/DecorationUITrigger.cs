/*
 * Adds up the time the player stands in the unlocked zone and opens the surrounding parent's
 * window once uiOpenDuration is reached; uiOpened then blocks another opening until the player
 * leaves.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A pay-zone that, once bought, opens its building's decoration presets while the player stands in it.</summary>
public partial class DecorationUITrigger : UnlockableController
{
    public float uiOpenDuration = 0.5f;
    public bool uiOpened;
    public float currentUiOpenDirection;

    public void Init() => SetUnlock();

    protected override void Start()
    {
        OnTriggerStayEvent += Stay;
        OnTriggerExitEvent += Exit;
    }

    private bool Playing => Context.Level?.playing ?? false;

    private void Stay(Collider other)
    {
        if (!other.CompareTag("Player") || !Playing || state != Status.unlocked || uiOpened) return;
        currentUiOpenDirection += Time.deltaTime;
        // At 60 frames a second, 0.5 seconds takes about 30 calls.
        if (currentUiOpenDirection < uiOpenDuration) return;
        var parent = GetComponentInParent<DecorationParentController>(true);
        if (parent is null) Log.Warning($"Decoration desk '{name}' has no decoration parent around it");
        else parent.ShowUI();
        // Set even when no parent was found, so the warning is not logged again on every call.
        uiOpened = true;
        currentUiOpenDirection = 0f;
    }

    private void Exit(Collider other)
    {
        if (!other.CompareTag("Player") || !uiOpened || !Playing) return;
        currentUiOpenDirection = 0f;
        uiOpened = false;
    }
}
