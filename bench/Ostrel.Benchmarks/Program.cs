/*
 * Chooses what to run from the command line: an allocation or storage probe, a solver check or
 * timing, or, when no pattern matches, BenchmarkDotNet with the arguments passed through. Each
 * branch returns an exit code, so at most one runs. Numbers are parsed with the invariant culture.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using Ostrel.Benchmarks.Board;
using Ostrel.Benchmarks.Game;

if (args is ["probe", "swipes", ..])
{
    AllocationProbe.Swipes(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
    return 0;
}

if (args is ["probe", "save", ..])
{
    Ostrel.Benchmarks.Storage.MoveFrameSaveProbe.Run(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 11);
    return 0;
}

if (args is ["probe", "idle-writer", ..])
{
    // probe idle-writer [writer|direct] [SECONDS]
    Ostrel.Benchmarks.Storage.IdleWriterProbe.Run(args.Length > 2 ? args[2] : "writer", args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 10);
    return 0;
}

if (args is ["solver-check", ..])
{
    // solver-check [TABLES] [THREADS] [SEED]
    var count = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
    var threads = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
    var seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
    Ostrel.Engine.Logging.Log.RemoveStandardError();
    // The check's own result becomes the exit code, unlike the other branches, which return 0.
    return SolverCheck.Run(count, threads, seed);
}

if (args is ["solver-time"])
{
    SolverTiming.Run();
    return 0;
}

if (args is ["probe", "session", ..])
{
    AllocationProbe.Session(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
    return 0;
}

if (args is ["probe", ..])
{
    AllocationProbe.Waiting(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
