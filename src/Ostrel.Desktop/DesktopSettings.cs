using Ostrel.Application;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Raylib;
using Ostrel.Engine.Storage;

namespace Ostrel.Desktop;

/// <summary>
/// Keeps <c>settings.json</c>: read once before the window opens, written through its folder's
/// writer whenever the player's choices change, the window goes full screen or back, and at the close.
/// A damaged file is logged once and replaced by the defaults; one that cannot be read is left alone. A read-only run (another instance holds
/// the folder) writes nothing: the writer drops it.
/// </summary>
public sealed class DesktopSettings
{
    private readonly Func<BackgroundFileWriter> _files;
    private SettingsRecord _record;
    private RaylibHost? _host;
    private PlayerChoices? _choices;

    private DesktopSettings(SettingsRecord record, bool replace, Func<BackgroundFileWriter> files)
    {
        _record = record;
        _files = files;
        NeedsRewrite = replace;
    }

    public SettingsRecord Record => _record;

    /// <summary>True when the file was damaged and the defaults should be written over it.</summary>
    public bool NeedsRewrite { get; private set; }

    /// <summary>
    /// The settings in <paramref name="folder"/> as far as they can be read without writing or logging anything
    /// (the defaults otherwise), for the window's placement before the data folder is touched.
    /// </summary>
    public static DesktopSettings Peek(string folder)
    {
        var record = SettingsRecord.Defaults;
        if (!DataFile.IsSymbolicLink(folder.TrimEnd(Path.DirectorySeparatorChar)))
        {
            var read = DataFile.Read(Path.Combine(folder, SettingsRecord.FileName), SettingsRecord.MaxFileBytes);
            if (!read.MustBeLeftAlone && !read.ShouldBeSetAside && read.Bytes is { } bytes && SettingsRecord.TryParse(bytes, out var parsed, out _))
            {
                record = parsed;
            }
        }

        return new DesktopSettings(record, replace: false, static () => throw new InvalidOperationException("settings only peeked at are not saved"));
    }

    /// <summary>Reads the settings in <paramref name="folder"/>; <paramref name="files"/> is that folder's writer.</summary>
    public static DesktopSettings Load(string folder, Func<BackgroundFileWriter> files)
    {
        var path = Path.Combine(folder, SettingsRecord.FileName);
        if (DataFile.IsSymbolicLink(folder.TrimEnd(Path.DirectorySeparatorChar)))
        {
            // Nothing is read through a linked folder (its writer, read-only, writes nothing through it either).
            Log.Warning($"settings: {folder} is a symbolic link; using the defaults, and nothing is read or written through it");
            return new DesktopSettings(SettingsRecord.Defaults, replace: false, files);
        }

        var read = DataFile.Read(path, SettingsRecord.MaxFileBytes);
        if (read.MustBeLeftAlone)
        {
            files().Protect(SettingsRecord.FileName, "Settings unreadable, kept");
            Log.Warning($"settings: {DataFile.Describe(read, path)}; using the defaults, and this run leaves it alone and does not save over it");
            return new DesktopSettings(SettingsRecord.Defaults, replace: false, files);
        }

        if (read.ShouldBeSetAside)
        {
            Log.Warning($"settings: {DataFile.Describe(read, path)}; not read, {files().SetAside(SettingsRecord.FileName)}; using the defaults");
            return new DesktopSettings(SettingsRecord.Defaults, replace: false, files);
        }

        if (read.Bytes is not { } bytes)
        {
            return new DesktopSettings(SettingsRecord.Defaults, replace: false, files);
        }

        if (!SettingsRecord.TryParse(bytes, out var record, out var problem))
        {
            Log.Warning($"settings: {path} is damaged ({problem}); replaced by the defaults");
            return new DesktopSettings(SettingsRecord.Defaults, replace: true, files);
        }

        return new DesktopSettings(record, replace: false, files);
    }

    /// <summary>
    /// The window options the settings ask for. A size on the command line wins over the remembered size and
    /// full screen: whoever names a size wants a window of it.
    /// </summary>
    public RaylibHostOptions WindowOptions(RaylibHostOptions options, bool sizeGiven)
    {
        if (_record.Window is not { } window)
        {
            return options;
        }

        return options with
        {
            Width = sizeGiven ? options.Width : window.Width,
            Height = sizeGiven ? options.Height : window.Height,
            Position = (window.X, window.Y),
            Fullscreen = _record.Fullscreen && !sizeGiven,
        };
    }

    /// <summary>Hands the choices to the game and starts following them and the window.</summary>
    public void Attach(RaylibHost host, PlayerChoices choices)
    {
        _host = host;
        _choices = choices;
        choices.Palette = _record.Palette;
        choices.Muted = _record.Muted;
        choices.Volume = _record.Volume;
        choices.ReducedMotion = _record.ReducedMotion;
        choices.ShowHints = _record.ShowHints;
        choices.ReplayFolder = _record.ReplayFolder;
        Log.Info($"settings: palette {SettingsRecord.PaletteName(_record.Palette)}, sound {(_record.Muted ? "muted" : "on")}");
        choices.Changed += Save;
        host.FullscreenChanged += _ => Save();
        if (NeedsRewrite)
        {
            NeedsRewrite = false;
            Save();
        }
    }

    /// <summary>Writes the newest settings (the writer returns at once).</summary>
    public void Save()
    {
        if (_choices is { } choices)
        {
            _record = _record with { Muted = choices.Muted, Palette = choices.Palette, Volume = choices.Volume, ReducedMotion = choices.ReducedMotion, ShowHints = choices.ShowHints, ReplayFolder = choices.ReplayFolder };
        }

        if (_host is { } host)
        {
            _record = _record with { Window = host.WindowedPlacement, Fullscreen = host.IsFullscreen };
        }

        _files().Write(SettingsRecord.FileName, _record.ToJson());
    }
}
