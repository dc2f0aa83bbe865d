using SoleStreet.Game.Models;

namespace SoleStreet.Game.Tests;

/// <summary>
/// A world whose game context has a wallet and a zone record and nothing else: no data
/// controller, no game scene, no zone. For tests of what only needs the balances.
/// </summary>
internal sealed class WalletWorld : IDisposable
{
    public GameTestWorld W { get; }
    public GameContext Context { get; }
    public ZoneData Zone => Context.Zone.ZoneData;
    public Wallet Wallet => Context.Wallet;

    public WalletWorld(int coins = 0, int diamonds = 0, int keys = 0, int zoneIndex = 0)
    {
        W = new GameTestWorld();
        W.Engine.MakeCurrent();
        Context = GameContext.Current;
        Context.Zone.Open(zoneIndex, new ZoneData { Coins = coins, Diamonds = diamonds, Keys = keys });
    }

    /// <summary>The zone record as written to its file, or null when it was never written.</summary>
    public ZoneData? Saved => W.Services.Saves.Load<ZoneData>(GameDataController.ZoneFile(Context.Zone.ZoneIndex));

    public void Dispose() => W.Dispose();
}
