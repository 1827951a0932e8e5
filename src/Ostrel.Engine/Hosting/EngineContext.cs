using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;

namespace Ostrel.Engine.Hosting;

/// <summary>
/// Everything one engine run owns: clock, frame loop, world, task context, timers and routines, plus
/// optional systems (input, tweens, UI, cameras, ...) created on first use. A host creates one and
/// makes it current on its thread: the static facades (Time, Tweens, FrameTasks, Screen, ...) read the
/// current run of the calling thread, so runs on different threads (parallel tests) stay apart.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic]
    private static EngineContext? s_current;
    private readonly Dictionary<Type, object> _systems = [];
    private bool _disposed;

    public EngineContext()
    {
        State = RunState.ForNewRun();
        Screen = State.GetOrCreate<UI.ScreenState>();
        Clock = new GameClock();
        Loop = new FrameLoop(Clock);
        Activity = new FrameActivity(Clock);
        World = new World(this);
        SynchronizationContext = new FrameSynchronizationContext();
        Timers = new FrameTimers(Clock);
        Routines = new RoutineRunner(Clock);
        UpdateFrames = new EngineFrameProvider(Clock);
        AfterUpdateFrames = new EngineFrameProvider(Clock);
        GameTime = new GameTimeProvider(Clock);

        // R3 keeps the handler a subscription was made with, so it goes in before any subscription.
        R3.ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Exception(e));
        R3.ObservableSystem.DefaultFrameProvider = UpdateFrames;
        R3.ObservableSystem.DefaultTimeProvider = GameTime;

        Loop.Add(FramePhase.Update, SystemOrder.Components, new Tick(World.RunUpdate));
        Loop.Add(FramePhase.Update, SystemOrder.UpdateStreams, UpdateFrames);
        Loop.Add(FramePhase.Update, SystemOrder.Timers, Timers);
        Loop.Add(FramePhase.Update, SystemOrder.Timers + 1, GameTime);
        Loop.Add(FramePhase.Update, SystemOrder.Tasks, new Tick(SynchronizationContext.Pump));
        Loop.Add(FramePhase.Update, SystemOrder.Routines, Routines);
        Loop.Add(FramePhase.LateUpdate, SystemOrder.LateComponents, new Tick(World.RunLateUpdate));
        Loop.Add(FramePhase.LateUpdate, SystemOrder.AfterUpdateStreams, AfterUpdateFrames);
        Loop.Add(FramePhase.EndOfFrame, SystemOrder.Destruction, new Tick(World.RunEndOfFrame));

        Activity.Add(Timers);
        Activity.Add(GameTime);
        Activity.Add(SynchronizationContext);
        Activity.Add(Routines);
        Activity.Add(UpdateFrames);
        Activity.Add(AfterUpdateFrames);
    }

    /// <summary>The running engine. Fails with a clear message when no host has started one.</summary>
    public static EngineContext Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is running: start a HeadlessHost (tests) or the window host first.");

    public static bool HasCurrent => CurrentOrNull is not null;

    /// <summary>
    /// The running engine of this thread, or null. A run disposed from another thread (a test runner may end
    /// a test elsewhere) no longer counts, though it was not unset here.
    /// </summary>
    public static EngineContext? CurrentOrNull => s_current is { _disposed: false } current ? current : null;

    /// <summary>The values the static facades keep for this run (see <see cref="RunState"/>).</summary>
    public RunState State { get; }

    /// <summary>The screen of this run; the host sets its size every frame.</summary>
    public UI.ScreenState Screen { get; }

    public GameClock Clock { get; }

    public FrameLoop Loop { get; }

    public World World { get; }

    /// <summary>Whether anything will change what is shown without new input; the window host idles when nothing does.</summary>
    public FrameActivity Activity { get; }

    public FrameSynchronizationContext SynchronizationContext { get; }

    public FrameTimers Timers { get; }

    public RoutineRunner Routines { get; }

    /// <summary>R3 frames at the update point.</summary>
    public EngineFrameProvider UpdateFrames { get; }

    /// <summary>R3 frames after every frame's updates.</summary>
    public EngineFrameProvider AfterUpdateFrames { get; }

    /// <summary>R3 time in scaled game seconds.</summary>
    public GameTimeProvider GameTime { get; }

    /// <summary>Raised by <see cref="Dispose"/>, for systems that hold outside resources.</summary>
    public event Action? Disposing;

    /// <summary>Makes this run the current one and installs its synchronisation context on the calling thread.</summary>
    public void MakeCurrent()
    {
        s_current = this;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
    }

    /// <summary>The system of type <typeparamref name="T"/>, created and attached on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = new T();
        _systems[typeof(T)] = system;
        system.Attach(this);
        return system;
    }

    /// <summary>Installs a specific instance (a backend's, or a test fake) before anything asks for it.</summary>
    public void SetSystem<T>(T system) where T : class
    {
        _systems[typeof(T)] = system;
        if (system is IEngineSystem engineSystem)
        {
            engineSystem.Attach(this);
        }
    }

    public T? TryGetSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Dispose()
    {
        Disposing?.Invoke();
        _disposed = true;
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
            if (System.Threading.SynchronizationContext.Current == SynchronizationContext)
            {
                System.Threading.SynchronizationContext.SetSynchronizationContext(null);
            }
        }
    }

    private sealed class Tick(Action action) : IFrameSystem
    {
        void IFrameSystem.Tick() => action();
    }
}

/// <summary>An optional engine system; <see cref="Attach"/> registers its per-frame work with the loop.</summary>
public interface IEngineSystem
{
    void Attach(EngineContext context);
}
