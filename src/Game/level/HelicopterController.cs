using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The income building's helicopter: bought with diamonds, it opens the next zone.</summary>
public partial class HelicopterController : UnlockableController
{
    public int diamondCount;
    [Wired] public GameObject? tooltipUI;
    [Wired] public Text? tooltipText;
    public GameObject? materialFlowUI;
    public Sprite? diamondIcon;

    public HelicopterController() => currencyType = ObjectPresetController.CurrencyType.Diamond;

    /// <summary>Buying it opens the next zone (decided once, when the helicopter is created).</summary>
    public bool UnlocksNextZone { get; private set; }

    /// <summary>Stepping on the pad opens the world map.</summary>
    public bool OpensMap { get; private set; }

    private WorldMapController? map;

    protected override void Awake()
    {
        base.Awake();
        if (Level is { } level)
        {
            level.DiamondsChanged += SetText;
            level.DiamondsChanged += LeadHereWhenMissionsDone;
        }
        map = Level?.worldMapController;
        var data = Data;
        int next = (data?._zoneIndex ?? 0) + 1;
        UnlocksNextZone = map is not null && data is not null && next < map.zoneCount && data.GameData.unlockedZoneIndex < next;
        if (UnlocksNextZone)
        {
            OnLock.AddListener(QueuePad);
            OnUnlock.AddListener(Bought);
        }
        else OpensMap = true;
        OnTriggerEnterEvent += OpenMapOnContact;
    }

    protected override void Start()
    {
        base.Start();
        if (!UnlocksNextZone) tooltipUI?.SetActive(false);
        SetText();
    }

    protected override void OnDestroy()
    {
        if (Level is { } level)
        {
            level.DiamondsChanged -= SetText;
            level.DiamondsChanged -= LeadHereWhenMissionsDone;
        }
        OnTriggerEnterEvent -= OpenMapOnContact;
        base.OnDestroy();
    }

    private GameObject Pad => lockedArea ?? gameObject;

    private void QueuePad()
    {
        var player = Level?.playerController;
        if (player is null) return;
        player.RemoveWaitingMission(Pad);
        // With every mission claimed the helicopter is the zone's next step: it goes first.
        player.AddWaitingMission(Pad, !AllMissionsClaimed());
    }

    private bool AllMissionsClaimed()
    {
        var missions = Level?.missions;
        if (missions is null || missions.Count == 0) return false;
        foreach (var m in missions)
            if (!m.completed) return false;
        return true;
    }

    /// <summary>
    /// Once the last mission's prize is in, the guide leads to the helicopter, or to the income
    /// building that holds it while that is not bought yet.
    /// </summary>
    private void LeadHereWhenMissionsDone()
    {
        if (!UnlocksNextZone || IsUnlocked || !AllMissionsClaimed()) return;
        var player = Level?.playerController;
        if (player is null) return;
        // Inside an income building that is not bought yet the pad is out of sight: lead there first.
        GameObject? where = state == Status.locked && gameObject.activeInHierarchy ? Pad : null;
        if (where is null && transform.parent?.GetComponentInParent<PassiveBuildingController>() is { IsUnlocked: false } holder)
            where = holder.lockedArea ?? holder.gameObject;
        if (where is null || (player.waitingMissions.Count > 0 && ReferenceEquals(player.waitingMissions[0], where))) return;
        player.RemoveWaitingMission(where);
        player.AddWaitingMission(where, false);
    }

    private void Bought()
    {
        OnLock.RemoveListener(QueuePad);
        OnUnlock.RemoveListener(Bought);
        Level?.playerController?.RemoveWaitingMission(Pad);
        OpensMap = true;
        tooltipUI?.SetActive(false);
        map?.Unlock();
    }

    private void OpenMapOnContact(Collider other)
    {
        if (OpensMap && GameLayers.IsPlayer(other)) map?.Toggle();
    }

    /// <summary>
    /// Flies a diamond icon from just below the player to the helicopter's model, then removes it.
    /// Nothing calls it yet; returns the icon, or null without a template.
    /// </summary>
    public GameObject? CreateFlowIcon(PlayerController player)
    {
        if (materialFlowUI is null || player is null) return null;
        var icon = Instantiate(materialFlowUI, player.transform.position - MathX.Up, System.Numerics.Quaternion.Identity);
        if (icon.transform.childCount > 0 && icon.transform.GetChild(0) is { childCount: > 0 } first
            && first.GetChild(0).GetComponent<Image>() is { } image)
            image.sprite = diamondIcon;
        icon.SetActive(true);
        var target = (selectedModel ?? gameObject).transform.position;
        icon.transform.TweenJump(target, 5f, 1, 0.8f);
        Destroy(icon, 0.81f);
        return icon;
    }

    /// <summary>Sets the diamond price and refreshes the label.</summary>
    public void SetDiamond(int diamond)
    {
        // The label reads diamondCount, not unlockPrice, so both must change together.
        diamondCount = diamond;
        unlockPrice = diamond;
        SetText();
    }

    /// <summary>"12/40": diamonds held over the price.</summary>
    public void SetText()
    {
        if (tooltipText is null) return;
        int have = Data?.ZoneData.Diamonds ?? 0;
        tooltipText.text = $"{have}/{diamondCount}";
    }
}
