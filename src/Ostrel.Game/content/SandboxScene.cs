using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// The development scene: the board under a fixed camera, driven from the keyboard (A, S, W, D, 1), with the
/// pointer's drag traced as a ribbon. The start options may set its board and its view instead.
/// </summary>
public sealed class SandboxScene(GameStartOptions options) : SceneDefinition
{
    public override string Name => GameScenes.Sandbox;

    public override void Build(World world)
    {
        SceneLayers.Define();
        var cameraObject = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var pose = options.SandboxCamera ?? new Ostrel.Sandbox.SandboxCamera(new Vector3(2.5f, 14f, -4.5f), new Vector3(2.5f, 0f, 4.2f));
        cameraObject.Transform.Position = pose.Eye;
        cameraObject.Transform.LookAt(pose.Target);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = BoardStage.Background;

        BoardStage.AddLight(world);
        var board = BoardStage.AddBoard(world, options.CreateRandom());

        var driver = new SceneObject(world, "Sandbox");
        driver.AddComponent<Ostrel.Sandbox.PuzzleViewPresenter>().Configure(board, options.SandboxBoard);

        DragRibbon.Create(world, Color.FromHex(0xE8643C));
    }
}
