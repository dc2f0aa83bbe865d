/*
 * Keeps a tree of local poses and derives world poses from it on demand. A changed local value
 * goes through Invalidate, which marks this transform and its descendants stale, raises worldStamp
 * and tells the watcher; the next world read runs EnsureWorld, which refreshes the parent first
 * and caches the result. World-space setters convert into the parent's frame and store local
 * values, so the local fields hold the real state. SetParent moves a transform within the tree and
 * keeps child lists, scene roots and the engine in step. The caching relies on one rule: below a
 * stale transform nothing is fresh.
 */
using System.Numerics;

namespace SoleStreet.Platform;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a game object in its parent's frame, plus the hierarchy.</summary>
public class Transform : Component
{
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    /// <summary>
    /// Changed through SetParent; writing it directly would skip the child lists, the scene roots
    /// and the invalidation.
    /// </summary>
    internal Transform? parentValue;
    // Most transforms are leaves: they share one empty list until their first child comes.
    private static readonly List<Transform> NoChildren = [];
    /// <summary>
    /// May be the list shared by all leaves, so it must be replaced before the first Add, as
    /// SetParent does.
    /// </summary>
    internal List<Transform> children = NoChildren;

    // World matrix cache; invalidated down the hierarchy whenever a local value changes.
    private bool worldDirty = true;
    /// <summary>
    /// This matrix and worldRotation are valid only while worldDirty is false; read them after
    /// EnsureWorld.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix because that one also carries scale, so a pure rotation can't be
    /// taken from it directly.
    /// </summary>
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Set whenever the transform changes; cleared by whoever reads it.</summary>
    public bool hasChanged = true;

    // Told once each time the world placement goes stale, so systems caching world shapes
    // (physics) refresh only what moved instead of polling every transform.
    internal ITransformWatcher? watcher;

