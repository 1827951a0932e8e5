using Ostrel.Engine.Hosting;

namespace Ostrel.Engine.UI;

/// <summary>
/// The canvases of one engine run in drawing order: screen-space-camera canvases first, then overlays,
/// each by ascending sorting order and then by creation. Hit testing walks it backwards.
/// </summary>
public sealed class CanvasRegistry : IEngineSystem
{
    private readonly List<Canvas> _canvases = [];
    private long _nextRegistration;

    /// <summary>Every live canvas, active or not, in drawing order as of the last <see cref="Sort"/>.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Attach(EngineContext context)
    {
    }

    /// <summary>Puts the canvases in drawing order; sorting orders may change at any time, so callers sort before use.</summary>
    public void Sort()
    {
        // Insertion sort: stable, allocation-free and linear on the nearly sorted list it sees each frame.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> more canvases than there are now, so waking them later allocates nothing.</summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _canvases.EnsureCapacity(_canvases.Count + count);
    }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.Registration = _nextRegistration++;
        _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    private static int Compare(Canvas a, Canvas b)
    {
        var layer = Layer(a).CompareTo(Layer(b));
        if (layer != 0)
        {
            return layer;
        }

        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.Registration.CompareTo(b.Registration);
    }

    private static int Layer(Canvas canvas) => canvas.RenderMode switch
    {
        CanvasRenderMode.WorldSpace => 0,
        CanvasRenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };
}
