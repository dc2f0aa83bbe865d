using System.Globalization;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The HUD: balances, reward bursts and the mission panel.</summary>
public sealed partial class LevelUIV2Controller : Behaviour, IUsesGameContext
{
    /// <summary>The mission panel.</summary>
    [Wired] public GameObject? missionProgressUI;
    public GameObject? _missionProgressUI => missionProgressUI;

    [Wired] public Text? moneyText;
    [Wired] public Text? diamondText;
    [Wired] public Text? keyText;

    /// <summary>The world's context (set by the factory; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    internal GameContext Context => context ??= GameContext.Current;

    /// <summary>Diamond balance the running count-up ends at.</summary>
    public int tempDiamond;

    // The balances follow the wallet: every credit, spend and pay-in step shows at once.
    protected override void Awake()
    {
        Context.Hud ??= this;
        Context.Wallet.Changed += OnWalletChanged;
    }

    protected override void OnDestroy()
    {
        Context.Wallet.Changed -= OnWalletChanged;
        base.OnDestroy();
    }

    private void OnWalletChanged(WalletChange change) => ShowBalance(change.Currency);

    public void Init()
    {
        SetMoney();
        SetDiamond();
        // The key balance is per zone too: a zone change must not leave the last zone's showing.
        SetKey();
        tempDiamond = Context.Wallet.Diamonds;
    }

    public void SetMoney() => ShowBalance(CurrencyKind.Money);
    public void SetDiamond() => ShowBalance(CurrencyKind.Diamond);
    public void SetKey() => ShowBalance(CurrencyKind.Key);

    internal void ShowBalance(CurrencyKind which)
    {
        if (!Context.Zone.IsOpen) return;
        var label = which switch
        {
            CurrencyKind.Money => moneyText,
            CurrencyKind.Diamond => diamondText,
            _ => keyText,
        };
        if (label is null) return;
        label.text = LevelController.GetMoneyStr(Context.Wallet.Balance(which), CultureInfo.CurrentCulture, label.text);
        if (label.transform.parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }
}
