using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// A card with a heading, an optional block of text and a column of buttons, one of them marked by a
/// focus ring. It only shows: its presenter moves the focus and decides what a press means.
/// </summary>
public class MenuView : Component
{
    private Button[] _buttons = [];
    private SceneObject[] _rings = [];
    private Label[] _captions = [];
    private Label? _body;
    private int _focus = -1;
    private RectTransform? _card;
    private float _firstY;
    private float _step;
    private float _fullHeight;

    public int ButtonCount => _buttons.Length;

    /// <summary>The focused button's index, or -1 when none is marked.</summary>
    public int Focus => _focus;

    public bool Shown
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    /// <summary>The scene builder hands the view its parts.</summary>
    public void Configure(Button[] buttons, SceneObject[] rings, Label[] captions, Label? body)
    {
        _buttons = buttons;
        _rings = rings;
        _captions = captions;
        _body = body;
    }

    /// <summary>How the column is laid out: hidden buttons leave no gap, and the card shrinks by their rows.</summary>
    public void ConfigureLayout(RectTransform card, float firstY, float step)
    {
        _card = card;
        _firstY = firstY;
        _step = step;
        _fullHeight = card.SizeDelta.Y;
    }

    public Observable<Unit> Clicks(int index) => _buttons[index].OnClickAsObservable();

    public Button Button(int index) => _buttons[index];

    public string Body
    {
        set
        {
            if (_body is not null)
            {
                _body.Text = value;
            }
        }
    }

    public void SetCaption(int index, string caption) => _captions[index].Text = caption;

    public void SetButtonShown(int index, bool shown)
    {
        if (_buttons[index].SceneObject.ActiveSelf == shown)
        {
            return;
        }

        _buttons[index].SceneObject.SetActive(shown);
        if (!shown && _focus == index)
        {
            SetFocus(-1);
        }

        Layout();
    }

    private void Layout()
    {
        if (_card is null)
        {
            return;
        }

        var row = 0;
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (IsButtonShown(i))
            {
                var rect = _buttons[i].GetComponent<RectTransform>()!;
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = _firstY - (row * _step) };
                row++;
            }
        }

        _card.SizeDelta = _card.SizeDelta with { Y = _fullHeight - ((_buttons.Length - row) * _step) };
    }

    public bool IsButtonShown(int index) => _buttons[index].SceneObject.ActiveSelf;

    /// <summary>Marks one button (or none, with -1).</summary>
    public void SetFocus(int index)
    {
        _focus = index >= 0 && index < _buttons.Length ? index : -1;
        for (var i = 0; i < _rings.Length; i++)
        {
            _rings[i].SetActive(i == _focus);
        }
    }

    /// <summary>Moves the focus by one shown button forwards or backwards, round the ends.</summary>
    public void MoveFocus(int step)
    {
        if (_buttons.Length == 0)
        {
            return;
        }

        var index = _focus < 0 ? (step > 0 ? -1 : 0) : _focus;
        for (var tries = 0; tries < _buttons.Length; tries++)
        {
            index = (index + step + _buttons.Length) % _buttons.Length;
            if (IsButtonShown(index))
            {
                SetFocus(index);
                return;
            }
        }
    }

    /// <summary>The first shown button, for the focus a screen starts with.</summary>
    public int FirstShown()
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (IsButtonShown(i))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Presses the focused button as a click would; false when none is focused or shown.</summary>
    public bool PressFocused()
    {
        if (_focus < 0 || !_buttons[_focus].IsActiveAndEnabled || !_buttons[_focus].Interactable)
        {
            return false;
        }

        _buttons[_focus].OnPointerClick();
        return true;
    }
}
