using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Hosting;

/// <summary>The headless host's clipboard: it keeps what was copied, in order, and can be told to refuse.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _texts = [];

    /// <summary>Every text copied, oldest first.</summary>
    public IReadOnlyList<string> Texts => _texts;

    /// <summary>While set, copying fails as a desktop without a clipboard owner would.</summary>
    public bool Refuses { get; set; }

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Refuses)
        {
            Log.Warning("clipboard: the text could not be copied (the clipboard refused it)");
            return false;
        }

        _texts.Add(text);
        return true;
    }
}
