/*
 * Reads a list out of a one-member JSON object and writes it back in the same shape, token by
 * token. Both directions take their contracts from the caller's options, which must resolve the
 * list type for reading and the item type for writing.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace CommonKit.Persistence;

/// <summary>Reads and writes a record whose only persisted member is one list: <c>{"name":[...]}</c>.</summary>
internal static class RecordListJson
{
    /// <summary>
    /// Expects the reader on the opening brace and leaves it on the matching closing one.
    /// </summary>
    public static List<T> ReadObjectWithList<T>(ref Utf8JsonReader reader, string name, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected an object with the member \"{name}\".");
        }

        List<T>? list = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = reader.GetString();
            reader.Read();
            if (member == name)
            {
                // A repeated member replaces the list read before, so the last one wins.
                list = JsonSerializer.Deserialize(ref reader, (JsonTypeInfo<List<T>>)options.GetTypeInfo(typeof(List<T>)));
            }
            else
            {
                // Steps over a nested object or array whole, so the loop's next read meets a name
                // or the closing brace.
                reader.Skip();
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject)
        {
            throw new JsonException($"Expected the end of the object with the member \"{name}\".");
        }

        // A missing member or a JSON null becomes an empty list, and null items are dropped, so
        // callers get neither.
        list ??= [];
        list.RemoveAll(static item => item is null);
        return list;
    }

    public static void WriteObjectWithList<T>(Utf8JsonWriter writer, string name, IReadOnlyList<T> list, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(name);
        var item = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        writer.WriteStartArray();
        for (var i = 0; i < list.Count; i++)
        {
            JsonSerializer.Serialize(writer, list[i], item);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
