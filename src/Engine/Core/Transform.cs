/*
 * Holds an object's place in the scene tree and turns its local values into world values. Setters
 * only mark this transform and its descendants dirty; reading a world value calls Refresh, which
 * pulls fresh values from the parents first. X and y go through a 2D matrix, while z, scale and
 * rotation are combined separately. An object sits either in the world's root list or in its
 * parent's children, and SetParent moves it between them.
 */
using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// Position, scale and z rotation of one object relative to its parent, with the ordered children.
/// World values are recomputed lazily after a change anywhere above.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = [];
    Vector3 localPosition;
    Vector3 localScale = Vector3.One;
    float localRotationZ;
    /// <summary>
    /// A dirty transform has only dirty descendants, and MarkDirty relies on this to stop early. It
    /// starts true so that the first read computes the world values.
    /// </summary>
    bool dirty = true;
    Matrix3x2 localToWorld;
    float worldZ;
    Vector3 lossyScale;
    float worldRotationZ;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Rotation about z in degrees, counter-clockwise; any value (beyond 360 as well).</summary>
    public float LocalRotationZ { get => localRotationZ; set { localRotationZ = value; MarkDirty(); } }

    public Matrix3x2 LocalToWorld { get { Refresh(); return localToWorld; } }
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }
    public float RotationZ { get { Refresh(); return worldRotationZ; } }

    /// <summary>World position; z adds up along the chain, scaled by the parents' z scale.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(localToWorld.M31, localToWorld.M32, worldZ);
        }
        set
        {
            // A root's local space is world space, so the value is stored as it is.
            if (Parent is null) { LocalPosition = value; return; }
            var local2 = Parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            var pz = Parent.Position.Z;
            var sz = Parent.LossyScale.Z;
            // Reverses the z sum in Refresh: with parent z 10 and z scale 2, world z 16 gives
            // local (16 - 10) / 2 = 3. A zero scale would divide by zero, so local z becomes 0.
            LocalPosition = new Vector3(local2, sz == 0 ? 0 : (value.Z - pz) / sz);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    /// <summary>World point to this transform's local space (the origin when the scale is zero).</summary>
    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent; meeting this transform would mean a cycle, on which
        // Refresh and Path would recurse without end.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{GameObject.Name}' under its own descendant");
        // Position and activity must be read before the links change, as both depend on the old
        // parent.
        var world = worldPositionStays ? Position : default;
        var wasActive = GameObject.ActiveInHierarchy;
        if (Parent is null) GameObject.World.RemoveRoot(GameObject); else Parent.children.Remove(this);
        Parent = parent;
        if (parent is null) GameObject.World.AddRoot(GameObject); else parent.children.Add(this);
        MarkDirty();
        // Runs after the new link is set, because the setter converts through the current Parent.
        // Local scale and rotation are left alone, so world size and angle may change.
        if (worldPositionStays) Position = world;
        GameObject.World.TreeChanged();
        GameObject.OnHierarchyActiveChanged(wasActive);
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.World.RootIndex(GameObject) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.World.MoveRoot(GameObject, index); return; }
        Parent.children.Remove(this);
        // The index counts after the removal: in A, B, C, moving A to 1 gives B, A, C.
        // Out-of-range values are clamped, which is how SetAsLastSibling can pass int.MaxValue.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        GameObject.World.TreeChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by path of names separated by '/' ("content/info"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform. Each name takes the first match in sibling order
        // without going back, so a second child of the same name is not searched.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part && !c.GameObject.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path => Parent is null ? GameObject.Name : Parent.Path + "/" + GameObject.Name;

    /// <summary>
    /// Leaves Parent set, and does nothing for a root, which is in no children list.
    /// </summary>
    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
    }

    void MarkDirty()
    {
        // Already dirty means everything below is too, so repeated changes between reads cost
        // little.
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Applied left to right: with scale 2, rotation 90 and translation (5, 0), the point (1,
        // 0) goes to (2, 0), then (0, 2), then (5, 2).
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotationZ * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (Parent is null)
        {
            localToWorld = local;
            worldZ = localPosition.Z;
            lossyScale = localScale;
            worldRotationZ = localRotationZ;
        }
        else
        {
            // Reading the parent's properties refreshes it first, and so on up to the root.
            localToWorld = local * Parent.LocalToWorld;
            var ps = Parent.LossyScale;
            worldZ = Parent.Position.Z + localPosition.Z * ps.Z;
            // A plain product per axis, so under a rotated child of an unevenly scaled parent it
            // does not show the skew that the matrix holds.
            lossyScale = localScale * ps;
            worldRotationZ = Parent.RotationZ + localRotationZ;
        }
        dirty = false;
    }
}
