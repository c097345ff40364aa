namespace Heartline.Engine;

/// <summary>
/// The current world (see EngineWorld.Current) behind the static names the engine and the game have always
/// used: World.Step, World.Roots, World.AddSystem...
/// </summary>
public static class World
{
    /// <summary>The world the calling thread drives.</summary>
    public static EngineWorld Current => EngineWorld.Current;

    public static IReadOnlyList<GameObject> Roots => EngineWorld.Current.Roots;
    public static bool IsInFrame => EngineWorld.Current.IsInFrame;

    public static void AddSystem(FramePhase phase, IFrameSystem system, int order = SystemOrder.Game) =>
        EngineWorld.Current.AddSystem(phase, system, order);

    public static void RemoveSystem(FramePhase phase, IFrameSystem system) => EngineWorld.Current.RemoveSystem(phase, system);

    public static void Step(float deltaTime, float realDelta) => EngineWorld.Current.Step(deltaTime, realDelta);
    public static void Render() => EngineWorld.Current.Render();

    /// <summary>A registered service of the current world (see EngineWorld.Service).</summary>
    public static T Service<T>() where T : class => EngineWorld.Current.Service<T>();

    /// <summary>
    /// Readies a loaded tree for play, so that what it first shows or starts mid-play allocates nothing then:
    /// the buffers of its particle systems, its sources' clips on the sound device, the bindings of its animators
    /// (hidden and switched-off ones included), the lists that switching its parts on and off walks with, room for its scripts in the frame's
    /// lists, and room in the physics for its colliders to move. A level does this once it has woken.
    /// </summary>
    public static void Prepare(GameObject root)
    {
        ParticleSystem.ReserveAll(root);
        AudioSystem.PrepareAll(root);
        Animator.BindAll(root);
        EngineWorld.Current.ReserveForPlay(root);
        EngineWorld.Current.physics.ReserveForPlay();
    }

    /// <summary>Readies records for count delayed calls (Invoke) pending at once, so that scheduling them later allocates nothing.</summary>
    public static void ReserveDelayedCalls(int count) => EngineWorld.Current.routines.ReserveInvokes(count);

    public static void NotifyApplicationPause(bool paused) => EngineWorld.Current.NotifyApplicationPause(paused);

    /// <summary>Counts of per-frame script work, for the benchmark and tests.</summary>
    public static (int updaters, int lateUpdaters, int roots) Stats => EngineWorld.Current.Stats;
}
