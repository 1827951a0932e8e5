/*
 * Checks the path of a sound request: a clip is added for an id, Play takes that id, and the
 * request reaches the installed output when the host steps a frame. The constructor installs a
 * recording output that shares the host's clock, so tests can compare what was played and in which
 * frame. Around that path the tests cover muting, unknown ids, the limit per frame, changing the
 * output, and an output that throws.
 */
using Ostrel.Engine.Audio;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioSystem _audio;
    private readonly RecordingAudioOutput _heard;

    public AudioSystemTests()
    {
        _audio = _host.Context.GetSystem<AudioSystem>();
        _heard = new RecordingAudioOutput(_host.Context.Clock);
        _audio.UseOutput(_heard);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_request_reaches_the_output_in_the_frame_it_was_made()
    {
        var tick = _audio.Add(new SoundClip("tick", new float[100]));
        _host.BeforeFrame += frame =>
        {
            if (frame == 3)
            {
                _audio.Play(tick, pitch: 1.5f, volume: 0.5f);
            }
        };

        _host.Step(5);

        Assert.Equal([new PlayedSound(3, "tick", 1.5f, 0.5f)], _heard.Played);
    }

    [Fact]
    public void A_clip_is_added_once_by_name_and_an_output_installed_later_gets_every_clip()
    {
        var first = _audio.Add(new SoundClip("pop", new float[10]));
        // This clip has another length but the same name, so getting the first id back shows that
        // the name alone decides.
        var again = _audio.Add(new SoundClip("pop", new float[20]));
        var other = _audio.Add(new SoundClip("swish", new float[10]));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);

        var later = new RecordingAudioOutput(_host.Context.Clock);
        _audio.UseOutput(later);
        // The clip was added before this output was installed, so the output knows its name only
        // if UseOutput passed on the clips already held.
        _audio.Play(other);
        _host.Step();
        Assert.Equal("swish", Assert.Single(later.Played).Name);
    }

    [Fact]
    public void Muted_drops_requests_even_those_made_before_the_mute_in_the_same_frame()
    {
        var tick = _audio.Add(new SoundClip("tick", new float[10]));
        // Made while sound is on, yet not heard: requests wait for the frame, so a mute set before
        // it still drops them.
        _audio.Play(tick);
        _audio.Muted = true;
        _audio.Play(tick);
        _host.Step(2);
        Assert.Empty(_heard.Played);

        _audio.Muted = false;
        _audio.Play(tick);
        _host.Step();
        Assert.Single(_heard.Played);
    }

    [Fact]
    public void Unknown_ids_and_requests_past_the_frame_limit_are_dropped()
    {
        var tick = _audio.Add(new SoundClip("tick", new float[10]));
        _audio.Play(default);
        _audio.Play(new SoundId(99));
        for (var i = 0; i < AudioSystem.MaxRequestsPerFrame + 5; i++)
        {
            _audio.Play(tick);
        }

        _host.Step();
        // Hearing the full limit shows two things: the 5 extra requests were dropped, and the two
        // unknown ids ahead of them took no places.
        Assert.Equal(AudioSystem.MaxRequestsPerFrame, _heard.Played.Count);
    }

    [Fact]
    public void A_failing_output_is_logged_once_and_the_game_goes_on_silent()
    {
        using var log = new LogCapture();
        var failing = new FailingOutput();
        _audio.UseOutput(failing);
        var tick = _audio.Add(new SoundClip("tick", new float[10]));
        _audio.Play(tick);
        _audio.Play(tick);
        _host.Step();
        _audio.Play(tick);
        _host.Step();

        // Three requests over two frames lead to one attempt: after the first exception the output
        // is not called again, even for the second request of the same frame.
        Assert.Equal(1, failing.Attempts);
        Assert.Single(log.Sink.Messages, m => m.StartsWith("sound: the output failed", StringComparison.Ordinal));
        // FailingOutput reports null here, so a reason means that another output has taken its
        // place.
        Assert.NotNull(_audio.Output.Unavailable);
    }

    private sealed class FailingOutput : IAudioOutput
    {
        public int Attempts { get; private set; }

        public string? Unavailable => null;

        public void Load(SoundId id, SoundClip clip)
        {
        }

        public void Play(SoundId id, float pitch, float volume)
        {
            // Counted before the throw, so a failed call still shows up as an attempt.
            Attempts++;
            throw new InvalidOperationException("device gone");
        }
    }
}
