using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Frames the blocks that remain in the free band between the result dialog and the retry button, for
/// the whole orbit: when the result view goes live (and again when the window changes shape or the
/// lens changes) it turns the view to look along its bearing at the orbit pivot, then sets its pitch
/// and its distance from the pivot so that the circle every block corner sweeps about the pivot's
/// vertical axis projects inside the band. The orbit turns the view about that axis, so what fits at
/// one angle fits at every angle.
/// </summary>
public class ResultFramer : Component
{
    /// <summary>Priority at which the camera service makes a view live.</summary>
    public const int LivePriority = 10;

    /// <summary>Samples along each swept circle; the circle is widened so its chords stay outside it.</summary>
    private const int SweepSamples = 48;

    /// <summary>Share of the band's height and of the screen's width kept free around the blocks.</summary>
    private const float Margin = 0.05f;

    private const float MinDistance = 2f;
    private const float MaxDistance = 400f;

    private static readonly float SweepWidening = 1f / MathF.Cos(MathF.PI / SweepSamples);

    private readonly List<Vector3> _sweep = new(PuzzleView.GridWidth * PuzzleView.GridDepth * 2 * SweepSamples);
    private Camera _probe = null!;
    private VirtualCamera _view = null!;
    private Transform _center = null!;
    private Transform _board = null!;
    private RectTransform _dialog = null!;
    private RectTransform _retry = null!;
    private bool _wasLive;
    private int _width;
    private int _height;
    private float _fieldOfView;

    /// <summary>
    /// <paramref name="probe"/> is a disabled camera used only to project points with the engine's own
    /// camera maths; <paramref name="board"/> holds the blocks as its children.
    /// </summary>
    public void Configure(Camera probe, VirtualCamera view, Transform center, Transform board, RectTransform dialog, RectTransform retry)
    {
        _probe = probe;
        _view = view;
        _center = center;
        _board = board;
        _dialog = dialog;
        _retry = retry;
    }

    /// <summary>The free band in screen pixels (origin bottom-left): above the retry button, below the dialog.</summary>
    public (float Bottom, float Top) Band
    {
        get
        {
            var bottom = _retry.ScreenRect.YMax;
            var top = _dialog.ScreenRect.Y;

            // A window too squat for a band between them frames the blocks in the whole picture.
            return top - bottom >= Context.Screen.Height * 0.1f ? (bottom, top) : (0f, Context.Screen.Height);
        }
    }

    protected override void LateUpdate()
    {
        var live = _view.Priority >= LivePriority;
        if (live && !Context.Screen.IsEmpty && (!_wasLive || Context.Screen.Width != _width || Context.Screen.Height != _height || _view.FieldOfView != _fieldOfView))
        {
            Frame();
        }

        _wasLive = live;
    }

    /// <summary>Fits the view to the blocks now on the board; does nothing on an empty board.</summary>
    public void Frame()
    {
        _width = Context.Screen.Width;
        _height = Context.Screen.Height;
        _fieldOfView = _view.FieldOfView;
        var pivot = _center.Position;
        if (!GatherSweep(pivot))
        {
            return;
        }

        var bearing = _view.Transform.Position - pivot;
        bearing.Y = MathF.Max(bearing.Y, 1e-3f);
        bearing = Vector3.Normalize(bearing);
        var (bottom, top) = Band;
        var margin = (top - bottom) * Margin;
        bottom += margin;
        top -= margin;
        var bandCentre = (bottom + top) * 0.5f;

        _probe.FieldOfView = _view.FieldOfView;
        var halfTan = MathF.Tan(_probe.FieldOfView * 0.5f * MathF.PI / 180f);
        var half = Context.Screen.Height * 0.5f;

        // Looking up by a pitch moves the picture down; start with the pivot on the band's centre line,
        // then centre what the blocks sweep, which sits off the pivot (nearer parts look larger).
        var pitch = MathF.Atan((half - bandCentre) / half * halfTan);
        var distance = MaxDistance;
        for (var pass = 0; pass < 4; pass++)
        {
            distance = FitDistance(pivot, bearing, pitch, bottom, top);
            Place(pivot, bearing, pitch, distance);
            var (low, high) = VerticalExtent();
            var shift = ((low + high) * 0.5f) - bandCentre;
            pitch += MathF.Atan(shift / half * halfTan) * 0.9f;
        }

        distance = FitDistance(pivot, bearing, pitch, bottom, top);
        Place(pivot, bearing, pitch, distance);
        _view.Transform.SetPositionAndRotation(_probe.Transform.Position, _probe.Transform.Rotation);
    }

