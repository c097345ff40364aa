/*
 * Turns changes of love and money into what the player sees and how the couple moves. SetLoveValue
 * clamps the total and hands over to NumericalChange, which finds the band for it, swaps the skin
 * and, with a girlfriend present, sets the walking style and starts the failure at zero love.
 * GetMoney is the second way in: it stretches the bar, picks the word and changes the outfit
 * through ChangeSkin. Both paths share Nowform and NowSkin, so each sees the other's last choice.
 * SetUpMoneyBar and FillSkinList have to run first, since the paths read the width and the skins
 * they store.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

// Love value, skins and money.
public partial class Boy
{
    /// <summary>
    /// SetLoveValue keeps this between 0 and Map.GetMaxValue().
    /// </summary>
    public int loveValue;
    /// <summary>
    /// The form last applied, by love or by money. Asking for the same form again does nothing, so
    /// OutCarry and GirlDown set it to none before NumericalChange(0) to have the walking style
    /// applied afresh.
    /// </summary>
    [NonSerialized] private BodyForm Nowform = BodyForm.pingqiong_shouruo;
    [NonSerialized] public GameObject? NowSkin;
    public GameObject? skin1_1;
    public GameObject? skin1_2;
    public GameObject? skin2_1;
    public GameObject? skin2_2;
    public GameObject? skin3_1;
    public GameObject? skin3_2;
    [NonSerialized] private Dictionary<string, GameObject?> skinList = new();
    public GameObject? redEffect;
    public GameObject? greenEffect;
    public WorldText? stateText;
    public Color32 StateColor1 = new(150, 150, 150);
    public Color32 StateColor2 = new(230, 200, 120);
    public Color32 StateColor3 = new(120, 210, 120);
    public Color32 StateColor4 = new(80, 200, 90);
    public Color32 StateColor5 = new(255, 200, 40);
    /// <summary>
    /// Not clamped: it may pass Map.GetMaxMoney() or drop below zero.
    /// </summary>
    public int MoneyValue;
    /// <summary>He rides a carrier; while seated a love change only switches her bride look.</summary>
    [NonSerialized] internal bool IsSitCarry;
    public Transform? money;
    public Transform? moneyMask;
    public Transform? topMoney;
    [NonSerialized] private float progressMaxWidth;
    [NonSerialized] private Vector3 progressWidth;
    [NonSerialized] private float moneyNormalPosY;
    [NonSerialized] private float moneyTopPosY;

    public BodyForm CurrentForm => Nowform;

    /// <summary>
    /// Call it while the mask still has its full-bar scale: GetMoney multiplies the width stored
    /// here by the money ratio, so measuring a half-filled bar would halve every later fill.
    /// </summary>
    private void SetUpMoneyBar()
    {
        if (moneyMask != null)
        {
            progressWidth = moneyMask.LocalScale;
            progressMaxWidth = progressWidth.X;
        }
        if (money != null) moneyNormalPosY = money.LocalPosition.Y;
        if (topMoney != null) moneyTopPosY = topMoney.Position.Y;
    }

    private void FillSkinList()
    {
        skinList["pingqiong_shouruo"] = skin1_1;
        skinList["pingqiong_jianzhuang"] = skin1_2;
        skinList["putong_shouruo"] = skin2_1;
        skinList["putong_jianzhuang"] = skin2_2;
        skinList["fuhao_shouruo"] = skin3_1;
        skinList["fuhao_jianzhuang"] = skin3_2;
        // The skin the content shows is the one now shown, so the first love band's skin replaces it
        // instead of appearing beside it.
        foreach (var skin in skinList.Values)
            if (skin != null && skin.ActiveSelf) { NowSkin = skin; break; }
    }

    /// <summary>
    /// Null both for a form without an entry, such as none, and for one whose skin is not assigned.
    /// </summary>
    private GameObject? SkinOf(BodyForm form) =>
        skinList.TryGetValue(FormName(form), out var skin) && skin != null ? skin : null;

    /// <summary>
    /// These strings must match the keys written in FillSkinList; "none" is not a key there, so it
    /// finds no skin.
    /// </summary>
    private static string FormName(BodyForm form) => form switch
    {
        BodyForm.pingqiong_shouruo => "pingqiong_shouruo",
        BodyForm.pingqiong_jianzhuang => "pingqiong_jianzhuang",
        BodyForm.putong_shouruo => "putong_shouruo",
        BodyForm.putong_jianzhuang => "putong_jianzhuang",
        BodyForm.fuhao_shouruo => "fuhao_shouruo",
        BodyForm.fuhao_jianzhuang => "fuhao_jianzhuang",
        _ => "none",
    };

    /// <summary>
    /// The value is a change, not a new total. With love at 5, a change of -8 leaves 0, yet
    /// NumericalChange still gets -8, so the effect follows the sign of the change even when the
    /// clamp swallows part of it.
    /// </summary>
    public override void SetLoveValue(int value)
    {
        loveValue += value;
        if (loveValue < 0) loveValue = 0;
        else if (loveValue > Map.GetMaxValue()) loveValue = Map.GetMaxValue();
        NumericalChange(value);
    }

    /// <summary>Refreshes the HUD bar, the change effect and the skin of the current love band.</summary>
    public void NumericalChange(int value)
    {
        LevelUI.UpdateValue(this);
        var before = NowSkin;
        // Hidden before the new skin is known, so both early exits below have to show it again or
        // he would vanish.
        if (NowSkin != null) NowSkin.SetActive(false);
        if (value > 0 && greenEffect != null) greenEffect.SetActive(true);
        else if (value < 0 && redEffect != null) redEffect.SetActive(true);
        var map = Map.Inst;
        bool hasMap = map != null;
        var band = hasMap ? MapItem.FindBand(map!.LimitList, loveValue) : null;
        // Without a band the walking style and the zero-love check are skipped too; having no map
        // at all is passed over without a warning.
        if (band is null)
        {
            if (hasMap) Log.Warning($"Map '{map!.Name}': LimitList is empty; the skin stays");
            if (NowSkin != null) NowSkin.SetActive(true);
            return;
        }
        var skin = SkinOf(band.form);
        if (skin is null)
        {
            Log.Warning($"Boy: no skin for body form {band.form}");
            if (NowSkin != null) NowSkin.SetActive(true);
            return;
        }
        NowSkin = skin;
        NowSkin.SetActive(true);
        // Every love change comes through here, so the pop is kept for a real change of skin.
        if (NowSkin != before) PopSkin(NowSkin);
        // Without a girlfriend only the skin follows love; running out does not fail the level.
        if (girl == null) return;
        LoveValueToState(band.form);
        // Comes after the walking style so that the defeat pose set in FailedLogic is the last
        // action. IsDead lets the failure start only once.
        if (!IsDead && loveValue <= 0)
        {
            CanOp = false;
            IsDead = true;
            FailedLogic();
        }
    }

    private static readonly Vector3 StrongScale = new(1.1f, 1.1f, 1.1f);

    /// <summary>The couple's walking style, speed and scale for a body form.</summary>
    private void LoveValueToState(BodyForm form)
    {
        // Returns before Nowform is touched; OutCarry applies the style for the current love once
        // he is off.
        if (IsSitCarry)
        {
            // Seated, only her look follows the form.
            if (form == BodyForm.fuhao_jianzhuang) girl!.GirlToBride(null);
            else girl!.BrideToGirl();
            return;
        }
        if (form == Nowform) return;
        Nowform = form;
        // Several forms share a style, so the scale is set here and not in the style methods,
        // which return early when the style is already running.
        switch (form)
        {
            case BodyForm.pingqiong_shouruo: SetShakeWalk(); Transform.LocalScale = nomalScale; girl!.SetNomalScale(); break;
            case BodyForm.pingqiong_jianzhuang: SetHandRun(); Transform.LocalScale = StrongScale; girl!.HoldScale(); break;
            case BodyForm.putong_shouruo: SetHandWalk(); Transform.LocalScale = nomalScale; girl!.SetNomalScale(); break;
            case BodyForm.putong_jianzhuang: SetHandRun(); Transform.LocalScale = StrongScale; girl!.HoldScale(); break;
            case BodyForm.fuhao_shouruo: SetHandWalk(); Transform.LocalScale = nomalScale; girl!.SetNomalScale(); break;
            case BodyForm.fuhao_jianzhuang: SetHoldRun(); Transform.LocalScale = StrongScale; girl!.HoldScale(); break;
        }
    }

    public void SetShakeWalk()
    {
        if (state == State.ShakeWalk) return;
        SetAction(State.ShakeWalk);
        if (girl != null) girl.SetShakeWalk();
        Speed = WalkSpeed;
    }

    public void SetHandWalk()
    {
        if (state == State.HandWalk) return;
        SetAction(State.HandWalk);
        if (girl != null) girl.SetHandWalk();
        Speed = WalkSpeed;
    }

    public void SetHandRun()
    {
        if (state == State.HandRun) return;
        SetAction(State.HandRun);
        if (girl != null) girl.SetHandRun();
        Speed = RunSpeed;
    }

    public void SetHoldRun()
    {
        if (state == State.HoldRun) return;
        SetAction(State.HoldRun);
        if (girl != null) girl.SetHoldRun();
        Speed = RunSpeed;
    }

    private const float FailureDelay = 3f;

    private void OpenFailure() => GameResult.Create(false);

    /// <summary>Love ran out with a girlfriend: he stops and turns, she walks away, the camera pulls back,
    /// and the failure screen opens 3 s later.</summary>
    private void FailedLogic()
    {
        LevelOutcome.Record(Ending.WalkedAway, IsSitCarry ? FailReason.LoveRanOutOnRide : FailReason.LoveRanOut,
            loveValue, Map.GetMarryValue(), MoneyValue);
        // Set before the rival is sent away, because RemoveRival leaves out its sound once the
        // ending has begun.
        ending = true;
        IsWalk = false;
        SetAction(State.Defeat);
        // Ends tweens tagged with his Transform, such as the jump from OutCarry, which would
        // otherwise go on moving him; it must precede the turn, which carries the same tag.
        Tween.Kill(Transform);
        // a quarter turn from his heading, upright: a swing's tilt or a drag's lean does not stay in the pose
        Tween.Rotate(Transform, new Vector3(0f, Transform.EulerAngles.Y + 90f, 0f), 0.25f).SetId(Transform);
        if (girl != null) girl.SetGoAway();
        if (rival != null) rival.SetGoAway();
        // the failure's wait is a timed routine on him: a level replaced meanwhile opens nothing, and nothing is allocated now
        StartTimedRoutine(openFailure, FailureDelay);
        HideStatus();
        CameraManager.SetFinish(false, State.Defeat);
        Sfx.Ending(Sfx.WalkAway, FailureDelay + 1f, buzz: true);
    }

    public override void GetMoney(int value, bool PlayEffect)
    {
        if (value > 0 && PlayEffect)
        {
            var effect = EffectManager.GetMoneyEffect();
            if (effect != null)
            {
                effect.Transform.Position = Transform.Position + Transform.Forward * 0.5f;
                effect.Transform.EulerAngles = new Vector3(-140f, Transform.EulerAngles.Y, 0f);
            }
        }
        MoneyValue += value;
        // The cast avoids integer division: 50 of 200 gives 0.25, not 0. At 250 of 200 the ratio
        // is 1.25 and the mask is scaled past its full width, the case BarFill clamps when
        // drawing.
        float ratio = MoneyValue / (float)Map.GetMaxMoney();
        if (moneyMask != null)
        {
            progressWidth = moneyMask.LocalScale;
            progressWidth.X = progressMaxWidth * ratio;
            moneyMask.LocalScale = progressWidth;
        }
        string key;
        Color32 colour;
        // A ratio of exactly 0.25, 0.5 or 0.75 belongs to the higher step, but 0.89 still belongs
        // to the fourth. Negative ratios fall into the first.
        if (ratio < 0.25f) { key = "@1007"; colour = StateColor1; }
        else if (ratio < 0.5f) { key = "@1008"; colour = StateColor2; }
        else if (ratio < 0.75f) { key = "@1009"; colour = StateColor3; }
        else if (ratio <= 0.89f) { key = "@1010"; colour = StateColor4; }
        else { key = "@1011"; colour = StateColor5; }
        if (stateText != null)
        {
            stateText.text = Common.GetString(key);
            stateText.color = colour;
        }
        // Money chooses between two outfits only, switching at the same 0.25 as the first change
        // of word.
        ChangeSkin(ratio >= 0.25f ? BodyForm.putong_jianzhuang : BodyForm.pingqiong_shouruo);
    }

    /// <summary>
    /// Changes the outfit alone; action, speed and body scale stay as they are.
    /// </summary>
    private void ChangeSkin(BodyForm form)
    {
        if (form == Nowform) return;
        Nowform = form;
        if (NowSkin != null) NowSkin.SetActive(false);
        NowSkin = SkinOf(form);
        if (NowSkin != null)
        {
            NowSkin.SetActive(true);
            PopSkin(NowSkin);
        }
        if (greenEffect != null) greenEffect.SetActive(true);
    }

    /// <summary>A new outfit lands with a squash and a springy stretch back.</summary>
    private static void PopSkin(GameObject skin)
    {
        Sfx.Play(Sfx.Outfit);
        var t = skin.Transform;
        // Stops a pop still running on this skin, so that two tweens do not pull at one scale. The
        // skin then starts wide and low and springs slightly past its resting scale of one before
        // settling.
        Tween.Kill(t);
        t.LocalScale = new Vector3(1.22f, 0.78f, 1.22f);
        Tween.Scale(t, Vector3.One, 0.45f).SetEase(Ease.OutBack).SetId(t);
    }
}
