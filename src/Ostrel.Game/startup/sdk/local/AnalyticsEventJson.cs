using System.Buffers;
using System.Text.Json;

namespace Ostrel.Service;

/// <summary>
/// Builds the one-line JSON objects of the local event file into one buffer kept for the SDK, so an
/// event costs no more than its values.
/// </summary>
internal sealed class AnalyticsEventJson
{
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;

    public AnalyticsEventJson() => _writer = new Utf8JsonWriter(_buffer);

    /// <summary>The event as UTF-8 with its newline; valid until the next call.</summary>
    public ReadOnlySpan<byte> Line(string sdk, string type, ReadOnlySpan<(string Name, object? Value)> members)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("sdk", sdk);
        _writer.WriteString("type", type);
        foreach (var (name, value) in members)
        {
            switch (value)
            {
                case null:
                    break;
                case int number:
                    _writer.WriteNumber(name, number);
                    break;
                default:
                    _writer.WriteString(name, value.ToString());
                    break;
            }
        }

        _writer.WriteEndObject();
        _writer.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        return _buffer.WrittenSpan;
    }
}
