using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game;

/// <summary>
/// A building's decoration root: one preset per decoration type, the bought and in-use flags of
/// their items (one small file per type), and handing each decorated object its item.
/// </summary>
public sealed class DecorationParentController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>One saved record per decoration type.</summary>
    [Serializable, SaveRecord("DecorationParentController+DecorationSaveGameDetail")]
    public sealed class DecorationSaveGameDetail
    {
        /// <summary>
        /// Picks the file the record is written to, through SaveGame and FileName.
        /// </summary>
        public ItemType decorationItemType;
        public List<bool>? unlocks;
        public List<bool>? currents;
    }

    public sealed class DecorationPresetModel
    {
        public DecorationPreset decorationPreset = new();
        /// <summary>
        /// Raised above the active camera when the window shows this preset's tab; null leaves the
        /// view where it is.
        /// </summary>
        public VirtualCamera? cam;
    }

    public DecorationPresetModel[] decorationPresets = [];
    /// <summary>
    /// Entry i belongs to decorationPresets[i]. SetDefaultDecoration appends, so the match needs
    /// this list to be empty beforehand.
    /// </summary>
    public List<DecorationSaveGameDetail> decorationSaveGameDetails = [];
    public string key = "";

    /// <summary>The building whose key names the files when the scene did not call <see cref="Init"/>.</summary>
    public UnlockableController? building;

    private static SaveStore Saves => ServiceHub.Current.Saves;

    protected override void Start()
    {
        // Init runs once per parent; the building's key is known by the first frame.
        if (key.Length == 0 && building is not null && building.unlockKey.Length > 0) Init(building.unlockKey);
    }

    /// <summary>
    /// The key must be set before SetDefaultDecoration, which builds its file names from it.
    /// </summary>
    public void Init(string stem)
    {
        key = "decoration_" + stem;
        SetDefaultDecoration();
    }

    /// <summary>
    /// With the stem "shop" the floor record is "decoration_shop_floor.save". The enum member's
    /// name is part of the file name, so renaming a member leaves its old saves unread.
    /// </summary>
    public string FileName(ItemType type) => $"{key}_{type}.save";

    /// <summary>
    /// Works in three passes: load or create the records, copy their flags onto the preset items,
    /// then paint the objects without animation.
    /// </summary>
    public void SetDefaultDecoration()
    {
        foreach (var model in decorationPresets)
        {
            var preset = model.decorationPreset;
            var items = preset.decorationPresetItems;
            var file = FileName(preset.decorationItemType);
            DecorationSaveGameDetail? detail = Saves.Exists(file) ? Saves.Load<DecorationSaveGameDetail>(file) : null;
            if (detail is not null)
            {
                // Missing lists become empty ones first, so the padding below can fill them:
                // [true] with three items ends as [true, false, false].
                detail.unlocks ??= [];
                detail.currents ??= [];
                // A preset that gained items since the save: the new items are neither bought nor in use.
                while (detail.currents.Count < items.Length) detail.currents.Add(false);
                while (detail.unlocks.Count < items.Length) detail.unlocks.Add(false);
                // Set from the preset because SaveGame takes the file name from this field; a
                // differing stored type would send the record to another type's file.
                detail.decorationItemType = preset.decorationItemType;
                MendCurrents(detail, items);
            }
            else
            {
                detail = new DecorationSaveGameDetail
                {
                    decorationItemType = preset.decorationItemType,
                    unlocks = items.Select(i => i.isDefault).ToList(),
                    currents = items.Select(i => i.isDefault).ToList(),
                };
            }
            decorationSaveGameDetails.Add(detail);
            // Loaded records are written back too, which keeps the padding and mending done above.
            SaveGame(detail);
        }

        for (int i = 0; i < decorationSaveGameDetails.Count && i < decorationPresets.Length; i++)
        {
            var items = decorationPresets[i].decorationPreset.decorationPresetItems;
            var d = decorationSaveGameDetails[i];
            for (int j = 0; j < items.Length; j++)
            {
                // Safe to index by item: both lists were filled or padded to at least items.Length
                // in the first pass.
                items[j].unlocked = d.unlocks![j];
                items[j].current = d.currents![j];
            }
        }
        // Inactive objects are included, so one that is switched on later already has its colour.
        foreach (var obj in GetComponentsInChildren<DecorationItemController>(true))
        {
            int p = PresetIndexOf(obj.decorationItemType);
            // An object whose type has no preset keeps the look it came with.
            if (p < 0) continue;
            obj.SetDecoration(CurrentItem(p), false);
        }
    }

    // Exactly one item is in use. A saved record with none (edited, or from an older preset) falls
    // back to the default item, which then counts as bought; with several, the first one stays.
    private static void MendCurrents(DecorationSaveGameDetail d, DecorationPreset.DecorationPresetItem[] items)
    {
        var currents = d.currents!;
        int first = currents.IndexOf(true);
        // An index beyond the items, left by a preset that has since lost some, counts as no item
        // in use and falls through to the default.
        if (first >= 0 && first < items.Length)
        {
            if (currents.LastIndexOf(true) == first) return;
            // [false, true, true] becomes [false, true, false].
            for (int k = first + 1; k < currents.Count; k++) currents[k] = false;
            Log.Warning($"Decoration record '{d.decorationItemType}' had several items in use; the first one stays");
            return;
        }
        int def = Array.FindIndex(items, i => i.isDefault);
        // Without a default item the record stays as it is, and CurrentItem returns null for this
        // type.
        if (def < 0) return;
        for (int k = 0; k < currents.Count; k++) currents[k] = k == def;
        d.unlocks![def] = true;
        Log.Warning($"Decoration record '{d.decorationItemType}' had no item in use; the default item is in use again");
    }

    public int PresetIndexOf(ItemType type) => Array.FindIndex(decorationPresets, m => m.decorationPreset.decorationItemType == type);

    /// <summary>The item at the first in-use entry of preset <paramref name="p"/>'s record, or null.</summary>
    public DecorationPreset.DecorationPresetItem? CurrentItem(int p)
    {
        if (p < 0 || p >= decorationSaveGameDetails.Count || p >= decorationPresets.Length) return null;
        var items = decorationPresets[p].decorationPreset.decorationPresetItems;
        // Reads the record, not the items' current flags; a missing list gives -1 and so null.
        int j = decorationSaveGameDetails[p].currents?.IndexOf(true) ?? -1;
        return j >= 0 && j < items.Length ? items[j] : null;
    }

    /// <summary>
    /// Also false while no records are loaded, which is what makes the public calls harmless before
    /// Init.
    /// </summary>
    private bool Valid(int p, int j) =>
        p >= 0 && p < decorationPresets.Length && p < decorationSaveGameDetails.Count
        && j >= 0 && j < decorationPresets[p].decorationPreset.decorationPresetItems.Length;

    public void UnlockDecoration(int presetIndex, int presetItemIndex)
    {
        if (!Valid(presetIndex, presetItemIndex)) return;
        var preset = decorationPresets[presetIndex].decorationPreset;
        var d = decorationSaveGameDetails[presetIndex];
        preset.decorationPresetItems[presetItemIndex].unlocked = true;
        d.unlocks![presetItemIndex] = true;
        MakeCurrent(preset, d, presetItemIndex);
        ServiceHub.Current.Analytics.Progression("buy_decoration_" + preset.decorationItemType, Context.Data?.ZoneData.Coins ?? 0);
        SaveGame(d);
        Apply(preset.decorationItemType, CurrentItem(presetIndex));
    }

    public void UseDecoration(int presetIndex, int presetItemIndex)
    {
        if (!Valid(presetIndex, presetItemIndex)) return;
        var preset = decorationPresets[presetIndex].decorationPreset;
        // Only a bought item can be put in use.
        if (!preset.decorationPresetItems[presetItemIndex].unlocked) return;
        var d = decorationSaveGameDetails[presetIndex];
        MakeCurrent(preset, d, presetItemIndex);
        SaveGame(d);
        Apply(preset.decorationItemType, preset.decorationPresetItems[presetItemIndex]);
    }

    /// <summary>
    /// Touches neither record nor flags, so nothing is saved and the item in use stays known.
    /// </summary>
    public void PreviewDecoration(int presetIndex, int presetItemIndex)
    {
        if (!Valid(presetIndex, presetItemIndex)) return;
        var preset = decorationPresets[presetIndex].decorationPreset;
        Apply(preset.decorationItemType, preset.decorationPresetItems[presetItemIndex]);
    }

    /// <summary>Every type shows its in-use item again (undoes a preview).</summary>
    public void ResetDecorations()
    {
        // Types that were not previewed stay still, because SetDecoration plays its effect and hop
        // only when the item differs from the one shown.
        for (int p = 0; p < decorationPresets.Length; p++)
            Apply(decorationPresets[p].decorationPreset.decorationItemType, CurrentItem(p));
    }

    public void ShowUI()
    {
        // The search includes inactive objects, since the window deactivates itself on closing.
        var window = FindObjectOfType<DecorationUIController>(true);
        if (window is null)
        {
            Log.Warning($"Decoration parent '{name}': there is no decoration window to open");
            return;
        }
        // The window gets the same array, not a copy, so flags changed here show up when it next
        // builds its lists.
        window.ShowUI(this, decorationPresets);
    }

    public void SaveGame(DecorationSaveGameDetail detail) => Saves.Save(FileName(detail.decorationItemType), detail);

    /// <summary>
    /// Deletes the files alone; records and flags in memory stay, and a later SaveGame writes a
    /// file again.
    /// </summary>
    public void RemoveAllGame()
    {
        foreach (var m in decorationPresets) Saves.Delete(FileName(m.decorationPreset.decorationItemType));
    }

    /// <summary>
    /// Keeps the rule of one item in use in record and flags alike: j = 2 of four gives [false,
    /// false, true, false].
    /// </summary>
    private static void MakeCurrent(DecorationPreset preset, DecorationSaveGameDetail d, int j)
    {
        for (int k = 0; k < d.currents!.Count; k++) d.currents[k] = k == j;
        var items = preset.decorationPresetItems;
        for (int k = 0; k < items.Length; k++) items[k].current = k == j;
    }

    /// <summary>Hands the objects of <paramref name="type"/> the item, nearest the player first.</summary>
    private void Apply(ItemType type, DecorationPreset.DecorationPresetItem? item)
    {
        if (item is null) return;
        var player = Context.Level?.playerController?.transform.position ?? transform.position;
        foreach (var obj in GetComponentsInChildren<DecorationItemController>(true)
                     .Where(o => o.decorationItemType == type)
                     .OrderBy(o => Vector3.DistanceSquared(o.transform.position, player)))
            obj.SetDecoration(item, true);
    }
}
