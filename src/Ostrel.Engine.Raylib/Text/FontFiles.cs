namespace Ostrel.Engine.Raylib.Text;

/// <summary>
/// Where the one sans-serif family of every text comes from: the first family in <see cref="Families"/> with a
/// face in one of its folders. A family with only one of its two faces uses it for both, so the UI and the
/// block labels never show two different faces.
/// </summary>
internal static class FontFiles
{
    internal sealed record Family(string Name, string Regular, string Bold, string[] Folders);

    internal static readonly Family[] Families =
    [
        new("DejaVu Sans", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf",
            ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts"]),
        new("Liberation Sans", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf",
            ["/usr/share/fonts/truetype/liberation", "/usr/share/fonts/truetype/liberation2", "/usr/share/fonts/liberation", "/usr/share/fonts/TTF"]),
        new("Noto Sans", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf",
            ["/usr/share/fonts/truetype/noto", "/usr/share/fonts/noto", "/usr/share/fonts/google-noto"]),
        new("Arial", "Arial.ttf", "Arial Bold.ttf",
            ["/System/Library/Fonts/Supplemental", "/Library/Fonts"]),
        new("Arial", "arial.ttf", "arialbd.ttf", ["C:/Windows/Fonts"]),
        new("Segoe UI", "segoeui.ttf", "segoeuib.ttf", ["C:/Windows/Fonts"]),
    ];

    /// <summary>The chosen family's regular and bold files, or null when the system has none of them.</summary>
    public static (string Family, string Regular, string Bold)? Find(Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(exists);
        foreach (var family in Families)
        {
            var regular = FindFace(family, family.Regular, exists);
            var bold = FindFace(family, family.Bold, exists);
            if (regular is not null || bold is not null)
            {
                return (family.Name, regular ?? bold!, bold ?? regular!);
            }
        }

        return null;
    }

    private static string? FindFace(Family family, string fileName, Func<string, bool> exists)
    {
        foreach (var folder in family.Folders)
        {
            var path = Path.Combine(folder, fileName);
            if (exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
