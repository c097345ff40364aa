namespace Heartline.Engine;

/// <summary>The phases of a frame, in the order they run. Systems register for one phase each.</summary>
public enum FramePhase
{
    Input = 0,
    Physics = 1,
    // scripts' Update runs here
    Routines = 2,
    Tweens = 3,
    // scripts' LateUpdate runs here
    Animation = 4,
    // end-of-frame destruction and scene loads run here
    Render = 5,
}
