/*
 * Checks which font family FontFiles.Find settles on for a given set of installed files. Each row
 * of Machines stands for one computer, and its file list answers the lookup instead of the disk,
 * so the outcome does not depend on the fonts of the machine running the test.
 */
using Ostrel.Engine.Raylib.Text;

namespace Ostrel.Window.Tests;

/// <summary>Which font files the UI and the block labels share, on machines with different fonts installed.</summary>
public sealed class FontFilesTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/";
    private const string Liberation = "/usr/share/fonts/truetype/liberation/";

    /// <summary>
    /// Columns are the label, the files present, then the expected family, regular face and bold
    /// face. The last three are null together when no known family is present.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, string?> Machines => new()
    {
        { "Debian with DejaVu and Liberation", [DejaVu + "DejaVuSans.ttf", DejaVu + "DejaVuSans-Bold.ttf", Liberation + "LiberationSans-Regular.ttf", Liberation + "LiberationSans-Bold.ttf"], "DejaVu Sans", DejaVu + "DejaVuSans.ttf", DejaVu + "DejaVuSans-Bold.ttf" },
        { "no DejaVu: the next family, both faces", [Liberation + "LiberationSans-Regular.ttf", Liberation + "LiberationSans-Bold.ttf"], "Liberation Sans", Liberation + "LiberationSans-Regular.ttf", Liberation + "LiberationSans-Bold.ttf" },
        { "DejaVu bold only: one face for both, not another family's", [DejaVu + "DejaVuSans-Bold.ttf", Liberation + "LiberationSans-Regular.ttf"], "DejaVu Sans", DejaVu + "DejaVuSans-Bold.ttf", DejaVu + "DejaVuSans-Bold.ttf" },
        { "Arch keeps DejaVu in TTF", ["/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"], "DejaVu Sans", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" },
        { "Windows", ["C:/Windows/Fonts/arial.ttf", "C:/Windows/Fonts/arialbd.ttf", "C:/Windows/Fonts/segoeui.ttf"], "Arial", "C:/Windows/Fonts/arial.ttf", "C:/Windows/Fonts/arialbd.ttf" },
        { "no known font: the built-in one", ["/usr/share/fonts/truetype/other/Other.ttf"], null, null, null },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void One_family_is_chosen_for_every_text(string machine, string[] files, string? family, string? regular, string? bold)
    {
        // Ordinal comparison makes the paths case-sensitive: a lookup for dejavusans.ttf would not
        // match DejaVuSans.ttf.
        var present = new HashSet<string>(files, StringComparer.Ordinal);

        var found = FontFiles.Find(present.Contains);

        // A null result passes when the row expects a null family. Assert.True is used here
        // because its message can carry the machine's label.
        Assert.True(family == found?.Family, $"{machine}: {found}");
        Assert.Equal(regular, found?.Regular);
        Assert.Equal(bold, found?.Bold);
    }
}
