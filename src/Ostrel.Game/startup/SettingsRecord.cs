/*
 * Turns the desktop program's settings into JSON bytes and back; reading and writing the file
 * itself is left to the caller. TryParse checks one property after another and builds the record
 * only once all of them have passed, so a single bad value rejects the whole file, while a missing
 * property just takes its default. ToJson writes the same property names that TryParse looks up,
 * so a name has to change in both. The two share PaletteName for the palette's text.
 */
using System.Text;
using System.Text.Json;
using CommonKit.Persistence;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Storage;

namespace Ostrel.Application;

/// <summary>
/// The desktop program's own settings, kept in <c>settings.json</c> beside the store: mute, palette, volume,
/// reduced motion, hints, the folder replays were last saved in and where the window was. A file that does not parse, or holds a value out of range, counts as damaged
/// as a whole, and the defaults stand in for it.
/// </summary>
public sealed record SettingsRecord
{
    public const string FileName = "settings.json";

    /// <summary>The largest window side taken back from the file, as on the command line; anything larger is damage.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// One shared instance is enough because the properties are init-only. TryParse also hands it
    /// out when it fails.
    /// </summary>
    public static SettingsRecord Defaults { get; } = new();

    public bool Muted { get; init; }

    public PaletteKind Palette { get; init; } = PaletteKind.Standard;

    /// <summary>Where the window was when not full screen; null before the first close.</summary>
    public WindowPlacement? Window { get; init; }

    /// <summary>
    /// Stored inside the "window" object of the file, so it is written only when Window is set.
    /// </summary>
    public bool Fullscreen { get; init; }

    /// <summary>The master volume, 0 to 100; files from before it was kept read as full.</summary>
    public int Volume { get; init; } = PlayerChoices.MaxVolume;

    public bool ReducedMotion { get; init; }

    /// <summary>
    /// The default here has to agree with the absent value TryParse passes for "showHints", or a
    /// file without it would load differently from a fresh start.
    /// </summary>
    public bool ShowHints { get; init; } = true;

    /// <summary>Where the player last saved a replay; files from before it was kept have none.</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>The longest replay folder taken back from the file; anything longer is damage.</summary>
    public const int MaxFolderLength = 4096;

    /// <summary>
    /// Used for both writing and reading, so changing either text makes files that hold the old one
    /// count as damaged. Any kind other than ColourSafe is written as "standard".
    /// </summary>
    public static string PaletteName(PaletteKind kind) => kind == PaletteKind.ColourSafe ? "colour-safe" : "standard";

