/*
 * Builds the notice's canvas, panel and label, then attaches a view that reads the SaveStatus
 * system on each update. The view writes the read-only reason or the save problem to the label,
 * and hides the panel when that text is null. Create calls Configure before it returns, as the
 * view has no panel or label until then.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;

namespace Ostrel.Content;

/// <summary>A small line at the bottom of the window while progress cannot be saved, or while this run is read-only.</summary>
public static class SaveNotice
{
    public const string ObjectName = "SaveNotice";

    public static SaveNoticeView Create(World world)
    {
        var canvas = UiElements.Canvas(world, ObjectName, sortingOrder: 20);
        var panel = UiElements.Panel(canvas.SceneObject, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(1000f, 64f), Color.FromHex(0x3A3340), 32f, shadow: false);
        panel.RaycastTarget = false;
        var label = UiElements.Label(panel.SceneObject, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 56f), 30f, Color.White);
        // Sits on the canvas object rather than the panel, so hiding the panel leaves the view's
        // own object active.
        var view = canvas.SceneObject.AddComponent<SaveNoticeView>();
        view.Configure(panel.SceneObject, label);
        return view;
    }
}

/// <summary>Shows the save status's problem; touches the label only when the problem changes.</summary>
public sealed class SaveNoticeView : Component
{
    private SceneObject _panel = null!;
    private Label _label = null!;
    private string? _shownProblem;
    private bool _shownReadOnly;

    public string? Text => _panel.ActiveSelf ? _label.Text : null;

    public void Configure(SceneObject panel, Label label)
    {
        _panel = panel;
        _label = label;
        _panel.SetActive(false);
    }

    protected override void Update()
    {
        var status = Context.TryGetSystem<SaveStatus>();
        var readOnly = status?.IsReadOnly == true;
        var problem = readOnly ? status!.ReadOnlyReason : status?.Problem;
        // Compared by reference, so an equal text in a new string merely rewrites the label. The
        // initial null and false match a missing status, which leaves the panel hidden as
        // Configure set it.
        if (ReferenceEquals(problem, _shownProblem) && readOnly == _shownReadOnly)
        {
            return;
        }

        _shownProblem = problem;
        _shownReadOnly = readOnly;
        _panel.SetActive(problem is not null);
        if (problem is not null)
        {
            _label.Text = readOnly ? $"read-only: {problem}" : $"progress cannot be saved: {problem}";
        }
    }
}
