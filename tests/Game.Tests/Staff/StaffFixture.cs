using System.Numerics;
using SoleStreet.Game.Tests.Building;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Staff;

/// <summary>
/// A shop at the origin (seats at x = -2, shelves at x = 3 stocked with a few boxes each) with a
/// staff desk at (0, 0, 8) whose worker template is the game's own, and the staff window in a HUD.
/// </summary>
internal sealed class StaffFixture : IDisposable
{
    public ShopFixture F { get; private set; }
    public BuildingController Shop { get; private set; } = null!;
    public StaffDeskController Desk { get; private set; } = null!;
    public StaffUIController Window { get; private set; } = null!;
    public List<ShelfController> Shelves { get; } = [];
    public static readonly Vector3 DeskAt = new(0, 0, 8);

    public const int SpeedCost = 100;
    public const int StackCost = 150;

    public StaffFixture(int seats, int stock, params char[] kinds) : this(seats, stock, null, kinds) { }

    public StaffFixture(int seats, int stock, Action<StaffFixture>? before, params char[] kinds)
    {
        F = new ShopFixture();
        Build(seats, stock, kinds);
        before?.Invoke(this);
        F.Start();
    }

    public Accessory Kind(char k) => k switch { 'A' => F.A, 'B' => F.B, _ => F.P };

    private void Build(int seats, int stock, char[] kinds)
    {
        Shelves.Clear();
        Shop = F.Shop(0, Vector3.Zero, seats, kinds.Select(Kind).ToArray());
        foreach (var s in Shop.GetComponentsInChildren<ShelfController>(true))
        {
            var boxes = ZoneFixture.Child(s.gameObject, "Boxes");
            for (int i = 0; i < stock; i++) ZoneFixture.Child(boxes, $"Box {i}").transform.localPosition = new Vector3(0, 0.3f * i, 0);
            s.accessoriesParent = boxes;
            s.spawnDuration = 1000; // taken boxes stay gone for the test
            Shelves.Add(s);
        }
        Desk = F.Z.Pad<StaffDeskController>("Staff Desk", Shop.transform, UnlockType.StaffDesk, DeskAt);
        Desk.pricesForStaffs = [150, 300, 600];
        Desk.speedUpgrades[0].upgradeCost = SpeedCost;
        Desk.stackUpgrades[0].upgradeCost = StackCost;
        Desk.stackUpgrades[0].staffStackSize = 2;
        var templates = ZoneFixture.Child(F.Z.Root.gameObject, "Staff Templates", active: false);
        Desk.staffInstance = Prefabs.StaffWorker(templates.transform, "#FF8FAB");
        var hud = UIObject.CreateCanvas("HUD", 10);
        Window = StaffUIController.Build(hud.transform);
    }

    /// <summary>A fresh start of the game on the same data folder, the same shop built again.</summary>
    public void Restart(int seats, int stock, params char[] kinds)
    {
        F.Z.Restart();
        var old = F;
        F = new ShopFixture(old.Z);
        Build(seats, stock, kinds);
        F.Start();
    }

    public StaffController Hire()
    {
        F.Z.Data.ZoneData.Coins += Desk.NextPrice;
        Assert.True(Desk.HireNewStaff(false, false));
        return Desk.staffControllers[^1];
    }

    public bool RunUntil(Func<bool> until, float seconds) => F.RunUntil(until, seconds);

    public void Dispose() => F.Dispose();
}
