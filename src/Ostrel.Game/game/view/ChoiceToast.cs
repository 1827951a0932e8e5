using Ostrel.Engine.Loop;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>
/// A small card at the foot of the screen that says what a key just changed, then fades. It only shows:
/// whoever handles the key decides the text. Hidden, its object is inactive, so an idle frame costs nothing.
/// </summary>
public sealed class ChoiceToast : Component
{
    /// <summary>Seconds at full strength before the fade starts.</summary>
    public const float HoldSeconds = 1.1f;

    /// <summary>Seconds the fade takes; the card is gone after <see cref="HoldSeconds"/> plus this.</summary>
    public const float FadeSeconds = 0.4f;

    private Image _card = null!;
    private Label _label = null!;
    private Color _cardColor;
    private Color _textColor;
    private float _shownFor;
    private float _hold = HoldSeconds;

    /// <summary>What the card says now (kept after it hides).</summary>
    public string Text => _label.Text;

    /// <summary>How strongly the card is drawn: 1 while held, falling to 0 through the fade.</summary>
    public float Opacity { get; private set; }

    public bool IsShown => SceneObject.ActiveSelf;

    public void Configure(Image card, Label label)
    {
        _card = card;
        _label = label;
        _cardColor = card.Color;
        _textColor = label.Color;
        SceneObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> at full strength; a second call before the fade ends starts it over.</summary>
    public void Show(string text) => Show(text, HoldSeconds);

    /// <summary>As <see cref="Show(string)"/>, held for <paramref name="holdSeconds"/> (news the player did not ask for needs longer to read).</summary>
    public void Show(string text, float holdSeconds)
    {
        _label.Text = text;
        _hold = holdSeconds;
        _shownFor = 0f;
        Apply(1f);
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        // The fade is no tween, so it tells the window itself that the next frame looks different.
        Context.Activity.KeepAwake();

        // Unscaled, so a paused or sped-up replay fades the card as fast as a game does.
        _shownFor += Clock.UnscaledDeltaTime;
        if (_shownFor >= _hold + FadeSeconds)
        {
            Apply(0f);
            SceneObject.SetActive(false);
            return;
        }

        Apply(_shownFor <= _hold ? 1f : 1f - ((_shownFor - _hold) / FadeSeconds));
    }

    private void Apply(float opacity)
    {
        Opacity = opacity;
        _card.Color = _cardColor.WithAlpha(_cardColor.A * opacity);
        _label.Color = _textColor.WithAlpha(_textColor.A * opacity);
    }
}
