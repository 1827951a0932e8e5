namespace Ostrel.Engine.Tweening;

/// <summary>
/// A timeline of tweens and pauses played as one tween. The tweens placed in it stop playing on their
/// own and are driven by the sequence. Unlike a single tween, a sequence's time runs linearly unless an
/// ease is set, so the timings of its parts hold as written.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _duration;
    private double _step;

    internal Sequence()
    {
        SetEase(Ease.Linear);
    }

    public override float Duration => _duration;

    /// <summary>
    /// Moves its parts on only <paramref name="stepsPerSecond"/> times a second, so a looping hint is drawn
    /// at that rate rather than at the window's; 0 moves them on every tick.
    /// </summary>
    public Sequence SetPace(float stepsPerSecond)
    {
        if (!(stepsPerSecond >= 0f) || float.IsInfinity(stepsPerSecond))
        {
            throw new ArgumentOutOfRangeException(nameof(stepsPerSecond), stepsPerSecond, "A pace must be a finite number of steps a second, zero or more.");
        }

        _step = stepsPerSecond > 0f ? 1.0 / stepsPerSecond : 0;
        return this;
    }

    internal override double StillFor
    {
        get
        {
            if (UpdatesEveryTick || Ease != Ease.Linear || !IsActive)
            {
                return 0;
            }

            var time = Position;
            var next = (double)_duration;
            for (var i = 0; i < _entries.Count; i++)
            {
                var entry = _entries[i];
                if (entry.Start > time)
                {
                    next = Math.Min(next, entry.Start);
                    break;
                }

                if (!entry.Tween.IsActive)
                {
                    continue;
                }

                // A part plays now: it changes on every step (or on every tick without a pace).
                var playing = _step > 0 ? (Math.Floor(time / _step) + 1) * _step : time;
                next = Math.Min(next, playing);
            }

            return Math.Max(0, next - time);
        }
    }

    /// <summary>Places <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be a finite number of seconds, zero or more.");
        }

        _duration += seconds;
        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start <paramref name="atTime"/> seconds into the sequence, beside whatever plays then.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!(atTime >= 0f) || float.IsInfinity(atTime))
        {
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "A start time must be a finite number of seconds, zero or more.");
        }

        if (ReferenceEquals(tween, this) || tween.Owner is not null)
        {
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        }

        if (!tween.IsActive)
        {
            throw new ArgumentException("A killed or completed tween cannot join a sequence.", nameof(tween));
        }

        if (float.IsInfinity(tween.TotalDuration))
        {
            throw new ArgumentException("A tween with endless loops cannot join a sequence; loop the sequence instead.", nameof(tween));
        }

        tween.Owner = this;
        tween.Rewind(keepStartValues: false);

        // Kept ordered by start time (stable), so parts that start together play in the order they were placed.
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > atTime)
        {
            index--;
        }

        _entries.Insert(index, new Entry(atTime, tween));
        _duration = MathF.Max(_duration, atTime + tween.TotalDuration);
        return this;
    }

    internal override void Rewind(bool keepStartValues)
    {
        base.Rewind(keepStartValues);
        RewindChildren(keepStartValues);
    }

    private protected override void Evaluate(double position)
    {
        var time = Ease == Ease.Linear || _duration <= 0f ? position : EaseAt(position) * (double)_duration;
        if (_step > 0 && time < _duration)
        {
            // Parts still start on time; only what plays between steps waits for the next one.
            var stepped = Math.Floor(time / _step) * _step;
            for (var i = 0; i < _entries.Count && _entries[i].Start <= time; i++)
            {
                stepped = Math.Max(stepped, _entries[i].Start);
            }

            time = stepped;
        }
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (time < entry.Start)
            {
                break;
            }

            var child = entry.Tween;
            if (!child.IsActive)
            {
                continue;
            }

            // Curves that overshoot can move the eased time backwards; parts only play forwards.
            var delta = time - entry.Start - child.Played;
            child.Advance(delta > 0 ? delta : 0);
        }
    }

    private protected override void OnLoopEnd() => Evaluate(_duration);

    private protected override void OnRestart() => RewindChildren(keepStartValues: true);

    private protected override void OnKill()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween.Kill();
        }
    }

    private void RewindChildren(bool keepStartValues)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var child = _entries[i].Tween;
            if (!child.IsKilled)
            {
                child.Rewind(keepStartValues);
            }
        }
    }

    private readonly record struct Entry(float Start, Tween Tween);
}
