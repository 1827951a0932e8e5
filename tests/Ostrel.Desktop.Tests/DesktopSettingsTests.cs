/*
 * Checks how DesktopSettings.Load turns the settings file of a data folder into a record, and how
 * WindowOptions merges the window in that record with the one the command line gives. Each test
 * has its own temporary folder, left empty or given a file first, and loads through the Load
 * helper, which also hands back the settings lines logged meanwhile.
 */
using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Raylib;

namespace Ostrel.Desktop.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// Stands for the command line's window; its size differs from the saved one below, so a result
    /// shows which side it came from.
    /// </summary>
    private static readonly RaylibHostOptions Given = new() { Width = 300, Height = 500 };

    private readonly string _folder = Directory.CreateTempSubdirectory("ostrel-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void No_file_means_the_defaults_and_the_window_the_command_line_asks_for()
    {
        var settings = Load(out var log);

        Assert.Same(SettingsRecord.Defaults, settings.Record);
        Assert.False(settings.NeedsRewrite);
        Assert.Equal(Given, settings.WindowOptions(Given, sizeGiven: false));
        Assert.Empty(log);
    }

    [Fact]
    public void A_damaged_file_is_one_warning_and_the_defaults_written_over_it()
    {
        // The text is well-formed JSON, so it is the value of palette that makes the file count as
        // damaged.
        File.WriteAllText(Path.Combine(_folder, SettingsRecord.FileName), "{\"palette\": \"sepia\"}");

        var settings = Load(out var log);

        Assert.Same(SettingsRecord.Defaults, settings.Record);
        Assert.True(settings.NeedsRewrite);
        var line = Assert.Single(log);
        Assert.Contains("settings.json is damaged (\"palette\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_remembered_window_comes_back_unless_the_command_line_names_a_size()
    {
        var record = new SettingsRecord { Palette = PaletteKind.ColourSafe, Window = new WindowPlacement(40, 60, 720, 1000), Fullscreen = true };
        File.WriteAllBytes(Path.Combine(_folder, SettingsRecord.FileName), record.ToJson());
        var settings = Load(out _);

        var remembered = settings.WindowOptions(Given, sizeGiven: false);
        Assert.Equal((720, 1000, (40, 60), true), (remembered.Width, remembered.Height, remembered.Position, remembered.Fullscreen));

        // Whoever names a size wants a window of it, where the last one was.
        var named = settings.WindowOptions(Given, sizeGiven: true);
        // The size is from Given, the position from the file, and fullscreen is off although the
        // file says true.
        Assert.Equal((300, 500, (40, 60), false), (named.Width, named.Height, named.Position, named.Fullscreen));
        Assert.Equal(PaletteKind.ColourSafe, settings.Record.Palette);
    }

    private DesktopSettings Load(out List<string> log)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The callback throws, so a write attempted during loading does not pass quietly.
            // NeedsRewrite only reports that one is due.
            return DesktopSettings.Load(_folder, () => throw new InvalidOperationException("nothing is written while loading"));
        }
        finally
        {
            Log.RemoveSink(sink);
            // Other test classes may log meanwhile; only the settings' own lines count.
            log = [.. sink.Messages.Where(m => m.StartsWith("settings:", StringComparison.Ordinal))];
        }
    }
}
