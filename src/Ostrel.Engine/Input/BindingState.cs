using System.Numerics;

namespace Ostrel.Engine.Input;

/// <summary>A binding resolved to its control and interaction, with what the action last saw of it.</summary>
internal sealed class BindingState
{
    public BindingState(InputBinding binding, InputControl control, InputInteraction interaction)
    {
        Binding = binding;
        Control = control;
        Interaction = interaction;
    }

    public InputBinding Binding { get; }

    public InputControl Control { get; }

    public InputInteraction Interaction { get; }

    /// <summary>False while the asset's binding mask or device list leaves this binding out.</summary>
    public bool Active { get; set; } = true;

    public Vector2 LastValue { get; set; }

    public bool LastActuated { get; set; }

    public double PressTime { get; set; }

    /// <summary>A position always counts as actuated: the corner pixel (0, 0) is a place like any other.</summary>
    public bool IsActuated(Vector2 value) => Control.IsPosition || value.X >= Interaction.PressPoint;
}
