using Ostrel.Content;
using Ostrel.Engine.Hosting;

namespace Ostrel.Application;

/// <summary>
/// What the player chose for the look and sound of the game: the block palette and mute. The program
/// fills it from its settings file before the first scene and saves it when it changes; a run without
/// one (tests) starts from the defaults.
/// </summary>
public sealed class PlayerChoices : IEngineSystem
{
    private PaletteKind _palette;
    private bool _muted;

    /// <summary>Raised after either choice changed.</summary>
    public event Action? Changed;


    public PaletteKind Palette
    {
        get => _palette;
        set
        {
            if (_palette != value)
            {
                _palette = value;
                Changed?.Invoke();
            }
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted != value)
            {
                _muted = value;
                Changed?.Invoke();
            }
        }
    }

    void IEngineSystem.Attach(EngineContext context)
    {
    }
}
