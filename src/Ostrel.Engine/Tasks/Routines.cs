using System.Collections;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tasks;

/// <summary>Yield this from a routine to wait that many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Frame-driven routines hosted by a component: the first step runs at once, inside
/// <see cref="Start"/>; after <c>yield return null</c> the next step runs next frame, after a
/// <see cref="WaitForSeconds"/> once that much game time has passed. A routine ends with its host.
/// </summary>
public sealed class RoutineRunner : IFrameSystem, IActivitySource
{
    private readonly GameClock _clock;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _working = [];

    public RoutineRunner(GameClock clock)
    {
        _clock = clock;
    }

    public int RunningCount => _routines.Count;

    bool IActivitySource.IsActive => _routines.Count > 0;

    public void Start(Component host, IEnumerator routine)
    {
        var entry = new Routine(host, routine);
        if (Step(entry))
        {
            _routines.Add(entry);
        }
    }

    public void Tick()
    {
        if (_routines.Count == 0)
        {
            return;
        }

        _working.AddRange(_routines);
        _routines.Clear();
        foreach (var routine in _working)
        {
            if (routine.Host.IsDestroyed)
            {
                continue;
            }

            if (_clock.FrameCount <= routine.ResumeAfterFrame || _clock.TimeAsDouble + GameClock.DueTolerance < routine.ResumeAtTime)
            {
                _routines.Add(routine);
                continue;
            }

            if (Step(routine))
            {
                _routines.Add(routine);
            }
        }

        _working.Clear();
    }

    private bool Step(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e);
            return false;
        }

        if (!more)
        {
            return false;
        }

        routine.ResumeAfterFrame = _clock.FrameCount;
        routine.ResumeAtTime = routine.Body.Current is WaitForSeconds wait ? _clock.TimeAsDouble + wait.Seconds : 0;
        return true;
    }

    private sealed class Routine(Component host, IEnumerator body)
    {
        public Component Host { get; } = host;

        public IEnumerator Body { get; } = body;

        public int ResumeAfterFrame { get; set; }

        public double ResumeAtTime { get; set; }
    }
}
