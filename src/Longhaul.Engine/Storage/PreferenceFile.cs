using System.Text;
using System.Text.Json;

namespace Longhaul.Engine.Storage;

/// <summary>
/// The on-disk form of the preferences: one UTF-8 JSON object with the integers and the strings kept apart,
/// <c>{"ints": {"TotalMoney": 1200}, "strings": {"IsPrivacyPolicyAccepted": "Yes"}}</c>.
/// </summary>
internal static class PreferenceFile
{
    public static byte[] Serialize(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject("ints");
            foreach (var (key, value) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteStartObject("strings");
            foreach (var (key, value) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the file's content; throws <see cref="FormatException"/> for anything that is not what we write.</summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) Parse(byte[] content)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(content);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (root.TryGetProperty("ints", out var intSection))
            {
                RequireObject(intSection, "ints");
                foreach (var entry in intSection.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                        throw new FormatException($"'{entry.Name}' is not a 32-bit integer");
                    ints[entry.Name] = value;
                }
            }
            if (root.TryGetProperty("strings", out var stringSection))
            {
                RequireObject(stringSection, "strings");
                foreach (var entry in stringSection.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'{entry.Name}' is not a string");
                    strings[entry.Name] = entry.Value.GetString()!;
                }
            }
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        catch (DecoderFallbackException e)
        {
            throw new FormatException(e.Message, e);
        }
        return (ints, strings);
    }

    static void RequireObject(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"'{name}' is not an object");
    }
}
