using Ostrel.Engine.Rendering;

namespace Ostrel.Engine.UI;

public enum TextureFormat
{
    ARGB32,
    RGBA32,
}

/// <summary>
/// A picture built in code: set pixels, then <see cref="Apply"/> them so a backend uploads the new
/// <see cref="Version"/>. After <see cref="Apply"/> with makeNoLongerReadable the game can no longer
/// read or write pixels; the backend still sees them through <see cref="Pixels"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public bool MipChain { get; }

    public bool IsReadable { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Incremented by <see cref="Apply"/> and <see cref="Destroy"/>; a backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels as last applied or set, row by row from the bottom row up.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        ThrowIfUnreadable();
        _pixels[Index(x, y)] = color;
    }

    public Color GetPixel(int x, int y)
    {
        ThrowIfUnreadable();
        return _pixels[Index(x, y)];
    }

    /// <summary>Hands the pixels to the backend; mipmaps are left to the backend.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        ThrowIfUnreadable();
        Version++;
        if (makeNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    /// <summary>Releases the texture; backends free their copy.</summary>
    public void Destroy()
    {
        if (!IsDestroyed)
        {
            IsDestroyed = true;
            Version++;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} texture.");
        }

        return (y * Width) + x;
    }

    private void ThrowIfUnreadable()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (!IsReadable)
        {
            throw new InvalidOperationException("The texture is not readable: it was applied with makeNoLongerReadable.");
        }
    }
}
