using System.Runtime.CompilerServices;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Tasks;

namespace Ostrel.Engine.Tests.Tasks;

/// <summary>
/// An async method built on the pooled builder ends as the standard one does (done, failed, cancelled,
/// at once or after its waits), resumes on the frame context, and, reserved, costs nothing even when many
/// calls overlap.
/// </summary>
// The allocation count shares the process's pools of completions with whatever else runs: it runs alone.
[Collection(ProcessWideState.Name)]
public sealed class PooledValueTaskBuilderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, string> Endings => new()
    {
        { "done at once", "done" },
        { "failed at once", "failed: at once" },
        { "cancelled at once", "cancelled" },
        { "done after waits", "done" },
        { "failed after waits", "failed: after waits" },
        { "cancelled after waits", "cancelled" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ends_as_the_method_ends_whether_or_not_it_waited_first(string how, string expected)
    {
        _host.Context.MakeCurrent();
        var outcome = "";
        Observe(Run(how)).Forget();
        _host.Step(10);

        Assert.Equal(expected, outcome);
        return;

        async Task Observe(ValueTask task)
        {
            try
            {
                await task;
                outcome = "done";
            }
            catch (OperationCanceledException)
            {
                outcome = "cancelled";
            }
            catch (InvalidOperationException e)
            {
                outcome = "failed: " + e.Message;
            }
        }
    }

    [Fact]
    public void Resumes_at_the_update_point_of_the_frame_its_wait_ends()
    {
        _host.Context.MakeCurrent();
        var resumedIn = -1;
        var context = (SynchronizationContext?)null;
        Waits().Forget();
        _host.Step(5);

        Assert.Equal(3, resumedIn);
        Assert.Same(_host.Context.SynchronizationContext, context);
        return;

        [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
        async ValueTask Waits()
        {
            var start = _host.FrameCount;
            await FrameTasks.WaitNextFrame();
            await FrameTasks.WaitNextFrame();
            await FrameTasks.WaitNextFrame();
            resumedIn = _host.FrameCount - start;
            context = SynchronizationContext.Current;
        }
    }

    [OptimisedCodeFact]
    public void Overlapping_calls_allocate_nothing_once_reserved()
    {
        // As in the game: the frame loop's context, not the test runner's, takes the continuations.
        _host.Context.MakeCurrent();
        FrameTasks.Reserve(40);
        s_finished = 0;

        // The first round makes this method's pool; the next must take everything from the pools.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(120, s_finished);
        Assert.Equal(0, allocated);
        return;

        void Round()
        {
            for (var i = 0; i < 40; i++)
            {
                Pause(i % 3).Forget();
            }

            _host.Step(6);
        }
    }

    private static int s_finished;

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private static async ValueTask Pause(int frames)
    {
        for (var f = 0; f <= frames; f++)
        {
            await FrameTasks.WaitNextFrame();
        }

        s_finished++;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private static async ValueTask Run(string how)
    {
        if (how.EndsWith("after waits", StringComparison.Ordinal))
        {
            await FrameTasks.WaitNextFrame();
            await FrameTasks.WaitSeconds(0.05f);
        }

        if (how.StartsWith("failed", StringComparison.Ordinal))
        {
            throw new InvalidOperationException(how[(how.IndexOf(' ', StringComparison.Ordinal) + 1)..]);
        }

        if (how.StartsWith("cancelled", StringComparison.Ordinal))
        {
            throw new OperationCanceledException();
        }
    }
}
