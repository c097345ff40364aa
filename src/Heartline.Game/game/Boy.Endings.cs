using System.Collections;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

// The level's end: the ending scenes the final check gate asks for, the kick's steps that the
// animations call, and the failure routine.
public partial class Boy
{
    private const float TurnTime = 0.25f;
    /// <summary>How long the music stays low under an ending scene.</summary>
    private const float EndingDuck = 4f;

    /// <summary>Plays the ending scene of the action, then gives the camera its final move.</summary>
    public void FailedAction(State NextState)
    {
        ending = true;
        HideStatus();
        switch (NextState)
        {
            case State.Kiss:
                SetKiss();
                CameraManager.SetFinish(true, State.Kiss);
                Sfx.Ending(Sfx.Kiss, EndingDuck, buzz: true);
                break;
            case State.Dance:
                SetDance();
                CameraManager.SetFinish(false, State.Dance);
                Sfx.Ending(Sfx.Dance, EndingDuck, buzz: false);
                break;
            case State.Kick:
                SetKick();
                CameraManager.SetFinish(false, State.Kick);
                Sfx.Ending(Sfx.Dizzy, EndingDuck, buzz: false);
                break;
            default:
                // No scene: he walks on without control while the camera pulls back.
                CameraManager.SetFinish(false);
                break;
        }
    }

    /// <summary>He stops, she steps off him and kisses him, he turns to her.</summary>
    public void SetKiss()
    {
        IsWalk = false;
        if (girl != null)
        {
            girl.SetBoySParent();
            girl.SetKiss();
        }
        TurnBy(90f, TurnTime);
        SetAction(State.Kiss);
    }

    /// <summary>He stops and turns toward her, then they dance.</summary>
    public void SetDance()
    {
        IsWalk = false;
        if (girl != null) girl.SetBoySParent();
        TurnBy(135f, TurnTime);
        SetAction(State.Dance);
        if (girl != null) girl.SetDance();
    }

    /// <summary>She stands apart facing him; the animations carry the kick on (GirlKick, GirlKickBoyFinish, BoyKickRotation).</summary>
    public void SetKick()
    {
        IsWalk = false;
        var me = Transform;
        var right = Vec3.Normalized(me.Right);
        var at = me.Position;
        if (girl != null)
        {
            girl.SetIdle();
            girl.SetBoySParent();
        }
        if (rival != null) rival.SetGoAway();
        Tween.Move(me, at + right * -0.35f, TurnTime).SetId(me);
        if (girl != null)
        {
            var her = girl.Transform;
            Tween.Move(her, at + right * 1.5f, TurnTime).SetId(her);
        }
        TurnBy(90f, TurnTime);
        if (girl != null)
        {
            var her = girl.Transform;
            Tween.Rotate(her, new Vector3(0f, her.EulerAngles.Y - 90f, 0f), TurnTime).SetId(her);
        }
        SetAction(State.Defeat);
    }

    /// <summary>Called by the defeated pose's animation: she kicks, unless the level already failed.</summary>
    public void GirlKick()
    {
        if (IsDead || girl == null) return;
        girl.SetKick();
    }

    /// <summary>Called when her kick lands (her animation, through her own GirlKickBoyFinish).</summary>
    public void GirlKickBoyFinish()
    {
        SetAction(State.Kick);
        Sfx.PlayAndBuzz(Sfx.Knock);
    }

    /// <summary>Called by his kicked animation: he spins away.</summary>
    public void BoyKickRotation() => TurnBy(-150f, 1.5f);

    /// <summary>Called by his kiss animation at each kiss: hearts rise from the couple.</summary>
    public void KissHearts()
    {
        if (greenEffect == null) return;
        greenEffect.SetActive(false);
        greenEffect.SetActive(true);
    }

    /// <summary>Waits the game-time seconds, then opens the result screen. Bound to the player, so a level
    /// replaced or destroyed meanwhile opens nothing.</summary>
    public IEnumerator GameOver(bool IsWin, float time)
    {
        yield return new WaitForSeconds(time);
        GameResult.Create(IsWin);
    }

    /// <summary>The money bar and its word stay out of the ending's close-up.</summary>
    private void HideStatus()
    {
        if (money != null) money.GameObject.SetActive(false);
    }

    /// <summary>Rotates him to his heading plus the angle, upright, along the shortest turn.</summary>
    private void TurnBy(float degrees, float duration)
    {
        var me = Transform;
        Tween.Rotate(me, new Vector3(0f, me.EulerAngles.Y + degrees, 0f), duration).SetId(me);
    }
}
