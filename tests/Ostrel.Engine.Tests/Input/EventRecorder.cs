/*
 * Subscribes one handler to the started, performed and canceled events of the watched actions and
 * keeps the entries in order of arrival until Take joins them with spaces.
 */
using Ostrel.Engine.Input;

namespace Ostrel.Engine.Tests.Input;

/// <summary>Writes each event of the given actions as "Action:phase", e.g. "Touch:Performed".</summary>
internal sealed class EventRecorder
{
    public List<string> Events { get; } = [];

    public EventRecorder Watch(params InputAction[] actions)
    {
        foreach (var action in actions)
        {
            action.started += Record;
            action.performed += Record;
            action.canceled += Record;
        }

        return this;
    }

    /// <summary>
    /// Empties the list, so each call returns only what arrived since the previous one, or an empty
    /// string.
    /// </summary>
    public string Take()
    {
        var text = string.Join(" ", Events);
        Events.Clear();
        return text;
    }

    private void Record(InputAction.CallbackContext context) => Events.Add($"{context.action.name}:{context.phase}");
}
