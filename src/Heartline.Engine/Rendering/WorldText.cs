namespace Heartline.Engine;

/// <summary>A line of text placed in the world that always faces the camera (labels above characters).</summary>
public sealed class WorldText : Behaviour, IRegistrySlot
{
    public string text = "";
    public Color32 color = Color32.White;
    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float size = 0.5f;
    /// <summary>A soft dark outline keeps the text readable over bright ground.</summary>
    public bool outline = true;

    [NonSerialized] internal int registryIndex = -1;
    int IRegistrySlot.RegistrySlot { get => registryIndex; set => registryIndex = value; }

    internal override void OnEngineEnable() => RenderRegistry.Add(this);
    internal override void OnEngineDisable() => RenderRegistry.Remove(this);
    internal override void OnEngineDestroy() => RenderRegistry.Remove(this);
}
