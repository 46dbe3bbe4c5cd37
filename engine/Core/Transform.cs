/*
 * Places an object relative to its parent and derives world values on demand. The setters end in
 * the local position, rotation and scale, where a change calls MarkDirty; the next read of
 * LocalToWorld or Version runs UpdateWorld, which asks the parent first. Rotation and LossyScale
 * do not use the matrix but walk the parent chain each time. SetParent relinks nodes and, through
 * SceneObject, keeps scene membership, active state and change callbacks in step. DetachFromParent
 * is the bare unlink used during destruction.
 */
using System.Numerics;

namespace Vexa;

/// <summary>
/// Position, rotation and scale in a parent-child tree. World matrices are cached behind a dirty flag;
/// a dirty transform always has dirty descendants, so marking stops at the first dirty node.
/// Row-vector convention: world = local * parentWorld.
/// </summary>
public sealed class Transform : Component
{
    Transform? parent;
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    bool worldDirty = true;
    int version;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
                t = t.parent;
            return t;
        }
    }

    /// <summary>Bumped on every change of this transform's world matrix (for caches elsewhere).</summary>
    public int Version
    {
        get
        {
            // Recomputing first makes the number reflect pending changes. Three position changes
            // with no matrix read between them raise it by one, since only UpdateWorld counts.
            if (worldDirty)
                UpdateWorld();
            return version;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value)
                return;
            CheckFinite(value, nameof(LocalPosition));
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value)
                return;
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
                throw new ArgumentException("Value must be finite.", nameof(LocalRotation));
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            CheckFinite(value, nameof(LocalScale));
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(localRotation);
        set => LocalRotation = Mathf.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
                UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            CheckFinite(value, nameof(Position));
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }
            // Row vectors multiply from the left, so the world point times the parent's inverse
            // gives the local point: under an unrotated, unscaled parent at (10, 0, 0), world (12,
            // 0, 0) becomes local (2, 0, 0).
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local turn, then the parent's. The
        // setter undoes that by following the wanted world rotation with the parent's inverse.
        get => parent == null ? localRotation : Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
        set
        {
            if (parent == null)
            {
                LocalRotation = value;
                return;
            }
            LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    /// <summary>Sets the world position and rotation together (the physics step writes both at once).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        CheckFinite(position, nameof(position));
        if (parent != null)
        {
            Rotation = rotation;
            Position = position;
            return;
        }
        // A root has the same local and world values, so both are written directly with one dirty
        // mark. The finite check follows normalizing because a zero quaternion turns into NaN
        // there, and it comes before either field changes.
        var q = Quaternion.Normalize(rotation);
        if (localPosition == position && localRotation == q)
            return;
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            throw new ArgumentException("Value must be finite.", nameof(rotation));
        localPosition = position;
        localRotation = q;
        MarkDirty();
    }

    public Vector3 LossyScale
    {
        get
        {
            // Multiplies the scales axis by axis and ignores rotation: local 2 under parents of 3
            // and 0.5 gives 3.
            var s = localScale;
            for (var p = parent; p != null; p = p.parent)
                s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));

    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));

    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = Mathf.LookRotation(Vector3.Normalize(dir), up);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set
        {
            // Roots report their index in the scene but are not reordered here.
            if (parent == null)
                return;
            int i = parent.children.IndexOf(this);
            // The target is the position after the move, hence Count - 1: with A, B, C, moving A
            // to 2 removes it and inserts it behind C. SetAsLastSibling depends on the clamp.
            int to = Math.Clamp(value, 0, parent.children.Count - 1);
            if (i == to)
                return;
            parent.children.RemoveAt(i);
            parent.children.Insert(to, this);
            parent.SceneObject.NotifyChildrenChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse parenting a node to itself.
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        int start = 0;
        // For "Arm/Hand", the first turn takes "Arm" and sets start to 4, and the second finds no
        // slash and returns the "Hand" child or null. At each level the first child of that name
        // is followed, with no return to a later one of the same name.
        while (t != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
            {
                if (part.SequenceEqual(t.children[i].SceneObject.Name))
                {
                    next = t.children[i];
                    break;
                }
            }
            t = next;
            if (slash < 0)
                return t;
            start = slash + 1;
        }
        return t;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent)
            return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // Read before the links change, as all three are derived from the old parent.
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var obj = SceneObject;
        var oldParent = parent;
        if (parent != null)
            parent.children.Remove(this);
        else
            obj.Scene?.RemoveRoot(obj);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (parent.SceneObject.Scene != obj.Scene)
                obj.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            // Becoming a root keeps the object's scene; one without a scene joins the scene for
            // new objects.
            var s = obj.Scene ?? SceneManager.SceneForNewObjects;
            obj.SetSceneRecursive(s);
            s?.AddRoot(obj);
        }
        // Needed even if no local value changes: the setters below return early on equal values,
        // yet the new parent gives another world matrix.
        MarkDirty(force: true);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 3 gives 2; with a parent scale of 0,
            // SafeDiv keeps 6.
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        obj.RefreshHierarchyActive();
        // Refreshing the active state runs component callbacks, which may have destroyed the
        // object.
        if (obj.IsAlive)
        {
            oldParent?.SceneObject.NotifyChildrenChanged();
            parent?.SceneObject.NotifyChildrenChanged();
            obj.NotifyParentChanged();
        }
    }

    internal void DetachFromParent()
    {
        // Raises no callbacks and adds no scene root, unlike SetParent(null), as the object is
        // going away.
        parent?.children.Remove(this);
        parent = null;
    }

    static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException("Value must be finite.", name);
    }

    void MarkDirty(bool force = false)
    {
        // The early return depends on the class invariant; force walks the whole subtree
        // regardless.
        if (worldDirty && !force)
            return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty(force);
    }

    void UpdateWorld()
    {
        // Scale, then rotation, then translation, so that the position is not itself scaled or
        // turned by this node.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        // Reading the parent's property also updates dirty ancestors first, so a clean node does
        // not end up below a dirty one.
        localToWorld = parent == null ? local : local * parent.LocalToWorld;
        worldDirty = false;
        version++;
    }
}
