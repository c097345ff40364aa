using Heartline.Engine;

namespace Heartline.Game;

// Named-element accessors of the HUD asset: each element is searched for once by name, then cached
// until the cached reference dies.
public partial class LevelUI
{
    [NonSerialized] private GameObject? mLevelUI;
    [NonSerialized] private Transform? mLevelUITransform;
    [NonSerialized] private RectTransform? mLevelUI_RectTransform;
    [NonSerialized] private GameObject? mcontent;
    [NonSerialized] private Transform? mcontentTransform;
    [NonSerialized] private RectTransform? mcontent_RectTransform;
    [NonSerialized] private CanvasRenderer? mcontent_CanvasRenderer;
    [NonSerialized] private Image? mcontent_Image;
    [NonSerialized] private GameObject? mheart;
    [NonSerialized] private Transform? mheartTransform;
    [NonSerialized] private RectTransform? mheart_RectTransform;
    [NonSerialized] private Animator? mheart_Animator;
    [NonSerialized] private GameObject? mheart2;
    [NonSerialized] private Transform? mheart2Transform;
    [NonSerialized] private RectTransform? mheart2_RectTransform;
    [NonSerialized] private CanvasRenderer? mheart2_CanvasRenderer;
    [NonSerialized] private Image? mheart2_Image;
    [NonSerialized] private GameObject? mheart1;
    [NonSerialized] private Transform? mheart1Transform;
    [NonSerialized] private RectTransform? mheart1_RectTransform;
    [NonSerialized] private CanvasRenderer? mheart1_CanvasRenderer;
    [NonSerialized] private Image? mheart1_Image;
    [NonSerialized] private GameObject? mprogresss;
    [NonSerialized] private Transform? mprogresssTransform;
    [NonSerialized] private RectTransform? mprogresss_RectTransform;
    [NonSerialized] private CanvasRenderer? mprogresss_CanvasRenderer;
    [NonSerialized] private Image? mprogresss_Image;
    [NonSerialized] private GameObject? mkedu;
    [NonSerialized] private Transform? mkeduTransform;
    [NonSerialized] private RectTransform? mkedu_RectTransform;
    [NonSerialized] private CanvasRenderer? mkedu_CanvasRenderer;
    [NonSerialized] private Image? mkedu_Image;
    [NonSerialized] private GameObject? mstartbg;
    [NonSerialized] private Transform? mstartbgTransform;
    [NonSerialized] private RectTransform? mstartbg_RectTransform;
    [NonSerialized] private CanvasRenderer? mstartbg_CanvasRenderer;
    [NonSerialized] private Image? mstartbg_Image;
    [NonSerialized] private GameObject? mclick;
    [NonSerialized] private Transform? mclickTransform;
    [NonSerialized] private RectTransform? mclick_RectTransform;
    [NonSerialized] private CanvasRenderer? mclick_CanvasRenderer;
    [NonSerialized] private Image? mclick_Image;
    [NonSerialized] private Button? mclick_Button;
    [NonSerialized] private GameObject? mlevel;
    [NonSerialized] private Transform? mlevelTransform;
    [NonSerialized] private RectTransform? mlevel_RectTransform;
    [NonSerialized] private CanvasRenderer? mlevel_CanvasRenderer;
    [NonSerialized] private Text? mlevel_Text;

    public GameObject ccLevelUI
    {
        get
        {
            if (mLevelUI == null) mLevelUI = GameObject;
            return mLevelUI!;
        }
    }

    public Transform? ccLevelUITransform
    {
        get
        {
            if (mLevelUITransform == null)
            {
                var o = ccLevelUI;
                mLevelUITransform = o != null ? o.Transform : null;
            }
            return mLevelUITransform != null ? mLevelUITransform : null;
        }
    }

    public RectTransform? ccLevelUI_RectTransform
    {
        get
        {
            if (mLevelUI_RectTransform == null)
            {
                var o = ccLevelUI;
                mLevelUI_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mLevelUI_RectTransform != null ? mLevelUI_RectTransform : null;
        }
    }

    public GameObject? cccontent
    {
        get
        {
            if (mcontent == null) mcontent = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "content");
            return mcontent != null ? mcontent : null;
        }
    }

    public Transform? cccontentTransform
    {
        get
        {
            if (mcontentTransform == null)
            {
                var o = cccontent;
                mcontentTransform = o != null ? o.Transform : null;
            }
            return mcontentTransform != null ? mcontentTransform : null;
        }
    }

