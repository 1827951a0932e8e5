using Ostrel.Engine.Input;
using Ostrel.Engine.Reactive;
using R3;

namespace Ostrel.Game.Infrastructure;

/// <summary>Keys that command the screens rather than the board (Escape, Enter, Space), as streams.</summary>
public static class KeyPresses
{
    /// <summary>
    /// Fires at the update point of each frame in which <paramref name="key"/> went down. A subscription
    /// made during a frame's updates starts with the next frame, so one press is never seen twice.
    /// </summary>
    public static Observable<Unit> Of(Key key)
    {
        var devices = InputDevices.Current;
        return ReactiveStreams.EveryUpdate().Where(_ => devices.WasPressedThisFrame(key));
    }
}
