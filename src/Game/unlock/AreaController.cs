using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>An unlockable part of a building; it brings what stands in it to its saved status.</summary>
public class AreaController : UnlockableController
{
    public SeatController[] seats = [];
    public ShelfController[] shelfs = [];
    public AccessoryMachineController[] accessoryMachineControllers = [];
    public AutomatController[] automatControllers = [];
    public CacheDeskController[] cacheDesks = [];

    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.areaIndexer++;
        SetUnlock();
        accessoryMachineControllers = GetComponentsInChildren<AccessoryMachineController>(true);
        foreach (var m in accessoryMachineControllers) m.SetUnlock();
        automatControllers = GetComponentsInChildren<AutomatController>(true);
        foreach (var a in automatControllers) a.Init();
        seats = GetComponentsInChildren<SeatController>(true);
        foreach (var s in seats) s.Init();
        shelfs = GetComponentsInChildren<ShelfController>(true);
        foreach (var s in shelfs) s.Init();
        // The cash desk stands in an area too; nothing else would ever set it up.
        cacheDesks = GetComponentsInChildren<CacheDeskController>(true);
        foreach (var c in cacheDesks) c.SetUnlock();
    }

    /// <summary>Unlocked, active areas of the building around <paramref name="unlock"/>; null outside any building.</summary>
    public static int? UnlockedAreasOfBuilding(Component unlock)
    {
        var building = unlock as BuildingController ?? unlock.GetComponentInParent<BuildingController>(true);
        if (building is null) return null;
        return building.GetComponentsInChildren<AreaController>().Count(a => a.IsUnlocked);
    }
}
