using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// The render phase of the window: clears, runs the draw passes by order and saves any screenshot
/// asked for this frame before the buffers swap.
/// </summary>
internal sealed class RaylibDrawStage : IFrameSystem
{
    private readonly EngineContext _context;
    private readonly Raylib_cs.Color _background;
    private readonly List<IDrawPass> _passes = [];
    private readonly SortedDictionary<int, List<string>> _screenshots = [];

    public RaylibDrawStage(EngineContext context, Rendering.Color background)
    {
        _context = context;
        _background = RaylibColors.ToRaylib(background);
    }

    public IReadOnlyList<IDrawPass> Passes => _passes;

    public void AddPass(IDrawPass pass)
    {
        // Insert after passes of equal order so registration order breaks ties.
        var index = _passes.FindLastIndex(p => p.Order <= pass.Order) + 1;
        _passes.Insert(index, pass);
    }

    public void RequestScreenshot(int frame, string path)
    {
        if (!_screenshots.TryGetValue(frame, out var paths))
        {
            paths = [];
            _screenshots[frame] = paths;
        }

        paths.Add(path);
    }

    /// <summary>Screenshots still waiting for their frame.</summary>
    public IEnumerable<(int Frame, string Path)> PendingScreenshots()
    {
        foreach (var (frame, paths) in _screenshots)
        {
            foreach (var path in paths)
            {
                yield return (frame, path);
            }
        }
    }

    public void Tick()
    {
        RL.BeginDrawing();
        try
        {
            RL.ClearBackground(_background);
            for (var i = 0; i < _passes.Count; i++)
            {
                _passes[i].Draw(_context);
            }

            if (_screenshots.Remove(_context.Clock.FrameCount, out var paths))
            {
                SaveScreenshots(_context.Clock.FrameCount, paths);
            }
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    private static void SaveScreenshots(int frame, List<string> paths)
    {
        // Read back the finished frame before the swap (after it the back buffer is undefined), once
        // the batched 2-D drawing has gone to the GPU: text and shapes wait in the batch until then.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            foreach (var path in paths)
            {
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                try
                {
                    if (!string.IsNullOrEmpty(folder))
                    {
                        Directory.CreateDirectory(folder);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A picture that cannot be saved is reported; the run goes on.
                    Log.Error($"screenshot frame {frame} could not be written to {full}: {e.Message}");
                    continue;
                }

                if (RL.ExportImage(image, full))
                {
                    Log.Info($"screenshot frame {frame}: {full}");
                }
                else
                {
                    Log.Error($"screenshot frame {frame} could not be written to {full}");
                }
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
