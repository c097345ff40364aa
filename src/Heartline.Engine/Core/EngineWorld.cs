namespace Heartline.Engine;

/// <summary>
/// One live game: the scene roots, the frame loop and every engine system and its state. A host (the
/// desktop window, a headless driver, each test) creates one and owns it; the thread that drives it makes it
/// current, and the static facades the game calls (Time, Input, Physics, Resources, GameObject.Find...)
/// forward to the current world. Nothing is shared between worlds but caches of type metadata and the
/// content stores, which never change once loaded.
/// Frame order: input, physics contacts, Start of new scripts, Update, timed routines, tweens,
/// LateUpdate, animation with IK, particles, audio, end-of-frame destruction (and pending scene load).
/// </summary>
public sealed partial class EngineWorld : IDisposable
{
    [ThreadStatic] private static EngineWorld? current;

    // A service's slot is the same in every world (ServiceSlot<T>); its factory is set by registration, its
    // instance on first lookup.
    private object?[] services = new object?[8];
    private Delegate?[] factories = new Delegate?[8];
    private bool disposed;

    // Per-world state of the engine's modules; the static facades reach them through Current.
    internal readonly TimeState time = new();
    internal readonly InputState input = new();
    internal readonly ScreenState screen = new();
    internal readonly ApplicationState app = new();
    internal readonly SceneState scenes = new();
    internal readonly LogState log = new(Log.NoWorld);
    internal readonly PreferenceStore prefs = new();
    internal readonly ResourceState resources = new();
    internal readonly Routines routines = new();
    internal readonly RenderState render = new();
    internal readonly CanvasState canvases = new();
    internal readonly AudioState audio;
    internal readonly EventDispatch events;
    internal readonly PhysicsWorld physics = new();
    internal readonly RunningScript running = new();
    internal readonly TweenRunner tweens;
    internal readonly AnimationSystem animation = new();
    internal readonly ParticleRunner particles;

    /// <summary>
    /// The world's random numbers. Game draws go through it, not a process-wide generator, so a host can seed
    /// it and a fixed-step run repeats exactly.
    /// </summary>
    public Random Random { get; set; } = new();

    /// <summary>Creates a world with every engine system registered at its phase and order.</summary>
    public EngineWorld()
    {
        audio = new AudioState(time);
        events = new EventDispatch(input);
        particles = new ParticleRunner(time);
        tweens = new TweenRunner(running);
        AddSystem(FramePhase.Input, events, SystemOrder.UiEvents);
        AddSystem(FramePhase.Physics, physics, SystemOrder.Physics);
        AddSystem(FramePhase.Tweens, tweens, SystemOrder.Tweens);
        AddSystem(FramePhase.Animation, animation, SystemOrder.Animation);
        AddSystem(FramePhase.Animation, particles, SystemOrder.Particles);
        AddSystem(FramePhase.Animation, audio.System, SystemOrder.Audio);
        // the engine's own services; every other one is registered by a module's set-up
        CrashFacts.RegisterServices(this);
        foreach (var setUp in Modules()) setUp(this);
    }

    private static readonly object modulesGate = new();
    private static Action<EngineWorld>[] modules = Array.Empty<Action<EngineWorld>>();

    private static Action<EngineWorld>[] Modules() => Volatile.Read(ref modules);

    /// <summary>
    /// Adds a module's set-up (its services and its systems, at their declared order) to every world made from now on; an
    /// assembly calls it once, from its registration. Registering the same set-up twice does nothing.
    /// </summary>
    public static void RegisterModule(Action<EngineWorld> setUp)
    {
        lock (modulesGate)
        {
            if (Array.IndexOf(modules, setUp) >= 0) return;
            var next = new Action<EngineWorld>[modules.Length + 1];
            modules.CopyTo(next, 0);
            next[^1] = setUp;
            Volatile.Write(ref modules, next);
        }
    }

    /// <summary>
    /// The world the calling thread is inside: a world is current only within its <see cref="Enter"/> scope and
    /// while it steps, renders or loads. Throws, naming the call, when there is none.
    /// </summary>
    public static EngineWorld Current => current ?? throw NoWorld();

    /// <summary>The calling thread's world, or null.</summary>
    public static EngineWorld? CurrentOrNull => current;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static InvalidOperationException NoWorld() =>
        new($"{OutsideCall()} needs an engine world, and none is current on this thread: enter one around the calls " +
            "that need it, with 'using var _ = world.Enter();' (or a HeadlessDriver's Enter()).");

    /// <summary>
    /// The engine call that asked for the world ("Time.DeltaTime", "new GameObject"): the outermost public engine
    /// member on the stack, read only when there is no world. Without one (inlined away), the caller's method.
    /// </summary>
    private static string OutsideCall()
    {
        string? call = null, caller = null;
        foreach (var f in new System.Diagnostics.StackTrace(false).GetFrames())
        {
            var m = f.GetMethod();
            var t = m?.DeclaringType;
            if (t is null || t == typeof(EngineWorld)) continue;
            if (t.Assembly != typeof(EngineWorld).Assembly) { caller = $"{t.Name}.{m!.Name}"; break; }
            if ((t.IsPublic || t.IsNestedPublic) && (m!.IsPublic || m.IsFamily))
                call = m.Name == ".ctor" ? $"new {t.Name}" : $"{t.Name}.{(m.IsSpecialName && m.Name.Length > 4 && m.Name[3] == '_' ? m.Name[4..] : m.Name)}";
        }
        return call ?? (caller is null ? "This call" : $"A call of the engine from {caller}");
    }

