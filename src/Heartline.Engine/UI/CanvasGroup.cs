namespace Heartline.Engine;

/// <summary>Fades, blocks or disables a whole UI subtree at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplied into the alpha of every graphic in the subtree (0..1).</summary>
    [Range(0, 1)]
    public float alpha = 1f;
    /// <summary>Controls in the subtree react to the pointer.</summary>
    public bool interactable = true;
    /// <summary>Graphics in the subtree can be hit by the pointer ray cast.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Starts afresh instead of combining with groups further up.</summary>
    public bool ignoreParentGroups;
}
