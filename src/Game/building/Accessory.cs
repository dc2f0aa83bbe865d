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

    public bool IsSkateboard => Name.StartsWith("skateboard", StringComparison.OrdinalIgnoreCase);

    public override string ToString() => Name;
}
