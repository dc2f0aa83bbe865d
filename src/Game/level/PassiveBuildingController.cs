namespace SoleStreet.Game;

/// <summary>An income building (a court, the park): it brings everything inside it to its saved status.</summary>
public partial class PassiveBuildingController : UnlockableController
{
    public UnlockableController[] unlockables = [];
    public UnlockableController? nextUnlockable;

    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.buildingIndexer++;
        SetUnlock();
        unlockables = GetComponentsInChildren<UnlockableController>(true);
        foreach (var u in unlockables)
            if (u != this) u.SetUnlock();
    }

    public string GetKey() => unlockKey;
}