    /// <summary>
    /// Makes this world current on the calling thread until the scope is disposed, then restores the one
    /// before. The only way in: constructing a world or a driver leaves the current world as it was.
    /// </summary>
    public CurrentScope Enter()
    {
        var previous = current;
        current = this;
        return new CurrentScope(previous, this);
    }

    /// <summary>Restores the previously current world when disposed.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly EngineWorld? previous;
        private readonly EngineWorld entered;
        internal CurrentScope(EngineWorld? previous, EngineWorld entered) { this.previous = previous; this.entered = entered; }
        public void Dispose()
        {
            if (entered is not null && ReferenceEquals(current, entered)) current = previous is { disposed: false } ? previous : null;
        }
    }

    public bool IsDisposed => disposed;

    /// <summary>The sound device this world plays to (AudioSystem.Device inside the world), for a host that owns the device.</summary>
    public IAudioDevice AudioDevice { get => audio.device; set => audio.device = value ?? NullAudioDevice.Instance; }

    /// <summary>
    /// Registers the per-world service T, made by <paramref name="make"/> on its first lookup. Engine services are
    /// registered by the world's constructor, the game's by its module's set-up (GameModule); a service is
    /// registered once per world, and a second registration of the same type is an error, since two owners
    /// would then share one state without knowing it.
    /// </summary>
    public void Register<T>(Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        int i = ServiceSlot<T>.Index;
        if (i >= factories.Length)
        {
            int size = Math.Max(i + 1, factories.Length * 2);
            Array.Resize(ref factories, size);
            Array.Resize(ref services, size);
        }
        if (factories[i] is not null)
            throw new InvalidOperationException($"The service {ServiceName(typeof(T))} is already registered in this world: " +
                "each service has one owner, which registers it once when the world is set up.");
        factories[i] = make;
    }

    /// <summary>Registers the per-world service T, made with its parameterless constructor on first lookup.</summary>
    public void Register<T>() where T : class, new() => Register(static () => new T());

    /// <summary>Whether T is registered in this world.</summary>
    public bool IsRegistered<T>() where T : class
    {
        int i = ServiceSlot<T>.Index;
        return (uint)i < (uint)factories.Length && factories[i] is not null;
    }

    /// <summary>
    /// The world's instance of the registered service T, made on first lookup: the game keeps its per-level state
    /// (the player, the map, the level's tables...) here, so two worlds in one process never see each other's.
    /// An unregistered T is an error naming it, never a fresh empty state.
    /// </summary>
    public T Service<T>() where T : class
    {
        int i = ServiceSlot<T>.Index;
        var arr = services;
        if ((uint)i < (uint)arr.Length && arr[i] is { } found) return System.Runtime.CompilerServices.Unsafe.As<T>(found);
        return CreateService<T>(i);
    }

    private T CreateService<T>(int i) where T : class
    {
        if ((uint)i >= (uint)factories.Length || factories[i] is not Func<T> make) throw Unregistered(typeof(T));
        var made = make() ?? throw new InvalidOperationException($"The factory of the service {ServiceName(typeof(T))} made null.");
        services[i] = made;
        return made;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static InvalidOperationException Unregistered(Type type) =>
        new($"No service {ServiceName(type)} is registered in this world. Register it where its world is set up: " +
            "an engine service in the EngineWorld constructor, a game service in its owner's RegisterServices(EngineWorld), " +
            "which GameModule's set-up calls; a test's own service with world.Register<T>() before its first lookup.");

    /// <summary>A type as C# writes it, after its namespace: "Heartline.Game.GameManger.State", "Heartline.Engine.PerWorld&lt;Boy&gt;".</summary>
    internal static string ServiceName(Type type) =>
        type.Namespace is { Length: > 0 } ns ? ns + "." + ShortName(type, type.GetGenericArguments()) : ShortName(type, type.GetGenericArguments());

    // A nested type's generic arguments start with those of the types it is nested in.
    private static string ShortName(Type type, Type[] arguments)
    {
        var definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        int inherited = definition.DeclaringType?.GetGenericArguments().Length ?? 0;
        int own = definition.GetGenericArguments().Length;
        int tick = definition.Name.IndexOf('`', StringComparison.Ordinal);
        var name = tick < 0 ? definition.Name : definition.Name[..tick];
        if (own > inherited && arguments.Length >= own)
            name += "<" + string.Join(", ", arguments[inherited..own].Select(a => ShortName(a, a.GetGenericArguments()))) + ">";
        return definition.DeclaringType is { } outer ? ShortName(outer, arguments.Length >= inherited ? arguments[..inherited] : arguments) + "." + name : name;
    }

    private static class ServiceSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref serviceCount) - 1;
    }

    private static int serviceCount;

    /// <summary>Destroys every object (their destroy callbacks run) and disposes the world's services; the world is unusable afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        var previous = current;
        current = this;
        try
        {
            foreach (var go in roots.ToArray()) if (!go.destroyed) DestroyNow(go);
            roots.Clear();
            foreach (var s in services) (s as IDisposable)?.Dispose();
            prefs.UseBacking(null); // lets go of the preference file (and its lock on the data folder)
        }
        finally
        {
            disposed = true;
            current = ReferenceEquals(previous, this) ? null : previous;
        }
    }
}
