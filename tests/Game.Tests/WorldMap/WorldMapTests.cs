/*
 * Drives the world map of a booted game through pointer, keys and back requests, and checks what
 * it shows, saves and loads. MapWorld owns the game and supplies the gestures; each test makes its
 * own, opens the map by Toggle or Unlock, and lets simulated time pass for wipes, slides and turns
 * before it asserts. Zones count from 0 while the carousel's index counts from 1, so zone 0's card
 * is index 1. A zone change sets the zone index first and the new zone stands once the wipe is
 * over.
 */
using System.Numerics;
using SoleStreet.Game.Models;
using SoleStreet.Game.Tests.Look;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.WorldMap;

/// <summary>The real game booted into zone 0, with the map reachable through the pointer.</summary>
internal sealed class MapWorld : IDisposable
{
    public BootedZone Z { get; } = new();
    public GameTestWorld W => Z.W;
    public ScriptedInput Input => Z.Input;
    public WorldMapController Map => LevelController.instance!.worldMapController!;
    public GameDataController Data => GameDataController.Instance!;
    /// <summary>
    /// Looked up on each use, so after a zone change it gives the new root. A test that wants to
    /// compare must keep the old one in a variable beforehand.
    /// </summary>
    public ParentUnlocklable ZoneRoot => EngineObject.FindObjectOfType<ParentUnlocklable>()!;

    /// <summary>Both halves of the wipe: closing, the flip, opening.</summary>
    public void Wipe() => W.Seconds(2.1f);

    /// <summary>
    /// Toggle flips the map, so this is for a closed map only; on an open one it would close it and
    /// the assert would fail.
    /// </summary>
    public void Open()
    {
        Map.Toggle();
        Wipe();
        Assert.True(Map.IsOpen);
    }

    /// <summary>
    /// The default releaseAt is (0, 0), which here means "release where it was pressed", so a
    /// release at that very corner cannot be asked for. Press, move and release fall in separate
    /// frames so that the game sees each of them.
    /// </summary>
    public void Tap(Vector2 at, Vector2 releaseAt = default)
    {
        Input.Press(at);
        W.Frames(2);
        Input.MoveTo(releaseAt == default ? at : releaseAt);
        W.Frames(1);
        Input.Release();
        W.Frames(2);
    }

    /// <summary>
    /// The pointer moves in equal parts, one per frame, and ends exactly on the target: 60 pixels
    /// in 8 steps is 7.5 pixels a frame. Zero steps would release at the start without moving.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Input.Press(from);
        W.Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            W.Frames(1);
        }
        Input.Release();
        W.Frames(1);
    }

    public void Dispose() => Z.Dispose();
}

public class WorldMapCardTests
{
    [Theory]
    [InlineData(39)]
    [InlineData(40)]
    [InlineData(57)]
    public void Zone_one_card_shows_the_diamonds_of_zone_zero_below_forty_and_the_unlock_button_from_forty(int diamonds)
    {
        using var m = new MapWorld();
        m.Data.ZoneData.Diamonds = diamonds;
        // The balance is set and saved before the map opens, so the cards are checked against a
        // value already in place.
        m.Data.SaveZone();
        m.Open();

        var card = m.Map.CardOf(1)!;
        // At 39 the card shows "39/40" and no button; at 40 and 57 the button replaces the text.
        // Exactly 40 is enough.
        bool canUnlock = diamonds >= 40;
        Assert.Equal(canUnlock, card.unlockShopButton!.gameObject.activeSelf);
        Assert.Equal(!canUnlock, card.diamondInfo!.activeSelf);
        Assert.False(card.gotoShopButton!.gameObject.activeSelf);
        if (!canUnlock) Assert.Equal($"{diamonds}/40", card.diamondInfo.GetComponentInChildren<SoleStreet.Platform.UI.Text>()!.text);
        // Zone 0 is the one being played, so its button reads "Back" where another open zone's
        // would read "Visit".
        Assert.Equal("Back", m.Map.CardOf(0)!.gotoShopButton!.GetComponentInChildren<SoleStreet.Platform.UI.Text>(true)!.text);
    }

