using Ostrel.Application;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>Keeps a block in the player's palette: its models' meshes and label colours follow every switch.</summary>
public sealed class BlockPaint : Component
{
    private Mesh[][] _meshes = [];
    private Followers? _followers;
    private PaletteKind _shown = PaletteKind.Standard;

    /// <summary>Authoring: per palette, the mesh of each level; the template's models start in the standard one.</summary>
    public void Configure(Mesh[][] meshesByPalette)
    {
        ArgumentNullException.ThrowIfNull(meshesByPalette);
        _meshes = meshesByPalette;
    }

    /// <summary>Shows the models of <paramref name="kind"/>.</summary>
    public void Paint(PaletteKind kind)
    {
        if (_meshes.Length <= (int)kind || GetComponent<Block>() is not { } block)
        {
            return;
        }

        var meshes = _meshes[(int)kind];
        var models = block.Models;
        for (var level = 0; level < models.Count && level < meshes.Length; level++)
        {
            if (models[level].GetComponent<MeshFilter>() is { } filter)
            {
                filter.SharedMesh = meshes[level];
            }

            if (models[level].GetComponentInChildren<Label>(includeInactive: true) is { } label)
            {
                label.Color = BlockPalette.LabelColor(kind, level);
            }
        }

        _shown = kind;
    }

    protected override void Awake()
    {
        _followers = Context.GetSystem<Followers>();
        _followers.Add(this);
        _shown = ShownPalette();
        Repaint(_followers.Choices.Palette);
    }

    // The models may have been another block's, painted in the palette chosen then.
    private PaletteKind ShownPalette()
    {
        if (GetComponent<Block>() is not { } block || block.Models.Count == 0
            || block.Models[0].GetComponent<MeshFilter>()?.SharedMesh is not { } shown)
        {
            return _shown;
        }

        for (var kind = 0; kind < _meshes.Length; kind++)
        {
            if (_meshes[kind].Length > 0 && ReferenceEquals(_meshes[kind][0], shown))
            {
                return (PaletteKind)kind;
            }
        }

        return _shown;
    }

    protected override void OnDestroy() => _followers?.Remove(this);

    private void Repaint(PaletteKind palette)
    {
        // Blocks are made in the standard palette, so most never need a repaint.
        if (palette != _shown)
        {
            Paint(palette);
        }
    }

    /// <summary>
    /// The run's painted blocks, told of a switch through one subscription: a subscription per block made
    /// every block's creation and destruction copy the whole list of handlers.
    /// </summary>
    private sealed class Followers : IEngineSystem
    {
        private readonly List<BlockPaint> _paints = [];

        public PlayerChoices Choices { get; private set; } = null!;

        public void Attach(EngineContext context)
        {
            Choices = context.GetSystem<PlayerChoices>();
            Choices.Changed += Repaint;
        }

        public void Add(BlockPaint paint) => _paints.Add(paint);

        // From the end: the newest blocks are the likeliest to go, and the rest keep their places.
        public void Remove(BlockPaint paint)
        {
            var index = _paints.LastIndexOf(paint);
            if (index >= 0)
            {
                _paints.RemoveAt(index);
            }
        }

        private void Repaint()
        {
            var palette = Choices.Palette;
            for (var i = 0; i < _paints.Count; i++)
            {
                _paints[i].Repaint(palette);
            }
        }
    }
}
