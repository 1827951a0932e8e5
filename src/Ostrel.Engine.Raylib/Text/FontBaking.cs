namespace Ostrel.Engine.Raylib.Text;

/// <summary>
/// The regular and bold faces of the family <see cref="FontFiles"/> finds, baked (<see cref="BakedFace"/>) on a
/// worker thread of their own, started before the window opens so the faces are ready when the first frame
/// is prepared. What went wrong is kept as text for the frame thread's log, which belongs to the run.
/// </summary>
internal sealed class FontBaking
{
    // Latin-1: digits with grouping marks, words and a few symbols.
    private const int FirstCodepoint = 32;
    private const int CodepointCount = 224;

    private readonly Thread? _worker;
    private readonly List<string> _warnings = [];

    private FontBaking(bool inBackground)
    {
        if (!inBackground)
        {
            Bake();
            return;
        }

        // Rasterising and packing touch no GL and share nothing with the frame thread until it waits below.
        _worker = new Thread(Bake) { IsBackground = true, Name = "font baking" };
        _worker.Start();
    }

    /// <summary>The family baked, or null when the system has none of the known ones.</summary>
    public string? Family { get; private set; }

    /// <summary>The file of the regular face baked (the bold one when the family has only that); null without a family.</summary>
    public string? RegularFile { get; private set; }

    public BakedFace? Regular { get; private set; }

    /// <summary>The bold face; null for a family with one face (the regular one serves both), or when it failed.</summary>
    public BakedFace? Bold { get; private set; }

    public bool OneFace { get; private set; }

    public IReadOnlyList<string> Warnings => _warnings;

    public static FontBaking StartInBackground() => new(inBackground: true);

    public static FontBaking Now() => new(inBackground: false);

    /// <summary>Returns once the faces are baked. Only before the first frame: the bake takes tens of milliseconds at most.</summary>
    public FontBaking Wait()
    {
        _worker?.Join();
        return this;
    }

    /// <summary>Frees whatever was baked and never uploaded.</summary>
    public void Discard()
    {
        Wait();
        Regular?.Discard();
        Bold?.Discard();
    }

    private static int[] Codepoints()
    {
        var codepoints = new int[CodepointCount];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = FirstCodepoint + i;
        }

        return codepoints;
    }

    private void Bake()
    {
        try
        {
            if (FontFiles.Find(File.Exists) is not { } files)
            {
                return;
            }

            var codepoints = Codepoints();
            Family = files.Family;
            RegularFile = files.Regular;
            OneFace = files.Bold == files.Regular;
            Regular = TryBake(files.Regular, codepoints);
            Bold = OneFace ? null : TryBake(files.Bold, codepoints);
        }
#pragma warning disable CA1031 // A worker's failure must reach the frame thread as a warning, never end the process.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _warnings.Add($"fonts: baking failed: {e.Message}");
        }
    }

    private BakedFace? TryBake(string path, int[] codepoints)
    {
        try
        {
            if (BakedFace.Bake(path, FontCache.AtlasSize, codepoints) is { } face)
            {
                return face;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said below, as for a file that is no font.
        }

        _warnings.Add($"font {path} could not be read");
        return null;
    }
}
