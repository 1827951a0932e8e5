using System.Numerics;
using Ostrel.Engine.Tweening;

namespace Tutorial.Presentation.UI;

/// <summary>A hint that slides from a start point to a destination, rests, jumps back and repeats.</summary>
public class TweenTutorialUI : TutorialUIBase
{
    private const float LeadIn = 0.2f;
    private const float SlideSeconds = 1f;
    private const float Pause = 0.2f;

    // A finger drifting across needs no more frames than this; the window sleeps between them.
    private const float StepsPerSecond = 30f;

    private Ease _ease = Ease.InOutSine;

    public void SetEase(Ease ease) => _ease = ease;

    public void SetLocal(Vector2 localPosition)
    {
        _rectTransform.AnchoredPosition = localPosition;
        base.Show();
    }

    public void Show(Vector2 start, Vector2 dest, float duration)
    {
        var rect = _rectTransform;
        rect.AnchoredPosition = start;
        base.Show();

        // A rectangle's local position is its anchored position in this UI.
        var sequence = TweenRunner.Sequence().SetPace(StepsPerSecond);
        sequence.AppendInterval(LeadIn);
        sequence.Append(TweenRunner.Value(0f, 1f, SlideSeconds, t => rect.AnchoredPosition = Vector2.Lerp(start, dest, t)).SetEase(_ease));
        sequence.AppendInterval(duration);
        sequence.Append(TweenRunner.Value(0f, 1f, 0f, _ => rect.AnchoredPosition = start));
        sequence.AppendInterval(Pause);
        sequence.SetLoops(-1, LoopType.Restart).SetLink(SceneObject);
    }
}
