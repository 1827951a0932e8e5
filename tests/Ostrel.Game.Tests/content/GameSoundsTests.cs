using Ostrel.Content;
using Ostrel.Engine.Audio;
using Ostrel.Engine.Hosting;

namespace Ostrel.Game.Tests.Content;

public sealed class GameSoundsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_sound_is_made_short_audible_in_range_and_without_a_click_at_its_ends()
    {
        var recorder = new ClipRecorder();
        _host.Context.GetSystem<AudioSystem>().UseOutput(recorder);
        _ = _host.Context.GetSystem<GameSounds>();

        Assert.Equal([GameSounds.Swipe, GameSounds.Merge, GameSounds.LevelUp, GameSounds.NewRecord, GameSounds.Click], recorder.Clips.Select(c => c.Name));
        foreach (var clip in recorder.Clips)
        {
            var samples = clip.Samples;
            Assert.InRange(clip.Seconds, 0.02f, 1f);
            Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{clip.Name}: sample {s}"));
            Assert.True(samples.Max(MathF.Abs) > 0.1f, $"{clip.Name} is nearly silent");

            // A sound that starts or stops away from zero pops in the speaker.
            Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.05f, $"{clip.Name} starts or ends at {samples[0]} / {samples[^1]}");
        }
    }

    private sealed class ClipRecorder : IAudioOutput
    {
        public List<SoundClip> Clips { get; } = [];

        public string? Unavailable => null;

        public void Load(SoundId id, SoundClip clip) => Clips.Add(clip);

        public void Play(SoundId id, float pitch, float volume)
        {
        }
    }
}
