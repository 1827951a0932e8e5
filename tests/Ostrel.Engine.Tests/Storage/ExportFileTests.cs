using Ostrel.Engine.Storage;

namespace Ostrel.Engine.Tests.Storage;

/// <summary>A copy written into the player's folder: whole or not at all, and never over what is there.</summary>
public sealed class ExportFileTests : IDisposable
{
    private static readonly byte[] Bytes = [1, 2, 3, 4];

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_name_taken_between_the_look_and_the_move_is_left_alone_and_no_temporary_file_stays()
    {
        // The move itself must refuse a taken name: the look before it can be overtaken by another program.
        File.WriteAllText(_folder.File("game.json"), "theirs");
        File.CreateSymbolicLink(_folder.File("linked.json"), _folder.File("nowhere.json"));

        Assert.False(AtomicFile.TryCreate(_folder.File("game.json"), Bytes, new SystemWriteDurability()));
        Assert.False(AtomicFile.TryCreate(_folder.File("linked.json"), Bytes, new SystemWriteDurability()));

        Assert.Equal("theirs", File.ReadAllText(_folder.File("game.json")));
        Assert.False(File.Exists(_folder.File("nowhere.json")));
        Assert.Equal(["game.json", "linked.json"], _folder.Names().Order());
    }

    [Fact]
    public void Taken_names_are_numbered_past_and_a_missing_folder_throws_writing_nothing()
    {
        File.WriteAllText(_folder.File("copy.json"), "first");

        var second = ExportFile.WriteNew(_folder.Path, "copy", ".json", Bytes);
        var third = ExportFile.WriteNew(_folder.Path, "copy", ".json", Bytes);

        Assert.Equal([_folder.File("copy-2.json"), _folder.File("copy-3.json")], [second, third]);
        Assert.Equal(Bytes, File.ReadAllBytes(third));
        Assert.Equal("first", File.ReadAllText(_folder.File("copy.json")));
        Assert.Throws<DirectoryNotFoundException>(() => ExportFile.WriteNew(_folder.File("gone"), "copy", ".json", Bytes));
        Assert.Equal(3, _folder.Names().Length);
    }
}
