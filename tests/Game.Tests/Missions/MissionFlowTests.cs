/*
 * Checks how missions go from progress to claim to reward, across the progress panel, the list
 * window, the badge and the balances. A typical test adds missions to a MissionFixture, sets
 * counters in the zone data, calls Start and claims by pressing a button. When counters or unlock
 * states change after Start, Level.SetMissions is called to bring the missions and the panel up to
 * date. Rewards are paid over time, so those tests step the clock before they compare the live
 * balance with the saved one.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using MissionType = SoleStreet.Game.Mission.MissionType;

namespace SoleStreet.Game.Tests.Missions;

public class MissionFlowTests
{
    /// <summary>
    /// A claim uses up its target from the shared customer count. Of 12 served, mission 1 takes 5,
    /// which leaves 7 of 10 for mission 2 and a fill of 0.7.
    /// </summary>
    [Fact]
    public void Serving_missions_add_up_claimed_in_order_from_the_panel()
    {
        using var f = new MissionFixture();
        f.Add(1, MissionType.Serve_X_Shoes, 5);
        f.Add(2, MissionType.Serve_X_Shoes, 10);
        f.Zone.CustomerCount = 12;
        f.Start();
        Assert.Equal("5 / 5", f.PanelProgress); // 12 of 5 shows the target
        Assert.Equal(1f, f.Hud.progressFillerImage!.fillAmount);
        Assert.True(f.ClaimButton.interactable);

        f.ClaimButton.Press();
        Assert.Equal("7 / 10", f.PanelProgress);
        Assert.Equal(0.7f, f.Hud.progressFillerImage.fillAmount, 4);
        Assert.False(f.ClaimButton.interactable);
        Assert.Same(f.Get(2), f.Level.activeMission);
        Assert.True(f.Zone.MissionCompleteList![1]);
    }

    /// <summary>
    /// Customers are used up in the order of the claims, not of the missions. Mission 2 takes 10 of
    /// the 12, so mission 1, claimable a moment earlier, falls back to 2 of 5.
    /// </summary>
    [Fact]
    public void Claiming_the_second_first_in_the_list_leaves_the_first_short()
    {
        using var f = new MissionFixture();
        f.Add(1, MissionType.Serve_X_Shoes, 5);
        f.Add(2, MissionType.Serve_X_Shoes, 10);
        f.Zone.CustomerCount = 12;
        f.Start();
        f.List.SetUI(f.Level.missions);
        var rows = f.Rows();
        // Both goals are met: both rows offer a working claim, also the later one.
        Assert.All(rows, r => Assert.True(MissionFixture.Part<Button>(r, "Right/Button").interactable));
        MissionFixture.Part<Button>(rows[1], "Right/Button").Press();

        Assert.True(f.Get(2).completed);
        Assert.False(f.Get(1).completed);
        Assert.Equal(2, f.Get(1).missionTemp);
        Assert.False(f.Get(1).CheckCompletion());
        Assert.Equal("2 / 5", f.PanelProgress);
        Assert.False(f.ClaimButton.interactable);
        // The window came back with the new state: the open mission first, its progress showing.
        Assert.True(f.List.isActive);
        // Read again because the claim reopened the window; the rows fetched earlier belong to the
        // previous state.
        var again = f.Rows();
        Assert.Equal(["Mission 1", "Mission 2"], again.Select(MissionFixture.RowText));
        Assert.Equal("2/5", MissionFixture.Part<Text>(again[0], "Right/Progress/Value").text);
        Assert.Equal("Done", MissionFixture.Part<Text>(again[1], "Right/Button/Value").text);
    }

    /// <summary>
    /// The three rows unlock the same seats in different orders and expect the same counts, so
    /// progress depends on how many are open and not on which.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 0, 1)]
    [InlineData(1, 2, 0)]
    public void An_unlock_mission_is_claimable_once_all_its_pay_zones_are_unlocked_in_any_order(int a, int b, int c)
    {
        using var f = new MissionFixture();
        var pads = Enumerable.Range(0, 3).Select(i =>
        {
            var s = f.Z.Seat($"Seat {i}", f.Z.Root.gameObject, new Vector3(10 + i * 4, 0, 10));
            f.Z.Price(s, 1000);
            return s;
        }).ToArray();
        // An id of no pay-zone in this zone is reported once and left out.
        f.Add(1, MissionType.Unlock, 3, 10, pads[0].objectId, "nowhere", pads[1].objectId, pads[2].objectId);
        List<(LogLevel Level, string Message)> lines;
        using (Log.Capture(out lines)) f.Start();
        Assert.Single(lines, l => l.Message.Contains("'nowhere'", StringComparison.Ordinal));
        // Four ids are listed for a target of 3. With the unknown one dropped, the three real
        // seats can still reach 3 / 3.
        Assert.Equal(3, f.Get(1).unlockItems.Count);
        Assert.Equal("0 / 3", f.PanelProgress);
        Assert.Equal("0%", f.Percent.text);

        string[] shown = ["1 / 3", "2 / 3", "3 / 3"];
        // The percentage is cut down, not rounded: two of three is 66.67 and shows as 66%.
        string[] percent = ["33%", "66%", "100%"];
        int step = 0;
        foreach (var i in new[] { a, b, c })
        {
            // The state is written directly, with no purchase behind it, so SetMissions has to run
            // before the panel can show the change.
            pads[i].state = UnlockableController.Status.unlocked;
            f.Level.SetMissions();
            Assert.Equal(shown[step], f.PanelProgress);
            Assert.Equal(percent[step], f.Percent.text);
            Assert.Equal(step == 2, f.Get(1).CheckCompletion());
            Assert.Equal(step == 2, f.ClaimButton.interactable);
            step++;
        }
    }

    [Fact]
    public void Rows_put_open_missions_first_then_the_claimed_newest_first_and_all_done_keeps_asset_order()
    {
        using var f = new MissionFixture();
        // Mission 3 alone counts staff; the other four draw on the same customer count. Each
        // target is 1.
        for (int id = 1; id <= 5; id++) f.Add(id, id == 3 ? MissionType.Hire_Staff : MissionType.Serve_X_Shoes, 1, prize: id);
        f.Zone.MissionCompleteList![2] = true;
        f.Zone.MissionCompleteList[4] = true;
        f.Zone.CustomerCount = 3; // 2 claimed of 1 each: one more is met; nobody hired yet
        f.Start();
        f.List.SetUI(f.Level.missions);
        var rows = f.Rows();
        // The open missions 1, 3 and 5 keep the order in which they were added, then the claimed
        // ones run from 4 back to 2.
        Assert.Equal(["Mission 1", "Mission 3", "Mission 5", "Mission 4", "Mission 2"], rows.Select(MissionFixture.RowText));
        var list = f.List;
        Assert.Equal(list.activeColor, rows[0].GetComponent<Image>()!.color); // the active one
        // The passive colour has two uses: text on the active row and background on an open row
        // that is not active.
        Assert.Equal(list.passiveColor, MissionFixture.Part<Text>(rows[0], "Left/Text").color);
        Assert.Equal(list.passiveColor, rows[1].GetComponent<Image>()!.color);
        Assert.Equal(list.completedColor, rows[3].GetComponent<Image>()!.color);
        // A done row's text is opaque and dark on its pale green, so it stays readable.
        var done = MissionFixture.Part<Text>(rows[3], "Left/Text").color;
        Assert.Equal(1f, done.a, 3);
        // The weighted sum of red, green and blue estimates how bright the colour looks, with
        // green counting most. Below 0.45 passes as dark.
        Assert.True(0.299f * done.r + 0.587f * done.g + 0.114f * done.b < 0.45f, $"done mission text {done} is too pale");
        Assert.Equal("Done", MissionFixture.Part<Text>(rows[3], "Right/Button/Value").text);
        Assert.False(MissionFixture.PartObject(rows[3], "Right/Button/Icon").activeSelf);
        Assert.False(MissionFixture.PartObject(rows[3], "Right/Progress").activeSelf);
        // Claimable first row, first claim of the game: the hand points at it; the second row waits.
        Assert.True(MissionFixture.PartObject(rows[0], "Right/Button/Hand").activeSelf);
        Assert.True(MissionFixture.PartObject(rows[1], "Right/Progress").activeSelf);
        Assert.False(MissionFixture.PartObject(rows[1], "Right/Button").activeSelf);
        Assert.Equal("0/1", MissionFixture.Part<Text>(rows[1], "Right/Progress/Value").text);

        // Claim the rest: the window reopens with every row done, in asset order.
        f.Zone.CustomerCount = 5;
        // The four customer missions need 4 in all, so 5 customers cover them, and one hire meets
        // mission 3.
        f.Zone.StaffCount = 1;
        f.Level.SetMissions();
        // Rows are fetched anew for each press because a claim reopens the window and moves the
        // next open mission to the top. Pressing row 0 three times therefore claims 1, 3 and 5 in
        // turn.
        foreach (var _ in Enumerable.Range(0, 3))
            MissionFixture.Part<Button>(f.Rows()[0], "Right/Button").Press();
        Assert.True(f.Level.missions.All(m => m.completed));
        Assert.Equal(["Mission 1", "Mission 2", "Mission 3", "Mission 4", "Mission 5"], f.Rows().Select(MissionFixture.RowText));
        Assert.All(f.Rows(), r => Assert.Equal("Done", MissionFixture.Part<Text>(r, "Right/Button/Value").text));

        // Closing destroys the rows; the template stays hidden.
        f.List.Close();
        // The destroyed rows need a frame to leave the hierarchy; after it the hidden template is
        // the parent's one remaining child.
        f.Z.W.Frames(1);
        Assert.Single(Enumerable.Range(0, f.List.itemInstance!.transform.parent!.childCount));
        Assert.False(f.List.itemInstance.activeSelf);
        Assert.False(f.List.missionListUI!.activeSelf);
    }

    /// <summary>
    /// The badge counts claimed missions, not claimable ones. It is hidden at none, shows 1 after
    /// the first claim, and after being hidden by the window returns with the total of 2.
    /// </summary>
    [Fact]
    public void The_badge_shows_the_claimed_count_after_a_claim_and_opening_the_window_hides_it()
    {
        using var f = new MissionFixture();
        for (int id = 1; id <= 3; id++) f.Add(id, MissionType.Hire_Staff, 1);
        f.Zone.StaffCount = 0;
        f.Start();
        Assert.False(f.Badge.activeSelf);
        f.Zone.StaffCount = 1;
        f.Level.SetMissions();
        f.ClaimButton.Press();
        Assert.True(f.Badge.activeSelf);
        Assert.Equal("1", f.BadgeText);

        // Opening the list through its pointer handler also stops the player, and Close must set
        // them going again.
        f.List.OnPointerDown(new PointerEventData());
        Assert.True(f.List.isActive);
        Assert.False(f.Badge.activeSelf);
        Assert.False(f.Level.playerController!.playing);
        f.List.Close();
        Assert.True(f.Level.playerController.playing);

        // The first claim used up one hire, so mission 2 needs a total of 2 although its own
        // target is 1.
        f.Zone.StaffCount = 2;
        f.Level.SetMissions();
        f.ClaimButton.Press();
        Assert.Equal("2", f.BadgeText);
        Assert.True(f.Badge.activeSelf);
    }

    /// <summary>
    /// The icons stop at 25 while the balance still gets the full prize: 4 + 30 = 34.
    /// </summary>
    [Fact]
    public void A_thirty_diamond_claim_flies_25_icons_counts_up_from_1_s_to_2_5_s_and_saves_the_full_balance()
    {
        using var f = new MissionFixture();
        f.Add(1, MissionType.Serve_X_Shoes, 1, prize: 30);
        // The target of 100 keeps this mission out of reach of the second press. It is met later
        // by 101 customers: 1 used by mission 1 and exactly 100 left.
        f.Add(2, MissionType.Serve_X_Shoes, 100);
        f.Zone.CustomerCount = 1;
        f.Zone.Diamonds = 4;
        f.Start();
        Assert.True(f.HandShown); // the first claim of the game
        f.ClaimButton.Press();
        f.ClaimButton.Press(); // a second click pays nothing
        Assert.False(f.HandShown);
        Assert.True(f.Z.Data.GameData.DiamondPrizeGetOnboarding);
        Assert.True(f.Saved().MissionCompleteList![1]); // the first claim saves at once
        f.Z.W.Frames(1);
        Assert.Equal(25, f.Flying("diamond"));

        // Still before the 1 s mark, so the balance must not have moved although the icons are
        // already in flight.
        f.Z.W.Seconds(0.9f);
        Assert.Equal(4, f.Zone.Diamonds);
        f.Z.W.Seconds(0.85f); // 1.75 s: half-way
        // The bounds leave out both 4 and 34: part of the prize has arrived, but not all of it.
        Assert.InRange(f.Zone.Diamonds, 5, 33);
        f.Z.W.Seconds(0.8f); // 2.55 s
        Assert.Equal(34, f.Zone.Diamonds);
        Assert.Equal(34, f.Saved().Diamonds);
        f.Z.W.Seconds(0.2f);
        Assert.Equal(0, f.Flying("diamond"));

        // The hand never comes back for later claims.
        f.Zone.CustomerCount = 101;
        f.Level.SetMissions();
        Assert.True(f.ClaimButton.interactable);
        Assert.False(f.HandShown);
    }

    [Fact]
    public void Saving_waits_for_the_end_of_the_count_up()
    {
        using var f = new MissionFixture();
        f.Start();
        // The claim that sets this flag saves at once. Setting it beforehand leaves the save at
        // the end of the count-up as the one under test.
        f.Z.Data.GameData.DiamondPrizeGetOnboarding = true;
        f.Hud.CreateDiamonds(30, null, -1);
        f.Z.W.Seconds(2.1f);
        // At 2.1 s the count-up, which ends at 2.5 s, is still running. There may be no save at
        // all yet, hence the fallback to 0.
        Assert.NotEqual(30, f.Saved()?.Diamonds ?? 0);
        f.Z.W.Seconds(0.5f);
        Assert.Equal(30, f.Saved().Diamonds);
    }

    /// <summary>
    /// Starting the second reward settles the first at once, so the balance is start + 10 after 0.5
    /// s. The pick-up of 3 arrives 1.2 s into the second reward, and a count-up that wrote a fixed
    /// end value would wipe it out. The sum must be 10 + 20 + 3 = 33, in the live balance and in
    /// the save.
    /// </summary>
    [Theory]
    [InlineData("diamond")]
    [InlineData("money")]
    public void Two_rewards_half_a_second_apart_end_at_the_sum_and_a_pick_up_meanwhile_is_kept(string currency)
    {
        using var f = new MissionFixture();
        f.Start();
        bool diamonds = currency == "diamond";
        int Balance() => diamonds ? f.Zone.Diamonds : f.Zone.Coins;
        void Reward(int n)
        {
            if (diamonds) f.Hud.CreateDiamonds(n, null, -1);
            else f.Hud.CreateRewardMoney(n);
        }
        int start = Balance();
        Reward(10);
        f.Z.W.Seconds(0.5f);
        Reward(20);
        Assert.Equal(start + 10, Balance()); // the first count-up lands at once
        f.Z.W.Seconds(1.2f);
        if (diamonds) f.Level.ReachDiamond(3, false);
        else f.Level.ReachMoney(3, false);
        f.Z.W.Seconds(2f);
        Assert.Equal(start + 33, Balance());
        var saved = f.Saved();
        Assert.Equal(start + 33, diamonds ? saved.Diamonds : saved.Coins);
    }

    [Fact]
    public void A_reward_of_zero_does_nothing()
    {
        using var f = new MissionFixture();
        f.Start();
        int d = f.Zone.Diamonds, c = f.Zone.Coins;
        f.Hud.CreateDiamonds(0, null, -1);
        f.Hud.CreateRewardMoney(0);
        // Longer than the 2.5 s of a count-up, so a payout that came late would show as well.
        f.Z.W.Seconds(3f);
        Assert.Equal((d, c), (f.Zone.Diamonds, f.Zone.Coins));
        Assert.Equal(0, f.Flying("diamond") + f.Flying("banknote"));
    }

    /// <summary>
    /// No mission is added, so there is nothing to take a share of; the percentage must still read
    /// as 0%.
    /// </summary>
    [Fact]
    public void Without_missions_the_zone_shows_0_percent_and_hides_the_panel_and_the_list_button()
    {
        using var f = new MissionFixture();
        f.Start();
        Assert.Equal("0%", f.Percent.text);
        Assert.False(f.Level.missionListButton!.activeSelf);
        Assert.False(f.Hud.missionProgressUI!.activeSelf);
        Assert.False(f.Hud.ZoneProgressPanel!.activeSelf);
        Assert.Null(f.Level.activeMission);
    }

    [Fact]
    public void All_claimed_hides_the_panel_and_keeps_the_last_zone_percentage()
    {
        using var f = new MissionFixture();
        var seat = f.Z.Seat("Seat", f.Z.Root.gameObject, new Vector3(10, 0, 10));
        f.Z.Price(seat, 1000);
        var other = f.Z.Seat("Other", f.Z.Root.gameObject, new Vector3(20, 0, 10));
        f.Z.Price(other, 1000);
        // The two missions name one seat each, so the zone total is 2 and one unlocked seat makes
        // 50%.
        f.Add(1, MissionType.Unlock, 1, 5, seat.objectId);
        f.Add(2, MissionType.Unlock, 1, 5, other.objectId);
        f.Start();
        seat.state = UnlockableController.Status.unlocked;
        f.Level.SetMissions();
        f.ClaimButton.Press();
        Assert.Equal("50%", f.Percent.text);
        // Flagged as claimed while its seat stays locked, so no unlock moves the percentage. With
        // no active mission left, the figure shown before has to stand.
        f.Zone.MissionCompleteList![2] = true; // claimed elsewhere (an earlier run)
        f.Level.SetMissions();
        Assert.Null(f.Level.activeMission);
        Assert.False(f.Hud.missionProgressUI!.activeSelf);
        Assert.Equal("50%", f.Percent.text);
        Assert.True(f.Level.missionListButton!.activeSelf);
    }

    /// <summary>
    /// With no button to press, Start begins the claim itself: prizeGet is set while it is pending
    /// and cleared once the mission completes, within 0.32 s. The prize of 7 is below the limit of
    /// 25 icons, so 7 fly.
    /// </summary>
    [Fact]
    public void A_claim_object_without_a_button_claims_by_itself_with_one_icon_per_diamond()
    {
        using var f = new MissionFixture();
        // Removed at once and before Start, so the button is already gone when the panel is set
        // up; a deferred destroy would leave it there for the rest of the frame.
        EngineObject.DestroyImmediate(f.ClaimButton);
        f.Add(1, MissionType.Serve_X_Shoes, 2, prize: 7);
        f.Add(2, MissionType.Serve_X_Shoes, 9);
        f.Zone.CustomerCount = 2;
        f.Start();
        Assert.False(f.Get(1).completed);
        Assert.True(f.Hud.prizeGet);
        f.Z.W.Seconds(0.32f);
        Assert.True(f.Get(1).completed);
        Assert.False(f.Hud.prizeGet);
        Assert.Equal(7, f.Flying("diamond"));
        Assert.Same(f.Get(2), f.Level.activeMission);
    }

    /// <summary>
    /// The price comes from the missions, 12 + 30 = 42, whatever their type and with nothing
    /// claimed. It must reach both the diamond count and the unlock price.
    /// </summary>
    [Fact]
    public void The_helicopter_costs_the_sum_of_the_zone_prizes()
    {
        using var f = new MissionFixture();
        var court = f.Z.Pad<PassiveBuildingController>("Court", f.Z.Root.transform, UnlockType.PassiveBuilding, new Vector3(30, 0, 30));
        court.autoUnlock = true;
        var heli = f.Z.Pad<HelicopterController>("Helicopter", court.transform, UnlockType.Helicopter, new Vector3(40, 0, 30));
        // A price that the prizes do not add up to, so a 42 afterwards can only have replaced it.
        f.Z.Price(heli, 999);
        f.Add(1, MissionType.Serve_X_Shoes, 5, prize: 12);
        f.Add(2, MissionType.Hire_Staff, 1, prize: 30);
        f.Start();
        Assert.Equal(42, heli.diamondCount);
        Assert.Equal(42, heli.unlockPrice);
    }

    /// <summary>
    /// Raises the back request directly on the app lifecycle, with no key and no frame in between;
    /// the next test goes through the keyboard.
    /// </summary>
    [Fact]
    public void Esc_closes_the_open_list()
    {
        using var f = new MissionFixture();
        f.Add(1, MissionType.Serve_X_Shoes, 5);
        f.Start();
        f.List.SetUI(f.Level.missions);
        AppLifecycle.Current.RaiseBackRequested();
        Assert.False(f.List.isActive);
        Assert.False(f.List.missionListUI!.activeSelf);
    }

    /// <summary>
    /// The key goes down and up again before the frame reads the input, so code that looked only
    /// for a held key would miss it.
    /// </summary>
    [Fact]
    public void Esc_tapped_inside_one_frame_closes_the_open_list()
    {
        using var f = new MissionFixture();
        var input = new ScriptedInput();
        f.Z.W.Engine.InputSource = input;
        f.Add(1, MissionType.Serve_X_Shoes, 5);
        f.Start();
        f.List.SetUI(f.Level.missions);
        // A frame without any key shows that the list stays open by itself, so the close below is
        // owed to the tap.
        f.Z.W.Frames(1);
        Assert.True(f.List.isActive);
        input.TapKey(KeyCode.Escape);
        f.Z.W.Frames(1);
        Assert.False(f.List.isActive);
        Assert.False(f.List.missionListUI!.activeSelf);
    }
}
