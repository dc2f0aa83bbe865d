using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;
using CurrencyType = SoleStreet.Game.ObjectPresetController.CurrencyType;

namespace SoleStreet.Game;

/// <summary>
/// The pay-zone behaviour every purchasable object shares: its status and the objects shown for
/// it, the pay-in while the player stands on the pad, the saved record, the unlock with its
/// effects, the rewarded offer, the analytics and zone counters, and the key a seat drops.
/// </summary>
public partial class UnlockableController : IUsesGameContext
{
    public enum Status { notset = 0, unlocked = 1, locked = 2, hide = 3, disable = 4 }

    // ---- authored and asset fields, in declaration order ----

    /// <summary>Key pick-up template, copied when a key drops.</summary>
    public GameObject? KeySpawnInstance;
    public CurrencyType currencyType;
    public string objectId = "";
    [Wired] public Text? priceText;
    [Wired] public Text? keyText;
    public bool showUnlockPopUp;
    public Sprite? unlockPopUpIcon;
    /// <summary>Price; from <see cref="SetUnlock"/> on, the part still to pay.</summary>
    public int unlockPrice;
    /// <summary>Keys required; from <see cref="SetUnlock"/> on, the keys still to pay.</summary>
    public int unlockKeyCount;
    public float unlockReminderDuration = 180f;
    public bool initReminder;
    public float unlockReminderTimer;
    public int currentUnlockPrice;
    public int currentKeyCount;
    public int index;
    public List<GameObject> objectModels = [];
    public GameObject? selectedModel;
    public bool decoratable;
    public int selectedModelIndex;
    [Wired] public GameObject? disableObject;
    [Wired] public GameObject? unlockObject;
    public GameObject? unlockByReward;
    [Wired] public GameObject? unlockEffect;
    [Wired] public GameObject? unlockPoffEffect;
    [Wired] public GameObject? lockedArea;
    [Wired] public GameObject? disabledArea;
    public bool unlockWithUI;
    public Sprite? unlockWithUIIcon;
    public string unlockWithUIDescription = "";
    public string unlockWithUITitle = "";
    public bool focusWhenUnlockPriceEarned;
    public int unlockWithSeatCount;
    public int canUnlockWithBuildingCount;
    public bool activateLockWhenPriceEarned;
    public VirtualCamera? closeUpCam;
    public ArrowController? arrowController;
    public UnlockableController? blockedBy;
    /// <summary>Unlock without payment (from the zone's data asset).</summary>
    public bool autoUnlock;
    public float unlockWaitDuration = 1f;
    /// <summary>Current status.</summary>
    public Status state = Status.notset;
    public string unlockKey = "";
    public UnlockedSave? savedGame;
    public float waitForUnlock;
    public float unlockDuration = 1f;
    public int rewardUnlockIndex;
    public bool setRewardIndex;
    public float unlockDelay = 0.05f;
    public BuildingController? buildingController;
    /// <summary>Kind (authored).</summary>
    public UnlockType unlockType;
    public int zoneIndex;
    public VoidEvent OnUnlock = new();
    public VoidEvent OnLock = new();
    // The status event keeps its name; it hides the lifecycle callback, which this class does not use.
    public new VoidEvent OnDisable = new();
    public VoidEvent OnUnlockReminder = new();
    public VoidEvent OnPurchasableReminder = new();
    public Action<Collider>? OnTriggerEnterEvent;
    public Action<Collider>? OnTriggerStayEvent;
    public Action<Collider>? OnTriggerExitEvent;
    public Action? UpdataEvent;
    public Action? LateUpdataEvent;
    public float purchasableTimer = 180f;
    public float purchasableTimerDuration = 180f;
    [Wired] public ArcFill? unlockableAreaFillShader;
    public bool exitForUIUnlock = true;

    public bool IsUnlocked => state == Status.unlocked;

