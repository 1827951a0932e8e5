namespace Ostrel.Engine.Tweening;

/// <summary>A tween of one value from a start to an end; writes the exact end value on its last update.</summary>
internal abstract class Tweener : Tween
{
    private readonly float _duration;
    private bool _started;

    protected Tweener(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be a finite number of seconds, zero or more.");
        }

        _duration = duration;
    }

    public override float Duration => _duration;

    internal override void Rewind(bool keepStartValues)
    {
        base.Rewind(keepStartValues);
        _started &= keepStartValues;
    }

    /// <summary>Captures the start value, at the moment the tween first plays.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Writes the value at eased progress <paramref name="progress"/> (0 at the start, 1 at the end).</summary>
    protected abstract void Write(float progress);

    protected abstract void WriteEnd();

    private protected sealed override void Evaluate(double position)
    {
        if (!_started)
        {
            _started = true;
            Begin();
        }

        if (position >= _duration)
        {
            WriteEnd();
        }
        else
        {
            Write(EaseAt(position));
        }
    }
}
