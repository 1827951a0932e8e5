using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ostrel.Engine.Input;

/// <summary>
/// Scripted input: one event a line, <c>FRAME key-down KEY</c>, <c>FRAME key-up KEY</c>,
/// <c>FRAME pointer-down X Y</c>, <c>FRAME pointer-move X Y</c>, <c>FRAME pointer-up X Y</c>; <c>#</c> starts
/// a comment. Pointer positions are window pixels with the origin at the top-left, as a window system
/// reports them; <see cref="Feed"/> turns them into screen pixels (origin bottom-left). Events of a frame
/// are applied in that frame's input phase, in the order they were written.
/// </summary>
public sealed class InputScript
{
    private const int MaxScriptBytes = 16 * 1024 * 1024;

    private readonly Entry[] _entries;

    private InputScript(Entry[] entries)
    {
        _entries = entries;
    }

    /// <summary>One scripted event; <see cref="WindowPosition"/> is top-left origin.</summary>
    public readonly record struct Entry(int Frame, int LineNumber, InputEventKind Kind, Key Key, Vector2 WindowPosition);

    /// <summary>The events ordered by frame; lines of one frame keep their written order.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The last frame that has an event, 0 for an empty script.</summary>
    public int LastFrame => _entries.Length == 0 ? 0 : _entries[^1].Frame;

    /// <summary>
    /// Reads the script at <paramref name="path"/>. A folder or a file that is not text throws an
    /// <see cref="InputScriptException"/> saying so; a file that cannot be read throws as the file system does.
    /// </summary>
    public static InputScript Load(string path)
    {
        if (Directory.Exists(path))
        {
            throw new InputScriptException("is a folder, not an input script");
        }

        var bytes = ReadAtMost(path, MaxScriptBytes);
        if (bytes is null)
        {
            throw new InputScriptException($"is larger than {MaxScriptBytes / (1024 * 1024)} MB, too large for an input script");
        }

        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InputScriptException("is not a text file (an input script is UTF-8 text, one event a line)");
        }

        if (text.Contains('\0', StringComparison.Ordinal))
        {
            throw new InputScriptException("is not a text file (an input script is UTF-8 text, one event a line)");
        }

