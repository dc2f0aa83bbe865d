/*
 * Covers income buildings, which guide the player through the purchases inside them, and the
 * helicopter, which is paid in diamonds and leads to the next zone. Tests set up pads with Court
 * or Zone, change saved data where needed, and then start the fixture. After that they move the
 * player or call the building directly, step the world, and read the pad states, the balance and
 * the player's waiting missions, whose first entry is the one guided to.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Income;

public class IncomeBuildingTests
{
    /// <summary>A bought income building with two priced purchases inside, and its footprint trigger.</summary>
    private static (PassiveBuildingController b, UnlockableController first, UnlockableController second, PassiveBuildingArea area) Court(ZoneFixture z)
    {
        // The building costs nothing and unlocks by itself, so it counts as bought once the zone
        // has started. The two purchases inside cost 10 apiece and stay locked until the player
        // pays.
        var b = z.Pad<PassiveBuildingController>("Court", z.Root.transform, UnlockType.PassiveBuilding, new Vector3(20, 0, 0));
        z.Price(b, 0).autoUnlock = true;
        var first = z.Pad<UnlockableController>("Floor", b.transform, UnlockType.Basketball_Court, new Vector3(22, 0, 0));
        z.Price(first, 10);
        var second = z.Pad<UnlockableController>("Hoop", b.transform, UnlockType.BasketHoop, new Vector3(26, 0, 0));
        z.Price(second, 10);
        var areaGo = ZoneFixture.Child(b.gameObject, "Inside");
        PassiveBuildingArea area;
        using (z.W.Engine.Batch()) area = areaGo.AddComponent<PassiveBuildingArea>();
        return (b, first, second, area);
    }

    /// <summary>
    /// With the main onboarding unfinished, PlayerEntered has no effect: no next purchase is
    /// chosen, playerInCourt stays false and the queue does not receive the pad. The floor is
    /// checked to be locked first, so there was something to guide to.
    /// </summary>
    [Fact]
    public void Inside_before_the_main_onboarding_nothing_is_guided()
    {
        using var z = new ZoneFixture();
        z.Data.GameData.MainOnboardingCompleted = false;
        var (b, first, _, _) = Court(z);
        z.Start();
        z.W.Frames(3);
        Assert.Equal(UnlockableController.Status.locked, first.state);
        b.PlayerEntered();
        Assert.Null(b.nextUnlockable);
        Assert.False(z.Player.playerInCourt);
        Assert.DoesNotContain(first.lockedArea, z.Player.waitingMissions);
    }

    [Fact]
    public void Inside_after_the_onboarding_the_next_locked_purchase_is_guided_first_and_moves_on_when_bought()
    {
        using var z = new ZoneFixture(coins: 1000);
        z.Data.GameData.MainOnboardingCompleted = true;
        var (b, first, second, _) = Court(z);
        var elsewhere = new GameObject("Elsewhere");
        z.Start();
        z.W.Frames(3);
        // Queued before the player enters, to show that the purchase inside goes ahead of an older
        // mission without dropping it.
        z.Player.AddWaitingMission(elsewhere, true);
        b.PlayerEntered();
        Assert.True(z.Player.playerInCourt);
        Assert.Same(first, b.nextUnlockable);
        Assert.Same(first.lockedArea, z.Player.waitingMissions[0]);

        // Standing on the pad pays its price of 10 out of 1000 coins. The building then moves
        // nextUnlockable to the hoop and swaps the queue entry without a second call to
        // PlayerEntered.
        z.StandOn(first);
        z.W.Seconds(3f);
        Assert.Equal(UnlockableController.Status.unlocked, first.state);
        Assert.Same(second, b.nextUnlockable);
        Assert.Same(second.lockedArea, z.Player.waitingMissions[0]);
        Assert.DoesNotContain(first.lockedArea, z.Player.waitingMissions);

        // Leaving takes the building's own entry out of the queue, so the earlier mission is the
        // only one left.
        b.PlayerLeft();
        Assert.False(z.Player.playerInCourt);
        Assert.Null(b.nextUnlockable);
        Assert.Equal([elsewhere], z.Player.waitingMissions);
    }

    /// <summary>
    /// Here the player is moved through the trigger instead of PlayerEntered and PlayerLeft being
    /// called by hand, which tests the link from the area to its building.
    /// </summary>
    [Fact]
    public void The_footprint_trigger_reports_the_player_walking_in_and_out()
    {
        using var z = new ZoneFixture();
        z.Data.GameData.MainOnboardingCompleted = true;
        var (b, first, _, area) = Court(z);
        using (z.W.Engine.Batch())
        {
            var box = area.gameObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(6, 2, 6);
            box.center = new Vector3(0, 1, 0);
        }
        z.Start();
        z.W.Frames(3);
        z.Player.transform.position = new Vector3(20, 0, 0);
        z.W.Frames(3);
        Assert.True(b.PlayerInside);
        Assert.Same(first, b.nextUnlockable);
        z.StepOff();
        z.W.Frames(3);
        Assert.False(b.PlayerInside);
        Assert.Null(b.nextUnlockable);
    }
}

/// <summary>
/// The pad has two roles: where a further zone can be unlocked it sells that unlock for diamonds,
/// and where the next zone is already open it serves as a door to the map.
/// </summary>
public class HelicopterTests
{
    private static (HelicopterController heli, WorldMapController map) Zone(ZoneFixture z, int unlockedZone, int zones = 2)
    {
        // The real map where a next zone exists (it plays and saves the unlock); a bare, shut one otherwise.
        WorldMapController map;
        // The zone count decides whether there is anything to unlock. With index 0 unlocked, two
        // zones leave index 1 to gain, while a single zone leaves nothing.
        if (zones > 1) map = WorldMapPrefabs.Build(z.Level);
        else
        {
            var shut = new GameObject("World Map");
            shut.SetActive(false);
            map = shut.AddComponent<WorldMapController>();
        }
        map.zoneCount = zones;
        z.Level.worldMapController = map;
        z.Data.GameData.unlockedZoneIndex = unlockedZone;
        var park = z.Pad<PassiveBuildingController>("Park", z.Root.transform, UnlockType.PassiveBuilding, Vector3.Zero);
        z.Price(park, 0).autoUnlock = true;
        var heli = z.Pad<HelicopterController>("Helicopter", park.transform, UnlockType.Helicopter, new Vector3(10, 0, 0));
        heli.tooltipUI = ZoneFixture.Child(heli.gameObject, "Tooltip");
        heli.tooltipText = new GameObject("Label").AddComponent<SoleStreet.Platform.UI.Text>();
        z.Price(heli, 40);
        return (heli, map);
    }

    [Fact]
    public void In_the_highest_zone_the_pad_is_guided_paid_at_once_and_unlocks_the_next_zone()
    {
        using var z = new ZoneFixture();
        var (heli, map) = Zone(z, unlockedZone: 0);
        z.Data.ZoneData.Diamonds = 12;
        z.Start();
        // Sets the price of 40 that the tooltip shows after the slash; the 12 before it is the
        // balance.
        heli.SetDiamond(40); // what the mission list sets from its prizes
        z.W.Frames(3);
        Assert.True(heli.UnlocksNextZone);
        Assert.Contains(heli.lockedArea, z.Player.waitingMissions);
        Assert.True(heli.tooltipUI!.activeSelf);
        Assert.Equal("12/40", heli.tooltipText!.text);

        // Not enough diamonds: nothing is taken.
        z.StandOn(heli);
        z.W.Seconds(2f);
        Assert.Equal(12, z.Data.ZoneData.Diamonds);
        Assert.Equal(0, map.toggleCount);

        z.StepOff();
        z.W.Frames(3);
        // Adds 28 to the 12 already there, which makes exactly 40. The label is read without
        // stepping a frame, so it has to be refreshed within this call.
        z.Level.ReachDiamond(28, false);
        Assert.Equal("40/40", heli.tooltipText.text);
        // The player stepped off beforehand, so this is a fresh step onto the pad with the full
        // price in hand.
        z.StandOn(heli);
        z.W.Seconds(3f);
        Assert.Equal(UnlockableController.Status.unlocked, heli.state);
        Assert.Equal(0, z.Data.ZoneData.Diamonds);
        // The map opens behind its wipe and plays the unlock, which saves the new zone.
        z.W.Seconds(2f);
        Assert.Equal(1, z.Data.GameData.unlockedZoneIndex);
        // Reads the save as well as the live data, since an unlock held only in memory would pass
        // the check above.
        Assert.Equal(1, z.W.Services.Saves.Load<SoleStreet.Game.Models.GameData>("GameData.save")!.unlockedZoneIndex);
        Assert.Equal(1, map.toggleCount);
        Assert.DoesNotContain(heli.lockedArea, z.Player.waitingMissions);
    }

    [Theory]
    [InlineData(true, true, "helicopter")] // last mission claimed: the helicopter goes first
    [InlineData(true, false, "other")]     // a mission still open: the helicopter waits its turn
    [InlineData(false, true, "park")]      // its income building not bought yet: the guide leads there first
    public void Once_the_last_mission_is_claimed_the_guide_leads_to_the_helicopter(bool parkBought, bool allClaimed, string first)
    {
        using var z = new ZoneFixture();
        var (heli, _) = Zone(z, unlockedZone: 0);
        // Must be read before the helicopter is moved below, because afterwards its parent is the
        // model and no longer the building.
        var park = heli.transform.parent!.GetComponent<PassiveBuildingController>()!;
        // As in the zones: the helicopter stands on the income building's grounds, shown once they are bought.
        heli.transform.SetParent(park.objectModels[0].transform, true);
        // Court and pad entries are looked up by id, and the flag has to be cleared before the
        // start for the park to begin locked. Single throws if the id is missing or doubled.
        if (!parkBought) z.Zone.UnlockableObjects.Single(e => e.id == park.objectId).autoUnlock = false;
        z.Start();
        heli.SetDiamond(40);
        var other = new GameObject("Something else");
        z.Player.AddWaitingMission(other, false);
        z.W.Frames(3);

        // The prizes of 30 and 10 add up to the price of 40. All three cases receive the 40
        // diamonds, so in the second one the open mission alone keeps the helicopter from going
        // first.
        z.Level.missions = [new Mission { missionId = 1, prize = 30, completed = true }, new Mission { missionId = 2, prize = 10, completed = allClaimed }];
        z.Level.ReachDiamond(40, false);
        z.W.Frames(2);
        var expected = first switch { "helicopter" => heli.lockedArea, "park" => park.lockedArea, _ => other };
        Assert.Same(expected, z.Player.waitingMissions[0]);
    }

    /// <summary>
    /// Nothing is left to buy here, so there is no tooltip and no guiding. The map opens within 3
    /// frames, without the wait for a payment, and the unlocked index stays at 1.
    /// </summary>
    [Fact]
    public void When_the_next_zone_is_already_open_stepping_on_the_pad_opens_the_map_at_once()
    {
        using var z = new ZoneFixture();
        var (heli, map) = Zone(z, unlockedZone: 1);
        z.Start();
        z.W.Frames(3);
        Assert.False(heli.UnlocksNextZone);
        Assert.False(heli.tooltipUI!.activeSelf);
        Assert.DoesNotContain(heli.lockedArea, z.Player.waitingMissions);
        z.StandOn(heli);
        z.W.Frames(3);
        Assert.Equal(1, map.toggleCount);
        Assert.Equal(1, z.Data.GameData.unlockedZoneIndex);
    }

    [Fact]
    public void A_helicopter_bought_where_the_map_holds_no_further_zone_unlocks_nothing()
    {
        using var z = new ZoneFixture();
        var (heli, map) = Zone(z, unlockedZone: 0, zones: 1);
        // Exactly the price, so the purchase goes through and the unchanged zone index is not due
        // to a lack of diamonds.
        z.Data.ZoneData.Diamonds = 40;
        z.Start();
        z.W.Frames(3);
        Assert.False(heli.UnlocksNextZone);
        z.StandOn(heli);
        z.W.Seconds(3f);
        Assert.Equal(UnlockableController.Status.unlocked, heli.state);
        Assert.Equal(0, z.Data.GameData.unlockedZoneIndex);
    }
}
