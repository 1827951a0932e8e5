/*
 * Checks the stage catalogue through lookup by index, the step to the next stage, enumeration and
 * loading from a JSON resource. The lookup tests build small in-memory catalogues with Entry,
 * while the loading test writes its own resource file and points the static PackagedResources.Root
 * at it for the length of the call.
 */
using CommonKit.Models;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Tests.Common.Data;

public sealed class StageInfoRepositoryTests
{
    private static StageInfo Entry(int world, int level, int stage) => new(new IndexInfo(world, level, stage));

    [Theory]
    [InlineData(0, 0, 1, 2)]
    [InlineData(5, 5, 1, 2)]
    [InlineData(0, 0, 2, 3)]
    [InlineData(0, 0, 3, null)]
    [InlineData(0, 0, -5, null)]
    public void Next_advances_only_the_stage_number_within_world_0_level_0(int world, int level, int stage, int? nextStage)
    {
        // Input (5, 5, 1) gives stage 2 just as (0, 0, 1) does, because the world and level passed
        // in do not steer the search. For the same reason (2, 3, 4) gives null although (2, 3, 5)
        // is listed.
        var catalogue = new StageInfoRepository([Entry(0, 0, 1), Entry(0, 0, 2), Entry(0, 0, 3), Entry(2, 3, 5)]);
        var next = catalogue.Next(new IndexInfo(world, level, stage));
        Assert.Equal(nextStage, next?.Index.Stage);
        Assert.Equal(nextStage is not null, catalogue.HasNext(new IndexInfo(world, level, stage)));
        Assert.Null(catalogue.Next(new IndexInfo(2, 3, 4)));
    }

    [Fact]
    public void The_indexer_gives_the_first_equal_entry_and_an_empty_catalogue_gives_none()
    {
        var first = Entry(0, 0, 1);
        // Two separate objects share index (0, 0, 1), so only a reference check can tell which one
        // the indexer returns.
        var catalogue = new StageInfoRepository([Entry(0, 0, 0), first, Entry(0, 0, 1)]);
        Assert.Same(first, catalogue[new IndexInfo(0, 0, 1)]);
        Assert.Null(catalogue[new IndexInfo(0, 0, 9)]);
        Assert.Null(new StageInfoRepository()[IndexInfo.Zero]);
        Assert.Equal([0, 1, 1], catalogue.Select(e => e.Index.Stage));
    }

    [Fact]
    public void The_catalogue_asset_loads_from_the_packaged_resources_in_the_designers_order()
    {
        var root = Path.Combine(Path.GetTempPath(), "ostrel-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(
            Path.Combine(root, "StageInfoRepository.json"),
            "{\"_stageInfos\":[{\"_index\":{\"_world\":0,\"_level\":0,\"_stage\":2}},{\"_index\":{\"_world\":1,\"_level\":2,\"_stage\":3}}]}");
        PackagedResources.Root = root;
        try
        {
            var catalogue = StageInfoRepository.Load()!;
            Assert.Equal([new IndexInfo(0, 0, 2), new IndexInfo(1, 2, 3)], catalogue.Select(e => e.Index));
            Assert.Null(StageInfoRepository.Load("Missing"));
        }
        finally
        {
            // The root is static state, so it is put back before the folder it points to is
            // deleted.
            PackagedResources.ResetRoot();
            Directory.Delete(root, recursive: true);
        }
    }
}
