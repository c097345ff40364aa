using System.Numerics;
using Heartline.Desktop.Text;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Ui;

/// <summary>
/// The preference store's notice (a save that failed, a second copy that does not save), drawn as a banner at
/// the bottom of the window over everything else, as long as it stands.
/// </summary>
public sealed class NoticeBanner
{
    private readonly UiFont font;
    private readonly List<string> lines = new();
    private string? laidOut;
    private int laidOutWidth;
    private float size;

    public NoticeBanner(UiFont font) => this.font = font;

    public void Draw()
    {
        var text = PlayerPrefs.Notice;
        if (text is null) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!ReferenceEquals(text, laidOut) || w != laidOutWidth) Layout(text, w);
        float pad = size * 0.6f, lineHeight = size * 1.2f;
        float boxHeight = lines.Count * lineHeight + pad * 2f;
        var box = new Rectangle(pad, h - boxHeight - pad, w - pad * 2f, boxHeight);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, new Color(40, 30, 50, 230));
        for (int i = 0; i < lines.Count; i++)
            font.Draw(lines[i], new Vector2(box.X + pad, box.Y + pad + i * lineHeight), size, new Color(255, 240, 245, 255));
    }

    /// <summary>Wraps the notice to the window's width; only when it or the width changes.</summary>
    private void Layout(string text, int width)
    {
        laidOut = text;
        laidOutWidth = width;
        size = Math.Clamp(width / 30f, 12f, 22f);
        float room = width - size * 2.4f;
        lines.Clear();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(candidate, size).X > room)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
    }
}
