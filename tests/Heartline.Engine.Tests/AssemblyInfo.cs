// Every test makes its own engine world, current on its own thread, so tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Heartline.Engine.Tests;

internal static class TestModule
{
#pragma warning disable CA2255 // content in these tests names this assembly's component types
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => ContentTypes.Register(typeof(TestModule).Assembly);
#pragma warning restore CA2255
}
