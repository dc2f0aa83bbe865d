/*
 * Drives the wallet through credits, spends and pay-ins and checks the balance, the saved zone,
 * the analytics and the listeners. A credit or spend saves the zone and, for money and diamonds,
 * logs a balance event before Changed is raised. A pay-in only lowers the balance in memory and
 * raises Changed. The HUD test relies on the same event, so its texts follow the wallet with no
 * direct call.
 */
using SoleStreet.Game.Models;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Core;

public class WalletTests
{
    // What a listener of the wallet finds when it hears of a change: the file and the analytics line are already out.
    [Theory]
    [InlineData("credit", CurrencyKind.Money, 100, 25, 125, true, "soft")]
    [InlineData("credit", CurrencyKind.Diamond, 3, 7, 10, true, "hard")]
    [InlineData("credit", CurrencyKind.Key, 1, 2, 3, true, null)]
    [InlineData("spend", CurrencyKind.Money, 100, 40, 60, true, "soft")]
    [InlineData("spend", CurrencyKind.Diamond, 10, 10, 0, true, "hard")]
    [InlineData("payIn", CurrencyKind.Money, 100, 30, 70, false, null)]
    [InlineData("payIn", CurrencyKind.Key, 1, 5, 0, false, null)] // a pay-in never takes a balance below 0
    public void A_change_is_saved_and_reported_before_listeners_hear_of_it(string op, CurrencyKind which, int start, int amount, int expected, bool saved, string? reported)
    {
        using var w = new WalletWorld(coins: which == CurrencyKind.Money ? start : 0, diamonds: which == CurrencyKind.Diamond ? start : 0, keys: which == CurrencyKind.Key ? start : 0);
        var heard = new List<(WalletChange Change, int? OnDisk, int Lines)>();
        // The file and the event count are read inside the handler, at the moment of the change.
        // Read after the call, they could not show that saving and logging came first. OnDisk is
        // null while no zone has been saved.
        w.Wallet.Changed += c => heard.Add((c, w.Saved is { } z ? Of(z, which) : null, w.W.Analytics.Events.Count(e => e.Kind == "balance")));
        switch (op)
        {
            case "credit": Assert.True(w.Wallet.Add(which, amount)); break;
            case "spend": Assert.True(w.Wallet.TrySpend(which, amount)); break;
            default: w.Wallet.PayIn(which, amount); break;
        }
        var kind = op switch { "credit" => WalletChangeKind.Credit, "spend" => WalletChangeKind.Spend, _ => WalletChangeKind.PayIn };
        // Single also proves that one operation raises one change. The change carries the new
        // balance, not the amount: paying in 5 keys from a balance of 1 gives 0.
        var (change, onDisk, lines) = Assert.Single(heard);
        Assert.Equal(new WalletChange(which, expected, kind), change);
        Assert.Equal(expected, w.Wallet.Balance(which));
        Assert.Equal(saved ? expected : null, onDisk);
        // A key credit is saved yet logs no balance event, so saved and reported are separate
        // columns in the data.
        Assert.Equal(reported is null ? 0 : 1, lines);
        if (reported is not null)
        {
            var e = w.W.Analytics.Events.Single(e => e.Kind == "balance");
            Assert.Equal((reported, (object)expected), ((string)e["currency"]!, e["balance"]));
        }
    }

    [Fact]
    public void A_spend_beyond_the_balance_and_any_change_without_a_zone_do_nothing()
    {
        using var w = new WalletWorld(coins: 10);
        int heard = 0;
        w.Wallet.Changed += _ => heard++;
        // 11 is one more than the balance, so the spend is refused whole and the 10 coins stay.
        Assert.False(w.Wallet.TrySpend(CurrencyKind.Money, 11));
        // With the zone closed Add answers false, but PayIn gives no answer to check, so its
        // refusal shows only in the unchanged coins and the silent listener.
        w.Context.Zone.IsOpen = false;
        Assert.False(w.Wallet.Add(CurrencyKind.Money, 5));
        w.Wallet.PayIn(CurrencyKind.Money, 5);
        Assert.Equal((10, 0), (w.Zone.Coins, heard));
        Assert.Null(w.Saved);
        Assert.DoesNotContain(w.W.Analytics.Events, e => e.Kind == "balance");
    }

    [Fact]
    public void The_hud_shows_every_wallet_change_on_its_own()
    {
        using var w = new WalletWorld(coins: 900, keys: 2);
        LevelUIV2Controller hud;
        // Both texts are assigned before the batch is disposed, so the HUD is complete before the
        // first wallet change.
        using (w.W.Engine.Batch())
        {
            hud = new GameObject("hud").AddComponent<LevelUIV2Controller>();
            hud.moneyText = UIObject.Create("money").AddComponent<Text>();
            hud.keyText = UIObject.Create("keys").AddComponent<Text>();
        }
        // 900 + 600 = 1500, and only the wallet's event can bring that to the HUD.
        w.Wallet.Add(CurrencyKind.Money, 600);
        Assert.Equal(LevelController.GetMoneyStr(1500), hud.moneyText.text);
        w.Wallet.PayIn(CurrencyKind.Key, 1);
        Assert.Equal("1", hud.keyText.text);
        EngineObject.Destroy(hud.gameObject);
        // A frame runs so that the destruction has taken effect before the next credit.
        w.W.Frames(1);
        w.Wallet.Add(CurrencyKind.Money, 1); // a destroyed HUD no longer listens
        Assert.Equal(LevelController.GetMoneyStr(1500), hud.moneyText.text);
    }

    /// <summary>
    /// Picks the balance of one currency from a zone record. Kinds other than money and diamond
    /// fall through to keys, so a new currency needs its own arm.
    /// </summary>
    private static int Of(ZoneData z, CurrencyKind which) => which switch
    {
        CurrencyKind.Money => z.Coins,
        CurrencyKind.Diamond => z.Diamonds,
        _ => z.Keys,
    };
}
