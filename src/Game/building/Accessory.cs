using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>One accessory kind (a data asset shared by everything that sells, carries or wears it).</summary>
public sealed class Accessory
{
    public string Name = "";
    public float Price;
    public bool IsStacked;
    public bool IsBall;
    public Sprite? Icon;
    /// <summary>Template of the carried item (inactive prefab).</summary>
    public GameObject? StackModel;
    public Vector3 stackScale = Vector3.One;
    public Accessory? Produce;
    public Vector3 stackOffset;
    /// <summary>Written by the player's stack layout: local position of the topmost carried item of this kind.</summary>
    public Vector3 targetStackPos;

    /// <summary>Where a customer wears it (content: which worn model the customer templates carry).</summary>
    public AccessoryWear Wear = AccessoryWear.Hands;

    /// <summary>Ridden once worn: every board, and the skateboard kinds by name.</summary>
    public bool IsSkateboard => Wear == AccessoryWear.Board || Name.StartsWith("skateboard", StringComparison.OrdinalIgnoreCase);

    public override string ToString() => Name;
}

/// <summary>Where a served customer wears an accessory.</summary>
public enum AccessoryWear
{
    /// <summary>Carried in both hands in front of the chest.</summary>
    Hands,
    /// <summary>A pair of shoes over the customer's own.</summary>
    Feet,
    /// <summary>A band round each ankle (socks).</summary>
    Ankles,
    /// <summary>A board under the feet, ridden.</summary>
    Board,
    /// <summary>A ball held in both hands.</summary>
    Ball,
    /// <summary>A shirt over the customer's own (jerseys).</summary>
    Torso,
    /// <summary>Held in the right hand (rackets).</summary>
    Racket,
    /// <summary>A band round each wrist.</summary>
    Wrists,
    /// <summary>A helmet on the head.</summary>
    Head,
}
