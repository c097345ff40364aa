namespace Heartline.Engine;

public enum LightKind { Directional, Ambient }

/// <summary>A scene light: one directional light (its forward axis is the light direction) and an ambient term.</summary>
public sealed class Light : Behaviour, IRegistrySlot
{
    public LightKind kind = LightKind.Directional;
    public Color32 color = Color32.White;
    [Range(0, 10)]
    public float intensity = 1f;
    public Color32 ambient = new(150, 160, 185);
    /// <summary>Distance fog: starts at fogStart and is full at fogEnd; colour fades toward fogColor.</summary>
    [Range(0, 100000)]
    public float fogStart = 40f;
    [Range(0, 100000)]
    public float fogEnd = 140f;
    public Color32 fogColor = new(225, 235, 255);

    [NonSerialized] internal int registryIndex = -1;
    int IRegistrySlot.RegistrySlot { get => registryIndex; set => registryIndex = value; }

    internal override void OnEngineEnable() => OwnWorld.render.Add(this);
    internal override void OnEngineDisable() => OwnWorld.render.Remove(this);
    internal override void OnEngineDestroy() => OwnWorld.render.Remove(this);
}
