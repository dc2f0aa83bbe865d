using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>One place of a seat.</summary>
[Serializable]
public sealed class SittingPoint
{
    public SeatController? seatController;
    /// <summary>Where and facing which way the seated customer sits.</summary>
    public GameObject? sittingPosition;
    /// <summary>Reserved by a customer.</summary>
    public bool isBusy;
}
