namespace Heartline.Engine;

/// <summary>
/// Base of pointer controls (buttons, toggles): whether they react, and the pressed state the host draws
/// (the target graphic tinted, and scaled down a little while held).
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the control's state; usually the image on the same object.</summary>
    public Graphic? targetGraphic;
    public Color32 normalColor = Color32.White;
    public Color32 pressedColor = new(200, 200, 200);
    public Color32 disabledColor = new(200, 200, 200, 128);
    /// <summary>Scale the host draws the control at while pressed (a gentle press).</summary>
    public float pressedScale = 0.94f;

    /// <summary>The pointer went down on this control, is still held and is over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Reacts to the pointer: enabled, active, interactable, and no canvas group above switches it off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled)
            {
                if (!group.interactable) return false;
                if (group.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>The tint for the current state, to multiply into the target graphic's colour.</summary>
    public Color32 CurrentTint => !IsInteractable() ? disabledColor : IsPressed ? pressedColor : normalColor;

    /// <summary>The graphic to tint: the target graphic, else the first graphic on this object.</summary>
    public Graphic? TintedGraphic => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();

    /// <summary>Called on a click: press and release over this control.</summary>
    internal abstract void OnPointerClick();

    internal override void OnEngineDisable()
    {
        IsPressed = false;
        EventSystem.ReleaseIfPressed(this);
    }
}
