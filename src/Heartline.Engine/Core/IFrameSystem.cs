namespace Heartline.Engine;

/// <summary>An engine subsystem stepped once per frame in its phase (physics, tweens, animation...).</summary>
public interface IFrameSystem
{
    void Step();
}
