using System.Diagnostics;
using System.Globalization;
using Ostrel.Engine.Logging;
using Ostrel.FrameTime;

// Frame-time harness. Each measurement runs in a child process of its own, so windows, GL contexts and
// memory figures never leak from one into the next:
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Ostrel.FrameTime [-- FRAMES [GAMES [KINDS]]]
// KINDS is a comma list of game, sandbox, sandbox+moves, bare (default: all of them).
const int Width = 540;
const int Height = 960;
const int WarmUp = 60;

if (args.Length >= 4 && args[0] == "--child")
{
    var msaa = args[2] == "on";
    var count = int.Parse(args[3], CultureInfo.InvariantCulture);
    Log.RemoveStandardError();
    var line = args[1] switch
    {
        "bare" => BareRaylibRun.Run(Width, Height, msaa, count, WarmUp),
        "game" => GameRun.Run(Width, Height, msaa, games: count, WarmUp),
        _ => SandboxRun.Run(Width, Height, msaa, moving: args[1] == "sandbox+moves", count, WarmUp),
    };
    Console.WriteLine(line);
    return 0;
}

var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
var games = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var kinds = args.Length > 2 ? args[2].Split(',') : ["game", "sandbox", "sandbox+moves", "bare"];
var self = Environment.ProcessPath!;
var dll = typeof(FrameSamples).Assembly.Location;
Console.WriteLine($"{frames} frames after {WarmUp} warm-up frames ({games} whole games for the game run), {Width} x {Height}, vsync off, no frame-rate cap");
var failed = false;
foreach (var kind in kinds)
{
    foreach (var msaa in new[] { "on", "off" })
    {
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(dll);
        }

        var count = kind == "game" ? games : frames;
        foreach (var a in new[] { "--child", kind, msaa, count.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var result = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || result is null)
        {
            Console.WriteLine($"{kind} msaa={msaa}: failed (exit code {child.ExitCode})");
            failed = true;
        }
        else
        {
            Console.WriteLine(result["RESULT ".Length..]);
        }
    }
}

return failed ? 1 : 0;
