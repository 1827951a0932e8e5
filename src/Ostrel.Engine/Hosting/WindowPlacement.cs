namespace Ostrel.Engine.Hosting;

/// <summary>Where a window sits on the desktop and how large it is, in desktop pixels (origin at the top-left).</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>How much of a window must lie on one monitor for it to count as shown there.</summary>
    public const int MinimumVisible = 64;

    /// <summary>
    /// True when some monitor shows enough of the window to grab it: a patch of at least
    /// <see cref="MinimumVisible"/> pixels each way, with the window's top edge (its title bar) on that monitor.
    /// </summary>
    public bool IsShownBy(IReadOnlyList<WindowPlacement> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (Width < 1 || Height < 1)
        {
            return false;
        }

        foreach (var monitor in monitors)
        {
            var left = Math.Max(X, monitor.X);
            var right = Math.Min((long)X + Width, (long)monitor.X + monitor.Width);
            var top = Math.Max(Y, monitor.Y);
            var bottom = Math.Min((long)Y + Height, (long)monitor.Y + monitor.Height);
            var topEdgeOnMonitor = Y >= monitor.Y && Y < (long)monitor.Y + monitor.Height;
            if (topEdgeOnMonitor && right - left >= MinimumVisible && bottom - top >= MinimumVisible)
            {
                return true;
            }
        }

        return false;
    }
}
