/*
 * Checks how cleared stages are stored, counted and used to pick the stage to play. StoreFixture
 * gives each test a fresh data folder with an installed store, so a test reads the raw text
 * through Preferences, counts disk flushes through Flushes and simulates a new process with
 * Restart. The first tests drive StageProgressInfoRepository directly; the later ones go through
 * StageService, which combines that record with a catalogue.
 */
using CommonKit.Models;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Tests.Common.Data;

public sealed class StageProgressTests : StoreFixture
{
    /// <summary>
    /// Text of a record that exists but holds no stages. It differs from a missing key, which is
    /// what a store that was never written leaves behind.
    /// </summary>
    private const string Empty = "{\"_stageProgressInfos\":[]}";

    private static string Key => StageProgressInfoRepository.SaveKey;

    private static StageProgressInfo Cleared(int world, int level, int stage) => new(new IndexInfo(world, level, stage));

    /// <summary>
    /// Builds stages 0 to stages - 1 of world 0, level 0; a count of 0 gives an empty catalogue,
    /// without even the starting stage.
    /// </summary>
    private static StageInfoRepository Catalogue(int stages) =>
        new(Enumerable.Range(0, stages).Select(s => new StageInfo(new IndexInfo(0, 0, s))));

    [Fact]
    public void The_store_has_its_exact_stored_texts()
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        store.Reset();
        Assert.Equal(Empty, Preferences.GetString(Key));

