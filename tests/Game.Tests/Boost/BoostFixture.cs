using SoleStreet.Game.Tests.Player;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Boost;

/// <summary>
/// The contact world of the player with the level's HUD and the two boosters built on it, as the
/// game builds them. The level plays; the player stands far from everything.
/// </summary>
internal sealed class BoostFixture : IDisposable
{
    public InteractionFixture F { get; }
    public BoostController Hoverboard { get; }
    public BoostController Pushcart { get; }

    public GameTestWorld W => F.W;
    public Models.ZoneData Zone => F.Data.ZoneData;

    public BoostFixture(int coins = 0)
    {
        F = new InteractionFixture(coins: coins);
        var hud = UIObject.CreateCanvas("HUD", 10);
        hud.transform.SetParent(F.Level.transform, false);
        BoostController.BuildBoth(hud.transform);
        var all = EngineObject.FindObjectsOfType<BoostController>(true);
        Hoverboard = all.Single(b => b.boostType == BoostType.Hoverboard);
        Pushcart = all.Single(b => b.boostType == BoostType.Pushcart);
        W.Frames(1);
        F.Level.ZoneLoad();
        W.Frames(1);
    }

    public BoostController Of(BoostType kind) => kind == BoostType.Hoverboard ? Hoverboard : Pushcart;

    /// <summary>A pick-up of <paramref name="boost"/> at <paramref name="at"/>, shown, with its trigger.</summary>
    public Boost3DController PickUp(BoostController boost, System.Numerics.Vector3 at)
    {
        var go = BoostPrefabs.PickUp(null, boost.boostType, at);
        go.SetActive(true);
        var p = go.GetComponent<Boost3DController>()!;
        p.boostController = boost;
        boost.boosters.Add(p);
        return p;
    }

    public void Dispose() => F.Dispose();
}
