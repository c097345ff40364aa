using Heartline.Engine;

namespace Heartline.Game;

// Named-element accessors of the result screen's asset: each element is searched for once by name, then
// cached until the cached reference dies.
public partial class GameResult
{
    [NonSerialized] private GameObject? mGameResult;
    [NonSerialized] private Transform? mGameResultTransform;
    [NonSerialized] private RectTransform? mGameResult_RectTransform;
    [NonSerialized] private GameObject? mmask;
    [NonSerialized] private Transform? mmaskTransform;
    [NonSerialized] private RectTransform? mmask_RectTransform;
    [NonSerialized] private CanvasRenderer? mmask_CanvasRenderer;
    [NonSerialized] private Image? mmask_Image;
    [NonSerialized] private GameObject? mfail;
    [NonSerialized] private Transform? mfailTransform;
    [NonSerialized] private RectTransform? mfail_RectTransform;
    [NonSerialized] private GameObject? mfailreplaybg;
    [NonSerialized] private Transform? mfailreplaybgTransform;
    [NonSerialized] private RectTransform? mfailreplaybg_RectTransform;
    [NonSerialized] private CanvasRenderer? mfailreplaybg_CanvasRenderer;
    [NonSerialized] private Image? mfailreplaybg_Image;
    [NonSerialized] private GameObject? mfailreplay;
    [NonSerialized] private Transform? mfailreplayTransform;
    [NonSerialized] private RectTransform? mfailreplay_RectTransform;
    [NonSerialized] private CanvasRenderer? mfailreplay_CanvasRenderer;
    [NonSerialized] private Image? mfailreplay_Image;
    [NonSerialized] private Button? mfailreplay_Button;
    [NonSerialized] private GameObject? msign;
    [NonSerialized] private Transform? msignTransform;
    [NonSerialized] private RectTransform? msign_RectTransform;
    [NonSerialized] private CanvasRenderer? msign_CanvasRenderer;
    [NonSerialized] private Image? msign_Image;
    [NonSerialized] private GameObject? mwin;
    [NonSerialized] private Transform? mwinTransform;
    [NonSerialized] private RectTransform? mwin_RectTransform;
    [NonSerialized] private GameObject? mwineplaybg;
    [NonSerialized] private Transform? mwineplaybgTransform;
    [NonSerialized] private RectTransform? mwineplaybg_RectTransform;
    [NonSerialized] private CanvasRenderer? mwineplaybg_CanvasRenderer;
    [NonSerialized] private Image? mwineplaybg_Image;
    [NonSerialized] private GameObject? mwinreplay;
    [NonSerialized] private Transform? mwinreplayTransform;
    [NonSerialized] private RectTransform? mwinreplay_RectTransform;
    [NonSerialized] private CanvasRenderer? mwinreplay_CanvasRenderer;
    [NonSerialized] private Image? mwinreplay_Image;
    [NonSerialized] private Button? mwinreplay_Button;
    [NonSerialized] private GameObject? mnextbg;
    [NonSerialized] private Transform? mnextbgTransform;
    [NonSerialized] private RectTransform? mnextbg_RectTransform;
    [NonSerialized] private CanvasRenderer? mnextbg_CanvasRenderer;
    [NonSerialized] private Image? mnextbg_Image;
    [NonSerialized] private GameObject? mnext;
    [NonSerialized] private Transform? mnextTransform;
    [NonSerialized] private RectTransform? mnext_RectTransform;
    [NonSerialized] private CanvasRenderer? mnext_CanvasRenderer;
    [NonSerialized] private Image? mnext_Image;
    [NonSerialized] private Button? mnext_Button;
    [NonSerialized] private GameObject? meffect;
    [NonSerialized] private Transform? meffectTransform;
    [NonSerialized] private RectTransform? meffect_RectTransform;
    [NonSerialized] private GameObject? mlahua3;
    [NonSerialized] private Transform? mlahua3Transform;
    [NonSerialized] private Transform? mlahua3_Transform;
    [NonSerialized] private ParticleSystem? mlahua3_ParticleSystem;
    [NonSerialized] private ParticleSystemRenderer? mlahua3_ParticleSystemRenderer;
    [NonSerialized] private GameObject? mshu;
    [NonSerialized] private Transform? mshuTransform;
    [NonSerialized] private Transform? mshu_Transform;
    [NonSerialized] private ParticleSystem? mshu_ParticleSystem;
    [NonSerialized] private ParticleSystemRenderer? mshu_ParticleSystemRenderer;
    [NonSerialized] private GameObject? mtui;
    [NonSerialized] private Transform? mtuiTransform;
    [NonSerialized] private Transform? mtui_Transform;
    [NonSerialized] private ParticleSystem? mtui_ParticleSystem;
    [NonSerialized] private ParticleSystemRenderer? mtui_ParticleSystemRenderer;
    [NonSerialized] private GameObject? msanjiao;
    [NonSerialized] private Transform? msanjiaoTransform;
    [NonSerialized] private Transform? msanjiao_Transform;
    [NonSerialized] private ParticleSystem? msanjiao_ParticleSystem;
    [NonSerialized] private ParticleSystemRenderer? msanjiao_ParticleSystemRenderer;
    [NonSerialized] private GameObject? mConfetti_05;
    [NonSerialized] private Transform? mConfetti_05Transform;
    [NonSerialized] private Transform? mConfetti_05_Transform;
    [NonSerialized] private ParticleSystem? mConfetti_05_ParticleSystem;
    [NonSerialized] private ParticleSystemRenderer? mConfetti_05_ParticleSystemRenderer;
    [NonSerialized] private GameObject? mConfetti_03;
    [NonSerialized] private Transform? mConfetti_03Transform;
    [NonSerialized] private Transform? mConfetti_03_Transform;
    [NonSerialized] private ParticleSystem? mConfetti_03_ParticleSystem;
    [NonSerialized] private ParticleSystemRenderer? mConfetti_03_ParticleSystemRenderer;
    [NonSerialized] private GameObject? mConfetti_04;
    [NonSerialized] private Transform? mConfetti_04Transform;
    [NonSerialized] private Transform? mConfetti_04_Transform;
    [NonSerialized] private ParticleSystem? mConfetti_04_ParticleSystem;
    [NonSerialized] private ParticleSystemRenderer? mConfetti_04_ParticleSystemRenderer;

