/*
 * Follows a few notices through renewal, crowding out and fading, with times counted from the
 * start of the test.
 */
using Longhaul.Engine.Hosting;
using Longhaul.Engine.UI;
using Xunit;

namespace Longhaul.Tests.Engine.UI;

public class NoticesTests
{
    [Fact]
    public void A_repeated_notice_is_renewed_not_stacked_the_oldest_gives_way_and_each_fades_by_real_time()
    {
        using var host = new HeadlessHost();
        var notices = host.Runtime.Notices;

        notices.Show("A", seconds: 2);
        notices.Show("B", seconds: 2);
        host.RunFor(1f);
        notices.Show("A", seconds: 2);   // renewed: now the newest, up until 3 s
        Assert.Equal(["B", "A"], notices.Shown.Select(n => n.Text));

        notices.Show("C");
        // Four notices are now live and three fit. "B" goes, because renewing "A" made "B" the
        // oldest.
        notices.Show("D");
        Assert.Equal(Notices.MaxShown, notices.Shown.Count);
        Assert.Equal(["A", "C", "D"], notices.Shown.Select(n => n.Text));

        // "A" ends at 3 s, so 0.25 s of its fade remain, about half; the wide range leaves room
        // for frame steps.
        host.RunFor(1.75f);   // 2.75 s: "A" is in its last half second
        var a = notices.Shown[0];
        Assert.InRange(notices.OpacityOf(a), 0.2f, 0.8f);
        host.RunFor(0.5f);
        Assert.Equal(["C", "D"], notices.Shown.Select(n => n.Text));
        Assert.Equal(1f, notices.OpacityOf(notices.Shown[0]));
    }
}
