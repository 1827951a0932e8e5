namespace Ostrel.Engine.Storage;

/// <summary>What every JSON file the game reads has in common before it is parsed.</summary>
public static class JsonBytes
{
    /// <summary>The bytes after a UTF-8 byte-order mark, which editors on some systems put first; it is not damage.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>As <see cref="WithoutBom(ReadOnlySpan{byte})"/>, as memory, for parsers that keep it.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(ReadOnlyMemory<byte> bytes) => bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
}
