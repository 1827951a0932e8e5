namespace Ostrel.Engine.Audio;

/// <summary>
/// Where sounds end up: a backend's audio device, a recorder in tests, or nothing. Loading happens when a
/// clip joins the bank; playing must return at once (the device mixes on its own).
/// </summary>
public interface IAudioOutput
{
    /// <summary>Null while sound can play; otherwise why not, for the log.</summary>
    string? Unavailable { get; }

    void Load(SoundId id, SoundClip clip);

    /// <summary>Starts the clip; <paramref name="pitch"/> 1 is as made, 2 an octave up.</summary>
    void Play(SoundId id, float pitch, float volume);
}

/// <summary>No device: every request is dropped.</summary>
public sealed class SilentAudioOutput(string reason) : IAudioOutput
{
    public string? Unavailable { get; } = reason;

    public void Load(SoundId id, SoundClip clip)
    {
    }

    public void Play(SoundId id, float pitch, float volume)
    {
    }
}
