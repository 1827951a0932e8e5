using CommonKit.Infrastructure;
using Ostrel.Content;
using Ostrel.Engine.Injection;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Scene;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Application;

/// <summary>The game scene's composition root: everything the scene does flows from these registrations.</summary>
public class GameSceneLifeTimeScope : RunScope
{
    private CameraService _cameraService = null!;
    private ResultCameraAnimation _resultCameraAnimation = null!;
    private UIView _uiView = null!;
    private PuzzleView _puzzleView = null!;
    private Template<ParticleSystem> _confettiTemplate = null!;
    private TutorialView _tutorialView = null!;
    private ScreenViewSet _screens = null!;
    private PlayerChoiceKeys _choiceKeys = null!;
    private ChoiceToast _toast = null!;
    private DailyStart? _dailyStart;
    private ReplayStatusView _replayStatus = null!;
    private ReplayStart? _replayStart;

    /// <summary>The scene builder hands the scope its references before the scope is built.</summary>
    public void Configure(CameraService cameraService, ResultCameraAnimation resultCameraAnimation, UIView uiView, PuzzleView puzzleView, Template<ParticleSystem> confettiTemplate, TutorialView tutorialView)
    {
        _cameraService = cameraService;
        _resultCameraAnimation = resultCameraAnimation;
        _uiView = uiView;
        _puzzleView = puzzleView;
        _confettiTemplate = confettiTemplate;
        _tutorialView = tutorialView;
    }

    /// <summary>The menu screens' views, the palette and sound commands, and the card that answers them and the hint.</summary>
    public void ConfigureScreens(ScreenViewSet screens, PlayerChoiceKeys choiceKeys, ChoiceToast toast, ReplayStatusView replayStatus)
    {
        _replayStatus = replayStatus;
        _screens = screens;
        _choiceKeys = choiceKeys;
        _toast = toast;
    }

    /// <summary>The scene opens on the daily board instead of the title.</summary>
    public void StartDaily(DailyStart dailyStart) => _dailyStart = dailyStart;

    /// <summary>The scene opens straight into a kept game's replay, and Back there ends the program.</summary>
    public void StartReplay(ReplayStart replayStart) => _replayStart = replayStart;

    protected override void Configure(IScopeBuilder builder)
    {
        base.Configure(builder);
        builder.RegisterInstance(PlayerInfoRepository.GetOrCreateInstance());
        builder.RegisterInstance(_confettiTemplate);
        builder.RegisterComponent(_cameraService);
        builder.RegisterComponent(_resultCameraAnimation);
        builder.RegisterComponent(_uiView);
        builder.RegisterComponent(_puzzleView);
        builder.RegisterComponent(_tutorialView);
        builder.RegisterInstance(new Playthrough(_puzzleView.Model));
        if (_dailyStart is not null)
        {
            builder.RegisterInstance(_dailyStart);
        }

        builder.Register<ReplayArchive>(Lifetime.Scoped);
        builder.Register<UnfinishedGame>(Lifetime.Scoped);
        builder.Register<PuzzleViewPresenter>(Lifetime.Scoped);

        // The screens: each a view and its presenter; adding one is its view here and its presenter below.
        builder.RegisterComponent(_choiceKeys);
        builder.RegisterComponent(_toast);
        builder.Register<MoveHint>(Lifetime.Scoped);
        builder.RegisterComponent(_screens.Title);
        builder.RegisterComponent(_screens.Pause);
        builder.RegisterComponent(_screens.Settings);
        builder.RegisterComponent(_screens.Help);
        builder.RegisterComponent(_screens.Confirm);
        builder.RegisterComponent(_screens.Records);
        builder.RegisterComponent(_screens.SaveReplay);
        builder.RegisterComponent(_replayStatus);
        builder.Register<ReplayPresenter>(Lifetime.Scoped);
        builder.Register<ReplayScreen>(Lifetime.Scoped);
        builder.Register<ScreenNavigator>(Lifetime.Scoped);
        builder.Register<ConfirmScreen>(Lifetime.Scoped);
        builder.Register<HelpScreen>(Lifetime.Scoped);
        builder.Register<SettingsScreen>(Lifetime.Scoped);
        builder.Register<RecordsScreen>(Lifetime.Scoped);
        builder.Register<SaveReplayScreen>(Lifetime.Scoped);
        builder.Register<TitleScreen>(Lifetime.Scoped);
        builder.Register<PauseScreen>(Lifetime.Scoped);
        builder.Register<PlayScreen>(Lifetime.Scoped);
        builder.Register<ResultScreen>(Lifetime.Scoped);
        builder.RegisterEntryPoint<CommandRouter>(Lifetime.Scoped);
        builder.RegisterEntryPoint<GameScenePresenter>(Lifetime.Scoped);
        builder.RegisterEntryPoint<SoundCuePresenter>(Lifetime.Scoped);
        if (_replayStart is not null)
        {
            // After the title's start, so the replay's screen replaces it.
            builder.RegisterInstance(_replayStart);
            builder.RegisterEntryPoint<ReplayScreenStart>(Lifetime.Scoped);
        }
    }
}
