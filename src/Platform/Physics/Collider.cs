using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// Base of the physics shapes: trigger or solid, centred in the object's local space. A collider
/// takes part in the physics world while it runs (enabled on an active object).
/// </summary>
public abstract class Collider : Behaviour, ITransformWatcher
{
    [SerializeField] private bool isTriggerValue;

    /// <summary>A trigger reports overlaps and pushes nothing; a solid stops bodies.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (value == isTriggerValue) return;
            isTriggerValue = value;
            world?.TouchPairs(this);
        }
    }

    [SerializeField] private Vector3 centerValue;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Surface response; none means bounciness 0 and friction 0.6.</summary>
    public PhysicMaterial? material;

    /// <summary>The same material; kept under the name scenes often use.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    // ---- world bookkeeping (not authored: never copied by Instantiate) ----
    internal PhysicsWorld? world;
    internal int slot = -1;
    internal int regId;
    internal WorldShape shape;
    // Bumped on every write to the shape: a pair whose two shapes have not changed still overlaps.
    internal int shapeVersion;
    internal bool dirty;
    internal Rigidbody? body;
    internal Transform? watched;
    internal ITransformWatcher? nextWatcher;
    internal Transform? lastParent;
    internal Transform? lastRoot;
    internal int stamp;
    internal bool inGrid;
    internal bool oversize;
    internal bool reportedBadShape;
    internal int cellMinX, cellMinZ, cellMaxX, cellMaxZ;
    internal int cellSlotInOversize = -1;
    internal List<Collider>? ignoredWith;
    internal int ignoreId;
    // Trigger-pair bookkeeping: the round that last touched this collider and the step it last changed
    // in, so only colliders that changed are tested again.
    internal int touchedStep = -1;
    internal int changedStep = -1;
    internal PhysicsWorld.TriggerPair? firstPair;

    /// <summary>The body this collider moves with: on this object or a parent.</summary>
    public Rigidbody? attachedRigidbody => world is not null ? body : GetComponentInParent<Rigidbody>(true);

    /// <summary>World-space axis-aligned bounds, from the current transform.</summary>
    public Bounds bounds
    {
        get
        {
            BuildShape(transform.localToWorldMatrix, out var s);
            return s.Aabb;
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        BuildShape(transform.localToWorldMatrix, out var s);
        return Narrow.ClosestPoint(s, position);
    }

    /// <summary>The point of the bounds nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone, ignoring layers and the trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!isActiveAndEnabled || ray.direction == Vector3.Zero) return false;
        BuildShape(transform.localToWorldMatrix, out var s);
        if (!Narrow.Ray(s, ray.origin, ray.direction, maxDistance, 0f, out float d, out var n)) return false;
        hitInfo = new RaycastHit(this, ray.origin + ray.direction * d, n, d);
        return true;
    }

    /// <summary>The shape in world space under the given object-to-world matrix.</summary>
    internal abstract void BuildShape(in Matrix4x4 m, out WorldShape s);

    /// <summary>Rebuilds the shape from the transform; false when it came out bit for bit as it was.</summary>
    internal bool RefreshShape()
    {
        var was = shape;
        BuildShape(transform.localToWorldMatrix, out shape);
        shapeVersion++;
        return !WorldShape.SameBits(was, shape);
    }

    /// <summary>Size fields call this so the world picks the new shape up before its next use.</summary>
    private protected void ShapeChanged()
    {
        if (!dirty && world is not null)
        {
            dirty = true;
            world.MarkDirty(this);
        }
    }

    internal PhysicMaterial Material => material ?? PhysicMaterial.Default;

    internal override void EngineActivate()
    {
        base.EngineActivate();
        PhysicsWorld.Of(gameObject.engine).AddCollider(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        world?.RemoveCollider(this);
        base.EngineDeactivate(destroying);
    }

    internal override void EngineDestroy()
    {
        PhysicsWorld.ForgetIgnores(this);
        base.EngineDestroy();
    }

    void ITransformWatcher.WorldChanged()
    {
        ShapeChanged();
        nextWatcher?.WorldChanged();
    }

    internal static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    internal static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : fallback;
    }
}

public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 sizeValue = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, out WorldShape s)
    {
        var x = Row(m, 0);
        var y = Row(m, 1);
        var z = Row(m, 2);
        var h = Vector3.Abs(size) * 0.5f * new Vector3(x.Length(), y.Length(), z.Length());
        s = WorldShape.Box(Vector3.Transform(center, m), Unit(x, MathX.Right), Unit(y, MathX.Up), Unit(z, MathX.Forward), h);
    }
}

public sealed class SphereCollider : Collider
{
    [SerializeField] private float radiusValue = 0.5f;

    /// <summary>Radius in local units; the largest axis scale stretches it.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    public float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public Vector3 WorldCenter => transform.TransformPoint(center);

    internal override void BuildShape(in Matrix4x4 m, out WorldShape s)
    {
        float scale = MathF.Max(Row(m, 0).Length(), MathF.Max(Row(m, 1).Length(), Row(m, 2).Length()));
        var c = Vector3.Transform(center, m);
        s = WorldShape.Round(c, c, MathF.Abs(radius) * scale);
    }
}

public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float radiusValue = 0.5f;
    [SerializeField] private float heightValue = 2f;
    [SerializeField] private int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Full length including both rounded ends.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, out WorldShape s)
    {
        int axis = direction is >= 0 and <= 2 ? direction : 1;
        var along = Row(m, axis);
        float axisScale = along.Length();
        float radial = MathF.Max(Row(m, (axis + 1) % 3).Length(), Row(m, (axis + 2) % 3).Length());
        float r = MathF.Abs(radius) * radial;
        float halfCore = MathF.Max(0f, MathF.Abs(height) * 0.5f * axisScale - r);
        var c = Vector3.Transform(center, m);
        var dir = Unit(along, MathX.Up) * halfCore;
        s = WorldShape.Round(c - dir, c + dir, r);
    }
}
