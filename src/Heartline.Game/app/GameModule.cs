using System.Runtime.CompilerServices;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The game's registration with the engine: its script and asset types for content, and its per-world
/// services and systems. Runs when the assembly loads; hosts and tests may call Register first to be sure it has.
/// </summary>
public static class GameModule
{
    private static readonly Action<EngineWorld> setUp = SetUp;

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

    /// <summary>
    /// Every per-world service of the game, registered in each new world: a lookup of a service missing here is
    /// an error naming it. A type with per-world state adds its registration to this list.
    /// </summary>
    private static void SetUp(EngineWorld world)
    {
        // app
        GameManger.RegisterServices(world);
        TovApplication.RegisterServices(world);
        Map.RegisterServices(world);
        LevelLook.RegisterServices(world);
        // game
        Boy.RegisterServices(world);
        CameraManager.RegisterServices(world);
        PosLimit.RegisterServices(world);
        LevelOutcome.RegisterServices(world);
        Sfx.RegisterServices(world);
        // ui
        LevelUI.RegisterServices(world);
        GameResult.RegisterServices(world);
        PauseMenu.RegisterServices(world);
        PopupNumbers.RegisterServices(world);
        // framework
        LevelTemplate.RegisterServices(world);
        SoundTemplate.RegisterServices(world);
        StringsTemplate.RegisterServices(world);
        SettingReader.RegisterServices(world);
        Common.RegisterSoundServices(world);
        TovSound2D.RegisterServices(world);
        Voice.RegisterServices(world);
        EffectManager.RegisterServices(world);
        Api.RegisterServices(world);
        UGUIAtlas.RegisterServices(world);
        AnalyticsRecorder.RegisterServices(world);
        GameAnalyticsSdk.RegisterServices(world);
        GameAnalyticsHelper.RegisterServices(world);
        FaceBookEvent.RegisterServices(world);
        AppEventsSdk.RegisterServices(world);
    }
}
