/*
 * Gives FontFiles.Find a set's Contains as its test for whether a file exists, so each row decides
 * which fonts are present and no real font is read.
 */
using Ostrel.Engine.Raylib.Text;

namespace Ostrel.Window.Tests;

/// <summary>A font shipped beside the program wins over the system's, so a release looks the same everywhere.</summary>
public sealed class BundledFontTests
{
    private const string Beside = "/opt/ostrel/fonts";

    /// <summary>
    /// The second row ships only a regular face, so that same file is expected as the bold one too,
    /// although an installed DejaVu is also present.
    /// </summary>
    [Theory]
    [InlineData("shipped DejaVu over the system's", new[] { Beside + "/DejaVuSans.ttf", Beside + "/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }, Beside + "/DejaVuSans.ttf", Beside + "/DejaVuSans-Bold.ttf")]
    [InlineData("a shipped family over an earlier installed one", new[] { Beside + "/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }, Beside + "/LiberationSans-Regular.ttf", Beside + "/LiberationSans-Regular.ttf")]
    [InlineData("nothing shipped: the system's", new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" }, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    public void The_program_s_own_fonts_come_first(string what, string[] files, string regular, string bold)
    {
        var present = new HashSet<string>(files, StringComparer.Ordinal);

        var found = FontFiles.Find(present.Contains, [Beside]);

        Assert.True(found is not null, what);
        // Backslashes are turned to slashes first, because the expected paths are written with
        // slashes.
        Assert.Equal((regular, bold), (found.Value.Regular.Replace('\\', '/'), found.Value.Bold.Replace('\\', '/')));
    }
}
