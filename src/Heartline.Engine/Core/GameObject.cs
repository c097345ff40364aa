namespace Heartline.Engine;

/// <summary>A scene object: a named node with a transform, a list of components and an active flag.</summary>
public sealed partial class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    /// <summary>Template objects (loaded prefabs) never receive callbacks; only their copies do.</summary>
    internal bool isTemplate;
    internal bool survivesSceneLoad;
    internal bool everActivated;
    /// <summary>Its destruction (or the unload of its scene) has been asked: inert until it goes at the end of the frame.</summary>
    internal bool unloading;

    public Transform Transform { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, template: false) { }

    internal GameObject(string name, bool template)
    {
        Name = name;
        isTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!template) World.RegisterRoot(this);
        activeInHierarchy = !template;
        if (!template) everActivated = true;
        // Made while its scene is being unloaded: it belongs to that scene and goes with it.
        if (!template && SceneManager.UnloadPending) unloading = true;
    }

    /// <summary>Creates a template (inactive prefab) object; content loaders and tests use this to build prefabs.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public bool ActiveSelf => activeSelf;
    /// <summary>Active, and neither destroyed nor waiting to be: an object whose unload was asked is inert at once.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed && !unloading;
    /// <summary>Its destruction, or its scene's unload, has been asked; it goes at the end of the frame and meets nothing meanwhile.</summary>
    public bool IsUnloading => unloading && !destroyed;
    public bool IsTemplate => isTemplate;
    public bool SurvivesSceneLoad => Transform.Root.GameObject.survivesSceneLoad;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        World.RefreshActivation(this);
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type", nameof(type));
        if (type == typeof(Transform)) return Transform;
        var c = (Component)Activator.CreateInstance(type)!;
        return AddComponent(type, c);
    }

    private Component AddComponent(Type type, Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'");
        c.Attach(this);
        components.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>Adds an already constructed component without running callbacks; used by content loading and cloning.</summary>
    internal void AddComponentSilently(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].destroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>
    /// The first component of a type on this object or below it, depth first, on active objects only unless
    /// includeInactive; whether the component itself is enabled does not matter.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !isTemplate) return null;
        return FindInChildren<T>(this, includeInactive, enabledOnly: false);
    }

    internal static T? FindInChildren<T>(GameObject go, bool includeInactive, bool enabledOnly) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].destroyed && (!enabledOnly || comps[i] is not Behaviour b || b.Enabled)) return t;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.destroyed || (!includeInactive && (!child.activeSelf || child.unloading))) continue;
            var found = FindInChildren<T>(child, includeInactive, enabledOnly);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        if (!includeInactive && !ActiveInHierarchy && !isTemplate) return;
        CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].destroyed) results.Add(t);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.destroyed || (!includeInactive && (!child.activeSelf || child.unloading))) continue;
            CollectInChildren(child, includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !isTemplate) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name in the scene, in scene order.</summary>
    public static GameObject? Find(string name) => World.FindActiveByName(name);
}
