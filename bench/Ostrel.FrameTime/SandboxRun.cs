using Ostrel.Desktop;

namespace Ostrel.FrameTime;

/// <summary>The real program's sandbox scene, frame pacing lifted so the frame's own cost shows.</summary>
internal static class SandboxRun
{
    public static string Run(int width, int height, bool msaa, int frames, int warmUp)
    {
        var samples = new FrameSamples(warmUp, frames);
        var data = Directory.CreateTempSubdirectory("ostrel-frametime-").FullName;
        var code = DesktopApp.Run(
            new DesktopOptions { Scene = "sandbox", Width = width, Height = height, Msaa = msaa, DataDirectory = data, ExitAfter = frames + warmUp + 1, Seed = 1 },
            host =>
            {
                host.FramePacing.TargetFrameRate = 0;
                host.BeforeFrame += _ => samples.Mark();
            });
        if (code != 0)
        {
            throw new InvalidOperationException($"the sandbox run ended with exit code {code}");
        }

        return samples.Summary($"sandbox msaa={(msaa ? "on" : "off")}");
    }
}
