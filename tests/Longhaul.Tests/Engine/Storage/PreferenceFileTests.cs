using System.Text;
using Longhaul.Engine.Storage;
using Xunit;

namespace Longhaul.Tests.Engine.Storage;

public class PreferenceFileTests
{
    /// <summary>
    /// Every single-byte damage of a real save, at every position: the reader either takes the file or says it
    /// cannot (FormatException, which sends it aside); nothing else ever comes out of it.
    /// </summary>
    [Fact]
    public void Any_one_damaged_byte_of_a_save_is_either_read_or_refused_never_thrown_through()
    {
        var ints = new Dictionary<string, int> { ["TotalMoney"] = 4700, ["TruckNo3"] = 3, ["WhichMap2WhichRoute0"] = -1 };
        var strings = new Dictionary<string, string> { ["IsPrivacyPolicyAccepted"] = "Yes", ["Name"] = "Zoë \U0001F69A" };
        byte[] save = PreferenceFile.Serialize(ints, strings);
        Assert.Equal(4700, PreferenceFile.Parse(save).Ints["TotalMoney"]);

        byte[] replacements = [0x00, 0x22, 0x5C, 0x7B, 0x2C, 0x80, 0xC0, 0xED, 0xFF];
        int refused = 0;
        for (int at = 0; at < save.Length; at++)
        {
            foreach (byte replacement in replacements)
            {
                byte[] damaged = (byte[])save.Clone();
                damaged[at] = replacement;
                try
                {
                    _ = PreferenceFile.Parse(damaged);
                }
                catch (FormatException)
                {
                    refused++;
                }
                catch (Exception e)
                {
                    Assert.Fail($"byte {at} set to {replacement:X2} threw {e.GetType().Name}: {e.Message}\n{Encoding.Latin1.GetString(damaged)}");
                }
            }
        }
        Assert.True(refused > save.Length, $"only {refused} of {save.Length * replacements.Length} damaged saves were refused");
    }
}
