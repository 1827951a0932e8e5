namespace Ostrel.Window.Tests;

/// <summary>A test that opens a window: skipped, saying why, when no X server can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = XDisplay.Missing;
    }
}

/// <summary>A table of window tests: skipped, saying why, when no X server can be had.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = XDisplay.Missing;
    }
}
