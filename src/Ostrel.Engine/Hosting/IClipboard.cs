namespace Ostrel.Engine.Hosting;

/// <summary>The desktop's clipboard, for text the player asked to copy; a host without one sets none.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false (and a log line saying why) when it could not.</summary>
    bool SetText(string text);
}
