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

    /// <summary>A per-world service of the current world (see EngineWorld.Service).</summary>
    public static T Service<T>() where T : class, new() => EngineWorld.Current.Service<T>();

    public static void NotifyApplicationPause(bool paused) => EngineWorld.Current.NotifyApplicationPause(paused);

    /// <summary>Counts of per-frame script work, for the benchmark and tests.</summary>
    public static (int updaters, int lateUpdaters, int roots) Stats => EngineWorld.Current.Stats;
}
