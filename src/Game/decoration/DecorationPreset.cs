using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The items one decoration type of a building offers, in display order.</summary>
public sealed class DecorationPreset
{
    public enum ItemIndex
    {
        Item1 = 0, Item2, Item3, Item4, Item5, Item6, Item7, Item8, Item9, Item10, Item11, Item12, Item13, Item14,
    }

    public sealed class DecorationPresetItem
    {
        public ItemIndex itemIndex;
        public Sprite? icon;
        public int price;
        public bool isDefault;
        public Material material = new();
        /// <summary>Display name in the window.</summary>
        public string title = "";
        public bool unlocked;
        public bool current;
    }

    public DecorationItemController.DecorationItemType decorationItemType;
    public Sprite? topIcon;
    public DecorationPresetItem[] decorationPresetItems = [];
}
