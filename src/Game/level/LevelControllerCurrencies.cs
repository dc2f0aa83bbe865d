using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

public sealed partial class LevelController
{
    /// <summary>Raised after every money, diamond or key credit.</summary>
    public event EventHandler? OnMoneyEarned;

    public LevelUIV2Controller? levelUIController;

    private Coroutine? iconAnimation;

    private static GameDataController? Data => GameDataController.Instance;

    /// <summary>Adds money (any sign; the balance stops at the ends of int), saves, shows it and reports the balance.</summary>
    public void ReachMoney(int moneyAmount, bool animateIcon)
    {
        var data = Data;
        if (data is null) return;
        data.ZoneData.Coins = Saturating.Add(data.ZoneData.Coins, moneyAmount);
        data.SaveGame();
        levelUIController?.SetMoney();
        ServiceHub.Current.Analytics.Balance("soft", data.ZoneData.Coins);
        if (animateIcon) AnimateIcon(Currency.Money);
        OnMoneyEarned?.Invoke(this, EventArgs.Empty);
    }

    public void ReachDiamond(int diamondAmount, bool animateIcon)
    {
        var data = Data;
        if (data is null) return;
        data.ZoneData.Diamonds = Saturating.Add(data.ZoneData.Diamonds, diamondAmount);
        data.SaveGame();
        levelUIController?.SetDiamond();
        ServiceHub.Current.Analytics.Balance("hard", data.ZoneData.Diamonds);
        if (animateIcon) AnimateIcon(Currency.Diamond);
        OnMoneyEarned?.Invoke(this, EventArgs.Empty);
        DiamondsChanged?.Invoke();
    }

    public void ReachKey(int keyAmount, bool animateIcon)
    {
        var data = Data;
        if (data is null) return;
        data.ZoneData.Keys = Saturating.Add(data.ZoneData.Keys, keyAmount);
        data.SaveGame();
        levelUIController?.SetKey();
        if (animateIcon) AnimateIcon(Currency.Key);
        OnMoneyEarned?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Raised after a diamond credit (the zone's helicopter refreshes its price label).</summary>
    public event Action? DiamondsChanged;

    /// <summary>Spends money if there is enough; otherwise nothing at all happens.</summary>
    public void SpendMoney(int money)
    {
        var data = Data;
        if (data is null || data.ZoneData.Coins < money) return;
        data.ZoneData.Coins = Saturating.Subtract(data.ZoneData.Coins, money);
        ServiceHub.Current.Analytics.Balance("soft", data.ZoneData.Coins);
        data.SaveGame();
        spendMoneyFeedbacks.Play();
        levelUIController?.SetMoney();
    }

    /// <summary>Spends diamonds if there are enough; otherwise nothing at all happens.</summary>
    public void SpendDiamond(int diamond)
    {
        var data = Data;
        if (data is null || data.ZoneData.Diamonds < diamond) return;
        data.ZoneData.Diamonds = Saturating.Subtract(data.ZoneData.Diamonds, diamond);
        ServiceHub.Current.Analytics.Balance("hard", data.ZoneData.Diamonds);
        data.SaveGame();
        spendMoneyFeedbacks.Play();
        levelUIController?.SetDiamond();
    }

    internal enum Currency { Money, Diamond, Key }

    /// <summary>One icon animation at a time across the three currencies; requests meanwhile get none.</summary>
    private void AnimateIcon(Currency which)
    {
        if (iconAnimation is { IsRunning: true } || !isActiveAndEnabled) return;
        iconAnimation = StartCoroutine(IconAnimation(which));
    }

    private IEnumerator<Wait> IconAnimation(Currency which)
    {
        yield return Wait.EndOfFrame;
        PunchIcon(which);
        yield return Wait.Seconds(0.1f);
        iconAnimation = null;
    }

    private void PunchIcon(Currency which)
    {
        var icon = which switch
        {
            Currency.Money => inGameCoinIcon,
            Currency.Diamond => inGameDiamondIcon,
            _ => inGameKeyIcon,
        };
        if (icon is null) return;
        icon.RewindTweens();
        // The rewind killed the last punch of this icon: it plays again as a new one.
        int slot = (int)which;
        var last = iconPunches[slot];
        if (last is not null && ReferenceEquals(punchedIcons[slot], icon) && last.Revive()) last.SetTarget(icon);
        else
        {
            iconPunches[slot] = icon.TweenPunchScale(new System.Numerics.Vector3(0.3f), 0.1f, 10, 1f);
            punchedIcons[slot] = icon;
        }
    }

    // Each currency icon's last punch (money, diamond, key), kept to play again at the next credit.
    private readonly Tweener?[] iconPunches = new Tweener?[3];
    private readonly Transform?[] punchedIcons = new Transform?[3];

    /// <summary>The HUD's balance labels (the HUD writes its formatted balances into these same labels).</summary>
    public Text? inGameCoinText;
    public Text? inGameDiamondText;
    public Text? inGameKeyText;

    /// <summary>HUD icons of the three balances (targets of flying money and the punch).</summary>
    public Transform? inGameCoinIcon;
    public Transform? inGameDiamondIcon;
    public Transform? inGameKeyIcon;

    public Transform? GetMoneyUIPos() => inGameCoinIcon;
    public Transform? GetDiamondUIPos() => inGameDiamondIcon;
    public Transform? GetKeyUIPos() => inGameKeyIcon;

    /// <summary>Whether an icon animation is running (tests and the HUD read it).</summary>
    public bool IsIconAnimating => iconAnimation is { IsRunning: true };
}
