using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>An income building (a court, the park): it brings everything inside it to its saved status.</summary>
public partial class PassiveBuildingController : UnlockableController
{
    public UnlockableController[] unlockables = [];
    public UnlockableController? nextUnlockable;

    /// <summary>The player stands inside (set by the building's footprint trigger).</summary>
    public bool PlayerInside { get; private set; }

    private WorldMapController? map;

    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.buildingIndexer++;
        SetUnlock();
        unlockables = GetComponentsInChildren<UnlockableController>(true);
        foreach (var u in unlockables)
            if (u != this) u.SetUnlock();
        map = Level?.worldMapController;
        map?.OnMapToggle.AddListener(OnMapToggle);
    }

    protected override void OnDestroy()
    {
        map?.OnMapToggle.RemoveListener(OnMapToggle);
        DropGuidance();
        base.OnDestroy();
    }

    public string GetKey() => unlockKey;

    private GameObject? Panel => Level?.levelUIController?.ZoneProgressPanel;

    private void OnMapToggle(bool open)
    {
        if (open) Panel?.SetActive(false);
        else Panel?.SetActive(Level?.playerController?.playerInCourt ?? false);
    }

    /// <summary>The player stepped inside the building's grounds.</summary>
    public void PlayerEntered()
    {
        var data = Data;
        if (data is null || !data.GameData.MainOnboardingCompleted) return;
        PlayerInside = true;
        if (Level?.playerController is { } player) player.playerInCourt = true;
        Panel?.SetActive(true);
        Guide();
    }

    /// <summary>The player left the building's grounds.</summary>
    public void PlayerLeft()
    {
        if (!PlayerInside) return;
        PlayerInside = false;
        if (Level?.playerController is { } player) player.playerInCourt = false;
        Panel?.SetActive(false);
        DropGuidance();
    }

    /// <summary>Points the player at the first locked purchase inside, and on to the next once it is bought.</summary>
    public void Guide()
    {
        DropGuidance();
        nextUnlockable = unlockables.FirstOrDefault(u => u != null && u is not PassiveBuildingController
            && u.unlockType != UnlockType.PassiveBuilding && u.GetStatus() == Status.locked);
        if (nextUnlockable is null) return;
        if (nextUnlockable.lockedArea is not null) Level?.playerController?.AddWaitingMission(nextUnlockable.lockedArea, false);
        nextUnlockable.OnUnlock.AddListener(Guide);
    }

    private void DropGuidance()
    {
        var next = nextUnlockable;
        if (next is null) return;
        if (next.lockedArea is not null) Level?.playerController?.RemoveWaitingMission(next.lockedArea);
        next.OnUnlock.RemoveListener(Guide);
        nextUnlockable = null;
    }
}

/// <summary>The footprint of an income building: tells it when the player steps in and out.</summary>
public sealed class PassiveBuildingArea : Behaviour
{
    public PassiveBuildingController? building;

    protected override void Awake() => building ??= GetComponentInParent<PassiveBuildingController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameLayers.IsPlayer(other)) building?.PlayerEntered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (GameLayers.IsPlayer(other)) building?.PlayerLeft();
    }
}