    [Fact]
    public void The_unlock_button_spends_every_diamond_of_zone_zero_marks_zone_one_bought_and_enters_it_after_the_animation()
    {
        using var m = new MapWorld();
        m.Data.ZoneData.Diamonds = 46;
        m.Data.SaveZone();
        m.Open();

        var button = m.Map.UnlockButtonScreen(1);
        Assert.NotNull(button);
        m.Tap(button.Value);

        // Paid and marked at once; the zone itself opens at the end of the point's animation.
        Assert.Equal(0, m.W.Services.Saves.Load<ZoneData>("ZoneData_0.save")!.Diamonds);
        // The purchase has a save file of its own beside the zone's record. Both are loaded from
        // the saves, so a change made only in memory would not pass.
        Assert.True(m.W.Services.Saves.Load<UnlockableController.UnlockedSave>("zone_1_passivebuilding_0_helicopter_0.save")!.Unlocked);
        Assert.Equal(0, m.Data._zoneIndex);
        Assert.False(m.Map.interactable);

        // The game data moves to zone 1 when the animation ends, before the wipe has run; the
        // scenes are checked only after the wipe, when zone 0's must be gone.
        m.W.Seconds(1.2f);
        Assert.Equal(1, m.Data.GameData.unlockedZoneIndex);
        Assert.Equal(1, m.W.Services.Saves.Load<GameData>("GameData.save")!.unlockedZoneIndex);
        Assert.Equal(1, m.Data._zoneIndex);
        m.Wipe();
        Assert.False(m.Map.IsOpen);
        Assert.NotNull(m.W.Engine.Scenes.GetSceneByPath("Scenes/Zones/1"));
        Assert.Null(m.W.Engine.Scenes.GetSceneByPath("Scenes/Zones/0"));
        Assert.Equal(1, m.ZoneRoot.zoneIndex);
    }
}

public class WorldMapFlowTests
{
    [Fact]
    public void The_helicopter_opens_the_map_which_plays_the_unlock_and_saves_the_next_zone_without_entering_it()
    {
        using var m = new MapWorld();
        // Kept so that Assert.Same can show below that the zone was neither left nor loaded again.
        var zoneBefore = m.ZoneRoot;
        m.Map.Unlock(); // what the bought helicopter calls
        m.Wipe();
        Assert.True(m.Map.IsOpen);

        var point = m.Map.PointOf(1)!;
        Assert.Equal(WorldMapPointController.State.unlocked, point.state);
        Assert.True(point.unlockedState!.activeSelf);
        Assert.False(point.lockedState!.activeSelf);
        Assert.True(point.unlockArrow!.activeSelf);
        // Index 2 is zone 1's card: the map has moved on to the new zone, though the player is
        // still in zone 0.
        Assert.Equal(2, m.Map.index);
        Assert.True(m.Map.interactable);
        Assert.Equal(1, m.W.Services.Saves.Load<GameData>("GameData.save")!.unlockedZoneIndex);
        Assert.Equal(0, m.Data._zoneIndex);
        Assert.Same(zoneBefore, m.ZoneRoot);
        Assert.Null(m.W.Engine.Scenes.GetSceneByPath("Scenes/Zones/1"));

        // The new zone's point now takes a tap, and that visits it.
        m.W.Seconds(1f); // the globe finishes turning to it
        var at = m.Map.PointScreen(1);
        Assert.NotNull(at);
        m.Tap(at.Value);
        // The index changes with the tap itself, while the new zone root is looked for only after
        // the wipe.
        Assert.Equal(1, m.Data._zoneIndex);
        m.Wipe();
        Assert.False(m.Map.IsOpen);
        Assert.Equal(1, m.ZoneRoot.zoneIndex);

        // And back: zone 0's card now offers "Visit".
        m.Open();
        var card = m.Map.CardOf(0)!;
        Assert.Equal("Visit", card.gotoShopButton!.GetComponentInChildren<SoleStreet.Platform.UI.Text>(true)!.text);
        Assert.Equal("Back", m.Map.CardOf(1)!.gotoShopButton!.GetComponentInChildren<SoleStreet.Platform.UI.Text>(true)!.text);
        // The first tap brings zone 0's card forward. Its button is located after the half second
        // of sliding, since a position read earlier would be out of date.
        m.Tap(m.Map.CardScreen(0)!.Value);
        m.W.Seconds(0.5f);
        m.Tap(m.Map.VisitButtonScreen(0)!.Value);
        Assert.Equal(0, m.Data._zoneIndex);
        m.Wipe();
        Assert.False(m.Map.IsOpen);
        Assert.Equal(0, m.ZoneRoot.zoneIndex);
        // After going there and back, just one zone scene may be loaded; a second would mean that
        // an old zone was left behind.
        Assert.Single(m.W.Engine.Scenes.LoadedScenes, s => s.path.Contains("/Zones/"));
    }

