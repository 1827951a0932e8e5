using Ostrel.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib;

/// <summary>Frame pacing of the window: the target rate is kept by the window's end-of-frame wait.</summary>
internal sealed class RaylibFramePacing : IFramePacing
{
    public int TargetFrameRate
    {
        get;
        set
        {
            field = value;
            RL.SetTargetFPS(Math.Max(0, value));
        }
    }

    public int VSyncCount
    {
        get;
        set
        {
            field = Math.Max(0, value);
            if (field > 0)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }
}
