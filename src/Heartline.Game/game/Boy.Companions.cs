using Heartline.Engine;

namespace Heartline.Game;

// The girlfriend carried high and set down, and the rival clinging to him.
public partial class Boy
{
    /// <summary>The rival now clinging to him, or none.</summary>
    [NonSerialized] public Rival? rival;
    /// <summary>Sign shown over him while a rival clings.</summary>
    public GameObject? lecher;
    /// <summary>Where the chosen girlfriend is carried up high.</summary>
    public Transform? RunHighPos;
    /// <summary>Her hand's target in the shake walk.</summary>
    public Transform? girlShakeWalkTarget;
    /// <summary>Her hand's target walking or running hand in hand.</summary>
    public Transform? girlHandRunTarget;
    /// <summary>Where the bride is held.</summary>
    public Transform? hugPos;

    private const float MoneyBarMove = 0.25f;

    public void SetGirl(Girl _girl) => girl = _girl;

    /// <summary>The girlfriend has just been chosen: he lifts her up high and the money bar rises above her.</summary>
    public void RunHigh()
    {
        if (state == State.RunHigh) return;
        SetAction(State.RunHigh);
        Speed = WalkSpeed;
        if (money != null) Tween.LocalMoveY(money, moneyTopPosY, MoneyBarMove).SetEase(Ease.Linear);
    }

    /// <summary>He sets the girlfriend down; the money bar comes back down and she walks at his side in his form's style.</summary>
    public void GirlDown()
    {
        OffShoulders();
        if (girl == null) return;
        girl.GetDown();
        Nowform = BodyForm.none;
        NumericalChange(0);
    }

    /// <summary>She no longer sits on his shoulders (set down, or stepped down into a walking style): the camera's
    /// lift and the money bar come down, so the bar sits just above his head.</summary>
    internal void OffShoulders()
    {
        CameraManager.SetHasGirl(false);
        if (money != null) Tween.LocalMoveY(money, moneyNormalPosY, MoneyBarMove).SetEase(Ease.Linear);
    }

    /// <summary>A rival clings to him; one already clinging is sent away first.</summary>
    public void GetARival(Rival rival)
    {
        if (this.rival != null && this.rival != rival) this.rival.SetGoAway();
        this.rival = rival;
        if (lecher != null) lecher.SetActive(true);
        Sfx.PlayAndBuzz(Sfx.Cling);
        if (girl != null) girl.SetAngryVisible(true);
    }

    /// <summary>The rival lets go.</summary>
    public void RemoveRival()
    {
        rival = null;
        if (lecher != null) lecher.SetActive(false);
        if (!ending) Sfx.Play(Sfx.LetGo); // at the end the ending speaks instead
        if (girl != null) girl.SetAngryVisible(false);
    }
}
