using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Tutorial.Presentation.UI;

/// <summary>A hint element of a tutorial overlay that can be shown and hidden.</summary>
public class TutorialUIBase : Component
{
    protected RectTransform _rectTransform = null!;

    public bool Visible { get; private set; }

    public void Configure(RectTransform rectTransform) => _rectTransform = rectTransform;

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        Visible = true;
    }

    public virtual void Hide()
    {
        SceneObject.SetActive(false);
        Visible = false;
    }
}
