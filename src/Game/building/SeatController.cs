namespace SoleStreet.Game;

/// <summary>A seat customers sit on; unlocking one drops a key.</summary>
public partial class SeatController : UnlockableController
{
    public SittingPoint[] sittingPoints = [];
    public SeatGroupController? seatGroupController;

    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.seatIndexer++;
        foreach (var p in sittingPoints) p.seatController = this;
        seatGroupController = GetComponentInParent<SeatGroupController>(true);
        // Before SetUnlock, so a seat saved as unlocked is counted by its group at load.
        if (seatGroupController is not null) OnUnlock.AddListener(SeatController_UnlockEvent);
        SetUnlock();
    }

    private void SeatController_UnlockEvent() => seatGroupController?.UnlockSeat();
}
