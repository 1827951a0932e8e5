using Ostrel.Application;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>Keeps a block in the player's palette: its models' meshes and label colours follow every switch.</summary>
public sealed class BlockPaint : Component
{
    private Mesh[][] _meshes = [];
    private PlayerChoices? _choices;
    private Action? _repaint;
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
        _choices = PlayerChoices.Current;
        _repaint = Repaint;
        _choices.Changed += _repaint;
        Repaint();
    }

    protected override void OnDestroy()
    {
        if (_choices is not null && _repaint is not null)
        {
            _choices.Changed -= _repaint;
        }
    }

    private void Repaint()
    {
        // Blocks are made in the standard palette, so most never need a repaint.
        if (_choices is not null && _choices.Palette != _shown)
        {
            Paint(_choices.Palette);
        }
    }
}
