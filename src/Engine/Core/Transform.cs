/*
 * Keeps a scene object's place in the tree, with the local pose as the stored truth and the world
 * pose as a cache. Local setters write a field and call MarkDirty, which flags this node and its
 * whole subtree; world setters first convert their value into the parent's space. The next world
 * read goes through Refresh, which refreshes the parent first and then combines the two poses.
 * Code that writes the local fields directly must call MarkDirty afterwards, or readers keep
 * getting the old world pose.
 */
using System.Numerics;

namespace Splinerush.Engine;

/// <summary>Placement of a scene object in its parent's space; world pose is cached and refreshed lazily.</summary>
public sealed class Transform
{
    public SceneObject gameObject { get; }
    Transform parent;
    internal readonly List<Transform> children = new();

    Vector3 localPosition = Vector3.Zero;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    /// <summary>
    /// Starts true so that the first read fills the cached fields below. A clean node has clean
    /// ancestors, because Refresh cleans the parent first and MarkDirty flags the descendants.
    /// </summary>
    bool dirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and colliders use it to skip work.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) { gameObject = owner; }

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;
    public Transform root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalised on write, so the repeated multiplications in Rotate do not let its length drift.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Mathf.EulerAngles(localRotation); set => LocalRotation = Mathf.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent times local, so the local one is the parent's inverse times the
        // wanted world value.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Mathf.EulerAngles(Rotation); set => Rotation = Mathf.Euler(value); }
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }
    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }
    /// <summary>
    /// Inverted anew on each read, unlike the cached LocalToWorld; keep the result when converting
    /// many points.
    /// </summary>
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Forward { get => Vector3.Transform(Mathf.Forward, Rotation); set => Rotation = Mathf.LookRotation(value, Up); }
    public Vector3 Right => Vector3.Transform(Mathf.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Mathf.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes both fields and marks once, where the two separate setters would walk the subtree
        // twice.
        if (parent == null) { localPosition = position; localRotation = Quaternion.Normalize(rotation); MarkDirty(); return; }
        localPosition = parent.InverseTransformPoint(position);
        localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position; localRotation = Quaternion.Normalize(rotation); MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // Undoes the steps of Refresh in reverse: translation, rotation, then scale. With the
        // object at (10,0,0), unrotated and scaled by 2, world (14,0,0) becomes (4,0,0) and then
        // (2,0,0).
        var local = Vector3.Transform(p - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDiv(local.X, lossyScale.X), SafeDiv(local.Y, lossyScale.Y), SafeDiv(local.Z, lossyScale.Z));
    }
    /// <summary>Direction from local to world space: rotation only, no scale.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Vector from local to world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v)
    {
        var local = InverseTransformDirection(v); var s = LossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    /// <summary>
    /// An axis scaled to zero maps to 0, which keeps infinity and NaN out of the poses.
    /// </summary>
    static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units whatever the
    /// object's scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathf.Euler(eulerDegrees);
        // The side of the product picks the frame: q on the left turns about the world axes, on
        // the right about the object's own.
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Mathf.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Mathf.Up);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - Position;
        // A point within about 1e-6 units gives no usable direction, so the rotation is left as it
        // is.
        if (d.LengthSquared() > 1e-12f) Rotation = Mathf.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starting at the new parent itself also catches parenting to oneself. It throws before
        // anything has changed; a cycle would make MarkDirty and root run without end.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before the link changes, since a later read would combine the old local pose with
        // the new parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        parent?.children.Remove(this);
        // Called while the parent field still holds the old parent and this node is in neither
        // child list.
        gameObject.scene?.OnReparent(gameObject, parent, newParent);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                // Scale is carried over by division: a world scale of 2 under a parent scaled by 4
                // becomes a local 0.5.
                localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        // Needed even when the local values were kept, because the world pose now hangs from
        // another parent.
        MarkDirty();
        gameObject.OnHierarchyActivationMaybeChanged(wasActive);
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);
    public void SetAsLastSibling() { if (parent == null) return; parent.children.Remove(this); parent.children.Add(this); }
    public void SetAsFirstSibling() { if (parent == null) return; parent.children.Remove(this); parent.children.Insert(0, this); }
    /// <summary>
    /// Clamped after the removal: with three children, index 5 becomes 2, the last place. Sibling
    /// order does not affect the pose, so nothing is marked dirty.
    /// </summary>
    public void SetSiblingIndex(int i) { if (parent == null) return; parent.children.Remove(this); parent.children.Insert(Math.Clamp(i, 0, parent.children.Count), this); }

    /// <summary>Direct child by name, or a path "a/b/c" of child names.</summary>
    public Transform Find(string path)
    {
        var t = this;
        // Takes the first match at each level and does not go back: if two children share a name,
        // only the first is searched further.
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in t.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform FindDeep(string childName)
    {
        foreach (var c in children)
        {
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child wins over a direct second child.
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other) { for (var t = this; t != null; t = t.parent) if (t == other) return true; return false; }

    void MarkDirty()
    {
        dirty = true;
        // Raised even when the node is already dirty, so two moves without a read between them
        // still count as two.
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Row-vector order: scale applies first, then rotation, then translation, and the parent's
        // matrix is multiplied on the right.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local; worldPosition = localPosition; worldRotation = localRotation; lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            localToWorld = local * parent.localToWorld;
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            // Multiplied per axis without regard to rotation, so under a rotated, unevenly scaled
            // parent it only approximates what the matrix does.
            lossyScale = parent.lossyScale * localScale;
        }
        dirty = false;
    }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public override string ToString() => $"Transform({name})";
}
