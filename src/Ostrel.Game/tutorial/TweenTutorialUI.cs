using System.Numerics;
using Ostrel.Engine.Tweening;

namespace Tutorial.Presentation.UI;

/// <summary>A hint that slides from a start point to a destination, rests, jumps back and repeats.</summary>
public class TweenTutorialUI : TutorialUIBase
{
    private const float LeadIn = 0.2f;
    private const float SlideSeconds = 1f;
    private const float Pause = 0.2f;

    private Ease _ease = Ease.InOutSine;

    public void SetEase(Ease ease) => _ease = ease;

    public void SetLocal(Vector2 localPosition)
    {
        _rectTransform.Transform.LocalPosition = new Vector3(localPosition.X, localPosition.Y, 0f);
        base.Show();
    }

    public void Show(Vector2 start, Vector2 dest, float duration)
    {
        var transform = _rectTransform.Transform;
        var from = new Vector3(start.X, start.Y, 0f);
        transform.LocalPosition = from;
        base.Show();

        var sequence = Tweens.Sequence();
        sequence.AppendInterval(LeadIn);
        sequence.Append(Tweens.MoveLocal(transform, new Vector3(dest.X, dest.Y, 0f), SlideSeconds).SetEase(_ease));
        sequence.AppendInterval(duration);
        sequence.Append(Tweens.MoveLocal(transform, from, 0f));
        sequence.AppendInterval(Pause);
        sequence.SetLoops(-1, LoopType.Restart).SetLink(SceneObject);
    }
}
