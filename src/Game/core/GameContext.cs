using SoleStreet.Game.Models;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>The three balances of a zone.</summary>
public enum CurrencyKind { Money, Diamond, Key }

/// <summary>How a balance moved: a credit or a spend is written at once; a pay-in step goes out with its pad.</summary>
public enum WalletChangeKind { Credit, Spend, PayIn }

public readonly record struct WalletChange(CurrencyKind Currency, int Balance, WalletChangeKind Kind);

/// <summary>
/// One world's game state and services: the wallet, the zone record and its saves, ads, the HUD
/// and the zone hub. The factories hand it to the components they build; the named statics of
/// the game (<see cref="LevelController.instance"/>, <see cref="GameDataController.Instance"/>)
/// read it back.
/// </summary>
public sealed class GameContext
{
    private static readonly PerEngine<GameContext> slot = new();

    /// <summary>This world's context, made on first use (components built by hand in tests get it too).</summary>
    public static GameContext Current => slot.Value ??= new GameContext(Engine.Current);

    /// <summary>The context of the current world, or null outside any world.</summary>
    public static GameContext? CurrentOrNull => slot.Value;

    public GameContext(Engine engine)
    {
        Engine = engine;
        Zone = new ZoneState(engine);
        Wallet = new Wallet(Zone);
        // Subscribed first: every credit and spend is on disk before anyone reacts to it.
        Wallet.Changed += Zone.OnWalletChanged;
        Wallet.Changed += ReportBalance;
    }

    public Engine Engine { get; }
    public ZoneState Zone { get; }
    public Wallet Wallet { get; }
    public IAdService Ads => ServiceHub.Of(Engine).Ads;
    public IAnalytics Analytics => ServiceHub.Of(Engine).Analytics;

    private LevelController? level;
    private GameDataController? data;
    private LevelUIV2Controller? hud;

    /// <summary>The zone hub (play switch, feedback, windows); null before the game scene or once destroyed.</summary>
    public LevelController? Level
    {
        get => level is { IsDestroyed: false } l ? l : null;
        set => level = value;
    }

    /// <summary>The owner of the saved records and the zone switch.</summary>
    public GameDataController? Data
    {
        get => data is { IsDestroyed: false } d ? d : null;
        set => data = value;
    }

    /// <summary>The HUD (balances, reward bursts, mission panel).</summary>
    public LevelUIV2Controller? Hud
    {
        get => hud is { IsDestroyed: false } h ? h : null;
        set => hud = value;
    }

    private void ReportBalance(WalletChange change)
    {
        if (change.Kind == WalletChangeKind.PayIn || change.Currency == CurrencyKind.Key) return;
        Analytics.Balance(change.Currency == CurrencyKind.Money ? "soft" : "hard", change.Balance);
    }
}

/// <summary>The saved records in play: the global one, the current zone's, its index, and their files.</summary>
public sealed class ZoneState(Engine engine)
{
    public GameData GameData = new();
    public ZoneData ZoneData = new();
    public int ZoneIndex;

    /// <summary>A zone record is in play (the data controller is up, or a test opened one); without it balances do not move.</summary>
    public bool IsOpen;

    public SaveStore Saves => ServiceHub.Of(engine).Saves;

    /// <summary>Makes <paramref name="record"/> the zone in play (a test's zone without the data controller).</summary>
    public void Open(int index, ZoneData record)
    {
        ZoneIndex = index;
        ZoneData = record;
        IsOpen = true;
        pendingPayIns.Clear();
    }

    internal void OnWalletChanged(WalletChange change)
    {
        if (change.Kind != WalletChangeKind.PayIn) Save();
    }

    public void Save()
    {
        Saves.Save(GameDataController.GameDataFile, GameData);
        SaveZone();
    }

    public void SaveZone()
    {
        // Pads first: a kill between the two writes may then count a pay-in twice, never lose it.
        WritePendingPayIns();
        Saves.Save(GameDataController.ZoneFile(ZoneIndex), ZoneData);
    }

    // Pads whose paid amounts moved since their file was written. A pay-in takes the money from
    // the zone record at once but writes the pad only when the player steps off; any zone write in
    // between must carry the pads along, or a crash would lose what was paid.
    private readonly HashSet<UnlockableController> pendingPayIns = [];

    /// <summary>A pad took a pay-in step; its record goes out with the next zone write.</summary>
    internal void PayInPending(UnlockableController pad) => pendingPayIns.Add(pad);

    internal void ForgetPayIns() => pendingPayIns.Clear();

    private void WritePendingPayIns()
    {
        if (pendingPayIns.Count == 0) return;
        foreach (var pad in pendingPayIns) pad.SaveGame();
        pendingPayIns.Clear();
    }
}

/// <summary>
/// The zone's balances. Every change goes through here, saturating at the ends of int, and is
/// announced once by <see cref="Changed"/>: the zone record saves, analytics reports, the HUD shows.
/// </summary>
public sealed class Wallet(ZoneState zone)
{
    public event Action<WalletChange>? Changed;

    public int Coins => zone.ZoneData.Coins;
    public int Diamonds => zone.ZoneData.Diamonds;
    public int Keys => zone.ZoneData.Keys;

    public int Balance(CurrencyKind currency) => currency switch
    {
        CurrencyKind.Money => zone.ZoneData.Coins,
        CurrencyKind.Diamond => zone.ZoneData.Diamonds,
        _ => zone.ZoneData.Keys,
    };

    private void Set(CurrencyKind currency, int value)
    {
        var z = zone.ZoneData;
        switch (currency)
        {
            case CurrencyKind.Money: z.Coins = value; break;
            case CurrencyKind.Diamond: z.Diamonds = value; break;
            default: z.Keys = value; break;
        }
    }

    /// <summary>Adds an amount of any sign; false (and nothing changes) with no zone in play.</summary>
    public bool Add(CurrencyKind currency, int amount)
    {
        if (!zone.IsOpen) return false;
        Set(currency, Saturating.Add(Balance(currency), amount));
        Changed?.Invoke(new WalletChange(currency, Balance(currency), WalletChangeKind.Credit));
        return true;
    }

    /// <summary>Spends if the balance covers it; otherwise nothing at all happens.</summary>
    public bool TrySpend(CurrencyKind currency, int amount)
    {
        if (!zone.IsOpen || Balance(currency) < amount) return false;
        Set(currency, Saturating.Subtract(Balance(currency), amount));
        Changed?.Invoke(new WalletChange(currency, Balance(currency), WalletChangeKind.Spend));
        return true;
    }

    /// <summary>A pay-in step into a pad: taken now, never below 0, written with the pad later.</summary>
    public void PayIn(CurrencyKind currency, int amount)
    {
        if (!zone.IsOpen) return;
        Set(currency, Math.Max(0, Saturating.Subtract(Balance(currency), amount)));
        Changed?.Invoke(new WalletChange(currency, Balance(currency), WalletChangeKind.PayIn));
    }
}
