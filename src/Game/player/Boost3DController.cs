using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A booster pick-up on a shop's floor; touching it opens its kind's offer.</summary>
public sealed class Boost3DController : Behaviour
{
    public BoostController? boostController;

    public void OpenBoostUI() => boostController?.OpenUI(this);

    public void MoveUI() => gameObject.SetActive(false);
}
