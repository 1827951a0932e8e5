namespace Ostrel.Engine.Raylib.Text;

/// <summary>
/// Where the one sans-serif family of every text comes from: a family shipped in a <c>fonts</c> folder beside the
/// program first (a release carries one, so text looks the same on every machine), else the first family in
/// <see cref="Families"/> with a face in one of its folders. A family with only one of its two faces uses it for
/// both, so the UI and the block labels never show two different faces.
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

    /// <summary>The chosen family's regular and bold files, or null when neither the program nor the system has any.</summary>
    public static (string Family, string Regular, string Bold)? Find(Func<string, bool> exists) => Find(exists, BundledFolders());

    /// <summary>As <see cref="Find(Func{string, bool})"/>, with the program's own font folders given.</summary>
    public static (string Family, string Regular, string Bold)? Find(Func<string, bool> exists, IReadOnlyList<string> bundled)
    {
        ArgumentNullException.ThrowIfNull(exists);
        ArgumentNullException.ThrowIfNull(bundled);
        foreach (var family in Families)
        {
            if (FindFamily(family, bundled, exists) is { } shipped)
            {
                return shipped;
            }
        }

        foreach (var family in Families)
        {
            if (FindFamily(family, family.Folders, exists) is { } installed)
            {
                return installed;
            }
        }

        return null;
    }

    /// <summary>
    /// The <c>fonts</c> folder beside the program: beside the executable (a single-file program may unpack its
    /// assemblies elsewhere), beside the assemblies, and in a macOS bundle's <c>Resources</c>.
    /// </summary>
    public static IReadOnlyList<string> BundledFolders()
    {
        var folders = new List<string>(3);
        if (Path.GetDirectoryName(Environment.ProcessPath) is { Length: > 0 } executable)
        {
            folders.Add(Path.Combine(executable, "fonts"));
            folders.Add(Path.GetFullPath(Path.Combine(executable, "..", "Resources", "fonts")));
        }

        var assemblies = Path.Combine(AppContext.BaseDirectory, "fonts");
        if (!folders.Contains(assemblies))
        {
            folders.Add(assemblies);
        }

        return folders;
    }

    private static (string Family, string Regular, string Bold)? FindFamily(Family family, IReadOnlyList<string> folders, Func<string, bool> exists)
    {
        var regular = FindFace(folders, family.Regular, exists);
        var bold = FindFace(folders, family.Bold, exists);
        return regular is not null || bold is not null ? (family.Name, regular ?? bold!, bold ?? regular!) : null;
    }

    private static string? FindFace(IReadOnlyList<string> folders, string fileName, Func<string, bool> exists)
    {
        foreach (var folder in folders)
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
