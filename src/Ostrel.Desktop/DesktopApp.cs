using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Raylib;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Desktop;

/// <summary>One run of the program: data folder and log, input script, window, first scene, frames.</summary>
public static class DesktopApp
{
    public const string LogFileName = "ostrel.log";

    /// <summary>Runs the program; <paramref name="beforeFirstFrame"/> sees the host once the scene is loaded (benchmarks hook in here).</summary>
    public static int Run(DesktopOptions options, Action<RaylibHost>? beforeFirstFrame = null)
    {
        StartupTrace.Mark("command line parsed");
        DataFolders folders;
        ContextCheck contextCheck;
        try
        {
            folders = DataFolder.Resolve(options.DataDirectory, Environment.GetEnvironmentVariable);

            // The records are only read: no window, no store, nothing written.
            if (options.Records)
            {
                Console.Out.Write(GameRecords.Table(ReplayArchive.ReadRecords(folders.Saves)));
                return 0;
            }

            // Nothing to watch is said before anything is written: not even the folder is made.
            if (options.Replay && options.ReplayFile is null && ReplayArchive.NewestPath(folders.Saves) is null)
            {
                Log.Error(NoReplayKept(folders.Saves));
                return DesktopCommand.UsageError;
            }

            // No window, no run: said before the data folder is so much as made.
            if (DisplayCheck.WhyNoWindow(Environment.GetEnvironmentVariable) is { } noWindow)
            {
                Console.Error.WriteLine($"ostrel: {noWindow}");
                return 1;
            }

            contextCheck = DisplayCheck.StartContextCheck(Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine(UserPaths.Tidy($"ostrel: no data folder: {e.Message}"));
            return 1;
        }

        // What is logged before the log file opens is copied into it then.
        var early = new MemoryLogSink();
        Log.AddSink(early);

        // A script that cannot be played, or a missing input asset, ends the run before the window opens;
        // the reason still goes to the log file. The store's own lines are copied there later.
        var refused = Refuse(options, folders.Saves, out var script, out var replay);
        if (refused != 0)
        {
            contextCheck.Dispose();
            Log.RemoveSink(early);
            return WriteRefusal(folders, early, refused);
        }

        StartupTrace.Mark("input asset read");

        // The window opens before anything is written: a window that cannot open leaves no data folder behind.
        // Its placement is only read here; the settings are loaded (and a damaged file dealt with) later.
        var window = DesktopSettings.Peek(folders.Settings).WindowOptions(
            new RaylibHostOptions { Width = options.Width, Height = options.Height, Msaa = options.Msaa, Icon = WindowIconArt.Create() },
            options.SizeGiven);

        // The window takes a good part of the start-up to open; what the start-up hooks will read is prepared meanwhile.
        if (!options.Replay)
        {
            StartupPrefetch.Begin();
        }

        RaylibHost host;
        using (contextCheck)
        {
            // A driver that refuses the window's OpenGL context makes the window library crash, not fail.
            if (contextCheck.WhyNoContext() is { } noContext)
            {
                Log.RemoveSink(early);
                Console.Error.WriteLine($"ostrel: {noContext}");
                return 1;
            }

            StartupTrace.Mark("OpenGL context checked");
            try
            {
                host = new RaylibHost(window);
            }
            catch (InvalidOperationException e)
            {
                Log.RemoveSink(early);
                Log.Error(e.Message);
                return 1;
            }
        }

        using (host)
        {
            return RunInWindow(options, folders, host, window, early, script, replay, beforeFirstFrame);
        }
    }

    private static int WriteRefusal(DataFolders folders, MemoryLogSink early, int refused)
    {
        try
        {
            folders.Create();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine(UserPaths.Tidy($"ostrel: no data folder: {e.Message}"));
            return refused;
        }

        using var refusedLog = new FileLogSink(Path.Combine(folders.Logs, LogFileName));
        CopyInto(early, refusedLog);
        return refused;
    }

    private static int RunInWindow(DesktopOptions options, DataFolders folders, RaylibHost host, RaylibHostOptions window, MemoryLogSink early, InputScript? script, GameReplay? replay, Action<RaylibHost>? beforeFirstFrame)
    {
        try
        {
            folders.Create();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.RemoveSink(early);
            Console.Error.WriteLine(UserPaths.Tidy($"ostrel: no data folder: {e.Message}"));
            return 1;
        }


        // The store decides whether this run may write the folder at all, so it opens before the log file;
        // what it logs meanwhile is copied into the file after.
        PreferenceStore store;
        try
        {
            // A replay only watches: its store lives in memory, neither locking the folder nor writing to it.
            store = options.Replay ? PreferenceStore.InMemory() : PreferenceStore.Open(folders.Saves, WriteTrace.FromEnvironment(folders.Saves));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ostrel: the data folder {folders.Saves} cannot be used: {e.Message}");
            return 1;
        }
        finally
        {
            Log.RemoveSink(early);
        }

        // Closing the store waits for its last write.
        using (store)
        {
            // Only the run that holds the saves moves what an earlier version left; a replay holds nothing.
            var moved = store.IsReadOnly || store.IsInMemory ? [] : OldLayoutMove.Run(folders);
            // A linked log folder is not followed: the run logs to standard error only.
            var linkedLogs = !store.IsReadOnly && DataFile.IsSymbolicLink(Path.TrimEndingDirectorySeparator(folders.Logs));
            if (linkedLogs)
            {
                Log.Warning($"log: the folder {folders.Logs} is a symbolic link; no log file is written through it");
            }

            using var logFile = store.IsReadOnly || linkedLogs ? null : new FileLogSink(Path.Combine(folders.Logs, LogFileName));
            if (logFile is not null)
            {
                CopyInto(early, logFile);
                Log.AddSink(logFile);
            }

            foreach (var line in moved)
            {
                Log.Info(line);
            }

            StartupTrace.Mark("preferences and log file opened");

            try
            {
                return RunWithLog(options, folders, store, script, replay, host, window, beforeFirstFrame);
            }
            finally
            {
                if (logFile is not null)
                {
                    Log.RemoveSink(logFile);
                }
            }
        }
    }

    /// <summary>0 when the run may start; otherwise its exit code, the reason logged.</summary>
    private static int Refuse(DesktopOptions options, string dataDirectory, out InputScript? script, out GameReplay? replay)
    {
        script = null;
        replay = null;
        if (options.InputScript is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (InputScriptException e)
            {
                Log.Error($"input script {scriptPath}: {e.Message}");
                return DesktopCommand.UsageError;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"input script {scriptPath} cannot be read: {e.Message}");
                return DesktopCommand.UsageError;
            }
        }

        if (options.Replay && !TryLoadReplay(options.ReplayFile, dataDirectory, out replay))
        {
            return DesktopCommand.UsageError;
        }

        // Without its input asset the game could show a window but take no input: say so instead.
        if (!CommonKit.InputSystem.InputControls.TryLoadAsset(out var inputError))
        {
            Log.Error(inputError);
            return 1;
        }

        return 0;
    }

