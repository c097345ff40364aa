namespace Heartline.Game;

/// <summary>One call that reached an analytics service, as the stand-in SDKs record it (a value: recording one allocates nothing).</summary>
public readonly record struct AnalyticsEvent(
    string Service,
    string Name,
    IReadOnlyDictionary<string, object> Parameters,
    int FrameCount)
{
    public const string AppEventsService = "app-events";
    public const string GameAnalyticsService = "game-analytics";
}
