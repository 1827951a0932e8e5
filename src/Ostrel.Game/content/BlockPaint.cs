using Ostrel.Application;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Content;

/// <summary>Keeps a block in the player's palette: its models' meshes and label colours follow every switch.</summary>
public sealed class BlockPaint : Component
{
    private MeshFilter?[] _filters = [];
    private Label?[] _labels = [];
    private Mesh[][] _meshes = [];
    private PlayerChoices? _choices;
    private Action? _repaint;

    /// <summary>Authoring: the models by level and, per palette, the mesh of each level.</summary>
    public void Configure(SceneObject[] models, Mesh[][] meshesByPalette)
    {
        ArgumentNullException.ThrowIfNull(models);
        ArgumentNullException.ThrowIfNull(meshesByPalette);
        _meshes = meshesByPalette;
        _filters = new MeshFilter?[models.Length];
        _labels = new Label?[models.Length];
        for (var i = 0; i < models.Length; i++)
        {
            _filters[i] = models[i].GetComponent<MeshFilter>();
            _labels[i] = models[i].GetComponentInChildren<Label>(includeInactive: true);
        }
    }

    /// <summary>Shows the models of <paramref name="kind"/>.</summary>
    public void Paint(PaletteKind kind)
    {
        if (_meshes.Length <= (int)kind)
        {
            return;
        }

        var meshes = _meshes[(int)kind];
        for (var level = 0; level < _filters.Length; level++)
        {
            if (_filters[level] is { } filter && level < meshes.Length)
            {
                filter.SharedMesh = meshes[level];
            }

            if (_labels[level] is { } label)
            {
                label.Color = BlockPalette.LabelColor(kind, level);
            }
        }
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
        if (_choices is not null)
        {
            Paint(_choices.Palette);
        }
    }
}
