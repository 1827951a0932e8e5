using System.Text;
using System.Text.Json;

namespace Ostrel.Service;

/// <summary>Builds the one-line JSON objects of the local event file.</summary>
internal static class AnalyticsEventJson
{
    public static string Line(string sdk, string type, params (string Name, object? Value)[] members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("sdk", sdk);
            writer.WriteString("type", type);
            foreach (var (name, value) in members)
            {
                switch (value)
                {
                    case null:
                        break;
                    case int number:
                        writer.WriteNumber(name, number);
                        break;
                    default:
                        writer.WriteString(name, value.ToString());
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
