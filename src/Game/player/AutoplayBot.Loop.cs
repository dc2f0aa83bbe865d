using System.Numerics;

namespace SoleStreet.Game;

public sealed partial class AutoplayBot
{
    /// <summary>Serving and picking: the errands of the shop floor.</summary>
    private bool PlanLoop(PlayerController player, GameDataController data, Vector3 at) => false;

    private bool StillWorthItLoop(PlayerController player) => true;
}
