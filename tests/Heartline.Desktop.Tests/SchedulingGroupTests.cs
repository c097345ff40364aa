using Heartline.Desktop.Platform;

namespace Heartline.Desktop.Tests;

public class SchedulingGroupTests
{
    [Theory]
    // the file's line before, raised?, the nice while raised, the nice after Restore
    [InlineData("/autogroup-28 nice 0\n", true, SchedulingGroup.Nice, 0)]
    [InlineData("/autogroup-28 nice 5\n", true, SchedulingGroup.Nice, 5)]
    // raised already (another game of the session, which gives it back): left alone, and not put back by us
    [InlineData("/autogroup-3 nice -10\n", true, SchedulingGroup.Nice, -10)]
    [InlineData("/autogroup-3 nice -20\n", true, -20, -20)]
    public void Raises_the_group_and_puts_back_what_it_found(string before, bool raised, int during, int after)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, before);
            var group = new SchedulingGroup(file);
            Assert.Equal(raised, group.TryRaise());
            Assert.Equal(during, Nice(file));
            // a second window of the same process sees the group raised (as the kernel shows it): it keeps what was there first
            File.WriteAllText(file, $"/autogroup-28 nice {during}\n");
            Assert.True(group.TryRaise());
            group.Restore();
            Assert.Equal(after, Nice(file));
            group.Restore(); // twice is harmless
            Assert.Equal(after, Nice(file));
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("/autogroup-1 nice high")]
    public void A_file_it_cannot_read_changes_nothing(string content)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, content);
            var group = new SchedulingGroup(file);
            Assert.False(group.TryRaise());
            group.Restore();
            Assert.Equal(content, File.ReadAllText(file));
        }
        finally { File.Delete(file); }
        Assert.False(new SchedulingGroup(file).TryRaise()); // gone: the system has no such groups
    }

    // the kernel takes a written number and shows the whole line again; a plain file keeps what was written
    private static int Nice(string file)
    {
        var text = File.ReadAllText(file).Trim();
        return int.Parse(text.Contains(' ') ? text[(text.LastIndexOf(' ') + 1)..] : text, System.Globalization.CultureInfo.InvariantCulture);
    }
}
