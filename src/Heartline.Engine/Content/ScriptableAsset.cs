namespace Heartline.Engine;

/// <summary>An authored data asset (settings and the like): a plain object whose public fields come from a content file.</summary>
public abstract class ScriptableAsset : EngineObject
{
    /// <summary>Called once after the content file's fields are set; lets an asset build lookups from them.</summary>
    protected internal virtual void OnLoaded() { }
}

/// <summary>A scene file: the root objects it creates when loaded.</summary>
public sealed class SceneAsset : EngineObject
{
    public List<GameObject> Roots { get; } = new();
}
