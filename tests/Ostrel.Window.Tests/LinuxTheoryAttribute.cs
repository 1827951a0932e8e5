namespace Ostrel.Window.Tests;

/// <summary>A table of tests of what the program does on Linux only (the display check is X11's).</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: the display check asks the X server.";
        }
    }
}
