namespace Heartline.Engine;

/// <summary>
/// Text drawn in the 3D scene at its object's position (a status word above a character). One line is
/// characterSize × fontSize / 10 world units tall; the anchor says which point of the text sits at the
/// object's origin. It faces along the object's forward axis, or always toward the camera when asked.
/// </summary>
public sealed class WorldText : Behaviour, IRegistrySlot
{
    public string text = "";
    public Color32 color = Color32.White;
    /// <summary>World units per font unit, scaling the whole text.</summary>
    [Range(0, 100)]
    public float characterSize = 0.1f;
    [Range(1, 1000)]
    public int fontSize = 40;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold = true;
    public bool outline = true;
    public Color32 outlineColor = new(0, 0, 0, 160);
    /// <summary>Turns to face the camera instead of following the object's rotation.</summary>
    public bool faceCamera;
    /// <summary>Font resource path; empty uses the game's default font.</summary>
    public string font = "";

    /// <summary>Height of one line in world units, before the object's scale.</summary>
    public float LineHeight => characterSize * fontSize * 0.1f;

    [NonSerialized] internal int registryIndex = -1;
    int IRegistrySlot.RegistrySlot { get => registryIndex; set => registryIndex = value; }

    internal override void OnEngineEnable() => OwnWorld.render.Add(this);
    internal override void OnEngineDisable() => OwnWorld.render.Remove(this);
    internal override void OnEngineDestroy() => OwnWorld.render.Remove(this);
}
