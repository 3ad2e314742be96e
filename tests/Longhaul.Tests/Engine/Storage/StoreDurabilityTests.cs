using System.Diagnostics;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine.Storage;

public class StoreDurabilityTests
{
    /// <summary>
    /// A child process rewrites the store as fast as it can; killing it at arbitrary moments must always leave
    /// a file that reads back whole: one generation in every key, never a mix and never a torn file.
    /// </summary>
    [Fact]
    public void Killing_a_process_while_it_writes_never_leaves_a_torn_file()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Longhaul.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"the writer process is missing: {writer}");

        for (int round = 0; round < 5; round++)
        {
            using var folder = new TempFolder();
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(folder.Path);
            using var process = Process.Start(start)!;
            try
            {
                Assert.Equal("ready", process.StandardOutput.ReadLine());
                Thread.Sleep(50 + round * 37);
            }
            finally
            {
                process.Kill();
                process.WaitForExit();
            }

            var log = new MemoryLogSink();
            var store = new PreferenceStore(folder.Path, new Logger(log));
            Assert.Equal(0, log.Count(LogLevel.Warning));
            int generation = store.GetInt("Key0");
            Assert.True(generation >= 1, "the first generation was saved before 'ready'");
            for (int k = 1; k < 200; k++) Assert.Equal(generation, store.GetInt($"Key{k}"));
            Assert.StartsWith("xxxx", store.GetString("Padding", ""));
        }
    }
}
