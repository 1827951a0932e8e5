/*
 * Opens a window, redraws the same fixed scene in a loop and times the frames through
 * FrameSamples. Mark opens each pass, so an interval spans one whole frame including the buffer
 * swap, and the loop runs one pass beyond frames + warmUp because an interval needs a mark at both
 * ends. Closing the window ends the loop early with fewer samples.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrel.FrameTime;

/// <summary>The baseline: a plain window program drawing 60 lit-looking cubes and a line of text.</summary>
internal static class BareRaylibRun
{
    public static string Run(int width, int height, bool msaa, int frames, int warmUp)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(width, height, "Ostrel bare baseline");
        RL.SetTargetFPS(0);
        var camera = new Camera3D
        {
            Position = new Vector3(2.5f, 14f, 4.5f),
            Target = new Vector3(2.5f, 0f, -4.2f),
            Up = Vector3.UnitY,
            FovY = 50f,
            Projection = CameraProjection.Perspective,
        };
        var samples = new FrameSamples(warmUp, frames);
        for (var frame = 0; frame < frames + warmUp + 1 && !RL.WindowShouldClose(); frame++)
        {
            samples.Mark();
            RL.BeginDrawing();
            RL.ClearBackground(new Color(232, 238, 242, 255));
            RL.BeginMode3D(camera);
            for (var x = 0; x < 6; x++)
            {
                for (var z = 0; z < 10; z++)
                {
                    // Runs from 0 to 3 along the diagonals, which gives heights of 0.5 to 1.1 and
                    // keeps the colour sums inside a byte: red ends at 210, green at 100.
                    var level = (x + z) % 4;
                    var size = new Vector3(0.9f, 0.5f + (0.2f * level), 0.9f);
                    var position = new Vector3(x, size.Y / 2f, -z);
                    RL.DrawCubeV(position, size, new Color((byte)(90 + (40 * level)), (byte)(160 - (20 * level)), (byte)200, (byte)255));
                    RL.DrawCubeWiresV(position, size, new Color(40, 50, 60, 255));
                }
            }

            RL.EndMode3D();
            RL.DrawText("score = 0", 20, 20, 40, new Color(40, 50, 60, 255));
            RL.EndDrawing();
        }

        // Read before CloseWindow, so the resident memory figure still includes the window and its
        // GL context.
        var summary = samples.Summary($"bare msaa={(msaa ? "on" : "off")}");
        RL.CloseWindow();
        return summary;
    }
}
