using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Audio;

/// <summary>An output for tests and tools that notes which clip was played in which frame, at what pitch.</summary>
public sealed class RecordingAudioOutput(GameClock clock) : IAudioOutput
{
    private readonly Dictionary<SoundId, string> _names = [];
    private readonly List<PlayedSound> _played = [];

    public string? Unavailable => null;

    public IReadOnlyList<PlayedSound> Played => _played;

    public void Load(SoundId id, SoundClip clip) => _names[id] = clip.Name;

    public void Play(SoundId id, float pitch, float volume) =>
        _played.Add(new PlayedSound(clock.FrameCount, _names.TryGetValue(id, out var name) ? name : $"#{id.Value}", pitch, volume));

    public void Clear() => _played.Clear();
}

/// <summary>One sound that reached the output.</summary>
public readonly record struct PlayedSound(int Frame, string Name, float Pitch, float Volume);
