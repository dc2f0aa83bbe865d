using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

/// <summary>
/// The rewarded-ad pad of a pay-zone: standing on it for 2.3 s (1 s of grace, then the ring
/// fills over <see cref="_timeToReward"/>) asks for a rewarded ad that unlocks the zone.
/// </summary>
public sealed class UnlockWithRewardController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public GameObject? moneyUnlock;
    public float _timeToReward = 1.3f;
    public float timer;
    public bool inArea;
    public ArcFill? unlockableAreaFillShader;

    private UnlockableController? Owner => GetComponentInParent<UnlockableController>(true);

    /// <summary>Hides the money part of the pad while the offer shows.</summary>
    public void DisableMoneyText() => moneyUnlock?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GameLayers.IsPlayer(other)) return;
        timer = 0f;
        inArea = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!GameLayers.IsPlayer(other)) return;
        timer = 0f;
        inArea = false;
        unlockableAreaFillShader!.SetArc(360);
    }

    protected override void Update()
    {
        if (!inArea || !(Context.Level?.playing ?? false)) return;
        timer += Time.deltaTime;
        if (timer >= 1f) unlockableAreaFillShader!.SetArc(360 - (int)((timer - 1f) / _timeToReward * 360f));
        if (timer < _timeToReward + 1f) return;
        inArea = false;
        var ads = Context.Level?._adController;
        if (ads is null || !ads.isActiveAndEnabled)
        {
            Log.Warning($"Rewarded pad '{name}': there is no ad controller to ask");
            return;
        }
        ads.GetPrize += GetPrize;
        ads.StartCoroutine(ads.ShowAd(AdKind.Rewarded, 0f, false));
    }

    private void GetPrize(object? sender, AdController.ReceivedDataEventArgs e)
    {
        var owner = Owner;
        if (owner is null) return;
        var zone = Context.Data?.ZoneData;
        var kind = owner.unlockType.ToString().ToLowerInvariant();
        var analytics = ServiceHub.Current.Analytics;
        analytics.Progression("rv_unlock_" + kind, zone?.Coins ?? 0);
        analytics.RewardedVideoCollected("Top", "unlock_" + kind, zone?.SeatCount ?? 0);
        owner.Unlock(false, false);
    }
}