    [Fact]
    public void The_hud_map_button_opens_the_map_and_the_hud_steps_aside_until_it_closes()
    {
        using var m = new MapWorld();
        var button = LevelController.instance!.worldMapButton!;
        // The fade sits on a parent of the button, and the CanvasGroup beside it governs both how
        // visible the HUD is and whether it takes taps.
        var hud = button.GetComponentInParent<HudMapFade>()!.GetComponent<SoleStreet.Platform.UI.CanvasGroup>()!;
        m.Tap(((SoleStreet.Platform.UI.RectTransform)button.transform).GetScreenRect().center);
        Assert.True(m.Map.TransitionRunning);
        Assert.False(LevelController.instance.playerController!.playing);
        m.Wipe();
        Assert.True(m.Map.IsOpen);
        Assert.True(LevelController.instance.worldMapStatus);
        Assert.Equal(0f, hud.alpha);
        Assert.False(hud.blocksRaycasts);
        // No main camera at all counts as switched off here, so either outcome passes.
        Assert.False(Camera.main?.enabled ?? false);

        m.Tap(m.Map.CloseButtonScreen()!.Value);
        m.Wipe();
        Assert.False(m.Map.IsOpen);
        Assert.False(LevelController.instance.worldMapStatus);
        Assert.Equal(1f, hud.alpha);
        Assert.True(button.activeSelf);
        Assert.True(LevelController.instance.playerController!.playing);
    }

    [Theory]
    [InlineData("point")]
    [InlineData("back")]
    public void Tapping_the_current_zone_only_closes_the_map(string what)
    {
        using var m = new MapWorld();
        var zoneBefore = m.ZoneRoot;
        m.Open();
        Assert.False(LevelController.instance!.playerController!.playing);
        // The current zone's "Back" button is found by the same call as a "Visit" button. Both
        // ways must close the map and keep the very same zone root.
        var at = what == "point" ? m.Map.PointScreen(0) : m.Map.VisitButtonScreen(0);
        Assert.NotNull(at);
        m.Tap(at.Value);
        m.Wipe();

        Assert.False(m.Map.IsOpen);
        Assert.Same(zoneBefore, m.ZoneRoot);
        Assert.Equal(0, m.Data._zoneIndex);
        Assert.Single(m.W.Engine.Scenes.LoadedScenes, s => s.path.Contains("/Zones/"));
        Assert.True(LevelController.instance!.playerController!.playing);
        Assert.True(Camera.main!.enabled);
    }

    [Theory]
    [InlineData("point")]
    [InlineData("card")]
    public void A_press_that_moves_before_release_selects_nothing(string what)
    {
        using var m = new MapWorld();
        // Unlock opens the map and zone 1 together, leaving zone 1's card in front, which is why
        // the test then taps its way back to zone 0's.
        m.Map.Unlock();
        m.Wipe();
        m.W.Seconds(1f);
        // Back on zone 0's card, with zone 1 open and its point and card in view.
        m.Tap(m.Map.CardScreen(0)!.Value);
        m.W.Seconds(1.2f);
        Assert.Equal(1, m.Map.index);

        var target = what == "point" ? m.Map.PointScreen(0) : m.Map.CardScreen(1);
        Assert.NotNull(target);
        // The release is 4 pixels across and 3 up from the press, a slip of 5 pixels in all, and
        // that must already cancel the selection.
        m.Tap(target.Value, target.Value + new Vector2(4, 3));
        m.W.Seconds(2.2f);
        Assert.True(m.Map.IsOpen);
        Assert.Equal(1, m.Map.index);
        Assert.Equal(0, m.Data._zoneIndex);

        // The same press held still does select.
        target = what == "point" ? m.Map.PointScreen(0) : m.Map.CardScreen(1);
        // The target was located again just above, so the tap lands where it is now.
        m.Tap(target!.Value);
        m.W.Seconds(0.5f);
        // Zone 0 is the current zone, so selecting its point starts the closing wipe; selecting
        // zone 1's card only moves the carousel to index 2.
        if (what == "point") Assert.True(m.Map.TransitionRunning);
        else Assert.Equal(2, m.Map.index);
    }

