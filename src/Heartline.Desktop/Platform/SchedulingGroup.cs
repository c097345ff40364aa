using System.Globalization;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Linux shares the cores out between sessions (scheduling groups, "autogroups") before it looks at a thread's
/// own priority, so a compile started from another terminal gets as much as the whole game whatever the game's
/// threads ask for. The group's own priority is the one that counts there; its file says and sets it.
/// </summary>
public sealed class SchedulingGroup(string file)
{
    // the strongest a group can ask for: the game holds its frame rate, so what it leaves goes to the others
    public const int Nice = -20;

    private int? niceBefore;
    private bool restoreAtExit;

    /// <summary>
    /// Sets the group's nice to <see cref="Nice"/> unless it is there or higher already (another game of the
    /// same session raised it, and that one gives it back). The group outlives the game (it is the session's),
    /// so <see cref="Restore"/> puts back the value before, at the latest when the process exits.
    /// </summary>
    public bool TryRaise()
    {
        if (Read() is not { } now) return false;
        if (now <= Nice) return true;
        if (!TryWrite(Nice)) return false;
        niceBefore ??= now;
        if (!restoreAtExit)
        {
            restoreAtExit = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Restore();
        }
        return true;
    }

    /// <summary>Puts back the nice the group had before <see cref="TryRaise"/> changed it; nothing when it did not.</summary>
    public void Restore()
    {
        if (niceBefore is not { } before) return;
        niceBefore = null;
        TryWrite(before);
    }

    /// <summary>The nice in a line like "/autogroup-28 nice 0"; null when the file is missing or says something else.</summary>
    public int? Read()
    {
        try
        {
            var words = File.ReadAllText(file).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return words.Length == 3 && words[1] == "nice" && int.TryParse(words[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var nice)
                ? nice : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private bool TryWrite(int nice)
    {
        try
        {
            File.WriteAllText(file, nice.ToString(CultureInfo.InvariantCulture));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
