using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// The window's clipboard. The window system takes the text without saying whether it could; reading it
/// back tells, so a desktop without a clipboard gets a log line instead of a copy that silently went nowhere.
/// </summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            RL.SetClipboardText(text);
            var back = RL.GetClipboardText_();
            if (string.Equals(back, text, StringComparison.Ordinal))
            {
                return true;
            }

            Log.Warning($"clipboard: the window system did not take the text ({(back is null ? "it has no clipboard" : "it holds something else")})");
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning($"clipboard: the text could not be copied ({e.Message})");
            return false;
        }
    }
}