    [Theory]
    [InlineData(-60f, 2)] // past 50 pixels: one card on, though the content would snap back
    [InlineData(-30f, 1)] // a short nudge snaps back
    [InlineData(-420f, 2)] // far enough to settle on the next card by position alone
    [InlineData(60f, 1)] // nothing before the first card
    public void A_carousel_swipe_moves_by_position_and_a_long_swipe_never_snaps_back(float dx, int expected)
    {
        using var m = new MapWorld();
        m.Open();
        Assert.Equal(1, m.Map.index);
        var from = m.Map.CardScreen(0)!.Value + new Vector2(0, 60);
        m.Drag(from, from + new Vector2(dx, 0));
        m.W.Seconds(0.5f);
        Assert.Equal(expected, m.Map.index);
        float x = m.Map.content!.anchoredPosition.X;
        // Each further card shifts the content left by one card's width. With a content of 1200
        // and cards of 400, index 1 would rest at 600 - 400 = 200 and index 2 at 600 - 800 = -200.
        Assert.Equal(m.Map.carouselContentSize / 2 - m.Map.carouselItemSize * expected, x, 1);
    }

    [Fact]
    public void Toggle_while_the_wipe_runs_is_ignored()
    {
        using var m = new MapWorld();
        // The waits add up to toggles at 0.5 and 1.5 seconds, one in each half of the wipe, and a
        // check at 2.5 seconds, after its end.
        var wipe = LevelController.instance!.transtitionController!;
        m.Map.Toggle();
        m.W.Seconds(0.5f);
        m.Map.Toggle(); // while closing
        m.W.Seconds(1f);
        m.Map.Toggle(); // while opening
        m.W.Seconds(1f);
        Assert.True(m.Map.IsOpen);
        Assert.False(wipe.gameObject.activeSelf);
        // The wipe's status is true after the map has opened and false after it has closed, so it
        // also shows which way the last run went.
        Assert.True(wipe.status);

        m.Map.Toggle();
        m.Wipe();
        Assert.False(m.Map.IsOpen);
        Assert.False(wipe.status);
    }

    [Fact]
    public void Dragging_the_globe_turns_it_and_the_spin_coasts_to_a_stop()
    {
        using var m = new MapWorld();
        m.Open();
        // The globe gets time to come to rest before its rotation is noted, so that what is
        // measured afterwards comes from the drag.
        m.W.Seconds(1.2f);
        var globe = m.Map.world!.transform;
        var before = globe.rotation;
        m.Input.Press(new Vector2(640, 400));
        m.W.Frames(1);
        // Six moves of 30 pixels, one per frame, carry the pointer from x 640 to 820.
        for (int i = 1; i <= 6; i++)
        {
            m.Input.MoveTo(new Vector2(640 + i * 30, 400));
            m.W.Frames(1);
        }
        m.Input.Release();
        m.W.Frames(1);
        var released = globe.rotation;
        // Three stages follow: the drag itself turns the globe, it goes on turning for three
        // frames after the release, and after three seconds five more frames leave it in place.
        Assert.True(Angle(before, released) > 5f);
        m.W.Frames(3);
        var coasting = globe.rotation;
        Assert.True(Angle(released, coasting) > 0.5f);
        m.W.Seconds(3f);
        var settled = globe.rotation;
        m.W.Frames(5);
        Assert.True(Angle(settled, globe.rotation) < 0.01f);
        // Dragging right brings the far side round from the left: the facing point moves right.
        var faced = Vector3.Transform(-Vector3.UnitZ, Quaternion.Inverse(before));
        // The faced vector is the point of the globe, in its own space, that lay along -Z before
        // the drag. Turned by the new rotation it shows where that point went: X was 0 at first,
        // so a positive X is a move to the right.
        Assert.True(Vector3.Transform(faced, released).X > 0.05f);
    }

    /// <summary>
    /// Angle between two rotations in degrees. A quaternion and its negative are the same rotation,
    /// hence Abs; rounding can push the dot product just over 1, where Acos would give NaN, hence
    /// Min. The dot is the cosine of half the angle: 0.7071 gives 45 degrees, doubled to 90.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d) * 180f / MathF.PI;
    }
}

