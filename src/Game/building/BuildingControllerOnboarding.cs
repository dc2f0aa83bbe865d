using SoleStreet.Platform;

namespace SoleStreet.Game;

// The guided sequences of the first two shops. Their steps come with the onboarding; until then
// each one ends at once, so the shop's customer flow runs as usual.
public partial class BuildingController
{
    protected virtual IEnumerator<Wait> MainOnboardingA() { yield break; }
    protected virtual IEnumerator<Wait> MainOnboardingB() { yield break; }
    protected virtual IEnumerator<Wait> MainOnboarding2() { yield break; }
    protected virtual IEnumerator<Wait> FirstBuildingOnboarding() { yield break; }
    protected virtual IEnumerator<Wait> MachineOnboarding() { yield break; }
    protected virtual IEnumerator<Wait> ShelfOnboarding() { yield break; }

    public void MainOnBoardCompleted() => onboarding = false;

    public void HoopOnboardingCompleted() => onboarding = false;
}
