using Ostrel.Engine.Input;
using R3;

namespace Ostrel.Game.Infrastructure;

/// <summary>Keys that command the screens rather than the board (Escape, Enter, Space), as streams of the run's frames.</summary>
public sealed class KeyPresses(InputDevices devices, FrameProvider frames)
{
    /// <summary>
    /// Fires at the update point of each frame in which <paramref name="key"/> went down. A subscription
    /// made during a frame's updates starts with the next frame, so one press is never seen twice.
    /// </summary>
    public Observable<Unit> Of(Key key) => Observable.EveryUpdate(frames).Where(_ => devices.WasPressedThisFrame(key));

    /// <summary>One element at the update point of every frame.</summary>
    public Observable<Unit> EveryFrame() => Observable.EveryUpdate(frames);
}
