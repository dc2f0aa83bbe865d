using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

public sealed partial class LevelUIV2Controller
{
    /// <summary>Templates of the flying-icon container and of one icon in it (hidden, authored).</summary>
    public Transform? moneyIconParent;
    public Transform? moneyIcon;
    public Transform? diamondIconParent;
    public Transform? diamondIcon;

    /// <summary>The running diamond count-up tween and its sequence.</summary>
    public Tween? mainTweener;
    public Coroutine? diamondCoroutine;

    // Money has no field of its own in the layout, but a second reward during a count-up must land
    // the first one just the same.
    private Tween? moneyTweener;
    private Coroutine? moneyCoroutine;

    /// <summary>Money balance the running count-up ends at.</summary>
    public int tempMoney;

    private LevelController? Level => Context.Level;

    /// <summary>Flying diamonds from <paramref name="uiPos"/> (the burst's centre when null) into the HUD, and the count-up.</summary>
    public void CreateDiamonds(int diamondAmount, Transform? uiPos, int count)
    {
        if (diamondAmount == 0 || !Context.Zone.IsOpen) return;
        if (diamondIconParent != null && diamondIcon != null)
        {
            var container = Burst(diamondIconParent);
            int n = count > 0 ? count : 25;
            var target = Level?.inGameDiamondIcon;
            for (int k = 0; k < n; k++)
            {
                float d = 0.025f * k;
                var icon = Icon(diamondIcon, container);
                if (uiPos != null) icon.position = uiPos.position;
                var offset = new Vector3(Rng.Range(-25f, 25f), Rng.Range(-25f, 25f), 0);
                icon.TweenLocalMove(icon.localPosition + offset, d + 0.3f);
                icon.localScale = new Vector3(2f / 3f);
                if (target != null) icon.TweenMove(target.position, 0.5f).SetDelay(d + 1f);
                icon.TweenScale(icon.localScale * (2f / 3f), 0.3f).SetDelay(d + 1f);
                EngineObject.Destroy(icon.gameObject, d + 1.61f);
            }
            EngineObject.Destroy(container.gameObject, 2.5f);
        }
        FinishDiamondCountUp();
        diamondCoroutine = isActiveAndEnabled ? StartCoroutine(GetDiamond(diamondAmount)) : null;
        if (diamondCoroutine is null) Level?.ReachDiamond(diamondAmount, false);
        if (Level is { } level) level.PlayFeedbacks(level.massiveMoneyFeedbacks);
    }

    /// <summary>Flying banknotes from the burst's centre into the HUD, and the count-up.</summary>
    public void CreateRewardMoney(int rewardMoney)
    {
        if (rewardMoney == 0 || !Context.Zone.IsOpen) return;
        if (moneyIconParent != null && moneyIcon != null)
        {
            var container = Burst(moneyIconParent);
            var target = Level?.inGameCoinIcon;
            for (int k = 0; k < 25; k++)
            {
                float d = 0.025f * k;
                var icon = Icon(moneyIcon, container);
                icon.localPosition = Vector3.Zero;
                icon.localScale = Vector3.One;
                var offset = new Vector3(Rng.Range(-75, 75), Rng.Range(-75, 75), 0);
                icon.TweenLocalMove(offset, d + 0.3f);
                if (target != null) icon.TweenMove(target.position, 0.3f).SetDelay(d + 1f);
                icon.TweenScale(new Vector3(2f / 3f), 0.3f).SetDelay(d + 1f);
                EngineObject.Destroy(icon.gameObject, d + 1.4f);
            }
            EngineObject.Destroy(container.gameObject, 2.5f);
        }
        FinishMoneyCountUp();
        moneyCoroutine = isActiveAndEnabled ? StartCoroutine(GetMoney(rewardMoney)) : null;
        if (moneyCoroutine is null) Level?.ReachMoney(rewardMoney, false);
        if (Level is { } level) level.PlayFeedbacks(level.massiveMoneyFeedbacks);
    }

    private const int SpareBursts = 8, SpareIcons = 64;

