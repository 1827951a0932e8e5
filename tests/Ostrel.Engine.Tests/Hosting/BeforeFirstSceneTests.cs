/*
 * Checks BeforeFirstSceneAttribute.RunAll, which finds the marked static methods of a type, checks
 * their parameters, calls them in name order and returns how many ran. The nested classes serve as
 * its input and record each call in a list that the test hands them.
 */
using Ostrel.Engine.Hosting;

namespace Ostrel.Engine.Tests.Hosting;

public sealed class BeforeFirstSceneTests
{
    [Fact]
    public void The_marked_methods_of_the_named_type_run_once_in_name_order_and_may_take_the_run()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Hooks.Calls = calls;

        // NotMarked is left out, private methods count, and C runs last although it is declared
        // first.
        Assert.Equal(3, BeforeFirstSceneAttribute.RunAll(typeof(Hooks), host.Context));

        Assert.Equal(["A", "B with the run", "C"], calls);
    }

    [Fact]
    public void A_hook_with_other_parameters_is_refused_before_any_hook_runs()
    {
        var calls = new List<string>();
        BadHooks.Calls = calls;

        var error = Assert.Throws<InvalidOperationException>(() => BeforeFirstSceneAttribute.RunAll(typeof(BadHooks)));

        Assert.Contains("BadHooks.Takes", error.Message, StringComparison.Ordinal);
        // A is valid and sorts before Takes, so an empty list proves that all signatures are
        // checked before the first call.
        Assert.Empty(calls);
    }

    [Fact]
    public void A_failing_hook_throws_its_own_exception()
    {
        // Assert.Throws wants the exact type, so a TargetInvocationException wrapped around it by
        // reflection would fail.
        var error = Assert.Throws<FormatException>(() => BeforeFirstSceneAttribute.RunAll(typeof(FailingHook)));
        Assert.Equal("bad hook", error.Message);
    }

    private static class Hooks
    {
        /// <summary>
        /// Kept per thread, so a test must set it on the thread that calls RunAll.
        /// </summary>
        [ThreadStatic]
        public static List<string>? Calls;

        [BeforeFirstScene]
        public static void C() => Calls!.Add("C");

        public static void NotMarked() => Calls!.Add("not marked");

        [BeforeFirstScene]
        private static void A() => Calls!.Add("A");

        [BeforeFirstScene]
        private static void B(EngineContext? run) => Calls!.Add(run is null ? "B without a run" : "B with the run");
    }

    private static class BadHooks
    {
        [ThreadStatic]
        public static List<string>? Calls;

        [BeforeFirstScene]
        public static void A() => Calls!.Add("A");

        [BeforeFirstScene]
        public static void Takes(int value) => Calls!.Add($"Takes {value}");
    }

    private static class FailingHook
    {
        [BeforeFirstScene]
        public static void Fails() => throw new FormatException("bad hook");
    }
}
