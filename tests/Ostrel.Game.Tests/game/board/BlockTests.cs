/*
 * Tests how a Block shows its level and plays its level-up animation on a headless host, where
 * time advances only when a test steps or runs it. The constructor makes a block with five models,
 * so levels 0 to 4 have a model and 5 does not. Animation tests start PlayLevelUpAnimation, keep
 * it as a Task, then advance the host and check the task's state together with the label's
 * visibility. The log sink shows whether a failure or cancellation was reported.
 */
using Ostrel.Engine.Animation;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Board;

public sealed class BlockTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly Block _block;

    public BlockTests()
    {
        Log.AddSink(_log);
        _block = TestBlockTemplate.Create(models: 5).Instantiate();
        _block.SceneObject.Name = "Block 7";
    }

    public void Dispose()
    {
        // Log is static and outlives the test, so a sink left behind would go on collecting
        // entries from later tests.
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(0)]
    public void ExactlyTheModelOfTheLevelIsActive(int level)
    {
        _block.Level = level;

        for (var i = 0; i < _block.Models.Count; i++)
        {
            Assert.Equal(i == level, _block.Models[i].ActiveSelf);
        }
    }

    [Fact]
    public void EveryWriteRaisesTheEventAlsoWithTheSameValue()
    {
        var raised = new List<int>();
        _block.LevelUpdate += raised.Add;

        _block.Level = 2;
        _block.Level = 2;

        // Two entries for two equal writes: the setter does not skip a value it already holds.
        Assert.Equal([2, 2], raised);
        Assert.True(_block.Models[2].ActiveSelf);
    }

    [Fact]
    public void LevelWithoutAModelHidesAllAndItsAnimationLogsOneError()
    {
        _block.Level = 5;

        Assert.All(_block.Models, m => Assert.False(m.ActiveSelf));
        var task = _block.PlayLevelUpAnimation().AsTask();
        task.Forget();
        _host.Step(40);

        Assert.True(task.IsFaulted);
        // Fails on no entry as well as on several, so the error must be logged exactly once.
        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        // The level is kept as written, neither clamped to the last model nor reset.
        Assert.Equal(5, _block.Level);
    }

    [Fact]
    public void LevelUpHidesTheLabelWhileTowerInPlaysForItsLength()
    {
        _block.Level = 2;
        var text = TestBlockTemplate.Text(_block, 2);
        var animator = TestBlockTemplate.Animator(_block, 2);

        var task = _block.PlayLevelUpAnimation().AsTask();

        // No frame has run since the call, so the label is hidden and the state started
        // synchronously, before the first wait.
        Assert.False(text.SceneObject.ActiveSelf);
        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("tower_in"));
        Assert.Equal(0f, state.NormalizedTime);
        Assert.Equal(TestBlockTemplate.PopStartScale, _block.Models[2].Transform.LocalScale);

        // Stops 0.05 s before the end and then runs to 0.05 s after it, which pins the duration
        // from both sides.
        _host.RunSeconds(TestBlockTemplate.PopLength - 0.05f);
        Assert.False(task.IsCompleted);
        Assert.False(text.SceneObject.ActiveSelf);
        _host.RunSeconds(0.1f);
        Assert.Equal(TaskStatus.RanToCompletion, task.Status);
        Assert.True(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OverlappingLevelUpsEachRestoreTheirOwnLabel()
    {
        _block.Level = 1;
        var first = _block.PlayLevelUpAnimation().AsTask();
        _host.RunSeconds(0.2f);
        _block.Level = 2;
        var second = _block.PlayLevelUpAnimation().AsTask();

        Assert.False(TestBlockTemplate.Text(_block, 2).SceneObject.ActiveSelf);
        // The second animation started 0.2 s after the first. This brings the first to 0.02 s past
        // its end and leaves the second 0.18 s short; the 0.25 s below finishes it.
        _host.RunSeconds(TestBlockTemplate.PopLength - 0.2f + 0.02f);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(TestBlockTemplate.Text(_block, 1).SceneObject.ActiveSelf);
        Assert.False(second.IsCompleted);
        Assert.False(TestBlockTemplate.Text(_block, 2).SceneObject.ActiveSelf);
        _host.RunSeconds(0.25f);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(TestBlockTemplate.Text(_block, 2).SceneObject.ActiveSelf);
    }

    [Fact]
    public void DestroyedDuringThePopCancelsSilentlyAndLeavesTheLabelHidden()
    {
        _block.Level = 3;
        var text = TestBlockTemplate.Text(_block, 3);
        var task = _block.PlayLevelUpAnimation().AsTask();
        task.Forget();
        _host.Step();

        _block.Destroy();
        _host.RunSeconds(TestBlockTemplate.PopLength + 0.1f);

        Assert.True(task.IsCanceled);
        Assert.True(_block.IsDestroyed);
        // A cancelled animation does not run the step that shows the label again.
        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void AlreadyDestroyedModelEndsCancelledAtOnce()
    {
        _block.Level = 1;
        var text = TestBlockTemplate.Text(_block, 1);
        // Takes effect without a host step, so the animation is asked for on a block that is
        // already gone. The label stays visible because nothing was hidden before the
        // cancellation.
        _block.SceneObject.DestroyImmediate();

        var task = _block.PlayLevelUpAnimation().AsTask();

        Assert.True(task.IsCanceled);
        Assert.True(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SetupFindsTheFirstAnimatorAndCanvasOfEachModelEvenWhenInactive()
    {
        var root = new SceneObject("Authored");
        var block = root.AddComponent<Block>();
        var model = new SceneObject("Model 0");
        model.Transform.SetParent(root.Transform, false);
        var deep = new SceneObject("Deep");
        deep.Transform.SetParent(model.Transform, false);
        // Puts the animator and both canvases under an inactive parent, which a search limited to
        // active objects would miss.
        deep.SetActive(false);
        var animator = deep.AddComponent<Animator>();
        animator.AddState("tower_in", 0.25f);
        var label = new SceneObject("Label");
        label.Transform.SetParent(deep.Transform, false);
        label.AddComponent<Canvas>();
        // Added after Label, so it must stay untouched when the first canvas is the one hidden.
        var second = new SceneObject("Second");
        second.Transform.SetParent(deep.Transform, false);
        second.AddComponent<Canvas>();

        // The models go in before Setup, which looks up their animators and canvases. No level is
        // written, so the animation runs on model 0.
        block.SetModels([model]);
        block.Setup();
        var task = block.PlayLevelUpAnimation().AsTask();

        Assert.False(label.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("tower_in"));
        _host.RunSeconds(0.3f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(label.ActiveSelf);
    }

    [Fact]
    public void EqualsComparesLevelsAndToStringIsTheName()
    {
        var other = TestBlockTemplate.Create().Instantiate();
        _block.Level = 2;
        other.Level = 2;

        // Two different blocks count as equal here, so Equals cannot be used to tell whether they
        // are the same object.
        Assert.True(_block.Equals(other));
        other.Level = 3;
        Assert.False(_block.Equals(other));
        Assert.False(_block.Equals(null));
        Assert.Equal("Block 7", _block.ToString());
    }
}
