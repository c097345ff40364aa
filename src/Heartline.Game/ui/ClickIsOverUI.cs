using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Tells a touch on the UI apart from a touch meant for the game world. Only touches count.</summary>
public static class ClickIsOverUI
{
    /// <summary>The hits of the latest test, reused by every call.</summary>
    [ThreadStatic] private static List<RaycastResult>? results;

    public static bool IsPointerOverUIObject()
    {
        if (Input.TouchCount == 0) return false;
        var position = Input.GetTouch(0).Position;
        results ??= new List<RaycastResult>();
        results.Clear();
        EventSystem.RaycastAll(position, results);
        return results.Count > 0;
    }
}
