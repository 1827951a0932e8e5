using CommonKit.InputSystem;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The one route for commands: the <c>Commands</c> map's actions go to the top screen, and what no screen
/// takes goes to the commands every screen shares (palette and sound). Its handlers are made once, so a
/// command allocates nothing. A command that comes in the frame a screen changed waits for the next frame
/// (keys typed faster than a loaded machine draws all count), unless its key is the one that changed it.
/// </summary>
public sealed class CommandRouter : IDisposable, IFrameRunnerWorkItem
{
    private const int WaitingLimit = 8;

    private readonly ScreenNavigator _screens;
    private readonly PlayerChoiceKeys _choices;
    private readonly InputControls _controls;
    private readonly Action<InputAction.CallbackContext>[] _handlers;
    private readonly InputDevices _devices;
    private readonly FrameProvider _frames;
    private readonly bool[,] _sharesKey;
    private readonly Command[] _waiting = new Command[WaitingLimit];
    private int _waitingCount;
    private bool _pumping;
    private bool _disposed;

    public CommandRouter(ScreenNavigator screens, PlayerChoiceKeys choices, InputDevices devices, FrameProvider frames)
    {
        _devices = devices;
        _frames = frames;
        _screens = screens;
        _choices = choices;
        _controls = new InputControls();
        _handlers = new Action<InputAction.CallbackContext>[Commands.All.Length];
        foreach (var command in Commands.All)
        {
            _handlers[(int)command] = _ => Route(command);
            _controls.Command(command).performed += _handlers[(int)command];
        }

        _controls.Commands.Enable();
        _sharesKey = KeysShared(_controls);
    }

    /// <summary>What the map binds, for the help screen.</summary>
    public InputActionMap Map => _controls.Commands;

    /// <summary>Routes a command as if its key went down (buttons that stand for a command use this too).</summary>
    public void Route(Command command)
    {
        // Alt+Enter is the window's full-screen chord: it submits nothing.
        if (command == Command.Submit && AltHeld())
        {
            return;
        }

        if (_screens.ChangedThisFrame)
        {
            if (_screens.ChangedBy is not { } by || !_sharesKey[(int)by, (int)command])
            {
                Wait(command);
            }

            return;
        }

        Deliver(command);
    }

    bool IFrameRunnerWorkItem.MoveNext(long frameCount)
    {
        var delivered = 0;
        while (!_disposed && delivered < _waitingCount && !_screens.ChangedThisFrame)
        {
            Deliver(_waiting[delivered++]);
        }

        Array.Copy(_waiting, delivered, _waiting, 0, _waitingCount - delivered);
        _waitingCount -= delivered;
        _pumping = !_disposed && _waitingCount > 0;
        return _pumping;
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var command in Commands.All)
        {
            _controls.Command(command).performed -= _handlers[(int)command];
        }

        _controls.Dispose();
    }

    // Which commands one key (or button) stands for together, from the map's own bindings.
    private static bool[,] KeysShared(InputControls controls)
    {
        var count = Commands.All.Length;
        var shared = new bool[count, count];
        foreach (var a in Commands.All)
        {
            foreach (var b in Commands.All)
            {
                foreach (var binding in controls.Command(a).bindings)
                {
                    foreach (var other in controls.Command(b).bindings)
                    {
                        shared[(int)a, (int)b] |= string.Equals(binding.path, other.path, StringComparison.OrdinalIgnoreCase);
                    }
                }
            }
        }

        return shared;
    }

    private void Deliver(Command command)
    {
        if (!_screens.Dispatch(command))
        {
            _choices.Handle(command);
        }
    }

    private void Wait(Command command)
    {
        if (_waitingCount == WaitingLimit)
        {
            Log.Warning($"commands: {WaitingLimit} commands came while the screens changed; the oldest, {_waiting[0]}, is dropped");
            Array.Copy(_waiting, 1, _waiting, 0, WaitingLimit - 1);
            _waitingCount--;
        }

        _waiting[_waitingCount++] = command;
        if (!_pumping)
        {
            _pumping = true;
            _frames.Register(this);
        }
    }

    private bool AltHeld() => _devices.IsHeld(Key.LeftAlt) || _devices.IsHeld(Key.RightAlt);
}
