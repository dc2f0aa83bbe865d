/*
 * Carries out the status changes of a pay-zone: which objects show, which effects play, what the
 * saved record keeps and which events go out. SetUnlock and LateUpdate decide when a zone becomes
 * purchasable or disabled, while payment, auto-unlock and saved records lead to Unlock. Each
 * change sets the status first and then either applies the end result at once or hands a timed
 * sequence to StartState. The sequences that pause before a reveal read the status again
 * afterwards, as it may have moved on. Unlock also saves the record and has the object counted
 * into the zone before its animation starts.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

public partial class UnlockableController
{
    // ---- purchasable ----

    /// <summary>Makes the object purchasable; <paramref name="anims"/> allows the reveal.</summary>
    public virtual void ShowLockState(bool anims)
    {
        HideModels();
        // An auto-unlock object skips the locked status. Without animation it is restored
        // silently, except inside a park: there IsParkObject() is true, so init becomes false and
        // the animated unlock runs even at set-up.
        if (autoUnlock)
        {
            if (anims) Unlock(false, true);
            else Unlock(!IsParkObject(), true);
            return;
        }
        // LateUpdate can ask for this status on every frame; without this check each call would
        // start another reveal or raise OnLock again.
        if (state == Status.locked) return;
        state = Status.locked;
        // The reveal sets Record.Locked, so it is played once per save and later sessions take the
        // direct path below. Areas and park objects take that path every time.
        if (!Record.Locked && anims && unlockType != UnlockType.Area && !IsParkObject())
        {
            StartState(ShowLockedStateAnims());
            return;
        }
        disableObject!.SetActive(false);
        unlockObject!.SetActive(true);
        lockedArea!.SetActive(true);
        disabledArea!.SetActive(false);
        if (decoratable) arrowController?.Activate();
        if (showUnlockPopUp && !Record.popUpShowed) ShowPopUp();
        OnLock.Invoke();
    }

    private IEnumerator<Wait> ShowLockedStateAnims()
    {
        if (unlockObject is null) yield break;
        // Until this pause ends the pad keeps its previous look, although the status already reads
        // locked.
        yield return Wait.Seconds(1f);
        // Unlocked (or disabled) during the pause: the reveal no longer applies.
        if (state != Status.locked) yield break;
        HideModels();
        disableObject!.SetActive(false);
        unlockEffect!.SetActive(true);
        unlockPoffEffect!.SetActive(true);
        lockedArea!.SetActive(true);
        disabledArea!.SetActive(false);
        if (unlockType != UnlockType.Seat) Level?.stationUnlockFeedbacks.Play();
        unlockObject!.SetActive(true);
        // Marked only after the status check above, so a reveal cut short during the pause can
        // still play another time.
        Record.Locked = true;
        SaveGame();
        unlockObject!.transform.TweenPunchScale(new Vector3(0, 0.7f, 0), 0.35f, 0, 0f).SetEase(Ease.OutElastic);
        if (showUnlockPopUp && !Record.popUpShowed) ShowPopUp();
        yield return Wait.Seconds(0.1f);
        OnLock.Invoke();
    }

    private void ShowPopUp()
    {
        var popUp = FindObjectOfType<UnlockPopUpController>(true);
        // With no pop-up in the scene nothing is marked as shown, so a later call can still show
        // it.
        if (popUp is null) return;
        popUp.gameObject.SetActive(true);
        UnlockPopUpController.popUpCoroutine = popUp.StartCoroutine(popUp.SetUI(unlockPopUpIcon));
        Record.popUpShowed = true;
    }

    // ---- not yet purchasable ----

    /// <summary>Shows the object as visible but not yet purchasable.</summary>
    public virtual void ShowDisableState(bool animations)
    {
        // Guards against LateUpdate repeating the request each frame while the price or building
        // count is not met.
        if (state == Status.disable) return;
        state = Status.disable;
        HideModels();
        // The purchasable side goes away at once in both cases; with animation, disableObject
        // appears only after the sequence's one-second pause.
        unlockObject!.SetActive(false);
        lockedArea!.SetActive(false);
        disabledArea!.SetActive(true);
        if (animations)
        {
            StartState(ShowDisableAnims());
            return;
        }
        disableObject!.SetActive(true);
        arrowController?.gameObject.SetActive(false);
        OnDisable.Invoke();
    }

    private IEnumerator<Wait> ShowDisableAnims()
    {
        if (disableObject is null) yield break;
        yield return Wait.Seconds(1f);
        // The player may have earned enough during the pause; a zone that is locked or unlocked by
        // now must not get its disabled look back.
        if (state != Status.disable) yield break;
        unlockEffect!.SetActive(true);
        unlockPoffEffect!.SetActive(true);
        lockedArea!.SetActive(false);
        disabledArea!.SetActive(true);
        Level?.stationUnlockFeedbacks.Play();
        disableObject!.SetActive(true);
        disableObject!.transform.TweenPunchScale(new Vector3(0, 0.7f, 0), 0.35f, 0, 0f).SetEase(Ease.OutElastic);
        yield return Wait.Seconds(0.1f);
        OnDisable.Invoke();
    }

    // ---- unlocked ----

    /// <summary>
    /// Unlocks the object. <paramref name="init"/>: restoring a saved unlock, no animation.
    /// <paramref name="checkInterstial"/>: an interstitial may follow.
    /// </summary>
    public virtual void Unlock(bool init, bool checkInterstial)
    {
        // Makes repeated calls harmless: SetUnlock runs again when a blocker unlocks, and a second
        // pass would charge, drop a key or raise OnUnlock twice.
        if (state == Status.unlocked) return;
        // An index outside the list keeps the model that was selected before, for instance the
        // first one set by InitUnlockableFromAsset.
        if (selectedModelIndex >= 0 && selectedModelIndex < objectModels.Count) selectedModel = objectModels[selectedModelIndex];
        // Unlocked without a variant chosen (a debug unlock, an old save): the first variant, never an empty model.
        if (decoratable && selectedModel?.GetComponent<ObjectPresetController>() is null && GetDecorationList().FirstOrDefault() is { } firstVariant)
            SetSelectedModel(firstVariant);
        // Status and record come before TryLogStatus, which does nothing unless the status is
        // unlocked and a record exists. Saving ahead of the animation keeps the purchase if the
        // game closes while it plays.
        state = Status.unlocked;
        Record.modelIndex = selectedModelIndex;
        Record.Unlocked = true;
        TryLogStatus();
        SaveGame();
        if (!init)
        {
            StartState(UnlockCoroutine(checkInterstial));
            return;
        }
        unlockObject!.SetActive(false);
        disableObject!.SetActive(false);
        if (selectedModel is not null)
        {
            ShowModelWithPresets(selectedModel);
            // A key that was dropped but not collected is put back beside the seat; once KeyPick
            // has marked it, none appears.
            if (unlockType == UnlockType.Seat && Record.hasKey && !Record.keyPicked) SpawnKey(selectedModel.transform.position);
        }
        lockedArea!.SetActive(false);
        disabledArea!.SetActive(false);
        // Zones blocked by this one listen here with SetUnlock and are evaluated again.
        OnUnlock.Invoke();
        SetPassiveIncome();
    }

    /// <summary>Shows the chosen model, its parent and the parent's always-shown presets; hides the other variants.</summary>
    private static void ShowModelWithPresets(GameObject model)
    {
        var parent = model.transform.parent;
        if (parent is not null)
        {
            parent.gameObject.SetActive(true);
            foreach (var child in parent.Children)
            {
                // The default marker wins if a child carries both components, and children with
                // neither are left as they are.
                if (child.gameObject.GetComponent<DefaultPresetController>() is not null) child.gameObject.SetActive(true);
                else if (child.gameObject.GetComponent<ObjectPresetController>() is not null) child.gameObject.SetActive(false);
            }
        }
        // Has to follow the loop, which also switches off the chosen model when it is a variant.
        model.SetActive(true);
    }

    /// <summary>The animated unlock.</summary>
    protected virtual IEnumerator<Wait> UnlockCoroutine(bool checkInterstitial)
    {
        var level = Level;
        if (checkInterstitial && ShowIntersitial())
        {
            // The unlock goes on in a second sequence, passing false so this branch is not taken
            // again. It does not wait for the ad, which runs on the ad controller.
            StartState(UnlockCoroutine(false));
            var ads = level?._adController;
            if (ads is not null && ads.isActiveAndEnabled)
                ads.StartCoroutine(ads.ShowAd(AdKind.Interstitial, level!.intersititialLatencyTimer, false));
            yield break;
        }
        if (arrowController is not null && arrowController.gameObject.activeSelf) arrowController.Disable();
        var player = level?.playerController;
        if (player is not null)
        {
            if (lockedArea is not null) player.RemoveWaitingMission(lockedArea);
            player.RemoveWaitingMission(gameObject);
        }
        unlockObject!.SetActive(false);
        unlockEffect!.SetActive(true);
        unlockPoffEffect!.SetActive(true);
        lockedArea!.SetActive(false);
        disabledArea!.SetActive(false);
        disableObject!.SetActive(false);
        level?.stationUnlockFeedbacks.Play();
        if (unlockType == UnlockType.Building) level?.roomOpenFeedbacks.Play();

        var model = selectedModel;
        if (model is not null)
        {
            var preset = model.GetComponent<ObjectPresetController>();
            // A variant given for a rewarded ad costs nothing, whatever price it carries.
            if (preset is not null && !preset.unlockWithReward) ChargePreset(preset);
            ShowModelWithPresets(model);
            var t = model.transform;
            var rest = t.localPosition;
            t.KillTweens();
            t.TweenLocalJump(rest + new Vector3(0, 0.5f, 0), 1.5f, 1, 0.1f).SetEase(Ease.OutElastic);
            t.TweenPunchScale(new Vector3(0, 0.7f, 0), 0.35f, 0, 0f).SetEase(Ease.OutElastic);
            yield return Wait.Seconds(0.1f);
            if (model == null) yield break;
            // Puts the model back on its resting place, whatever point the jump has reached.
            t.localPosition = rest;
            if (model.GetComponent<GuidanceItemController>() is null) level?.SetMissions();
            // Auto-unlock objects leave ShowLockState before its pop-up, so theirs is shown here.
            if (showUnlockPopUp && !Record.popUpShowed && autoUnlock) ShowPopUp();
            if (unlockType == UnlockType.Seat) SpawnKey(t.position);
        }

        // OnUnlock and the passive income are held back until play resumes; a level that has gone
        // away ends the wait too.
        if (level is not null && !level.playing) yield return Wait.Until(() => Level?.playing ?? true);
        OnUnlock.Invoke();
        SetPassiveIncome();
    }

    /// <summary>A purchasable variant's own price is charged when it is unlocked.</summary>
    private void ChargePreset(ObjectPresetController preset) =>
        Context.Wallet.PayIn(preset.currencyType == ObjectPresetController.CurrencyType.Diamond ? CurrencyKind.Diamond : CurrencyKind.Money, preset.price);

    /// <summary>May an interstitial follow this unlock?</summary>
    public bool ShowIntersitial()
    {
        bool rewarded = LevelController.RemoteConfigSetting.CanUnlockRewarded(unlockType, rewardUnlockIndex, this);
        switch (unlockType)
        {
            case UnlockType.Seat:
            {
                var zone = Data?.ZoneData;
                if (zone is null) return false;
                // Seats beyond two per building, with this seat normally counted already by
                // TryLogStatus. With 2 buildings, 7 seats give 3 and allow an ad, 8 give 4 and do
                // not, and 10 give 6 and allow one again.
                int d = zone.SeatCount - 2 * zone.BuildingCount;
                return d >= 1 && d % 3 == 0 && !rewarded;
            }
            case UnlockType.PassiveBuilding: return true;
            case UnlockType.Shelf: return !rewarded;
            // Allows indexes 1, 4, 7 and so on, unless the area can be unlocked by a reward.
            case UnlockType.Area: return !rewarded && rewardUnlockIndex % 3 == 1;
            default: return false;
        }
    }

    // ---- analytics and zone counters ----

    /// <summary>Sends the unlock analytics and counts the object into the zone, once ever.</summary>
    public void TryLogStatus()
    {
        if (state != Status.unlocked || savedGame is null || savedGame.logged != false) return;
        var parent = ParentUnlockable();
        // An object inside a still locked parent is not counted yet; OnEnable calls this method
        // again, so it can be counted later. Income buildings do not hold back what they contain.
        if (parent is not null && !parent.IsUnlocked && parent.unlockType != UnlockType.PassiveBuilding) return;
        var data = Data;
        if (data is null) return;
        var zone = data.ZoneData;
        var analytics = ServiceHub.Current.Analytics;
        var level = Level;
        analytics.Progression("unlock_" + unlockKey, zone.Coins);
        // Kinds without a case, such as Park, send the progression event but raise no counter.
        // BuildingCount also feeds the canUnlockWithBuildingCount rule of other zones.
        switch (unlockType)
        {
            case UnlockType.Building:
                zone.BuildingCount += 1;
                level?.SetBuildingCount();
                level?.SetSeatCount();
                break;
            case UnlockType.Seat:
                zone.SeatCount += 1;
                analytics.LevelComplete(zone.SeatCount, 1, zone.Coins);
                level?.SetSeatCount();
                break;
            case UnlockType.Area: zone.AreaCount += 1; break;
            case UnlockType.Shelf: zone.ShelfCount += 1; break;
            case UnlockType.BasketballMachine: zone.ShootingCount += 1; break;
            case UnlockType.StaffDesk: zone.StaffDeskCount += 1; break;
            case UnlockType.BoxMachine:
                zone.MachineCount += 1;
                level?.SetMachineCount();
                break;
            case UnlockType.VacoomStation: zone.VacoomStationCount += 1; break;
            case UnlockType.PassiveBuilding: zone.PassiveBuildingCount += 1; break;
        }
        data.SaveGame();
        // Set once the counters are raised and saved; from then on the check at the top turns
        // every further call away, in later sessions too.
        savedGame.logged = true;
        SaveGame();
    }
}
