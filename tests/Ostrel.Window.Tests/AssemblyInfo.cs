// Test classes run in parallel: each program run has an X server of its own (see XDisplay), a data folder
// of its own and an empty working folder, so what one test's program does never meets another's.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
