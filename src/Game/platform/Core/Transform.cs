using System.Numerics;

namespace Tavrin.Platform;

/// <summary>Position, rotation and scale of an object relative to its parent, and its place among its siblings.</summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public virtual Vector3 LocalPosition { get => localPosition; set { localPosition = value; Moved(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; Moved(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Moved(); } }

    // Matrices are kept until what they depend on changes: a transform's own placement (localVersion), or
    // anywhere a rectangle's size, anchors or pivot, or a parent (layoutVersion: children place themselves
    // by their parent's rectangle). The UI walks keep each object's screen matrix the same way, stamped
    // with the parent's, so the raycast and the draw list share them while nothing moves.
    internal static int layoutVersion;
    static int stamps;
    internal int localVersion;
    Matrix4x4 localMatrix;
    int localMatrixVersion = -1, localMatrixLayout = -1;
    internal Matrix4x4 screenMatrix;
    internal int screenStamp, screenParentStamp, screenLocalVersion = -1, screenLayout = -1;

    /// <summary>A fresh stamp for a recomputed screen matrix (never 0, which no parent has).</summary>
    internal static int NextStamp() => ++stamps == 0 ? ++stamps : stamps;

    /// <summary>Counts placements changed anywhere below (the raycast keeps each subtree's screen bounds by it).</summary>
    internal int subtreeVersion;

    /// <summary>The transform's own placement changed: its matrices, and the bounds of every subtree holding it, are stale.</summary>
    internal void Moved()
    {
        localVersion++;
        for (var t = parent; t != null; t = t.parent) t.subtreeVersion++;
    }

    // The raycast's record of this subtree: its screen bounds and the graphics in it, and what they were made from.
    internal Rect subtreeBounds;
    internal int subtreeGraphics;
    internal int boundsStamp, boundsVersion = -1, boundsStructure = -1, boundsLayout = -1;

    /// <summary>Rotation about the z axis in degrees, the only rotation a 2D scene uses.</summary>
    public float LocalAngle
    {
        get => ZAngle(localRotation);
        set { localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f); Moved(); }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (localMatrixVersion == localVersion && localMatrixLayout == layoutVersion) return localMatrix;
            localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            localMatrixVersion = localVersion;
            localMatrixLayout = layoutVersion;
            return localMatrix;
        }
    }

    /// <summary>This object's matrix to screen pixels below a parent whose screen matrix is up to date.</summary>
    internal ref readonly Matrix4x4 ScreenMatrixBelow(Transform parent)
    {
        if (screenParentStamp != parent.screenStamp || screenLocalVersion != localVersion || screenLayout != layoutVersion)
        {
            screenMatrix = LocalMatrix * parent.screenMatrix;
            screenStamp = NextStamp();
            screenParentStamp = parent.screenStamp;
            screenLocalVersion = localVersion;
            screenLayout = layoutVersion;
        }
        return ref screenMatrix;
    }

    /// <summary>Sets the screen matrix of the top of a walk (a root canvas), stamping it anew only when it changed.</summary>
    internal ref readonly Matrix4x4 ScreenMatrixAsRoot(in Matrix4x4 toScreen)
    {
        if (screenStamp == 0 || screenParentStamp != 0 || screenMatrix != toScreen)
        {
            screenMatrix = toScreen;
            screenStamp = NextStamp();
            screenParentStamp = 0;
        }
        return ref screenMatrix;
    }

    public Matrix4x4 LocalToWorld => parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorld);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Concatenate(localRotation, parent.Rotation);
        set { localRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation)); Moved(); }
    }

    public float Angle { get => ZAngle(Rotation); set => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f); }

    /// <summary>The product of the scales up to the root (no skew in a 2D scene).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    static float ZAngle(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Transform Root => parent == null ? this : parent.Root;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Transform: {Name} cannot be a child of its own child {newParent!.Name}");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        GameObject.Reparent(this, newParent);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    protected internal virtual void OnParentChanged() { }

    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : GameObject.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : GameObject.RootList(this);
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        GameObject.structureVersion++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by path of child names ("Seat/Customer"), inactive ones included; null when absent.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string Path => parent == null ? GameObject.Name : parent.Path + "/" + GameObject.Name;
}
