using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.UI;

/// <summary>
/// Sends the pointer's presses and releases to the UI. It takes the events the devices applied this
/// frame, in order, and hit-tests the screen-space canvases that have a <see cref="GraphicRaycaster"/>,
/// overlays before camera canvases and higher sorting orders first; the first pointer-target graphic
/// found blocks everything below it. Mouse and touch act as one pointer.
/// </summary>
public sealed class PointerDispatcher : IEngineSystem, IFrameSystem
{
    private readonly List<InputEvent> _events = [];
    private CanvasRegistry _registry = null!;
    private SceneObject? _pressed;
    private Button? _hovered;

    /// <summary>The object that took the current press, until the pointer is released.</summary>
    public SceneObject? PressedObject => _pressed;

    public void Attach(EngineContext context)
    {
        _registry = context.GetSystem<CanvasRegistry>();
        context.GetSystem<InputDevices>().EventApplied += OnEventApplied;
        context.Loop.Add(FramePhase.Input, SystemOrder.UI, this);
    }

    /// <summary>The topmost pointer-target graphic at <paramref name="screenPoint"/> over all canvases, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        _registry.Sort();
        var canvases = _registry.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsScreenSpace || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var hit = canvas.GetComponent<GraphicRaycaster>()?.Raycast(screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public void Tick()
    {
        if (_pressed is { IsDestroyed: true })
        {
            _pressed = null;
        }

        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Press(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    Move(e.Position, e.Pointer);
                    break;
                case InputEventKind.PointerUp:
                    Release(e.Position);
                    break;
            }
        }

        _events.Clear();
    }

    private static SceneObject? HandlerObject<T>(Graphic? hit) where T : class
    {
        for (var o = hit?.SceneObject; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            if (o.GetComponent<T>() is not null)
            {
                return o;
            }
        }

        return null;
    }

    private static void SetPressed(SceneObject? target, bool pressed)
    {
        if (target?.GetComponent<Button>() is { } button)
        {
            button.IsPressed = pressed;
        }
    }

    private void OnEventApplied(InputEvent e)
    {
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp)
        {
            _events.Add(e);
        }
    }

    private void Press(Vector2 position)
    {
        var hit = Raycast(position);
        SetPressed(_pressed, false);
        _pressed = HandlerObject<IPointerClickHandler>(hit) ?? HandlerObject<IPointerDownHandler>(hit);
        SetPressed(_pressed, true);
        var down = HandlerObject<IPointerDownHandler>(hit);
        if (down is not null)
        {
            Send(down, HandlerKind.Down);
        }
    }

    private void Move(Vector2 position, PointerKind pointer)
    {
        var hit = Raycast(position);
        if (_pressed is not null)
        {
            // Pressed looks pressed only while the pointer stays over it.
            SetPressed(_pressed, ReferenceEquals(HandlerObject<IPointerClickHandler>(hit), _pressed));
        }

        if (pointer == PointerKind.Mouse)
        {
            var hovered = HandlerObject<Button>(hit)?.GetComponent<Button>();
            if (!ReferenceEquals(hovered, _hovered))
            {
                if (_hovered is not null)
                {
                    _hovered.IsHovered = false;
                }

                _hovered = hovered;
                if (hovered is not null)
                {
                    hovered.IsHovered = true;
                }
            }
        }
    }

    private void Release(Vector2 position)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null || pressed.IsDestroyed)
        {
            return;
        }

        SetPressed(pressed, false);
        Send(pressed, HandlerKind.Up);
        var hit = Raycast(position);
        if (ReferenceEquals(HandlerObject<IPointerClickHandler>(hit), pressed) && pressed.ActiveInHierarchy)
        {
            Send(pressed, HandlerKind.Click);
        }
    }

    private static void Send(SceneObject target, HandlerKind kind)
    {
        // Every handler on the object hears the event, also when an earlier one hides the object
        // (a button whose click leaves the screen still gives its haptic tap).
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.Enabled)
            {
                continue;
            }

            switch (kind)
            {
                case HandlerKind.Down when component is IPointerDownHandler down:
                    down.OnPointerDown();
                    break;
                case HandlerKind.Up when component is IPointerUpHandler up:
                    up.OnPointerUp();
                    break;
                case HandlerKind.Click when component is IPointerClickHandler click:
                    click.OnPointerClick();
                    break;
            }
        }
    }

    private enum HandlerKind
    {
        Down,
        Up,
        Click,
    }
}