    /// <summary>Makes the prize bursts' spare containers and icons ahead of need (a measurement does, before it measures).</summary>
    public void MakeSpareIcons()
    {
        foreach (var t in new[] { moneyIconParent, diamondIconParent })
            if (t != null) Pools.Prewarm(Recyclable(t, SpareBursts), 2);
        foreach (var t in new[] { moneyIcon, diamondIcon })
            if (t != null) Pools.Prewarm(Recyclable(t, SpareIcons), 50);
    }

    // Bursts and their icons come and go with every prize: destroyed ones are used again.
    private static GameObject Recyclable(Transform template, int spares)
    {
        Pools.Recycle(template.gameObject, spares);
        return template.gameObject;
    }

    private Transform Burst(Transform template)
    {
        var container = EngineObject.Instantiate(Recyclable(template, SpareBursts), template.parent ?? transform).transform;
        container.gameObject.SetActive(true);
        container.localRotation = MathX.Euler(0, 0, Rng.Range(0f, 360f));
        return container;
    }

    private static Transform Icon(Transform template, Transform container)
    {
        var icon = EngineObject.Instantiate(Recyclable(template, SpareIcons), container).transform;
        icon.gameObject.SetActive(true);
        return icon;
    }

    /// <summary>Lands both running count-ups on their final values (the caller saves).</summary>
    internal void FinishCountUps()
    {
        FinishDiamondCountUp();
        FinishMoneyCountUp();
    }

    // A new reward during a count-up first lands the old one on its final value: nothing is lost.
    private void FinishDiamondCountUp()
    {
        if (diamondCoroutine is { IsRunning: true }) StopCoroutine(diamondCoroutine);
        diamondCoroutine = null;
        if (mainTweener is not null && mainTweener.IsActive()) mainTweener.Kill(true);
        mainTweener = null;
    }

    private void FinishMoneyCountUp()
    {
        if (moneyCoroutine is { IsRunning: true }) StopCoroutine(moneyCoroutine);
        moneyCoroutine = null;
        if (moneyTweener is not null && moneyTweener.IsActive()) moneyTweener.Kill(true);
        moneyTweener = null;
    }

    /// <summary>Counts <paramref name="value"/> diamonds into the balance over 1.5 s after 1 s, and saves after 2 s.</summary>
    public IEnumerator<Wait> GetDiamond(int value)
    {
        if (!Context.Zone.IsOpen) yield break;
        var zone = Context.Zone.ZoneData;
        tempDiamond = Saturating.Add(zone.Diamonds, value);
        mainTweener = CountUp(value, step => zone.Diamonds = Saturating.Add(zone.Diamonds, step));
        float end = Time.time + 2f;
        // The save waits for the last step too, so the file never keeps a half-counted balance.
        while (Time.time < end || mainTweener is { } running && running.IsActive())
        {
            SetDiamond();
            yield return Wait.NextFrame;
        }
        Level?.ReachDiamond(0, false);
        diamondCoroutine = null;
    }

    /// <summary>Counts <paramref name="value"/> money into the balance over 1.5 s after 1 s, and saves after 2 s.</summary>
    public IEnumerator<Wait> GetMoney(int value)
    {
        if (!Context.Zone.IsOpen) yield break;
        var zone = Context.Zone.ZoneData;
        tempMoney = Saturating.Add(zone.Coins, value);
        moneyTweener = CountUp(value, step => zone.Coins = Saturating.Add(zone.Coins, step));
        float end = Time.time + 2f;
        // The save waits for the last step too, so the file never keeps a half-counted balance.
        while (Time.time < end || moneyTweener is { } running && running.IsActive())
        {
            SetMoney();
            yield return Wait.NextFrame;
        }
        Level?.ReachMoney(0, false);
        moneyCoroutine = null;
    }

    // The tween adds its steps to the balance instead of writing it: money picked up or spent
    // during the count-up stays counted.
    private Tweener CountUp(int value, Action<int> add)
    {
        int applied = 0;
        return Tweens.To(() => applied, v =>
        {
            add(v - applied);
            applied = v;
        }, value, 1.5f).SetDelay(1f);
    }
}
