using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

public sealed partial class LevelController
{
    /// <summary>Raised after every money, diamond or key credit.</summary>
    public event EventHandler? OnMoneyEarned;

    [Wired] public LevelUIV2Controller? levelUIController;

    private Coroutine? iconAnimation;

    private Wallet Wallet => Context.Wallet;

    /// <summary>Adds money (any sign; the balance stops at the ends of int), saves, shows it and reports the balance.</summary>
    public void ReachMoney(int moneyAmount, bool animateIcon) => Credit(CurrencyKind.Money, moneyAmount, animateIcon);

    public void ReachDiamond(int diamondAmount, bool animateIcon) => Credit(CurrencyKind.Diamond, diamondAmount, animateIcon);

    public void ReachKey(int keyAmount, bool animateIcon) => Credit(CurrencyKind.Key, keyAmount, animateIcon);

    // The wallet saves, reports and shows the balance; what is left here is the hub's own show.
    private void Credit(CurrencyKind which, int amount, bool animateIcon)
    {
        if (!Wallet.Add(which, amount)) return;
        if (animateIcon) AnimateIcon(which);
        OnMoneyEarned?.Invoke(this, EventArgs.Empty);
        if (which == CurrencyKind.Diamond) DiamondsChanged?.Invoke();
    }

    /// <summary>Raised after a diamond credit (the zone's helicopter refreshes its price label).</summary>
    public event Action? DiamondsChanged;

    /// <summary>Spends money if there is enough; otherwise nothing at all happens.</summary>
    public void SpendMoney(int money)
    {
        if (Wallet.TrySpend(CurrencyKind.Money, money)) spendMoneyFeedbacks.Play();
    }

    /// <summary>Spends diamonds if there are enough; otherwise nothing at all happens.</summary>
    public void SpendDiamond(int diamond)
    {
        if (Wallet.TrySpend(CurrencyKind.Diamond, diamond)) spendMoneyFeedbacks.Play();
    }

    /// <summary>One icon animation at a time across the three currencies; requests meanwhile get none.</summary>
    private void AnimateIcon(CurrencyKind which)
    {
        if (iconAnimation is { IsRunning: true } || !isActiveAndEnabled) return;
        // Every credit asks for one: the same routine and sequence object serve them all.
        iconRoutine.Begin(which);
        StartCoroutine(iconRoutine, ref iconAnimation);
    }

    // Read-only, so a copied controller makes its own rather than sharing this one's.
    private readonly IconAnimation iconRoutine;

    public LevelController() => iconRoutine = new IconAnimation(this);

    /// <summary>At the frame's end the icon is punched; the next may start a tenth of a second later.</summary>
    private sealed class IconAnimation(LevelController level) : IEnumerator<Wait>
    {
        private CurrencyKind which;
        private int step;

        public Wait Current { get; private set; } = Wait.EndOfFrame;
        object System.Collections.IEnumerator.Current => Current;

        public void Begin(CurrencyKind currency)
        {
            which = currency;
            step = 0;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.EndOfFrame;
                    return true;
                case 1:
                    level.PunchIcon(which);
                    Current = Wait.Seconds(0.1f);
                    return true;
                default:
                    step = 3;
                    return false;
            }
        }

        public void Reset() => step = 0;

        public void Dispose() => step = 3;
    }

    private void PunchIcon(CurrencyKind which)
    {
        var icon = which switch
        {
            CurrencyKind.Money => inGameCoinIcon,
            CurrencyKind.Diamond => inGameDiamondIcon,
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
    [Wired] public Text? inGameCoinText;
    [Wired] public Text? inGameDiamondText;
    [Wired] public Text? inGameKeyText;

    /// <summary>HUD icons of the three balances (targets of flying money and the punch).</summary>
    [Wired] public Transform? inGameCoinIcon;
    [Wired] public Transform? inGameDiamondIcon;
    [Wired] public Transform? inGameKeyIcon;

    public Transform? GetMoneyUIPos() => inGameCoinIcon;
    public Transform? GetDiamondUIPos() => inGameDiamondIcon;
    public Transform? GetKeyUIPos() => inGameKeyIcon;

    /// <summary>Whether an icon animation is running (tests and the HUD read it).</summary>
    public bool IsIconAnimating => iconAnimation is { IsRunning: true };
}