    public RectTransform? cccontent_RectTransform
    {
        get
        {
            if (mcontent_RectTransform == null)
            {
                var o = cccontent;
                mcontent_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mcontent_RectTransform != null ? mcontent_RectTransform : null;
        }
    }

    public CanvasRenderer? cccontent_CanvasRenderer
    {
        get
        {
            if (mcontent_CanvasRenderer == null)
            {
                var o = cccontent;
                mcontent_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mcontent_CanvasRenderer != null ? mcontent_CanvasRenderer : null;
        }
    }

    public Image? cccontent_Image
    {
        get
        {
            if (mcontent_Image == null)
            {
                var o = cccontent;
                mcontent_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mcontent_Image != null ? mcontent_Image : null;
        }
    }

    public GameObject? ccheart
    {
        get
        {
            if (mheart == null) mheart = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "heart");
            return mheart != null ? mheart : null;
        }
    }

    public Transform? ccheartTransform
    {
        get
        {
            if (mheartTransform == null)
            {
                var o = ccheart;
                mheartTransform = o != null ? o.Transform : null;
            }
            return mheartTransform != null ? mheartTransform : null;
        }
    }

    public RectTransform? ccheart_RectTransform
    {
        get
        {
            if (mheart_RectTransform == null)
            {
                var o = ccheart;
                mheart_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mheart_RectTransform != null ? mheart_RectTransform : null;
        }
    }

    public Animator? ccheart_Animator
    {
        get
        {
            if (mheart_Animator == null)
            {
                var o = ccheart;
                mheart_Animator = o != null ? o.GetComponent<Animator>() : null;
            }
            return mheart_Animator != null ? mheart_Animator : null;
        }
    }

    public GameObject? ccheart2
    {
        get
        {
            if (mheart2 == null) mheart2 = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "heart2");
            return mheart2 != null ? mheart2 : null;
        }
    }

    public Transform? ccheart2Transform
    {
        get
        {
            if (mheart2Transform == null)
            {
                var o = ccheart2;
                mheart2Transform = o != null ? o.Transform : null;
            }
            return mheart2Transform != null ? mheart2Transform : null;
        }
    }

    public RectTransform? ccheart2_RectTransform
    {
        get
        {
            if (mheart2_RectTransform == null)
            {
                var o = ccheart2;
                mheart2_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mheart2_RectTransform != null ? mheart2_RectTransform : null;
        }
    }

    public CanvasRenderer? ccheart2_CanvasRenderer
    {
        get
        {
            if (mheart2_CanvasRenderer == null)
            {
                var o = ccheart2;
                mheart2_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mheart2_CanvasRenderer != null ? mheart2_CanvasRenderer : null;
        }
    }

    public Image? ccheart2_Image
    {
        get
        {
            if (mheart2_Image == null)
            {
                var o = ccheart2;
                mheart2_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mheart2_Image != null ? mheart2_Image : null;
        }
    }

    public GameObject? ccheart1
    {
        get
        {
            if (mheart1 == null) mheart1 = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "heart1");
            return mheart1 != null ? mheart1 : null;
        }
    }

    public Transform? ccheart1Transform
    {
        get
        {
            if (mheart1Transform == null)
            {
                var o = ccheart1;
                mheart1Transform = o != null ? o.Transform : null;
            }
            return mheart1Transform != null ? mheart1Transform : null;
        }
    }

    public RectTransform? ccheart1_RectTransform
    {
        get
        {
            if (mheart1_RectTransform == null)
            {
                var o = ccheart1;
                mheart1_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mheart1_RectTransform != null ? mheart1_RectTransform : null;
        }
    }

    public CanvasRenderer? ccheart1_CanvasRenderer
    {
        get
        {
            if (mheart1_CanvasRenderer == null)
            {
                var o = ccheart1;
                mheart1_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mheart1_CanvasRenderer != null ? mheart1_CanvasRenderer : null;
        }
    }

    public Image? ccheart1_Image
    {
        get
        {
            if (mheart1_Image == null)
            {
                var o = ccheart1;
                mheart1_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mheart1_Image != null ? mheart1_Image : null;
        }
    }

    public GameObject? ccprogresss
    {
        get
        {
            if (mprogresss == null) mprogresss = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "progresss");
            return mprogresss != null ? mprogresss : null;
        }
    }

    public Transform? ccprogresssTransform
    {
        get
        {
            if (mprogresssTransform == null)
            {
                var o = ccprogresss;
                mprogresssTransform = o != null ? o.Transform : null;
            }
            return mprogresssTransform != null ? mprogresssTransform : null;
        }
    }

    public RectTransform? ccprogresss_RectTransform
    {
        get
        {
            if (mprogresss_RectTransform == null)
            {
                var o = ccprogresss;
                mprogresss_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mprogresss_RectTransform != null ? mprogresss_RectTransform : null;
        }
    }

    public CanvasRenderer? ccprogresss_CanvasRenderer
    {
        get
        {
            if (mprogresss_CanvasRenderer == null)
            {
                var o = ccprogresss;
                mprogresss_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mprogresss_CanvasRenderer != null ? mprogresss_CanvasRenderer : null;
        }
    }

    public Image? ccprogresss_Image
    {
        get
        {
            if (mprogresss_Image == null)
            {
                var o = ccprogresss;
                mprogresss_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mprogresss_Image != null ? mprogresss_Image : null;
        }
    }

    public GameObject? cckedu
    {
        get
        {
            if (mkedu == null) mkedu = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "kedu");
            return mkedu != null ? mkedu : null;
        }
    }

    public Transform? cckeduTransform
    {
        get
        {
            if (mkeduTransform == null)
            {
                var o = cckedu;
                mkeduTransform = o != null ? o.Transform : null;
            }
            return mkeduTransform != null ? mkeduTransform : null;
        }
    }

    public RectTransform? cckedu_RectTransform
    {
        get
        {
            if (mkedu_RectTransform == null)
            {
                var o = cckedu;
                mkedu_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mkedu_RectTransform != null ? mkedu_RectTransform : null;
        }
    }

    public CanvasRenderer? cckedu_CanvasRenderer
    {
        get
        {
            if (mkedu_CanvasRenderer == null)
            {
                var o = cckedu;
                mkedu_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mkedu_CanvasRenderer != null ? mkedu_CanvasRenderer : null;
        }
    }

    public Image? cckedu_Image
    {
        get
        {
            if (mkedu_Image == null)
            {
                var o = cckedu;
                mkedu_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mkedu_Image != null ? mkedu_Image : null;
        }
    }

    public GameObject? ccstartbg
    {
        get
        {
            if (mstartbg == null) mstartbg = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "startbg");
            return mstartbg != null ? mstartbg : null;
        }
    }

    public Transform? ccstartbgTransform
    {
        get
        {
            if (mstartbgTransform == null)
            {
                var o = ccstartbg;
                mstartbgTransform = o != null ? o.Transform : null;
            }
            return mstartbgTransform != null ? mstartbgTransform : null;
        }
    }

    public RectTransform? ccstartbg_RectTransform
    {
        get
        {
            if (mstartbg_RectTransform == null)
            {
                var o = ccstartbg;
                mstartbg_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mstartbg_RectTransform != null ? mstartbg_RectTransform : null;
        }
    }

    public CanvasRenderer? ccstartbg_CanvasRenderer
    {
        get
        {
            if (mstartbg_CanvasRenderer == null)
            {
                var o = ccstartbg;
                mstartbg_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mstartbg_CanvasRenderer != null ? mstartbg_CanvasRenderer : null;
        }
    }

    public Image? ccstartbg_Image
    {
        get
        {
            if (mstartbg_Image == null)
            {
                var o = ccstartbg;
                mstartbg_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mstartbg_Image != null ? mstartbg_Image : null;
        }
    }

    public GameObject? ccclick
    {
        get
        {
            if (mclick == null) mclick = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "click");
            return mclick != null ? mclick : null;
        }
    }

    public Transform? ccclickTransform
    {
        get
        {
            if (mclickTransform == null)
            {
                var o = ccclick;
                mclickTransform = o != null ? o.Transform : null;
            }
            return mclickTransform != null ? mclickTransform : null;
        }
    }

    public RectTransform? ccclick_RectTransform
    {
        get
        {
            if (mclick_RectTransform == null)
            {
                var o = ccclick;
                mclick_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mclick_RectTransform != null ? mclick_RectTransform : null;
        }
    }

    public CanvasRenderer? ccclick_CanvasRenderer
    {
        get
        {
            if (mclick_CanvasRenderer == null)
            {
                var o = ccclick;
                mclick_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mclick_CanvasRenderer != null ? mclick_CanvasRenderer : null;
        }
    }

    public Image? ccclick_Image
    {
        get
        {
            if (mclick_Image == null)
            {
                var o = ccclick;
                mclick_Image = o != null ? o.GetComponent<Image>() : null;
            }
            return mclick_Image != null ? mclick_Image : null;
        }
    }

    public Button? ccclick_Button
    {
        get
        {
            if (mclick_Button == null)
            {
                var o = ccclick;
                mclick_Button = o != null ? o.GetComponent<Button>() : null;
            }
            return mclick_Button != null ? mclick_Button : null;
        }
    }

    public GameObject? cclevel
    {
        get
        {
            if (mlevel == null) mlevel = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "level");
            return mlevel != null ? mlevel : null;
        }
    }

    public Transform? cclevelTransform
    {
        get
        {
            if (mlevelTransform == null)
            {
                var o = cclevel;
                mlevelTransform = o != null ? o.Transform : null;
            }
            return mlevelTransform != null ? mlevelTransform : null;
        }
    }

    public RectTransform? cclevel_RectTransform
    {
        get
        {
            if (mlevel_RectTransform == null)
            {
                var o = cclevel;
                mlevel_RectTransform = o != null ? o.GetComponent<RectTransform>() : null;
            }
            return mlevel_RectTransform != null ? mlevel_RectTransform : null;
        }
    }

    public CanvasRenderer? cclevel_CanvasRenderer
    {
        get
        {
            if (mlevel_CanvasRenderer == null)
            {
                var o = cclevel;
                mlevel_CanvasRenderer = o != null ? o.GetComponent<CanvasRenderer>() : null;
            }
            return mlevel_CanvasRenderer != null ? mlevel_CanvasRenderer : null;
        }
    }

    public Text? cclevel_Text
    {
        get
        {
            if (mlevel_Text == null)
            {
                var o = cclevel;
                mlevel_Text = o != null ? o.GetComponent<Text>() : null;
            }
            return mlevel_Text != null ? mlevel_Text : null;
        }
    }
}