    /// <summary>Largest settings file read: it holds a few small values.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Reads the file's bytes; false with the reason when they are damaged.</summary>
    public static bool TryParse(byte[] bytes, out SettingsRecord settings, out string problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Set before anything can fail, so a caller that gets false still holds usable settings.
        settings = Defaults;
        try
        {
            // The parser refuses a byte order mark, which some editors add, so it is taken off
            // first. The elements below are only valid until the document is disposed at the end
            // of this block; the values kept from them are copies.
            using var document = JsonDocument.Parse(JsonBytes.WithoutBom(bytes.AsMemory()));
            var root = document.RootElement;
            // An array or a bare number is valid JSON, but TryGetProperty would throw
            // InvalidOperationException on it, which the catch below does not handle.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }

            var muted = false;
            if (root.TryGetProperty("muted", out var mutedValue))
            {
                if (mutedValue.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    problem = "\"muted\" is not true or false";
                    return false;
                }

                muted = mutedValue.GetBoolean();
            }

            var palette = PaletteKind.Standard;
            if (root.TryGetProperty("palette", out var paletteValue))
            {
                // A value that is not a string becomes null, matches neither name and ends in the
                // error branch. The comparison is exact, so "Standard" is refused.
                var name = paletteValue.ValueKind == JsonValueKind.String ? paletteValue.GetString() : null;
                if (name == PaletteName(PaletteKind.ColourSafe))
                {
                    palette = PaletteKind.ColourSafe;
                }
                else if (name != PaletteName(PaletteKind.Standard))
                {
                    problem = "\"palette\" is neither \"standard\" nor \"colour-safe\"";
                    return false;
                }
            }

            if (!TryReadFlag(root, "reducedMotion", false, out var reducedMotion, out problem) ||
                !TryReadFlag(root, "showHints", true, out var showHints, out problem))
            {
                return false;
            }

            var volume = PlayerChoices.MaxVolume;
            // When the property is absent, volume keeps its maximum. The kind is tested first
            // because TryGetInt32 throws on anything but a number; it then returns false for 50.5,
            // and the range test refuses 101.
            if (root.TryGetProperty("volume", out var volumeValue) &&
                (volumeValue.ValueKind != JsonValueKind.Number || !volumeValue.TryGetInt32(out volume) || volume is < 0 or > PlayerChoices.MaxVolume))
            {
                problem = $"\"volume\" is not a whole number from 0 to {PlayerChoices.MaxVolume}";
                return false;
            }

            WindowPlacement? window = null;
            var fullscreen = false;
            // An explicit null counts as absent here and for "replayFolder"; for the other
            // properties it is damage.
            if (root.TryGetProperty("window", out var windowValue) && windowValue.ValueKind != JsonValueKind.Null)
            {
                if (!TryReadWindow(windowValue, out var placement, out fullscreen, out problem))
                {
                    return false;
                }

                window = placement;
            }

            string? replayFolder = null;
            if (root.TryGetProperty("replayFolder", out var folderValue) && folderValue.ValueKind != JsonValueKind.Null)
            {
                replayFolder = folderValue.ValueKind == JsonValueKind.String ? folderValue.GetString() : null;
                // Null at this point means the value was not a string, since a JSON null was
                // already skipped above. A path of 4096 characters passes, one of 4097 does not.
                if (replayFolder is null || replayFolder.Length > MaxFolderLength)
                {
                    problem = $"\"replayFolder\" is not a folder path of at most {MaxFolderLength} characters";
                    return false;
                }
            }

            settings = new SettingsRecord { Muted = muted, Palette = palette, Window = window, Fullscreen = fullscreen, Volume = volume, ReducedMotion = reducedMotion, ShowHints = showHints, ReplayFolder = replayFolder };
            problem = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            problem = JsonFault.Describe(e, bytes);
            return false;
        }
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before the newline is added and the array taken.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("muted", Muted);
            json.WriteString("palette", PaletteName(Palette));
            json.WriteNumber("volume", Volume);
            json.WriteBoolean("reducedMotion", ReducedMotion);
            json.WriteBoolean("showHints", ShowHints);
            if (ReplayFolder is { } folder)
            {
                json.WriteString("replayFolder", folder);
            }
            if (Window is { } window)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", window.X);
                json.WriteNumber("y", window.Y);
                json.WriteNumber("width", window.Width);
                json.WriteNumber("height", window.Height);
                json.WriteBoolean("fullscreen", Fullscreen);
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public override string ToString() => Encoding.UTF8.GetString(ToJson());

    /// <summary>
    /// A missing property succeeds with the value of absent: without "showHints" the flag is true.
    /// A present value must be a real boolean, so 0 or null fails.
    /// </summary>
    private static bool TryReadFlag(JsonElement root, string name, bool absent, out bool flag, out string problem)
    {
        flag = absent;
        problem = string.Empty;
        if (!root.TryGetProperty(name, out var value))
        {
            return true;
        }

        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            problem = $"\"{name}\" is not true or false";
            return false;
        }

        flag = value.GetBoolean();
        return true;
    }

    private static bool TryReadWindow(JsonElement value, out WindowPlacement placement, out bool fullscreen, out string problem)
    {
        placement = default;
        fullscreen = false;
        if (value.ValueKind != JsonValueKind.Object)
        {
            problem = "\"window\" is not an object";
            return false;
        }

        // The order of the names fixes the slots: 0 and 1 are the position, 2 and 3 the size. The
        // checks and the constructor call below rely on it.
        Span<int> numbers = stackalloc int[4];
        string[] names = ["x", "y", "width", "height"];
        for (var i = 0; i < names.Length; i++)
        {
            if (!value.TryGetProperty(names[i], out var number) || number.ValueKind != JsonValueKind.Number || !number.TryGetInt32(out numbers[i]))
            {
                problem = $"\"window\" has no whole number \"{names[i]}\"";
                return false;
            }
        }

        // Only the size is limited: 8192 passes, 0 and 8193 do not. The position may be any int,
        // including negative ones, which occur on a monitor left of or above the main one.
        if (numbers[2] is < 1 or > MaxWindowSide || numbers[3] is < 1 or > MaxWindowSide)
        {
            problem = $"\"window\" is {numbers[2]} x {numbers[3]}, not a window size";
            return false;
        }

        if (value.TryGetProperty("fullscreen", out var flag))
        {
            if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = "\"fullscreen\" is not true or false";
                return false;
            }

            fullscreen = flag.GetBoolean();
        }

        // Assigned last, so a failed read leaves the default placement.
        placement = new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3]);
        problem = string.Empty;
        return true;
    }
}
