using System.Numerics;
using CommonKit.Presentation;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Game.Application;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>
/// The game scene: the board on its base, the world and UI cameras, the main and result views with a
/// blend between them, the orbit rig, the UI, the tutorial overlay, the confetti template, and last the
/// scope that wires them and starts the title (or, for a replay, plays the kept game back over it).
/// </summary>
public sealed class GameScene(GameStartOptions options) : SceneDefinition
{
    /// <summary>Seconds the world camera takes to move between the main and the result view.</summary>
    public const float BlendSeconds = 1.2f;

    private const float BaseFieldOfView = 38f;
    private const float OrbitDegreesPerSecond = 14f;
    private const float ResultCameraDistance = 17f;

    /// <summary>Reference pixels of a 1920-high screen kept free at the top for the score.</summary>
    private const float ScoreBandHeight = 380f;

    // Steep (78 degrees) over the board's middle: at a lower pitch a tall block hides the labels of the short
    // blocks behind it, and the back rows shrink into a crowd.
    private static readonly Vector3 MainViewPosition = new(2.5f, 16.82f, 0.92f);
    private static readonly Vector3 MainViewTarget = new(2.5f, 0f, 4.50f);
    private static readonly Vector3 ResultViewPosition = new(2.5f, 12f, -8f);

    /// <summary>The result view looks above the board, so the board sits low in the picture, under the dialog.</summary>
    private static readonly Vector3 ResultViewTarget = new(2.5f, 4.5f, 4.5f);

    /// <summary>The menu cards a wide window moves beside the board.</summary>
    private static readonly string[] MenuNames = ["TitleMenu", "PauseMenu", "SettingsMenu", "HelpScreen", "ConfirmDialog", "RecordsScreen", "SaveReplayScreen"];

    /// <summary>Share of a wide window's height kept free above and below the board, which fills the rest.</summary>
    private const float WideBoardMargin = 0.05f;

    public override string Name => GameScenes.Game;

    public override void Build(World world)
    {
        SceneLayers.Define();
        BoardStage.AddLight(world);

        var worldCamera = AddWorldCamera(world);
        var uiCamera = AddUiCamera(world);
        var mainView = AddVirtualCamera(world, "Main Virtual Camera", MainViewPosition, MainViewTarget, priority: 10);
        var resultView = AddVirtualCamera(world, "Result Virtual Camera", ResultViewPosition, ResultViewTarget, priority: 0);
        var (fitCamera, boardPoints) = AddFraming(world, mainView, resultView);

        var cameraServiceObject = new SceneObject(world, nameof(CameraService));
        var cameraService = cameraServiceObject.AddComponent<CameraService>();
        cameraService.Configure(worldCamera, uiCamera, mainView, resultView);

        var resultCameraAnimation = AddOrbitRig(world, resultView);
        var board = BoardStage.AddBoard(world, options.CreateRandom());
        var screens = ScreenUi.Create(world);
        var uiView = GameUi.Create(world, screens);
        PlaceInFreeBand(world, "TitleCard", fitCamera, boardPoints, FreeBandPlacement.Role.Title);
        foreach (var menu in MenuNames)
        {
            PlaceInFreeBand(world, menu, fitCamera, boardPoints, FreeBandPlacement.Role.Menu);
        }

        AddScorePanelLayout(world, fitCamera, boardPoints);
        AddResultFraming(world, resultView, resultCameraAnimation, board);
        var tutorialView = GameUi.CreateTutorial(world);
        PlaceInFreeBand(world, "HintCard", fitCamera, boardPoints, FreeBandPlacement.Role.Menu);
        SaveNotice.Create(world);
        var confetti = ConfettiTemplate.Create(SceneLayers.Effects);
        var choiceKeys = new SceneObject(world, nameof(PlayerChoiceKeys)).AddComponent<PlayerChoiceKeys>();
        var toast = GameUi.CreateChoiceToast(world);
        PlaceInFreeBand(world, "ChoiceToast", fitCamera, boardPoints, FreeBandPlacement.Role.Foot);
        choiceKeys.Configure(toast);
        choiceKeys.SceneObject.AddComponent<FileNoticeToast>().Configure(toast);
        var replayStatus = GameUi.CreateReplayStatus(uiView, toast);
        PlaceInFreeBand(world, "ReplayStatusPlate", fitCamera, boardPoints, FreeBandPlacement.Role.Foot);

        // The scope wakes last, so every view it calls is awake.
        var scopeObject = new SceneObject(world, nameof(GameSceneLifeTimeScope));
        var scope = scopeObject.AddComponent<GameSceneLifeTimeScope>();
        scope.Configure(cameraService, resultCameraAnimation, uiView, board, confetti, tutorialView);
        scope.ConfigureScreens(screens, choiceKeys, toast, replayStatus);
        if (options.Replay is { } replay)
        {
            scope.StartReplay(new ReplayStart(replay));
        }
        else if (options.Daily is { } daily)
        {
            scope.StartDaily(daily);
        }
    }