    /// <summary>Every block's bounds swept about the pivot's vertical axis: two circles per block.</summary>
    private bool GatherSweep(Vector3 pivot)
    {
        _sweep.Clear();
        for (var i = 0; i < _board.ChildCount; i++)
        {
            var child = _board.GetChild(i).SceneObject;
            var block = child.GetComponent<Block>();
            if (block is null || child.IsDestroyed || !child.ActiveInHierarchy)
            {
                continue;
            }

            var models = block.Models;
            for (var m = 0; m < models.Count; m++)
            {
                var model = models[m];
                if (model.ActiveInHierarchy && model.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
                {
                    AddSwept(pivot, mesh.Bounds, model.Transform.LocalToWorldMatrix);
                }
            }
        }

        return _sweep.Count > 0;
    }

    private void AddSwept(Vector3 pivot, Bounds bounds, Matrix4x4 toWorld)
    {
        var radius = 0f;
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3(
                (corner & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var world = Vector3.Transform(local, toWorld);
            radius = MathF.Max(radius, new Vector2(world.X - pivot.X, world.Z - pivot.Z).Length());
            low = MathF.Min(low, world.Y);
            high = MathF.Max(high, world.Y);
        }

        radius *= SweepWidening;
        for (var s = 0; s < SweepSamples; s++)
        {
            var angle = s * 2f * MathF.PI / SweepSamples;
            var x = pivot.X + (radius * MathF.Cos(angle));
            var z = pivot.Z + (radius * MathF.Sin(angle));
            _sweep.Add(new Vector3(x, low, z));
            _sweep.Add(new Vector3(x, high, z));
        }
    }

    /// <summary>The least distance (to a step of a hundredth) at which the sweep fits the band.</summary>
    private float FitDistance(Vector3 pivot, Vector3 bearing, float pitch, float bottom, float top)
    {
        var near = MinDistance;
        var far = MaxDistance;
        Place(pivot, bearing, pitch, far);
        if (!Fits(bottom, top))
        {
            return far;
        }

        while (far - near > 0.01f)
        {
            var middle = (near + far) * 0.5f;
            Place(pivot, bearing, pitch, middle);
            if (Fits(bottom, top))
            {
                far = middle;
            }
            else
            {
                near = middle;
            }
        }

        return far;
    }

    /// <summary>Puts the probe on the bearing at a distance, looking at the pivot, then pitched up.</summary>
    private void Place(Vector3 pivot, Vector3 bearing, float pitch, float distance)
    {
        var position = pivot + (bearing * distance);
        var look = Quaternion.CreateFromRotationMatrix(LookRotation(-bearing));
        var right = Vector3.Transform(Vector3.UnitX, look);

        // Positive pitch turns the view up: in this left-handed space that is a negative turn about right.
        var rotation = Quaternion.Concatenate(look, Quaternion.CreateFromAxisAngle(right, -pitch));
        _probe.Transform.SetPositionAndRotation(position, rotation);
    }

    private bool Fits(float bottom, float top)
    {
        var inset = Context.Screen.Width * Margin;
        for (var i = 0; i < _sweep.Count; i++)
        {
            var p = _probe.WorldToScreenPoint(_sweep[i]);
            if (p.Z <= _probe.NearClipPlane || p.X < inset || p.X > Context.Screen.Width - inset || p.Y < bottom || p.Y > top)
            {
                return false;
            }
        }

        return true;
    }

    private (float Low, float High) VerticalExtent()
    {
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < _sweep.Count; i++)
        {
            var y = _probe.WorldToScreenPoint(_sweep[i]).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        return (low, high);
    }

    /// <summary>A rotation whose +z is <paramref name="forward"/> and whose up leans to world up (left-handed, row-vector).</summary>
    private static Matrix4x4 LookRotation(Vector3 forward)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
    }
}
