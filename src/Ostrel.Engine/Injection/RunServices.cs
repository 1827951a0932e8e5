using Ostrel.Engine.Audio;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Storage;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.Tweening;

namespace Ostrel.Engine.Injection;

/// <summary>
/// What every scope of a run can hand to the constructors it calls: the frame clock, the frame timers and
/// waits, the update point's R3 frames, the tweens, the input devices, the audio, the quiet-moment hook and,
/// where the run has them, the file writer, the host's calendar and the way to quit. All are the run's own
/// instances, so a class a scope builds never needs a static facade to reach them.
/// </summary>
public static class RunServices
{
    public static void Register(EngineContext run, IScopeBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(run.Clock);
        builder.RegisterInstance(run.Timers);
        // The update point's frames, for the R3 streams of UI events.
        builder.RegisterInstance<R3.FrameProvider>(run.UpdateFrames);
        builder.RegisterInstance(run.GetSystem<TweenRunner>());
        builder.RegisterInstance(run.GetSystem<InputDevices>());
        builder.RegisterInstance(run.GetSystem<AudioSystem>());
        if (FileWriter(run) is { } files)
        {
            builder.RegisterInstance(files);
        }

        builder.RegisterInstance(QuietMoments(run));
        if (run.TryGetSystem<IDateClock>() is { } calendar)
        {
            builder.RegisterInstance(calendar);
        }

        if (run.TryGetSystem<IApplicationQuit>() is { } quit)
        {
            builder.RegisterInstance(quit);
        }
    }

    /// <summary>A writer the host or a test installed in the run, else the writer of the store installed, else null.</summary>
    public static BackgroundFileWriter? FileWriter(EngineContext run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return run.TryGetSystem<BackgroundFileWriter>() ?? Preferences.Installed?.Files;
    }

    /// <summary>The host's hook, or the collecting one every host can use, installed on first use.</summary>
    public static IQuietMoments QuietMoments(EngineContext run)
    {
        if (run.TryGetSystem<IQuietMoments>() is { } hook)
        {
            return hook;
        }

        var collecting = new CollectingQuietMoments();
        run.SetSystem<IQuietMoments>(collecting);
        return collecting;
    }
}
