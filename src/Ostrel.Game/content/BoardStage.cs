using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>What the game and the sandbox share: the light, the board on its soft base, the blocks.</summary>
public static class BoardStage
{
    /// <summary>The middle of the 6 x 10 cells, where cameras look.</summary>
    public static readonly Vector3 BoardCentre = new(2.5f, 0f, 4.5f);

    public static readonly Color Background = Color.FromHex(0xCFE3EC);

    public static void AddLight(World world)
    {
        var light = new SceneObject(world, "Directional Light");
        light.Transform.EulerAngles = new Vector3(48f, -38f, 0f);
        var directional = light.AddComponent<DirectionalLight>();
        directional.Intensity = 0.62f;
        directional.AmbientColor = new Color(0.50f, 0.53f, 0.60f);
        directional.GroundColor = new Color(0.36f, 0.33f, 0.32f);
    }

    /// <summary>The board object with its base and block template; blocks are created by the board.</summary>
    public static PuzzleView AddBoard(World world, Random seedSource)
    {
        var boardObject = new SceneObject(world, "PuzzleView") { Layer = SceneLayers.Board };
        AddBase(world, boardObject.Transform);
        var board = boardObject.AddComponent<PuzzleView>();
        board.Configure(boardObject.Transform, BlockTemplate.Create(SceneLayers.Board), seedSource);
        return board;
    }

    /// <summary>Points the whole board must stay inside the view: the base's corners and the tops of tall blocks at the far edge.</summary>
    public static Transform[] AddFramingLocators(World world, Transform parent)
    {
        Vector3[] points =
        [
            new(-0.95f, 0f, -0.95f), new(5.95f, 0f, -0.95f),
            new(-0.95f, 0f, 9.95f), new(5.95f, 0f, 9.95f),
            new(-0.5f, 1.4f, 9.5f), new(5.5f, 1.4f, 9.5f),
        ];
        var locators = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var locator = new SceneObject(world, "Locator " + i);
            locator.Transform.SetParent(parent, worldPositionStays: false);
            locator.Transform.LocalPosition = points[i];
            locators[i] = locator.Transform;
        }

        return locators;
    }

    private static void AddBase(World world, Transform board)
    {
        var slab = new SceneObject(world, "Base") { Layer = SceneLayers.Board };
        slab.Transform.SetParent(board, worldPositionStays: false);
        slab.Transform.LocalPosition = new Vector3(2.5f, -0.2f, 4.5f);
        slab.AddComponent<MeshFilter>().SharedMesh = MeshFactory.BevelledBox(new Vector3(6.5f, 0.4f, 10.5f), 0.18f);
        slab.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.FromHex(0xB9C7D3));

        var plinth = new SceneObject(world, "Plinth") { Layer = SceneLayers.Board };
        plinth.Transform.SetParent(board, worldPositionStays: false);
        plinth.Transform.LocalPosition = new Vector3(2.5f, -0.55f, 4.5f);
        plinth.AddComponent<MeshFilter>().SharedMesh = MeshFactory.BevelledBox(new Vector3(6.9f, 0.35f, 10.9f), 0.16f);
        plinth.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.FromHex(0x7F98AA));
    }
}
