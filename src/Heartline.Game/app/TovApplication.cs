using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The application object: one per run, 60 frames per second, survives scene loads, quits on the back key
/// and reports app activation when the app comes back from a pause.
/// </summary>
public class TovApplication : ScriptBehaviour
{
    public const string ObjectName = "_Kestrelkit_";

    // per world: each game has its own application object and listeners
    private sealed class State
    {
        public TovApplication? instance;
        public Action? didEnterBackground, willEnterForeground;
    }

    private static State S => World.Service<State>();

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<State>();

    protected static TovApplication? s_instance { get => S.instance; set => S.instance = value; }

    public static event Action? onApplicationDidEnterBackground
    {
        add => S.didEnterBackground += value;
        remove => S.didEnterBackground -= value;
    }

    public static event Action? onApplicationWillEnterForeground
    {
        add => S.willEnterForeground += value;
        remove => S.willEnterForeground -= value;
    }

    /// <summary>The application object, or null before it wakes.</summary>
    public static TovApplication? AppInstance => s_instance;

    protected override void Awake()
    {
        GameObject.Name = ObjectName;
        SuperOnAwake();
    }

    protected override void Start() => SuperOnStart();

    protected override void LateUpdate()
    {
        if (Input.GetKeyUp(KeyCode.Escape)) OnBackKey();
        SuperLateUpdate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) FaceBookEvent.TrackAppActivateEvent();
    }

    protected virtual void SuperOnAwake()
    {
        if (s_instance != null)
            throw new InvalidOperationException(ObjectName + ": There can be only one instance for TovApplication.");
        Application.TargetFrameRate = 60;
        s_instance = this;
        GameObject.AddComponent<TovSound2D>();
        DontDestroyOnLoad(GameObject);
    }

    protected virtual void SuperOnStart() => OnApplicationStart();

    protected virtual void SuperLateUpdate() { }

    public virtual void ApplicationDidEnterBackground() => S.didEnterBackground?.Invoke();

    public virtual void ApplicationWillEnterForeground() => S.willEnterForeground?.Invoke();

    protected virtual void OnApplicationStart() { }

    /// <summary>The back key was released; the base quits.</summary>
    protected virtual void OnBackKey() => QuitGame();

    public void QuitGame() => Application.Quit();
}
