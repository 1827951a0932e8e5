using Ostrel.Content;
using Ostrel.Engine.Animation;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Content;

/// <summary>The game's block: eleven complete models that cost little to make, and that stay apart although they share their parts.</summary>
// Counts one thread's allocations, so it runs alone.
[Collection(ProcessWideState.Name)]
public sealed class BlockTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Template<Block> _template = BlockTemplate.Create(0);
    private readonly SceneObject _board = new("Board");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_block_has_its_eleven_models_each_with_mesh_animator_and_label_and_pops_on_its_own()
    {
        var first = _template.Instantiate(_board.Transform);
        var second = _template.Instantiate(_board.Transform);
        Assert.Equal(BlockPalette.LevelCount, first.Models.Count);
        for (var level = 0; level < first.Models.Count; level++)
        {
            var model = first.Models[level];
            Assert.Equal($"Model {level}", model.Name);
            Assert.Equal([typeof(MeshFilter), typeof(MeshRenderer), typeof(Animator)], [.. model.Components.Select(c => c.GetType())]);
            Assert.Equal(["idle", BlockTemplate.LevelUpState], [.. model.GetComponent<Animator>()!.States.Select(s => s.Name)]);
            var label = Assert.Single(Children(model));
            Assert.Equal("Label", label.Name);
            Assert.Equal([typeof(Canvas), typeof(Label)], [.. label.Components.Select(c => c.GetType())]);
            Assert.Equal(BlockPalette.Value(level).ToString(System.Globalization.CultureInfo.InvariantCulture), label.GetComponent<Label>()!.Text);
        }

        // One block's pop leaves the other's model of the same level alone.
        first.PlayLevelUpAnimation().AsTask();
        _host.Step();
        Assert.False(first.Models[0].Transform.LocalScale == second.Models[0].Transform.LocalScale);
        Assert.True(second.Models[0].GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_block_costs_under_twelve_and_a_half_kilobytes_to_make_once_warm()
    {
        // What the board pays for each block of a fill, as from the second game on: the first fill's blocks
        // are gone, the world's lists have grown. It was about sixteen before the parts were shared and sized.
        Fill();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fill();
        var perBlock = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
        Assert.InRange(perBlock, 1, 12_800);
    }

    private void Fill()
    {
        for (var i = _board.Transform.ChildCount - 1; i >= 0; i--)
        {
            _board.Transform.GetChild(i).SceneObject.Destroy();
        }

        _host.Step();
        for (var i = 0; i < 60; i++)
        {
            _template.Instantiate(_board.Transform);
        }
    }

    private static List<SceneObject> Children(SceneObject parent)
    {
        var children = new List<SceneObject>();
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            children.Add(parent.Transform.GetChild(i).SceneObject);
        }

        return children;
    }
}
