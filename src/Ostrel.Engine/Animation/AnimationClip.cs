/*
 * Poses a transform from keyframed vectors at a given time. A clip's Sample asks each curve it has
 * for a value and writes it to the transform's local scale or position. A curve checks its keys
 * once, when built, and Evaluate relies on their order.
 */
using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Animation;

/// <summary>Keyframed local scale and local position of one transform. A missing curve leaves that property alone.</summary>
public sealed class AnimationClip(AnimationCurve3? localScale = null, AnimationCurve3? localPosition = null)
{
    public AnimationCurve3? LocalScale { get; } = localScale;

    public AnimationCurve3? LocalPosition { get; } = localPosition;

    public void Sample(Transform transform, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (LocalScale is not null)
        {
            transform.LocalScale = LocalScale.Evaluate(time);
        }

        if (LocalPosition is not null)
        {
            transform.LocalPosition = LocalPosition.Evaluate(time);
        }
    }
}

public readonly record struct Keyframe3(float Time, Vector3 Value);

/// <summary>A vector over time, linear between keys and held before the first and after the last.</summary>
public sealed class AnimationCurve3
{
    private readonly Keyframe3[] _keys;

    public AnimationCurve3(params Keyframe3[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        for (var i = 1; i < keys.Length; i++)
        {
            // Equal times pass and make a jump: with keys at 0, 1, 1 and 2, time 1 gives the third
            // key's value.
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException($"Keys must be in time order; key {i} at {keys[i].Time} comes before key {i - 1} at {keys[i - 1].Time}.", nameof(keys));
            }
        }

        // Copied so that a caller changing its array later cannot break the checked order.
        _keys = (Keyframe3[])keys.Clone();
    }

    public ReadOnlySpan<Keyframe3> Keys => _keys;

    public Vector3 Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            // Here a.Time <= time < b.Time, so the divisor below is above zero; keys at 1 and 3
            // with time 1.5 blend by 0.25.
            if (time < b.Time)
            {
                var a = _keys[i - 1];
                return Vector3.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
            }
        }

        // Also reached with a NaN time, which fails both comparisons above.
        return _keys[^1].Value;
    }
}
