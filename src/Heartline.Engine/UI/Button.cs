namespace Heartline.Engine;

/// <summary>A control that runs its click listeners when the pointer is pressed and released over it.</summary>
public sealed class Button : Selectable
{
    /// <summary>The click event. Each button has its own; a copied button starts with no listeners.</summary>
    public readonly UIEvent onClick = new();

    internal override void OnPointerClick() => Press();

    /// <summary>Clicks the button from code: runs the listeners if it is interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
