using System.Diagnostics;
using System.Globalization;
using Ostrel.Engine.Logging;
using Ostrel.FrameTime;

// Frame-time harness. Each measurement runs in a child process of its own, so windows, GL contexts and
// memory figures never leak from one into the next. Under Xvfb:
//   dotnet run -c Release --project bench/Ostrel.FrameTime -- FRAMES [GAMES [KINDS]]   one run of each kind
//   ... -- compare [REPS [FRAMES]]   the waiting board against the plain program drawing the same frame, alternated
//   ... -- mixed [REPS [GAMES]]      mixed play (the session driver) against the plain program, alternated
//   ... -- startup [REPS]            start to first frame shown: the program against the plain program, alternated
//   ... -- startup-aot [REPS]        the same for the native image, the ReadyToRun program and the plain program, in turn
//   ... -- timeline [REPS]           the program's own start-up timeline (OSTREL_TRACE_STARTUP=1), each phase's median
//   ... -- idle [SECONDS]            CPU while nothing moves: title, waiting board (and with waiting off), plain program
//   ... -- memory [GAMES]            resident memory as each game starts over many games, against the plain program
//   ... -- report                    all of the above with their defaults
// KINDS is a comma list of game, board, plain, sandbox, sandbox+moves, bare.
const int Width = 540;
const int Height = 960;
// Frames left out at the start of each timed run. Modes.Single prints this value and the window
// size as fixed text, so change them together.
const int WarmUp = 60;

// A child takes this branch and returns before any mode is parsed. Child.Run reads args[1] to
// args[3] without checking, hence the minimum of four.
if (args.Length >= 4 && args[0] == "--child")
{
    return Child.Run(args, Width, Height, WarmUp);
}

var capture = Path.Combine(Path.GetTempPath(), $"ostrel-capture-{Environment.ProcessId}.bin");
try
{
    var mode = args.Length > 0 ? args[0] : "report";
    var number = (int index, int fallback) => args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;
    switch (mode)
    {
        case "compare":
            Modes.Compare(capture, number(1, 5), number(2, 300));
            break;
        case "mixed":
            Modes.Mixed(capture, number(1, 3), number(2, 3));
            break;
        case "startup":
            Modes.StartUp(capture, number(1, 7));
            break;
        case "startup-aot":
            Modes.StartUpNative(capture, number(1, 7));
            break;
        case "timeline":
            Modes.Timeline(number(1, 7));
            break;
        case "idle":
            Modes.Idle(capture, number(1, 5));
            break;
        case "memory":
            Modes.Memory(capture, number(1, 30));
            break;
        case "report":
            Modes.Compare(capture, 5, 300);
            Modes.Mixed(capture, 3, 3);
            Modes.StartUp(capture, 7);
            Modes.Idle(capture, 5);
            Modes.Memory(capture, 30);
            break;
        default:
            Modes.Single(capture, number(0, 400), number(1, 5), args.Length > 2 ? args[2].Split(',') : ["game", "board", "plain", "sandbox", "sandbox+moves", "bare"]);
            break;
    }

    return 0;
}
catch (InvalidOperationException e)
{
    Console.WriteLine($"failed: {e.Message}");
    return 1;
}
finally
{
    File.Delete(capture);
}

namespace Ostrel.FrameTime
{
    /// <summary>What a child process runs: one measurement, one RESULT line on standard output.</summary>
    internal static class Child
    {
        /// <summary>
        /// Arguments arrive in the order that Modes.Start writes them: "--child", kind, "on" or
        /// "off", count, capture path. The count means games for "game" and frames for the other
        /// timed kinds; the start-up and idle kinds ignore it.
        /// </summary>
        public static int Run(string[] args, int width, int height, int warmUp)
        {
            var kind = args[1];
            var msaa = args[2] == "on";
            var count = int.Parse(args[3], CultureInfo.InvariantCulture);
            var capture = args.Length > 4 ? args[4] : string.Empty;

            // The plain program's start-up is measured before anything of the engine is touched.
            if (kind == "start-plain")
            {
                Console.WriteLine(PlainSceneRun.StartUp(capture, msaa));
                return 0;
            }

            if (kind == "idle-plain")
            {
                // The returned text is dropped, since the parent listens for READY and then kills
                // this process.
                PlainSceneRun.Idle(capture, msaa);
                return 0;
            }

            Log.RemoveStandardError();
            switch (kind)
            {
                case "idle-title":
                case "idle-board":
                case "busy-board":
                    // Two flags cover the three kinds: idle-title is (false, true), idle-board is
                    // (true, true) and busy-board is (true, false).
                    WaitingBoardRun.Idle(msaa, board: kind != "idle-title", wait: kind != "busy-board");
                    return 0;
            }

            var line = kind switch
            {
                "bare" => BareRaylibRun.Run(width, height, msaa, count, warmUp),
                "game" => GameRun.Run(width, height, msaa, games: count, warmUp),
                "board" => WaitingBoardRun.Frames(msaa, count, warmUp, capture),
                "plain" => PlainSceneRun.Run(capture, msaa, count, warmUp),
                _ => SandboxRun.Run(width, height, msaa, moving: kind == "sandbox+moves", count, warmUp),
            };
            Console.WriteLine(line);
            return 0;
        }
    }

