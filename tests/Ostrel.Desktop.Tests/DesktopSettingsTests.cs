/*
 * Checks how DesktopSettings loads settings.json from a folder, which window it then asks for, and
 * what saving does to a file that is not a plain one of the user's own. Each test prepares the
 * folder first and then calls one of the two Load helpers, which also collect the log lines that
 * start with "settings:". The helper without a store hands over a factory that throws, so loading
 * alone must not reach for the store. The test that saves opens a real PreferenceStore and waits
 * for its writes before looking at the disk.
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
    /// Differs from the remembered 720 by 1000 in both numbers, so a result shows which source it
    /// came from.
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
        // Well-formed JSON with a palette that does not exist: a bad value alone makes the file
        // count as damaged.
        File.WriteAllText(Path.Combine(_folder, SettingsRecord.FileName), "{\"palette\": \"sepia\"}");

        var settings = Load(out var log);

        Assert.Same(SettingsRecord.Defaults, settings.Record);
        // Loading only marks the file for rewriting. Nothing is written yet, since the store
        // factory in this Load would throw.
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
        // The size comes from the command line and the position from the file, while the
        // remembered fullscreen is dropped because it would override the size asked for.
        Assert.Equal((300, 500, (40, 60), false), (named.Width, named.Height, named.Position, named.Fullscreen));
        Assert.Equal(PaletteKind.ColourSafe, settings.Record.Palette);
    }

    /// <summary>
    /// The last value says whether the file's contents must be taken over. The FIFO and other-user
    /// cases run mkfifo and chown, so they need a system with those programs and the right to give
    /// a file away.
    /// </summary>
    [Theory]
    [InlineData("a byte-order mark", "", true)]
    [InlineData("a link out", "settings.json is a symbolic link", false)]
    [InlineData("a FIFO", "settings.json is a FIFO", false)]
    [InlineData("a folder", "settings.json cannot be read (a folder", false)]
    [InlineData("a file of another user", "settings.json belongs to another user", false)]
    public void A_strange_settings_file_is_read_set_aside_or_left_alone_and_never_followed(string name, string line, bool read)
    {
        var path = Path.Combine(_folder, SettingsRecord.FileName);
        var chosen = new SettingsRecord { Palette = PaletteKind.ColourSafe, Muted = true };
        var outside = Path.Combine(Directory.CreateTempSubdirectory("ostrel-outside-").FullName, "outside.json");
        File.WriteAllBytes(outside, chosen.ToJson());
        // Taken before the load so that the end of the test can show that neither the bytes nor
        // the write time of the outside file changed.
        var (bytes, time) = (File.ReadAllBytes(outside), File.GetLastWriteTimeUtc(outside));
        switch (name)
        {
            case "a byte-order mark": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. chosen.ToJson()]); break;
            case "a link out": File.CreateSymbolicLink(path, outside); break;
            case "a FIFO": Run("mkfifo", path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a file of another user": File.WriteAllBytes(path, chosen.ToJson()); Run("chown", "65534", path); break;
        }

        var store = Ostrel.Engine.Storage.PreferenceStore.Open(_folder);
        try
        {
            var settings = Load(out var log, store);
            settings.Save();
            // The checks below look at the disk, so the save has to be finished first.
            store.WaitForWrites();
            Assert.Equal(read, settings.Record.Palette == PaletteKind.ColourSafe);
            if (read)
            {
                Assert.Empty(log);
            }
            else
            {
                Assert.Contains(line, Assert.Single(log), StringComparison.Ordinal);
            }

            // A folder or another user's file stays where it is and the store counts one notice. A
            // link or FIFO is set aside instead, without a notice.
            var leftAlone = name is "a folder" or "a file of another user";
            Assert.Equal(leftAlone ? 1 : 0, store.Files.NoticeCount);
            // A link or FIFO must turn up under the ".corrupt-1" name; a file that was read or
            // left alone must not. LinkTarget looks at the link itself, not at what it points to.
            Assert.Equal(!read && !leftAlone, File.Exists(path + ".corrupt-1") || Directory.Exists(path + ".corrupt-1") || new FileInfo(path + ".corrupt-1").LinkTarget is not null);
            if (name == "a file of another user")
            {
                Assert.Equal(chosen.ToJson(), File.ReadAllBytes(path));
            }

            Assert.Equal(bytes, File.ReadAllBytes(outside));
            Assert.Equal(time, File.GetLastWriteTimeUtc(outside));
        }
        finally
        {
            store.Dispose();
            Directory.Delete(Path.GetDirectoryName(outside)!, recursive: true);
        }
    }

    [Fact]
    public void Settings_in_a_linked_folder_are_not_read_through_it()
    {
        var outside = Directory.CreateTempSubdirectory("ostrel-outside-").FullName;
        try
        {
            // Muted differs from the defaults, so reading through the link would show in the
            // record.
            File.WriteAllBytes(Path.Combine(outside, SettingsRecord.FileName), new SettingsRecord { Muted = true }.ToJson());
            var linked = Path.Combine(_folder, "linked");
            Directory.CreateSymbolicLink(linked, outside);
            var sink = new MemoryLogSink();
            Log.AddSink(sink);
            DesktopSettings settings;
            try
            {
                settings = DesktopSettings.Load(linked, () => throw new InvalidOperationException("nothing is written while loading"));
            }
            finally
            {
                Log.RemoveSink(sink);
            }

            Assert.Same(SettingsRecord.Defaults, settings.Record);
            // Other messages may be in the sink; exactly one has to match.
            Assert.Single(sink.Messages, m => m.Contains("is a symbolic link; using the defaults", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        using var process = System.Diagnostics.Process.Start(program, arguments);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// The finally block runs after the load but before the caller gets the result, so the log
    /// holds all of the load's lines, and the sink is removed even when loading throws.
    /// </summary>
    private DesktopSettings Load(out List<string> log, Ostrel.Engine.Storage.PreferenceStore store)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            return DesktopSettings.Load(_folder, () => store.Files);
        }
        finally
        {
            Log.RemoveSink(sink);
            log = [.. sink.Messages.Where(m => m.StartsWith("settings:", StringComparison.Ordinal))];
        }
    }

    private DesktopSettings Load(out List<string> log)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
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
