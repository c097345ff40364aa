namespace Heartline.Desktop;

/// <summary>A window run's parts made before its window is used: the host with its game starting, the recorded run, the content watch.</summary>
public sealed record WindowStart(DesktopHost Host, RunSession? Session, ContentReload? Reload, StartupPreload Preload) : IDisposable
{
    /// <summary>Waits for a start being made elsewhere and lets go of what it made, whether or not it failed.</summary>
    public static void Settle(Task<WindowStart> starting)
    {
        try { starting.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    public void Dispose()
    {
        // the host first: it waits for the boot, which uses the recorded run
        Host.Dispose();
        Reload?.Dispose();
        Session?.Dispose();
    }
}
