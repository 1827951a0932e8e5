using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Audio;

/// <summary>
/// The sound bank and the frame's play requests. Clips join the bank once (the output loads them then);
/// <see cref="Play"/> only notes a request, and once the frame's updates are done the requests go to the
/// output, so game code never waits on the device. While <see cref="Muted"/>, requests are dropped.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IFrameSystem
{
    /// <summary>Requests one frame keeps; more in the same frame would only be noise.</summary>
    public const int MaxRequestsPerFrame = 16;

    private readonly List<SoundClip> _clips = [];
    private readonly Dictionary<string, SoundId> _byName = new(StringComparer.Ordinal);
    private readonly Request[] _requests = new Request[MaxRequestsPerFrame];
    private int _requestCount;
    private float _masterVolume = 1f;
    private IAudioOutput _output = new SilentAudioOutput("no audio output was installed");

    public static AudioSystem Current => EngineContext.Current.GetSystem<AudioSystem>();

    public IAudioOutput Output => _output;

    /// <summary>Drops every request while set.</summary>
    public bool Muted { get; set; }

    /// <summary>Scales every sound's volume, from 0 (silent) to 1 (as asked).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public int ClipCount => _clips.Count;

    public void Attach(EngineContext context) => context.Loop.Add(FramePhase.LateUpdate, SystemOrder.Audio, this);

    /// <summary>Sends sound to <paramref name="output"/> from now on; clips already in the bank are loaded into it.</summary>
    public void UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        _output = output;
        for (var i = 0; i < _clips.Count; i++)
        {
            output.Load(new SoundId(i + 1), _clips[i]);
        }
    }

    /// <summary>Adds a clip to the bank, or returns the one already there under its name.</summary>
    public SoundId Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_byName.TryGetValue(clip.Name, out var existing))
        {
            return existing;
        }

        _clips.Add(clip);
        var id = new SoundId(_clips.Count);
        _byName.Add(clip.Name, id);
        _output.Load(id, clip);
        return id;
    }

    public bool TryGet(string name, out SoundId id) => _byName.TryGetValue(name, out id);

    /// <summary>Asks for the clip to play at the end of this frame's updates.</summary>
    public void Play(SoundId id, float pitch = 1f, float volume = 1f)
    {
        if (!id.IsValid || id.Value > _clips.Count || Muted || _masterVolume <= 0f || _requestCount == _requests.Length)
        {
            return;
        }

        _requests[_requestCount++] = new Request(id, Math.Clamp(pitch, 0.25f, 4f), Math.Clamp(volume, 0f, 1f) * _masterVolume);
    }

    public void Tick()
    {
        var count = _requestCount;
        _requestCount = 0;
        if (Muted)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var request = _requests[i];
            try
            {
                _output.Play(request.Id, request.Pitch, request.Volume);
            }
            catch (Exception e)
            {
                // A failing device must not stop the frame; the game goes on silent.
                Log.Error($"sound: the output failed ({e.Message}); the game is silent from now on");
                _output = new SilentAudioOutput(e.Message);
                return;
            }
        }
    }

    private readonly record struct Request(SoundId Id, float Pitch, float Volume);
}
