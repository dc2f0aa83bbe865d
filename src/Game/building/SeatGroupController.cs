using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Seats that show something extra once all of them are unlocked.</summary>
public sealed class SeatGroupController : Behaviour
{
    public GameObject? activateWhenAllUnlocked;
    public int seatCount;
    public int unlockedSeatCount;

    protected override void Awake() => seatCount = GetComponentsInChildren<SeatController>(true).Length;

    public void UnlockSeat()
    {
        unlockedSeatCount += 1;
        if (unlockedSeatCount >= seatCount) activateWhenAllUnlocked?.SetActive(true);
    }
}
