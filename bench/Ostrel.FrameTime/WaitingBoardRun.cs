/*
 * Runs the whole desktop program through DesktopApp.Run and steers it from a BeforeFrame handler,
 * which feeds timed pointer presses and works out when the picture has come to rest. Run owns that
 * handler and passes its callback the host and a settled flag before every frame. Frames uses the
 * callback to sample frame times and then close the window, while Idle only changes the waiting
 * mode and announces itself once.
 */
using System.Globalization;
using System.Numerics;
using Ostrel.Desktop;
using Ostrel.Engine.Raylib;
using Ostrel.Engine.UI;
using Ostrel.Game.Application;
using Ostrel.Game.Presentation;

namespace Ostrel.FrameTime;

/// <summary>
/// The real program's game scene brought to a still screen by a player's hand (PLAY, then a press that
/// hides the first game's hint) and held there: the title, or the full board waiting for its first swipe.
/// </summary>
internal static class WaitingBoardRun
{
    private const int PressFrame = 20;
    private const int HintPressFrame = 120;

    /// <summary>Frame times of the waiting board with the cap lifted; the first settled frame is written to <paramref name="capturePath"/>.</summary>
    public static string Frames(bool msaa, int frames, int warmUp, string capturePath)
    {
        var samples = new FrameSamples(warmUp, frames);
        var sampled = 0;
        var visited = 0;
        string? capture = null;
        Run(msaa, board: true, (host, settled) =>
        {
            // Set here because DesktopApp fixes the time step only for runs with a script,
            // screenshots or an exit frame, and this run has none.
            host.FramePacing.TargetFrameRate = 0;
            host.FixedDeltaTime = 1f / 60f;
            if (!settled)
            {
                return;
            }

            // Taken once, before the first Mark, so the cost of the capture stays out of the
            // sampled intervals.
            if (capture is null)
            {
                // DesktopApp leaves Background at its default, so fresh options give the same
                // colour.
                var scene = SceneCapture.Take(host.Context, Screen.Width, Screen.Height, new RaylibHostOptions().Background);
                scene.Save(capturePath);
                if (Environment.GetEnvironmentVariable("OSTREL_SHOT") is { } shot)
                {
                    host.RequestScreenshot(host.Context.Clock.FrameCount + 2, shot + ".game.png");
                }
                var list = new Engine.Rendering.SceneDrawList();
                list.Gather(host.Context.World);
                visited = list.VisitedCount;
                capture = string.Create(CultureInfo.InvariantCulture, $" meshes={scene.Meshes.Count} triangles={scene.TriangleCount} draw_calls={scene.DrawCallCount} glyphs={scene.GlyphCount} walked={visited}");
            }

            samples.Mark();
            // With warmUp 10 and frames 100 the close is requested on the 112th settled frame; 112
            // marks bound 111 intervals.
            if (++sampled > frames + warmUp + 1)
            {
                host.RequestClose();
            }
        });
        return samples.Summary($"board msaa={(msaa ? "on" : "off")}") + capture;
    }

    /// <summary>Reaches the title (or the waiting board), lets the window go idle, prints READY and runs until killed.</summary>
    public static void Idle(bool msaa, bool board, bool wait)
    {
        var ready = false;
        Run(msaa, board, (host, settled) =>
        {
            if (settled && !ready)
            {
                ready = true;
                // Waiting is set before READY is printed, so whoever reads that line finds the
                // mode already chosen.
                host.WaitWhenIdle = wait;
                Console.WriteLine("READY");
            }
        });
    }

    private static void Run(bool msaa, bool board, Action<RaylibHost, bool> frame)
    {
        // A fresh folder holds no settings.json, so no remembered window size or full screen
        // replaces 540x960.
        var data = Directory.CreateTempSubdirectory("ostrel-frametime-").FullName;
        PuzzleViewPresenter? puzzle = null;
        var code = DesktopApp.Run(
            new DesktopOptions { Scene = "game", Width = 540, Height = 960, Msaa = msaa, DataDirectory = data, Seed = 11 },
            host =>
            {
                // DesktopApp has just turned waiting on for this run; frames must keep coming for
                // the presses and the settling count.
                host.WaitWhenIdle = false;
                var devices = host.Devices;
                var world = host.Context.World;
                var quietFrames = 0;
                host.BeforeFrame += coming =>
                {
                    if (board && coming == PressFrame)
                    {
                        devices.PointerDown(world.Find("Start")!.GetComponent<RectTransform>()!.ScreenRect.Center);
                    }
                    else if (board && coming == PressFrame + 2)
                    {
                        devices.PointerUp(world.Find("Start")!.GetComponent<RectTransform>()!.ScreenRect.Center);
                    }
                    else if (board && coming == HintPressFrame)
                    {
                        devices.PointerDown(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
                    }
                    else if (board && coming == HintPressFrame + 2)
                    {
                        devices.PointerUp(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
                    }

                    // Retried each frame until the game scene's scope exists, then kept.
                    puzzle ??= world.FindFirst<GameSceneLifeTimeScope>()?.Resolve<PuzzleViewPresenter>();
                    var still = host.Context.Activity.IsQuiet && coming > HintPressFrame + 10 && (!board || (puzzle?.IsWaitingForInput ?? false));
                    // One restless frame restarts the count. Frame 131 is the first that can be
                    // still, so settled is true from frame 133 at the earliest.
                    quietFrames = still ? quietFrames + 1 : 0;
                    frame(host, quietFrames > 2);
                };
            });
        // DesktopApp logs exceptions and returns 1, so without this check a failed run would still
        // yield a summary.
        if (code != 0)
        {
            throw new InvalidOperationException($"the game run ended with exit code {code}");
        }
    }
}
