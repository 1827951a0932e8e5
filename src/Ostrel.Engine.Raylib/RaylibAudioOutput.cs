using Ostrel.Engine.Audio;
using Ostrel.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes a sound plus a few aliases sharing its samples,
/// so quick repeats overlap instead of cutting each other off. The device mixes on its own thread:
/// playing only hands it a voice. Where the device does not open, everything is silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly List<Voices> _clips = [];
    private bool _open;

    public RaylibAudioOutput()
    {
        // A machine without sound is normal; the host logs that once, so raylib's and ALSA's own warnings stay quiet.
        QuietAlsa();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _open = RL.IsAudioDeviceReady();
        if (!_open)
        {
            Unavailable = "no audio device";
        }
    }

    public string? Unavailable { get; }

    public void Load(SoundId id, SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        while (_clips.Count < id.Value)
        {
            _clips.Add(default);
        }

        if (!_open)
        {
            return;
        }

        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        Sound sound;
        fixed (short* data = pcm)
        {
            // The device copies the samples into its own format, so the buffer may go afterwards.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }

        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
        {
            voices[i] = RL.LoadSoundAlias(sound);
        }

        _clips[id.Value - 1] = new Voices(voices);
    }

    public void Play(SoundId id, float pitch, float volume)
    {
        if (!_open || id.Value < 1 || id.Value > _clips.Count || _clips[id.Value - 1].Sounds is not { } sounds)
        {
            return;
        }

        var entry = _clips[id.Value - 1];
        var voice = sounds[entry.Next];
        _clips[id.Value - 1] = entry with { Next = (entry.Next + 1) % sounds.Length };
        RL.SetSoundPitch(voice, pitch);
        RL.SetSoundVolume(voice, volume);
        RL.PlaySound(voice);
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        foreach (var clip in _clips)
        {
            if (clip.Sounds is not { } sounds)
            {
                continue;
            }

            for (var i = sounds.Length - 1; i >= 1; i--)
            {
                RL.UnloadSoundAlias(sounds[i]);
            }

            RL.UnloadSound(sounds[0]);
        }

        _clips.Clear();
        RL.CloseAudioDevice();
        Log.Info("sound: audio device closed");
    }

    /// <summary>
    /// ALSA writes its complaints (no sound card, say) straight to standard error. The audio device loads the
    /// same shared library, so a handler that drops them, set here first, silences them there too.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
            _ = set(&DropAlsaMessage);
        }

        // The library stays loaded: the device uses it, and the handler must outlive every call.
    }

    // The C handler also takes variable arguments after the format; they are simply not read.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void DropAlsaMessage(nint file, int line, nint function, int error, nint format)
    {
    }

    private readonly record struct Voices(Sound[]? Sounds, int Next = 0);
}
