/*
 * Checks the game's sounds by swapping the audio system's output for one that records each sound
 * with its name, pitch and frame. A test brings the scene to a known point, clears the recording
 * where earlier sounds would get in the way, acts through a click or key and compares what was
 * heard with the host's frame count or an expected pitch. StartGameOn sets up a chosen board for
 * the merge test, and Swipe returns when the move is over, so its sounds are already recorded.
 */
using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Audio;
using Ostrel.Engine.Input;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>Which sounds the game asks for, and in which frame, heard through a recording output.</summary>
public sealed class SoundCueTests : IDisposable
{
    private readonly GameSceneFixture _game = new();
    private readonly RecordingAudioOutput _heard;

    public SoundCueTests()
    {
        // The recorder gets the host's own clock, so its frames can be compared directly with
        // Host.FrameCount.
        _heard = new RecordingAudioOutput(_game.Host.Context.Clock);
        _game.Host.Context.GetSystem<AudioSystem>().UseOutput(_heard);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_button_sounds_in_its_click_frame_and_a_swipe_in_the_frame_its_move_starts()
    {
        _game.Click("Start");
        var click = Assert.Single(_heard.Played);
        Assert.Equal((GameSounds.Click, _game.Host.FrameCount), (click.Name, click.Frame));

        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 120);
        _heard.Clear();
        _game.Devices.KeyDown(Key.LeftArrow);
        _game.Host.Step();
        _game.Devices.KeyUp(Key.LeftArrow);
        // Stops in the first frame in which the puzzle no longer waits, which is the frame the
        // move starts in.
        _game.Host.RunUntil(() => !_game.Puzzle.IsWaitingForInput, maxFrames: 10);
        var moveFrame = _game.Host.FrameCount;
        // Thirty more frames let a late sound be recorded, so that Assert.All would catch it.
        _game.Host.Step(30);

        var swipes = _heard.Played.Where(p => p.Name == GameSounds.Swipe).ToList();
        Assert.Equal(moveFrame, Assert.Single(swipes).Frame);
        Assert.All(_heard.Played, p => Assert.Equal(moveFrame, p.Frame));
    }

    [Fact]
    public void Merges_of_a_move_sound_once_at_a_pitch_that_rises_with_the_new_level_and_a_new_top_level_pops()
    {
        // Rows of (x, z, level): a pair of 4s at z = 0 and at z = 2, a pair of 32s at z = 5.
        StartGameOn((0, 0, 1), (3, 0, 1), (1, 2, 1), (4, 2, 1), (2, 5, 4), (5, 5, 4));

        // Three pairs merge in this one move, to levels 2, 2 and 5, yet one sound is heard, at the
        // pitch of the highest.
        Swipe(Key.LeftArrow);
        var merge = Assert.Single(_heard.Played, p => p.Name == GameSounds.Merge);
        Assert.Equal(GameSounds.MergePitch(5), merge.Pitch);
        Assert.Single(_heard.Played, p => p.Name == GameSounds.LevelUp);

        // The two 8s the first move made meet: a lower note, and no pop, as the board already has a 64.
        _heard.Clear();
        Swipe(Key.DownArrow);
        var lower = Assert.Single(_heard.Played, p => p.Name == GameSounds.Merge);
        // Two blocks of level 2 give level 3, hence the pitch asked for here.
        Assert.Equal(GameSounds.MergePitch(3), lower.Pitch);
        Assert.True(lower.Pitch < merge.Pitch);
        Assert.DoesNotContain(_heard.Played, p => p.Name == GameSounds.LevelUp);
    }

    [Fact]
    public void Merge_pitch_rises_with_every_level()
    {
        for (var level = 2; level < BlockPalette.LevelCount; level++)
        {
            Assert.True(GameSounds.MergePitch(level) > GameSounds.MergePitch(level - 1), $"level {level}");
        }
    }

    [Fact]
    public void A_new_record_sounds_when_the_result_shows_it_and_not_when_the_best_stands()
    {
        _game.Click("Start");
        var entered = _game.PlayToTheEnd();
        // With no earlier best, the first game's score is a record; its sound must fall in the
        // frame PlayToTheEnd returned.
        Assert.Equal(entered, Assert.Single(_heard.Played, p => p.Name == GameSounds.NewRecord).Frame);

        // A second game that ends at once scores less than the first.
        _game.Host.RunUntil(() => _game.Shown("Retry"), maxFrames: 600);
        _game.Click("Retry");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 120);
        _heard.Clear();
        _game.Puzzle.DebugFinishState();
        _game.Host.RunUntil(() => _game.State == "_resultState", maxFrames: 120);
        // The extra frames leave room for a sound that comes after the state has changed.
        _game.Host.Step(5);
        Assert.DoesNotContain(_heard.Played, p => p.Name == GameSounds.NewRecord);
    }

    [Fact]
    public void Pressing_M_mutes_everything_and_unmuting_answers_with_a_tick()
    {
        _game.Press(Key.M);
        Assert.True(_game.Host.Context.GetSystem<PlayerChoices>().Muted);

        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 120);
        Swipe(Key.UpArrow);
        Swipe(Key.LeftArrow);
        // Covers the click on Start as well as both swipes, as nothing was cleared since muting.
        Assert.Empty(_heard.Played);

        _game.Press(Key.M);
        Assert.False(_game.Host.Context.GetSystem<PlayerChoices>().Muted);
        Assert.Equal(GameSounds.Click, Assert.Single(_heard.Played).Name);
    }

    [Fact]
    public void C_switches_the_palette_on_the_title_and_in_a_game()
    {
        Assert.Equal(PaletteKind.Standard, _game.Host.Context.GetSystem<PlayerChoices>().Palette);
        _game.Press(Key.C);
        Assert.Equal(PaletteKind.ColourSafe, _game.Host.Context.GetSystem<PlayerChoices>().Palette);

        _game.Click("Start");
        _game.Press(Key.C);
        // A second press goes back, so C toggles and does not merely select the colour-safe
        // palette.
        Assert.Equal(PaletteKind.Standard, _game.Host.Context.GetSystem<PlayerChoices>().Palette);
    }

    private void Swipe(Key key)
    {
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 120);
        _game.Devices.KeyDown(key);
        _game.Host.Step();
        _game.Devices.KeyUp(key);
        // Without this first wait the next one could be met at once, before the move had begun,
        // and the method would return too early.
        _game.Host.RunUntil(() => !_game.Puzzle.IsWaitingForInput, maxFrames: 10);
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput || _game.State != "_gameState", maxFrames: 120);
    }

    /// <summary>Starts a game and replaces its board with the given (x, z, level) blocks.</summary>
    private void StartGameOn(params (int X, int Z, int Level)[] blocks)
    {
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 120);
        var board = _game.Host.World.FindFirst<PuzzleView>()!;
        board.ClearBlock();
        foreach (var (x, z, level) in blocks)
        {
            board.PlaceBlock(x, z, level);
        }

        _game.Host.Step();
        // Drops the click on Start, so a test hears just the sounds of its own swipes.
        _heard.Clear();
    }
}
