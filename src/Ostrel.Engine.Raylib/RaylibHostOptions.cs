namespace Ostrel.Engine.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Ostrel";

    /// <summary>4x multisampling; off for slow software renderers or to measure its cost.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>The longest frame the game is told about; a window restored after a stall reports far more.</summary>
    public float MaxDeltaTime { get; init; } = 0.1f;

    /// <summary>Drawn behind everything before the passes run.</summary>
    public Rendering.Color Background { get; init; } = Rendering.Color.FromHex(0xE8EEF2);
}
