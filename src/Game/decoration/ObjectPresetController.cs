using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A model variant of a decoratable pay-zone, with its own price.</summary>
public partial class ObjectPresetController : Behaviour
{
    /// <summary>The three balances of a zone.</summary>
    public enum CurrencyType { Money = 0, Diamond = 1, Key = 2 }

    public bool purchased;
    public Sprite? Icon;
    public int price;
    public CurrencyType currencyType;
    public bool unlockWithReward;
    /// <summary>(−1000, −1000, −1000) until the first preview records the resting place.</summary>
    public Vector3 defaultPos = new(-1000f, -1000f, -1000f);
    public bool increaseCoin;

    /// <summary>
    /// Buys this variant once: pays its price and makes it the selected model of its pay-zone.
    /// Saves nothing. A balance short of the price buys nothing.
    /// </summary>
    public void Buy()
    {
        if (purchased) return;
        var ctx = GameContext.Current;
        if (!ctx.Zone.IsOpen) return;
        var which = currencyType switch { CurrencyType.Money => CurrencyKind.Money, CurrencyType.Diamond => CurrencyKind.Diamond, _ => CurrencyKind.Key };
        int cost = Math.Max(0, price);
        if (ctx.Wallet.Balance(which) < cost) return;
        ctx.Wallet.PayIn(which, cost);
        purchased = true;
        GetComponentInParent<UnlockableController>(true)?.SetSelectedModel(gameObject);
    }

    public void SetBuyStatus(bool value) => purchased = value;

    public bool IsBuyed() => purchased;
}
