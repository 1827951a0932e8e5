namespace Ostrel.Window.Tests;

/// <summary>A table of tests that start X servers made to measure: skipped, saying why, without Xvfb.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!PrivateXServer.IsAvailable)
        {
            Skip = "No Xvfb (Debian package xvfb, which ./test.sh installs) to start a server of a given kind.";
        }
    }
}
