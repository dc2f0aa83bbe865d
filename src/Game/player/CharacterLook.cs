using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>What a character wears on its head.</summary>
public enum HeadWear
{
    None,
    Hair,
    Cap,
}

/// <summary>
/// The colours and outfit of a character built by <see cref="CharacterFactory"/>: the player,
/// customers and staff share the rig and differ only in this.
/// </summary>
public sealed record CharacterLook(Color Skin, Color Shirt, Color Trousers, Color Shoes, Color Hair, HeadWear HeadWear = HeadWear.Hair)
{
    /// <summary>The player: blue shirt, red cap.</summary>
    public static CharacterLook Player { get; } = new(
        Color.FromHex("#FFD9B8"), Color.FromHex("#3D9BE9"), Color.FromHex("#2F3E5C"), Color.FromHex("#FFFFFF"), Color.FromHex("#E74C3C"), HeadWear.Cap);

    /// <summary>A plain passer-by look, for content that has not picked one.</summary>
    public static CharacterLook Default { get; } = new(
        Color.FromHex("#F1C7A0"), Color.FromHex("#7BC67E"), Color.FromHex("#4A4E69"), Color.FromHex("#3B3B3B"), Color.FromHex("#5B3A29"));
}
