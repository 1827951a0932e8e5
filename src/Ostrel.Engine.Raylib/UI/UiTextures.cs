/*
 * Copies engine textures to the GPU on demand, keeping one copy per texture together with the
 * version it was made from. Get hands back that copy while the version still matches and replaces
 * it otherwise; Collect drops the copies of destroyed textures, and Dispose frees whatever is
 * left. The dictionary owns the GPU handles, so a caller must not unload what Get returns.
 */
using Raylib_cs;
using EngineTexture = Ostrel.Engine.UI.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Ostrel.Engine.Raylib.UI;

/// <summary>GPU copies of the UI's textures, uploaded when a texture's version changes and freed when it is destroyed.</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, (Raylib_cs.Texture2D Gpu, int Version)> _uploaded = [];
    private readonly List<EngineTexture> _stale = [];

    public Raylib_cs.Texture2D? Get(EngineTexture texture)
    {
        if (texture.IsDestroyed)
        {
            return null;
        }

        if (_uploaded.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }

        // The pixels have changed since this copy was made. Its handle is freed first, because
        // overwriting the entry below would lose it.
        if (_uploaded.ContainsKey(texture))
        {
            RL.UnloadTexture(entry.Gpu);
        }

        var gpu = Upload(texture);
        _uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees the copies of destroyed textures; run once a frame.</summary>
    public void Collect()
    {
        foreach (var (texture, _) in _uploaded)
        {
            if (texture.IsDestroyed)
            {
                // Only noted here and removed afterwards, so the dictionary is not changed while
                // it is being walked.
                _stale.Add(texture);
            }
        }

        foreach (var texture in _stale)
        {
            RL.UnloadTexture(_uploaded[texture].Gpu);
            _uploaded.Remove(texture);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _uploaded)
        {
            RL.UnloadTexture(entry.Gpu);
        }

        _uploaded.Clear();
    }

    private static Raylib_cs.Texture2D Upload(EngineTexture texture)
    {
        // The blank image only fixes the texture's size and four-byte RGBA layout, which the byte
        // array below has to match.
        var image = RL.GenImageColor(texture.Width, texture.Height, Color.Blank);
        var gpu = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);

        // Engine rows run bottom-up, the GPU's top-down.
        var pixels = texture.Pixels;
        var bytes = new byte[texture.Width * texture.Height * 4];
        for (var y = 0; y < texture.Height; y++)
        {
            // In a texture 4 rows high, engine row 0 is written to row 3 and row 3 to row 0.
            var row = (texture.Height - 1 - y) * texture.Width;
            for (var x = 0; x < texture.Width; x++)
            {
                var c = pixels[(y * texture.Width) + x];
                var o = (row + x) * 4;
                bytes[o] = ToByte(c.R);
                bytes[o + 1] = ToByte(c.G);
                bytes[o + 2] = ToByte(c.B);
                bytes[o + 3] = ToByte(c.A);
            }
        }

        RL.UpdateTexture<byte>(gpu, bytes);
        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
