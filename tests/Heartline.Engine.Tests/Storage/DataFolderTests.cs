/*
 * Checks how DataFolder.Resolve chooses the folder for stored data from the command line, an
 * environment variable and the platform's usual place. The rows of Cases feed one theory, which
 * hands Resolve a local lookup in place of the process's real environment. A second theory covers
 * the option given without a folder. The paths are only compared as strings, so no directory is
 * created.
 */
namespace Heartline.Engine.Tests.Storage;

public class DataFolderTests
{
    private static readonly string Home = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "home"));
    private static readonly string AppData = Path.Combine(Home, "AppData", "Roaming");
    private static readonly string Given = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "given"));
    private static readonly string FromEnv = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "env"));
    private static readonly string Xdg = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "xdg"));

    /// <summary>
    /// The two nullable columns are the values of DataFolder.EnvironmentVariable and XDG_DATA_HOME.
    /// A blank first variable counts as unset, so "  " with Xdg gives Xdg/heartline, and a relative
    /// XDG value is passed over for the folder under Home.
    /// </summary>
    public static TheoryData<string[], string?, string?, DataFolder.Family, string> Cases => new()
    {
        { new[] { "--frames", "3", "--data-dir", Given }, FromEnv, Xdg, DataFolder.Family.Unix, Given },
        { new[] { "--data-dir=" + Given }, FromEnv, Xdg, DataFolder.Family.Windows, Given },
        { Array.Empty<string>(), FromEnv, Xdg, DataFolder.Family.Unix, FromEnv },
        { Array.Empty<string>(), "  ", Xdg, DataFolder.Family.Unix, Path.Combine(Xdg, "heartline") },
        { Array.Empty<string>(), null, null, DataFolder.Family.Unix, Path.Combine(Home, ".local", "share", "heartline") },
        { Array.Empty<string>(), null, "relative/xdg", DataFolder.Family.Unix, Path.Combine(Home, ".local", "share", "heartline") },
        { Array.Empty<string>(), null, Xdg, DataFolder.Family.Windows, Path.Combine(AppData, "Heartline") },
        // macOS keeps an application's files under Application Support, whatever XDG says
        { Array.Empty<string>(), null, Xdg, DataFolder.Family.MacOS, Path.Combine(Home, "Library", "Application Support", "Heartline") },
        { new[] { "--data-dir", Given }, null, null, DataFolder.Family.MacOS, Given },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_option_then_environment_then_platform(string[] args, string? env, string? xdg, DataFolder.Family family, string expected)
    {
        string? Env(string name) => name switch
        {
            DataFolder.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected, DataFolder.Resolve(args, Env, family, AppData, Home));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void The_option_without_a_folder_is_an_error(string arg)
    {
        // No variable is set, yet Home would still give a default; the throw shows that a bare
        // option does not fall through to it.
        var e = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(new[] { arg }, _ => null, DataFolder.Family.Unix, AppData, Home));
        Assert.Contains("--data-dir needs a folder", e.Message);
    }
}
