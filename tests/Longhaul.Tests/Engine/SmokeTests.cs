/*
 * Starts a host with one bare object, runs three frames and expects the frame counter to read 3.
 */
using Longhaul.Engine.Hosting;
using Xunit;

namespace Longhaul.Tests.Engine;

public class SmokeTests
{
    [Fact]
    public void Host_runs_frames()
    {
        using var host = new HeadlessHost(s => s.Register("A", b => b.Create("X")));
        host.Start();
        host.RunFrames(3);
        Assert.Equal(3, host.Runtime.Time.Frame);
    }
}
