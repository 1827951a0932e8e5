using System.Text.Json.Serialization;

namespace CommonKit.Models;

/// <summary>One entry of the stage catalogue; it carries nothing but its index.</summary>
public sealed class StageInfo
{
    [JsonInclude, JsonPropertyName("_index"), JsonPropertyOrder(0)]
    internal IndexInfo _index;

    public StageInfo()
    {
    }

    public StageInfo(IndexInfo index)
    {
        _index = index;
    }

    public IndexInfo Index
    {
        get => _index;
        set => _index = value;
    }

    public override string ToString() => _index.ToString();
}
