using System.Runtime.InteropServices;

namespace Heartline.Desktop.Platform;

/// <summary>
/// The game reads keys, never typed text, so on X11 it has no use for the input method's compose table: the
/// window's set-up parses that whole table (thousands of key sequences, about a fifth of a bare window's
/// start) only for text input. Pointing it at an empty table skips that; a compose file the player named
/// stays theirs.
/// </summary>
public static class TypedText
{
    private const string ComposeVariable = "XCOMPOSEFILE";

    /// <summary>Call first thing in the process: the native environment is changed safely only while no other thread reads it.</summary>
    public static void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ComposeVariable))) return;
        // the native environment, which the X library reads: .NET's own copy of it is not seen there
        try { _ = setenv(ComposeVariable, "/dev/null", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
