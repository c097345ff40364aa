namespace Heartline.Engine;

/// <summary>
/// A component that can tell, once content has set its fields, that they leave it unusable (an animator with no
/// controller: the character would stand frozen). Loading then stops with the problem at the component's place.
/// </summary>
public interface ICheckedContent
{
    /// <summary>What is wrong with the fields as content set them, or null when they are usable.</summary>
    string? ContentProblem();
}
