using Ostrel.Content;
using Ostrel.Engine.Hosting;

namespace Ostrel.Application;

/// <summary>
/// What the player chose for the look, sound and motion of the game: palette, mute, volume, reduced
/// motion, hints and the folder replays were last saved in. The program
/// fills it from its settings file before the first scene and saves it when it changes; a run without
/// one (tests) starts from the defaults.
/// </summary>
public sealed class PlayerChoices : IEngineSystem
{
    private PaletteKind _palette;
    private bool _muted;
    private int _volume = MaxVolume;
    private bool _reducedMotion;
    private bool _showHints = true;
    private string? _replayFolder;

    public const int MaxVolume = 100;

    /// <summary>The settings screen moves the volume in steps of this much.</summary>
    public const int VolumeStep = 10;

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

    /// <summary>The master volume, 0 to 100.</summary>
    public int Volume
    {
        get => _volume;
        set
        {
            var clamped = Math.Clamp(value, 0, MaxVolume);
            if (_volume != clamped)
            {
                _volume = clamped;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>No camera orbit and no confetti on the result; blocks still slide.</summary>
    public bool ReducedMotion
    {
        get => _reducedMotion;
        set
        {
            if (_reducedMotion != value)
            {
                _reducedMotion = value;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>The hint button shows in free play.</summary>
    public bool ShowHints
    {
        get => _showHints;
        set
        {
            if (_showHints != value)
            {
                _showHints = value;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>The folder a replay was last saved in by the player; null until one was.</summary>
    public string? ReplayFolder
    {
        get => _replayFolder;
        set
        {
            if (!string.Equals(_replayFolder, value, StringComparison.Ordinal))
            {
                _replayFolder = value;
                Changed?.Invoke();
            }
        }
    }

    void IEngineSystem.Attach(EngineContext context)
    {
    }
}
