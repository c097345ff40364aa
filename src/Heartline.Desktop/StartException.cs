namespace Heartline.Desktop;

/// <summary>A reason the host cannot start, printed as one line.</summary>
public sealed class StartException : Exception
{
    public StartException(string message) : base(message) { }
}
