using System.Globalization;
using Heartline.Tools.ScreenshotCheck;

// Checks a screenshot of the desktop host by a few numeric properties, so a blank or broken frame fails CI:
//   ScreenshotCheck FILE [--hud]
// Every frame: not blank (its brightness varies) and not one colour. With --hud, the level pill of the HUD
// stands at its place: a light rounded panel centred at the top holding the dark label, with the sky
// beside it (a wider panel there is some other screen).
if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: ScreenshotCheck FILE [--hud]");
    return 2;
}
string file = args[0];
bool hud = args.Contains("--hud");
Png png;
try { png = Png.Read(file); }
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

var failures = new List<string>();
var whole = Frame.Measure(png, 0, 0, png.Width, png.Height);
if (whole.LumaDeviation < 8) failures.Add($"blank: brightness varies by {whole.LumaDeviation:F1} of 255 (8 at least)");
if (whole.Colours < 64) failures.Add($"flat: {whole.Colours} distinct colours (64 at least)");

if (hud)
{
    // The pill is 440×128 reference units, centred 170 below the top of the 1080×1920 canvas; the label
    // is #5b2a56. Only its middle is sampled, so a slightly different scale still lands inside it.
    float scale = Math.Min(png.Width / 1080f, png.Height / 1920f);
    int w = (int)(300 * scale), h = (int)(70 * scale);
    int x = png.Width / 2 - w / 2, y = (int)(170 * scale) - h / 2;
    var pill = Frame.Measure(png, x, y, w, h, label: (0x5b, 0x2a, 0x56));
    if (pill.LightShare < 0.45) failures.Add($"HUD pill: {pill.LightShare:P0} of its middle ({x},{y} {w}×{h}) is light panel (45% at least)");
    if (pill.LabelShare < 0.02) failures.Add($"HUD pill: {pill.LabelShare:P1} of its middle is label colour (2% at least)");
    int side = (int)(60 * scale), cy = (int)(170 * scale) - side / 2;
    foreach (int cx in new[] { png.Width / 2 - (int)(280 * scale), png.Width / 2 + (int)(280 * scale) })
    {
        var beside = Frame.Measure(png, cx - side / 2, cy, side, side);
        if (beside.LightShare > 0.2) failures.Add($"HUD pill: the panel reaches past its ends ({beside.LightShare:P0} light at x {cx})");
    }
}

string name = Path.GetFileName(file);
if (failures.Count == 0)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name}: {png.Width}×{png.Height}, brightness varies by {whole.LumaDeviation:F1}, {whole.Colours} colours{(hud ? ", HUD pill in place" : "")}"));
    return 0;
}
foreach (var f in failures) Console.Error.WriteLine($"error: {name}: {f}");
return 1;
