/*
 * Compares each JSON file in the Resources folder beside the test binaries with the manifest
 * resource named after it in the assembly that holds GameScenes.
 */
using Ostrel.Content;

namespace Ostrel.Game.Tests.Content;

/// <summary>A published program has no Resources folder: every asset must be embedded in the game, whole.</summary>
public sealed class EmbeddedResourcesTests
{
    [Fact]
    public void Every_shipped_asset_is_embedded_byte_for_byte()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources");
        var files = Directory.GetFiles(folder, "*.json");
        // With an empty folder the loop below would compare nothing and still pass.
        Assert.NotEmpty(files);
        var game = typeof(GameScenes).Assembly;

        foreach (var file in files)
        {
            using var stream = game.GetManifestResourceStream($"Resources/{Path.GetFileName(file)}");
            Assert.True(stream is not null, $"{Path.GetFileName(file)} is not embedded");
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            Assert.Equal(File.ReadAllBytes(file), copy.ToArray());
        }
    }
}