        store.Add(Cleared(0, 0, 1), withApply: true);
        // The underscored names are part of the saved format, so renaming a serialized field
        // breaks this check and the reading of progress already on disk.
        Assert.Equal("{\"_stageProgressInfos\":[{\"_indexInfo\":{\"_world\":0,\"_level\":0,\"_stage\":1}}]}", Preferences.GetString(Key));
    }

    [Fact]
    public void Stored_stages_come_back_after_a_restart_in_the_order_they_were_cleared()
    {
        // The stages are added out of index order, so a store that sorted them on saving or
        // loading would fail here.
        var store = StageProgressInfoRepository.GetOrCreate();
        store.Add(Cleared(0, 0, 5), false);
        store.Add(Cleared(1, 0, 0), false);
        store.Add(Cleared(0, 0, 2), false);
        store.Save();

        Restart();
        Assert.Equal([Cleared(0, 0, 5), Cleared(1, 0, 0), Cleared(0, 0, 2)], StageProgressInfoRepository.GetOrCreate());
    }

    [Fact]
    public void Add_writes_only_new_stages_and_only_when_applied()
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        var x = Cleared(0, 0, 4);
        store.Add(x, withApply: false);
        Assert.True(store.Dirty);
        Assert.False(Preferences.HasKey(Key));

        // The stage is already present, so this call neither adds it nor writes the change still
        // pending from the first Add, even with withApply true. Save then flushes once, and later
        // duplicates leave nothing for it to write.
        store.Add(x, withApply: true);
        Assert.Equal((0, 1), (Flushes, store.Count));

        store.Save();
        Assert.Equal(1, Flushes);
        store.Add(x, withApply: true);
        store.Save();
        Assert.Equal(1, Flushes);
    }

    [Fact]
    public void Counting_and_maximum_queries()
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        store.Add(Cleared(0, 0, 1), false);
        store.Add(Cleared(0, 0, 3), false);
        store.Add(Cleared(0, 1, 0), false);

        // World 0 holds all three entries: two in level 0 and one in level 1.
        Assert.Equal((3, 3, 0, 2, 1), (store.Count, store.CountOfWorld(0), store.CountOfWorld(1), store.CountsOfLevel(0, 0), store.CountsOfLevel(0, 1)));
        Assert.Equal(new IndexInfo(0, 0, 3), store.MaxIndexOfLevel(0, 0));
        Assert.Null(store.MaxIndexOfLevel(1, 0));
        // World 7 has no entries, yet the result is (0, 1, 0): the argument does not filter,
        // unlike in MaxIndexOfLevel. Null comes back only once the store is empty.
        Assert.Equal(new IndexInfo(0, 1, 0), store.MaxIndexOfWorld(7));

        store.Reset();
        Assert.Null(store.MaxIndexOfWorld(0));
    }

    /// <summary>
    /// The last column selects the storage check: null means the key must not exist, "kept" means
    /// text and flush count stay as they were, and other text must match exactly. With five stages,
    /// clearing up to 2 resumes at 3, while clearing up to 4 finds no stage 5, so progress is
    /// emptied and stage 0 returned.
    /// </summary>
    public static TheoryData<string, int, int?, int?, string?> RestoreCases => new()
    {
        // name, catalogue size (stages 0..n-1), furthest cleared stage, expected stage, stored text afterwards
        { "first start", 5, null, 0, null },
        { "resume after the furthest cleared", 5, 2, 3, "kept" },
        { "the last stage cleared: progress restarts", 5, 4, 0, Empty },
        { "the catalogue lacks (0, 0, 0)", 0, null, null, null },
    };

    [Theory]
    [MemberData(nameof(RestoreCases))]
    public void RestoreStageInfo_resumes_after_the_furthest_cleared_stage(string name, int stages, int? cleared, int? expected, string? stored)
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        // A null cleared value becomes -1, so the loop adds nothing and the key stays absent until
        // the restore runs.
        for (var s = 0; s <= (cleared ?? -1); s++)
        {
            store.Add(Cleared(0, 0, s), true);
        }

        var before = Preferences.GetString(Key);
        var flushes = Flushes;
        var restored = new StageService(Catalogue(stages), store).RestoreStageInfo();

        Assert.True(expected == restored?.Index.Stage, name);
        switch (stored)
        {
            case null:
                Assert.False(Preferences.HasKey(Key), name);
                break;
            case "kept":
                Assert.Equal(before, Preferences.GetString(Key));
                Assert.Equal(flushes, Flushes);
                break;
            default:
                Assert.Equal(stored, Preferences.GetString(Key));
                break;
        }
    }

    [Fact]
    public void NextStageInfo_passes_the_end_of_the_catalogue_by_clearing_progress()
    {
        var catalogue = Catalogue(3);
        var store = StageProgressInfoRepository.GetOrCreate();
        var service = new StageService(catalogue, store);
        service.SaveProgress(catalogue[new IndexInfo(0, 0, 1)]!);

        Assert.Equal(2, service.NextStageInfo(catalogue[new IndexInfo(0, 0, 1)]!)!.Index.Stage);
        Assert.Equal(1, store.Count);
        // Stage 2 is the last of three, so the service falls back to the starting stage and
        // empties the progress, writing that to the store in the same call.
        Assert.Same(catalogue[IndexInfo.Zero], service.NextStageInfo(catalogue[new IndexInfo(0, 0, 2)]!));
        Assert.Equal(0, store.Count);
        Assert.Equal(Empty, Preferences.GetString(Key));
    }

    [Fact]
    public void SaveProgress_writes_at_once_and_only_once_per_stage()
    {
        var catalogue = Catalogue(2);
        var service = new StageService(catalogue, StageProgressInfoRepository.GetOrCreate());
        service.SaveProgress(catalogue[IndexInfo.Zero]!);
        Assert.Equal("{\"_stageProgressInfos\":[{\"_indexInfo\":{\"_world\":0,\"_level\":0,\"_stage\":0}}]}", Preferences.GetString(Key));
        Assert.Equal(1, Flushes);
        // The stage is already recorded, so the second save causes no further flush.
        service.SaveProgress(catalogue[IndexInfo.Zero]!);
        Assert.Equal(1, Flushes);
    }

    [Fact]
    public void Delete_removes_the_key_and_the_next_GetOrCreate_starts_empty()
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        store.Add(Cleared(0, 0, 1), true);
        var flushes = Flushes;

        // Delete removes the key without a flush and drops the shared instance, but the old object
        // keeps its entry in memory. Code that holds a reference across Delete must call
        // GetOrCreate again to see the empty record.
        store.Delete();
        Assert.False(Preferences.HasKey(Key));
        Assert.Equal(flushes, Flushes);
        var fresh = StageProgressInfoRepository.GetOrCreate();
        Assert.NotSame(store, fresh);
        Assert.Equal(0, fresh.Count);
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void Save_of_a_dirty_store_after_Delete_writes_the_empty_text()
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        store.Add(Cleared(0, 0, 1), false);
        // Delete does not clear the pending change from Add, so the following Save still writes
        // and flushes once. After the restart the stage added before Delete is gone.
        store.Delete();
        store.Save();

        Assert.Equal("", Preferences.GetString(Key));
        Assert.Equal(1, Flushes);
        Restart();
        Assert.Equal(0, StageProgressInfoRepository.GetOrCreate().Count);
    }
}
