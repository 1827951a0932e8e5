using CommonKit.InputSystem;
using Ostrel.Engine.Input;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The one route for commands: the <c>Commands</c> map's actions go to the top screen, and what no screen
/// takes goes to the commands every screen shares (palette and sound). Its handlers are made once, so a
/// command allocates nothing.
/// </summary>
public sealed class CommandRouter : IDisposable
{
    private readonly ScreenNavigator _screens;
    private readonly PlayerChoiceKeys _choices;
    private readonly InputControls _controls;
    private readonly Action<InputAction.CallbackContext>[] _handlers;
    private readonly InputDevices _devices;

    public CommandRouter(ScreenNavigator screens, PlayerChoiceKeys choices, InputDevices devices)
    {
        _devices = devices;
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

        if (!_screens.Dispatch(command))
        {
            _choices.Handle(command);
        }
    }

    public void Dispose()
    {
        foreach (var command in Commands.All)
        {
            _controls.Command(command).performed -= _handlers[(int)command];
        }

        _controls.Dispose();
    }

    private bool AltHeld() => _devices.IsHeld(Key.LeftAlt) || _devices.IsHeld(Key.RightAlt);
}
