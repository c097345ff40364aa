using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Position, rotation and scale of a scene object in its parent's space, with cached world values.
/// Axes: +X right, +Y up, +Z forward (left-handed, as the game's content is authored).
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private uint version;

    // Engine parts that must hear when the world pose may change, so that nothing has to look at still objects:
    // the colliders of this object in the physics scene, and endless tweens of this transform asleep out of view.
    internal int colliderCount;
    internal TweenCore? sleepers;

    /// <summary>Changes whenever this transform's world pose may have changed; lets systems skip static objects.</summary>
    public uint Version { get { if (worldDirty) UpdateWorld(); return version; } }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Room for count more children, so parenting them here later (a seat taking its rider) allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(children.Count + count);

    public int GetSiblingIndex() => parent is null ? GameObject.world.RootIndex(GameObject) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { GameObject.world.SetRootIndex(GameObject, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var go = GameObject;
        if (parent is not null) parent.children.Remove(this);
        else if (!go.isTemplate) go.world.UnregisterRoot(go);
        parent = newParent;
        if (parent is not null)
        {
            parent.children.Add(this);
            if (go.isTemplate != parent.GameObject.isTemplate && !go.isTemplate)
                go.world.UnregisterRoot(go);
        }
        else if (!go.isTemplate) go.world.RegisterRoot(go);

        if (worldPositionStays)
        {
            MarkDirty();
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            SetPositionAndRotation(pos, rot);
        }
        else MarkDirty();
        if (!go.isTemplate) go.world.RefreshActivation(go);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    // Local pose

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    // World pose

    public Vector3 Position
    {
        get { if (worldDirty) UpdateWorld(); return worldPosition; }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { if (worldDirty) UpdateWorld(); return worldRotation; }
        set
        {
            var r = Quaternion.Normalize(value);
            localRotation = parent is null ? r : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * r);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LossyScale
    {
        get { if (worldDirty) UpdateWorld(); return lossyScale; }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * LossyScale, Rotation);

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.World ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis toward a point, keeping the given up direction.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// Marks this pose and every descendant's stale. A clean pose turning stale is the one moment its watchers
    /// hear of it, which is why they read the pose back (making it clean) whenever they take it.
    /// </summary>
    internal void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (colliderCount != 0 || sleepers is not null) TellWatchers();
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
    }

    private void TellWatchers()
    {
        var world = GameObject.world;
        if (colliderCount != 0) world.physics.TransformMoved(this);
        if (sleepers is not null) world.tweens.WakeSleepers(this);
    }

    internal override void OnEngineUnload(bool unloading)
    {
        // asleep tweens of an object going away rejoin the running ones, which stop them
        if (unloading && sleepers is not null) GameObject.world.tweens.WakeSleepers(this);
    }

    internal override void OnEngineDestroy()
    {
        if (sleepers is not null) GameObject.world.tweens.WakeSleepers(this);
    }

    private void UpdateWorld()
    {
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            var pr = parent.Rotation;
            var ps = parent.LossyScale;
            worldPosition = parent.Position + Vector3.Transform(localPosition * ps, pr);
            worldRotation = pr * localRotation;
            lossyScale = ps * localScale;
        }
        worldDirty = false;
        version++;
    }

    /// <summary>Links a child without pose or activation work; used while building detached trees.</summary>
    internal void SetParentRaw(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    /// <summary>Copies the local pose from another transform (used when cloning).</summary>
    internal void CopyLocalPose(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}

public enum Space { World, Self }
