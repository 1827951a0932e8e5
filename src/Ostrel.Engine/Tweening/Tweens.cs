using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using RenderColor = Ostrel.Engine.Rendering.Color;

namespace Ostrel.Engine.Tweening;

/// <summary>
/// Creates tweens in the running engine. Each starts playing at once; its first value is written on the next
/// tween tick. A component reaches the same operations through its own run's <see cref="Component.TweenRunner"/>.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => EngineContext.Current.GetSystem<TweenRunner>();

    public static Tween Value(float from, float to, float duration, Action<float> onValue) => Runner.Value(from, to, duration, onValue);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, each value rounded to the nearest integer.</summary>
    public static Tween Value(int from, int to, float duration, Action<int> onValue) => Runner.Value(from, to, duration, onValue);

    public static Tween Color(RenderColor from, RenderColor to, float duration, Action<RenderColor> onValue) => Runner.Color(from, to, duration, onValue);

    /// <summary>Moves the local position from where it is when the tween first plays to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform t, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.SceneObject.TweenRunner.MoveLocal(t, to, duration);
    }

    /// <summary>Moves the world position from where it is when the tween first plays to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.SceneObject.TweenRunner.Move(t, to, duration);
    }

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public static Sequence Sequence() => Runner.Sequence();
}
