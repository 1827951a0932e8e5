// IDE1006: thread-static state is t_-prefixed, as the runtime spells it.
#pragma warning disable IDE1006

namespace Ostrel.Engine.Hosting;

/// <summary>
/// The values the static facades keep for one run (the installed store, log sinks, the seeded generators,
/// the game's SDKs and shared records). The current run's; without one, the calling thread's, which the
/// next run started on that thread takes over, so what is set before the engine starts holds in it. The
/// thread then starts again from nothing, so one run's values never reach the next.
/// </summary>
public sealed class RunState
{
    [ThreadStatic]
    private static RunState? t_ahead;

    private readonly Dictionary<Type, object> _values = [];

    /// <summary>The calling thread's current run's state, or the thread's own while no run is current.</summary>
    public static RunState Current => EngineContext.CurrentOrNull?.State ?? (t_ahead ??= new RunState());

    /// <summary>The value of type <typeparamref name="T"/> in the current state, created on first use.</summary>
    public static T Get<T>() where T : class, new() => Current.GetOrCreate<T>();

    public T GetOrCreate<T>() where T : class, new()
    {
        lock (_values)
        {
            if (!_values.TryGetValue(typeof(T), out var value))
            {
                value = new T();
                _values[typeof(T)] = value;
            }

            return (T)value;
        }
    }

    /// <summary>The thread's state, which the run started now takes over; the thread starts afresh.</summary>
    internal static RunState ForNewRun()
    {
        var state = t_ahead ?? new RunState();
        t_ahead = null;
        return state;
    }
}
