/*
 * Drives NextOccurrence<int> against Source, a plain event whose subscribe and unsubscribe are
 * passed in as delegates, so HasListener tells whether a wait is still attached. Take records its
 * result in _seen and Count adds it to Total; both are started and forgotten, and a raise merely
 * posts their continuation, so a test has to call _host.Step() before it looks at the outcome. The
 * same NextOccurrence serves one wait after another within a test.
 */
using System.Runtime.CompilerServices;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Tasks;

namespace Ostrel.Engine.Tests.Tasks;

/// <summary>Waiting for an event's next raise: its value, a quiet end by token or by hand, and no cost once warm.</summary>
public sealed class NextOccurrenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Source _source = new();
    private readonly NextOccurrence<int> _next;
    private readonly List<Occurrence<int>> _seen = [];

    public NextOccurrenceTests()
    {
        _next = new NextOccurrence<int>(h => _source.Raised += h, h => _source.Raised -= h);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Ends_with_the_first_raise_at_the_next_pump_and_lets_go_of_the_event()
    {
        Take(default).Forget();
        Assert.True(_source.HasListener);

        _source.Raise(7);
        // A second raise before the pump must neither replace the 7 nor add an entry of its own.
        _source.Raise(8);

        // Posted to the frame context: nothing runs inside the raise.
        Assert.Empty(_seen);
        Assert.False(_source.HasListener);
        _host.Step();
        Assert.Equal([new Occurrence<int>(true, 7)], _seen);
    }

    [Fact]
    public void A_fired_token_or_an_ended_wait_completes_without_a_value_and_a_new_wait_can_start()
    {
        using var cancel = new CancellationTokenSource();
        Take(cancel.Token).Forget();
        cancel.Cancel();
        _host.Step();

        Take(default).Forget();
        _next.EndWait();
        _host.Step();

        // This token fired earlier, so the wait has to end with neither a raise nor a new cancel.
        Take(cancel.Token).Forget();
        _host.Step();

        Assert.Equal([default, default, default], _seen);
        Assert.False(_source.HasListener);

        Take(default).Forget();
        _source.Raise(3);
        _host.Step();
        Assert.Equal(new Occurrence<int>(true, 3), _seen[^1]);
    }

    [Fact]
    public void Only_one_wait_at_a_time()
    {
        Take(default).Forget();
        // Take is an async Task method, so the refusal lands in its task; GetResult rethrows it as
        // it is, where Wait would wrap it in an AggregateException.
        Assert.Throws<InvalidOperationException>(() => Take(default).GetAwaiter().GetResult());
    }

    [Fact]
    public void Waiting_again_and_again_allocates_nothing_once_warm()
    {
        // As in the game: the frame loop's context, not the test runner's, takes the continuations.
        _host.Context.MakeCurrent();
        using var cancel = new CancellationTokenSource();
        FrameTasks.Reserve(4);
        // Kept outside the measurement, because a first pass may allocate what later ones reuse.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Round();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One warm round and 50 measured ones, each raising 1, make 51: no round went by without
        // its value arriving.
        Assert.Equal(51, _source.Total);
        Assert.Equal(0, allocated);
        return;

        void Round()
        {
            Count(cancel.Token).Forget();
            _source.Raise(1);
            _host.Step();
        }
    }

    /// <summary>
    /// Take would spoil the byte count with its Task and its growing list, hence this pooled twin.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask Count(CancellationToken token)
    {
        var occurrence = await _next.WaitAsync(token);
        _source.Total += occurrence.Value;
    }

    private async Task Take(CancellationToken token) => _seen.Add(await _next.WaitAsync(token));

    private sealed class Source
    {
        public event Action<int>? Raised;

        public bool HasListener => Raised is not null;

        public int Total { get; set; }

        public void Raise(int value) => Raised?.Invoke(value);
    }
}
