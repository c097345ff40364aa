using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// App events for the social network's analytics service. Placed on a scene object by content; waking it
/// initialises the service. Events raised before the service is ready wait in a queue and go out, oldest
/// first, right after a successful initialisation.
/// </summary>
public sealed class FaceBookEvent : ScriptBehaviour
{
    // per world: each game has its own queue of events waiting for the service
    private sealed class State
    {
        public bool initCalled;
        public readonly List<WaitSendItem> waiting = new();
    }

    public static bool facebookInitCalled { get => World.Service<State>().initCalled; set => World.Service<State>().initCalled = value; }
    public static List<WaitSendItem> list => World.Service<State>().waiting;

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<State>();

    protected override void Awake()
    {
        if (facebookInitCalled) return;
        if (AppEventsSdk.IsInitialized)
        {
            AppEventsSdk.ActivateApp();
            return;
        }
        AppEventsSdk.Init(InitCallback);
    }

    public void InitCallback()
    {
        if (!AppEventsSdk.IsInitialized)
        {
            Log.Info("FaceBookEvent: initialisation failed; events stay queued");
            return;
        }
        facebookInitCalled = true;
        Log.Info("FaceBookEvent: initialisation succeeded");
        AppEventsSdk.ActivateApp();
        // Sent in order; the service is ready now, so none of them queues again.
        var queued = list.ToArray();
        foreach (var item in queued) TrackEvent(item.Name, item.parameters);
        list.Clear();
    }

    public static bool IsFinish() => facebookInitCalled;

    public static void TrackAppActivateEvent()
    {
        if (AppEventsSdk.IsInitialized) AppEventsSdk.ActivateApp();
    }

    public static void TrackEvent(string eventName) => TrackEvent(eventName, new Dictionary<string, object>());

    public static void TrackEvent(string eventName, Dictionary<string, object> parameters)
    {
        Log.Info($"FaceBookEvent: event '{eventName}'");
        if (AppEventsSdk.IsInitialized)
        {
            Log.Info($"FaceBookEvent: sending '{eventName}'");
            AppEventsSdk.LogAppEvent(eventName, null, parameters);
            Log.Info($"FaceBookEvent: sent '{eventName}'");
        }
        else
        {
            list.Add(new WaitSendItem(eventName, parameters));
        }
    }

    public static void TrackLevelAchievedEvent(int level)
    {
        var parameters = new Dictionary<string, object>
        {
            ["fb_level"] = level.ToString(CultureInfo.InvariantCulture),
        };
        TrackEvent("fb_mobile_level_achieved", parameters);
        Log.Info($"FaceBookEvent: fb_mobile_level_achieved fb_level={level}");
    }

    public static void TrackTutorialCompleteEvent(string tutorialId, string tutorialName)
    {
        var parameters = new Dictionary<string, object>
        {
            ["fb_success"] = 1,
            ["fb_content_id"] = tutorialId,
            ["fb_content_type"] = tutorialName,
        };
        TrackEvent("fb_mobile_tutorial_completion", parameters);
        Log.Info($"FaceBookEvent: fb_mobile_tutorial_completion id={tutorialId} name={tutorialName}");
    }

    /// <summary>Sent directly, never queued: call it only once IsFinish() is true.</summary>
    public static void TrackPurchaseEvent(float revenue, string currency, string skuId, string skuName)
    {
        var parameters = new Dictionary<string, object>
        {
            ["fb_content_id"] = skuId,
            ["fb_content_type"] = skuName,
        };
        AppEventsSdk.LogPurchase(revenue, currency, parameters);
    }
}
