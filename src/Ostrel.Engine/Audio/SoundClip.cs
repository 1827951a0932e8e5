namespace Ostrel.Engine.Audio;

/// <summary>A short sound as mono samples in -1..1, made before the game needs it.</summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Seconds => Samples.Length / (float)SampleRate;
}

/// <summary>A clip in the sound bank, as <see cref="AudioSystem.Add"/> handed it out.</summary>
public readonly record struct SoundId(int Value)
{
    public bool IsValid => Value > 0;
}
