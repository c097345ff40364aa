namespace Heartline.Desktop;

/// <summary>Finds the host's own files (shaders, fonts) in the assets folder next to the executable or above it.</summary>
public static class AssetFiles
{
    private static string? root;

    public static string Root => root ??= FindRoot();

    public static string Path(string relative) => System.IO.Path.Combine(Root, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    private static string FindRoot()
    {
        var here = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(System.IO.Path.Combine(here, "Shaders"))) return here;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "assets");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "Shaders"))) return candidate;
        }
        return here;
    }
}
