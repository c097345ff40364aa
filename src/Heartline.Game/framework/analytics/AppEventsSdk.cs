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

    private static readonly List<Action> pendingCallbacks = new();
    private static readonly CompletionSystem completion = new();
    private static int initRequestedFrame;

    static AppEventsSdk() => World.OnReset(ResetState);

    /// <summary>Makes every initialisation fail (the service unreachable). Also set by HEARTLINE_ANALYTICS_FAIL=1.</summary>
    public static bool FailInitialization { get; set; } = FailFromEnvironment();

    public static bool IsInitialized { get; private set; }

    /// <summary>Starts initialisation; the callback runs once on a later frame, success or not.</summary>
    public static void Init(Action onInitComplete)
    {
        pendingCallbacks.Add(onInitComplete);
        initRequestedFrame = Time.FrameCount;
        World.AddSystem(FramePhase.Input, completion);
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

    private static void ResetState()
    {
        pendingCallbacks.Clear();
        IsInitialized = false;
        initRequestedFrame = 0;
        FailInitialization = FailFromEnvironment();
    }

    private static bool FailFromEnvironment() => Environment.GetEnvironmentVariable("HEARTLINE_ANALYTICS_FAIL") == "1";

    private sealed class CompletionSystem : IFrameSystem
    {
        public void Step()
        {
            if (pendingCallbacks.Count == 0 || Time.FrameCount <= initRequestedFrame) return;
            if (!FailInitialization) IsInitialized = true;
            var callbacks = pendingCallbacks.ToArray();
            pendingCallbacks.Clear();
            World.RemoveSystem(FramePhase.Input, this);
            foreach (var cb in callbacks) cb();
        }
    }
}
