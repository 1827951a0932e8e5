/*
 * Checks that Apply raises a texture's version and can end SetPixel access, and that SetPixel
 * refuses a coordinate outside the texture.
 */
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Tests.UI;

public class Texture2DTests
{
    [Fact]
    public void ApplyPublishesANewVersionAndCanReleaseTheGamesAccess()
    {
        var texture = new Texture2D(2, 1, TextureFormat.ARGB32, mipChain: false);
        texture.SetPixel(1, 0, Color.White);
        var before = texture.Version;

        texture.Apply(updateMipmaps: true, makeNoLongerReadable: true);

        Assert.True(texture.Version > before);
        // Pixels can still be read after access is released, while SetPixel is refused.
        Assert.Equal(Color.White, texture.Pixels[1]);
        Assert.Throws<InvalidOperationException>(() => texture.SetPixel(0, 0, Color.Black));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(4, 4).SetPixel(4, 0, Color.Black));
    }
}