    private static void CopyInto(MemoryLogSink from, FileLogSink to)
    {
        foreach (var (level, message) in from.Entries)
        {
            to.Write(level, message);
        }
    }

    /// <summary>
    /// The replay of <paramref name="file"/>, or the newest one kept in the data folder; false (after one
    /// line on the log) when there is none, it cannot be read, or it is damaged.
    /// </summary>
    private static bool TryLoadReplay(string? file, string dataDirectory, out GameReplay? replay)
    {
        replay = null;
        string? path;
        try
        {
            path = file is null ? ReplayArchive.NewestPath(dataDirectory) : Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"replay '{file}' is no path: {OneLine(e.Message)}");
            return false;
        }

        if (path is null)
        {
            Log.Error(NoReplayKept(dataDirectory));
            return false;
        }

        // Read as the game's own files are: a link, a FIFO or a blob is refused before it is parsed.
        var read = DataFile.Read(path, ReachableGame.MaxFileBytes);
        if (read.Bytes is not { } bytes)
        {
            Log.Error($"replay {path} cannot be read: {OneLine(read.Status == DataFileStatus.Missing ? "missing" : DataFile.Describe(read, path))}");
            return false;
        }

        try
        {
            replay = GameReplay.FromJson(bytes);
            Log.Info($"replay: watching {path}");
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Error($"replay {path} is damaged: {OneLine(e.Message)}");
            return false;
        }
    }

    /// <summary>
    /// The exit code of a run that closed normally: <see cref="DesktopCommand.ReplayMismatch"/> when a replay
    /// reached its end but not its recorded result, else 0 (a replay closed before its end proves nothing).
    /// </summary>
    public static int ExitCodeAfter(EngineContext run) =>
        run.TryGetSystem<ReplayOutcome>() is { AsRecorded: false } ? DesktopCommand.ReplayMismatch : 0;

    private static string NoReplayKept(string dataDirectory) =>
        $"replay: no finished game kept in {Path.Combine(dataDirectory, ReplayArchive.FolderName)} yet; finish a game first or name a replay file";

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

    private static string FolderNames(DataFolders folders) => folders.IsOneFolder
        ? $"data folder {folders.Saves}"
        : $"data folder {folders.Saves}, settings {folders.Settings}, log {folders.Logs}";

    private static int RunWithLog(DesktopOptions options, DataFolders folders, PreferenceStore store, InputScript? script, GameReplay? replay, RaylibHost host, RaylibHostOptions window, Action<RaylibHost>? beforeFirstFrame)
    {
        var startOptions = new GameStartOptions
        {
            Seed = options.Seed,
            DataDirectory = folders.Saves,
            Replay = replay,
            Daily = options.Daily,
            SandboxBoard = options.SandboxBoard,
            SandboxCamera = options.SandboxCamera,
        };

        // Settings in a folder of their own get a writer of their own, which closing waits for like the store's.
        using var ownSettingsWriter = store.IsReadOnly || store.IsInMemory || DataFolders.PathsEqual(folders.Settings, folders.Saves)
            ? null
            : DataFile.IsSymbolicLink(Path.TrimEndingDirectorySeparator(folders.Settings))
                ? new BackgroundFileWriter(folders.Settings, readOnly: true, readOnlyReason: $"the settings folder {folders.Settings} is a symbolic link")
                : new BackgroundFileWriter(folders.Settings);
        var settingsWriter = ownSettingsWriter ?? store.Files;
        var settings = DesktopSettings.Load(folders.Settings, () => settingsWriter);
        Log.Info($"Ostrel: scene {(options.Replay ? "replay" : options.Scene)}, window asked {window.Width}x{window.Height}, msaa {(options.Msaa ? "4x" : "off")}, seed {(options.Seed?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "fresh")}, {FolderNames(folders)}");

        StartupTrace.Mark("settings read");

        if (replay is not null)
        {
            var seconds = replay.Times.Length == 0 ? 0 : replay.Times[^1] / 1000.0;
            Log.Info($"replay: {replay.Swipes.Length} swipes over {seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s, recorded score {replay.Score}");
        }

        // Closed before the store and the log: what the scene saves as it goes still reaches both (the
        // caller disposes it again, harmlessly, on its way out).
        using (host)
        {
            try
            {
                var scene = GameScenes.Create(options.Scene, startOptions);
                if (scene is null)
                {
                    Log.Error($"no scene called '{options.Scene}'");
                    return DesktopCommand.UsageError;
                }

                StartupTrace.Mark("scene described");
                DrawPasses.AddTo(host);
                GameStartup.Run(store, options, folders.Logs);
                StartupTrace.Mark("start-up hooks ran");
                settings.Attach(host, host.Context.GetSystem<PlayerChoices>());
                host.Context.SetSystem<IDateClock>(new SystemDateClock());
                var saveStatus = new SaveStatus(() => store.Files);
                host.Context.SetSystem(saveStatus);
                host.Context.Loop.Add(FramePhase.Update, SystemOrder.Components - 1, saveStatus);
                host.Context.Activity.Add(saveStatus);
                if (ownSettingsWriter is not null)
                {
                    // A settings file that cannot be written is logged; the notice at the foot is about progress.
                    var settingsStatus = new SaveStatus(() => ownSettingsWriter);
                    host.Context.Loop.Add(FramePhase.Update, SystemOrder.Components - 1, settingsStatus);
                    host.Context.Activity.Add(settingsStatus);
                }
                foreach (var shot in options.Screenshots)
                {
                    host.RequestScreenshot(shot.Frame, shot.Path);
                }

                if (script is not null)
                {
                    var devices = host.Devices;
                    host.BeforeFrame += frame => script.Feed(devices, frame, Screen.Height);
                }

                host.ExitAfterFrames = options.ExitAfter;
                host.WaitWhenIdle = script is null && options.Screenshots.Count == 0 && options.ExitAfter == 0;

                // Scripted runs step game time 1/60 s a frame, as the headless host does, so a script and its
                // screenshots land on the same frames of play however busy the machine is.
                if (script is not null || options.Screenshots.Count > 0 || options.ExitAfter > 0)
                {
                    host.FixedDeltaTime = 1f / 60f;
                }

                host.Context.World.LoadScene(scene);
                StartupTrace.Mark("scene loaded");
                beforeFirstFrame?.Invoke(host);
                host.Run();
                settings.Save();
                Log.Info($"Ostrel: closed after frame {host.Context.Clock.FrameCount}");
                if (host.WaitWhenIdle)
                {
                    Log.Info($"Ostrel: the window went idle {host.IdleWaits} times");
                }

                return ExitCodeAfter(host.Context);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return 1;
            }
        }
    }
}
