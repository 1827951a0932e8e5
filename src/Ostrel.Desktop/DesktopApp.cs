using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Storage;
using Ostrel.Engine.Raylib;
using Ostrel.Engine.UI;

namespace Ostrel.Desktop;

/// <summary>One run of the program: data folder and log, input script, window, first scene, frames.</summary>
public static class DesktopApp
{
    public const string LogFileName = "ostrel.log";

    /// <summary>Runs the program; <paramref name="beforeFirstFrame"/> sees the host once the scene is loaded (benchmarks hook in here).</summary>
    public static int Run(DesktopOptions options, Action<RaylibHost>? beforeFirstFrame = null)
    {
        string dataDirectory;
        try
        {
            dataDirectory = DataFolder.Create(DataFolder.Resolve(options.DataDirectory, Environment.GetEnvironmentVariable));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine(UserPaths.Tidy($"ostrel: no data folder: {e.Message}"));
            return 1;
        }

        // A script that cannot be played, or a missing input asset, ends the run before the store opens;
        // the reason still goes to the log file. The store's own lines are copied there later.
        var early = new MemoryLogSink();
        Log.AddSink(early);
        var refused = Refuse(options, out var script);
        if (refused != 0)
        {
            Log.RemoveSink(early);
            using var refusedLog = new FileLogSink(Path.Combine(dataDirectory, LogFileName));
            Replay(early, refusedLog);
            return refused;
        }

        // The store decides whether this run may write the folder at all, so it opens before the log file;
        // what it logs meanwhile is copied into the file after.
        PreferenceStore store;
        try
        {
            store = PreferenceStore.Open(dataDirectory, WriteTrace.FromEnvironment(dataDirectory));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ostrel: the data folder {dataDirectory} cannot be used: {e.Message}");
            return 1;
        }
        finally
        {
            Log.RemoveSink(early);
        }

        // Closing the store waits for its last write.
        using (store)
        {
            using var logFile = store.IsReadOnly ? null : new FileLogSink(Path.Combine(dataDirectory, LogFileName));
            if (logFile is not null)
            {
                Replay(early, logFile);
                Log.AddSink(logFile);
            }

            try
            {
                return RunWithLog(options, dataDirectory, store, script, beforeFirstFrame);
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
    private static int Refuse(DesktopOptions options, out InputScript? script)
    {
        script = null;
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

        // Without its input asset the game could show a window but take no input: say so instead.
        if (!CommonKit.InputSystem.InputControls.TryLoadAsset(out var inputError))
        {
            Log.Error(inputError);
            return 1;
        }

        return 0;
    }

    private static void Replay(MemoryLogSink from, FileLogSink to)
    {
        foreach (var (level, message) in from.Entries)
        {
            to.Write(level, message);
        }
    }

    private static int RunWithLog(DesktopOptions options, string dataDirectory, PreferenceStore store, InputScript? script, Action<RaylibHost>? beforeFirstFrame)
    {
        var startOptions = new GameStartOptions { Seed = options.Seed, DataDirectory = dataDirectory };
        var settings = DesktopSettings.Load(dataDirectory, () => store.Files);
        var window = settings.WindowOptions(
            new RaylibHostOptions { Width = options.Width, Height = options.Height, Msaa = options.Msaa, Icon = WindowIconArt.Create() },
            options.SizeGiven);
        Log.Info($"Ostrel: scene {options.Scene}, window {window.Width}x{window.Height}, msaa {(options.Msaa ? "4x" : "off")}, seed {(options.Seed?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "fresh")}, data folder {dataDirectory}");

        RaylibHost host;
        try
        {
            host = new RaylibHost(window);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }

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

                DrawPasses.AddTo(host);
                GameStartup.Run(store, options);
                settings.Attach(host, host.Context.GetSystem<PlayerChoices>());
                var saveStatus = new SaveStatus(() => store.Files);
                host.Context.SetSystem(saveStatus);
                host.Context.Loop.Add(FramePhase.Update, SystemOrder.Components - 1, saveStatus);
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

                // Scripted runs step game time 1/60 s a frame, as the headless host does, so a script and its
                // screenshots land on the same frames of play however busy the machine is.
                if (script is not null || options.Screenshots.Count > 0 || options.ExitAfter > 0)
                {
                    host.FixedDeltaTime = 1f / 60f;
                }

                host.Context.World.LoadScene(scene);
                beforeFirstFrame?.Invoke(host);
                host.Run();
                settings.Save();
                Log.Info($"Ostrel: closed after frame {host.Context.Clock.FrameCount}");
                return 0;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return 1;
            }
        }
    }
}
