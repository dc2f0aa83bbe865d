using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force = 0,
    /// <summary>An instant push in newton-seconds (mass matters).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>An acceleration applied over the next physics step (mass ignored).</summary>
    Acceleration = 5,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A physics body. Dynamic bodies are moved by gravity, velocity and forces and pushed out of solid
/// colliders; kinematic ones only move where <see cref="MovePosition"/>, <see cref="MoveRotation"/>
/// or their transform put them. The colliders on this object and on children without a body of
/// their own move with it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float massValue = 1f;
    [SerializeField] private float dragValue;
    [SerializeField] private float angularDragValue = 0.05f;
    [SerializeField] private bool kinematicValue;
    [SerializeField] private RigidbodyConstraints constraintsValue;
    [SerializeField] private float maxAngularVelocityValue = 7f;
    [SerializeField] private bool detectCollisionsValue = true;
    public bool useGravity = true;

    /// <summary>Off: the body's colliders meet nothing (no pushes, no trigger or collision callbacks).</summary>
    public bool detectCollisions
    {
        get => detectCollisionsValue;
        set
        {
            if (value == detectCollisionsValue) return;
            detectCollisionsValue = value;
            if (world is null) return;
            for (int i = 0; i < colliders.Count; i++) world.TouchPairs(colliders[i]);
        }
    }

    // ---- run-time state (not copied by Instantiate) ----
    internal Vector3 linear;
    internal Vector3 angular;
    internal Vector3 accel;      // Force / mass + Acceleration, applied over the next step
    internal Vector3 deltaV;     // Impulse / mass + VelocityChange
    internal Vector3 angularAccel;
    internal Vector3 angularDeltaV;
    internal bool hasMovePosition;
    internal Vector3 movePosition;
    internal bool hasMoveRotation;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal bool sleeping;
    internal Vector3 kinematicVelocity;
    internal Vector3 lastPosition;
    internal PhysicsWorld? world;
    internal int slot = -1;
    internal readonly List<Collider> colliders = new(2);

    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody '{name}': mass must be a positive number, got {value}; kept {massValue}.");
                return;
            }
            massValue = value;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float linearDamping
    {
        get => drag;
        set => drag = value;
    }

    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float angularDamping
    {
        get => angularDrag;
        set => angularDrag = value;
    }

    /// <summary>Radians per second.</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityValue;
        set => maxAngularVelocityValue = float.IsFinite(value) ? MathF.Max(0f, value) : maxAngularVelocityValue;
    }

    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            kinematicValue = value;
            kinematicVelocity = Vector3.Zero;
            sleeping = false;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set => constraintsValue = value;
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraintsValue = value
            ? constraintsValue | RigidbodyConstraints.FreezeRotation
            : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Metres per second. A kinematic body reports how fast its last move carried it.</summary>
    public Vector3 velocity
    {
        get => kinematicValue ? kinematicVelocity : linear;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning($"Rigidbody '{name}': ignored a velocity that is not a finite vector.");
                return;
            }
            linear = value;
            sleeping = false;
        }
    }

    public Vector3 linearVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => angular;
        set
        {
            if (!IsFinite(value)) return;
            angular = value;
            sleeping = false;
        }
    }

    /// <summary>Where the body is; setting it teleports the object.</summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            if (!IsFinite(value)) return;
            transform.position = value;
            hasMovePosition = false;
            sleeping = false;
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            if (!IsFinite(value)) return;
            transform.rotation = value;
            hasMoveRotation = false;
            sleeping = false;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> at the next physics step; the last call before the
    /// step wins. A kinematic body gets there exactly (and reports the speed of the move); a dynamic
    /// one is placed there and then carries on under its velocity.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target))
        {
            Log.Warning($"Rigidbody '{name}': ignored MovePosition to a point that is not finite.");
            return;
        }
        movePosition = target;
        hasMovePosition = true;
        sleeping = false;
    }

    /// <summary>Turns the body to <paramref name="target"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!IsFinite(target) || target.LengthSquared() < 1e-12f)
        {
            Log.Warning($"Rigidbody '{name}': ignored MoveRotation to a rotation that is not usable.");
            return;
        }
        moveRotation = Quaternion.Normalize(target);
        hasMoveRotation = true;
        sleeping = false;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematicValue || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: accel += force / massValue; break;
            case ForceMode.Acceleration: accel += force; break;
            case ForceMode.Impulse: deltaV += force / massValue; break;
            case ForceMode.VelocityChange: deltaV += force; break;
        }
        sleeping = false;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Spin; the body is treated as a unit sphere of its mass (no inertia tensor).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematicValue || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: angularAccel += torque / massValue; break;
            case ForceMode.Acceleration: angularAccel += torque; break;
            case ForceMode.Impulse: angularDeltaV += torque / massValue; break;
            case ForceMode.VelocityChange: angularDeltaV += torque; break;
        }
        sleeping = false;
    }

    public void Sleep()
    {
        sleeping = true;
        linear = Vector3.Zero;
        angular = Vector3.Zero;
    }

    public void WakeUp() => sleeping = false;

    public bool IsSleeping() => sleeping;

    internal void ClearPending()
    {
        accel = deltaV = angularAccel = angularDeltaV = Vector3.Zero;
        hasMovePosition = hasMoveRotation = false;
    }

    internal override void EngineActivate()
    {
        base.EngineActivate();
        PhysicsWorld.Of(gameObject.engine).AddBody(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        world?.RemoveBody(this);
        base.EngineDeactivate(destroying);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
