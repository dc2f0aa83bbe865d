namespace SoleStreet.Game;

/// <summary>A pay-zone that, once bought, opens a building's decoration presets.</summary>
public partial class DecorationUITrigger : UnlockableController
{
    public float uiOpenDuration = 0.5f;
    public bool uiOpened;
    public float currentUiOpenDirection;

    public void Init() => SetUnlock();
}
