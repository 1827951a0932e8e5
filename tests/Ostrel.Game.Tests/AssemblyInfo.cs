// Test classes run in parallel: each builds its own engine run on its own thread, and what the game keeps
// in statics (store, records, SDKs, log sinks, generators, resources folder) belongs to that run.
// Classes that touch what a process has only once join ProcessWideState.
namespace Ostrel.Game.Tests;

/// <summary>Tests of what exists once per process (environment, console, shared folders), run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "process-wide state";
}
