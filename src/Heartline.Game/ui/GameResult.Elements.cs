using Heartline.Engine;

namespace Heartline.Game;

// The result screen asset's elements, in table order. The generator writes cc<name>, cc<name>Transform and
// cc<name>_<Kind> for each: searched for once by name, then cached until the cached reference dies.
// The particle elements list Transform as a kind, so they also have cc<name>_Transform.
[UiElements(typeof(RectTransform))]
[UiElement("mask", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("fail", typeof(RectTransform))]
[UiElement("failreplaybg", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("failreplay", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image), typeof(Button))]
[UiElement("sign", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("win", typeof(RectTransform))]
[UiElement("wineplaybg", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("winreplay", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image), typeof(Button))]
[UiElement("nextbg", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image))]
[UiElement("next", typeof(RectTransform), typeof(CanvasRenderer), typeof(Image), typeof(Button))]
[UiElement("effect", typeof(RectTransform))]
[UiElement("loadfail", typeof(RectTransform), typeof(CanvasRenderer), typeof(Text))]
[UiElement("summary", typeof(RectTransform))]
[UiElement("ending", typeof(RectTransform), typeof(Text))]
[UiElement("lovetext", typeof(RectTransform), typeof(Text))]
[UiElement("moneytext", typeof(RectTransform), typeof(Text))]
[UiElement("reason", typeof(RectTransform), typeof(Text))]
[UiElement("best", typeof(RectTransform), typeof(Text))]
[UiElement("closing", typeof(RectTransform), typeof(Text))]
[UiElement("star3", typeof(RectTransform), typeof(Image))]
[UiElement("lahua3", typeof(Transform), typeof(ParticleSystem), typeof(ParticleSystemRenderer))]
[UiElement("shu", typeof(Transform), typeof(ParticleSystem), typeof(ParticleSystemRenderer))]
[UiElement("tui", typeof(Transform), typeof(ParticleSystem), typeof(ParticleSystemRenderer))]
[UiElement("sanjiao", typeof(Transform), typeof(ParticleSystem), typeof(ParticleSystemRenderer))]
[UiElement("Confetti_05", typeof(Transform), typeof(ParticleSystem), typeof(ParticleSystemRenderer))]
[UiElement("Confetti_03", typeof(Transform), typeof(ParticleSystem), typeof(ParticleSystemRenderer))]
[UiElement("Confetti_04", typeof(Transform), typeof(ParticleSystem), typeof(ParticleSystemRenderer))]
public partial class GameResult;
