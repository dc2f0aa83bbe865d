/*
 * Checks the window that sells variants of a locked seat: which card is preselected, what the
 * cards read, the guided first opening, paying with coins, diamonds or an ad, and the preview on
 * the seat itself. VariantFixture builds the zone, the window, the seat with its variants and the
 * pad, and starts the zone. A test then calls Open or stands on the pad, uses Tap to choose a card
 * and presses Buy. Previews, unlocks and ads take game time, so most checks follow a call that
 * lets seconds or frames pass.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;
using Currency = SoleStreet.Game.ObjectPresetController.CurrencyType;

namespace SoleStreet.Game.Tests.Decoration;

/// <summary>A locked decoratable seat with its variants and pad marker, and the variant window.</summary>
internal sealed class VariantFixture : IDisposable
{
    public ZoneFixture Z { get; }
    public DecorationUiV2Contoller Window { get; }
    public SeatController Seat { get; }
    /// <summary>
    /// In the same order as the cards, so one index serves for a variant and for its card.
    /// </summary>
    public List<ObjectPresetController> Variants { get; } = [];
    public HoverController Hover { get; }

    /// <param name="variants">"m500" money, "d20" diamonds, "free" with an ad.</param>
    public VariantFixture(int coins, string[] variants, bool increaseCoin = false, bool onboarded = true)
    {
        Z = new ZoneFixture(coins);
        var canvas = UIObject.CreateCanvas("HUD");
        Window = DecorationWindows.BuildVariantWindow(canvas.transform);
        var b = Z.Building(0, Vector3.Zero);
        b.autoUnlock = true;
        Seat = Z.Seat("Seat", Z.Area(b.gameObject).gameObject, new Vector3(10, 0, 0));
        Seat.decoratable = true;
        // Differs from every variant price used below, so a charge of 500 shows that the variant's
        // price was taken and not the seat's.
        Z.Price(Seat, 50);
        for (int i = 0; i < variants.Length; i++)
        {
            // Variants start inactive, so one that is active later was switched on by a preview or
            // a purchase.
            var go = ZoneFixture.Child(Seat.objectModels[0], $"Variant {i}", active: false);
            go.transform.localPosition = new Vector3(0, 0, i * 0.1f);
            var v = go.AddComponent<ObjectPresetController>();
            var s = variants[i];
            v.unlockWithReward = s == "free";
            v.currencyType = s.StartsWith('d') ? Currency.Diamond : Currency.Money;
            // The first letter picks the currency and the rest is the amount: "m500" is 500 coins,
            // "d20" is 20 diamonds. "free" has to be caught before the parse, because "ree" is not
            // a number and would throw.
            v.price = v.unlockWithReward ? 0 : int.Parse(s[1..]);
            // Only the first variant can carry the flag, whatever the other variants are.
            v.increaseCoin = increaseCoin && i == 0;
            Blocks.Make("Body", MeshKind.Box, Vector3.Zero, Vector3.One, "#FF0000", go.transform);
            Variants.Add(v);
        }
        var pad = Seat.unlockObject!;
        Hover = pad.AddComponent<HoverController>();
        var box = pad.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 2, 2);
        // Raised by one unit, half the box's height, so that the trigger reaches from the pad's
        // level to two units above it and not below the ground.
        box.center = new Vector3(0, 1, 0);
        Blocks.Make("Pad", MeshKind.Box, Vector3.Zero, Vector3.One, "#FFFFFF", pad.transform);
        Z.Start();
        // With onboarded set to false, the next opening of the window runs the guide.
        Z.Data.GameData.DecorationOnboardCompleted = onboarded;
    }

    public int Coins => Z.Data.ZoneData.Coins;
    public Button Buy => Window.buyButton!;
    public string BuyText => Buy.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text;
    public Sprite? BuyIcon => Buy.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.sprite;

    public void Open() => Window.SetUI(Seat, true);

    public void Tap(int card) => Window.Card(card)!.GetComponent<Button>()!.Press();

    public void Dispose()
    {
        // The running preview is held statically and would outlive this fixture, so it is stopped
        // before the objects it moves are gone.
        ObjectPresetController.StopRunningPreview();
        Z.Dispose();
    }
}

public class VariantWindowTests
{
    /// <summary>
    /// The delay grows with the card's place: steps is the selected index plus 1.5. Card 2
    /// therefore waits 3.5 animation lengths, card 1 waits 2.5 and card 0 waits 1.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { "m500", "d20", "free" }, 2, 3.5f)]
    [InlineData(new[] { "m500", "d20" }, 0, 1.5f)]
    [InlineData(new[] { "m500", "free", "d20" }, 1, 2.5f)]
    [InlineData(new[] { "free", "m500" }, 0, 1.5f)]
    public void The_first_reward_card_or_else_the_first_card_is_preselected_and_previews_after_its_delay(string[] variants, int selected, float steps)
    {
        using var f = new VariantFixture(100, variants);
        f.Open();
        Assert.Same(f.Variants[selected], f.Window.selectedObject);
        float delay = f.Window.animDuration * steps;
        // Checks just before and just after the expected moment: nothing is shown 0.06 seconds
        // early, and exactly one variant is shown 0.06 seconds late.
        f.Z.W.Seconds(delay - 0.06f);
        Assert.All(f.Variants, v => Assert.False(v.gameObject.activeSelf));
        f.Z.W.Seconds(0.12f);
        Assert.True(f.Variants[selected].gameObject.activeSelf);
        Assert.Single(f.Variants, v => v.gameObject.activeSelf);
        var card = f.Window.Card(selected)!.GetComponent<Image>()!;
        Assert.Equal(f.Window.activeColor, card.color);
    }

    [Fact]
    public void Three_cards_priced_money_diamonds_and_free_read_their_prices_and_the_free_one_sells_for_an_ad()
    {
        using var f = new VariantFixture(100, ["m500", "d20", "free"]);
        f.Open();
        Assert.Equal("FREE", f.BuyText);
        Assert.Same(f.Window.rewardIcon, f.BuyIcon);
        // 100 coins would not pay for the money card, but the ad card needs no balance.
        Assert.True(f.Buy.interactable);
        string Price(int i) => f.Window.Card(i)!.transform.Find("Buttons")!.Find("Price")!.gameObject.GetComponent<Text>()!.text;
        Sprite? Icon(int i) => f.Window.Card(i)!.transform.Find("Buttons")!.Find("Icon")!.gameObject.GetComponent<Image>()!.sprite;
        bool Badge(int i) => f.Window.Card(i)!.transform.Find("PremiumBadge")!.gameObject.activeSelf;
        Assert.Equal(["500", "20", "FREE"], [Price(0), Price(1), Price(2)]);
        Assert.Equal([f.Window.moneyIcon, f.Window.diamondIcon, f.Window.rewardIcon], [Icon(0), Icon(1), Icon(2)]);
        Assert.Equal([false, false, true], [Badge(0), Badge(1), Badge(2)]);
    }

    /// <summary>
    /// The money is raised to the price and not increased by it: 300 becomes 800, while 900 is
    /// already enough and stays.
    /// </summary>
    [Theory]
    [InlineData(300, 800)]
    [InlineData(900, 900)]
    public void A_first_variant_with_increase_coin_tops_the_money_up_to_its_price(int coins, int expected)
    {
        using var f = new VariantFixture(coins, ["m800", "free"], increaseCoin: true);
        f.Open();
        Assert.Equal(expected, f.Coins);
    }

    [Fact]
    public void The_first_opening_disables_closing_shows_the_card_hand_and_moves_it_to_the_buy_button_on_a_tap()
    {
        using var f = new VariantFixture(0, ["m500", "d20"], onboarded: false);
        f.Open();
        Assert.False(f.Window.closeButton!.interactable);
        Assert.False(f.Window.closeButton2!.interactable);
        Assert.False(f.Buy.interactable);
        // The hand comes in between 0.9 and 1.1 seconds after opening, so the check on either side
        // pins down the delay.
        f.Z.W.Seconds(0.9f);
        Assert.False(f.Window.handForCards!.activeSelf);
        f.Z.W.Seconds(0.2f);
        Assert.True(f.Window.handForCards.activeSelf);

        f.Tap(1);
        Assert.False(f.Window.handForCards.activeSelf);
        Assert.True(f.Window.handForButton!.activeSelf);
        Assert.True(f.Buy.interactable); // whatever the balance
        Assert.False(f.Window.closeButton.interactable);
        Assert.Same(f.Variants[1], f.Window.selectedObject);

        // Short of the price, the guided buy still hands nothing over.
        f.Buy.Press();
        f.Z.W.Seconds(1f);
        // An enabled button is not enough to get the seat: with 0 coins and no diamonds given, the
        // press must still fail on the price.
        Assert.Equal(UnlockableController.Status.locked, f.Seat.state);
    }

    [Fact]
    public void After_the_guide_the_close_buttons_work_and_closing_puts_the_pad_back()
    {
        using var f = new VariantFixture(1000, ["m500", "d20"]);
        f.Open();
        Assert.True(f.Window.closeButton!.interactable);
        Assert.False(f.Z.Player.playing); // no walking while the window is open
        f.Z.W.Seconds(0.5f);
        f.Window.closeButton.Press();
        Assert.False(f.Window.gameObject.activeSelf);
        // Closing must also hide a variant that was being previewed, or the locked seat would stay
        // visible in it.
        Assert.All(f.Variants, v => Assert.False(v.gameObject.activeSelf));
        Assert.True(f.Seat.unlockObject!.activeSelf);
        Assert.Null(f.Window.selectedObject);
        Assert.Null(f.Window.selectedUnlockable);
        Assert.Equal(UnlockableController.Status.locked, f.Seat.state);
        Assert.Equal(1000, f.Coins);
        Assert.True(f.Z.Player.playing);
    }

    /// <summary>
    /// Each row has a balance in one currency only. Card 0 takes 500 of 600 coins and leaves 100;
    /// card 1 takes 20 of 25 diamonds and leaves 5.
    /// </summary>
    [Theory]
    [InlineData(0, 600, 0, 100, 0)]
    [InlineData(1, 0, 25, 0, 5)]
    public void Buying_a_card_unlocks_the_seat_in_that_variant_and_charges_its_price(int card, int coins, int diamonds, int coinsAfter, int diamondsAfter)
    {
        using var f = new VariantFixture(coins, ["m500", "d20", "free"]);
        // Set before the window opens, because the buy button is enabled or disabled by the
        // balance.
        f.Z.Data.ZoneData.Diamonds = diamonds;
        f.Open();
        // Needed because the ad card is preselected in this set of variants.
        f.Tap(card);
        Assert.True(f.Buy.interactable);
        f.Buy.Press();
        f.Z.W.Seconds(2f);
        Assert.True(f.Seat.IsUnlocked);
        Assert.Equal(coinsAfter, f.Coins);
        Assert.Equal(diamondsAfter, f.Z.Data.ZoneData.Diamonds);
        Assert.True(f.Variants[card].gameObject.activeSelf);
        Assert.Single(f.Variants, v => v.gameObject.activeSelf);
        Assert.False(f.Window.gameObject.activeSelf);
        // The save holds the variant's place in the seat's objectModels, which need not equal the
        // card index, so the expected number is looked up.
        Assert.Equal(f.Seat.objectModels.IndexOf(f.Variants[card].gameObject), f.Z.Saved(f.Seat.unlockKey)!.modelIndex);
        Assert.True(f.Z.Data.GameData.DecorationOnboardCompleted);
    }

    /// <summary>
    /// Each row is exactly one short: 499 coins for 500, and 19 diamonds for 20. The second row has
    /// 1000 coins, so coins must not stand in for missing diamonds.
    /// </summary>
    [Theory]
    [InlineData(0, 499, 0)]
    [InlineData(1, 1000, 19)]
    public void A_card_dearer_than_the_balance_disables_the_buy_button(int card, int coins, int diamonds)
    {
        using var f = new VariantFixture(coins, ["m500", "d20", "free"]);
        f.Z.Data.ZoneData.Diamonds = diamonds;
        f.Open();
        f.Tap(card);
        Assert.False(f.Buy.interactable);
        f.Buy.Press();
        f.Z.W.Seconds(1f);
        Assert.Equal(UnlockableController.Status.locked, f.Seat.state);
        Assert.Equal(coins, f.Coins);
    }

    [Fact]
    public void A_rewarded_ad_unlocks_the_seat_in_the_free_variant_and_logs_the_reward()
    {
        using var f = new VariantFixture(100, ["m500", "d20", "free"]);
        f.Z.W.Seconds(1.5f); // the ad SDK is ready
        f.Open();
        // No tap comes first, as the free card is the preselected one.
        f.Buy.Press();
        Assert.Contains(f.Z.W.Ads.Requests, r => r.Kind == AdKind.Rewarded);
        Assert.True(f.Window.gameObject.activeSelf); // nothing happens before the reward
        // Long enough for the ad to finish, the reward to arrive and the seat to unlock.
        f.Z.W.Seconds(8f);
        Assert.True(f.Seat.IsUnlocked);
        Assert.True(f.Variants[2].gameObject.activeSelf);
        Assert.Equal(100, f.Coins);
        Assert.Contains(f.Z.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "rv_unlock_seat"));
        Assert.Contains(f.Z.W.Analytics.Events, e => e.Kind == "rvCollected" && Equals(e["placement"], "Top") && Equals(e["reward"], "unlock_seat"));
        Assert.False(f.Window.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_preview_started_mid_hop_starts_again_from_the_resting_place()
    {
        using var f = new VariantFixture(1000, ["m500", "d20"]);
        f.Open();
        f.Z.W.Seconds(0.5f);
        var v = f.Variants[1];
        // Read before variant 1 is first previewed, so this is its true resting place; the
        // preselected preview belongs to variant 0.
        var rest = v.transform.position;
        f.Tap(1);
        // Starting a preview stores the place the variant must return to.
        Assert.Equal(rest, v.defaultPos);
        f.Z.W.Seconds(0.1f);
        Assert.True(v.transform.position.Y > rest.Y + 0.01f);
        // The variant is in the air at this point. It must be put back before the new preview
        // starts; otherwise the raised position would be taken as the resting place and the
        // variant would end too high.
        f.Tap(1);
        Assert.Equal(rest, v.transform.position);
        f.Z.W.Seconds(0.6f);
        Assert.Equal(rest.Y, v.transform.position.Y, 3);
        Assert.Equal(1f, v.transform.localScale.X, 3);
        // Previewing another card hides the variant shown before it.
        Assert.False(f.Variants[0].gameObject.activeSelf);
    }

    [Fact]
    public void The_pad_lights_under_the_player_and_opens_the_window_after_a_moment()
    {
        using var f = new VariantFixture(1000, ["m500", "d20"]);
        var pad = f.Seat.unlockObject!.GetComponentInChildren<MeshRenderer>()!;
        // Read before the player steps on, to compare with the pad's colour after leaving.
        var idle = pad.material.color;
        f.Z.StandOn(f.Seat);
        f.Z.W.Frames(3);
        Assert.True(f.Hover.Lit);
        Assert.Equal(f.Hover.spriteHoverColor, pad.material.color);
        // The light reacts within three frames, while the window needs a slightly longer stay.
        Assert.False(f.Window.gameObject.activeSelf);
        f.Z.W.Seconds(0.2f);
        Assert.True(f.Window.gameObject.activeSelf);
        Assert.Same(f.Seat, f.Window.selectedUnlockable);

        f.Window.Close(true);
        // The light follows the player's presence and not the window, so it is checked only after
        // stepping off.
        f.Z.StepOff();
        f.Z.W.Frames(3);
        Assert.False(f.Hover.Lit);
        Assert.Equal(idle, pad.material.color);
    }
}
