using System.Text.Json;

namespace Ostrel.Engine.Storage;

/// <summary>
/// The store file: one JSON object, each member a key whose value is a JSON string (a text) or a
/// JSON integer. Anything else is not a store file.
/// </summary>
internal static class StoreFormat
{
    public static byte[] Write(Dictionary<string, PreferenceValue> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value.Text is { } text)
                {
                    writer.WriteString(key, text);
                }
                else
                {
                    writer.WriteNumber(key, value.Number);
                }
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The values of <paramref name="bytes"/>, or null with the reason it is not a store file.</summary>
    public static Dictionary<string, PreferenceValue>? TryRead(ReadOnlySpan<byte> bytes, out string reason)
    {
        bytes = JsonBytes.WithoutBom(bytes);

        if (bytes.IsEmpty)
        {
            reason = "empty file";
            return null;
        }

        if (bytes.IndexOfAnyExcept((byte)0) < 0)
        {
            reason = "only NUL bytes";
            return null;
        }

        try
        {
            return Read(bytes, out reason);
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + FirstLine(e.Message);
            return null;
        }
        catch (InvalidOperationException e)
        {
            // Invalid UTF-8 inside a string surfaces here.
            reason = "not valid text: " + FirstLine(e.Message);
            return null;
        }
    }

    private static Dictionary<string, PreferenceValue>? Read(ReadOnlySpan<byte> bytes, out string reason)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            reason = "not a JSON object";
            return null;
        }

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    values[key] = PreferenceValue.Of(reader.GetString()!);
                    break;
                case JsonTokenType.Number when reader.TryGetInt32(out var number):
                    values[key] = PreferenceValue.Of(number);
                    break;
                default:
                    reason = $"the value of \"{key}\" is neither a text nor a 32-bit integer";
                    return null;
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject)
        {
            reason = "not a JSON object";
            return null;
        }

        // Trailing content after the object (a torn write of a longer file) makes the reader throw here.
        if (reader.Read())
        {
            reason = "content after the object";
            return null;
        }

        reason = "";
        return values;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? text : text[..end]).TrimEnd();
    }
}
