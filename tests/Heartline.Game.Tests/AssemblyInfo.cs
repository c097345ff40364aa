// Every test makes its own engine world, current on its own thread, so tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Heartline.Game.Tests;

internal static class TestModule
{
#pragma warning disable CA2255 // the game's types, and this assembly's that test content names, before any test loads content
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        GameModule.Register();
        Heartline.Engine.ContentTypes.Register(typeof(TestModule).Assembly);
    }
#pragma warning restore CA2255
}