    public int _currentUnlockPrice => currentUnlockPrice;
    public int _currentKeyCount => currentKeyCount;
    public VirtualCamera? CloseUpCam => closeUpCam;
    public ArrowController? ArrowController => arrowController;

    public Status GetStatus() => state;
    public UnlockType GetUnlockType() => unlockType;

    // The asset price the remaining amount is counted down from; SetUnlock runs again when a
    // blocker unlocks, and the paid part must come off once, not once per run.
    private int fullPrice = -1;
    private int fullKeys = -1;

    /// <summary>The world's context (set by the factory; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    protected GameContext Context => context ??= GameContext.Current;

    protected LevelController? Level => Context.Level;
    protected GameDataController? Data => Context.Data;
    private static SoleStreet.Platform.Storage.SaveStore Saves => ServiceHub.Current.Saves;

    private bool PlayRuns => Level is { playing: true } l && (l.playerController?.playing ?? true);

    private int Balance => Data is not { } d ? 0 : currencyType == CurrencyType.Money ? d.ZoneData.Coins : d.ZoneData.Diamonds;
    private int ZoneKeys => Data?.ZoneData.Keys ?? 0;

    // ---- keys (authoring) ----

    /// <summary>"room" for buildings, else the kind's name in lower case ("seat", "park", "passivebuilding").</summary>
    public string GetUnlockKey() => unlockType == UnlockType.Building ? "room" : unlockType.ToString().ToLowerInvariant();

    /// <summary>Stores the key and numbers everything a building or income building holds.</summary>
    public void SetKey(string parent, int index, int zoneIndex, BuildingController? buildingController)
    {
        this.zoneIndex = zoneIndex;
        this.index = index;
        if (string.IsNullOrEmpty(objectId)) objectId = Guid.NewGuid().ToString();
        if (unlockType != UnlockType.Building) this.buildingController = buildingController;
        unlockKey = string.IsNullOrEmpty(parent)
            ? $"zone_{zoneIndex}_{GetUnlockKey()}_{index}"
            : $"{parent}_{GetUnlockKey()}_{index}";
        // Only buildings and income buildings number what they hold; what sits in a park is numbered by the income building around it.
        if (unlockType is not (UnlockType.Building or UnlockType.PassiveBuilding)) return;
        var counts = new Dictionary<UnlockType, int>();
        var building = this as BuildingController ?? buildingController;
        foreach (var child in GetComponentsInChildren<UnlockableController>(true))
        {
            if (child == this) continue;
            counts.TryGetValue(child.unlockType, out int n);
            counts[child.unlockType] = n + 1;
            child.SetKey(unlockKey, n, zoneIndex, building);
        }
    }

