/*
 * Sets up a vacuum station on top of ShopFixture, which supplies the zone, the shop and the start
 * of play. The constructor does everything in order: shop, station, level-0 upgrades, robot,
 * window, then the first frames, so a test receives a running scene. Tests move time on with
 * Frames or RunUntil in steps of Dt, which lets them turn seconds into whole frame counts.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Building;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Vacuum;

/// <summary>
/// One shop away from the player with a vacuum station (unlocked unless a price is given), its
/// robot parked beside it, and the vacuum window on a canvas of its own.
/// </summary>
internal sealed class VacuumFixture : IDisposable
{
    public const float Dt = 1f / 32f; // exact in binary, so seconds of work add up exactly

    public ShopFixture F { get; } = new();
    public ZoneFixture Z => F.Z;
    public BuildingController Shop { get; }
    public VacoomStationController Station { get; }
    public VacoomController Robot { get; }
    public VacoomUIController Ui { get; }
    public static readonly Vector3 ShopAt = new(30, 0, 0);

    /// <summary>
    /// The before callback runs when everything is built but play hasn't started, for changes that
    /// must be there at zone start. The numbers given here describe level 0 of each upgrade.
    /// </summary>
    public VacuumFixture(int cost = 150, int battery = 10, float charging = 20, float speed = 1f, int? price = null, int seats = 1, Action<VacuumFixture>? before = null)
    {
        Shop = F.Shop(0, ShopAt, seats, F.A);
        Station = Z.Pad<VacoomStationController>("Vacuum Station", Shop.transform, UnlockType.VacoomStation, ShopAt + new Vector3(0, 0, 5));
        if (price is int p) Z.Price(Station, p);
        else Station.autoUnlock = true;
        Station.speedUpgrades[0] = new() { speedMultiplier = speed, upgradeCost = cost };
        Station.batteryUpgrades[0] = new() { batteryPower = battery, upgradeCost = cost };
        Station.chargingUpgrades[0] = new() { chargingTime = charging, upgradeCost = cost };
        var model = Station.objectModels[0].transform;
        Robot = Prefabs.VacuumRobot(model, new Vector3(2.5f, 0, 0));
        Station.vacoomObject = model.gameObject;
        var hud = UIObject.Create("HUD", null);
        using (Z.W.Engine.Batch()) hud.AddComponent<Canvas>();
        Ui = VacoomUIController.Build(hud.transform);
        before?.Invoke(this);
        F.Start();
    }

    public int Coins
    {
        get => Z.Data.ZoneData.Coins;
        set => Z.Data.ZoneData.Coins = value;
    }

    public string SaveFile => Station.unlockKey + "_vacooms.save";

    /// <summary>
    /// Single throws when the window has no row, or more than one, for the type.
    /// </summary>
    public VacoomUIController.UpgradeUI Row(VacoomStationController.UpgradeType t) => Ui.upgrades.Single(r => r.type == t);

    public void Frames(int n)
    {
        // 32 frames are one second, so 160 frames make exactly 5.
        for (int i = 0; i < n; i++) Z.W.Engine.Tick(Dt);
    }

    public bool RunUntil(Func<bool> until, float seconds) => F.RunUntil(until, seconds, Dt);

    /// <summary>
    /// The zone belongs to the shop fixture, so disposing F is all that is needed here.
    /// </summary>
    public void Dispose() => F.Dispose();
}
