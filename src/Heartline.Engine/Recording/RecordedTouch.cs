using System.Numerics;

namespace Heartline.Engine;

/// <summary>A touch as a recording keeps it: at the pointer (no position of its own) or at a place of its own.</summary>
internal readonly record struct RecordedTouch(int Id, bool AtPointer, Vector2 Position, TouchPhase Phase)
{
    public static RecordedTouch Of(Touch t, Vector2 pointer) =>
        t.Position == pointer ? new(t.FingerId, true, default, t.Phase) : new(t.FingerId, false, t.Position, t.Phase);

    public Touch ToTouch(Vector2 pointer) => new(Id, AtPointer ? pointer : Position, Phase);
}
