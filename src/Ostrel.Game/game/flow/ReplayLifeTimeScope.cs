/*
 * Wires up a scene that only plays back a recorded game. References arrive first through the
 * public Configure overload and wait in fields; the override then registers them in the container,
 * along with the presenter, navigator, screen and command router whose constructors draw on them.
 * The public overload must therefore run before the scope is built.
 */
using Ostrel.Engine.Injection;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Application;

/// <summary>The replay's composition root: the game scene's views, the replay, and its presenter; nothing that keeps a record.</summary>
public class ReplayLifeTimeScope : RunScope
{
    /// <summary>
    /// The null! initialisers only quiet the compiler; these fields stay null until the public
    /// Configure assigns them.
    /// </summary>
    private CameraService _cameraService = null!;
    private ResultCameraAnimation _resultCamera = null!;
    private UIView _uiView = null!;
    private PuzzleView _puzzleView = null!;
    private TutorialView _tutorialView = null!;
    private ReplayStatusView _status = null!;
    private GameReplay _replay = null!;
    private PlayerChoiceKeys _choiceKeys = null!;

    /// <summary>The scene builder hands the scope its references before the scope is built.</summary>
    public void Configure(CameraService cameraService, ResultCameraAnimation resultCamera, UIView uiView, PuzzleView puzzleView, TutorialView tutorialView, ReplayStatusView status, GameReplay replay, PlayerChoiceKeys choiceKeys)
    {
        _choiceKeys = choiceKeys;
        _cameraService = cameraService;
        _resultCamera = resultCamera;
        _uiView = uiView;
        _puzzleView = puzzleView;
        _tutorialView = tutorialView;
        _status = status;
        _replay = replay;
    }

    protected override void Configure(IScopeBuilder builder)
    {
        // Adds the run services, player choices, sounds and key presses from RunScope.
        base.Configure(builder);
        builder.RegisterComponent(_cameraService);
        builder.RegisterComponent(_resultCamera);
        builder.RegisterComponent(_uiView);
        builder.RegisterComponent(_puzzleView);
        builder.RegisterComponent(_tutorialView);
        builder.RegisterComponent(_status);
        // ReplayPresenter receives its replay through Play, not its constructor, so registering it
        // here does not start playback.
        builder.RegisterInstance(_replay);
        builder.RegisterComponent(_choiceKeys);
        builder.RegisterEntryPoint<ReplayPresenter>(Lifetime.Scoped);
        builder.Register<ScreenNavigator>(Lifetime.Scoped);
        builder.Register<ReplayScreen>(Lifetime.Scoped);
        // The router subscribes to the command actions in its constructor, so keys reach the
        // screens only once it is constructed.
        builder.RegisterEntryPoint<CommandRouter>(Lifetime.Scoped);
        builder.RegisterEntryPoint<ReplayScreenStart>(Lifetime.Scoped);
    }
}