public class WorldMapScreenTests
{
    [Theory]
    [InlineData(KeyCode.UpArrow, 1, 2)]
    [InlineData(KeyCode.RightArrow, 2, 3)]
    [InlineData(KeyCode.DownArrow, 2, 1)]
    [InlineData(KeyCode.DownArrow, 1, 1)] // nothing before the first card
    [InlineData(KeyCode.UpArrow, 3, 3)] // nor after the last
    public void Arrow_keys_step_through_the_cards_and_stop_at_both_ends(KeyCode key, int from, int expected)
    {
        using var m = new MapWorld();
        m.Open();
        // Setting the index moves nothing by itself in this test; SetCarousel is called to apply
        // it, and the wait lets the slide end before the key is pressed.
        m.Map.index = from;
        m.Map.SetCarousel(false);
        m.W.Seconds(1.1f);
        m.Input.KeyDown(key);
        m.W.Frames(1);
        m.Input.KeyUp(key);
        m.W.Seconds(1.1f);
        Assert.Equal(expected, m.Map.index);
        Assert.Equal(m.Map.carouselContentSize / 2 - m.Map.carouselItemSize * expected, m.Map.content!.anchoredPosition.X, 1);
        var shown = Quaternion.Normalize(m.Map.world!.transform.localRotation);
        // The zones list counts from 0, so card 2 takes its rotation from zones[1]. A dot product
        // above 0.999 allows the globe to be about 5 degrees off.
        var wanted = Quaternion.Normalize(MathX.Euler(m.Map.zones[expected - 1].rotation));
        Assert.True(MathF.Abs(Quaternion.Dot(shown, wanted)) > 0.999f, "the globe does not show the selected zone");
    }

    [Fact]
    public void The_shops_overview_lists_the_zone_rooms_with_their_goods_and_esc_closes_it_then_the_map()
    {
        using var m = new MapWorld();
        m.Open();
        var opener = m.Map.GetComponentInChildren<MapButtonController>()!;
        var rect = ((SoleStreet.Platform.UI.RectTransform)opener.transform).GetScreenRect();
        m.Tap(rect.center);
        var ui = opener.mapUI!;
        Assert.True(ui.gameObject.activeSelf);

        // Cards and shops are compared pairwise, so the overview must list the shops in this
        // order.
        var shops = BuildingController.Shops;
        Assert.Equal(shops.Count, ui.tempList.Count);
        for (int i = 0; i < shops.Count; i++)
        {
            var card = ui.tempList[i].transform;
            Assert.False(string.IsNullOrWhiteSpace(shops[i].shopName));
            Assert.Equal(shops[i].shopName, card.Find("Group")!.Find("RoomTitle")!.GetComponent<SoleStreet.Platform.UI.Text>()!.text);
            var shop = shops[i];
            // Each shelf has an icon, while machines of one kind share a single icon however many
            // there are: 3 shelves, 2 accessory machines and no automats make 4.
            int icons = shop.shelfs.Length + (shop.accessoryMachines.Length > 0 ? 1 : 0) + (shop.automatControllers.Length > 0 ? 1 : 0);
            Assert.True(shop.shelfs.Length > 0);
            var objects = card.Find("Objects")!;
            int shown = 0;
            // Icon objects may be present but hidden, so only the active ones are counted, not
            // childCount.
            for (int k = 0; k < objects.childCount; k++) if (objects.GetChild(k).gameObject.activeSelf) shown++;
            Assert.Equal(icons, shown);
            bool open = shop.state == UnlockableController.Status.unlocked;
            Assert.Equal(open ? "Open" : "Locked", card.Find("Group")!.Find("Status")!.GetComponent<SoleStreet.Platform.UI.Text>()!.text);
        }

        // Opened again, it rebuilds rather than piling up cards.
        ui.gameObject.SetActive(false);
        ui.gameObject.SetActive(true);
        Assert.Equal(shops.Count, ui.tempList.Count);
        m.W.Frames(2);
        // The parent holds two children besides the cards, so three shops make 5. Cards left over
        // from the first opening would raise the number.
        Assert.Equal(shops.Count + 2, ui.unlockedMapInstance!.transform.parent!.childCount);

        var back = AppLifecycle.Of(m.W.Engine);
        // A back request closes only the topmost layer: the first takes the overview and leaves
        // the map open with the player stopped, the second closes the map and sets the player
        // going again.
        back.RaiseBackRequested();
        m.W.Frames(1);
        Assert.False(ui.gameObject.activeSelf);
        Assert.True(m.Map.IsOpen);
        Assert.False(LevelController.instance!.playerController!.playing);
        back.RaiseBackRequested();
        m.Wipe();
        Assert.False(m.Map.IsOpen);
        Assert.True(LevelController.instance!.playerController!.playing);
    }
}
