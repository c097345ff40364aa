/*
 * Copies everything under the engine's resource root into another folder, by default a uniquely
 * named one in the temp directory, and deletes that folder on Dispose, even one the caller chose.
 */
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

/// <summary>A copy of the shipped content in a folder of its own, for a test to damage.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy(string root)
    {
        Root = root;
        var from = Resources.Root;
        // Folders come first, because copying a file does not create its directory.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(file, Path.Combine(Root, Path.GetRelativePath(from, file)));
    }

    public ContentCopy() : this(Path.Combine(Path.GetTempPath(), "hl-content-" + Guid.NewGuid().ToString("N"))) { }

    public string Root { get; }

    public string File(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Dispose()
    {
        // An IOException, such as from a file still open, must not fail the test, so the folder
        // may stay behind.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