    private static Camera AddWorldCamera(World world)
    {
        var cameraObject = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = MainViewPosition;
        cameraObject.Transform.LookAt(MainViewTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = BaseFieldOfView;
        camera.ClearColor = BoardStage.Background;
        camera.CullingMask = Engine.Scene.Layers.Everything & ~Engine.Scene.Layers.MaskOf(Engine.Scene.Layers.UI);
        cameraObject.AddComponent<CameraBrain>().DefaultBlend = BlendSeconds;
        return camera;
    }

    private static Camera AddUiCamera(World world)
    {
        var cameraObject = new SceneObject(world, "UI Camera") { Layer = Engine.Scene.Layers.UI };
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = Engine.Scene.Layers.MaskOf(Engine.Scene.Layers.UI);
        camera.Depth = 10f;
        return camera;
    }

    private static VirtualCamera AddVirtualCamera(World world, string name, Vector3 position, Vector3 target, int priority)
    {
        var viewObject = new SceneObject(world, name);
        viewObject.Transform.Position = position;
        viewObject.Transform.LookAt(target);
        var view = viewObject.AddComponent<VirtualCamera>();
        view.FieldOfView = BaseFieldOfView;
        view.Priority = priority;
        return view;
    }

    /// <summary>A camera that draws nothing rides on the main view; fitting it to the screen decides both views' field of view.</summary>
    private static (Camera FitCamera, Transform[] BoardPoints) AddFraming(World world, VirtualCamera mainView, VirtualCamera resultView)
    {
        var fitObject = new SceneObject(world, "Framing");
        fitObject.Transform.SetParent(mainView.Transform, worldPositionStays: false);
        var fitCamera = fitObject.AddComponent<Camera>();
        fitCamera.Enabled = false;
        fitCamera.FieldOfView = BaseFieldOfView;

        var locators = BoardStage.AddFramingLocators(world, new SceneObject(world, "Framing Locators").Transform);
        var fitter = fitObject.AddComponent<PerspectiveCameraFitter>();
        fitter.Configure(fitCamera, PerspectiveCameraFitter.FitMethod.FieldOfView, locators, uiTopOffset: ScoreBandHeight);
        fitter.WideMargin = WideBoardMargin;
        fitter.WideAspect = FreeBandPlacement.WideAspect;
        fitObject.AddComponent<BoardFramer>().Configure(fitCamera, fitter, mainView, resultView);
        return (fitCamera, locators);
    }

    /// <summary>A plate of the UI keeps to the free space beside or above the board as play frames it.</summary>
    private static void PlaceInFreeBand(World world, string plateName, Camera fitCamera, Transform[] boardPoints, FreeBandPlacement.Role role)
    {
        var plate = world.Find(plateName)!;
        plate.AddComponent<FreeBandPlacement>().Configure(fitCamera, boardPoints, plate.GetComponent<Engine.UI.RectTransform>()!, role);
    }

    /// <summary>The score card and its buttons keep to the top in a tall window and to the band left of the board in a wide one.</summary>
    private static void AddScorePanelLayout(World world, Camera fitCamera, Transform[] boardPoints)
    {
        var card = world.Find("CurrentScore")!;
        Engine.UI.RectTransform Child(string name) => card.Transform.Find(name)!.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        card.AddComponent<ScorePanelLayout>().Configure(fitCamera, boardPoints, card.GetComponent<Engine.UI.RectTransform>()!, Child("Pause"), Child("Undo"), Child("Hint"));
    }

    /// <summary>The result view frames the blocks left on the board between the dialog and the retry button.</summary>
    private static void AddResultFraming(World world, VirtualCamera resultView, ResultCameraAnimation rig, PuzzleView board)
    {
        var framingObject = new SceneObject(world, "Result Framing");
        var probe = framingObject.AddComponent<Camera>();
        probe.Enabled = false;
        var dialog = world.Find("ResultDialog")!.GetComponent<Engine.UI.RectTransform>()!;
        var retry = world.Find("Retry")!.GetComponent<Engine.UI.RectTransform>()!;
        framingObject.AddComponent<ResultFramer>().Configure(probe, resultView, rig.Center, board.Transform, dialog, retry);
    }

    private static ResultCameraAnimation AddOrbitRig(World world, VirtualCamera resultView)
    {
        var pivot = new SceneObject(world, "Orbit Center");
        pivot.Transform.Position = BoardStage.BoardCentre;

        var rigObject = new SceneObject(world, nameof(ResultCameraAnimation));
        var rig = rigObject.AddComponent<ResultCameraAnimation>();
        rig.Configure(resultView.Transform, pivot.Transform, resultView.Transform, OrbitDegreesPerSecond, ResultCameraDistance);
        rig.SetDefaultMatrix();
        return rig;
    }
}