    /// <summary>The parent's measurements: children started in turn, their RESULT lines read and compared.</summary>
    internal static class Modes
    {
        /// <summary>
        /// The executable this process runs as: either the dotnet host, which must be told which
        /// assembly to load, or the harness's own launcher, which knows it. Start tells the two
        /// apart.
        /// </summary>
        private static readonly string Self = Environment.ProcessPath!;
        private static readonly string Dll = typeof(FrameSamples).Assembly.Location;

        public static void Single(string capture, int frames, int games, string[] kinds)
        {
            Console.WriteLine($"{frames} frames after 60 warm-up frames ({games} whole games for the game run), 540 x 960, vsync off, no frame-rate cap");
            foreach (var kind in kinds)
            {
                foreach (var msaa in new[] { "on", "off" })
                {
                    // A plain run needs a captured frame. If no board run came earlier in the
                    // list, a short one of 10 frames makes the file and its timings are discarded.
                    // The file then serves both msaa settings.
                    if (kind == "plain" && !File.Exists(capture))
                    {
                        Measure("board", msaa, 10, capture);
                    }

                    Console.WriteLine(Measure(kind, msaa, kind == "game" ? games : frames, capture));
                }
            }
        }

        /// <summary>The full waiting board against the plain program drawing its captured frame, in turn.</summary>
        public static void Compare(string capture, int reps, int frames)
        {
            Console.WriteLine($"waiting board against the plain program: {reps} pairs of {frames} frames each, cap lifted, 540 x 960");
            foreach (var msaa in new[] { "on", "off" })
            {
                var medians = new List<double>();
                var p99s = new List<double>();
                for (var rep = 0; rep < reps; rep++)
                {
                    // The board goes first in every pair, so the capture exists by the time the
                    // plain program needs it. Dividing within a pair lets slow drift in machine
                    // load touch both sides of the ratio; 1.20 means the board's frames took 20 %
                    // longer.
                    var board = Measure("board", msaa, frames, capture);
                    var plain = Measure("plain", msaa, frames, capture);
                    if (rep == 0)
                    {
                        Console.WriteLine($"  {board}");
                        Console.WriteLine($"  {plain}");
                    }

                    medians.Add(Field(board, "median_ms") / Field(plain, "median_ms"));
                    p99s.Add(Field(board, "p99_ms") / Field(plain, "p99_ms"));
                }

                Console.WriteLine($"  msaa {msaa}: frame time board/plain, median {Stats(medians)}; 99th percentile {Stats(p99s)}");
            }
        }

        /// <summary>Mixed play (moves, merges, results, retries) against the plain program's frame of the full board.</summary>
        public static void Mixed(string capture, int reps, int games)
        {
            // The loop below starts no board run, so the capture has to be made up front.
            EnsureCapture(capture);
            Console.WriteLine($"mixed play ({games} games) against the plain program: {reps} pairs, msaa on");
            var medians = new List<double>();
            for (var rep = 0; rep < reps; rep++)
            {
                var game = Measure("game", "on", games, capture);
                var plain = Measure("plain", "on", 600, capture);
                if (rep == 0)
                {
                    Console.WriteLine($"  {game}");
                }

                medians.Add(Field(game, "median_ms") / Field(plain, "median_ms"));
            }

            Console.WriteLine($"  frame time mixed play/plain, median {Stats(medians)}");
        }

