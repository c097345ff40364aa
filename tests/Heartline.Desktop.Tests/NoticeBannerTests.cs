/*
 * Checks NoticeBanner.Wrap, which splits a notice into lines no wider than the given room. Widths
 * come from the function passed in, so ten units a letter stand for a font and the expected breaks
 * can be counted by hand.
 */
using Heartline.Desktop.Ui;

namespace Heartline.Desktop.Tests;

/// <summary>The save notice stays inside its banner whatever the window's width, long paths included.</summary>
public sealed class NoticeBannerTests
{
    // a font of fixed-width letters, 10 units each
    private static float Measure(string s) => s.Length * 10f;

    [Theory]
    [InlineData(600f)]
    [InlineData(200f)]
    [InlineData(35f)] // the narrowest window
    public void Every_line_fits_and_nothing_is_lost(float room)
    {
        const string notice = "progress could not be saved: No space left on device : '/home/someone/.local/share/heartline/prefs.json'";
        // int.MaxValue lifts the line limit, so nothing may be cut. At 35 units only three letters
        // fit, which forces breaks inside words.
        var lines = NoticeBanner.Wrap(notice, room, int.MaxValue, Measure);
        Assert.All(lines, l => Assert.True(Measure(l) <= room, $"'{l}' is wider than {room}"));
        // Spaces are left out of the comparison because a break may swallow the one it falls on.
        Assert.Equal(notice.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void A_long_path_breaks_after_a_slash_and_too_many_lines_end_in_an_ellipsis()
    {
        var lines = NoticeBanner.Wrap("saved in /home/someone/data/prefs.json", 160f, int.MaxValue, Measure);
        // Sixteen letters fit: "/home/someone/" has 14, adding "data/" would make 19, and
        // "data/prefs.json" has 15.
        Assert.Equal(new[] { "saved in", "/home/someone/", "data/prefs.json" }, lines);
        // Nine letters fit, so six words cannot go into two lines. The ellipsis has to fit within
        // the same 90 units.
        var cut = NoticeBanner.Wrap("one two three four five six", 90f, 2, Measure);
        Assert.Equal(2, cut.Count);
        Assert.EndsWith("…", cut[1]);
        Assert.True(Measure(cut[1]) <= 90f);
    }
}
