using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using R3;

namespace Ostrel.Engine.Reactive;

/// <summary>The run's R3 providers, and the stream helpers game code uses.</summary>
public static class ReactiveStreams
{
    /// <summary>Ticks at the update point of every frame.</summary>
    public static EngineFrameProvider Update => EngineContext.Current.UpdateFrames;

    /// <summary>Ticks after every frame's updates.</summary>
    public static EngineFrameProvider AfterUpdate => EngineContext.Current.AfterUpdateFrames;

    public static GameTimeProvider GameTime => EngineContext.Current.GameTime;

    /// <summary>One element per frame at the update point.</summary>
    public static Observable<Unit> EveryUpdate() => Observable.EveryUpdate(Update);

    /// <summary>One element per frame after every frame's updates.</summary>
    public static Observable<Unit> EveryAfterUpdate() => Observable.EveryUpdate(AfterUpdate);

    /// <summary>The current value at once, then each value that differs from the last one, checked once per frame at the update point.</summary>
    public static Observable<TProperty> ObserveEveryValueChanged<TSource, TProperty>(this TSource source, Func<TSource, TProperty> selector, CancellationToken cancellationToken = default)
        where TSource : class => Observable.EveryValueChanged(source, selector, Update, cancellationToken);

    /// <summary>Fires once at the next frame's update point.</summary>
    public static Observable<Unit> NextFrame() => Observable.NextFrame(Update);

    /// <summary>
    /// Delays each element to the update point of the frame after the one it arrived in, also when it
    /// arrives during the input phase, before that frame's own update point.
    /// </summary>
    public static Observable<T> DelayOneFrame<T>(this Observable<T> source) =>
        Observable.Create<T, Observable<T>>(source, static (observer, upstream) =>
        {
            var provider = Update;
            var gate = new NextFrameDelivery<T>(observer, provider);
            return upstream.Subscribe(gate, static (value, g) => g.Schedule(value));
        });

    /// <summary>Ends the subscription when <paramref name="component"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        if (component.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }

        component.DestroyCancellationToken.Register(static d => ((IDisposable)d!).Dispose(), disposable);
        return disposable;
    }

    /// <summary>Ends the subscription when <paramref name="sceneObject"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject sceneObject) where T : IDisposable
    {
        if (sceneObject.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }

        sceneObject.DestroyCancellationToken.Register(static d => ((IDisposable)d!).Dispose(), disposable);
        return disposable;
    }
}

/// <summary>Hands each value on at the first update point of a later frame than the one it came in.</summary>
internal sealed class NextFrameDelivery<T>(Observer<T> observer, EngineFrameProvider provider)
{
    public void Schedule(T value) => provider.Register(new Pending(observer, value, provider.GetFrameCount()));

    private sealed class Pending(Observer<T> observer, T value, long arrivedFrame) : IFrameRunnerWorkItem
    {
        public bool MoveNext(long frameCount)
        {
            // A disposed subscription drops what it was still waiting to deliver.
            if (observer.IsDisposed)
            {
                return false;
            }

            if (frameCount <= arrivedFrame)
            {
                return true;
            }

            observer.OnNext(value);
            return false;
        }
    }
}