    /// <summary>The object's name behind the names of the unlockables around it, outermost first.</summary>
    public string GetHierarchyName(string name)
    {
        var names = new List<string> { name };
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var u = t.gameObject.GetComponent<UnlockableController>();
            if (u is not null) names.Insert(0, u.name);
        }
        return string.Join(" / ", names);
    }

    /// <summary>The nearest unlockable around this one (itself excluded), or null.</summary>
    public UnlockableController? ParentUnlockable() =>
        transform.parent?.gameObject.GetComponentInParent<UnlockableController>(true);

    /// <summary>The nearest income building around it, itself included, is a park.</summary>
    public bool IsParkObject()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var u = t.gameObject.GetComponent<UnlockableController>();
            if (u is not null && u.unlockType is UnlockType.PassiveBuilding or UnlockType.Park) return u.unlockType == UnlockType.Park;
        }
        return false;
    }

    // ---- saved record ----

    private string SaveFile => unlockKey + ".save";

    public UnlockedSave LoadGame()
    {
        savedGame = Saves.Load<UnlockedSave>(SaveFile) ?? new UnlockedSave
        {
            unlockPrice = unlockPrice,
            unlockKeyCount = unlockKeyCount,
        };
        return savedGame;
    }

    public void SaveGame()
    {
        if (savedGame is null) return;
        if (string.IsNullOrEmpty(unlockKey))
        {
            Log.Warning($"Pay-zone '{name}' has no unlock key; its state is not saved");
            return;
        }
        Saves.Save(SaveFile, savedGame);
    }

    public void RemoveAllGame() => Saves.Folder.Delete(SaveFile);

    private UnlockedSave Record => savedGame ??= new UnlockedSave { unlockPrice = unlockPrice, unlockKeyCount = unlockKeyCount };

    // ---- set-up ----

    /// <summary>First evaluation from the saved record; runs again when the blocker unlocks.</summary>
    public void SetUnlock()
    {
        if (unlockObject is not null)
        {
            var anchor = unlockType switch
            {
                UnlockType.Shelf => unlockObject!.transform.FindDeep("Area_buy"),
                UnlockType.Building => unlockObject!.transform.FindDeep("BuildingUnlock"),
                _ => unlockObject!.transform,
            } ?? unlockObject!.transform;
            unlockableAreaFillShader = anchor.Find("Line-Fill")?.gameObject.GetComponent<ArcFill>() ?? unlockableAreaFillShader;
        }
        if (fullPrice < 0)
        {
            fullPrice = unlockPrice;
            fullKeys = unlockKeyCount;
        }
        unlockPrice = fullPrice;
        unlockKeyCount = fullKeys;
        WriteLabels();

        LoadGame();
        selectedModelIndex = Record.modelIndex;
        SaveGame();
        RedrawFill(Record.unlockPrice - Record.PaidPrice, Record.unlockKeyCount - Record.PaidKeyCount);

        if (Record.Unlocked)
        {
            Unlock(true, true);
            return;
        }
        unlockPrice = Math.Max(0, fullPrice - Record.PaidPrice);
        unlockKeyCount = Math.Max(0, fullKeys - Record.PaidKeyCount);

        if (blockedBy is null)
        {
            bool disabled = activateLockWhenPriceEarned
                ? !CanAfford()
                : unlockWithSeatCount > 0 || (canUnlockWithBuildingCount > 0 && (Data?.ZoneData.BuildingCount ?? 0) < canUnlockWithBuildingCount);
            if (disabled) ShowDisableState(false);
            else ShowLockState(false);
        }
        else if (blockedBy.IsUnlocked) ShowLockState(true);
        else ShowDisableState(false);
    }

    /// <summary>Once per object at zone start, after the zone's data has been copied in.</summary>
    public void InitUnlockableFromAsset()
    {
        if (initReminder) unlockReminderTimer = unlockReminderDuration;
        blockedBy?.OnUnlock.AddListener(SetUnlock);
        var pad = unlockObject!.GetComponentInChildren<UnlockWithRewardController>(true);
        if (pad is not null) unlockByReward = pad.gameObject;
        if (!decoratable)
        {
            selectedModel = objectModels.Count > 0 ? objectModels[0] : null;
            return;
        }
        foreach (var model in GetDecorationList())
            if (!objectModels.Contains(model)) objectModels.Add(model);
    }

    /// <summary>The balance (money or diamonds) and the keys cover what is still to pay.</summary>
    public bool CanAfford() => Balance >= unlockPrice && ZoneKeys >= unlockKeyCount;

    private void WriteLabels()
    {
        currentUnlockPrice = unlockPrice;
        currentKeyCount = unlockKeyCount;
        if (priceText is not null) priceText.text = LevelController.GetMoneyStr(unlockPrice);
        if (keyText is not null) keyText.text = LevelController.GetMoneyStr(unlockKeyCount);
    }

    /// <summary>The pad's ring: the share of price (and keys) still to pay, in degrees.</summary>
    internal static int ArcFor(int fullPrice, int remainingPrice, int fullKeys, int remainingKeys)
    {
        if (fullKeys > 0)
        {
            int p = fullPrice > 0 ? (int)(remainingPrice * 180L / fullPrice) : 0;
            return p + (int)(remainingKeys * 180L / fullKeys);
        }
        return fullPrice > 0 ? (int)(remainingPrice * 360L / fullPrice) : 0;
    }

    private void RedrawFill(int remainingPrice, int remainingKeys)
    {
        if (unlockableAreaFillShader is null) return;
        unlockableAreaFillShader.SetArc(ArcFor(Record.unlockPrice, remainingPrice, Record.unlockKeyCount, remainingKeys));
    }

    // ---- frame rules ----

    protected override void OnEnable() => TryLogStatus();

    protected override void Update()
    {
        if (unlockPrice != currentUnlockPrice)
        {
            currentUnlockPrice = unlockPrice;
            if (priceText is not null) priceText.text = LevelController.GetMoneyStr(unlockPrice);
        }
        if (unlockKeyCount != currentKeyCount)
        {
            currentKeyCount = unlockKeyCount;
            if (keyText is not null) keyText.text = LevelController.GetMoneyStr(unlockKeyCount);
        }
        if (state == Status.notset && blockedBy is not null)
        {
            if (blockedBy.IsUnlocked) ShowLockState(false);
            else
            {
                blockedBy = null;
                ShowDisableState(false);
            }
        }
        UpdataEvent?.Invoke();
    }

    protected override void LateUpdate()
    {
        var level = Level;
        // An object no set-up has reached has no record yet; the rules below wait for it.
        if (state != Status.notset && !(level?.worldMapStatus ?? false) && PlayRuns)
        {
            if (state == Status.locked)
            {
                if ((Data?.ZoneData.Coins ?? 0) >= unlockPrice && focusWhenUnlockPriceEarned && !Record.OnboardCompleted)
                {
                    Record.OnboardCompleted = true;
                    SaveGame();
                    if (arrowController is not null && !arrowController.gameObject.activeSelf)
                    {
                        if (unlockType == UnlockType.Seat) level?.playerController?.AddWaitingMission(gameObject, true);
                        arrowController.Activate();
                    }
                }
                if (unlockReminderDuration > 0)
                {
                    unlockReminderTimer += Time.deltaTime;
                    if (unlockReminderTimer >= unlockReminderDuration)
                    {
                        unlockReminderTimer = 0f;
                        OnUnlockReminder.Invoke();
                    }
                }
            }
            if (state != Status.unlocked)
            {
                if (unlockWithSeatCount <= 0 && canUnlockWithBuildingCount > 0)
                {
                    if ((Data?.ZoneData.BuildingCount ?? 0) < canUnlockWithBuildingCount) ShowDisableState(true);
                    else ShowLockState(true);
                }
                if (unlockWithSeatCount > 0 && buildingController is not null && buildingController.GetUnlockedSeatCount() >= unlockWithSeatCount)
                    ShowLockState(true);
                if (activateLockWhenPriceEarned)
                {
                    if (!CanAfford()) ShowDisableState(true);
                    else ShowLockState(true);
                }
            }
            if (state == Status.locked && !setRewardIndex && !autoUnlock && unlockByReward is not null
                && LevelController.RemoteConfigSetting.CanUnlockRewarded(unlockType, rewardUnlockIndex, this))
            {
                setRewardIndex = true;
                unlockByReward.SetActive(true);
                unlockByReward.GetComponent<UnlockWithRewardController>()?.DisableMoneyText();
            }
        }
        if (state == Status.locked)
        {
            purchasableTimer += Time.deltaTime;
            if (purchasableTimer >= purchasableTimerDuration)
            {
                purchasableTimer = 0f;
                OnPurchasableReminder.Invoke();
            }
        }
        LateUpdataEvent?.Invoke();
    }

    // ---- contact and pay-in ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (state == Status.locked) waitForUnlock = unlockWaitDuration;
        OnTriggerEnterEvent?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other) => _OnTriggerStay(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (state == Status.locked && GameLayers.IsPlayer(other)) LeftWhileLocked();
        OnTriggerExitEvent?.Invoke(other);
    }

    /// <summary>The player stepped off a pad it may have partly paid: keep what was paid.</summary>
    protected void LeftWhileLocked()
    {
        exitForUIUnlock = true;
        waitForUnlock = unlockWaitDuration;
        SaveGame();
        Data?.SaveGame();
    }

    /// <summary>One pay-in step for a body staying in the trigger (one call per physics step).</summary>
    public void _OnTriggerStay(Collider other)
    {
        if (PlayRuns && GameLayers.IsPlayer(other) && state == Status.locked
            && (unlockByReward is null || !unlockByReward.activeSelf) && !decoratable)
            PayStep();
        OnTriggerStayEvent?.Invoke(other);
    }

    /// <summary>Amount moved per physics step: the whole price in <see cref="unlockDuration"/>.</summary>
    internal static int StepAmount(int recordPrice, float unlockDuration, float step)
    {
        int n = (int)(unlockDuration / step);
        return n == 0 ? 1 : recordPrice / n + 1;
    }

    private void PayStep()
    {
        float step = Time.fixedDeltaTime;
        waitForUnlock -= step;
        if (waitForUnlock >= 0f) return;

        if (unlockWithUI)
        {
            if (!exitForUIUnlock) return;
            exitForUIUnlock = false;
            var window = FindObjectOfType<UnlockUIController>(true);
            if (window is null) Log.Warning($"Pay-zone '{name}' is bought through the buy window, but there is none");
            else window.ShowUI(this, unlockWithUIIcon, unlockWithUIDescription, unlockWithUITitle);
            return;
        }

        var data = Data;
        var level = Level;
        if (data is not null && ((unlockPrice > 0 && Balance > 0) || (unlockKeyCount > 0 && ZoneKeys > 0)))
        {
            var zone = data.ZoneData;
            if (currencyType != CurrencyType.Money)
            {
                if (zone.Diamonds >= unlockPrice && unlockPrice > 0)
                {
                    // Counted as paid too, so stepping off before the unlock cannot lose the diamonds.
                    Record.PaidPrice += unlockPrice;
                    data.PayInPending(this);
                    TakeCurrency(unlockPrice);
                    unlockPrice = 0;
                }
            }
            else
            {
                if (unlockPrice > 0 && zone.Coins > 0)
                {
                    int s = StepAmount(Record.unlockPrice, unlockDuration, step);
                    int take, multipleOf;
                    if (s < unlockPrice && s < zone.Coins) (take, multipleOf) = (s, s);
                    else if (zone.Coins < unlockPrice) (take, multipleOf) = (1, 5);
                    else (take, multipleOf) = (unlockPrice, unlockPrice);
                    TakeCurrency(take);
                    unlockPrice -= take;
                    Record.PaidPrice += take;
                    data.PayInPending(this);
                    if (multipleOf > 0 && zone.Coins % multipleOf == 0) level?.countDownFeedback.Play();
                }
                if (unlockKeyCount > 0 && zone.Keys > 0)
                {
                    Context.Wallet.PayIn(CurrencyKind.Key, 1);
                    unlockKeyCount -= 1;
                    Record.PaidKeyCount += 1;
                    data.PayInPending(this);
                    if (zone.Keys % 5 == 0) level?.countDownFeedback.Play();
                }
                level?.playerController?.SpendMoney(1, transform.position);
            }
            unlockPrice = Math.Max(0, unlockPrice);
            unlockKeyCount = Math.Max(0, unlockKeyCount);
            RedrawFill(unlockPrice, unlockKeyCount);
        }

        if (unlockPrice == 0 && unlockKeyCount == 0)
        {
            unlockDelay -= step;
            if (unlockDelay < 0f)
            {
                Unlock(false, true);
                data?.SaveGame();
            }
        }
    }

    /// <summary>Takes from the price's balance without saving; neither balance goes below 0.</summary>
    private void TakeCurrency(int amount) =>
        Context.Wallet.PayIn(currencyType == CurrencyType.Money ? CurrencyKind.Money : CurrencyKind.Diamond, amount);

    /// <summary>Reward handler of an ad the unlockable itself asked for.</summary>
    public void _adController_GetPrize(object? sender, AdController.ReceivedDataEventArgs e) => StartState(UnlockCoroutine(false));

    // ---- keys dropped by seats ----

    /// <summary>Drops a key near <paramref name="defaultPos"/>; it comes back after a restart until picked.</summary>
    public void SpawnKey(System.Numerics.Vector3 defaultPos)
    {
        Record.hasKey = true;
        SaveGame();
        if (KeySpawnInstance is null) return;
        var key = Instantiate(KeySpawnInstance, transform);
        key.SetActive(true);
        var spawn = key.GetComponent<KeySpawnController>();
        var dir = MathX.SafeNormalize(Rng.insideUnitCircle);
        if (dir == System.Numerics.Vector2.Zero) dir = System.Numerics.Vector2.UnitX;
        dir *= Rng.Range(2, 4);
        if (MathF.Abs(dir.X) <= 0.5f) dir.X = Rng.Range(0.5f, 1f);
        if (MathF.Abs(dir.Y) <= 0.5f) dir.Y = Rng.Range(0.5f, 1f);
        var start = defaultPos + new System.Numerics.Vector3(dir.X, 1f, dir.Y);
        if (spawn is null)
        {
            key.transform.position = start;
            return;
        }
        spawn.unlockableController = this;
        spawn.StartCoroutine(spawn.KeyAnim(0f, start));
    }

    /// <summary>The dropped key was collected.</summary>
    public void KeyPick()
    {
        Record.keyPicked = true;
        SaveGame();
    }

    // ---- the rest of the hooks other pieces call ----

    /// <summary>Hands the income component this unlockable and its saved level, when there is one.</summary>
    public void SetPassiveIncome() => passiveIncomeRequested.Value?.Invoke(this, Record.passiveIncomeLevel);

    /// <summary>Raised by <see cref="SetPassiveIncome"/>: the income component of the same world listens here.</summary>
    public static event Action<UnlockableController, int>? PassiveIncomeRequested
    {
        add => passiveIncomeRequested.Value += value;
        remove { if (Engine.CurrentOrNull is not null) passiveIncomeRequested.Value -= value; }
    }
    private static readonly PerEngine<Action<UnlockableController, int>> passiveIncomeRequested = new();

    public void LevelUpPasssiveIncome()
    {
        Record.passiveIncomeLevel += 1;
        SaveGame();
    }

    public void SetSelectedModel(GameObject model)
    {
        selectedModel = model;
        selectedModelIndex = objectModels.IndexOf(model);
    }

    /// <summary>Every variant below the object, inactive ones included, in hierarchy order.</summary>
    public List<GameObject> GetDecorationList() =>
        GetComponentsInChildren<ObjectPresetController>(true).Select(p => p.gameObject).ToList();

    /// <summary>While locked: show the guide arrow and queue the pad as the player's next target.</summary>
    public void AddToMission()
    {
        if (state != Status.locked) return;
        arrowController?.Activate();
        if (lockedArea is not null) Level?.playerController?.AddWaitingMission(lockedArea, true);
    }

    public void ShowHideState()
    {
        state = Status.hide;
        unlockObject!.SetActive(false);
        disableObject!.SetActive(false);
        HideModels();
    }

    protected void HideModels()
    {
        foreach (var m in objectModels) m?.SetActive(false);
    }

    /// <summary>Runs a status sequence; an inactive object cannot run one and jumps to its end.</summary>
    protected void StartState(IEnumerator<Wait> sequence)
    {
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(sequence);
            return;
        }
        // Walk it through at once: waits are skipped, every step still happens.
        while (sequence.MoveNext())
        {
        }
        sequence.Dispose();
    }
}