        return Parse(text.TrimStart('\uFEFF'));
    }

    /// <summary>Reads a whole script; the first bad line throws an <see cref="InputScriptException"/> naming it.</summary>
    public static InputScript Parse(string text)
    {
        var entries = new List<Entry>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0)
            {
                entries.Add(ParseLine(words, i + 1));
            }
        }

        // A stable sort: the script may list frames out of order, but one frame's lines keep their order.
        var sorted = entries.OrderBy(e => e.Frame).ToArray();
        return new InputScript(sorted);
    }

    /// <summary>Queues the events of <paramref name="frame"/> on <paramref name="devices"/>; returns how many.</summary>
    public int Feed(InputDevices devices, int frame, int screenHeight)
    {
        var count = 0;
        for (var i = FirstIndexOf(frame); i < _entries.Length && _entries[i].Frame == frame; i++)
        {
            devices.Enqueue(ToScreen(_entries[i], screenHeight));
            count++;
        }

        return count;
    }

    /// <summary>The engine event for an entry: window y (down from the top) becomes screen y (up from the bottom).</summary>
    public static InputEvent ToScreen(Entry entry, int screenHeight)
    {
        var position = new Vector2(entry.WindowPosition.X, screenHeight - entry.WindowPosition.Y);
        return new InputEvent(entry.Kind, entry.Key, PointerKind.Mouse, entry.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp ? default : position);
    }

    /// <summary>Key names as action assets write them: <c>w</c>, <c>1</c>, <c>upArrow</c>, <c>space</c>, <c>leftShift</c>, <c>f1</c>.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1)
        {
            var c = char.ToLowerInvariant(name[0]);
            if (c is >= 'a' and <= 'z')
            {
                key = Key.A + (c - 'a');
                return true;
            }

            if (c is >= '0' and <= '9')
            {
                key = Key.Digit0 + (c - '0');
                return true;
            }

            return false;
        }

        foreach (var (text, value) in NamedKeys)
        {
            if (string.Equals(text, name, StringComparison.OrdinalIgnoreCase))
            {
                key = value;
                return true;
            }
        }

        return false;
    }

    private static readonly (string Name, Key Key)[] NamedKeys =
    [
        ("upArrow", Key.UpArrow), ("downArrow", Key.DownArrow), ("leftArrow", Key.LeftArrow), ("rightArrow", Key.RightArrow),
        ("space", Key.Space), ("enter", Key.Enter), ("escape", Key.Escape), ("tab", Key.Tab), ("backspace", Key.Backspace),
        ("leftShift", Key.LeftShift), ("rightShift", Key.RightShift), ("leftCtrl", Key.LeftCtrl), ("rightCtrl", Key.RightCtrl),
        ("f1", Key.F1), ("f2", Key.F2), ("f3", Key.F3), ("f4", Key.F4), ("f5", Key.F5),
        ("f6", Key.F6), ("f7", Key.F7), ("f8", Key.F8), ("f9", Key.F9), ("f10", Key.F10), ("f11", Key.F11), ("f12", Key.F12),
        ("leftAlt", Key.LeftAlt), ("rightAlt", Key.RightAlt),
        ("buttonSouth", Key.ButtonSouth), ("buttonEast", Key.ButtonEast), ("buttonWest", Key.ButtonWest), ("buttonNorth", Key.ButtonNorth),
        ("start", Key.Start), ("select", Key.Select), ("leftShoulder", Key.LeftShoulder), ("rightShoulder", Key.RightShoulder),
        ("dpadUp", Key.DpadUp), ("dpadDown", Key.DpadDown), ("dpadLeft", Key.DpadLeft), ("dpadRight", Key.DpadRight),
        ("leftStickUp", Key.LeftStickUp), ("leftStickDown", Key.LeftStickDown), ("leftStickLeft", Key.LeftStickLeft), ("leftStickRight", Key.LeftStickRight),
    ];

    /// <summary>True for the buttons of a gamepad, which bind under <c>&lt;Gamepad&gt;</c> rather than <c>&lt;Keyboard&gt;</c>.</summary>
    public static bool IsGamepadButton(Key key) => key >= Key.ButtonSouth;

    private static Entry ParseLine(string[] words, int lineNumber)
    {
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw new InputScriptException(lineNumber, $"'{Shown(words[0])}' is not a frame number (1 or more)");
        }

        if (words.Length < 2)
        {
            throw new InputScriptException(lineNumber, "an event is missing after the frame number");
        }

        switch (words[1])
        {
            case "key-down":
            case "key-up":
                {
                    Expect(words, 3, lineNumber, $"{words[1]} takes one key");
                    if (!TryParseKey(words[2], out var key))
                    {
                        throw new InputScriptException(lineNumber, $"unknown key '{Shown(words[2])}'");
                    }

                    var kind = words[1] == "key-down" ? InputEventKind.KeyDown : InputEventKind.KeyUp;
                    return new Entry(frame, lineNumber, kind, key, default);
                }

            case "pointer-down":
            case "pointer-move":
            case "pointer-up":
                {
                    Expect(words, 4, lineNumber, $"{words[1]} takes two coordinates X Y");
                    var x = Coordinate(words[2], lineNumber);
                    var y = Coordinate(words[3], lineNumber);
                    var kind = words[1] switch
                    {
                        "pointer-down" => InputEventKind.PointerDown,
                        "pointer-move" => InputEventKind.PointerMove,
                        _ => InputEventKind.PointerUp,
                    };
                    return new Entry(frame, lineNumber, kind, Key.None, new Vector2(x, y));
                }

            default:
                throw new InputScriptException(lineNumber, $"unknown event '{Shown(words[1])}' (key-down, key-up, pointer-down, pointer-move, pointer-up)");
        }
    }

    private static void Expect(string[] words, int count, int lineNumber, string reason)
    {
        if (words.Length != count)
        {
            throw new InputScriptException(lineNumber, reason);
        }
    }

    private static float Coordinate(string word, int lineNumber)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw new InputScriptException(lineNumber, $"'{Shown(word)}' is not a coordinate");
        }

        return value;
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/> (devices never end).</summary>
    private static byte[]? ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>A word of the script as an error message shows it: short, with control characters made visible.</summary>
    private static string Shown(string word)
    {
        var builder = new StringBuilder(Math.Min(word.Length, 32) + 3);
        for (var i = 0; i < word.Length && i < 32; i++)
        {
            builder.Append(char.IsControl(word[i]) ? '?' : word[i]);
        }

        return word.Length > 32 ? builder.Append("...").ToString() : builder.ToString();
    }

    private int FirstIndexOf(int frame)
    {
        int lo = 0, hi = _entries.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_entries[mid].Frame < frame)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
