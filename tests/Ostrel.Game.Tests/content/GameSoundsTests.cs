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

            // A sound that starts or stops away from zero pops in the speaker: it ends in silence (below
            // -60 dBFS) and gets there over a few milliseconds, not from one sample to the next.
            Assert.True(MathF.Abs(samples[0]) < 0.05f, $"{clip.Name} starts at {samples[0]}");
            Assert.True(MathF.Abs(samples[^1]) <= 0.001f, $"{clip.Name} ends at {samples[^1]}");
            var fade = (int)(clip.SampleRate * GameSounds.FadeSeconds);
            var before = samples.AsSpan(samples.Length - (4 * fade), 2 * fade).ToArray().Max(MathF.Abs);
            var last = samples.AsSpan(samples.Length - (fade / 4)).ToArray().Max(MathF.Abs);
            Assert.True(last <= before * 0.2f || last <= 0.001f, $"{clip.Name} is still at {last} in its last samples ({before} before)");
        }
    }

    [Fact]
    public void The_notes_of_the_new_record_each_fade_out_instead_of_stopping_mid_wave()
    {
        var recorder = new ClipRecorder();
        _host.Context.GetSystem<AudioSystem>().UseOutput(recorder);
        _ = _host.Context.GetSystem<GameSounds>();
        var samples = recorder.Clips.Single(c => c.Name == GameSounds.NewRecord).Samples;

        // Its sines bend the wave by at most about 0.015 from one sample to the next; a note cut off
        // while it still sounds bends it by twice that where it stops.
        var worst = 0f;
        var at = 0;
        for (var i = 1; i < samples.Length - 1; i++)
        {
            var bend = MathF.Abs(samples[i + 1] - (2f * samples[i]) + samples[i - 1]);
            if (bend > worst)
            {
                (worst, at) = (bend, i);
            }
        }

        Assert.True(worst < 0.02f, $"a step of {worst} at {at * 1000 / SoundClip.DefaultSampleRate} ms");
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
