namespace SoleStreet.Platform;

/// <summary>How the values of the two touching materials are combined.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Surface response of a collider: bounce and friction. Shared by reference between colliders.</summary>
public sealed class PhysicMaterial
{
    public string name = "";

    private float bouncinessValue;
    private float dynamicFrictionValue = 0.6f;
    private float staticFrictionValue = 0.6f;

    /// <summary>0 = no bounce, 1 = keeps all of its speed along the contact normal.</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set => bouncinessValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float dynamicFriction
    {
        get => dynamicFrictionValue;
        set => dynamicFrictionValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Kept for completeness; the solver uses the dynamic coefficient for every contact.</summary>
    public float staticFriction
    {
        get => staticFrictionValue;
        set => staticFrictionValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }

    public PhysicMaterial(string name) => this.name = name ?? "";

    /// <summary>What a collider without a material uses.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, PhysicMaterialCombine ma, float b, PhysicMaterialCombine mb)
    {
        // The stronger rule of the two wins, in the order Average < Minimum < Multiply < Maximum.
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => $"{name} (PhysicMaterial)";
}
