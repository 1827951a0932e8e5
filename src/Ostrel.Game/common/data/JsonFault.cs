using System.Text.Json;

namespace CommonKit.Persistence;

/// <summary>
/// Says why a file is not JSON in words a player can act on (empty, cut off, or where it goes wrong)
/// instead of the reader's own message with its depth counts and zero-based positions, and names
/// JSON kinds in words rather than as the reader's enum.
/// </summary>
internal static class JsonFault
{
    public static string Describe(JsonException fault, ReadOnlySpan<byte> json)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var last = json.LastIndexOfAnyExcept(" \t\r\n"u8);
        if (last < 0)
        {
            return "not JSON: the file is empty";
        }

        var line = fault.LineNumber ?? 0;
        var column = fault.BytePositionInLine ?? 0;
        var offset = OffsetOf(json, line, column);
        if (offset > last)
        {
            return "not JSON: it ends too soon, as if cut off";
        }

        return $"not JSON: it goes wrong at line {line + 1}, byte {column + 1}";
    }

    /// <summary>A JSON value's kind as a sentence says it: "an array", "a text", "true".</summary>
    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Where a zero-based line and byte lie in the text; past its end when they do.</summary>
    private static long OffsetOf(ReadOnlySpan<byte> json, long line, long column)
    {
        var start = 0;
        for (var i = 0L; i < line; i++)
        {
            var next = json[start..].IndexOf((byte)'\n');
            if (next < 0)
            {
                return json.Length;
            }

            start += next + 1;
        }

        return start + column;
    }
}
