using System.Buffers.Binary;

namespace Heartline.Engine.Tests.Content;

/// <summary>
/// A throw-away content folder: each test writes the files it needs and points the engine at it. Its world is
/// entered on the test's thread while the test holds the folder (<c>using var content = new ContentFolder();</c>).
/// </summary>
public sealed class ContentFolder : IDisposable
{
    private readonly EngineWorld.CurrentScope entered;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "heartline-content-" + Guid.NewGuid().ToString("N"));
    public HeadlessDriver Driver { get; }

    public ContentFolder()
    {
        Directory.CreateDirectory(Root);
        Driver = new HeadlessDriver(Root);
        entered = Driver.Enter();
    }

    /// <summary>Writes a file by resource path (".json" added); single quotes become double quotes for readability.</summary>
    public void Json(string resourcePath, string text)
    {
        WriteFile(resourcePath + ".json", text.Replace('\'', '"'));
    }

    /// <summary>Writes a file as it stands, by its path under the folder with its extension.</summary>
    public void WriteFile(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>A PNG of only its signature and header chunk: all that the loaders read.</summary>
    public void Png(string relativePath, int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        entered.Dispose();
        Driver.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
