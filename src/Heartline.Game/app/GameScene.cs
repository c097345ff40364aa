using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The game scene's script: on its first frame it starts the music, sets up the pause menu and loads the current level.</summary>
public sealed class GameScene : PBase
{
    protected override void SuperStart()
    {
        base.SuperStart();
        Log.Info("GameScene: started");
        Voice.PlayBgMusic();
        PauseMenu.Create();
        GameManger.Init();
    }
}
