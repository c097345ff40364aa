using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>
/// A fresh engine world with an empty in-memory preference store and log capture, entered on the test's
/// thread for as long as the test holds it: <c>using var world = new TestWorld();</c> is the test's scope.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    private readonly EngineWorld.CurrentScope entered;

    public HeadlessDriver Driver { get; }
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public TestWorld()
    {
        Driver = new HeadlessDriver();
        entered = Driver.Enter();
        PlayerPrefs.ResetToMemory();
        Log.Enabled = true;
        Log.Offered += Capture;
    }

    private void Capture(LogLevel level, string message) => Lines.Add((level, message));

    /// <summary>
    /// Ordinal comparison, so upper and lower case must match.
    /// </summary>
    public bool Logged(LogLevel level, string part) => Lines.Exists(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Offered -= Capture;
        entered.Dispose();
        Driver.Dispose();
    }
}
