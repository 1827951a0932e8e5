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
    private ulong _lastPicture;
    private bool _hasPicture;

    public RaylibDrawStage(EngineContext context, Rendering.Color background)
    {
        _context = context;
        _background = RaylibColors.ToRaylib(background);
    }

    public IReadOnlyList<IDrawPass> Passes => _passes;

    /// <summary>After a frame that showed what the one before did, with nothing in flight, the swap waits for the next window event.</summary>
    public bool WaitWhenIdle { get; set; }

    /// <summary>Frames after which the window waited for an event instead of drawing on.</summary>
    public int IdleWaits { get; private set; }

    /// <summary>The last frame ended in a wait for an event.</summary>
    public bool WaitedLastFrame { get; private set; }

    /// <summary>The last frame's wait was set to end when a paced source changes the picture: the time waited is play.</summary>
    public bool WaitWasTimed { get; private set; }

    /// <summary>The longest timed wait, so the frame after it can advance by all of it.</summary>
    public double LongestTimedWait { get; set; } = 0.1;

    public void AddPass(IDrawPass pass)
    {
        // Insert after passes of equal order so registration order breaks ties.
        var index = _passes.FindLastIndex(p => p.Order <= pass.Order) + 1;
        _passes.Insert(index, pass);
    }

    public void Prepare()
    {
        for (var i = 0; i < _passes.Count; i++)
        {
            _passes[i].Prepare(_context);
            if (StartupTrace.IsOn)
            {
                StartupTrace.Mark($"prepared {_passes[i].GetType().Name}");
            }
        }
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
        var first = _context.Clock.FrameCount == 1 && StartupTrace.IsOn;
        if (first)
        {
            StartupTrace.Mark("first frame updated");
        }

        RL.BeginDrawing();
        var idle = false;
        var wakeAfter = double.PositiveInfinity;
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

            // Compared every frame, so the first quiet frame after a change is drawn before the wait.
            var same = SamePictureAsLastFrame();
            if (WaitWhenIdle && _screenshots.Count == 0 && _context.Activity.FindActive(out wakeAfter) is null)
            {
                // A paced source knows when it changes next: what this frame drew stands until then.
                idle = double.IsPositiveInfinity(wakeAfter) ? same : WindowWake.Installed;
            }
        }
        finally
        {
            if (first)
            {
                StartupTrace.Mark("first frame drawn");
            }

            EndDrawing(idle, wakeAfter);
            if (first)
            {
                StartupTrace.End("first frame swapped");
            }
        }
    }

    private void EndDrawing(bool idle, double wakeAfter)
    {
        WaitedLastFrame = idle;
        WaitWasTimed = idle && !double.IsPositiveInfinity(wakeAfter);
        if (!idle)
        {
            RL.EndDrawing();
            return;
        }

        // The swap polls the window's events; with waiting on it blocks until one arrives.
        IdleWaits++;
#pragma warning disable RS0030 // How long the window slept, for the log only: it never becomes game time.
        var before = RL.GetTime();
#pragma warning restore RS0030
        if (WaitWasTimed)
        {
            WindowWake.After(Math.Min(wakeAfter, LongestTimedWait));
        }

        RL.EnableEventWaiting();
        try
        {
            RL.EndDrawing();
        }
        finally
        {
            RL.DisableEventWaiting();
            if (WaitWasTimed)
            {
                WindowWake.Cancel();
            }
        }

#pragma warning disable RS0030 // As above.
        var waited = RL.GetTime() - before;
#pragma warning restore RS0030
        if (waited >= 1.0 && !WaitWasTimed)
        {
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window idle after frame {_context.Clock.FrameCount}: {waited:F1} s without a frame"));
        }
    }

    private bool SamePictureAsLastFrame()
    {
        var picture = new PictureHash();
        picture.Add(RL.GetRenderWidth());
        picture.Add(RL.GetRenderHeight());
        var known = true;
        for (var i = 0; i < _passes.Count; i++)
        {
            if (_passes[i] is IPictureSource source)
            {
                picture.Add(source.Picture);
            }
            else
            {
                // A pass that cannot tell is taken to change every frame.
                known = false;
            }
        }

        var same = known && _hasPicture && picture.Value == _lastPicture;
        _lastPicture = picture.Value;
        _hasPicture = known;
        return same;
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
