using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>One line of the economy curve: balances at a moment of game time.</summary>
/// <param name="UnlockKey">Set on the row written for an unlock; null on the regular samples.</param>
/// <param name="Boosts">Boosters bought in the zone so far, both kinds, by money or by ad.</param>
/// <param name="Hires">Workers hired at the zone's staff desks.</param>
/// <param name="Upgrades">Upgrade levels bought at staff desks and vacuum stations, all lines together.</param>
/// <param name="Income">Money the zone's income buildings have paid since it was loaded.</param>
/// <param name="Zone">The zone the row's balances belong to (every zone keeps its own).</param>
/// <param name="Decorations">Decoration items bought in the zone's buildings (the free defaults not counted).</param>
/// <param name="MachineMoney">Money taken off the zone's game machines since it was loaded.</param>
public readonly record struct EconomySample(
    double Time, int Money, int Diamonds, int Keys, int Served, int Unlocked, string? UnlockKey, int Boosts = 0,
    int Hires = 0, int Upgrades = 0, long Income = 0, int Zone = 0, int Decorations = 0, long MachineMoney = 0);

/// <summary>
/// Samples the zone's balances every few seconds of game time and writes one extra row per
/// unlock, so whoever tunes prices sees when each pad was bought and what the balance did.
/// Call <see cref="Update"/> once after every frame; it reads the world and never changes it.
/// </summary>
public sealed class EconomyRecorder
{
    private readonly Engine engine;
    private readonly float interval;
    private readonly List<EconomySample> samples = [];
    private readonly List<UnlockableController> watched = [];
    private readonly List<bool> wasUnlocked = [];
    private readonly HashSet<UnlockableController> known = [];
    private LevelController? scannedFor;
    private ParentUnlocklable? scannedRoot;
    private double nextSample;
    private double nextScan;

    /// <summary>Unlockables are looked up again this often (game seconds); pads can be built after the zone starts.</summary>
    public const float RescanInterval = 10f;

    public EconomyRecorder(Engine engine, float sampleInterval = 5f)
    {
        this.engine = engine;
        interval = sampleInterval > 0f ? sampleInterval : 5f;
    }

    public IReadOnlyList<EconomySample> Samples => samples;

    public void Update()
    {
        var level = LevelController.instance;
        var data = GameDataController.Instance;
        if (level is null || level.IsDestroyed || data is null) return;
        double now = engine.Time.TimeAsDouble;

        // A new zone's pads are looked up at once, so one bought in its first seconds gets its row.
        var root = ParentUnlocklable.Instance;
        if (!ReferenceEquals(level, scannedFor) || !ReferenceEquals(root, scannedRoot) || now >= nextScan) Scan(level, now);
        scannedRoot = root;

        int unlocked = 0;
        for (int i = 0; i < watched.Count; i++)
        {
            var u = watched[i];
            bool isUnlocked = !u.IsDestroyed && u.IsUnlocked;
            if (isUnlocked) unlocked++;
            if (isUnlocked && !wasUnlocked[i])
            {
                wasUnlocked[i] = true;
                pendingUnlocks.Add(u.unlockKey);
            }
        }
        // Unlocks in one frame step the count one by one, each row counting its own.
        int running = unlocked - pendingUnlocks.Count;
        foreach (var key in pendingUnlocks) samples.Add(Row(data, now, ++running, key));
        pendingUnlocks.Clear();

        if (now + 1e-9 >= nextSample)
        {
            samples.Add(Row(data, now, unlocked, null));
            nextSample = now + interval;
        }
    }

    private readonly List<string> pendingUnlocks = [];

    private readonly List<StaffDeskController> desks = [];
    private readonly List<VacoomStationController> stations = [];
    private readonly List<PassiveIncomeController> incomes = [];
    private readonly List<AutomatController> machines = [];
    private readonly List<DecorationParentController> decorations = [];

    private EconomySample Row(GameDataController data, double now, int unlocked, string? key)
    {
        var z = data.ZoneData;
        int hires = 0, upgrades = 0;
        long income = 0;
        foreach (var d in desks)
        {
            if (d.IsDestroyed) continue;
            hires += d.StaffCount;
            upgrades += d.savedStaffGame.speedMultiplierIndex + d.savedStaffGame.stackSizeIndex;
        }
        foreach (var v in stations)
        {
            if (v.IsDestroyed) continue;
            upgrades += v.savedVacoomGame.speedMultiplierIndex + v.savedVacoomGame.batteryPowerIndex + v.savedVacoomGame.chargingTimeIndex;
        }
        foreach (var p in incomes)
            if (!p.IsDestroyed) income += p.Earned;
        long machineMoney = 0;
        foreach (var m in machines)
            if (!m.IsDestroyed) machineMoney += m.Collected;
        int decorated = 0;
        foreach (var parent in decorations)
        {
            if (parent.IsDestroyed) continue;
            foreach (var model in parent.decorationPresets)
                foreach (var item in model.decorationPreset.decorationPresetItems)
                    if (item.unlocked && !item.isDefault) decorated++;
        }
        return new EconomySample(now, z.Coins, z.Diamonds, z.Keys, z.CustomerCount, unlocked, key,
            z.RewardHoverboardIndexer + z.RewardTransporterIndexer, hires, upgrades, income, data._zoneIndex,
            decorated, machineMoney);
    }

    /// <summary>Unlockables seen for the first time start from their present state: only later unlocks get a row.</summary>
    private void Scan(LevelController level, double now)
    {
        if (!ReferenceEquals(level, scannedFor))
        {
            watched.Clear();
            wasUnlocked.Clear();
            known.Clear();
            desks.Clear();
            stations.Clear();
            incomes.Clear();
            machines.Clear();
            decorations.Clear();
            scannedFor = level;
        }
        nextScan = now + RescanInterval;
        for (int i = watched.Count - 1; i >= 0; i--)
        {
            if (!watched[i].IsDestroyed) continue;
            if (watched[i] is StaffDeskController d) desks.Remove(d);
            if (watched[i] is VacoomStationController v) stations.Remove(v);
            if (watched[i] is AutomatController m) machines.Remove(m);
            known.Remove(watched[i]);
            watched.RemoveAt(i);
            wasUnlocked.RemoveAt(i);
        }
        foreach (var u in engine.FindObjectsOfType<UnlockableController>(true))
        {
            if (!known.Add(u)) continue;
            watched.Add(u);
            wasUnlocked.Add(u.IsUnlocked);
            if (u is StaffDeskController d) desks.Add(d);
            if (u is VacoomStationController v) stations.Add(v);
            if (u is AutomatController m) machines.Add(m);
        }
        incomes.RemoveAll(p => p.IsDestroyed);
        foreach (var p in engine.FindObjectsOfType<PassiveIncomeController>(true))
            if (!incomes.Contains(p)) incomes.Add(p);
        decorations.RemoveAll(p => p.IsDestroyed);
        foreach (var p in engine.FindObjectsOfType<DecorationParentController>(true))
            if (!decorations.Contains(p)) decorations.Add(p);
    }
}
