/*
 * Takes a screen from JSON text to a working click: the test writes a prefab file, loads it
 * through Resources, instantiates it under a canvas and checks layout, fill, toggle state and
 * button. The screen is half the reference size, so expected pixel values are half of those in the
 * JSON.
 */
using System.Numerics;
using Heartline.Engine.Tests.Content;

namespace Heartline.Engine.Tests.UI;

public class UiContentTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class per test, so a test gets its own
    /// folder, and Dispose cleans it up.
    /// </summary>
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_screen_authored_as_content_lays_out_and_clicks_under_the_canvas()
    {
        content.WriteFile("UI/Panel.json", """
        { "kind": "prefab", "root": {
            "name": "Panel",
            "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ],
            "children": [
              { "name": "progresss", "components": [
                  { "type": "RectTransform", "fields": { "anchoredPosition": [0, 600], "sizeDelta": [60, 400] } },
                  { "type": "CanvasRenderer" },
                  { "type": "Image", "fields": { "type": "Filled", "fillMethod": "Vertical", "fillAmount": 0.25, "color": "#ff6699" } } ] },
              { "name": "click", "components": [
                  { "type": "RectTransform", "fields": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 100], "sizeDelta": [400, 150] } },
                  { "type": "Image" },
                  { "type": "Button", "fields": { "interactable": true } } ],
                "children": [ { "name": "label", "components": [
                  { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                  { "type": "Text", "fields": { "text": "@1001", "fontSize": 64, "alignment": "MiddleCenter", "outline": true } } ] } ] },
              { "name": "sound", "components": [
                  { "type": "RectTransform" }, { "type": "Image" },
                  { "type": "Toggle", "fields": { "isOn": false } } ] }
            ] } }
        """);
        var driver = content.Driver;
        // Gives a scale of 0.5, on which the pixel values below depend.
        Screen.SetSize(540, 960);
        var canvas = UiFixture.NewCanvas();
        var template = Resources.Load<GameObject>("UI/Panel")!;
        var panel = EngineObject.Instantiate(template, canvas.Transform);

        var bar = panel.Transform.Find("progresss")!.GetComponent<Image>()!;
        Assert.Equal(0.25f, bar.VisibleFillAmount);
        // The bar sets no anchors and is placed from the canvas centre: 600 up becomes 300 pixels
        // above 480. Its 60 by 400 size becomes 30 by 200, and half of that is taken off to reach
        // the corner.
        Assert.Equal(new Rect(270 - 15, 480 + 300 - 100, 30, 200), bar.ScreenRect);
        // A toggle made in code starts on, so false here must have come from the file.
        Assert.False(panel.Transform.Find("sound")!.GetComponent<Toggle>()!.IsOn);

        int clicks = 0;
        panel.Transform.Find("click")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        // The button sits 100 units above the bottom edge and is 150 high, so on screen it spans y
        // 50 to 125. This tap at 87 is inside; the next, at 130, is just above it.
        driver.Tap(new Vector2(270, 50 + 37)); // over the label, inside the button
        Assert.Equal(1, clicks);
        driver.Tap(new Vector2(270, 50 + 80)); // above the button
        Assert.Equal(1, clicks);
    }
}
