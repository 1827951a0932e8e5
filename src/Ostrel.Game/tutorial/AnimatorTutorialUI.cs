using System.Numerics;

namespace Tutorial.Presentation.UI;

/// <summary>A hint placed at a point; its own animation, if any, comes from the scene.</summary>
public class AnimatorTutorialUI : TutorialUIBase
{
    public void Show(Vector2 localPosition)
    {
        _rectTransform.AnchoredPosition = localPosition;
        base.Show();
    }

    public override void Show() => base.Show();
}