    public GameObject ccGameResult
    {
        get
        {
            if (mGameResult == null) mGameResult = GameObject;
            return mGameResult!;
        }
    }

    public Transform? ccGameResultTransform
    {
        get
        {
            if (mGameResultTransform == null)
            {
                var o = ccGameResult;
                mGameResultTransform = o != null ? o.Transform : null;
            }
            return mGameResultTransform != null ? mGameResultTransform : null;
        }
    }

    public RectTransform? ccGameResult_RectTransform
    {
        get
        {
            if (mGameResult_RectTransform == null)
            {
                var o = ccGameResult;
                mGameResult_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mGameResult_RectTransform != null ? mGameResult_RectTransform : null;
        }
    }

    public GameObject? ccmask
    {
        get
        {
            if (mmask == null) mmask = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "mask");
            return mmask != null ? mmask : null;
        }
    }

    public Transform? ccmaskTransform
    {
        get
        {
            if (mmaskTransform == null)
            {
                var o = ccmask;
                mmaskTransform = o != null ? o.Transform : null;
            }
            return mmaskTransform != null ? mmaskTransform : null;
        }
    }

    public RectTransform? ccmask_RectTransform
    {
        get
        {
            if (mmask_RectTransform == null)
            {
                var o = ccmask;
                mmask_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mmask_RectTransform != null ? mmask_RectTransform : null;
        }
    }

    public CanvasRenderer? ccmask_CanvasRenderer
    {
        get
        {
            if (mmask_CanvasRenderer == null)
            {
                var o = ccmask;
                mmask_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mmask_CanvasRenderer != null ? mmask_CanvasRenderer : null;
        }
    }

    public Image? ccmask_Image
    {
        get
        {
            if (mmask_Image == null)
            {
                var o = ccmask;
                mmask_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mmask_Image != null ? mmask_Image : null;
        }
    }

    public GameObject? ccfail
    {
        get
        {
            if (mfail == null) mfail = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "fail");
            return mfail != null ? mfail : null;
        }
    }

    public Transform? ccfailTransform
    {
        get
        {
            if (mfailTransform == null)
            {
                var o = ccfail;
                mfailTransform = o != null ? o.Transform : null;
            }
            return mfailTransform != null ? mfailTransform : null;
        }
    }

    public RectTransform? ccfail_RectTransform
    {
        get
        {
            if (mfail_RectTransform == null)
            {
                var o = ccfail;
                mfail_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mfail_RectTransform != null ? mfail_RectTransform : null;
        }
    }

    public GameObject? ccfailreplaybg
    {
        get
        {
            if (mfailreplaybg == null) mfailreplaybg = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "failreplaybg");
            return mfailreplaybg != null ? mfailreplaybg : null;
        }
    }

    public Transform? ccfailreplaybgTransform
    {
        get
        {
            if (mfailreplaybgTransform == null)
            {
                var o = ccfailreplaybg;
                mfailreplaybgTransform = o != null ? o.Transform : null;
            }
            return mfailreplaybgTransform != null ? mfailreplaybgTransform : null;
        }
    }

    public RectTransform? ccfailreplaybg_RectTransform
    {
        get
        {
            if (mfailreplaybg_RectTransform == null)
            {
                var o = ccfailreplaybg;
                mfailreplaybg_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mfailreplaybg_RectTransform != null ? mfailreplaybg_RectTransform : null;
        }
    }

    public CanvasRenderer? ccfailreplaybg_CanvasRenderer
    {
        get
        {
            if (mfailreplaybg_CanvasRenderer == null)
            {
                var o = ccfailreplaybg;
                mfailreplaybg_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mfailreplaybg_CanvasRenderer != null ? mfailreplaybg_CanvasRenderer : null;
        }
    }

    public Image? ccfailreplaybg_Image
    {
        get
        {
            if (mfailreplaybg_Image == null)
            {
                var o = ccfailreplaybg;
                mfailreplaybg_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mfailreplaybg_Image != null ? mfailreplaybg_Image : null;
        }
    }

    public GameObject? ccfailreplay
    {
        get
        {
            if (mfailreplay == null) mfailreplay = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "failreplay");
            return mfailreplay != null ? mfailreplay : null;
        }
    }

    public Transform? ccfailreplayTransform
    {
        get
        {
            if (mfailreplayTransform == null)
            {
                var o = ccfailreplay;
                mfailreplayTransform = o != null ? o.Transform : null;
            }
            return mfailreplayTransform != null ? mfailreplayTransform : null;
        }
    }

    public RectTransform? ccfailreplay_RectTransform
    {
        get
        {
            if (mfailreplay_RectTransform == null)
            {
                var o = ccfailreplay;
                mfailreplay_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mfailreplay_RectTransform != null ? mfailreplay_RectTransform : null;
        }
    }

    public CanvasRenderer? ccfailreplay_CanvasRenderer
    {
        get
        {
            if (mfailreplay_CanvasRenderer == null)
            {
                var o = ccfailreplay;
                mfailreplay_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mfailreplay_CanvasRenderer != null ? mfailreplay_CanvasRenderer : null;
        }
    }

    public Image? ccfailreplay_Image
    {
        get
        {
            if (mfailreplay_Image == null)
            {
                var o = ccfailreplay;
                mfailreplay_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mfailreplay_Image != null ? mfailreplay_Image : null;
        }
    }

    public Button? ccfailreplay_Button
    {
        get
        {
            if (mfailreplay_Button == null)
            {
                var o = ccfailreplay;
                mfailreplay_Button = o != null ? o.GetComponent<Button>() : null;
            }
            return mfailreplay_Button != null ? mfailreplay_Button : null;
        }
    }

    public GameObject? ccsign
    {
        get
        {
            if (msign == null) msign = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "sign");
            return msign != null ? msign : null;
        }
    }

    public Transform? ccsignTransform
    {
        get
        {
            if (msignTransform == null)
            {
                var o = ccsign;
                msignTransform = o != null ? o.Transform : null;
            }
            return msignTransform != null ? msignTransform : null;
        }
    }

    public RectTransform? ccsign_RectTransform
    {
        get
        {
            if (msign_RectTransform == null)
            {
                var o = ccsign;
                msign_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return msign_RectTransform != null ? msign_RectTransform : null;
        }
    }

    public CanvasRenderer? ccsign_CanvasRenderer
    {
        get
        {
            if (msign_CanvasRenderer == null)
            {
                var o = ccsign;
                msign_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return msign_CanvasRenderer != null ? msign_CanvasRenderer : null;
        }
    }

    public Image? ccsign_Image
    {
        get
        {
            if (msign_Image == null)
            {
                var o = ccsign;
                msign_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return msign_Image != null ? msign_Image : null;
        }
    }

    public GameObject? ccwin
    {
        get
        {
            if (mwin == null) mwin = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "win");
            return mwin != null ? mwin : null;
        }
    }

    public Transform? ccwinTransform
    {
        get
        {
            if (mwinTransform == null)
            {
                var o = ccwin;
                mwinTransform = o != null ? o.Transform : null;
            }
            return mwinTransform != null ? mwinTransform : null;
        }
    }

    public RectTransform? ccwin_RectTransform
    {
        get
        {
            if (mwin_RectTransform == null)
            {
                var o = ccwin;
                mwin_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mwin_RectTransform != null ? mwin_RectTransform : null;
        }
    }

    public GameObject? ccwineplaybg
    {
        get
        {
            if (mwineplaybg == null) mwineplaybg = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "wineplaybg");
            return mwineplaybg != null ? mwineplaybg : null;
        }
    }

    public Transform? ccwineplaybgTransform
    {
        get
        {
            if (mwineplaybgTransform == null)
            {
                var o = ccwineplaybg;
                mwineplaybgTransform = o != null ? o.Transform : null;
            }
            return mwineplaybgTransform != null ? mwineplaybgTransform : null;
        }
    }

    public RectTransform? ccwineplaybg_RectTransform
    {
        get
        {
            if (mwineplaybg_RectTransform == null)
            {
                var o = ccwineplaybg;
                mwineplaybg_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mwineplaybg_RectTransform != null ? mwineplaybg_RectTransform : null;
        }
    }

    public CanvasRenderer? ccwineplaybg_CanvasRenderer
    {
        get
        {
            if (mwineplaybg_CanvasRenderer == null)
            {
                var o = ccwineplaybg;
                mwineplaybg_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mwineplaybg_CanvasRenderer != null ? mwineplaybg_CanvasRenderer : null;
        }
    }

    public Image? ccwineplaybg_Image
    {
        get
        {
            if (mwineplaybg_Image == null)
            {
                var o = ccwineplaybg;
                mwineplaybg_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mwineplaybg_Image != null ? mwineplaybg_Image : null;
        }
    }

    public GameObject? ccwinreplay
    {
        get
        {
            if (mwinreplay == null) mwinreplay = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "winreplay");
            return mwinreplay != null ? mwinreplay : null;
        }
    }

    public Transform? ccwinreplayTransform
    {
        get
        {
            if (mwinreplayTransform == null)
            {
                var o = ccwinreplay;
                mwinreplayTransform = o != null ? o.Transform : null;
            }
            return mwinreplayTransform != null ? mwinreplayTransform : null;
        }
    }

    public RectTransform? ccwinreplay_RectTransform
    {
        get
        {
            if (mwinreplay_RectTransform == null)
            {
                var o = ccwinreplay;
                mwinreplay_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mwinreplay_RectTransform != null ? mwinreplay_RectTransform : null;
        }
    }

    public CanvasRenderer? ccwinreplay_CanvasRenderer
    {
        get
        {
            if (mwinreplay_CanvasRenderer == null)
            {
                var o = ccwinreplay;
                mwinreplay_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mwinreplay_CanvasRenderer != null ? mwinreplay_CanvasRenderer : null;
        }
    }

    public Image? ccwinreplay_Image
    {
        get
        {
            if (mwinreplay_Image == null)
            {
                var o = ccwinreplay;
                mwinreplay_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mwinreplay_Image != null ? mwinreplay_Image : null;
        }
    }

    public Button? ccwinreplay_Button
    {
        get
        {
            if (mwinreplay_Button == null)
            {
                var o = ccwinreplay;
                mwinreplay_Button = o != null ? o.GetComponent<Button>() : null;
            }
            return mwinreplay_Button != null ? mwinreplay_Button : null;
        }
    }

    public GameObject? ccnextbg
    {
        get
        {
            if (mnextbg == null) mnextbg = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "nextbg");
            return mnextbg != null ? mnextbg : null;
        }
    }

    public Transform? ccnextbgTransform
    {
        get
        {
            if (mnextbgTransform == null)
            {
                var o = ccnextbg;
                mnextbgTransform = o != null ? o.Transform : null;
            }
            return mnextbgTransform != null ? mnextbgTransform : null;
        }
    }

    public RectTransform? ccnextbg_RectTransform
    {
        get
        {
            if (mnextbg_RectTransform == null)
            {
                var o = ccnextbg;
                mnextbg_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mnextbg_RectTransform != null ? mnextbg_RectTransform : null;
        }
    }

    public CanvasRenderer? ccnextbg_CanvasRenderer
    {
        get
        {
            if (mnextbg_CanvasRenderer == null)
            {
                var o = ccnextbg;
                mnextbg_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mnextbg_CanvasRenderer != null ? mnextbg_CanvasRenderer : null;
        }
    }

    public Image? ccnextbg_Image
    {
        get
        {
            if (mnextbg_Image == null)
            {
                var o = ccnextbg;
                mnextbg_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mnextbg_Image != null ? mnextbg_Image : null;
        }
    }

    public GameObject? ccnext
    {
        get
        {
            if (mnext == null) mnext = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "next");
            return mnext != null ? mnext : null;
        }
    }

    public Transform? ccnextTransform
    {
        get
        {
            if (mnextTransform == null)
            {
                var o = ccnext;
                mnextTransform = o != null ? o.Transform : null;
            }
            return mnextTransform != null ? mnextTransform : null;
        }
    }

    public RectTransform? ccnext_RectTransform
    {
        get
        {
            if (mnext_RectTransform == null)
            {
                var o = ccnext;
                mnext_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mnext_RectTransform != null ? mnext_RectTransform : null;
        }
    }

    public CanvasRenderer? ccnext_CanvasRenderer
    {
        get
        {
            if (mnext_CanvasRenderer == null)
            {
                var o = ccnext;
                mnext_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mnext_CanvasRenderer != null ? mnext_CanvasRenderer : null;
        }
    }

    public Image? ccnext_Image
    {
        get
        {
            if (mnext_Image == null)
            {
                var o = ccnext;
                mnext_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mnext_Image != null ? mnext_Image : null;
        }
    }

    public Button? ccnext_Button
    {
        get
        {
            if (mnext_Button == null)
            {
                var o = ccnext;
                mnext_Button = o != null ? o.GetComponent<Button>() : null;
            }
            return mnext_Button != null ? mnext_Button : null;
        }
    }

    public GameObject? cceffect
    {
        get
        {
            if (meffect == null) meffect = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "effect");
            return meffect != null ? meffect : null;
        }
    }

    public Transform? cceffectTransform
    {
        get
        {
            if (meffectTransform == null)
            {
                var o = cceffect;
                meffectTransform = o != null ? o.Transform : null;
            }
            return meffectTransform != null ? meffectTransform : null;
        }
    }

    public RectTransform? cceffect_RectTransform
    {
        get
        {
            if (meffect_RectTransform == null)
            {
                var o = cceffect;
                meffect_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return meffect_RectTransform != null ? meffect_RectTransform : null;
        }
    }

    public GameObject? cclahua3
    {
        get
        {
            if (mlahua3 == null) mlahua3 = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "lahua3");
            return mlahua3 != null ? mlahua3 : null;
        }
    }

    public Transform? cclahua3Transform
    {
        get
        {
            if (mlahua3Transform == null)
            {
                var o = cclahua3;
                mlahua3Transform = o != null ? o.Transform : null;
            }
            return mlahua3Transform != null ? mlahua3Transform : null;
        }
    }

    public Transform? cclahua3_Transform
    {
        get
        {
            if (mlahua3_Transform == null)
            {
                var o = cclahua3;
                mlahua3_Transform = o != null ? o.Transform : null;
            }
            return mlahua3_Transform != null ? mlahua3_Transform : null;
        }
    }

    public ParticleSystem? cclahua3_ParticleSystem
    {
        get
        {
            if (mlahua3_ParticleSystem == null)
            {
                var o = cclahua3;
                mlahua3_ParticleSystem = o != null ? o.GetComponent<ParticleSystem>() : null;
            }
            return mlahua3_ParticleSystem != null ? mlahua3_ParticleSystem : null;
        }
    }

    public ParticleSystemRenderer? cclahua3_ParticleSystemRenderer
    {
        get
        {
            if (mlahua3_ParticleSystemRenderer == null)
            {
                var o = cclahua3;
                mlahua3_ParticleSystemRenderer = o != null ? o.GetComponent<ParticleSystemRenderer>() : null;
            }
            return mlahua3_ParticleSystemRenderer != null ? mlahua3_ParticleSystemRenderer : null;
        }
    }

    public GameObject? ccshu
    {
        get
        {
            if (mshu == null) mshu = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "shu");
            return mshu != null ? mshu : null;
        }
    }

    public Transform? ccshuTransform
    {
        get
        {
            if (mshuTransform == null)
            {
                var o = ccshu;
                mshuTransform = o != null ? o.Transform : null;
            }
            return mshuTransform != null ? mshuTransform : null;
        }
    }

    public Transform? ccshu_Transform
    {
        get
        {
            if (mshu_Transform == null)
            {
                var o = ccshu;
                mshu_Transform = o != null ? o.Transform : null;
            }
            return mshu_Transform != null ? mshu_Transform : null;
        }
    }

    public ParticleSystem? ccshu_ParticleSystem
    {
        get
        {
            if (mshu_ParticleSystem == null)
            {
                var o = ccshu;
                mshu_ParticleSystem = o != null ? o.GetComponent<ParticleSystem>() : null;
            }
            return mshu_ParticleSystem != null ? mshu_ParticleSystem : null;
        }
    }

    public ParticleSystemRenderer? ccshu_ParticleSystemRenderer
    {
        get
        {
            if (mshu_ParticleSystemRenderer == null)
            {
                var o = ccshu;
                mshu_ParticleSystemRenderer = o != null ? o.GetComponent<ParticleSystemRenderer>() : null;
            }
            return mshu_ParticleSystemRenderer != null ? mshu_ParticleSystemRenderer : null;
        }
    }

    public GameObject? cctui
    {
        get
        {
            if (mtui == null) mtui = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "tui");
            return mtui != null ? mtui : null;
        }
    }

    public Transform? cctuiTransform
    {
        get
        {
            if (mtuiTransform == null)
            {
                var o = cctui;
                mtuiTransform = o != null ? o.Transform : null;
            }
            return mtuiTransform != null ? mtuiTransform : null;
        }
    }

    public Transform? cctui_Transform
    {
        get
        {
            if (mtui_Transform == null)
            {
                var o = cctui;
                mtui_Transform = o != null ? o.Transform : null;
            }
            return mtui_Transform != null ? mtui_Transform : null;
        }
    }

    public ParticleSystem? cctui_ParticleSystem
    {
        get
        {
            if (mtui_ParticleSystem == null)
            {
                var o = cctui;
                mtui_ParticleSystem = o != null ? o.GetComponent<ParticleSystem>() : null;
            }
            return mtui_ParticleSystem != null ? mtui_ParticleSystem : null;
        }
    }

    public ParticleSystemRenderer? cctui_ParticleSystemRenderer
    {
        get
        {
            if (mtui_ParticleSystemRenderer == null)
            {
                var o = cctui;
                mtui_ParticleSystemRenderer = o != null ? o.GetComponent<ParticleSystemRenderer>() : null;
            }
            return mtui_ParticleSystemRenderer != null ? mtui_ParticleSystemRenderer : null;
        }
    }

    public GameObject? ccsanjiao
    {
        get
        {
            if (msanjiao == null) msanjiao = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "sanjiao");
            return msanjiao != null ? msanjiao : null;
        }
    }

    public Transform? ccsanjiaoTransform
    {
        get
        {
            if (msanjiaoTransform == null)
            {
                var o = ccsanjiao;
                msanjiaoTransform = o != null ? o.Transform : null;
            }
            return msanjiaoTransform != null ? msanjiaoTransform : null;
        }
    }

    public Transform? ccsanjiao_Transform
    {
        get
        {
            if (msanjiao_Transform == null)
            {
                var o = ccsanjiao;
                msanjiao_Transform = o != null ? o.Transform : null;
            }
            return msanjiao_Transform != null ? msanjiao_Transform : null;
        }
    }

    public ParticleSystem? ccsanjiao_ParticleSystem
    {
        get
        {
            if (msanjiao_ParticleSystem == null)
            {
                var o = ccsanjiao;
                msanjiao_ParticleSystem = o != null ? o.GetComponent<ParticleSystem>() : null;
            }
            return msanjiao_ParticleSystem != null ? msanjiao_ParticleSystem : null;
        }
    }

    public ParticleSystemRenderer? ccsanjiao_ParticleSystemRenderer
    {
        get
        {
            if (msanjiao_ParticleSystemRenderer == null)
            {
                var o = ccsanjiao;
                msanjiao_ParticleSystemRenderer = o != null ? o.GetComponent<ParticleSystemRenderer>() : null;
            }
            return msanjiao_ParticleSystemRenderer != null ? msanjiao_ParticleSystemRenderer : null;
        }
    }

    public GameObject? ccConfetti_05
    {
        get
        {
            if (mConfetti_05 == null) mConfetti_05 = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "Confetti_05");
            return mConfetti_05 != null ? mConfetti_05 : null;
        }
    }

    public Transform? ccConfetti_05Transform
    {
        get
        {
            if (mConfetti_05Transform == null)
            {
                var o = ccConfetti_05;
                mConfetti_05Transform = o != null ? o.Transform : null;
            }
            return mConfetti_05Transform != null ? mConfetti_05Transform : null;
        }
    }

    public Transform? ccConfetti_05_Transform
    {
        get
        {
            if (mConfetti_05_Transform == null)
            {
                var o = ccConfetti_05;
                mConfetti_05_Transform = o != null ? o.Transform : null;
            }
            return mConfetti_05_Transform != null ? mConfetti_05_Transform : null;
        }
    }

    public ParticleSystem? ccConfetti_05_ParticleSystem
    {
        get
        {
            if (mConfetti_05_ParticleSystem == null)
            {
                var o = ccConfetti_05;
                mConfetti_05_ParticleSystem = o != null ? o.GetComponent<ParticleSystem>() : null;
            }
            return mConfetti_05_ParticleSystem != null ? mConfetti_05_ParticleSystem : null;
        }
    }

    public ParticleSystemRenderer? ccConfetti_05_ParticleSystemRenderer
    {
        get
        {
            if (mConfetti_05_ParticleSystemRenderer == null)
            {
                var o = ccConfetti_05;
                mConfetti_05_ParticleSystemRenderer = o != null ? o.GetComponent<ParticleSystemRenderer>() : null;
            }
            return mConfetti_05_ParticleSystemRenderer != null ? mConfetti_05_ParticleSystemRenderer : null;
        }
    }

    public GameObject? ccConfetti_03
    {
        get
        {
            if (mConfetti_03 == null) mConfetti_03 = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "Confetti_03");
            return mConfetti_03 != null ? mConfetti_03 : null;
        }
    }

    public Transform? ccConfetti_03Transform
    {
        get
        {
            if (mConfetti_03Transform == null)
            {
                var o = ccConfetti_03;
                mConfetti_03Transform = o != null ? o.Transform : null;
            }
            return mConfetti_03Transform != null ? mConfetti_03Transform : null;
        }
    }

    public Transform? ccConfetti_03_Transform
    {
        get
        {
            if (mConfetti_03_Transform == null)
            {
                var o = ccConfetti_03;
                mConfetti_03_Transform = o != null ? o.Transform : null;
            }
            return mConfetti_03_Transform != null ? mConfetti_03_Transform : null;
        }
    }

    public ParticleSystem? ccConfetti_03_ParticleSystem
    {
        get
        {
            if (mConfetti_03_ParticleSystem == null)
            {
                var o = ccConfetti_03;
                mConfetti_03_ParticleSystem = o != null ? o.GetComponent<ParticleSystem>() : null;
            }
            return mConfetti_03_ParticleSystem != null ? mConfetti_03_ParticleSystem : null;
        }
    }

    public ParticleSystemRenderer? ccConfetti_03_ParticleSystemRenderer
    {
        get
        {
            if (mConfetti_03_ParticleSystemRenderer == null)
            {
                var o = ccConfetti_03;
                mConfetti_03_ParticleSystemRenderer = o != null ? o.GetComponent<ParticleSystemRenderer>() : null;
            }
            return mConfetti_03_ParticleSystemRenderer != null ? mConfetti_03_ParticleSystemRenderer : null;
        }
    }

    public GameObject? ccConfetti_04
    {
        get
        {
            if (mConfetti_04 == null) mConfetti_04 = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "Confetti_04");
            return mConfetti_04 != null ? mConfetti_04 : null;
        }
    }

    public Transform? ccConfetti_04Transform
    {
        get
        {
            if (mConfetti_04Transform == null)
            {
                var o = ccConfetti_04;
                mConfetti_04Transform = o != null ? o.Transform : null;
            }
            return mConfetti_04Transform != null ? mConfetti_04Transform : null;
        }
    }

    public Transform? ccConfetti_04_Transform
    {
        get
        {
            if (mConfetti_04_Transform == null)
            {
                var o = ccConfetti_04;
                mConfetti_04_Transform = o != null ? o.Transform : null;
            }
            return mConfetti_04_Transform != null ? mConfetti_04_Transform : null;
        }
    }

    public ParticleSystem? ccConfetti_04_ParticleSystem
    {
        get
        {
            if (mConfetti_04_ParticleSystem == null)
            {
                var o = ccConfetti_04;
                mConfetti_04_ParticleSystem = o != null ? o.GetComponent<ParticleSystem>() : null;
            }
            return mConfetti_04_ParticleSystem != null ? mConfetti_04_ParticleSystem : null;
        }
    }

    public ParticleSystemRenderer? ccConfetti_04_ParticleSystemRenderer
    {
        get
        {
            if (mConfetti_04_ParticleSystemRenderer == null)
            {
                var o = ccConfetti_04;
                mConfetti_04_ParticleSystemRenderer = o != null ? o.GetComponent<ParticleSystemRenderer>() : null;
            }
            return mConfetti_04_ParticleSystemRenderer != null ? mConfetti_04_ParticleSystemRenderer : null;
        }
    }
}
