namespace Heartline.Engine;

/// <summary>Something attached to a scene object. Authored state lives in public or [SerializeField] fields.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;

    public override string Name { get => gameObject?.Name ?? ""; set { if (gameObject is not null) gameObject.Name = value; } }

    internal void Attach(GameObject owner) => gameObject = owner;

    internal bool HasOwner => gameObject is not null;

    /// <summary>The world of this component's object (the current one while it has none).</summary>
    internal EngineWorld OwnWorld => gameObject is not null ? gameObject.world : EngineWorld.Current;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called on a fresh copy after Instantiate copied the fields, before it wakes. Lets engine components rebuild caches.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>Engine components (colliders, renderers, animators) hook activation here; scripts use the Behaviour callbacks.</summary>
    internal virtual void OnEngineEnable() { }
    internal virtual void OnEngineDisable() { }
    internal virtual void OnEngineDestroy() { }
    /// <summary>The object's unload was asked (true) or called off (false); colliders leave or rejoin the physics scene.</summary>
    internal virtual void OnEngineUnload(bool unloading) { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (HasOwner) GameObject.world.OnBehaviourEnabledChanged(this);
        }
    }

    internal bool EnabledField { get => enabled; set => enabled = value; }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && HasOwner && GameObject.ActiveInHierarchy && !destroyed && !destroyQueued;
}

/// <summary>
/// Marks a private field as authored content: loaded from data files and copied by Instantiate. With a name,
/// content knows the field by that name: for a field kept behind a property of that name, whose setter must
/// see every change (a collider's size).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
    public SerializeFieldAttribute() { }

    public SerializeFieldAttribute(string contentName) => ContentName = contentName;

    /// <summary>The name content uses for the field, when not its own.</summary>
    public string? ContentName { get; }
}
