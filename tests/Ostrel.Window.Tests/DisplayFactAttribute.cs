namespace Ostrel.Window.Tests;

/// <summary>A test that opens a window: skipped, saying why, when the run has no X display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is not set): run ./test.sh, which starts the window tests under xvfb-run.";
        }
    }
}

/// <summary>A table of window tests: skipped, saying why, when the run has no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is not set): run ./test.sh, which starts the window tests under xvfb-run.";
        }
    }
}
