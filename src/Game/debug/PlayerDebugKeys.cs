using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Developer keys for the carried stack: F5 puts one test shoebox on the player's stack (up to
/// the stack size), F6 switches the pushcart on and off so both layouts can be looked at, F7
/// sets the player down on the nearest pay-zone that is open for payment, F8 on the next open
/// staff desk, vacuum station or decoration desk in turn (to look at their windows).
/// </summary>
public sealed class PlayerDebugKeys : Behaviour
{
    /// <summary>The product F5 adds; made on first use.</summary>
    public Accessory? testProduct;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5)) AddTestProduct();
        if (Input.GetKeyDown(KeyCode.F6)) TogglePushcart();
        if (Input.GetKeyDown(KeyCode.F7)) GoToNearestPayZone();
        if (Input.GetKeyDown(KeyCode.F8)) GoToNextDesk();
    }

    private int nextDesk;

    /// <summary>Puts the player on the next open desk of the zone, in a fixed order; false when none is open.</summary>
    public bool GoToNextDesk()
    {
        var p = Player;
        if (p is null) return false;
        var desks = FindObjectsOfType<UnlockableController>()
            .Where(u => u is StaffDeskController or VacoomStationController or DecorationUITrigger && u.IsUnlocked)
            .OrderBy(u => u.unlockKey, StringComparer.Ordinal)
            .ToList();
        if (desks.Count == 0) return false;
        var desk = desks[nextDesk++ % desks.Count];
        // On the desk's trigger, which is where standing opens its window.
        var trigger = desk.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.isTrigger);
        var at = trigger?.bounds.center ?? desk.transform.position;
        Place(p, at with { Y = p.transform.position.Y });
        return true;
    }

    private static void Place(PlayerController p, Vector3 at)
    {
        var body = p.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.position = at;
            body.velocity = Vector3.Zero;
        }
        p.transform.position = at;
    }

    /// <summary>Puts the player on the nearest purchasable pad; false when there is none.</summary>
    public bool GoToNearestPayZone()
    {
        var p = Player;
        if (p is null) return false;
        var from = p.transform.position;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var u in FindObjectsOfType<UnlockableController>())
        {
            if (u.state != UnlockableController.Status.locked || u.unlockObject is null || !u.unlockObject.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(from, u.unlockObject.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = u.unlockObject.transform;
            }
        }
        if (best is null) return false;
        Place(p, best.position with { Y = from.Y });
        return true;
    }

    private static PlayerController? Player => LevelController.instance?.playerController;

    /// <summary>One more product on the stack; false when there is no player or the stack is full.</summary>
    public bool AddTestProduct()
    {
        var p = Player;
        if (p is null || p.stackedObjects.Count >= p.currentStackSize) return false;
        var kind = testProduct ??= MakeTestProduct(transform);
        var cart = p.transporterStackArea is not null && p.transporterStackArea.activeInHierarchy;
        var area = cart ? p.transporterStackArea : p.stackArea;
        if (area is null || kind.StackModel is null) return false;
        var item = Instantiate(kind.StackModel, area.transform);
        item.name = kind.Name;
        item.SetActive(true);
        p.stackedObjects.Add(item);
        p.stackedAccessories.Add(kind);
        p.SetStackedList(false);
        return true;
    }

    public void TogglePushcart()
    {
        var p = Player;
        if (p is null) return;
        if (p.transporterStackArea is not null && p.transporterStackArea.activeInHierarchy) p.DectivateBooster(BoostType.Pushcart);
        else p.ActivateBooster(BoostType.Pushcart);
    }

    /// <summary>A shoebox with its lid; its origin is its bottom face, so boxes stack 0.35 m apart with a small gap.</summary>
    public static Accessory MakeTestProduct(Transform? holder)
    {
        var model = new GameObject("Test Shoebox");
        if (holder is not null) model.transform.SetParent(holder, false);
        Blocks.Make("Box", MeshKind.Box, new Vector3(0, 0.14f, 0), new Vector3(0.5f, 0.28f, 0.32f), "#E67E22", model.transform);
        Blocks.Make("Lid", MeshKind.Box, new Vector3(0, 0.29f, 0), new Vector3(0.53f, 0.05f, 0.35f), "#FFFFFF", model.transform, shadow: false);
        model.SetActive(false);
        return new Accessory
        {
            Name = "test-shoebox",
            Price = 5,
            IsStacked = true,
            StackModel = model,
            stackOffset = new Vector3(0, 0.35f, 0),
        };
    }
}
