using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Our stand-in for the social network's app-events SDK. Initialisation completes on a later frame,
/// on the main thread, through the completion callback; FailInitialization makes it report failure.
/// Events go to the analytics recorder.
/// </summary>
public static class AppEventsSdk
{
    /// <summary>Event name recorded for an app activation.</summary>
    public const string ActivateAppEvent = "fb_mobile_activate_app";
    /// <summary>Event name recorded for a purchase.</summary>
    public const string PurchaseEvent = "fb_mobile_purchase";

    // per world: each game's SDK initialises on its own
    private sealed class State
    {
        public readonly List<Action> pendingCallbacks = new();
        public readonly CompletionSystem completion;
        public int initRequestedFrame;
        public bool failInitialization = FailFromEnvironment();
        public bool isInitialized;
        public State() => completion = new CompletionSystem(this);
    }

    private static State S => World.Service<State>();

    /// <summary>Makes every initialisation fail (the service unreachable). Also set by HEARTLINE_ANALYTICS_FAIL=1.</summary>
    public static bool FailInitialization { get => S.failInitialization; set => S.failInitialization = value; }

    public static bool IsInitialized => S.isInitialized;

    /// <summary>Registers the SDK's per-world state and its completion step (input phase, with the game's systems) in a new world.</summary>
    internal static void RegisterServices(EngineWorld world)
    {
        world.Register<State>();
        world.AddSystem(FramePhase.Input, world.Service<State>().completion, SystemOrder.Game);
    }

    /// <summary>Starts initialisation; the callback runs once on a later frame, success or not.</summary>
    public static void Init(Action onInitComplete)
    {
        var s = S;
        s.pendingCallbacks.Add(onInitComplete);
        s.initRequestedFrame = Time.FrameCount;
    }

    public static void ActivateApp() => AnalyticsRecorder.Record(AnalyticsEvent.AppEventsService, ActivateAppEvent, null);

    public static void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters)
    {
        if (valueToSum is float v)
        {
            var withValue = parameters is null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters);
            withValue["_valueToSum"] = v;
            parameters = withValue;
        }
        AnalyticsRecorder.Record(AnalyticsEvent.AppEventsService, logEvent, parameters);
    }

    public static void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters)
    {
        var all = parameters is null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters);
        all["_amount"] = logPurchase;
        all["_currency"] = currency;
        AnalyticsRecorder.Record(AnalyticsEvent.AppEventsService, PurchaseEvent, all);
    }

    private static bool FailFromEnvironment() => Environment.GetEnvironmentVariable("HEARTLINE_ANALYTICS_FAIL") == "1";

    private sealed class CompletionSystem(State s) : IFrameSystem
    {
        public void Step()
        {
            if (s.pendingCallbacks.Count == 0 || Time.FrameCount <= s.initRequestedFrame) return;
            if (!s.failInitialization) s.isInitialized = true;
            var callbacks = s.pendingCallbacks.ToArray();
            s.pendingCallbacks.Clear();
            foreach (var cb in callbacks) cb();
        }
    }
}
