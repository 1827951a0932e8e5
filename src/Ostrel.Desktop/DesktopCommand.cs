using System.CommandLine;
using Ostrel.Content;

namespace Ostrel.Desktop;

/// <summary>The command line of <c>ostrel</c>.</summary>
public static class DesktopCommand
{
    public const int UsageError = 2;

    public static RootCommand Create(Func<DesktopOptions, int> run)
    {
        var scene = new Argument<string>("scene")
        {
            Description = "Which scene to open",
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => GameScenes.Game,
        };
        scene.AcceptOnlyFromAmong([.. GameScenes.Names]);

        var width = Positive(new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 540, HelpName = "W" });
        var height = Positive(new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 960, HelpName = "H" });
        var dataDir = new Option<string?>("--data-dir") { Description = "Where the store, the log and the event file go", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed every random source from N, for reproducible runs and bug reports", HelpName = "N" };
        var inputScript = new Option<string?>("--input-script") { Description = "Play scripted input events besides the devices", HelpName = "FILE" };
        var screenshot = new Option<string[]>("--screenshot")
        {
            Description = "Save a PNG of that frame; may be repeated",
            HelpName = "FRAME:PATH",
            Arity = ArgumentArity.ZeroOrMore,
            DefaultValueFactory = _ => [],
        };
        screenshot.Validators.Add(result =>
        {
            foreach (var text in result.GetValueOrDefault<string[]>() ?? [])
            {
                if (!ScreenshotRequest.TryParse(text, out _, out var error))
                {
                    result.AddError($"--screenshot: {error}");
                }
            }
        });
        var exitAfter = new Option<int>("--exit-after") { Description = "Close cleanly after that many frames (exit code 0)", HelpName = "FRAMES" };
        exitAfter.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 1)
            {
                result.AddError("--exit-after must be 1 or more");
            }
        });
        var noMsaa = new Option<bool>("--no-msaa") { Description = "Draw without 4x multisampling" };
        var noKeyboardSwipes = new Option<bool>("--no-keyboard-swipes") { Description = "Arrow keys (and W, A, R, S) do not swipe; only the pointer does" };

        var root = new RootCommand("Ostrel: a 3-D swipe-and-merge puzzle")
        {
            scene, width, height, dataDir, seed, inputScript, screenshot, exitAfter, noMsaa, noKeyboardSwipes,
        };

        root.SetAction(parsed =>
        {
            var shots = new List<ScreenshotRequest>();
            foreach (var text in parsed.GetValue(screenshot) ?? [])
            {
                // The option's validator has already refused any text that does not parse.
                if (ScreenshotRequest.TryParse(text, out var request, out _))
                {
                    shots.Add(request);
                }
            }

            return run(new DesktopOptions
            {
                Scene = parsed.GetValue(scene) ?? GameScenes.Game,
                Width = parsed.GetValue(width),
                Height = parsed.GetValue(height),
                SizeGiven = parsed.GetResult(width) is { Implicit: false } || parsed.GetResult(height) is { Implicit: false },
                DataDirectory = parsed.GetValue(dataDir),
                Seed = parsed.GetValue(seed),
                InputScript = parsed.GetValue(inputScript),
                Screenshots = shots,
                ExitAfter = parsed.GetValue(exitAfter),
                Msaa = !parsed.GetValue(noMsaa),
                KeyboardSwipes = !parsed.GetValue(noKeyboardSwipes),
            });
        });
        return root;
    }

    /// <summary>Parses and runs; a command line that does not parse ends with <see cref="UsageError"/>.</summary>
    public static int Invoke(string[] args, Func<DesktopOptions, int> run)
    {
        var parsed = Create(run).Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine($"ostrel: {error.Message}");
            }

            Console.Error.WriteLine("Run 'ostrel --help' for usage.");
            return UsageError;
        }

        return parsed.Invoke();
    }

    private static Option<int> Positive(Option<int> option)
    {
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 1)
            {
                result.AddError($"{option.Name} must be 1 or more");
            }
        });
        return option;
    }
}
