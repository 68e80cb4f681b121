using System.Globalization;
using System.Text;
using System.Text.Json;

namespace NightShift.Host;

/// <summary>What reading a preferences file gave: every entry that could be read, and what could not.</summary>
internal sealed class ParsedPreferences
{
    public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    /// <summary>Entries left out, with the reason for each.</summary>
    public readonly List<(string Key, string Why)> Dropped = new();

    /// <summary>What is wrong with the file as a whole (cut short, not JSON, wrong shape), or null.</summary>
    public string? Problem;

    public bool Damaged => Problem != null || Dropped.Count > 0;
}

/// <summary>
/// The preferences file: <c>{"version": 1, "values": {"key": {"int": 1}, "other": {"text": "..."}}}</c>,
/// keys in ordinal order.
/// </summary>
internal static class PreferenceFormat
{
    public static byte[] Serialize(Dictionary<string, object> values, List<string> sortedKeys)
    {
        sortedKeys.Clear();
        bool plain = true;
        foreach (var (k, v) in values)
        {
            sortedKeys.Add(k);
            plain &= IsPlain(k) && (v is int || IsPlain((string)v));
        }
        sortedKeys.Sort(StringComparer.Ordinal);
        return plain ? WritePlain(values, sortedKeys) : WriteEscaped(values, sortedKeys);
    }

    // The JSON writer costs tens of milliseconds the first time a run saves (mid-level, when an
    // achievement unlocks), so texts that need no escaping are written directly, byte for byte as
    // the writer would lay them out.
    static bool IsPlain(string s)
    {
        foreach (char c in s)
            if (c < 0x20 || c > 0x7E || c is '"' or '\\' or '<' or '>' or '&' or '\'' or '+' or '`') return false;
        return true;
    }

    static byte[] WritePlain(Dictionary<string, object> values, List<string> sortedKeys)
    {
        string nl = Environment.NewLine;
        var sb = new StringBuilder(64 + 48 * sortedKeys.Count);
        sb.Append('{').Append(nl).Append("  \"version\": 1,").Append(nl).Append("  \"values\": {");
        for (int i = 0; i < sortedKeys.Count; i++)
        {
            string k = sortedKeys[i];
            sb.Append(i == 0 ? "" : ",").Append(nl).Append("    \"").Append(k).Append("\": {").Append(nl).Append("      ");
            if (values[k] is int n) sb.Append("\"int\": ").Append(n.ToString(CultureInfo.InvariantCulture));
            else sb.Append("\"text\": \"").Append((string)values[k]).Append('"');
            sb.Append(nl).Append("    }");
        }
        if (sortedKeys.Count > 0) sb.Append(nl).Append("  ");
        sb.Append('}').Append(nl).Append('}');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    static byte[] WriteEscaped(Dictionary<string, object> values, List<string> sortedKeys)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var k in sortedKeys)
            {
                w.WriteStartObject(k);
                if (values[k] is int i) w.WriteNumber("int", i); else w.WriteString("text", (string)values[k]);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads what can be read: an entry counts once its closing brace is read, so a file cut short keeps
    /// every entry before the cut, and one bad entry costs only itself.
    /// </summary>
    public static ParsedPreferences Parse(ReadOnlySpan<byte> bytes)
    {
        var result = new ParsedPreferences();
        // Some editors save with a byte-order mark; it says nothing about the content.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
        bool sawValues = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                result.Problem = "it is not a preferences file (no JSON object)";
                return result;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isValues = reader.ValueTextEquals("values");
                reader.Read();
                if (!isValues) { reader.Skip(); continue; }
                sawValues = true;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    result.Problem = "its 'values' is not an object";
                    reader.Skip();
                    continue;
                }
                ReadEntries(ref reader, result);
            }
            // Anything after the closing brace is an error the reader reports here.
            while (reader.Read()) { }
        }
        catch (JsonException e)
        {
            result.Problem = $"it is cut short or not valid JSON (byte {e.BytePositionInLine ?? reader.BytesConsumed}, line {(e.LineNumber ?? 0) + 1})";
        }
        if (!sawValues) result.Problem ??= "it has no 'values'";
        return result;
    }

    static void ReadEntries(ref Utf8JsonReader reader, ParsedPreferences result)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key;
            try { key = reader.GetString()!; }
            catch (InvalidOperationException) { key = "(a key that is not valid text)"; reader.Read(); reader.Skip(); result.Dropped.Add((key, "its name is not valid text")); continue; }
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                result.Dropped.Add((key, $"it is a {Describe(reader.TokenType)}, not an entry"));
                reader.Skip();
                continue;
            }
            object? value = null;
            string? why = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isInt = reader.ValueTextEquals("int"), isText = reader.ValueTextEquals("text");
                reader.Read();
                if (value != null || !(isInt || isText)) { reader.Skip(); continue; }
                if (isInt)
                {
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i)) value = i;
                    else why = reader.TokenType == JsonTokenType.Number ? "its int is not a 32-bit whole number" : $"its int holds a {Describe(reader.TokenType)}";
                }
                else if (reader.TokenType == JsonTokenType.String)
                {
                    try { value = reader.GetString(); }
                    catch (InvalidOperationException) { why = "its text is not valid UTF-8"; }
                }
                else why = $"its text holds a {Describe(reader.TokenType)}";
                reader.Skip();
            }
            // The entry counts only once its closing brace was read.
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("cut short inside an entry");
            if (value != null) result.Values[key] = value;
            else result.Dropped.Add((key, why ?? "it has no int or text"));
        }
    }

    static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "list",
        JsonTokenType.StartObject => "object",
        _ => t.ToString(),
    };
}
