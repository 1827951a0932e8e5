using Ostrel.Application;
using Ostrel.Engine.Audio;
using Ostrel.Engine.Hosting;

namespace Ostrel.Content;

/// <summary>
/// The game's sounds, made from sine waves and noise when the run first asks for them (never while a
/// game is on), and the cues that play them. Nothing is asked for while the player has muted the game.
/// </summary>
public sealed class GameSounds : IEngineSystem
{
    public const string Swipe = "swipe";
    public const string Merge = "merge";
    public const string LevelUp = "level-up";
    public const string NewRecord = "new-record";
    public const string Click = "button";

    private const int Rate = SoundClip.DefaultSampleRate;

    /// <summary>Every sound and every note in one ends over this long: a wave stopped mid-swing clicks.</summary>
    public const float FadeSeconds = 0.006f;

    // A major pentatonic ladder, in semitones above the first merge: every level rings higher than the last.
    private static readonly int[] Semitones = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24, 26];

    private AudioSystem _audio = null!;
    private PlayerChoices _choices = null!;
    private SoundId _swipe;
    private SoundId _merge;
    private SoundId _levelUp;
    private SoundId _newRecord;
    private SoundId _click;


    public void Attach(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _audio = context.GetSystem<AudioSystem>();
        _choices = context.GetSystem<PlayerChoices>();
        _audio.MasterVolume = _choices.Volume / 100f;
        _choices.Changed += () => _audio.MasterVolume = _choices.Volume / 100f;
        _swipe = _audio.Add(new SoundClip(Swipe, FadeOut(MakeSwipe())));
        _merge = _audio.Add(new SoundClip(Merge, FadeOut(MakeMerge())));
        _levelUp = _audio.Add(new SoundClip(LevelUp, FadeOut(MakeLevelUp())));
        _newRecord = _audio.Add(new SoundClip(NewRecord, FadeOut(MakeNewRecord())));
        _click = _audio.Add(new SoundClip(Click, FadeOut(MakeClick())));
    }

    /// <summary>The pitch a merge into <paramref name="level"/> plays at; it rises with every level.</summary>
    public static float MergePitch(int level)
    {
        var step = Semitones[Math.Clamp(level - 1, 0, Semitones.Length - 1)];
        return MathF.Pow(2f, step / 12f);
    }

    public void PlaySwipe() => Play(_swipe, 1f, 0.55f);

    /// <summary>A move merged blocks; <paramref name="level"/> is the highest level it made.</summary>
    public void PlayMerge(int level) => Play(_merge, MergePitch(level), 0.75f);

    /// <summary>A block reached a level the board did not have before.</summary>
    public void PlayLevelUp(int level) => Play(_levelUp, 0.9f + (0.04f * Math.Clamp(level, 0, 12)), 0.8f);

    public void PlayNewRecord() => Play(_newRecord, 1f, 0.9f);

    public void PlayButton() => Play(_click, 1f, 0.7f);

    private void Play(SoundId id, float pitch, float volume)
    {
        if (!_choices.Muted)
        {
            _audio.Play(id, pitch, volume);
        }
    }

    /// <summary>
    /// How much of a sound is left <paramref name="fromEnd"/> samples before its end: a half cosine from 1 to
    /// 0 over the last <see cref="FadeSeconds"/>, so the last sample is silence and the wave gets there smoothly.
    /// </summary>
    private static float Fade(int fromEnd)
    {
        var fade = (int)(Rate * FadeSeconds);
        return fromEnd >= fade ? 1f : 0.5f - (0.5f * MathF.Cos(MathF.PI * fromEnd / fade));
    }

    private static float[] FadeOut(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= Fade(samples.Length - 1 - i);
        }

        return samples;
    }

    /// <summary>Noise swept from bright to dull: air pushed by the sliding blocks.</summary>
    private static float[] MakeSwipe()
    {
        var samples = new float[(int)(Rate * 0.16f)];
        uint noise = 0x9E3779B9u;
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)samples.Length;
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            var white = (noise / (float)uint.MaxValue * 2f) - 1f;

            // A one-pole low-pass whose corner falls over the sound.
            var corner = 0.35f * (1f - t) + 0.03f;
            low += corner * (white - low);
            var envelope = MathF.Min(t / 0.12f, 1f) * MathF.Pow(1f - t, 2f);
            samples[i] = low * envelope * 0.9f;
        }

        return samples;
    }

    /// <summary>A round wooden knock: a low sine with a soft overtone, dying away quickly.</summary>
    private static float[] MakeMerge()
    {
        var samples = new float[(int)(Rate * 0.22f)];
        const float Frequency = 392f;
        for (var i = 0; i < samples.Length; i++)
        {
            var seconds = i / (float)Rate;
            var phase = 2f * MathF.PI * Frequency * seconds;
            var envelope = MathF.Min(seconds / 0.004f, 1f) * MathF.Exp(-seconds * 22f);
            samples[i] = envelope * ((0.7f * MathF.Sin(phase)) + (0.25f * MathF.Sin(2f * phase)) + (0.08f * MathF.Sin(3f * phase)));
        }

        return samples;
    }

    /// <summary>A bubble pop: a sine gliding quickly upwards.</summary>
    private static float[] MakeLevelUp()
    {
        var samples = new float[(int)(Rate * 0.14f)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var seconds = i / (float)Rate;
            var t = i / (float)samples.Length;
            var frequency = 520f + (980f * MathF.Sqrt(t));
            phase += 2f * MathF.PI * frequency / Rate;
            var envelope = MathF.Min(seconds / 0.003f, 1f) * MathF.Pow(1f - t, 1.5f);
            samples[i] = envelope * 0.8f * MathF.Sin(phase);
        }

        return samples;
    }

    /// <summary>Four rising notes of a major chord, the last one held.</summary>
    private static float[] MakeNewRecord()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float Step = 0.11f;
        var samples = new float[(int)(Rate * ((Step * 3) + 0.45f))];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(Rate * Step * n);
            var length = n == notes.Length - 1 ? samples.Length - start : (int)(Rate * Step * 1.6f);
            for (var i = 0; i < length && start + i < samples.Length; i++)
            {
                var seconds = i / (float)Rate;
                var phase = 2f * MathF.PI * notes[n] * seconds;
                var envelope = MathF.Min(seconds / 0.006f, 1f) * MathF.Exp(-seconds * (n == notes.Length - 1 ? 5f : 12f)) * Fade(length - 1 - i);
                samples[start + i] += envelope * 0.3f * (MathF.Sin(phase) + (0.3f * MathF.Sin(2f * phase)));
            }
        }

        return samples;
    }

    /// <summary>A short soft tick.</summary>
    private static float[] MakeClick()
    {
        var samples = new float[(int)(Rate * 0.05f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var seconds = i / (float)Rate;
            var envelope = MathF.Min(seconds / 0.002f, 1f) * MathF.Exp(-seconds * 90f);
            samples[i] = envelope * 0.6f * MathF.Sin(2f * MathF.PI * 1250f * seconds);
        }

        return samples;
    }
}
