using Ostrel.Desktop;
using Ostrel.Engine.Input;

namespace Ostrel.FrameTime;

/// <summary>
/// The real program's sandbox scene, frame pacing lifted so the frame's own cost shows. With
/// <c>moving</c>, a key of A, W, D, S is pressed every 20 frames, so moves, merges and pops run too.
/// </summary>
internal static class SandboxRun
{
    private static readonly Key[] MoveKeys = [Key.A, Key.W, Key.D, Key.S];

    public static string Run(int width, int height, bool msaa, bool moving, int frames, int warmUp)
    {
        var samples = new FrameSamples(warmUp, frames);
        var data = Directory.CreateTempSubdirectory("ostrel-frametime-").FullName;
        var code = DesktopApp.Run(
            new DesktopOptions { Scene = "sandbox", Width = width, Height = height, Msaa = msaa, DataDirectory = data, ExitAfter = frames + warmUp + 1, Seed = 1 },
            host =>
            {
                host.FramePacing.TargetFrameRate = 0;
                var devices = host.Devices;
                host.BeforeFrame += frame =>
                {
                    samples.Mark();
                    if (moving && frame % 20 == 0)
                    {
                        devices.KeyDown(MoveKeys[frame / 20 % MoveKeys.Length]);
                    }
                    else if (moving && frame % 20 == 2)
                    {
                        devices.KeyUp(MoveKeys[frame / 20 % MoveKeys.Length]);
                    }
                };
            });
        if (code != 0)
        {
            throw new InvalidOperationException($"the sandbox run ended with exit code {code}");
        }

        return samples.Summary($"sandbox{(moving ? "+moves" : string.Empty)} msaa={(msaa ? "on" : "off")}");
    }
}
