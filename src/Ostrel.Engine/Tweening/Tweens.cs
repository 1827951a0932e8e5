using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using RenderColor = Ostrel.Engine.Rendering.Color;

namespace Ostrel.Engine.Tweening;

/// <summary>Creates tweens in the running engine. Each starts playing at once; its first value is written on the next tween tick.</summary>
public static class Tweens
{
    private static TweenRunner Runner => EngineContext.Current.GetSystem<TweenRunner>();

    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Runner.Add(new FloatTween(from, to, duration, onValue));
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, each value rounded to the nearest integer.</summary>
    public static Tween Value(int from, int to, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Runner.Add(new IntTween(from, to, duration, onValue));
    }

    public static Tween Color(RenderColor from, RenderColor to, float duration, Action<RenderColor> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Runner.Add(new ColorTween(from, to, duration, onValue));
    }

    /// <summary>Moves the local position from where it is when the tween first plays to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform t, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Runner.Add(new MoveTween(t, to, duration, world: false));
    }

    /// <summary>Moves the world position from where it is when the tween first plays to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Runner.Add(new MoveTween(t, to, duration, world: true));
    }

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());
}
