using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Content;

/// <summary>The development scene: a camera looking down at a 6 x 10 board of blocks and a light.</summary>
public sealed class SandboxScene(GameStartOptions options) : SceneDefinition
{
    public const int GridWidth = 6;
    public const int GridDepth = 10;

    public override string Name => GameScenes.Sandbox;

    public override void Build(World world)
    {
        var random = options.CreateRandom();

        var camera = new SceneObject(world, "Main Camera");
        camera.Transform.Position = new Vector3(2.5f, 14f, -4.5f);
        camera.Transform.LookAt(new Vector3(2.5f, 0f, 4.2f));
        camera.AddComponent<Camera>().FieldOfView = 50f;

        var light = new SceneObject(world, "Directional Light");
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        var board = new SceneObject(world, "Board");
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                var block = new SceneObject(world, $"Block {x},{z}");
                block.Transform.SetParent(board.Transform, worldPositionStays: false);
                block.Transform.LocalPosition = new Vector3(x, 0f, z);
                block.Transform.LocalScale = new Vector3(0.9f, 0.5f + (0.2f * random.Next(4)), 0.9f);
            }
        }
    }
}