        /// <summary>Process start to the first frame shown, the real program against the plain program, in turn.</summary>
        public static void StartUp(string capture, int reps)
        {
            EnsureCapture(capture);
            var program = ProgramPath();
            Console.WriteLine($"start to first frame shown, msaa on, {reps} pairs: {program} against the plain program");
            var game = new List<double>();
            var plain = new List<double>();
            var ratios = new List<double>();
            for (var rep = 0; rep < reps; rep++)
            {
                // Tracing is off here, so its cost does not enter the time being compared.
                var errors = RunProgram(program, trace: false);
                var line = errors.Split('\n').FirstOrDefault(l => l.Contains("first frame shown", StringComparison.Ordinal))
                    ?? throw new InvalidOperationException($"the program did not report its first frame: {errors}");
                // From "first frame shown 412 ms" the first split leaves "412 ms" and the second
                // "412".
                var ms = double.Parse(line.Split("first frame shown ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
                var plainMs = Field(Measure("start-plain", "on", 1, capture), "first_frame_ms");
                game.Add(ms);
                plain.Add(plainMs);
                ratios.Add(ms / plainMs);
            }

            Console.WriteLine($"  program ms {Stats(game)}; plain ms {Stats(plain)}; program/plain {Stats(ratios)}");
        }

        /// <summary>
        /// Process start to the first frame shown: the native image, the ReadyToRun program and the plain program,
        /// one of each in turn, so a drift in the machine's speed falls on all three alike.
        /// </summary>
        public static void StartUpNative(string capture, int reps)
        {
            EnsureCapture(capture);
            var native = NativeProgramPath();
            var program = ProgramPath();
            Console.WriteLine($"start to first frame shown, msaa on, {reps} rounds: {native} against {program} and the plain program");
            var nativeMs = new List<double>();
            var programMs = new List<double>();
            var plainMs = new List<double>();
            var toProgram = new List<double>();
            var toPlain = new List<double>();
            for (var rep = 0; rep < reps; rep++)
            {
                var n = FirstFrameMs(native);
                var r = FirstFrameMs(program);
                var p = Field(Measure("start-plain", "on", 1, capture), "first_frame_ms");
                nativeMs.Add(n);
                programMs.Add(r);
                plainMs.Add(p);
                toProgram.Add(n / r);
                toPlain.Add(n / p);
            }

            Console.WriteLine($"  native ms {Stats(nativeMs)}; ReadyToRun ms {Stats(programMs)}; plain ms {Stats(plainMs)}");
            Console.WriteLine($"  native/ReadyToRun {Stats(toProgram)}; native/plain {Stats(toPlain)}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  native image {new FileInfo(native).Length / 1048576.0:F1} MB"));
        }

        private static double FirstFrameMs(string program)
        {
            var errors = RunProgram(program, trace: false);
            var line = errors.Split('\n').FirstOrDefault(l => l.Contains("first frame shown", StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"{program} did not report its first frame: {errors}");
            return double.Parse(line.Split("first frame shown ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
        }

        /// <summary>Where the program's start-up goes: the median time of each phase its trace names, over several runs.</summary>
        public static void Timeline(int reps)
        {
            var program = ProgramPath();
            Console.WriteLine($"start-up timeline, msaa on, median of {reps} runs: ms since the process started (the phase's own share)");
            // Keeps the phases in the order first seen, which the printed timeline and its
            // differences depend on and which a dictionary does not promise.
            var phases = new List<string>();
            var times = new Dictionary<string, List<double>>();
            for (var rep = 0; rep < reps; rep++)
            {
                foreach (var line in RunProgram(program, trace: true).Split('\n'))
                {
                    // "startup: <phase> <ms> (jit ...)"
                    if (!line.StartsWith("startup: ", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    // "startup: window open 180 (jit 40)" is cut to "window open 180" and then
                    // split at its last space, so a phase name may itself contain spaces. A line
                    // without the jit part is read whole.
                    var text = line["startup: ".Length..];
                    var jit = text.LastIndexOf(" (jit", StringComparison.Ordinal);
                    var head = jit < 0 ? text : text[..jit];
                    var space = head.LastIndexOf(' ');
                    var phase = head[..space];
                    if (!times.TryGetValue(phase, out var list))
                    {
                        list = [];
                        times[phase] = list;
                        phases.Add(phase);
                    }

                    list.Add(double.Parse(head[(space + 1)..], CultureInfo.InvariantCulture));
                }
            }

            var before = 0.0;
            foreach (var phase in phases)
            {
                var sorted = times[phase].Order().ToList();
                // For an even count this picks the upper of the two middle values: index 2 of 4.
                var median = sorted[sorted.Count / 2];
                // Times run from process start, so a phase's own share is its median minus the one
                // before: medians of 120 and 300 print +120 and +180. Medians taken separately can
                // fall out of order, and such a share is shown as 0.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {phase,-34} {median,5:F0} ms  (+{Math.Max(0, median - before),4:F0})"));
                before = median;
            }
        }

        /// <summary>CPU of a core while nothing moves, read from each child's own accounting over a stretch of seconds.</summary>
        public static void Idle(string capture, int seconds)
        {
            EnsureCapture(capture);
            Console.WriteLine($"CPU while nothing moves, msaa on, {seconds} s each after the screen settles (share of one core)");
            foreach (var kind in new[] { "idle-title", "idle-board", "busy-board", "idle-plain" })
            {
                var start = Start(kind, "on", 0, capture);
                using var child = Process.Start(start)!;
                string? line;
                // Discards output up to READY. A null line means that the child closed its output,
                // so it ended without getting that far.
                while ((line = child.StandardOutput.ReadLine()) is not null && line != "READY")
                {
                }

                if (line is null)
                {
                    throw new InvalidOperationException($"{kind} ended before it was ready");
                }

                // One second for start-up work to die down before the first reading.
                Thread.Sleep(1000);
                // Process caches what it has read, so each reading needs a Refresh; without the
                // second one the difference could come out as zero.
                child.Refresh();
                var before = child.TotalProcessorTime;
                Thread.Sleep(seconds * 1000);
                child.Refresh();
                var used = child.TotalProcessorTime - before;
                // Idle children run until they are stopped. Killing this one before the next
                // starts keeps two from competing for the CPU.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                var label = kind switch
                {
                    "idle-title" => "title, idle waiting on",
                    "idle-board" => "board waiting for a swipe, idle waiting on",
                    "busy-board" => "board waiting for a swipe, idle waiting off (every frame drawn)",
                    _ => "plain program waiting for window events",
                };
                // 0.25 s of CPU over 5 s gives 5.0 %. The time sums all threads, so a busy child
                // can pass 100 %.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label}: {used.TotalSeconds / seconds * 100:F1} %"));
            }
        }

        /// <summary>Resident memory as each of many games starts, against the plain program drawing the board.</summary>
        public static void Memory(string capture, int games)
        {
            EnsureCapture(capture);
            var game = Measure("game", "on", games, capture);
            var plain = Measure("plain", "on", 600, capture);
            // The game's result carries one reading per game start, joined as in
            // "210.1/214.8/215.0".
            var starts = Text(game, "rss_at_game_starts_mb").Split('/').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToList();
            // Leaves out the first four starts, so the spread describes games 5 onwards; growth up
            // to the fifth start is reported separately as "first to fifth".
            var fromFifth = starts.Skip(4).ToList();
            var plainRss = Field(plain, "rss_mb");
            Console.WriteLine($"resident memory over {games} games, msaa on: at each start {string.Join('/', starts)} MB");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  games 5..{games}: {fromFifth.Min():F1} to {fromFifth.Max():F1} MB (spread {fromFifth.Max() - fromFifth.Min():F1} MB); first to fifth +{starts[Math.Min(4, starts.Count - 1)] - starts[0]:F1} MB; plain program {plainRss:F1} MB; game at its last start minus plain {starts[^1] - plainRss:F1} MB"));
            Console.WriteLine($"  {game}");
        }

        /// <summary>
        /// Makes the capture through a 10-frame board run unless the file is already there. The
        /// result line is ignored, but Measure still throws if the child fails.
        /// </summary>
        private static void EnsureCapture(string capture)
        {
            if (!File.Exists(capture))
            {
                Measure("board", "on", 10, capture);
            }
        }

        /// <summary>Runs the program to its second frame on a fresh data folder; its standard error.</summary>
        private static string RunProgram(string program, bool trace)
        {
            var data = Directory.CreateTempSubdirectory("ostrel-startup-").FullName;
            // A native image runs by itself; an assembly runs under the host.
            var native = !program.EndsWith(".dll", StringComparison.Ordinal);
            var start = new ProcessStartInfo(native ? program : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in native ? ["--data-dir", data, "--exit-after", "2"] : new[] { program, "--data-dir", data, "--exit-after", "2" })
            {
                start.ArgumentList.Add(a);
            }

            if (trace)
            {
                start.Environment["OSTREL_TRACE_STARTUP"] = "1";
            }
            else
            {
                start.Environment.Remove("OSTREL_TRACE_STARTUP");
            }

            using var child = Process.Start(start)!;
            var stdout = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEnd();
            child.WaitForExit();
            Directory.Delete(data, recursive: true);
            return errors;
        }

        /// <summary>The published native image (<c>dotnet publish src/Ostrel.Desktop -c Release -r RID -p:PublishAot=true</c>), or <c>OSTREL_NATIVE_PROGRAM</c>.</summary>
        private static string NativeProgramPath() =>
            BuiltFile("OSTREL_NATIVE_PROGRAM", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "publish", "ostrel")
            ?? throw new InvalidOperationException("no native image: publish src/Ostrel.Desktop with -p:PublishAot=true, or set OSTREL_NATIVE_PROGRAM");

        private static string ProgramPath() =>
            BuiltFile("OSTREL_PROGRAM", "ostrel.dll") ?? throw new InvalidOperationException("no built program: build Ostrel.sln in Release, or set OSTREL_PROGRAM");

        // The variable's value when set, else the file under the desktop program's Release output when it exists.
        private static string? BuiltFile(string variable, params string[] underOutput)
        {
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } given)
            {
                return given;
            }

            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Ostrel.sln")))
            {
                root = root.Parent;
            }

            var path = root is null ? null : Path.Combine([root.FullName, "src", "Ostrel.Desktop", "bin", "Release", "net10.0", .. underOutput]);
            return path is not null && File.Exists(path) ? path : null;
        }

        /// <summary>
        /// Builds the command line for a child. Standard output is captured for the parent to
        /// parse, while standard error goes straight to the console.
        /// </summary>
        private static ProcessStartInfo Start(string kind, string msaa, int count, string capture)
        {
            var start = new ProcessStartInfo(Self) { RedirectStandardOutput = true, UseShellExecute = false };
            var viaHost = Path.GetFileNameWithoutExtension(Self) == "dotnet";

            // The game's children run under the program's own runtime settings (its GC and JIT choices),
            // the plain program's under the defaults a plain program has.
            var program = Path.Combine(AppContext.BaseDirectory, "ostrel.runtimeconfig.json");
            // Matches "plain", "start-plain" and "idle-plain" with one test. When the settings
            // file is not beside the harness, the other kinds run under the defaults too.
            if (!kind.Contains("plain", StringComparison.Ordinal) && kind != "bare" && File.Exists(program))
            {
                // Only the dotnet host accepts --runtimeconfig, so a harness started through its
                // own launcher switches to the dotnet found on the path. The options must come
                // before the assembly, which gives: dotnet exec --runtimeconfig FILE Dll --child
                // game on 5 CAPTURE.
                start.FileName = viaHost ? Self : "dotnet";
                start.ArgumentList.Add("exec");
                start.ArgumentList.Add("--runtimeconfig");
                start.ArgumentList.Add(program);
                viaHost = true;
            }

            if (viaHost)
            {
                start.ArgumentList.Add(Dll);
            }

            // ArgumentList quotes each entry itself, so a capture path with spaces arrives as one
            // argument.
            foreach (var a in new[] { "--child", kind, msaa, count.ToString(CultureInfo.InvariantCulture), capture })
            {
                start.ArgumentList.Add(a);
            }

            return start;
        }

        /// <summary>
        /// Runs one child to its end and returns its first RESULT line without the prefix, ready
        /// for Text and Field. Success takes both exit code 0 and such a line; otherwise it throws,
        /// which ends the whole mode.
        /// </summary>
        private static string Measure(string kind, string msaa, int count, string capture)
        {
            using var child = Process.Start(Start(kind, msaa, count, capture))!;
            // Reading to the end before waiting keeps a child with much output from blocking on a
            // full pipe.
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var result = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
            if (child.ExitCode != 0 || result is null)
            {
                throw new InvalidOperationException($"{kind} msaa={msaa} failed (exit code {child.ExitCode})");
            }

            return result["RESULT ".Length..];
        }

        /// <summary>
        /// Looks a value up in a line of name=value parts separated by spaces, so values must not
        /// contain spaces. Matching from the start of a part, with the "=" included, keeps "rss_mb"
        /// from finding "peak_rss_mb=". A missing name throws.
        /// </summary>
        private static string Text(string result, string name) =>
            result.Split(' ').FirstOrDefault(p => p.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..]
            ?? throw new InvalidOperationException($"no {name} in: {result}");

        private static double Field(string result, string name) => double.Parse(Text(result, name), CultureInfo.InvariantCulture);

        /// <summary>
        /// Summarises at least one value, taking the upper middle as the median when the count is
        /// even. The list itself is left in its original order.
        /// </summary>
        private static string Stats(List<double> values)
        {
            var sorted = values.Order().ToList();
            return string.Create(CultureInfo.InvariantCulture, $"min {sorted[0]:F2} median {sorted[sorted.Count / 2]:F2} max {sorted[^1]:F2}");
        }
    }

    /// <summary>How long this process has been running, from the system's own record of its start.</summary>
    internal static class ProcessClock
    {
        public static double SinceStart()
        {
            using var self = Process.GetCurrentProcess();
            // Both times are brought to UTC before subtracting, so the local time zone does not
            // enter the result. Counting from the system's start time includes the runtime loading
            // before any managed code ran, which a stopwatch started in Main would miss.
            return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        }
    }
}
