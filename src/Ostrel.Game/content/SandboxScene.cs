using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// The development scene: the board under a fixed camera, driven from the keyboard (A, S, W, D, 1), with the
/// pointer's drag traced as a ribbon.
/// </summary>
public sealed class SandboxScene(GameStartOptions options) : SceneDefinition
{
    public override string Name => GameScenes.Sandbox;

    public override void Build(World world)
    {
        SceneLayers.Define();
        var cameraObject = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(2.5f, 14f, -4.5f);
        cameraObject.Transform.LookAt(new Vector3(2.5f, 0f, 4.2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = BoardStage.Background;

        BoardStage.AddLight(world);
        var board = BoardStage.AddBoard(world, options.CreateRandom());

        var driver = new SceneObject(world, "Sandbox");
        driver.AddComponent<Ostrel.Sandbox.PuzzleViewPresenter>().Configure(board);

        DragRibbon.Create(world, Color.FromHex(0xE8643C));
    }
}
