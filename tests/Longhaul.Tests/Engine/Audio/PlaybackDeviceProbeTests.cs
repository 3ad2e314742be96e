/*
 * Tests the probe that tells whether sound can be played, against a made-up folder tree in place
 * of the machine's own. Each row names what exists; empty values are left uncreated, so missing
 * folders and files are covered too. A null answer means playback is expected, otherwise the text
 * gives the reason.
 */
using Longhaul.Engine.Raylib.Audio;
using Xunit;

namespace Longhaul.Tests.Engine.Audio;

public class PlaybackDeviceProbeTests
{
    /// <summary>
    /// ALSA names playback devices with a final p and capture devices with a c, so pcmC0D0c does
    /// not count even with a card in the list.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", false)]
    [InlineData("tcp:speakers.local", "", "", "", true)]
    [InlineData("", "pulse/native", "", "", true)]
    [InlineData("", "pipewire-0", "", "", true)]
    [InlineData("", "", "pcmC0D0p", "", true)]
    [InlineData("", "", "pcmC0D0c", " 0 [PCH]: HDA-Intel - HDA Intel PCH", false)]
    [InlineData("", "", "", "--- no soundcards ---", false)]
    public void Playback_is_expected_only_from_a_sound_server_or_an_ALSA_playback_device(string pulseServer, string runtimeEntry, string deviceEntry,
        string cards, bool expected)
    {
        var root = Directory.CreateTempSubdirectory("longhaul-probe-");
        try
        {
            string runtime = Path.Combine(root.FullName, "run"), snd = Path.Combine(root.FullName, "snd"), cardList = Path.Combine(root.FullName, "cards");
            Directory.CreateDirectory(runtime);
            if (runtimeEntry.Length > 0)
            {
                // An entry such as pulse/native needs its own subfolder first.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(runtime, runtimeEntry))!);
                File.WriteAllText(Path.Combine(runtime, runtimeEntry), "");
            }
            if (deviceEntry.Length > 0)
            {
                Directory.CreateDirectory(snd);
                File.WriteAllText(Path.Combine(snd, deviceEntry), "");
            }
            if (cards.Length > 0) File.WriteAllText(cardList, cards);

            string? why = PlaybackDeviceProbe.WhyNoPlayback(new PlaybackDeviceProbe.Places(pulseServer, runtime, snd, cardList));
            Assert.Equal(expected, why is null);
            if (why is not null) Assert.StartsWith("no sound server", why);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
