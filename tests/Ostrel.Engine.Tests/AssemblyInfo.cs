// Test classes run in parallel: each builds its own engine run, current on its own thread, with its own
// clock, world, systems and screen. Classes that touch what a process has only once join ProcessWideState.
namespace Ostrel.Engine.Tests;

/// <summary>
/// Tests of what exists once per process, run one at a time after the parallel ones: R3's default
/// providers, and the facades (store, packaged resources, log sinks, random generator) whose tests were
/// written when those were the process's; their state is now each run's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "process-wide state";
}
