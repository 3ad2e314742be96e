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

    static readonly JsonDocumentOptions s_lenient = new()
    {
        // The file is meant to be read and edited by hand: forgive what an editor or a person tends to leave in it.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Reads the file's content, forgiving the usual marks of a hand edit: a byte-order mark, comments, trailing
    /// commas, and whole numbers written as decimals or with an exponent (<c>1200.0</c>, <c>1e3</c>). Throws
    /// <see cref="FormatException"/> for anything else it cannot take whole, whatever the JSON reader threw.
    /// </summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) Parse(ReadOnlyMemory<byte> content)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (content.Span.StartsWith(Utf8ByteOrderMark)) content = content[Utf8ByteOrderMark.Length..];
        try
        {
            using var document = JsonDocument.Parse(content, s_lenient);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (root.TryGetProperty("ints", out var intSection))
            {
                RequireObject(intSection, "ints");
                foreach (var entry in intSection.EnumerateObject())
                {
                    if (!TryGetWholeNumber(entry.Value, out int value)) throw new FormatException($"'{entry.Name}' is not a 32-bit whole number");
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
        catch (FormatException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Invalid UTF-8 and lone surrogate escapes surface only when a name or a string is decoded, and not as a
            // JsonException; whatever the reader throws, the file is one that cannot be read.
            throw new FormatException(e.Message, e);
        }
        return (ints, strings);
    }

    static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    static bool TryGetWholeNumber(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number) return false;
        if (element.TryGetInt32(out value)) return true;
        if (!element.TryGetDouble(out double number) || !double.IsFinite(number)) return false;
        if (Math.Floor(number) != number || number < int.MinValue || number > int.MaxValue) return false;
        value = (int)number;
        return true;
    }

    static void RequireObject(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"'{name}' is not an object");
    }
}
