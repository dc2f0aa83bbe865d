/*
 * Drives the mission panel of the HUD: it paints the active mission's progress, arms the claim
 * button once the goal is met and pays the diamond prize. SetMissionUI is a coroutine that
 * repaints the panel and sets prizeGet when the mission can be claimed. From there ClaimFromPanel
 * runs on a click, or AutoClaim after a short wait when there is no button. Both pay through
 * CreateDiamonds, mark the mission as claimed, clear prizeGet and only then ask the level for its
 * next missions. lastSliderVal carries the last fraction over to the next refresh.
 */
using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

public sealed partial class LevelUIV2Controller
{
    /// <summary>The progress row of the mission panel.</summary>
    public GameObject? progressUI;
    /// <summary>The claim button; children "Icon" and "Hand".</summary>
    public GameObject? missionClaimButton;
    public Text? priceText;
    public Image? missionImage;
    public Text? missionText;
    public Text? progressUiText;
    public Image? progressFillerImage;
    /// <summary>Zone progress: child "Fill" (image) holding the label "Percent".</summary>
    public GameObject? CourtUIProgress;

    /// <summary>Last progress fraction shown.</summary>
    public float lastSliderVal;
    /// <summary>A claimable mission is on offer; refreshes leave the panel as it is meanwhile.</summary>
    public bool prizeGet;

    private static readonly Vector3 Punch = new(0.3f);

    /// <summary>Refreshes the mission panel for <paramref name="mission"/> (the active mission).</summary>
    public IEnumerator<Wait> SetMissionUI(Mission? mission)
    {
        var level = Level;
        var data = Context.Data;
        if (level is null || data is null) yield break;
        var missions = level.missions;
        // A missing list is created and stored back in the zone data, so the flags written below
        // land in the data itself and not in a temporary.
        var saved = data.ZoneData.MissionCompleteList ??= [];
        if (data.unlockAllGame)
        {
            // With everything unlocked, unclaimed missions are paid and marked on the spot,
            // without a burst. The completed flag makes a later refresh skip them, so a prize is
            // credited here once.
            foreach (var m in missions)
            {
                if (m.completed) continue;
                saved[m.missionId] = true;
                m.completed = true;
                level.ReachDiamond(m.prize, false);
            }
            // The mission passed in may have just been paid by the loop; dropping it keeps the
            // panel from offering it again.
            if (mission is { completed: true }) mission = null;
        }
        var listButton = level.missionListButton;
        var list = listButton != null ? listButton.GetComponent<MissionListUIController>() : null;
        bool guidanceUp = level.guiadanceController?.ui?.activeSelf ?? false;

        if (missions.Count > 0 && Mission.GetCompletedMissionCount(missions) < missions.Count)
        {
            list?.SetNotify(missions);
            var claim = missionClaimButton;
            if (claim != null)
            {
                // A refresh can cut a punch tween short, so the scale is put back to one;
                // otherwise the button could stay at an in-between size.
                claim.transform.KillTweens();
                claim.transform.localScale = Vector3.One;
            }
            // Drawn ahead of the two exits below, so zone progress stays current with no active
            // mission or with a claim still waiting.
            ShowZoneProgress(Mission.GetProgressValue(missions));
            if (mission is null)
            {
                missionProgressUI?.SetActive(false);
                ZoneProgressPanel?.SetActive(false);
                yield break;
            }
            if (prizeGet) yield break;

            // A zone that had nothing left (or no missions) hid these; they come back unless a hint covers them.
            if (!guidanceUp)
            {
                missionProgressUI?.SetActive(true);
                listButton?.SetActive(true);
            }
            if (missionImage != null) missionImage.sprite = mission.missionIcon;
            claim?.SetActive(true);
            if (missionText != null) missionText.text = mission.missionText;
            if (priceText != null) priceText.text = mission.prize.ToString(CultureInfo.InvariantCulture);

            float fraction = Fraction(mission);
            string shown;
            // Overshoot is capped in the label: 12 of 10 reads "10 / 10", and the bar gets no
            // punch. In the other branch a negative count reads as 0.
            if (mission.missionTemp > mission.targetCount) shown = Count(mission.targetCount) + " / " + Count(mission.targetCount);
            else
            {
                // The bar punches only if the fraction moved since the last refresh, so repainting
                // the same progress stays still.
                if (MathF.Abs(fraction - lastSliderVal) > 1e-5f && progressFillerImage?.transform.parent is { } bar)
                {
                    bar.KillTweens();
                    bar.localScale = Vector3.One;
                    bar.TweenPunchScale(Punch, 0.3f, 10, 1f);
                }
                shown = Count(Math.Max(0, mission.missionTemp)) + " / " + Count(mission.targetCount);
            }
            if (progressUiText != null) progressUiText.text = shown;
            if (progressFillerImage != null) progressFillerImage.fillAmount = fraction;
            lastSliderVal = fraction;

            var button = claim != null ? claim.GetComponent<Button>() : null;
            // Locked on each repaint and unlocked further down only if the mission's completion
            // check passes.
            if (button != null) button.interactable = false;
            progressUI?.SetActive(true);

            if (mission.CheckCompletion())
            {
                level.PlayFeedbacks(level.missionCompleteFeedbacks);
                // Set before the wait below, so a refresh during those 0.3 s stops at the prizeGet
                // check and can't start a second claim.
                prizeGet = true;
                claim?.transform.TweenPunchScale(Punch, 0.3f, 10, 1f);
                if (button == null)
                {
                    if (missionProgressUI != null) LevelController.RefreshLayoutGroupsImmediateAndRecursive(missionProgressUI);
                    yield return Wait.Seconds(0.3f);
                    AutoClaim(mission);
                    yield break;
                }
                LevelController.SetButtonInteractable(button, true);
                Hand(claim)?.SetActive(!data.GameData.DiamondPrizeGetOnboarding);
                // Refreshes reuse one button, and the handler captures its mission; without
                // clearing, a click would also run handlers left from earlier missions.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => ClaimFromPanel(mission));
            }
            else Hand(claim)?.SetActive(false);
            if (missionProgressUI != null) LevelController.RefreshLayoutGroupsImmediateAndRecursive(missionProgressUI);
        }
        else
        {
            // Reached when no mission is left to claim or the zone has none. In the first case
            // only the mission panel is hidden; an empty zone also resets its progress to 0 and
            // hides the list button and zone panel.
            missionProgressUI?.SetActive(false);
            ShowZoneProgress(Mission.GetProgressValue(missions));
            if (missions.Count > 0) yield break;
            ShowZoneProgress(0f);
            listButton?.SetActive(false);
            ZoneProgressPanel?.SetActive(false);
        }
    }

