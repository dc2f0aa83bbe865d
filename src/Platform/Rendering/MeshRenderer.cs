using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>A procedural shape drawn with one material: data only, the host draws it.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshKind mesh = MeshKind.Box;

    /// <summary>Size in local metres of the unit shape (for a capsule: diameter, height, diameter).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Offset of the shape's centre in local space.</summary>
    public Vector3 center;

    public Material material = new();

    /// <summary>
    /// The renderer's material slots; slot 0 is <see cref="material"/>, which is what is drawn.
    /// Extra slots hold layered looks (a see-through swap puts its material in one).
    /// </summary>
    public Material[] materials
    {
        get
        {
            var all = new Material[1 + extraMaterials.Count];
            all[0] = material;
            for (int i = 0; i < extraMaterials.Count; i++) all[i + 1] = extraMaterials[i];
            return all;
        }
        set
        {
            if (value is null || value.Length == 0) return;
            material = value[0];
            extraMaterials.Clear();
            for (int i = 1; i < value.Length; i++) extraMaterials.Add(value[i]);
        }
    }

    public List<Material> extraMaterials = [];

    /// <summary>Draws a soft round shadow on the ground under the object.</summary>
    public bool castShadow = true;


    /// <summary>Local-to-world matrix of the unit shape: size, centre offset, then the transform.</summary>
    public Matrix4x4 ShapeToWorld
    {
        get
        {
            Refresh();
            return cachedShape;
        }
    }

    // Most of a zone never moves: keep the world bounds and matrix until the transform or the shape changes.
    private int boundsStamp = -1;
    private Transform? boundsOwner;
    private Vector3 boundsSize, boundsCenter;
    private Bounds cachedBounds;
    private Matrix4x4 cachedShape;

    public override Bounds bounds
    {
        get
        {
            Refresh();
            return cachedBounds;
        }
    }

    private void Refresh()
    {
        var t = transform;
        if (ReferenceEquals(t, boundsOwner) && t.worldStamp == boundsStamp && size == boundsSize && center == boundsCenter) return;
        var world = t.localToWorldMatrix;
        cachedBounds = Bounds.Transform(center, size, world);
        // Scale then offset is one matrix; only the product with the transform is left.
        var shape = Matrix4x4.CreateScale(size);
        shape.Translation = center;
        cachedShape = shape * world;
        boundsOwner = t;
        boundsStamp = t.worldStamp;
        boundsSize = size;
        boundsCenter = center;
    }

    internal override void EngineActivate()
    {
        base.EngineActivate();
        RenderWorld.Of(gameObject.engine).Add(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        RenderWorld.Of(gameObject.engine).Remove(this);
        base.EngineDeactivate(destroying);
    }
}
