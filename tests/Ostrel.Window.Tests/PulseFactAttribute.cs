namespace Ostrel.Window.Tests;

/// <summary>A window test that records the program's sound: skipped, saying why, without an X server or a PulseAudio server.</summary>
public sealed class PulseFactAttribute : FactAttribute
{
    public PulseFactAttribute()
    {
        Skip = XDisplay.Missing ?? PulseRecording.Missing;
    }
}
