/*
 * Turns the command line into a DesktopOptions value and hands it to a run function whose return
 * value becomes the exit code. Create builds the option tree with its parsers and validators,
 * which record mistakes as errors on the parse result instead of throwing. Invoke parses once,
 * gathers the mistakes through Mistakes, and only when there are none lets the library call the
 * action of the chosen command: the root, replay or records. The three actions share one base of
 * options and differ only in the fields they set on top. Text echoed from the user goes through
 * Shown, so that the report stays one short line.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Ostrel.Content;

namespace Ostrel.Desktop;

/// <summary>The command line of <c>ostrel</c>.</summary>
public static class DesktopCommand
{
    /// <summary>
    /// Also the code DesktopApp returns for well-formed words that turn out unusable, such as an
    /// unreadable input script or a replay that cannot be loaded. Failures of the surroundings,
    /// such as no window or no data folder, end with 1 instead, so a calling script can tell the
    /// two apart.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>A replay played to its end did not reach the score or board it recorded.</summary>
    public const int ReplayMismatch = 3;

    /// <summary>The largest window side accepted: beyond it no display or GPU draws a window anyway.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// Builds a new tree on each call and runs nothing itself: run is only captured by the three
    /// actions at the end, which is why Mistakes can pass a function that does nothing.
    /// </summary>
    public static RootCommand Create(Func<DesktopOptions, int> run)
    {
        var scene = new Argument<string>("scene")
        {
            Description = "Which scene to open: game (the default) or sandbox, a development scene",
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => GameScenes.Game,
            CustomParser = ParseScene,
        };

        var width = WholeNumber("--width", "W", "Window width in pixels", 540, 1, MaxWindowSide);
        var height = WholeNumber("--height", "H", "Window height in pixels", 960, 1, MaxWindowSide);
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the saves, the settings and the log all in this folder (or set OSTREL_DATA_DIR)", HelpName = "DIR" };
        // Nullable, so that no seed stays distinct from seed 0: null reaches the game as a request
        // for a fresh one. The whole int range is accepted, negative numbers included.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed every random source from N, for reproducible runs and bug reports",
            HelpName = "N",
            CustomParser = result => ParseWholeNumber(result, "--seed", int.MinValue, int.MaxValue),
        };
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
                // The second check runs only on text that parsed, so error holds the message of
                // whichever check failed. Each bad value of a repeated option adds its own error.
                if (!ScreenshotRequest.TryParse(text, out var request, out var error) || !ScreenshotRequest.CanBeWritten(request.Path, out error))
                {
                    result.AddError($"--screenshot: {error}");
                }
            }
        });
        // Has no default, so leaving it out yields 0, which DesktopApp takes as no frame limit.
        // The minimum of 1 keeps a typed value from meaning the same thing.
        var exitAfter = WholeNumber("--exit-after", "FRAMES", "Close cleanly after that many frames (exit code 0)", null, 1, int.MaxValue);
        var noMsaa = new Option<bool>("--no-msaa") { Description = "Draw without 4x multisampling" };
        var noKeyboardSwipes = new Option<bool>("--no-keyboard-swipes") { Description = "The arrow keys and W, A, S, D do not swipe; only the pointer does" };
        var daily = new Option<string?>("--daily")
        {
            Description = "Play the daily board of that date (today without a date)",
            HelpName = "YYYY-MM-DD",
            Arity = ArgumentArity.ZeroOrOne,
        };
        daily.Validators.Add(result =>
        {
            // A bare --daily carries no token and passes; only a written date is checked here,
            // which lets the root action parse it again without handling a bad one.
            if (result.Tokens.Count > 0 && Ostrel.Game.Infrastructure.PlayMode.ParseDate(result.Tokens[0].Value) is null)
            {
                result.AddError($"--daily takes a date written YYYY-MM-DD, not '{Shown(result.Tokens[0].Value)}'");
            }
        });

        // Development aids for the sandbox alone: a picture set up block by block, seen from any point.
        var sandboxBoard = new Option<Ostrel.Sandbox.SandboxBoard?>("--sandbox-board")
        {
            Description = "Development: open the sandbox on these blocks only, each COLUMN,ROW,VALUE (column 0-5 from the left, row 0-9 from the front), parted by ';'",
            HelpName = "CELLS",
            CustomParser = result => SandboxValue<Ostrel.Sandbox.SandboxBoard?>(result, "--sandbox-board", Ostrel.Sandbox.SandboxBoard.Parse),
        };
        var sandboxCamera = new Option<Ostrel.Sandbox.SandboxCamera?>("--sandbox-camera")
        {
            Description = "Development: the sandbox camera stands at the first point and looks at the second, in board units (cell COLUMN,ROW at X = COLUMN, Z = ROW)",
            HelpName = "X,Y,Z;X,Y,Z",
            CustomParser = result => SandboxValue<Ostrel.Sandbox.SandboxCamera?>(result, "--sandbox-camera", Ostrel.Sandbox.SandboxCamera.Parse),
        };

        // Every option holds for "replay" too, wherever it stands on the line.
        Option[] shared = [width, height, dataDir, seed, inputScript, screenshot, exitAfter, noMsaa, noKeyboardSwipes];
        foreach (var option in shared)
        {
            // Makes the option valid after a subcommand as well, so both "--seed 5 replay" and
            // "replay --seed 5" are accepted. Daily and the two sandbox options stay out of this
            // list and belong to the root alone.
            option.Recursive = true;
        }

        var replayFile = new Argument<string?>("file")
        {
            Description = "The replay file to watch; the newest one in the data folder without it",
            Arity = ArgumentArity.ZeroOrOne,
        };
        replayFile.Validators.Add(result =>
        {
            // The optional file takes any word that is no known option, so a mistyped option lands here.
            if (result.Tokens.Count > 0 && result.Tokens[0].Value.StartsWith('-'))
            {
                // A replay file whose name does start with a dash can still be given with a folder
                // before it, as in ./-game.
                result.AddError($"unknown option '{Shown(result.Tokens[0].Value)}'");
            }
        });
        var replay = new Command("replay", "Watch a finished game again (the newest one kept without a file)") { replayFile };
        replay.TreatUnmatchedTokensAsErrors = false;
        replay.Validators.Add(result =>
        {
            // A replay always plays in the game scene; a scene word before it would be silently ignored.
            if (result.GetResult(scene) is { Tokens.Count: > 0 } given)
            {
                result.AddError($"replay takes no scene; leave out '{Shown(given.Tokens[0].Value)}'");
            }
        });

        var root = new RootCommand("Ostrel: a 3-D swipe-and-merge puzzle") { scene };
        foreach (var option in shared)
        {
            root.Options.Add(option);
        }

        root.Options.Add(daily);
        root.Options.Add(sandboxBoard);
        root.Options.Add(sandboxCamera);
        root.Validators.Add(result =>
        {
            // Only the sandbox has a board to set up this way; elsewhere the option would silently do nothing.
            // Read from the word itself: a scene that does not parse has its own error already.
            var opened = result.GetResult(scene) is { Tokens.Count: > 0 } given ? given.Tokens[0].Value : GameScenes.Game;
            foreach (var option in new Option[] { sandboxBoard, sandboxCamera })
            {
                // These two options have no default value, so a result exists only when the user
                // typed the option. With no scene word the opened scene counts as the game, so
                // "--sandbox-board" on its own is refused too.
                if (result.GetResult(option) is not null && opened != GameScenes.Sandbox)
                {
                    result.AddError($"{option.Name} sets up the sandbox only; open it with 'ostrel sandbox {option.Name} ...'");
                }
            }
        });
        root.Subcommands.Add(replay);
        DesktopHelp.Install(root);

        var records = new Command("records", "Print the best finished games");
        root.Subcommands.Add(records);

        // Leftover words get our own one-line message (see Mistakes), not the library's.
        root.TreatUnmatchedTokensAsErrors = false;

        replay.SetAction(parsed => run(Options(parsed) with { Replay = true, ReplayFile = parsed.GetValue(replayFile) }));
        records.SetAction(parsed => run(Options(parsed) with { Records = true }));
        // Three cases: without --daily there is no result and Daily stays null; with a bare
        // --daily ParseDate is given null; with a date it is given that text, already accepted by
        // the option's validator.
        root.SetAction(parsed => run(Options(parsed) with
        {
            Daily = parsed.GetResult(daily) is { } given ? new Ostrel.Game.Presentation.DailyStart(Ostrel.Game.Infrastructure.PlayMode.ParseDate(given.Tokens.Count > 0 ? given.Tokens[0].Value : null)) : null,
        }));
        return root;

        // The base all three actions start from. It runs only after Invoke has found no mistakes,
        // so the values read here have passed their parsers and validators.
        DesktopOptions Options(ParseResult parsed)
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

            return new DesktopOptions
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
                SandboxBoard = parsed.GetValue(sandboxBoard),
                SandboxCamera = parsed.GetValue(sandboxCamera),
            };
        }
    }

    /// <summary>
    /// The user's mistakes on <paramref name="args"/>, each one short sentence; empty when the command
    /// line is good. Nothing runs.
    /// </summary>
    public static IReadOnlyList<string> Mistakes(string[] args) => Mistakes(Create(static _ => 0).Parse(args));

    /// <summary>
    /// Parses and runs; a command line that does not parse ends with <see cref="UsageError"/> and one
    /// line on <paramref name="error"/> (standard error by default) that says how to get help.
    /// </summary>
    public static int Invoke(string[] args, Func<DesktopOptions, int> run, TextWriter? error = null, string? helpCommand = null)
    {
        // Mistakes are checked before the parse result is invoked, so a bad line never reaches
        // run. For example, "--widht 500" puts the first word in the optional scene and leaves the
        // second unmatched, giving "unknown option '--widht'; unexpected argument '500'" in one
        // line.
        var parsed = Create(run).Parse(args);
        var mistakes = Mistakes(parsed);
        if (mistakes.Count > 0)
        {
            var help = helpCommand ?? ProgramInvocation.Current() + " --help";
            (error ?? Console.Error).WriteLine($"ostrel: {string.Join("; ", mistakes)}. Run '{help}' for usage.");
            return UsageError;
        }

        return parsed.Invoke();
    }

    private static List<string> Mistakes(ParseResult parsed)
    {
        // Parser and validator errors come first, then the words no command or argument took. The
        // second loop is needed because unmatched words are set not to count as errors on the root
        // and on replay.
        var mistakes = new List<string>();
        foreach (var error in parsed.Errors)
        {
            mistakes.Add(OneLine(error.Message));
        }

        foreach (var token in parsed.UnmatchedTokens)
        {
            mistakes.Add(token.StartsWith('-') ? $"unknown option '{Shown(token)}'" : $"unexpected argument '{Shown(token)}'");
        }

        return mistakes;
    }

    /// <summary>
    /// The text is returned even after an error has been added. That does no harm, because Invoke
    /// refuses a parse result with errors before the scene is used. Names match by exact case, so
    /// "Sandbox" is not "sandbox".
    /// </summary>
    private static string ParseScene(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            return GameScenes.Game;
        }

        var text = result.Tokens[0].Value;
        if (text.StartsWith('-'))
        {
            // The optional scene takes any word that is no known option, so a mistyped option lands here.
            result.AddError($"unknown option '{Shown(text)}'");
        }
        else if (!GameScenes.Names.Contains(text, StringComparer.Ordinal))
        {
            result.AddError($"unknown scene '{Shown(text)}' (one of {string.Join(", ", GameScenes.Names)})");
        }

        return text;
    }

    /// <summary>
    /// Needed because Func cannot describe a method with an out parameter, and both sandbox parsers
    /// report their reason that way.
    /// </summary>
    private delegate T SandboxParser<T>(string text, out string error);

    /// <summary>
    /// A null from the parser marks failure, so T has to be a type that can be null; both callers
    /// pass a nullable one. The error text is read only in that case.
    /// </summary>
    private static T SandboxValue<T>(ArgumentResult result, string name, SandboxParser<T> parse)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        var value = parse(text, out var error);
        if (value is null)
        {
            // The message is a whole sentence that may quote the input, so it gets 200 characters
            // rather than the 40 allowed for a single word.
            result.AddError($"{name}: {Shown(error, 200)}");
        }

        return value;
    }

    private static Option<int> WholeNumber(string name, string helpName, string description, int? defaultValue, int min, int max)
    {
        var option = new Option<int>(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result => ParseWholeNumber(result, name, min, max) ?? 0,
        };
        // Without a default no factory is set, and an option left out then reads as 0. A caller
        // that passes null must therefore treat 0 as not given, and keep it outside the range.
        if (defaultValue is { } value)
        {
            option.DefaultValueFactory = _ => value;
        }

        return option;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign only: spaces, decimal points and thousands
    /// separators are refused, whatever the system's language. Returns null after adding an error;
    /// WholeNumber turns that into 0, which goes unused since the error stops the run.
    /// </summary>
    private static int? ParseWholeNumber(ArgumentResult result, string name, int min, int max)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Parsing as long and testing the range first keeps the cast to int from overflowing:
        // 3000000000 parses, fails the upper bound and is reported like any other bad value.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return (int)value;
        }

        // An upper bound of int.MaxValue is left out of the message as no real limit, so
        // "--exit-after 0" reads "1 or more" while "--width 0" reads "from 1 to 8192". The seed,
        // open at both ends, still shows its full range.
        var range = max == int.MaxValue && min > int.MinValue
            ? $"{min} or more"
            : $"from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        result.AddError($"{name} must be a whole number {range}, not '{Shown(text)}'");
        return null;
    }

    /// <summary>A word as the user typed it, cut short and with control characters made visible.</summary>
    private static string Shown(string text, int longest = 40)
    {
        // The limit counts the text before the dots: a word of 41 characters shows its first 40
        // and "...", 43 in all.
        var shown = text.Length > longest ? text[..longest] + "..." : text;
        return string.Create(shown.Length, shown, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                // Each control character is replaced by exactly one question mark, so the length
                // fixed when the string was created still holds, and a typed line break or escape
                // cannot disturb the one-line message.
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
    }

    /// <summary>
    /// Trailing dots and spaces are cut because Invoke joins the mistakes with semicolons and adds
    /// the closing dot itself; "Bad value." would otherwise end in two.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Replace('\t', ' ').TrimEnd('.', ' ');
}
