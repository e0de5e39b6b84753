/*
 * Keeps a scene object's place in the parent tree and turns local position, rotation and scale
 * into world values on demand. Writes land in the local fields and end in MarkDirty, which flags
 * this transform and its descendants; reading the world matrix, position or rotation goes through
 * Refresh, which rebuilds from the parent after the parent has refreshed itself. World setters
 * convert their value into the parent's frame and then use the local setters. The caching rests on
 * one invariant: whatever lies below a dirty transform is dirty too.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are
/// computed from the parent chain and cached until something above changes.
/// The frame is right-handed: +Y up, -Z forward, +X right.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Changed by the child's own SetParent or SetParentForDestroy, together with the child's
    /// Parent, so the two directions of the link agree.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read builds the cache; until that read, MarkDirty returns
    /// early and WorldChanged stays silent.
    /// </summary>
    private bool dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A live view, not a copy: reparenting a child while enumerating this breaks the enumeration,
    /// so copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Bumped whenever the world matrix of this transform changes; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => children[index];

    public Transform Root => Parent == null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalised on the way in, so rounding from repeated multiplication cannot build up
            // and leak scale into the matrix.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }

        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                // The world matrix is local times parent, so the parent's inverse takes a world
                // point back to local. With an unrotated parent at (5,0,0) and scale 2, world
                // (9,0,0) becomes local (2,0,0).
                Matrix4x4.Invert(Parent.LocalToWorld, out Matrix4x4 inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set
        {
            // Undoes the parent's part of parent * local, the product Refresh forms, so the next
            // read gives back the value set here.
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Moves this transform, with its subtree, under another parent, or to the top level when
    /// parent is null. With worldPositionStays false the local values are kept, so the object moves
    /// with its new frame.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Walks up from the new parent before anything is changed; meeting this transform would
        // mean a cycle, on which Root and Refresh would recurse without end.
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own child.");
            }
        }

        // Read while the old parent is still linked; after the relink these would be computed in
        // the new frame.
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 2 under a parent of scale 4 gives
            // local 0.5, and 4 * 0.5 is 2 again.
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }

        // Needed when the local values were kept, since the world values changed through the
        // parent alone; after the setters above it normally finds the flag already set.
        MarkDirty();
        GameObject.HierarchyChanged();
    }

    /// <summary>
    /// Where the parent's scale is practically zero no local scale can restore the world scale, so
    /// the value passes through instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes the fields directly and marks once, after both are in place, so a WorldChanged
    /// handler never sees the new position with the old rotation.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Applies rotation alone, so a direction keeps its length whatever the scale and ignores the
    /// position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        LocalPosition += worldSpace ? (Parent == null ? delta : Parent.InverseTransformDirection(delta)) : Vector3.Transform(delta, localRotation);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Mathx.Euler(eulerDegrees);
        if (worldSpace)
        {
            // The right-hand factor acts first: here q turns the finished orientation about the
            // world axes, while the other branch puts q on the right and turns about the object's
            // own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        // Swings the offset from the pivot, then adds the pivot back. For point (2,0,0), position
        // (3,0,0) and 90 degrees about +Y, the offset (1,0,0) turns to (0,0,-1) and the result is
        // (2,0,-1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (d.LengthSquared() > 1e-12f)
        {
            Rotation = Mathx.LookRotation(d, up);
        }
    }

    /// <summary>Direct child by exact name, inactive ones included; "a/b" walks down.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
            {
                if (c.GameObject.Name == part)
                {
                    // The first match in child order is final: with two children named "a", the
                    // path "a/b" searches just the first of them.
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Any descendant by exact name, depth first, inactive ones included.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform c in children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }

            Transform? d = c.FindDeep(name);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>
    /// Counts a transform as a child of itself, since the walk starts at this.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? p = this; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Engine hook: raised when this transform's world values go stale (it or a parent moved) after
    /// they were last read. Physics uses it so static colliders follow without being polled.
    /// </summary>
    internal event Action<Transform>? WorldChanged;

    private void MarkDirty()
    {
        // Already dirty means the descendants are dirty as well, so the walk can stop. Many writes
        // between two reads therefore cost one walk and raise WorldChanged once.
        if (dirty)
        {
            return;
        }

        dirty = true;
        WorldChanged?.Invoke(this);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        // Vectors are rows here, so the leftmost factor acts first: scale, then rotation, then
        // translation. With scale 2 and position (1,0,0), the local point (1,0,0) becomes (3,0,0).
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorld;
            // Multiplied down the chain rather than extracted from the matrix, which also carries
            // scale; normalising holds off rounding drift in deep trees.
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        dirty = false;
        // Moves on the first read after a change, not on the write, so several writes between
        // reads count as one step.
        Version++;
    }

    /// <summary>
    /// Copies the children and leaves the links alone; World.DestroyNow then destroys each child,
    /// which unlinks itself through SetParentForDestroy.
    /// </summary>
    internal void DetachChildrenList(List<Transform> into) => into.AddRange(children);

    internal void SetParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }
}
