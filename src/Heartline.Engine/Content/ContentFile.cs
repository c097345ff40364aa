namespace Heartline.Engine;

/// <summary>
/// Content is read only from regular files inside the content folder, each within a size its kind never
/// reaches in a real game (the shipped files are under a tenth of these), so a damaged or hostile file stops
/// with one line before memory grows.
/// </summary>
internal static class ContentFile
{
    /// <summary>A JSON content file: the largest shipped level map is under 100 KB.</summary>
    internal const long MaxJsonBytes = 4 << 20;
    /// <summary>A sound clip: the shipped music loop is 1.3 MB.</summary>
    internal const long MaxAudioBytes = 32 << 20;
    /// <summary>An image: the shipped atlases are under 1 MB.</summary>
    internal const long MaxImageBytes = 16 << 20;

    /// <summary>The whole file; errors are content errors naming 'file' (its resource path).</summary>
    internal static byte[] Read(string fullPath, string file, long maxBytes)
    {
        try { return RegularFile.ReadAll(fullPath, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", e is FileRefusedException ? e.Message : $"cannot be read: {e.Message}");
        }
    }

    /// <summary>Checks a file that another reader opens (an image): a regular file inside the folder, within the cap.</summary>
    internal static void Check(string fullPath, string file, long maxBytes)
    {
        var (kind, size) = RegularFile.Stat(fullPath);
        if (kind == RegularFile.Kind.Missing) throw new ContentException(file, "", "the file does not exist");
        if (kind != RegularFile.Kind.Regular) throw new ContentException(file, "", "is not a regular file (a pipe, a device, a socket or a folder)");
        if (size > maxBytes) throw new ContentException(file, "", $"is {RegularFile.Bytes(size)}, more than the {RegularFile.Bytes(maxBytes)} a file of its kind may hold");
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> realRoots = new(StringComparer.Ordinal);

    /// <summary>A link inside the content folder may point anywhere inside it, never out of it.</summary>
    internal static void CheckInside(string fullPath, string root, string file)
    {
        if (!RegularFile.IsInside(fullPath, realRoots.GetOrAdd(root, RegularFile.RealPath)))
            throw new ContentException(file, "", "is a link to a file outside the content folder; content is read only from inside it");
    }
}
