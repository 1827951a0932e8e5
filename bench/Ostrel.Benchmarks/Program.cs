using BenchmarkDotNet.Running;
using Ostrel.Benchmarks.Game;

if (args is ["probe", "swipes", ..])
{
    AllocationProbe.Swipes(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
    return;
}

if (args is ["probe", "session", ..])
{
    AllocationProbe.Session(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
    return;
}

if (args is ["probe", ..])
{
    AllocationProbe.Waiting(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
