namespace Heartline.Engine;

/// <summary>
/// The user's data folder (preferences, analytics, the log and crash reports): <c>--data-dir DIR</c>, else
/// <c>HEARTLINE_DATA_DIR</c>, else <c>%APPDATA%\Heartline</c> on Windows, <c>~/Library/Application Support/Heartline</c>
/// on macOS, and <c>$XDG_DATA_HOME/heartline</c> or <c>~/.local/share/heartline</c> elsewhere.
/// </summary>
public static class DataFolder
{
    /// <summary>The desktop families whose conventions differ.</summary>
    public enum Family { Unix, Windows, MacOS }

    public const string Option = "--data-dir";
    public const string EnvironmentVariable = "HEARTLINE_DATA_DIR";

    /// <summary>The folder for these command-line arguments and this process's environment (not created).</summary>
    public static string Resolve(IReadOnlyList<string> args) =>
        Resolve(args, Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows() ? Family.Windows : OperatingSystem.IsMacOS() ? Family.MacOS : Family.Unix,
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Resolution with the environment passed in, so every rule can be tested on any platform.</summary>
    internal static string Resolve(IReadOnlyList<string> args, Func<string, string?> env, Family family, string appData, string home)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == Option)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{Option} needs a folder");
                return Path.GetFullPath(CheckName(args[i + 1], Option));
            }
            if (a.StartsWith(Option + "=", StringComparison.Ordinal))
                return Path.GetFullPath(CheckName(a[(Option.Length + 1)..], Option));
        }
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(CheckName(fromEnv, EnvironmentVariable));
        var userHome = string.IsNullOrEmpty(home) ? env("HOME") ?? "." : home;
        if (family == Family.MacOS) return Path.Combine(userHome, "Library", "Application Support", "Heartline");
        if (family == Family.Windows)
        {
            var baseDir = string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData;
            return Path.Combine(baseDir, "Heartline");
        }
        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "heartline");
        return Path.Combine(userHome, ".local", "share", "heartline");
    }

    /// <summary>
    /// A folder name given by the user, refused with a one-line reason naming where it came from: an empty name
    /// (which would be the current folder), or bytes that are not UTF-8 (which arrive as replacement characters,
    /// and would save under a folder of another name without a word).
    /// </summary>
    public static string CheckName(string name, string source)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"{source} needs a folder name, not an empty one");
        if (name.Contains('\uFFFD')) throw new ArgumentException($"{source}: the folder name is not valid UTF-8 text; give a name in UTF-8");
        if (name.Contains('\0')) throw new ArgumentException($"{source}: the folder name holds a NUL character");
        return name;
    }

    /// <summary>Creates the folder if needed and returns it.</summary>
    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
