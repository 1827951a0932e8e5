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
    private readonly List<SceneObject[]> _models;
    private readonly List<Animator?[]> _animators;
    private readonly List<Canvas?[]> _texts;
    private readonly int _shelfCapacity;
    private SceneObject? _shelf;

    /// <param name="capacity">Sets of models kept without growing, so shelving during play allocates nothing.</param>
    /// <param name="modelsPerBlock">Models in each set.</param>
    public BlockModelPool(int capacity, int modelsPerBlock)
    {
        _shelfCapacity = capacity * modelsPerBlock;
        _models = new List<SceneObject[]>(capacity);
        _animators = new List<Animator?[]>(capacity);
        _texts = new List<Canvas?[]>(capacity);
    }

    /// <summary>Sets of models on the shelf, intact or not.</summary>
    public int Count => _models.Count;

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
        while (_models.Count > 0)
        {
            var last = _models.Count - 1;
            var models = _models[last];
            var animators = _animators[last];
            var texts = _texts[last];
            _models.RemoveAt(last);
            _animators.RemoveAt(last);
            _texts.RemoveAt(last);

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

        _models.Add(models);
        _animators.Add(animators);
        _texts.Add(texts);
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
