using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null,
/// so scripts can keep references to objects of a level that has gone away and test them safely.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string Name { get; set; } = "";

    /// <summary>True until the object is destroyed at the end of a frame.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>Destroyed, or an object (or a component of one) whose unload has been asked.</summary>
    internal bool Inert => destroyed || destroyQueued || this switch
    {
        GameObject go => go.unloading,
        Component c => c.HasOwner && c.GameObject.unloading,
        _ => false,
    };

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame (or after a delay in game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the destroy callbacks now. For tools and tests; scripts use Destroy.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        var root = go.Transform.Root.GameObject;
        root.survivesSceneLoad = true;
        if (!root.isTemplate) World.SyncUnloading(root); // told to survive a scene unload already asked
    }

    public static GameObject Instantiate(GameObject original) => Cloner.Instantiate(original, null, false, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent) => Cloner.Instantiate(original, parent, false, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool instantiateInWorldSpace) =>
        Cloner.Instantiate(original, parent, instantiateInWorldSpace, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(original, parent, false, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(original.GameObject, parent, false, null, null);
        return (T)Cloner.FindMatchingComponent(original, copy);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(original.GameObject, parent, false, position, rotation);
        return (T)Cloner.FindMatchingComponent(original, copy);
    }

    /// <summary>The first live component of a type on an active object, in scene order.</summary>
    public static T? FindObjectOfType<T>() where T : Component => World.FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : Component => World.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component => World.FindObjectsOfType<T>(includeInactive);
}
