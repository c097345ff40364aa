namespace Heartline.Engine.Tests.Content;

/// <summary>A throw-away content folder: each test writes the files it needs and points the engine at it.</summary>
public sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "heartline-content-" + Guid.NewGuid().ToString("N"));
    public HeadlessDriver Driver { get; }

    public ContentFolder()
    {
        Directory.CreateDirectory(Root);
        Driver = new HeadlessDriver(Root);
    }

    /// <summary>Writes a file by resource path (".json" added); single quotes become double quotes for readability.</summary>
    public void Json(string resourcePath, string text)
    {
        var full = Path.Combine(Root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.Replace('\'', '"'));
    }

    public void Dispose()
    {
        Resources.UseDefaultRoot();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
