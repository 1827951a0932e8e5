/*
 * Builds a block template in two stages. CreateTemplate first makes the meshes, materials and pop
 * clip once; the template's callback then captures them and assembles a root's Block component and
 * its level models from those shared assets. Each model is an animated parent holding a body and a
 * world-space label, so the pop scales both together. HeightOf ties the parts together: it sizes
 * the mesh, lifts the body and places the label.
 */
using System.Globalization;
using System.Numerics;
using Ostrel.Engine.Animation;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>
/// The block template: one model per level, a bevelled box that grows taller with the level, in the
/// level's colour, with the value on top and a "tower_in" pop for level-ups.
/// </summary>
public static class BlockArt
{
    public const float Footprint = 0.86f;
    public const float PopLength = 0.35f;

    /// <summary>
    /// Level 0 stands 0.35 tall and each level adds 0.14, so level 5 is 1.05.
    /// </summary>
    public static float HeightOf(int level) => 0.35f + (0.14f * level);

    public static Template<Block> CreateTemplate()
    {
        // Levels count from 0 up to and including MaxTemplateLevel, hence the extra one.
        var levels = Block.MaxTemplateLevel + 1;
        var meshes = new Mesh[levels];
        var materials = new Material[levels];
        for (var level = 0; level < levels; level++)
        {
            meshes[level] = MeshFactory.BevelledBox(new Vector3(Footprint, HeightOf(level), Footprint), 0.08f);
            materials[level] = new Material(LevelPalette.Of(level));
        }

        // The scale starts at 0.6, overshoots to 1.15 at 0.1925 seconds and settles at exactly
        // one, so the model ends at its normal size.
        var pop = new AnimationClip(localScale: new AnimationCurve3(
            new Keyframe3(0f, new Vector3(0.6f)),
            new Keyframe3(PopLength * 0.55f, new Vector3(1.15f)),
            new Keyframe3(PopLength, Vector3.One)));

        return new Template<Block>("Block", root =>
        {
            var block = root.AddComponent<Block>();
            var models = new SceneObject[levels];
            for (var level = 0; level < levels; level++)
            {
                var height = HeightOf(level);
                var model = new SceneObject(root.World, $"Level {level}");
                model.Transform.SetParent(root.Transform, worldPositionStays: false);

                var body = new SceneObject(root.World, "Body");
                body.Transform.SetParent(model.Transform, worldPositionStays: false);
                // Raising a centred box by half its height rests its bottom on the model's origin,
                // so the pop grows from the floor and not from the middle.
                body.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
                body.AddComponent<MeshFilter>().SharedMesh = meshes[level];
                body.AddComponent<MeshRenderer>().SharedMaterial = materials[level];

                var animator = model.AddComponent<Animator>();
                animator.AddState("idle", 1f, loop: true);
                animator.AddState("tower_in", PopLength, pop);

                var canvas = new SceneObject(root.World, "Text");
                canvas.Transform.SetParent(model.Transform, worldPositionStays: false);
                // The small gap keeps the label from lying in the same plane as the top face.
                canvas.Transform.LocalPosition = new Vector3(0f, height + 0.02f, 0f);
                canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
                var label = canvas.AddComponent<Label>();
                // Level 0 shows 2, level 1 shows 4 and level 6 shows 128, the first value with
                // three digits, which is where the font below gets smaller.
                label.Text = (1 << (level + 1)).ToString(CultureInfo.InvariantCulture);
                label.FontSize = level < 6 ? 0.42f : 0.34f;
                label.Color = LevelPalette.LabelOf(level);
                models[level] = model;
            }

            // The array index is the level, and the models are handed over before Setup runs.
            block.SetModels(models);
            block.Setup();
        });
    }
}
