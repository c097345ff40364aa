using System.Runtime.CompilerServices;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The game's registration with the engine: its script and asset types for content, and its per-world
/// systems. Runs when the assembly loads; hosts and tests may call Register first to be sure it has.
/// </summary>
public static class GameModule
{
    private static readonly Action<EngineWorld> setUp = AppEventsSdk.SetUp;

#pragma warning disable CA2255 // the game registers its own types, as every assembly of ours does
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => Register();

    /// <summary>Registers the game's content types and world set-up; calling it again does nothing.</summary>
    public static void Register()
    {
        ContentTypes.Register(typeof(GameModule).Assembly);
        EngineWorld.RegisterModule(setUp);
    }
}
