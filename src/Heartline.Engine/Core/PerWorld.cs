namespace Heartline.Engine;

/// <summary>
/// One object of type T per world, such as a level's single player or map: <c>PerWorld&lt;Boy&gt;.Current</c>
/// is the current world's. Use it with the owning type only, so each type has its own slot.
/// </summary>
public sealed class PerWorld<T> where T : class
{
    private T? value;

    private PerWorld() { }

    /// <summary>Registers T's slot in a new world; the owning type calls it from its own registration.</summary>
    public static void Register(EngineWorld world) => world.Register(static () => new PerWorld<T>());

    /// <summary>The current world's object, or null.</summary>
    public static T? Current
    {
        get => EngineWorld.Current.Service<PerWorld<T>>().value;
        set => EngineWorld.Current.Service<PerWorld<T>>().value = value;
    }
}
