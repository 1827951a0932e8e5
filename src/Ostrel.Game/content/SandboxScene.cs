using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>
/// The development scene: the board on a soft base under a camera that looks down from behind, a
/// light, and the keyboard driver.
/// </summary>
public sealed class SandboxScene(GameStartOptions options) : SceneDefinition
{
    public override string Name => GameScenes.Sandbox;

    public override void Build(World world)
    {
        var centre = new Vector3((PuzzleView.GridWidth - 1) * 0.5f, 0f, (PuzzleView.GridDepth - 1) * 0.5f);

        var camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = centre + new Vector3(0f, 13.5f, -7.2f);
        camera.Transform.LookAt(centre + new Vector3(0f, 0f, -0.3f));
        var cameraComponent = camera.AddComponent<Camera>();
        cameraComponent.FieldOfView = 50f;
        cameraComponent.ClearColor = Color.FromHex(0xE8EEF2);

        var light = new SceneObject(world, "Directional Light");
        light.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        light.AddComponent<DirectionalLight>();

        var baseSlab = new SceneObject(world, "Base");
        baseSlab.Transform.Position = centre + new Vector3(0f, -0.15f, 0f);
        baseSlab.AddComponent<MeshFilter>().SharedMesh = MeshFactory.BevelledBox(new Vector3(PuzzleView.GridWidth + 0.5f, 0.3f, PuzzleView.GridDepth + 0.5f), 0.12f);
        baseSlab.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.FromHex(0xC9D3DC));

        var board = new SceneObject(world, "Board");
        var puzzleView = board.AddComponent<PuzzleView>();
        puzzleView.Configure(board.Transform, BlockArt.CreateTemplate(), options.CreateRandom());

        var driver = new SceneObject(world, "Sandbox");
        driver.AddComponent<Sandbox.PuzzleViewPresenter>().Configure(puzzleView);
    }
}