    /// <summary>
    /// Assigning keeps the world pose; call SetParent with false to keep the local values instead.
    /// </summary>
    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// The live list, not a copy: reparenting a child inside a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            // Rotate multiplies onto the stored value again and again; normalizing here keeps
            // rounding from changing its length.
            localRotationValue = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Invalidate();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRotationValue);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }
        set
        {
            // The local position is stored, so the target is first taken through the inverse of
            // the parent's matrix.
            localPosition = parentValue is null ? value : parentValue.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set
        {
            // World rotation is parent * local, so local is inverse(parent) * world; the order of
            // the factors matters.
            localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>
    /// Multiplies local scales up the chain, axis by axis, ignoring rotations: 3 under a parent of
    /// 2 gives 6. With a rotated child under an unevenly scaled parent it only approximates the
    /// real world scale.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            for (var p = parentValue; p is not null; p = p.parentValue) s *= p.localScaleValue;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(MathX.Forward, rotation);
        set => rotation = MathX.LookRotation(value, MathX.Up);
    }

    /// <summary>
    /// Setting it starts from the unrotated axis, so the earlier rotation, including any roll about
    /// the new direction, is discarded. The up setter does the same.
    /// </summary>
    public Vector3 right
    {
        get => Vector3.Transform(MathX.Right, rotation);
        set => rotation = MathX.FromToRotation(MathX.Right, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(MathX.Up, rotation);
        set => rotation = MathX.FromToRotation(MathX.Up, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Children placed in world space ask for their parent's inverse every time: keep it until the parent moves.
            var m = localToWorldMatrix;
            // The stamp rises when the pose goes stale, so equal stamps mean the inverse still
            // fits the matrix.
            if (inverseStamp != worldStamp)
            {
                // A scale of zero on an axis leaves no inverse; identity then stands in, and world
                // points pass through unchanged.
                inverseValue = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                inverseStamp = worldStamp;
            }
            return inverseValue;
        }
    }

    /// <summary>
    /// Starts below worldStamp's initial 0, so the first read computes the inverse.
    /// </summary>
    private int inverseStamp = -1;
    private Matrix4x4 inverseValue;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        rotation = worldRotationValue;
        position = worldPosition;
    }

    /// <summary>
    /// Writes both fields before one Invalidate; unlike the world version it needs no parent data.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPositionValue = pos;
        localRotationValue = Quaternion.Normalize(rot);
        Invalidate();
    }

    /// <summary>
    /// Points take scale, rotation and translation; directions rotation only; vectors scale and
    /// rotation. For an unrotated root at (10,0,0) with scale 2, (1,0,0) becomes (12,0,0), (1,0,0)
    /// and (2,0,0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self follows the transform's rotation but not its scale, so the distance moved is in
        // world units.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = MathX.Euler(eulers);
        // A factor on the right turns about the transform's own axes; one on the left turns about
        // the world's.
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRotationValue * MathX.AngleAxis(angle, axis);
        else rotation = MathX.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = MathX.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, MathX.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, MathX.Up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentValue)) return;
        // Refuses, without an error, a parent that is this transform or lies below it; the cycle
        // would make the upward loops run forever.
        if (newParent is not null && (ReferenceEquals(newParent, this) || newParent.IsChildOf(this))) return;

        // World pose and active state depend on the old parent, so they must be read before the
        // links change.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        var oldParent = parentValue;
        if (parentValue is null) go.sceneValue?.RemoveRoot(go);
        else parentValue.children.Remove(this);

        parentValue = newParent;
        if (newParent is null)
        {
            (go.sceneValue ?? go.engine.Scenes.SceneForNewObjects()).AddRoot(go);
        }
        else
        {
            // The first child gets its parent a list of its own; adding to NoChildren would give
            // that child to every leaf.
            if (ReferenceEquals(newParent.children, NoChildren)) newParent.children = [];
            newParent.children.Add(this);
            go.SetSceneRecursive(newParent.gameObject.sceneValue);
        }

        if (worldPositionStays)
        {
            // Solves for local values that reproduce the saved world pose. A world scale of 6
            // under a parent scale of 2 becomes 3.
            localRotationValue = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            Invalidate();
            localPositionValue = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        // Needed when the local values were kept: the world pose still changes with the new
        // parent.
        Invalidate();
        // Runs once links and local values are in place, and before the engine hears of the move,
        // so a derived transform can adjust first.
        ParentChanged(oldParent, worldPositionStays);
        go.engine.OnParentChanged(go, wasActive);
    }

    /// <summary>Lets a derived transform (the UI rect) re-anchor itself under its new parent.</summary>
    internal virtual void ParentChanged(Transform? oldParent, bool worldPositionStays) { }

    /// <summary>
    /// A parent scale near zero would give infinity or NaN, so the world scale is kept as the local
    /// one.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Counts the transform itself: t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentValue)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parentValue is not null) return parentValue.children.IndexOf(this);
        return gameObject.sceneValue?.RootIndex(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentValue is not null)
        {
            var list = parentValue.children;
            list.Remove(this);
            // The clamp reads Count after the removal, so the index refers to the list without
            // this item. Moving A in [A,B,C] to int.MaxValue clamps to 2 and gives [B,C,A].
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            gameObject.sceneValue?.SetRootIndex(gameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a "a/b/c" path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.gameObject.name == part)
                {
                    // The first child with the name wins and there is no backtracking: if it lacks
                    // the next part, a later namesake isn't tried.
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match there
            // beats a shallower one further on.
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public void DetachChildren()
    {
        // Walks backwards because each SetParent removes the child from this very list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>
    /// Goes up each time the world pose becomes stale, so caches of world-space data (bounds)
    /// know when to recompute.
    /// </summary>
    internal int worldStamp;

    private void Invalidate()
    {
        hasChanged = true;
        // Descendants are stale already, since refreshing one refreshes its ancestors first.
        // Several writes between two world reads thus cost one walk down the tree, one stamp and
        // one watcher call.
        if (worldDirty) return;
        worldDirty = true;
        worldStamp++;
        watcher?.WorldChanged();
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        // Row vectors apply the left factor first: scale, rotate, then translate. With scale 2 and
        // offset 10, x = 1 lands at 12.
        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
        if (parentValue is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent, and so on up to the root, before
            // this one is marked fresh.
            localToWorld = local * parentValue.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentValue.rotation * localRotationValue);
        }
        worldDirty = false;
    }

    /// <summary>Back to a new transform's cached world state (a recycled copy's last life left its own).</summary>
    internal void ForgetWorld()
    {
        worldDirty = true;
        localToWorld = Matrix4x4.Identity;
        worldRotation = Quaternion.Identity;
        // worldStamp isn't raised here, so the inverse must be voided by hand; the watcher isn't
        // told either.
        inverseStamp = -1;
        inverseValue = default;
    }

    /// <summary>
    /// Copies the local pose only; parent, children and watcher stay this transform's own.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPositionValue = other.localPositionValue;
        localRotationValue = other.localRotationValue;
        localScaleValue = other.localScaleValue;
        Invalidate();
    }
}

/// <summary>Something that caches a transform's world placement and must hear when it goes stale.</summary>
internal interface ITransformWatcher
{
    /// <summary>
    /// Called before the descendants are marked, and not again until a world read has refreshed the
    /// pose. During SetParent it can come before the new local position is stored, so note the
    /// change and read the pose later.
    /// </summary>
    void WorldChanged();
}
