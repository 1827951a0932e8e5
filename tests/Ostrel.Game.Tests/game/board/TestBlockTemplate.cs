/*
 * Builds a block template in code, so that board tests need no game content. The template's
 * callback gives a new root its models, hands them to the block and then sets the block up; the
 * two lookups at the end reach a model's label canvas and animator by level.
 */
using System.Numerics;
using Ostrel.Engine.Animation;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>A bare block template: model i is an empty object with a "tower_in" animator and a label canvas under it.</summary>
internal static class TestBlockTemplate
{
    /// <summary>
    /// Sets both the length of the "tower_in" state and its last key, so the scale goes from 0.5
    /// through 1.2 at 0.25 to exactly 1 as the state ends.
    /// </summary>
    public const float PopLength = 0.5f;

    public static readonly Vector3 PopStartScale = new(0.5f);

    public static Template<Block> Create(int models = 6) => new("Block", root =>
    {
        var block = root.AddComponent<Block>();
        var objects = new SceneObject[models];
        for (var i = 0; i < models; i++)
        {
            var model = new SceneObject(root.World, $"Model {i}");
            model.Transform.SetParent(root.Transform, worldPositionStays: false);
            var animator = model.AddComponent<Animator>();
            animator.AddState("idle", 1f, loop: true);
            animator.AddState("tower_in", PopLength, new AnimationClip(localScale: new AnimationCurve3(
                new Keyframe3(0f, PopStartScale),
                new Keyframe3(PopLength * 0.5f, new Vector3(1.2f)),
                new Keyframe3(PopLength, Vector3.One))));

            var label = new SceneObject(root.World, "Label");
            label.Transform.SetParent(model.Transform, worldPositionStays: false);
            label.AddComponent<Canvas>();
            objects[i] = model;
        }

        block.SetModels(objects);
        block.Setup();
    });

    /// <summary>
    /// The level is an index into the models, 0 to 5 by default. Inactive objects are searched too,
    /// so a hidden model's label is also found.
    /// </summary>
    public static Canvas Text(Block block, int level) => block.Models[level].GetComponentInChildren<Canvas>(includeInactive: true)!;

    public static Animator Animator(Block block, int level) => block.Models[level].GetComponent<Animator>()!;
}
