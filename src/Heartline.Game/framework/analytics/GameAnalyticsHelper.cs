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

    public static void LevelStart() =>
        GameAnalyticsSdk.NewProgressionEvent(GAProgressionStatus.Start, GameManger.LevelId.ToString(CultureInfo.InvariantCulture));

    public static void LevelEnd(bool IsWin) =>
        GameAnalyticsSdk.NewProgressionEvent(IsWin ? GAProgressionStatus.Complete : GAProgressionStatus.Fail,
            GameManger.LevelId.ToString(CultureInfo.InvariantCulture));
}
