namespace Heartline.Game;

/// <summary>An app event raised before the app-events service was ready, kept until it is.</summary>
public sealed class WaitSendItem
{
    public string Name = "";
    /// <summary>Kept by reference, as the caller passed it.</summary>
    public Dictionary<string, object> parameters;

    public WaitSendItem(string name, Dictionary<string, object> parameters)
    {
        Name = name;
        this.parameters = parameters;
    }
}
