/*
 * Checks two things seen in a zone: buying one variant of an object with coins, diamonds or keys,
 * and the popup that announces gained points. The purchase tests share PresetRig, which hangs two
 * variants under one owner and backs them with a wallet of plain balances; they set a price, call
 * Buy and read the balances and the owner's selection. The popup test uses no wallet: it builds a
 * label by hand and steps the clock through the animation.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using CurrencyType = SoleStreet.Game.ObjectPresetController.CurrencyType;

namespace SoleStreet.Game.Tests.Level;

public class PresetBuyAndPopupTests
{
    private sealed class PresetRig : IDisposable
    {
        private readonly WalletWorld world;
        public GameTestWorld W => world.W;
        public SoleStreet.Game.Models.ZoneData Zone => world.Zone;
        public UnlockableController Owner { get; }
        public ObjectPresetController First { get; }
        public ObjectPresetController Second { get; }

        public PresetRig(int coins, int diamonds, int keys)
        {
            // The balances alone: no data controller.
            world = new WalletWorld(coins, diamonds, keys);
            var owner = new GameObject("pay-zone");
            Owner = owner.AddComponent<UnlockableController>();
            ObjectPresetController Variant(string name)
            {
                // The model joins the owner's list in call order and before its controller is
                // added, so First has index 0 and Second index 1. The purchase test relies on that
                // 1.
                var m = new GameObject(name);
                m.transform.SetParent(owner.transform, false);
                Owner.objectModels.Add(m);
                return m.AddComponent<ObjectPresetController>();
            }
            First = Variant("variant 0");
            Second = Variant("variant 1");
            W.Frames(1);
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// A price equal to the balance is affordable (100 of 100 diamonds), while one above it (101 of
    /// 100 coins) leaves all three balances as they were.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 50, true, 50, 100, 3)]
    [InlineData(CurrencyType.Money, 101, false, 100, 100, 3)]
    [InlineData(CurrencyType.Diamond, 100, true, 100, 0, 3)]
    [InlineData(CurrencyType.Diamond, 150, false, 100, 100, 3)]
    [InlineData(CurrencyType.Key, 2, true, 100, 100, 1)]
    [InlineData(CurrencyType.Key, 4, false, 100, 100, 3)]
    public void Buying_a_variant_pays_its_price_once_and_selects_it(CurrencyType currency, int price, bool bought, int coins, int diamonds, int keys)
    {
        using var r = new PresetRig(coins: 100, diamonds: 100, keys: 3);
        r.Second.currencyType = currency;
        r.Second.price = price;
        r.Second.Buy();
        Assert.Equal(bought, r.Second.IsBuyed());
        Assert.Equal(bought ? r.Second.gameObject : null, r.Owner.selectedModel);
        if (bought) Assert.Equal(1, r.Owner.selectedModelIndex);
        // The first row is the one that would expose a double charge: 100 coins less 50 leaves 50,
        // enough for a second payment down to 0, yet 50 must remain.
        r.Second.Buy();
        Assert.Equal(coins, r.Zone.Coins);
        Assert.Equal(diamonds, r.Zone.Diamonds);
        Assert.Equal(keys, r.Zone.Keys);
        // Nothing is written by a purchase.
        Assert.DoesNotContain("ZoneData_0.save", r.W.Files());
    }

    [Fact]
    public void A_variant_marked_bought_is_not_charged_again()
    {
        using var r = new PresetRig(coins: 100, diamonds: 0, keys: 0);
        r.First.price = 40;
        // The flag alone makes Buy a no-op: no coins go and nothing is selected either. Once it is
        // cleared the same call charges again, 100 - 40 = 60.
        r.First.SetBuyStatus(true);
        r.First.Buy();
        Assert.Equal(100, r.Zone.Coins);
        Assert.Null(r.Owner.selectedModel);
        r.First.SetBuyStatus(false);
        Assert.False(r.First.IsBuyed());
        r.First.Buy();
        Assert.Equal(60, r.Zone.Coins);
    }

    [Fact]
    public void The_popup_shows_its_points_drifts_to_its_offset_and_hides_after_its_time()
    {
        using var w = new GameTestWorld();
        var canvas = UIObject.CreateCanvas("HUD");
        var go = UIObject.Create("popup", canvas.transform);
        // Kept inactive while the fields are filled, so the component first wakes with its label,
        // points and offset in place.
        go.SetActive(false);
        var popup = go.AddComponent<OnePointController>();
        popup.text = UIObject.Create<Text>("label", go.transform);
        popup.point = 3;
        popup.animationDirection = new Vector3(0, 120, 0);
        popup.animationDuration = 0.5f;
        popup.easeSettings = Ease.Linear;
        go.SetActive(true);
        w.Frames(1);
        Assert.Equal("+3", popup.text.text);
        // With linear easing, half of the 0.5 s gives about half of the offset, 60 of 120. The
        // range of 40 to 80 allows for whole frames.
        w.Seconds(0.25f);
        Assert.InRange(go.transform.localPosition.Y, 40f, 80f);
        // This brings the total to 0.47 s after the first frame, still inside the duration; the
        // 0.1 s below crosses its end.
        w.Seconds(0.22f);
        Assert.True(go.activeSelf);
        w.Seconds(0.1f);
        Assert.False(go.activeSelf);
        Assert.Equal(new Vector3(0, 120, 0), go.transform.localPosition);
    }
}
