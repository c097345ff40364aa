using System.Numerics;
using Heartline.Desktop.Text;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Ui;

/// <summary>
/// The preference store's notice (a save that failed, a second copy that does not save), drawn as a banner at
/// the bottom of the window over everything else, as long as it stands; or another such text (the error of a
/// content edit under --watch, at the top).
/// </summary>
public sealed class NoticeBanner
{
    private readonly UiFont font;
    private readonly List<string> lines = new();
    private string? laidOut;
    private int laidOutWidth, laidOutHeight;
    private float size;

    private readonly Func<string?> text;
    private readonly bool top;

    public NoticeBanner(UiFont font, Func<string?>? text = null, bool top = false)
    {
        this.font = font;
        this.text = text ?? (() => PlayerPrefs.Notice);
        this.top = top;
    }

    public void Draw()
    {
        var text = this.text();
        if (text is null) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!ReferenceEquals(text, laidOut) || w != laidOutWidth || h != laidOutHeight) Layout(text, w, h);
        float pad = size * 0.6f, lineHeight = size * 1.2f;
        float boxHeight = lines.Count * lineHeight + pad * 2f;
        var box = new Rectangle(pad, top ? pad : h - boxHeight - pad, w - pad * 2f, boxHeight);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, new Color(40, 30, 50, 230));
        for (int i = 0; i < lines.Count; i++)
            font.Draw(lines[i], new Vector2(box.X + pad, box.Y + pad + i * lineHeight), size, new Color(255, 240, 245, 255));
    }

    /// <summary>Wraps the notice to the window; only when it or the window's size changes.</summary>
    private void Layout(string text, int width, int height)
    {
        laidOut = text;
        laidOutWidth = width;
        laidOutHeight = height;
        size = Math.Clamp(width / 30f, 12f, 22f);
        // the text starts one padding inside a box that is one padding inside the window, on both sides
        float room = width - size * 2.4f;
        // the banner keeps to the lower half of the window
        int maxLines = Math.Max(1, (int)((height * 0.5f - size * 2.4f) / (size * 1.2f)));
        lines.Clear();
        lines.AddRange(Wrap(text, room, maxLines, s => font.Measure(s, size).X));
    }

    /// <summary>
    /// Lines of at most 'room' wide: broken between words, and a word longer than a line (a folder's path)
    /// broken after a '/' or '\' where it can, else anywhere. Past 'maxLines' the last line ends in "…".
    /// </summary>
    public static List<string> Wrap(string text, float room, int maxLines, Func<string, float> measure)
    {
        var result = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= room) { line = candidate; continue; }
            if (line.Length > 0) result.Add(line);
            line = word;
            // a word wider than a line: cut it where it fits
            while (line.Length > 1 && measure(line) > room)
            {
                int fit = 1;
                while (fit < line.Length && measure(line[..(fit + 1)]) <= room) fit++;
                int cut = Math.Max(line.LastIndexOf('/', fit - 1), line.LastIndexOf('\\', fit - 1)) + 1;
                if (cut <= 0 || cut < fit / 2) cut = fit;
                result.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0) result.Add(line);
        if (result.Count > maxLines)
        {
            result.RemoveRange(maxLines, result.Count - maxLines);
            var last = result[^1];
            while (last.Length > 0 && measure(last + "…") > room) last = last[..^1];
            result[^1] = last + "…";
        }
        return result;
    }
}
