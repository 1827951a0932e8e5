using Ostrel.Engine.Animation;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The models of destroyed blocks, kept on an inactive shelf for the next blocks a template makes: a
/// fill then costs sixty small roots instead of sixty hierarchies of eleven models. Only the models go
/// round; a destroyed block stays destroyed, so nothing holding one ever sees it come back.
/// </summary>
public sealed class BlockModelPool
{
    private readonly List<(SceneObject[] Models, Animator?[] Animators, Canvas?[] Texts)> _sets;
    private readonly int _shelfCapacity;
    private SceneObject? _shelf;

    /// <param name="capacity">Sets of models kept without growing, so shelving during play allocates nothing.</param>
    /// <param name="modelsPerBlock">Models in each set.</param>
    public BlockModelPool(int capacity, int modelsPerBlock)
    {
        _shelfCapacity = capacity * modelsPerBlock;
        _sets = new(capacity);
    }

    /// <summary>
    /// Makes <paramref name="block"/> give its models back here when it is destroyed, and hands it the
    /// newest intact set on the shelf first. False when the shelf had none: the caller builds the models.
    /// </summary>
    public bool Lend(Block block)
    {
        ArgumentNullException.ThrowIfNull(block);

        // Made here, while a block is built, and never while the scene is being torn down.
        if (_shelf is null || _shelf.IsDestroyed || !ReferenceEquals(_shelf.World, block.SceneObject.World))
        {
            _shelf = new SceneObject(block.SceneObject.World, "Block shelf");
            _shelf.SetActive(false);
            _shelf.Transform.EnsureChildCapacity(_shelfCapacity);

            // Shelved models stay alive, so every one of them may have woken by the time it is shown again.
            _shelf.World.ReserveWakeable(_shelfCapacity);
            block.Context.GetSystem<CanvasRegistry>().Reserve(_shelfCapacity);
        }

        block.ReturnModelsTo(this);
        block.SceneObject.AddComponent<ReturnOnDestroy>().Block = block;
        while (_sets.Count > 0)
        {
            var (models, animators, texts) = _sets[^1];
            _sets.RemoveAt(_sets.Count - 1);

            // A scene that unloaded destroyed the shelf with everything on it.
            if (Intact(models))
            {
                block.TakeModels(models, animators, texts);
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts a destroyed block's models on the shelf, unless they are going with the scene.</summary>
    internal void Shelve(SceneObject[] models, Animator?[] animators, Canvas?[] texts)
    {
        if (_shelf is null || _shelf.IsDestroyed || models.Length == 0 || !Intact(models))
        {
            return;
        }

        for (var i = 0; i < models.Length; i++)
        {
            models[i].Transform.SetParent(_shelf.Transform, worldPositionStays: false);
        }

        _sets.Add((models, animators, texts));
    }

    private static bool Intact(SceneObject[] models)
    {
        for (var i = 0; i < models.Length; i++)
        {
            if (models[i].IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    // A block component of its own, so that the block keeps no destroy callback.
    private sealed class ReturnOnDestroy : Component
    {
        public Block? Block { get; set; }

        protected override void OnDestroy() => Block?.GiveModelsBack();
    }
}
