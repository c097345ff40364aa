using Heartline.Engine;

namespace Heartline.Game;

// The HUD asset's elements, in table order. The generator writes cc<name>, cc<name>Transform and
// cc<name>_<Kind> for each: searched for once by name, then cached until the cached reference dies.
[UiElements(typeof(RectTransform))]
[UiElement("content", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("heart", typeof(RectTransform), typeof(Animator))]
[UiElement("heart2", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("heart1", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("progresss", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("kedu", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("startbg", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("click", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image), typeof(Button))]
[UiElement("level", typeof(RectTransform), typeof(CanvasRenderer), typeof(Text))]
public partial class LevelUI;
