using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A box of money that turns up in its shop after a growing wait, stays for a minute and gives a
/// prize that triples with every box, taken or not. Its next prize and wait are saved per shop.
/// </summary>
public sealed class MoneyBoxController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>The shop's money-box record: the next prize and the next waiting time.</summary>
    [Serializable, SaveRecord("MoneyBoxController+MoneySave")]
    public sealed class MoneySave
    {
        public int lastMoney;
        public float timeStep;
    }

    /// <summary>Waits grow by this much after every box while they are shorter than <see cref="GrowWaitsBelow"/>.</summary>
    public const float WaitGrowth = 120f;
    public const float GrowWaitsBelow = 840f;

    public MoneySave moneySavedGame = new();
    [Wired] public GameObject? canvas;
    [Wired] public Text? timerText;
    [Wired] public Image? timerFill;
    public Color timerStartFillColor = Color.FromHex("#3BB273");
    public Color timerEndFillColor = Color.FromHex("#E63946");
    [Wired] public Transform? moneyBoxPointParent;
    public float destroyTimeStep = 60f;
    public float spawnTimeStep = 180f;
    public float spawnTimer;
    public float destroyTimer;
    public MoneyBoxUiController? boxUi;
    [Wired] public GameObject? moneyInstance;
    public int initialPrice = 100;

    private bool shown;

    private LevelController? Level => Context.Level;

    /// <summary>The box is out and counting down.</summary>
    public bool Shown => moneyInstance is not null ? moneyInstance!.activeSelf : shown;

    /// <summary>This box's window is open.</summary>
    public bool WindowOpen => boxUi is not null && boxUi.gameObject.activeSelf && boxUi.moneyBox == this;

    private BuildingController? Building => GetComponentInParent<BuildingController>(true);

    private string SaveFile => (Building?.unlockKey ?? "") + "_moneyBox.save";

    protected override void Awake()
    {
        // The points stay where they were authored when the box moves between them.
        if (moneyBoxPointParent is not null && transform.parent is not null)
            moneyBoxPointParent.SetParent(transform.parent, true);
    }

    protected override void Start()
    {
        Load();
        initialPrice = moneySavedGame.lastMoney;
        spawnTimeStep = moneySavedGame.timeStep;
        Save();
        boxUi ??= FindObjectOfType<MoneyBoxUiController>(true);
        destroyTimer = destroyTimeStep;
    }

    private void Load()
    {
        // A box outside a keyed shop has no file of its own: it starts from its defaults.
        var record = HasFile ? Saves.Load<MoneySave>(SaveFile) : null;
        if (record is not null && (record.lastMoney < 0 || !float.IsFinite(record.timeStep) || record.timeStep < 0))
        {
            Log.Warning($"{SaveFile}: prize {record.lastMoney} or wait {record.timeStep} is out of range; the box starts over");
            record = null;
        }
        moneySavedGame = record ?? new MoneySave { lastMoney = initialPrice, timeStep = spawnTimeStep };
    }

    private void Save()
    {
        if (HasFile) Saves.Save(SaveFile, moneySavedGame);
    }

    private bool HasFile => !string.IsNullOrEmpty(Building?.unlockKey);

    private static SaveStore Saves => Platform.Services.ServiceHub.Current.Saves;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!Shown)
        {
            spawnTimer += dt;
            if (spawnTimer <= spawnTimeStep) return;
            var zone = Context.Data?.ZoneData;
            if (zone is null || zone.SeatCount < LevelController.RemoteConfigSetting.moneyBagUnlockLevel) return;
            if (Level is not { playing: true }) return;
            transform.position = PointFor(NearestPointIndex());
            SetShown(true);
            destroyTimer = destroyTimeStep;
            ShowTimer();
            return;
        }

        destroyTimer -= dt;
        bool over = destroyTimer < 0f;
        if (over) destroyTimer = 0f;
        ShowTimer();
        if (over && !WindowOpen) DestroyBox();
    }

    private void ShowTimer()
    {
        if (timerText is not null) timerText.text = TimerLabel(destroyTimer);
        if (timerFill is null) return;
        float fill = destroyTimeStep > 0 ? destroyTimer / destroyTimeStep : 0f;
        timerFill.fillAmount = fill;
        timerFill.color = Color.Lerp(timerStartFillColor, timerEndFillColor, 1f - fill);
    }

    /// <summary>Seconds left as the box shows them: whole seconds, at least two digits.</summary>
    public static string TimerLabel(float seconds) =>
        ((int)MathF.Round(MathF.Max(0f, seconds))).ToString(CultureInfo.InvariantCulture).PadLeft(2, '0');

    private void SetShown(bool value)
    {
        shown = value;
        moneyInstance!.SetActive(value);
        canvas!.SetActive(value);
    }

    private Vector3 PointFor(int index)
    {
        var points = moneyBoxPointParent;
        if (points is null || points.childCount == 0) return transform.position;
        return points.GetChild(Math.Clamp(index, 0, points.childCount - 1)).position;
    }

    /// <summary>The allowed candidate point nearest to the player (lower index on a tie; 0 with none allowed).</summary>
    public int NearestPointIndex()
    {
        var points = moneyBoxPointParent;
        if (points is null) return 0;
        int areas = Building?.GetComponentsInChildren<AreaController>(true).Count(a => a.IsUnlocked) ?? 0;
        var player = Level?.playerController?.transform.position ?? transform.position;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < points.childCount; i++)
        {
            if (!PointAllowed(i, areas)) continue;
            float d = Vector3.DistanceSquared(points.GetChild(i).position, player);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best < 0 ? 0 : best;
    }

    /// <summary>With one unlocked area only the first four points, with two the first eight, with more all.</summary>
    public static bool PointAllowed(int index, int unlockedAreas) =>
        (unlockedAreas > 1 || index <= 3) && (unlockedAreas > 2 || index <= 7);

    /// <summary>Ends the box: the next one comes later and gives three times as much.</summary>
    public void DestroyBox()
    {
        spawnTimer = 0f;
        initialPrice = NextPrize(initialPrice);
        if (spawnTimeStep < GrowWaitsBelow) spawnTimeStep += WaitGrowth;
        SetShown(false);
        destroyTimer = destroyTimeStep;
        moneySavedGame.lastMoney = initialPrice;
        moneySavedGame.timeStep = spawnTimeStep;
        Save();
    }

    /// <summary>Three times the prize, worked in single precision and held at the largest int32.</summary>
    public static int NextPrize(int prize)
    {
        return Saturating.Multiply(prize, 3f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GameLayers.IsPlayer(other) || !Shown || boxUi is null || boxUi.gameObject.activeSelf) return;
        boxUi.SetUI(initialPrice, this);
        boxUi.gameObject.SetActive(true);
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(boxUi.gameObject);
        Level?.playerController?.ToggleStatus(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!GameLayers.IsPlayer(other) || !WindowOpen || !Shown) return;
        boxUi!.gameObject.SetActive(false);
    }
}
