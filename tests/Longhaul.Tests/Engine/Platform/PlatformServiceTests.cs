/*
 * Checks the services around the game loop: opening web addresses, quitting, seeded random numbers
 * and the log file. The tests share no state; each makes its own sink, host, random source or
 * temporary folder.
 */
using System.Text.RegularExpressions;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Platform;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine.Platform;

public class PlatformServiceTests
{
    [Theory]
    [InlineData("https://example.com/longhaul", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_the_system_opener(string address, bool opened)
    {
        var log = new MemoryLogSink();
        var opener = new SystemUrlOpener(new Logger(log));
        // Open is called just for addresses that must be refused. The accepted ones are tested
        // through IsWebAddress alone, so running the tests launches no browser.
        if (!opened)
        {
            Assert.False(opener.Open(address));
            Assert.Equal(1, log.Count(LogLevel.Warning));
        }
        Assert.Equal(opened, SystemUrlOpener.IsWebAddress(address));
    }

    [Fact]
    public void The_headless_host_records_opened_addresses_and_quit_requests()
    {
        using var host = TestHost.OneScene(scene => scene.Create("Empty"));
        Assert.True(host.Runtime.OpenUrl("https://example.com/privacy"));
        // The headless host keeps the address in a list, which is how the test sees what would
        // have been opened.
        Assert.Equal(["https://example.com/privacy"], host.Urls.Opened);
        Assert.False(host.Runtime.QuitRequested);
        host.Runtime.Quit();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Random_integers_cover_their_range_uniformly_and_repeat_for_a_seed()
    {
        var random = new RandomSource(7);
        var counts = new int[4];
        for (int i = 0; i < 40_000; i++) counts[random.Range(0, 4)]++;
        // 40,000 draws over four values give about 10,000 each. The upper bound is exclusive: a
        // drawn 4 would fall outside the array and throw.
        Assert.All(counts, c => Assert.InRange(c, 9_000, 11_000));
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(3, random.Range(3, 3));

        var a = new RandomSource(42);
        var b = new RandomSource(42);
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 10).Select(_ => b.Range(0, 1000)));
    }

    [Fact]
    public void Log_lines_carry_time_and_level_and_reach_the_file()
    {
        using var folder = new TempFolder();
        string path = folder.File("longhaul.log");
        // The inner block disposes the sink before the file is read back, while the folder lives
        // until the test ends.
        using (var file = new FileLogSink(path))
        {
            var log = new Logger(file);
            log.Info("started");
            log.Warn("careful");
            log.Error("broken", new InvalidOperationException("boom"));
        }
        string[] lines = File.ReadAllLines(path);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[INFO\] started$"), lines[0]);
        Assert.Contains("[WARN] careful", lines[1]);
        // The exception follows the message after a colon, as type name and text.
        Assert.Contains("[ERROR] broken: System.InvalidOperationException: boom", lines[2]);
    }
}
