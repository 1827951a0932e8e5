using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Ostrel.Engine.Animation;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>
/// The block template: eleven models, one per level, each a chunky bevelled tower that grows a tier
/// every few levels and wears a crown at the top levels, with its value drawn on top and a "tower_in"
/// pop for level-ups.
/// </summary>
public static class BlockTemplate
{
    public const string LevelUpState = "tower_in";
    public const float PopSeconds = 0.3f;

    /// <summary>Width and depth of a block's main body.</summary>
    public const float Footprint = 0.84f;
    private const float LabelHeight = 0.46f;

    private static readonly AnimationClip Pop = new(new AnimationCurve3(
        new Keyframe3(0f, Vector3.One),
        new Keyframe3(0.08f, new Vector3(1.22f, 0.72f, 1.22f)),
        new Keyframe3(0.18f, new Vector3(0.92f, 1.22f, 0.92f)),
        new Keyframe3(PopSeconds, Vector3.One)));

    public static Template<Block> Create(int layer)
    {
        // Both palettes' models are built once and shared by every block; a switch swaps which one shows.
        var meshes = new Mesh[2][];
        foreach (var kind in new[] { PaletteKind.Standard, PaletteKind.ColourSafe })
        {
            meshes[(int)kind] = new Mesh[BlockPalette.LevelCount];
            for (var level = 0; level < BlockPalette.LevelCount; level++)
            {
                meshes[(int)kind][level] = BuildMesh(kind, level);
            }
        }

        var materials = new Material[BlockPalette.LevelCount];
        for (var level = 0; level < BlockPalette.LevelCount; level++)
        {
            materials[level] = new Material(Color.White);
        }

        // Everything a model shares with the same level's model of every other block is made once here,
        // so a new block costs its scene objects and little else.
        var shared = new LevelParts[BlockPalette.LevelCount];
        ImmutableArray<AnimatorState> states = [new AnimatorState("idle", 1f, loop: true), new AnimatorState(LevelUpState, PopSeconds, Pop)];
        for (var level = 0; level < BlockPalette.LevelCount; level++)
        {
            shared[level] = new LevelParts(
                "Model " + level.ToString(CultureInfo.InvariantCulture),
                meshes[(int)PaletteKind.Standard][level],
                materials[level],
                BlockPalette.Value(level).ToString(CultureInfo.InvariantCulture),
                states);
        }

        // Sixty sets go round: each game's merged-away and cleared blocks give back what the next fill takes.
        var pool = new BlockModelPool(BoardModel.CellCount, BlockPalette.LevelCount);
        return new Template<Block>("Block", root =>
        {
            root.Layer = layer;
            root.Transform.EnsureChildCapacity(BlockPalette.LevelCount);
            root.EnsureComponentCapacity(3);
            var block = root.AddComponent<Block>();
            if (!pool.Lend(block))
            {
                var models = new SceneObject[BlockPalette.LevelCount];
                for (var level = 0; level < BlockPalette.LevelCount; level++)
                {
                    models[level] = BuildModel(root, level, shared[level], layer);
                }

                block.SetModels(models);
                block.Setup();
            }

            root.AddComponent<BlockPaint>().Configure(meshes);
        });
    }

    /// <summary>Height of the top face of a level's model, where its label sits.</summary>
    public static float TopOf(int level)
    {
        var height = BodyHeight(level);
        if (BlockPalette.TierCount(level) >= 1)
        {
            height += 0.16f;
        }

        if (BlockPalette.TierCount(level) >= 2)
        {
            height += 0.14f;
        }

        return height;
    }

    /// <summary>Height of a level's main body, below any tiers: its full footprint stands this tall.</summary>
    public static float BodyHeight(int level) => 0.3f + (0.1f * level);

    private static SceneObject BuildModel(SceneObject root, int level, LevelParts parts, int layer)
    {
        var model = new SceneObject(root.World, parts.Name) { Layer = layer };
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.EnsureChildCapacity(1);
        model.EnsureComponentCapacity(3);
        model.AddComponent<MeshFilter>().SharedMesh = parts.Mesh;
        model.AddComponent<MeshRenderer>().SharedMaterial = parts.Material;

        model.AddComponent<Animator>().UseStates(parts.States);

        var canvasObject = new SceneObject(root.World, "Label") { Layer = layer };
        canvasObject.Transform.SetParent(model.Transform, worldPositionStays: false);
        canvasObject.EnsureComponentCapacity(2);
        canvasObject.Transform.LocalPosition = new Vector3(0f, TopOf(level) + 0.02f, 0f);
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var label = canvasObject.AddComponent<Label>();
        label.Text = parts.Text;
        label.Color = BlockPalette.LabelColor(PaletteKind.Standard, level);
        label.Bold = true;

        // Long numbers shrink so they stay on the block's face.
        label.FontSize = label.Text.Length switch
        {
            <= 2 => LabelHeight,
            3 => LabelHeight * 0.85f,
            _ => LabelHeight * 0.68f,
        };
        return model;
    }

    private sealed record LevelParts(string Name, Mesh Mesh, Material Material, string Text, ImmutableArray<AnimatorState> States);

    private static Mesh BuildMesh(PaletteKind kind, int level)
    {
        var height = BodyHeight(level);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshFactory.BevelledBox(new Vector3(Footprint, height, Footprint), 0.09f), Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), BlockPalette.TierColor(kind, level, 0)),
        };
        var top = height;
        if (BlockPalette.TierCount(level) >= 1)
        {
            parts.Add((MeshFactory.BevelledBox(new Vector3(0.62f, 0.16f, 0.62f), 0.05f), Matrix4x4.CreateTranslation(0f, top + 0.08f, 0f), BlockPalette.TierColor(kind, level, 1)));
            top += 0.16f;
        }

        if (BlockPalette.TierCount(level) >= 2)
        {
            parts.Add((MeshFactory.BevelledBox(new Vector3(0.42f, 0.14f, 0.42f), 0.04f), Matrix4x4.CreateTranslation(0f, top + 0.07f, 0f), BlockPalette.TierColor(kind, level, 2)));
            top += 0.14f;
        }

        if (level >= 9)
        {
            // The crown rings the top tier, leaving the face free for the label.
            parts.Add((MeshFactory.Crown(0.3f, 0.22f), Matrix4x4.CreateTranslation(0f, top - 0.04f, 0f), Color.FromHex(0xFFD23F)));
        }

        return MeshFactory.Combine("Block " + level.ToString(CultureInfo.InvariantCulture), [.. parts]);
    }
}
