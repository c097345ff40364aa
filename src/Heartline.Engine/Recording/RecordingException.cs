namespace Heartline.Engine;

/// <summary>A recorded run that cannot be played: damaged, truncated or of an unknown format. Says file and place.</summary>
public sealed class RecordingException : Exception
{
    public string File { get; }
    public string Place { get; }

    public RecordingException(string file, string place, string message) : base($"{file}: {place}: {message}")
    {
        File = file;
        Place = place;
    }
}
