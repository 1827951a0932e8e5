using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>
/// Builds the menu screens: a card with a heading, an optional block of text and a column of buttons,
/// each with a focus ring. Colours keep every label at 4.5:1 or more against what is behind it.
/// </summary>
public static class MenuUi
{
    public const float ButtonWidth = 680f;
    public const float ButtonHeight = 124f;
    public const float ButtonStep = 150f;

    public static readonly Color Ink = Color.FromHex(0x3A3340);
    public static readonly Color Card = Color.FromHex(0xFFFDF8);

    /// <summary>White on it is 5.3:1.</summary>
    public static readonly Color Brick = Color.FromHex(0xB8452F);

    /// <summary>White on it is 5.2:1.</summary>
    public static readonly Color Pine = Color.FromHex(0x1F7A71);

    /// <summary>White on it is 6.7:1.</summary>
    public static readonly Color Slate = Color.FromHex(0x4A5A8A);

    /// <summary>On the card it is 5.6:1.</summary>
    public static readonly Color Muted = Color.FromHex(0x655F70);

    /// <summary>Builds a menu card on <paramref name="parent"/>, hidden; its buttons from the top down.</summary>
    public static T Create<T>(SceneObject parent, string name, string? heading, string? body, int bodyLines, float bodyFontSize, (string Name, string Caption, Color Color)[] buttons, float anchorY = 0.5f)
        where T : MenuView, new()
    {
        const float Padding = 60f;
        var headingHeight = heading is null ? 0f : 150f;
        var bodyHeight = body is null ? 0f : (bodyLines * bodyFontSize * 1.2f) + 40f;
        var height = Padding + headingHeight + bodyHeight + (buttons.Length * ButtonStep) + Padding - (ButtonStep - ButtonHeight);
        var card = UiElements.Panel(parent, name, new Vector2(0.5f, anchorY), new Vector2(0f, -60f), new Vector2(940f, height), Card.WithAlpha(0.97f), 64f);
        card.RaycastTarget = true;
        var top = new Vector2(0.5f, 1f);
        if (heading is not null)
        {
            UiElements.Label(card.SceneObject, "Heading", heading, top, new Vector2(0f, -(Padding + (headingHeight * 0.5f))), new Vector2(880f, headingHeight), 72f, Ink, bold: true);
        }
        Label? bodyLabel = null;
        if (body is not null)
        {
            bodyLabel = UiElements.Label(card.SceneObject, "Body", body, top, new Vector2(0f, -(Padding + headingHeight + (bodyHeight * 0.5f))), new Vector2(860f, bodyHeight), bodyFontSize, Ink);
        }

        var made = new Button[buttons.Length];
        var rings = new SceneObject[buttons.Length];
        var captions = new Label[buttons.Length];
        var firstY = -(Padding + headingHeight + bodyHeight + (ButtonHeight * 0.5f));
        for (var i = 0; i < buttons.Length; i++)
        {
            var (buttonName, caption, color) = buttons[i];
            made[i] = UiElements.Button(card.SceneObject, buttonName, caption, top, new Vector2(0f, firstY - (i * ButtonStep)), new Vector2(ButtonWidth, ButtonHeight), color);
            rings[i] = FocusRing(made[i]);
            captions[i] = made[i].SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!;
        }

        var view = card.SceneObject.AddComponent<T>();
        view.Configure(made, rings, captions, bodyLabel);
        view.ConfigureLayout(card.RectTransform!, firstY, ButtonStep);
        card.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>A ring just outside a button that marks it as the one Submit presses; hidden until focused.</summary>
    public static SceneObject FocusRing(Button button)
    {
        var ring = UiElements.Group(button.SceneObject, "Focus", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.One;
        ring.SizeDelta = new Vector2(30f, 30f);
        var image = ring.SceneObject.AddComponent<Image>();
        image.Color = Ink.WithAlpha(0f);
        image.OutlineColor = Ink;
        image.OutlineWidth = 8f;
        image.CornerRadius = (button.GetComponent<RectTransform>()!.SizeDelta.Y + 30f) * 0.5f;
        image.RaycastTarget = false;
        ring.SceneObject.SetActive(false);
        return ring.SceneObject;
    }
}
