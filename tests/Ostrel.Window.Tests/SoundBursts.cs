namespace Ostrel.Window.Tests;

/// <summary>One stretch of sound in a recording, between two stretches of digital silence.</summary>
public readonly record struct SoundBurst(int Start, int End);

/// <summary>Finds the sounds in a recording and measures them.</summary>
public static class SoundBursts
{
    /// <summary>Samples of exact zero that part two sounds: 20 ms.</summary>
    public const int SilenceBetween = PulseRecording.Rate / 50;

    /// <summary>Each run of samples not zero, runs closer than <see cref="SilenceBetween"/> joined.</summary>
    public static List<SoundBurst> Find(ReadOnlySpan<short> samples)
    {
        var bursts = new List<SoundBurst>();
        var start = -1;
        var lastSound = -1;
        for (var i = 0; i < samples.Length; i++)
        {
            if (samples[i] == 0)
            {
                if (start >= 0 && i - lastSound > SilenceBetween)
                {
                    bursts.Add(new SoundBurst(start, lastSound + 1));
                    start = -1;
                }

                continue;
            }

            if (start < 0)
            {
                start = i;
            }

            lastSound = i;
        }

        if (start >= 0)
        {
            bursts.Add(new SoundBurst(start, lastSound + 1));
        }

        return bursts;
    }

    /// <summary>The loudest sample of [<paramref name="from"/>, <paramref name="to"/>) in dBFS.</summary>
    public static double PeakDecibels(ReadOnlySpan<short> samples, int from, int to)
    {
        var peak = 0;
        for (var i = Math.Max(0, from); i < Math.Min(samples.Length, to); i++)
        {
            peak = Math.Max(peak, Math.Abs((int)samples[i]));
        }

        return peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak / 32768.0);
    }

    /// <summary>The strength of <paramref name="frequency"/> over <paramref name="length"/> samples from <paramref name="from"/> (Goertzel).</summary>
    public static double Strength(ReadOnlySpan<short> samples, int from, int length, double frequency)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency / PulseRecording.Rate);
        double previous = 0, beforePrevious = 0;
        for (var i = from; i < Math.Min(samples.Length, from + length); i++)
        {
            var next = samples[i] + (coefficient * previous) - beforePrevious;
            beforePrevious = previous;
            previous = next;
        }

        return Math.Sqrt((previous * previous) + (beforePrevious * beforePrevious) - (coefficient * previous * beforePrevious)) / length;
    }
}
