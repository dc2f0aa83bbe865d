/*
 * Each sequence is a coroutine that checks its preconditions, raises `onboarding`, and then mostly
 * hands over to callbacks on guides, arrows and customers. Scripted customers come from
 * `SpawnScripted`, and `WhenServed` carries the sequence on once one is served or gone. A sequence
 * is over when its completion flag is set in `GameData` and `onboarding` is lowered, often in a
 * callback long after the coroutine has ended. An early exit must therefore lower `onboarding`
 * itself if it was raised, and `FinishFirstBuilding` must also give the shelves their `canPick`
 * back.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

// The guided sequences of the first two shops: scripted customers, chained arrows, close-ups and
// pop-ups that walk a new player through picking, serving, sweeping and buying.
public partial class BuildingController
{
    /// <summary>
    /// Customers spawned by an onboarding sequence. They are kept apart from <see cref="activeCustomers"/>
    /// so staff never take their orders; the player (and the bot) serve them.
    /// </summary>
    public readonly List<ActiveCustomer> onboardingCustomers = [];

    /// <summary>
    /// Has no waits: it sets the scene and shows the guide, while `onboarding` stays raised after
    /// it returns. Only the branch without a guidance item completes the step here.
    /// </summary>
    protected virtual IEnumerator<Wait> MainOnboardingA()
    {
        onboarding = true;
        if (mainGuidanceItem is null)
        {
            MainOnBoardCompleted();
            yield break;
        }
        var player = Level?.playerController;
        if (player is not null)
        {
            if (mainOnboardSpwnPoint is not null) player.transform.position = mainOnboardSpwnPoint.transform.position;
            player.playerInCourt = true;
        }
        Level?.levelUIController?.ZoneProgressPanel?.SetActive(true);
        // The court comes first: a seat pad lighting up now would lead away from it. The shop's own
        // sequence points at its first seat once the court part is over.
        foreach (var seat in seats)
            if (!seat.IsUnlocked) seat.focusWhenUnlockPriceEarned = false;
        // Listeners go on before `ShowGuide`, so a guide can't complete unheard. Finishing the
        // second guide points the player at the locked basket hoop's pay area, if there is one.
        if (mainGuidanceItem.guides.Count > 1)
            mainGuidanceItem.guides[1].OnCompleted.AddListener(() =>
            {
                ShowWalkHintOnce();
                var hoop = FindObjectsOfType<UnlockableController>(true)
                    .FirstOrDefault(u => u.state == Status.locked && u.unlockType == UnlockType.BasketHoop);
                if (hoop?.lockedArea is not null) Level?.playerController?.AddWaitingMission(hoop.lockedArea, true);
            });
        mainGuidanceItem.ShowGuide();
    }

    protected virtual IEnumerator<Wait> MainOnboardingB()
    {
        onboarding = true;
        if (mainGuidanceItem is null)
        {
            MainOnBoardCompleted();
            yield break;
        }
        // Runs alongside the guide rather than after it, and its `FinishFirstBuilding` marks the
        // main onboarding complete too.
        StartCoroutine(FirstBuildingOnboarding());
        mainGuidanceItem.ShowGuide();
    }

    public void MainOnBoardCompleted()
    {
        var data = Data;
        if (data is not null)
        {
            data.GameData.MainOnboardingCompleted = true;
            data.SaveGame();
        }
        // Lowered even when there is no data to write to, so the building doesn't stay in
        // onboarding.
        onboarding = false;
    }

    /// <summary>
    /// Records the hoop step alone and leaves `onboarding` as it is, unlike `MainOnBoardCompleted`.
    /// </summary>
    public void HoopOnboardingCompleted()
    {
        var data = Data;
        if (data is null) return;
        data.GameData.HoopOnboardingCompleted = true;
        data.SaveGame();
    }

    protected virtual IEnumerator<Wait> FirstBuildingOnboarding()
    {
        onboarding = true;
        // A first seat still to buy comes first: its pad is pointed at until it is bought.
        var seat0 = seats.FirstOrDefault(x => x.index == 0);
        if (FirstPoint(0, activeOnly: true) is null && seat0 is not null && !seat0.IsUnlocked)
        {
            seat0.AddToMission();
            HideOnUnlock(seat0, seat0.arrowController);
            // A destroyed seat ends the wait as well; the lookup below then finds no point and the
            // sequence is skipped instead of hanging.
            yield return Wait.Until(() => seat0.IsDestroyed || FirstPoint(0, activeOnly: true) is not null);
        }
        var p1 = FirstPoint(0, activeOnly: true);
        var s1 = ShelfAt(0);
        var s2 = ShelfAt(1);
        if (p1 is null || s1 is null || s2 is null)
        {
            Log.Warning($"Building '{name}': the first shop lacks seat 0 or shelves 0 and 1; its onboarding is skipped");
            FinishFirstBuilding();
            yield break;
        }
        var c1 = SpawnScripted(p1, s1.accessory, wrongRoom: false, priority: false, s1, null);
        if (c1 is null)
        {
            FinishFirstBuilding();
            yield break;
        }
        // Both shelves are held back until their turn: the `OnSit` handler below releases s1 and
        // `FirstServed` releases s2. `FinishFirstBuilding` releases every shelf, so each exit
        // after this point has to reach it.
        s2.canPick = false;
        s1.canPick = false;
        if (s1.arrowController is not null && c1.arrowController is not null) s1.arrowController.SetNext(c1.arrowController);
        WhenServed(c1, () => FirstServed(c1, s1, s2));

        if (ftueGuidanceItem is not null)
        {
            var cam = p1.seatController?.closeUpCam;
            var first = new Handle<CustomCharacterController>(c1);
            // Runs after the first guide and again after the second. The handle remembers which
            // life c1 was in, since its object may be reused by then.
            void PointAtFirst()
            {
                s1.arrowController?.Activate();
                Point(s1.gameObject);
                // Not at whoever the first customer's body came back as.
                if (first.SameLife) Point(c1.gameObject);
            }
            if (ftueGuidanceItem.guides.Count > 0)
            {
                ftueGuidanceItem.guides[0].OnCompleted.AddListener(PointAtFirst);
                ftueGuidanceItem.guides[0].FocusCamera = cam;
            }
            if (ftueGuidanceItem.guides.Count > 1)
            {
                ftueGuidanceItem.guides[1].OnCompleted.AddListener(() =>
                {
                    PointAtFirst();
                    ShowWalkHintOnce();
                });
                ftueGuidanceItem.guides[1].FocusCamera = cam;
            }
            // The guide waits for the customer to sit, because its first two steps focus the
            // close-up camera of that customer's seat.
            c1.OnSit.AddListener(() =>
            {
                s1.canPick = true;
                ftueGuidanceItem.ShowGuide();
            });
        }
    }

    private void FirstServed(CustomCharacterController c1, ShelfController s1, ShelfController s2)
    {
        // Serving can be noticed while c1 is still seated, so its money is left to a coroutine
        // that waits for it to leave. The second order starts without waiting for that.
        StartCoroutine(WaitForAddMoney(c1));
        var p2 = FirstPoint(1, activeOnly: true);
        if (p2 is null)
        {
            Log.Warning($"Building '{name}': the first shop lacks seat 1; its onboarding ends early");
            FinishFirstBuilding();
            return;
        }
        // A second shelf not bought yet cannot serve: the repeat then comes from the first one.
        if (!s2.IsUnlocked && s1.IsUnlocked) s2 = s1;
        // If s1 stands in for a locked second shelf, `s2` names s1 from here on, and the locked
        // shelf keeps `canPick` false until `FinishFirstBuilding`.
        var c2 = SpawnScripted(p2, s2.accessory, wrongRoom: false, priority: false, s2, null);
        if (c2 is null)
        {
            s2.canPick = true;
            FinishFirstBuilding();
            return;
        }
        WhenServed(c2, () => SecondServed(c2));
        if (s2.arrowController is not null && c2.arrowController is not null) s2.arrowController.SetNext(c2.arrowController);
        Point(s2.gameObject);
        Point(c2.gameObject);
        s2.arrowController?.Activate();
        s2.canPick = true;
    }

    private void SecondServed(CustomCharacterController c2)
    {
        // Inactive points count here, since the third seat may still be unbought and its sitting
        // position hidden.
        var seat = FirstPoint(2, activeOnly: false)?.seatController;
        if (seat is not null)
        {
            // With coins above the price the seat's arrow shows now; otherwise the seat gets back
            // the focus flag that `MainOnboardingA` cleared on locked seats. With a price of 50,
            // 60 coins show the arrow and 30 set the flag.
            if (seat.currentUnlockPrice < (Data?.ZoneData.Coins ?? 0)) seat.arrowController?.Activate();
            else seat.focusWhenUnlockPriceEarned = true;
            HideOnUnlock(seat, seat.arrowController);
        }
        StartCoroutine(WaitForAddMoney(c2));
        FinishFirstBuilding();
    }

    /// <summary>
    /// Shared end of the first shop's sequence, reached on success and on every early exit, so it
    /// must work from any stage. It completes the main onboarding too, as this sequence runs as
    /// part of it.
    /// </summary>
    private void FinishFirstBuilding()
    {
        var data = Data;
        if (data is not null)
        {
            data.GameData.FirstBuildingOnboardingCompleted = true;
            data.GameData.MainOnboardingCompleted = true;
        }
        foreach (var s in shelfs) s.canPick = true;
        onboarding = false;
    }

    protected virtual IEnumerator<Wait> MainOnboarding2()
    {
        onboarding = true;
        var data = Data;
        // The second guide's completion is what ends this sequence, so with fewer than two guides
        // it is marked complete at once; otherwise `onboarding` would stay raised.
        if (main2GuidanceItem is null || main2GuidanceItem.guides.Count < 2)
        {
            if (data is not null) data.GameData.Main2OnboardingCompleted = true;
            onboarding = false;
            yield break;
        }
        main2GuidanceItem.guides[1].OnCompleted.AddListener(() =>
        {
            if (Data is { } d) d.GameData.Main2OnboardingCompleted = true;
            onboarding = false;
        });
        main2GuidanceItem.ShowGuide();
    }

    protected virtual IEnumerator<Wait> MachineOnboarding()
    {
        var data = Data;
        // The order is something only the machine makes: shelf 1's product, else any shelf's.
        var s = ShelfAt(1) is { accessory.Produce: not null } one ? one : Array.Find(shelfs, x => x.accessory?.Produce is not null);
        var m = accessoryMachines.Length > 0 ? accessoryMachines[0] : null;
        if (data is null) yield break;
        if (s is null || m is null)
        {
            data.GameData.MachineOnboardingCompleted = true;
            yield break;
        }
        // A machine already bought leaves nothing to teach: the step is recorded as done and an
        // ordinary customer is spawned instead.
        if (m.IsUnlocked)
        {
            data.GameData.MachineOnboardingCompleted = true;
            SpawnNewCustomer();
            onboarding = false;
            yield break;
        }
        // Too few coins or no free seat leaves the step unrecorded and `onboarding` untouched, so
        // it can still be run later. Coins equal to the price are enough: 200 against 200 goes on.
        if (data.ZoneData.Coins < m.currentUnlockPrice) yield break;
        var point = RandomFreePoint();
        if (point is null) yield break;
        onboarding = true;
        var k = SpawnScripted(point, s.accessory?.Produce, wrongRoom: true, priority: true, s, m);
        if (k is null)
        {
            onboarding = false;
            yield break;
        }
        // The lesson starts only with a seated customer. One destroyed on the way in ends this run
        // with the step still unrecorded.
        yield return Wait.Until(() => k.IsDestroyed || k.state == SeatState.sitting);
        if (k.IsDestroyed)
        {
            onboarding = false;
            yield break;
        }
        data.GameData.MachineOnboardingCompleted = true;
        // Links machine, input tray, output tray and customer in the order the player visits them,
        // passing over trays without an arrow. Buying the machine disables its arrow through
        // `HideOnUnlock`, `MakeNewAccessory` disables the input tray's and `StackProduct` the
        // output tray's. The links must exist before the first arrow is activated.
        var chain = m.arrowController;
        if (chain is not null && m.stackArrowController is not null) chain = chain.SetNext(m.stackArrowController);
        if (chain is not null && m.produceArrowController is not null) chain = chain.SetNext(m.produceArrowController);
        if (chain is not null && k.arrowController is not null) chain.SetNext(k.arrowController);
        Point(m.gameObject);
        if (m.stackArea is not null) Point(m.stackArea);
        if (m.produceArea is not null) Point(m.produceArea);
        Point(k.gameObject);
        m.arrowController?.Activate();
        HideOnUnlock(m, m.arrowController);
        OnCustomerArrowDone(k, 3);
        CloseUp(k, m.closeUpCam, machineUnlockGuidanceItem);
    }

    /// <summary>
    /// Follows the same course as `MachineOnboarding`, but teaches buying shelf 0: the customer
    /// orders that shelf's own accessory, and the arrows lead from the shelf straight to the
    /// customer.
    /// </summary>
    protected virtual IEnumerator<Wait> ShelfOnboarding()
    {
        var data = Data;
        var s = ShelfAt(0);
        if (data is null || s is null) yield break;
        if (s.IsUnlocked)
        {
            data.GameData.ShelfOnBoardingCompleted = true;
            SpawnNewCustomer();
            onboarding = false;
            yield break;
        }
        // Starts only from three unlocked seats; below that, or without a free seat, the step
        // stays unrecorded and can be run later.
        if (GetUnlockedSeatCount() < 3) yield break;
        var point = RandomFreePoint();
        if (point is null) yield break;
        onboarding = true;
        var k = SpawnScripted(point, s.accessory, wrongRoom: true, priority: true, s, null);
        if (k is null)
        {
            onboarding = false;
            yield break;
        }
        yield return Wait.Until(() => k.IsDestroyed || k.state == SeatState.sitting);
        if (k.IsDestroyed)
        {
            onboarding = false;
            yield break;
        }
        data.GameData.ShelfOnBoardingCompleted = true;
        if (s.arrowController is not null && k.arrowController is not null) s.arrowController.SetNext(k.arrowController);
        Point(s.gameObject);
        Point(k.gameObject);
        s.arrowController?.Activate();
        HideOnUnlock(s, s.arrowController);
        OnCustomerArrowDone(k, 4);
        CloseUp(k, s.closeUpCam, shelfUnlockGuidanceItem);
    }

    /// <summary>
    /// Lowers `onboarding` for the machine and shelf sequences, whose coroutines have ended by
    /// then. `step` is the number reported to analytics: 3 for the machine, 4 for the shelf.
    /// </summary>
    private void OnCustomerArrowDone(CustomCharacterController k, int step) =>
        WhenServed(k, () =>
        {
            onboarding = false;
            ServiceHub.Current.Analytics.Design("on_board_completed", step);
        });

    /// <summary>
    /// Runs <paramref name="then"/> once, when the customer's arrow completes or, should the player have
    /// served it before its arrow came up, once it stands up; a customer that vanishes ends it too.
    /// </summary>
    private void WhenServed(CustomCharacterController k, Action then)
    {
        // Shared by both triggers below, the arrow's completion and the leaving check. Usually
        // both fire in turn, and without it `then` would run twice and spawn a second scripted
        // customer.
        bool done = false;
        void Once()
        {
            if (done) return;
            done = true;
            // A chain still waiting on this customer must not show its arrow later.
            if (k.arrowController is { } a && !a.processed)
            {
                a.processed = true;
                a.gameObject.SetActive(false);
            }
            then();
        }
        k.arrowController?.Completed.AddListener(Once);
        // Polls through a handle, so a customer reused for someone else counts as gone and the
        // wait can't attach itself to the newcomer.
        StartCoroutine(WaitUntilLeaving(new Handle<CustomCharacterController>(k), Once));
    }

    // A customer recycled into a new life has left as far as its last life's waiters go.
    private static bool Gone(Handle<CustomCharacterController> k) => k.Target is not { } c || c.state is SeatState.move_to_out or SeatState.move_to_automat;

    private static IEnumerator<Wait> WaitUntilLeaving(Handle<CustomCharacterController> k, Action then)
    {
        yield return Wait.Until(() => Gone(k));
        then();
    }

    /// <summary>A pay-zone's arrow goes once it is bought, letting the chain move on.</summary>
    private static void HideOnUnlock(UnlockableController u, ArrowController? arrow)
    {
        if (arrow is null) return;
        // An arrow that isn't showing is left alone, so a purchase made before its turn doesn't
        // disable it.
        u.OnUnlock.AddListener(() =>
        {
            if (arrow.gameObject.activeSelf) arrow.Disable();
        });
    }

    /// <summary>Stops the player, looks at the seated customer, then (with a pop-up) at what to buy.</summary>
    private void CloseUp(CustomCharacterController k, VirtualCamera? targetCam, GuidanceItemController? item)
    {
        var level = Level;
        if (level is null) return;
        level.ToggleGameStatus(false);
        level.ToggleGameStatus(true);
        var seatCam = k.sittingPoint?.seatController?.closeUpCam;
        if (seatCam is not null) Raise(seatCam);
        if (level.mainCam is not null) Raise(level.mainCam);
        // With no pop-up to show, the method ends here with the game status already switched back
        // on.
        if (item is null || item.guides.Count == 0) return;
        item.guides[0].OnCompleted.AddListener(() =>
        {
            if (seatCam is not null) seatCam.Priority = 0;
            if (level.mainCam is not null) Raise(level.mainCam);
            level.ToggleGameStatus(true);
        });
        item.guides[0].FocusCamera = seatCam;
        if (item.guides.Count > 1) item.guides[1].FocusCamera = targetCam;
        item.ShowGuide();
    }

    private static void Raise(VirtualCamera cam)
    {
        cam.gameObject.SetActive(true);
        cam.enabled = true;
        // One above the camera active now, so the raised one outranks it: 10 gives 11, and with no
        // active camera it becomes 1.
        cam.Priority = (CameraBrain.Active?.Priority ?? 0) + 1;
    }

    /// <summary>Waits until the customer has stood up, then points at each of its piles still lying there.</summary>
    public IEnumerator<Wait> WaitForAddMoney(CustomCharacterController k)
    {
        var life = new Handle<CustomCharacterController>(k);
        yield return Wait.Until(() => Gone(life));
        // If the customer was destroyed or reused, its money list can't be relied on to be this
        // customer's, so nothing is pointed at. Piles are held by handle too, and those already
        // gone are skipped.
        if (!life.IsAlive) yield break;
        foreach (var dropped in k.moneyControllers)
            if (dropped.Target is { } pile) Point(pile.gameObject);
    }

    private void ShowWalkHintOnce()
    {
        var data = Data;
        // The flag is saved as the hint is shown, so it appears once per save. Without data it
        // isn't shown, as there would be nowhere to remember it.
        if (data is null || data.GameData.walkTutorial) return;
        data.GameData.walkTutorial = true;
        Level?._walkTutorial?.SetActive(true);
        data.SaveGame();
    }

    private void Point(GameObject target) => Level?.playerController?.AddWaitingMission(target, true);

    /// <summary>
    /// Matches the shelf's own `index`, not its place in the array; null when no shelf has it,
    /// which callers must check.
    /// </summary>
    private ShelfController? ShelfAt(int shelfIndex) => Array.Find(shelfs, s => s.index == shelfIndex);

    /// <summary>
    /// First point of the seat with this `index`, or null. With `activeOnly` its sitting position
    /// must also exist and be active in the hierarchy, which is how `FirstBuildingOnboarding` tells
    /// that a seat can be used.
    /// </summary>
    private SittingPoint? FirstPoint(int seatIndex, bool activeOnly) =>
        sittingPoints.FirstOrDefault(p => p.seatController is { } s && s.index == seatIndex
            && (!activeOnly || p.sittingPosition is not null && p.sittingPosition.activeInHierarchy));

    private SittingPoint? RandomFreePoint()
    {
        // The list is a field reused between calls, so it is cleared before being filled. Callers
        // take a null pick to mean that no seat is free.
        freePoints.Clear();
        foreach (var p in sittingPoints)
        {
            var seat = p.seatController;
            if (p.isBusy || seat is null || !seat.IsUnlocked) continue;
            if (p.sittingPosition is null || !p.sittingPosition.activeInHierarchy || !seat.gameObject.activeInHierarchy) continue;
            freePoints.Add(p);
        }
        return Rng.Pick(freePoints);
    }

    /// <summary>
    /// Returns null when no customer could be created; the caller must then end its sequence, or
    /// `onboarding` stays raised.
    /// </summary>
    private CustomCharacterController? SpawnScripted(SittingPoint point, Accessory? order, bool wrongRoom, bool priority,
        ShelfController? shelf, AccessoryMachineController? machine)
    {
        var customer = CreateCustomer(priority);
        if (customer is null) return null;
        // The sequence moves on with the customer's arrow: a template without one gets one.
        customer.arrowController ??= GuideArrow.Create(customer.transform, 2.6f);
        customer.SetSeatAndShoe(this, point, order, EnterancePosition, ExitPosition, true, wrongRoom, true);
        // Entries of customers reused or destroyed are cleared out only here, when the next one is
        // added, so readers of the list must expect stale ones in between.
        onboardingCustomers.RemoveAll(a => a.customer is null || a.customer.IsDestroyed);
        onboardingCustomers.Add(new ActiveCustomer(shelf, point, customer, machine));
        return customer;
    }
}
