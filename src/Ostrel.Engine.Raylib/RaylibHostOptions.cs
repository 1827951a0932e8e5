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

    /// <summary>Where to put the window back (its size is <see cref="Width"/> x <see cref="Height"/>); only used where a monitor shows it.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Open covering the monitor (borderless), as the player left it.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window's icon as RGBA pixels, row by row from the top.</summary>
    public WindowIcon? Icon { get; init; }

    /// <summary>Open the audio device; without it every sound is dropped.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Drawn behind everything before the passes run.</summary>
    public Rendering.Color Background { get; init; } = Rendering.Color.FromHex(0xE8EEF2);
}

/// <summary>An icon image: <paramref name="Rgba"/> holds Width x Height pixels of four bytes, top row first.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba);
