/*
 * Checks how the block template builds blocks and how a destroyed block's models pass through a
 * shelf to the next block. Tests create blocks under a board, destroy them and step the host,
 * since an ordinary Destroy hands the models over only when the step runs. They then compare model
 * references to tell reuse from new building. Others cover what must not leak from one owner to
 * the next, such as animation state, scale and a hidden label, and how many bytes a block
 * allocates.
 */
using System.Numerics;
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
    /// <summary>
    /// Initialisers run in the order written, so the host is in place before the template and the
    /// board are made.
    /// </summary>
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
            // The comparison covers order as well as types, so adding or moving a component in the
            // template shows up here.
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
        // One step is enough for the pop to change the first block's scale, while the second must
        // still have its original scale and idle state.
        Assert.False(first.Models[0].Transform.LocalScale == second.Models[0].Transform.LocalScale);
        Assert.True(second.Models[0].GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_block_costs_under_twelve_and_a_half_kilobytes_to_build_and_under_one_from_shelved_models()
    {
        // The first fill grows the world's lists. A scene change then takes the shelf with it, so the next
        // fill builds every model again, as a first game does: about sixteen kilobytes a block before the
        // parts were shared and sized. From then on a fill takes the models the last one gave back.
        Fill(_board);
        _host.World.LoadScene(new DelegateScene("again", _ => { }));
        // The field's board belonged to the scene just replaced, so the measured fills need a
        // parent in the new one.
        var board = new SceneObject("Board");
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fill(board);
        // Fill makes 60 blocks, so this is the average per block, including the cost of the step
        // inside Fill.
        var built = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;

        before = GC.GetAllocatedBytesForCurrentThread();
        // Destroys the 60 blocks of the fill before and steps, which shelves their models in time
        // for the 60 new blocks to take them.
        Fill(board);
        var reused = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;

        // 12,800 bytes is 12.5 times 1,024. The lower bound of 1 rejects a measurement that
        // counted nothing.
        Assert.InRange(built, 1, 12_800);
        Assert.InRange(reused, 1, 1_000);
    }

    [Fact]
    public void A_block_made_from_a_destroyed_blocks_models_starts_like_a_new_one_and_the_old_block_stays_destroyed()
    {
        var old = _template.Instantiate(_board.Transform);
        old.Level = 3;
        old.PlayLevelUpAnimation().AsTask();
        // Three frames leave the pop unfinished, so the models are given back with scale, animator
        // state and label visibility all in the middle of a change.
        _host.Step(3);
        // Copied to an array because the old block's own list is empty once it has been destroyed.
        var models = old.Models.ToArray();
        old.Destroy();
        _host.Step();

        var next = _template.Instantiate(_board.Transform);
        _host.Step();

        Assert.True(old.IsDestroyed);
        Assert.Empty(old.Models);
        Assert.Equal(models, next.Models);
        for (var level = 0; level < models.Length; level++)
        {
            var model = models[level];
            Assert.False(model.IsDestroyed);
            Assert.Same(next.Transform, model.Transform.Parent);
            // A new block starts at level 0, so only that model may be active, although the old
            // owner had been at level 3.
            Assert.Equal(level == 0, model.ActiveSelf);
            Assert.Equal(Vector3.One, model.Transform.LocalScale);
            // A level-up hides the label's object while it plays, so the interrupted one must not
            // leave it hidden for the new owner.
            Assert.True(model.GetComponentInChildren<Canvas>(includeInactive: true)!.SceneObject.ActiveSelf);
        }

        Assert.True(models[0].GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_level_up_of_the_models_last_owner_leaves_the_new_owners_label_alone()
    {
        var old = _template.Instantiate(_board.Transform);
        old.Level = 3;
        old.PlayLevelUpAnimation().AsTask();
        _host.Step();
        old.Destroy();
        _host.Step();

        var next = _template.Instantiate(_board.Transform);
        next.Level = 3;
        // The old pop began two frames earlier, so its wait ends 2/60 s, about 33 ms, before this
        // one. The first run below stops 5 ms after the old end, with roughly 28 ms of the new pop
        // left.
        var pop = next.PlayLevelUpAnimation().AsTask();
        var label = next.Models[3].GetComponentInChildren<Canvas>(includeInactive: true)!.SceneObject;

        // The old block's wait ends first; its label stays hidden until the new block's own pop is over.
        _host.RunSeconds(BlockTemplate.PopSeconds - (2f / 60f) + 0.005f);
        Assert.False(pop.IsCompleted);
        Assert.False(label.ActiveSelf);
        // Another 50 ms takes the clock past the end of the new pop, whose own completion must now
        // bring the label back.
        _host.RunSeconds(0.05f);
        Assert.True(pop.IsCompletedSuccessfully);
        Assert.True(label.ActiveSelf);
    }

    [Fact]
    public void A_block_destroyed_for_a_refill_gives_its_models_to_a_block_made_in_the_same_frame()
    {
        var old = _template.Instantiate(_board.Transform);
        var models = old.Models.ToArray();

        old.DestroyForRefill();
        // No step comes before this call, so DestroyForRefill has to release the models at once,
        // although the old block itself is only destroyed at the next step.
        var next = _template.Instantiate(_board.Transform);

        Assert.Equal(models, next.Models);
        Assert.False(old.IsDestroyed);
        _host.Step();
        Assert.True(old.IsDestroyed);
        // The old block's delayed destruction must not take along the models that now belong to
        // the new one.
        Assert.All(models, m => Assert.False(m.IsDestroyed));
    }

    [Fact]
    public void Models_shelved_when_the_scene_unloads_go_with_it_and_the_next_block_builds_its_own()
    {
        var old = _template.Instantiate(_board.Transform);
        var models = old.Models.ToArray();
        old.Destroy();
        // Completes the destruction, so the models lie on the shelf with no owner when the scene
        // is replaced.
        _host.Step();

        _host.World.LoadScene(new DelegateScene("next", _ => { }));
        var next = _template.Instantiate();

        Assert.All(models, m => Assert.True(m.IsDestroyed));
        Assert.Equal(BlockPalette.LevelCount, next.Models.Count);
        // Both parts are needed: a model must be alive and must also not be one of the old
        // instances.
        Assert.All(next.Models, m => Assert.False(m.IsDestroyed || models.Contains(m)));
    }

    /// <summary>
    /// Empties the board and puts 60 new blocks on it. The step between the two halves finishes the
    /// pending destruction and so returns the models; without it the new blocks would find none of
    /// them on the shelf. On an empty board the first loop does nothing.
    /// </summary>
    private void Fill(SceneObject board)
    {
        // Counting down keeps the remaining indices valid even if a child were to leave the list
        // during the loop.
        for (var i = board.Transform.ChildCount - 1; i >= 0; i--)
        {
            board.Transform.GetChild(i).SceneObject.Destroy();
        }

        _host.Step();
        for (var i = 0; i < 60; i++)
        {
            _template.Instantiate(board.Transform);
        }
    }

    /// <summary>
    /// Collects direct children only, in sibling order and whether active or not, so the label is
    /// found under the inactive models too.
    /// </summary>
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
