// Every test makes its own engine world, current on its own thread, so tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

#pragma warning disable CA2255 // the shipped scenes name the game's types: registered before any test loads one
internal static class DesktopTestModule
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Heartline.Game.GameModule.Register();
}