    /// <summary>
    /// 3 of 4 gives 0.75; the float cast avoids integer division. A target of zero or less counts
    /// as full instead of dividing by it.
    /// </summary>
    private static float Fraction(Mission m) => m.targetCount > 0 ? Math.Clamp(m.missionTemp / (float)m.targetCount, 0f, 1f) : 1f;

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static GameObject? Hand(GameObject? claim) => claim?.transform.Find("Hand")?.gameObject;

    /// <summary>The panel two levels above <see cref="CourtUIProgress"/>, shown by income buildings while the player is inside.</summary>
    public GameObject? ZoneProgressPanel => CourtUIProgress?.transform.parent?.parent?.gameObject;

    private void ShowZoneProgress(float fill)
    {
        var fillTransform = CourtUIProgress?.transform.Find("Fill");
        if (fillTransform is null) return;
        if (fillTransform.gameObject.GetComponent<Image>() is { } image) image.fillAmount = fill;
        // The cast drops the decimals: a fill of 0.999 shows 99%, so 100% appears only when the
        // fill is really there.
        if (fillTransform.Find("Percent")?.gameObject.GetComponent<Text>() is { } percent)
            percent.text = Count((int)(fill * 100f)) + "%";
    }

    private static void MarkClaimed(Mission mission)
    {
        // The claim is recorded twice: in the zone's data, if loaded, and on the live mission,
        // whose flag the claim methods test before paying.
        var saved = GameDataController.Instance?.ZoneData.MissionCompleteList;
        if (saved is not null) saved[mission.missionId] = true;
        mission.completed = true;
    }

    // Without a button the prize flies out of the button's icon, one diamond per prize diamond.
    private void AutoClaim(Mission mission)
    {
        if (mission.completed) return;
        var icon = missionClaimButton?.transform.Find("Icon");
        CreateDiamonds(mission.prize, icon, mission.prize);
        MarkClaimed(mission);
        // Cleared before SetMissions, because a refresh that still finds it set leaves the old
        // mission on the panel.
        prizeGet = false;
        Level?.SetMissions();
        missionClaimButton?.SetActive(false);
        if (missionProgressUI != null) LevelController.RefreshLayoutGroupsImmediateAndRecursive(missionProgressUI);
    }

    /// <summary>The panel's claim button: the prize, the claimed flag and the next mission.</summary>
    public void ClaimFromPanel(Mission mission)
    {
        var data = Context.Data;
        // A second click in the same frame, or a claim already made in the list, pays nothing.
        if (mission.completed || data is null) return;
        // A count of -1 makes CreateDiamonds fall back to 25 icons: a prize of 100 flies 25 but
        // still credits 100.
        CreateDiamonds(mission.prize, null, -1);
        MarkClaimed(mission);
        var button = missionClaimButton != null ? missionClaimButton.GetComponent<Button>() : null;
        if (button != null) button.interactable = false;
        prizeGet = false;
        Level?.SetMissions();
        // Runs on the first panel claim only: it retires the hand hint for good and saves that at
        // once.
        if (!data.GameData.DiamondPrizeGetOnboarding)
        {
            data.GameData.DiamondPrizeGetOnboarding = true;
            Hand(missionClaimButton)?.SetActive(false);
            data.SaveGame();
        }
    }
}
