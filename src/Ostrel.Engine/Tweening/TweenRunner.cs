using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Tweening;

/// <summary>
/// Ticks every running tween in the update phase, in scaled game time. Tweens created while it ticks
/// play from the next tick. A tween whose callback throws is logged and killed; the others go on.
/// Ticking allocates nothing.
/// </summary>
public sealed class TweenRunner : IEngineSystem, IFrameSystem, IPacedActivity
{
    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _added = new(64);
    private GameClock? _clock;
    private bool _ticking;

    /// <summary>Tweens the runner is playing (sequences count once, not their parts).</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                count += tween.IsActive && tween.Owner is null ? 1 : 0;
            }

            foreach (var tween in _added)
            {
                count += tween.IsActive && tween.Owner is null ? 1 : 0;
            }

            return count;
        }
    }

    public void Attach(EngineContext context)
    {
        _clock = context.Clock;
        context.Loop.Add(FramePhase.Update, SystemOrder.Tweens, this);
        context.Activity.Add(this);
    }

    // Tweens run in scaled time: with time stopped none of them moves.
    bool IActivitySource.IsActive => _clock is not { TimeScale: 0f } && (AnyShowing(_tweens) || AnyShowing(_added));

    double IPacedActivity.SecondsUntilChange
    {
        get
        {
            var scale = _clock?.TimeScale ?? 1f;
            if (!(scale > 0f))
            {
                return 0;
            }

            var still = Math.Min(StillFor(_tweens), StillFor(_added));
            return double.IsPositiveInfinity(still) ? 0 : still / scale;
        }
    }

    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(new FloatTween(from, to, duration, onValue));
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, each value rounded to the nearest integer.</summary>
    public Tween Value(int from, int to, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(new IntTween(from, to, duration, onValue));
    }

    public Tween Color(Rendering.Color from, Rendering.Color to, float duration, Action<Rendering.Color> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(new ColorTween(from, to, duration, onValue));
    }

    /// <summary>Moves the local position from where it is when the tween first plays to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Scene.Transform t, System.Numerics.Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Add(new MoveTween(t, to, duration, world: false));
    }

    /// <summary>Moves the world position from where it is when the tween first plays to <paramref name="to"/>.</summary>
    public Tween Move(Scene.Transform t, System.Numerics.Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Add(new MoveTween(t, to, duration, world: true));
    }

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Kills every running tween.</summary>
    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill(complete);
        }

        for (var i = 0; i < _added.Count; i++)
        {
            _added[i].Kill(complete);
        }
    }

    public void Tick()
    {
        var delta = _clock?.DeltaTime ?? 0f;
        _ticking = true;
        try
        {
            var write = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (tween.Owner is not null)
                {
                    tween.InRunner = false;
                    continue;
                }

                try
                {
                    tween.Advance(delta);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    tween.Kill();
                }

                if (tween.IsActive && tween.Owner is null)
                {
                    _tweens[write++] = tween;
                }
                else
                {
                    tween.InRunner = false;
                }
            }

            _tweens.RemoveRange(write, _tweens.Count - write);
        }
        finally
        {
            _ticking = false;
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }

    private static bool AnyShowing(List<Tween> tweens)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && tween.Owner is null && !tween.IsHiddenEndlessLoop)
            {
                return true;
            }
        }

        return false;
    }

    private static double StillFor(List<Tween> tweens)
    {
        var still = double.PositiveInfinity;
        for (var i = 0; i < tweens.Count && still > 0; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && tween.Owner is null && !tween.IsHiddenEndlessLoop)
            {
                still = Math.Min(still, tween.StillFor);
            }
        }

        return still;
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.InRunner = true;
        tween.Runner = this;
        (_ticking ? _added : _tweens).Add(tween);
        return tween;
    }
}
