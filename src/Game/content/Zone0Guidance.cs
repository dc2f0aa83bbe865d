using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The pop-ups that teach the first two shops: short lines, one action each.</summary>
public static class Zone0Guidance
{
    /// <summary>
    /// Guides keep the order of the steps given. At least one step is needed for the main sequence,
    /// because Wire later reads its last guide.
    /// </summary>
    private static GuidanceItemController Item(Transform parent, string name, string id, params (string text, GuidanceItemController.ABTestingType type)[] steps)
    {
        var go = new GameObject(name);
        // Passing false keeps the new object's local transform, so it sits at the parent's own
        // origin.
        go.transform.SetParent(parent, false);
        var item = go.AddComponent<GuidanceItemController>();
        item.objectId = id;
        foreach (var (text, type) in steps)
            item.guides.Add(new GuidanceItemController.Guide { Description = text, aBTestingType = type });
        return item;
    }

    private const GuidanceItemController.ABTestingType All = GuidanceItemController.ABTestingType.All;
    private const GuidanceItemController.ABTestingType CourtStart = GuidanceItemController.ABTestingType.A;
    private const GuidanceItemController.ABTestingType ShopStart = GuidanceItemController.ABTestingType.B;

    /// <summary>Gives the first two shops their onboarding pop-ups and the court start its spawn point and ending.</summary>
    public static void Wire(BuildingController first, BuildingController second, UnlockableController court)
    {
        first.mainGuidanceItem = Item(first.transform, "Main Guidance", "onboarding-main",
            ("Welcome to Sole Street! I'm the City Major, and this block is yours to grow.", All),
            // The court start's second step stays second: its sequence listens to the second step.
            ("Drag the mouse or hold WASD to walk. Stand on the glowing pad on the court to put up its hoop.", CourtStart),
            ("Drag the mouse or hold WASD to walk. Stand on the glowing pad by you to buy your first seat.", ShopStart));
        var courtDone = Item(first.transform, "Court Done Guidance", "onboarding-court-done",
            ("The hoop is up and the court earns for you. Now your shoe shop: follow the arrow to its door!", CourtStart));
        first.ftueGuidanceItem = Item(first.transform, "First Customer Guidance", "onboarding-ftue",
            ("A customer has sat down and wants a pair of shoes. Walk onto the glowing shelf to pick them up.", All),
            ("Now walk close to the customer to hand them over. Then sweep up the money they drop!", All));
        first.main2GuidanceItem = Item(first.transform, "Main 2 Guidance", "onboarding-main2",
            ("Nice work! Your money grows with every customer served.", All),
            ("Spend it on new seats and shelves: more seats bring more customers.", All));
        second.machineUnlockGuidanceItem = Item(second.transform, "Machine Guidance", "onboarding-machine",
            ("This customer wants something no shelf sells: it has to be made.", All),
            ("Buy the machine, feed it from the shelf, then take what it makes to the customer.", All));
        second.shelfUnlockGuidanceItem = Item(second.transform, "Shelf Guidance", "onboarding-shelf",
            ("This customer wants a product you don't stock yet.", All),
            ("Buy the new shelf, pick from it and serve the customer.", All));

        // Arrows over what the sequences point at: the first shelves, the first and third seats and the machine.
        foreach (var shop in new[] { first, second })
            foreach (var shelf in shop.GetComponentsInChildren<ShelfController>(true))
                if (shelf.index <= 1) shelf.arrowController ??= GuideArrow.Create(shelf.transform, 3.2f);
        foreach (var seat in first.GetComponentsInChildren<SeatController>(true))
            if (seat.index is 0 or 2) seat.arrowController ??= GuideArrow.Create(seat.transform, 2.8f);
        if (second.GetComponentsInChildren<AccessoryMachineController>(true).FirstOrDefault() is { } m)
        {
            m.arrowController ??= GuideArrow.Create(m.transform, 3.4f);
            if (m.stackArea is not null) m.stackArrowController ??= GuideArrow.Create(m.stackArea.transform, 2.4f);
            if (m.produceArea is not null) m.produceArrowController ??= GuideArrow.Create(m.produceArea.transform, 2.4f);
        }

        // The court start: the player begins by the court; the short tour ends it and opens the shop.
        var spawn = new GameObject("Main Onboard Spawn Point");
        spawn.transform.SetParent(court.transform, false);
        // On the street side of the court, its hoop pad a few steps ahead in the camera's view.
        spawn.transform.localPosition = new System.Numerics.Vector3(9.5f, 0, -4f);
        first.mainOnboardSpwnPoint = spawn;
        courtDone.guides[0].FocusCamera = DoorCamera(first);
        foreach (var hoop in court.GetComponentsInChildren<UnlockableController>(true))
            if (hoop.unlockType == UnlockType.BasketHoop)
            {
                hoop.OnUnlock.AddListener(first.HoopOnboardingCompleted);
                hoop.OnUnlock.AddListener(() => CourtPartDone(first, courtDone));
            }
    }

    /// <summary>
    /// The court start's first part ends with its hoop: the shop's door is shown and the shop's own
    /// sequence follows. A hoop bought with the shop start, or already in the save, shows nothing.
    /// </summary>
    internal static void CourtPartDone(BuildingController first, GuidanceItemController courtDone)
    {
        if (LevelController.RemoteConfigSetting.ABTestingType != ABTestingType.A) return;
        var data = GameDataController.Instance;
        if (data is null || data.GameData.MainOnboardingCompleted) return;
        bool running = first.onboarding;
        first.MainOnBoardCompleted();
        if (running) courtDone.ShowGuide();
    }

    /// <summary>A view of the shop from the pavement before its door, as if the player stood there.</summary>
    private static VirtualCamera DoorCamera(BuildingController shop)
    {
        var go = new GameObject("Door Camera");
        go.transform.SetParent(shop.transform, false);
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = 0;
        cam.lens = new LensSettings(GameScenes.ZoneCameraFov, GameScenes.ZoneCameraNear, GameScenes.ZoneCameraFar);
        var plan = RoomPlan.Standard;
        var pavement = new System.Numerics.Vector3(plan.Size.X / 2 + 3f, 0, plan.DoorZ);
        go.transform.localPosition = pavement + GameScenes.ZoneCameraOffset;
        go.transform.rotation = GameScenes.ZoneCameraRotation;
        go.SetActive(false);
        return cam;
    }
}
