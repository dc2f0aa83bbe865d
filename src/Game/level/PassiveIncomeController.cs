using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>Income an unlockable earns on its own: its income per minute, paid once a minute.</summary>
public sealed class PassiveIncomeController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public const int LevelCount = 300;
    public const float Minute = 60f;

    public sealed class UpgradeCapacity
    {
        public int UnlockPrice;
        public float IncomePerMinute;
        public float Multiplier;
    }

    [Wired] public GameObject? progressObjects;
    [Wired] public Image? progressImage;
    [Wired] public Text? incomeText;
    public UpgradeCapacity[] upgradeCapacities = [];
    public bool firstInit;
    public float timer;
    public float pricePerMin = 100f;
    public bool unlocked;
    public int levelIndex;
    public UnlockableController? unlockableController;
    public List<UpgradeCapacity> _upgradeCapacities = [];

    /// <summary>Money paid out since this building was loaded (for the economy report).</summary>
    public long Earned { get; private set; }

    public GameObject? ProgressObjects => progressObjects;

    /// <summary>What has to stand before anything is earned (a court without its hoop earns nothing).</summary>
    public UnlockableController? earnsOnceUnlocked;

    protected override void Awake() => UnlockableController.PassiveIncomeRequested += OnPassiveIncomeRequested;

    protected override void OnDestroy() => UnlockableController.PassiveIncomeRequested -= OnPassiveIncomeRequested;

    private void OnPassiveIncomeRequested(UnlockableController u, int savedLevel)
    {
        if (!ReferenceEquals(u.gameObject, gameObject)) return;
        unlockableController = u;
        SetUnlocked(savedLevel);
    }

    /// <summary>Starts or restores the income at <paramref name="unlockIndex"/> (capped at the last level).</summary>
    public void SetUnlocked(int unlockIndex)
    {
        if (_upgradeCapacities.Count == 0) BuildTable();
        levelIndex = Math.Clamp(unlockIndex, 0, _upgradeCapacities.Count - 1);
        unlocked = true;
        pricePerMin = _upgradeCapacities[levelIndex].IncomePerMinute;
        if (incomeText is not null) incomeText.text = LevelController.GetMoneyStr(pricePerMin) + "/min";
        if (firstInit) return;
        firstInit = true;
        GetComponent<TennisCourtController>()?.InitCourt();
        GetComponent<SkateCourtController>()?.InitCourt();
    }

    private void BuildTable()
    {
        _upgradeCapacities = upgradeCapacities.Select(c => new UpgradeCapacity
        {
            UnlockPrice = c.UnlockPrice, IncomePerMinute = c.IncomePerMinute, Multiplier = c.Multiplier,
        }).ToList();
        // Without authored levels the component's own income is the first level.
        if (_upgradeCapacities.Count == 0)
            _upgradeCapacities.Add(new UpgradeCapacity { IncomePerMinute = pricePerMin, Multiplier = 1f });
        var first = _upgradeCapacities[0];
        for (int i = _upgradeCapacities.Count; i < LevelCount; i++)
        {
            long doubled = 2L * _upgradeCapacities[i - 1].UnlockPrice;
            _upgradeCapacities.Add(new UpgradeCapacity
            {
                IncomePerMinute = first.IncomePerMinute + first.IncomePerMinute * i * 0.2f,
                // Doubling leaves the int range after a few dozen levels: it stays at the top.
                UnlockPrice = (int)Math.Min(doubled, int.MaxValue),
                Multiplier = i * 0.2f + first.Multiplier,
            });
        }
    }

    public UpgradeCapacity? GetCurrentUpgrade() =>
        levelIndex >= 0 && levelIndex < _upgradeCapacities.Count ? _upgradeCapacities[levelIndex] : null;

    public UpgradeCapacity? GetNextUpgrade() =>
        levelIndex + 1 < _upgradeCapacities.Count ? _upgradeCapacities[levelIndex + 1] : null;

    /// <summary>The whole money credited for one minute (halves go to the even number).</summary>
    public static int MinuteIncome(float perMinute) => (int)Math.Round(perMinute, MidpointRounding.ToEven);

    protected override void Update()
    {
        // Income runs whenever the object exists, paused play included.
        if (!unlocked) return;
        if (earnsOnceUnlocked is { IsUnlocked: false }) return;
        timer = MathF.Min(timer + Time.deltaTime, Minute);
        if (progressImage is not null) progressImage.fillAmount = timer / Minute;
        if (timer < Minute) return;
        timer = 0f;
        if (Context.Level is not { } level) return;
        int paid = MinuteIncome(pricePerMin);
        level.ReachMoney(paid, false);
        Earned += paid;
    }

    /// <summary>Buys the next level at the table's price for it; with too little money nothing changes.</summary>
    public bool LevelUp()
    {
        var next = GetNextUpgrade();
        var data = Context.Data;
        var level = Context.Level;
        if (next is null || data is null || level is null || unlockableController is null) return false;
        if (data.ZoneData.Coins < next.UnlockPrice) return false;
        level.SpendMoney(next.UnlockPrice);
        unlockableController.LevelUpPasssiveIncome();
        levelIndex += 1;
        SetUnlocked(levelIndex);
        ServiceHub.Current.Analytics.Progression(unlockableController.unlockKey + "_UpgradeLevel" + (levelIndex + 1), data.ZoneData.Coins);
        return true;
    }
}
