using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Progression events for the game-analytics service: one when a level starts, one when it ends.</summary>
public sealed class GameAnalyticsHelper : ScriptBehaviour
{
    public const string ObjectName = "GameAnalyticsHelper";

    /// <summary>Initialises the service and creates its object, which lives for the whole run.</summary>
    public static void Init()
    {
        GameAnalyticsSdk.Initialize();
        var go = new GameObject(ObjectName);
        go.AddComponent<GameAnalyticsHelper>();
        Log.Info("GameAnalyticsHelper: game analytics initialised");
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    // per world: the level id as the events name it, written when the level starts and reused at its end
    private sealed class Named
    {
        public int level = -1;
        public string text = "";
    }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<Named>();

    private static string LevelName()
    {
        var named = World.Service<Named>();
        int id = GameManger.LevelId;
        if (named.level != id)
        {
            named.level = id;
            named.text = id.ToString(CultureInfo.InvariantCulture);
        }
        return named.text;
    }

    public static void LevelStart()
    {
        var name = LevelName();
        // the level's end is reported mid-play: its event is made now
        GameAnalyticsSdk.PrepareProgression(name);
        GameAnalyticsSdk.NewProgressionEvent(GAProgressionStatus.Start, name);
    }

    public static void LevelEnd(bool IsWin) =>
        GameAnalyticsSdk.NewProgressionEvent(IsWin ? GAProgressionStatus.Complete : GAProgressionStatus.Fail, LevelName());
}
