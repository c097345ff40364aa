namespace Heartline.Engine;

/// <summary>An authored data asset (settings and the like): a plain object whose public fields come from a content file.</summary>
public abstract class ScriptableAsset : EngineObject
{
}

/// <summary>A scene file: the root objects it creates when loaded.</summary>
public sealed class SceneAsset : EngineObject
{
    public List<GameObject> Roots { get; } = new();
}
