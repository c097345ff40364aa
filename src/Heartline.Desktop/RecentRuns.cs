using System.Globalization;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// The window's last runs, recorded in the data folder's runs/ folder (run-TIME.run) so that a player who
/// meets a fault can attach the run; only the newest <see cref="Kept"/> stay.
/// </summary>
public static class RecentRuns
{
    public const int Kept = 5;
    public const string FolderName = "runs";
    private const string Prefix = "run-";
    public const string Extension = ".run";

    /// <summary>The folder beside the preference file, or null when the store keeps nothing on disk.</summary>
    public static string? Folder(PreferenceFile? prefs) => prefs is null ? null : Path.Combine(prefs.Folder, FolderName);

    /// <summary>A new file for a run starting now, after making room for it; null when there is no folder.</summary>
    public static string? NewPath(string? folder)
    {
        if (folder is null) return null;
        Directory.CreateDirectory(folder);
        Prune(folder, Kept - 1);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, Prefix + stamp + Extension);
        // two runs started within a second keep both
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{Prefix}{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{Extension}");
        return path;
    }

    /// <summary>Drops the oldest recordings beyond <paramref name="keep"/>; one that cannot be deleted is left alone.</summary>
    public static void Prune(string folder, int keep = Kept)
    {
        string[] runs;
        try { runs = Directory.GetFiles(folder, Prefix + "*" + Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (runs.Length <= keep) return;
        // the names sort by time
        Array.Sort(runs, StringComparer.Ordinal);
        for (int i = 0; i < runs.Length - keep; i++)
        {
            try { File.Delete(runs[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
