using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Decoration;

public class BotVariantTests
{
    // The first opening cannot be closed; the bot must pick a card and buy, or it would stand there for good.
    [Theory]
    [InlineData(5000, 0)]   // pays the seat's money price
    [InlineData(0, 30)]     // no money: goes for the diamond card, then the opening tops the money up to the first card's price
    public void The_bot_buys_the_back_seats_through_the_variant_window_on_the_first_opening(int coins, int diamonds)
    {
        using var w = new GameTestWorld();
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _))
        {
            for (int f = 0; f < 60 * 8; f++) w.Engine.Tick(1 / 60f);
            var area = EngineObject.FindObjectsOfType<UnlockableController>(true).Single(u => u.objectId == Zone0Ids.B0A1);
            area.Unlock(true, false);
            var data = GameDataController.Instance!;
            data.ZoneData.Coins = coins;
            data.ZoneData.Diamonds = diamonds;
            Assert.False(data.GameData.DecorationOnboardCompleted);
            var seat = EngineObject.FindObjectsOfType<SeatController>(true).Single(s => s.objectId == Zone0Ids.B0Seat3);
            for (int f = 0; f < 60 * 120 && !seat.IsUnlocked; f++) w.Engine.Tick(1 / 60f);
            Assert.True(seat.IsUnlocked, "the bot did not buy seat 3 in the variant window");
            Assert.True(data.GameData.DecorationOnboardCompleted);
            for (int f = 0; f < 60 * 2; f++) w.Engine.Tick(1 / 60f);
            Assert.False(EngineObject.FindObjectOfType<DecorationUiV2Contoller>(true)!.gameObject.activeSelf);
        }
    }
}
