/*
 * Builds a test zone with the mission HUD on it and gives tests short ways to read and press that
 * HUD. The constructor wires the HUD to the level, but the zone does not run yet. A test first
 * lists missions with Add and sets counters on Zone, then calls Start, and from there acts through
 * the buttons or Level.SetMissions. Disposing the fixture disposes the zone beneath it.
 */
using System.Numerics;
using SoleStreet.Game.Models;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using MissionType = SoleStreet.Game.Mission.MissionType;

namespace SoleStreet.Game.Tests.Missions;

/// <summary>A small zone with the real HUD mission side (panel, list window, bursts) and missions the test lists.</summary>
internal sealed class MissionFixture : IDisposable
{
    public ZoneFixture Z { get; } = new();
    public LevelController Level => Z.Level;
    public LevelUIV2Controller Hud { get; }
    public MissionListUIController List { get; }
    public ZoneData Zone => Z.Data.ZoneData;

    public MissionFixture()
    {
        // This flag is static and outlives a test, so it is cleared here to give each fixture the
        // same start.
        Mission.missionInit = false;
        var canvas = UIObject.CreateCanvas("HUD");
        // The level gets its HUD controller and icon targets before HudMissions.Build receives it,
        // all within one batch.
        using (Z.W.Engine.Batch())
        {
            Hud = Level.gameObject.AddComponent<LevelUIV2Controller>();
            Level.levelUIController = Hud;
            var target = UIObject.Create("Diamond Icon", canvas.transform);
            UiKit.Place(target, UiKit.TopRight, new Vector2(-40, -40), new Vector2(40, 40));
            Level.inGameDiamondIcon = target.transform;
            // Coins and diamonds share one target, since the tests count the icons and do not
            // check where they land.
            Level.inGameCoinIcon = target.transform;
            HudMissions.Build(Level, canvas.transform);
        }
        // The list controller sits on the list button, so it can be fetched only after the HUD is
        // built.
        List = Level.missionListButton!.GetComponent<MissionListUIController>()!;
    }

    /// <summary>
    /// Adds to the zone's mission asset, not to Level.missions, so call it before Start. Without
    /// items the params array is empty, not null.
    /// </summary>
    public MissionObjects Add(int id, MissionType type, int target, int prize = 5, params string[] items)
    {
        var m = new MissionObjects { missionId = id, type = type, targetCount = target, prize = prize, unlockItems = items, missionText = $"Mission {id}" };
        Z.Missions.missionObjects.Add(m);
        return m;
    }

    public void Start() => Z.Start();

    /// <summary>
    /// Throws unless exactly one running mission has this id, so it also fails for an id that was
    /// only added to the asset before Start.
    /// </summary>
    public Mission Get(int id) => Level.missions.Single(m => m.missionId == id);

    public string PanelProgress => Hud.progressUiText!.text;
    public Button ClaimButton => Hud.missionClaimButton!.GetComponent<Button>()!;
    public bool HandShown => Hud.missionClaimButton!.transform.Find("Hand")!.gameObject.activeSelf;
    public Text Percent => Hud.CourtUIProgress!.transform.Find("Fill")!.Find("Percent")!.gameObject.GetComponent<Text>()!;
    public GameObject Badge => List.notifyImage!;
    /// <summary>
    /// Searches inactive children as well, so the text can be read while the badge is hidden.
    /// </summary>
    public string BadgeText => Badge.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// Copied into a list, so a test can index the rows and keep the old set while a claim rebuilds
    /// the window.
    /// </summary>
    public List<GameObject> Rows() => List.Rows().ToList();

    /// <summary>
    /// Paths start two levels below the row, at the first child of its first child. A change to
    /// that nesting in the row template breaks all the row helpers.
    /// </summary>
    public static T Part<T>(GameObject row, string path) where T : Component =>
        row.transform.GetChild(0).GetChild(0).Find(path)!.gameObject.GetComponent<T>()!;

    public static GameObject PartObject(GameObject row, string path) => row.transform.GetChild(0).GetChild(0).Find(path)!.gameObject;

    public static string RowText(GameObject row) => Part<Text>(row, "Left/Text").text;

    /// <summary>The saved zone file as it is on disk now.</summary>
    public ZoneData Saved() => Z.W.Services.Saves.Load<ZoneData>(GameDataController.ZoneFile(0))!;

    /// <summary>Flying icons of the given sprite now on show (copies of the burst template).</summary>
    public int Flying(string icon)
    {
        // The list button's parent is the HUD canvas, which also holds the bursts. Only icons
        // directly under an object whose name ends in "Burst(Clone)" count, so the template itself
        // is left out.
        var canvas = Level.missionListButton!.transform.parent!;
        int n = 0;
        foreach (var img in canvas.GetComponentsInChildren<Image>())
            if (img.sprite?.name == icon && img.transform.parent?.gameObject.name.EndsWith("Burst(Clone)", StringComparison.Ordinal) == true) n++;
        return n;
    }

    public void Dispose() => Z.Dispose();
}
