// Every test makes its own engine world, current on its own thread, so tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Heartline.Game.Tests
{
    internal static class TestModule
    {
        // content in these tests may name the test assembly's own component types
#pragma warning disable CA2255
        [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
        internal static void Register()
        {
            Heartline.Game.GameModule.Register();
            Heartline.Engine.ContentTypes.Register(typeof(TestModule).Assembly);
        }
    }
}
