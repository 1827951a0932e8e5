/*
 * Draws every active screen-space canvas once a frame and hashes what it draws, so that Picture
 * changes when the UI does. Draw sorts the registry's canvases and walks each one with DrawTree,
 * which turns an object's graphics into top-down pixel rectangles, adds them to the hash and hands
 * them to the method for their kind. The button state found on the way shades graphics on the
 * button's own object, while the sink passes down to its children. Draw must set the font cache
 * and screen height before the walk, as the helpers read both from fields. Textures are collected
 * and the batch flushed only after the last canvas.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Raylib.Text;
using Ostrel.Engine.Raylib.UI;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Raylib_cs;
using EngineColor = Ostrel.Engine.Rendering.Color;
using Image = Ostrel.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using Transform = Ostrel.Engine.Scene.Transform;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// Draws the screen-space canvases over the world, screen-space-camera canvases first and overlays on
/// top, each in sorting order; world-space canvases belong to the world pass. Inside a canvas, parents
/// draw before children and earlier siblings before later ones. Buttons sink and darken while pressed.
/// </summary>
public sealed class UiDrawPass : IDrawPass, IPictureSource, IDisposable
{
    private const int CornerSegments = 12;

    private FontCache? _fonts;
    private readonly UiTextures _textures = new();
    /// <summary>
    /// Taken afresh in each Draw, so ToRaylibRect flips against the current window height after a
    /// resize.
    /// </summary>
    private float _screenHeight;
    private PictureHash _picture;

    public int Order => 100;

    public ulong Picture => _picture.Value;

    public void Draw(EngineContext context)
    {
        // Reset before the early return, so a frame without a registry or with an empty screen
        // reports the hash of an empty picture, not the last frame's.
        _picture = new PictureHash();
        var registry = context.TryGetSystem<CanvasRegistry>();
        if (registry is null || Screen.IsEmpty)
        {
            return;
        }

        _fonts ??= context.GetSystem<FontCache>();
        _screenHeight = Screen.Height;
        // Later canvases paint over earlier ones, so the order must be settled before the loop.
        registry.Sort();
        var canvases = registry.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsScreenSpace && canvas.IsActiveAndEnabled)
            {
                DrawTree(canvas.Transform, canvas.ScaleFactor, 0f);
            }
        }

        _textures.Collect();

        // Shapes and text are batched; flush them so a screenshot read back after this pass contains them.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Fills the same field as Draw, whichever runs first, so the cache is looked up in the context
    /// once until Dispose clears it.
    /// </summary>
    public void Prepare(EngineContext context) => (_fonts ??= context.GetSystem<FontCache>()).Get(bold: false);

    public void Dispose()
    {
        // The font cache is borrowed from the context, so only the reference is dropped; the
        // textures belong to this pass and are disposed.
        _fonts = null;
        _textures.Dispose();
    }

    private static Color ToRaylib(EngineColor color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// The clamp matters because a hover shade can push a channel past 1: 1.06 gives 270, which
    /// would wrap to 14 in a bare byte cast.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    /// <summary>
    /// Converts a radius in pixels to raylib's 0 to 1 share of half the shorter side. A radius of
    /// 10 on a 100 by 40 rectangle gives 20 / 40 = 0.5, and 20 or more gives a full round end.
    /// </summary>
    private static float Roundness(Rectangle rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private void DrawTree(Transform transform, float scale, float sink)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        // Not passed to the children: an image on a child object sinks with a held button but
        // keeps its own colour.
        var button = sceneObject.GetComponent<Button>();
        var pressed = ButtonShades.IsPressed(button);
        if (pressed)
        {
            // Canvas units become pixels here, so 4 units at scale 1.5 sink 6 pixels. The
            // parameter is this call's own copy, so siblings stay put.
            sink += ButtonShades.PressedSink * scale;
        }

        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic && graphic.RectTransform is { } rectTransform)
            {
                // A card scaled down draws its corners, outlines and text smaller with it.
                var rect = ToRaylibRect(rectTransform.GetScreenRect(out var pixels), sink);
                // The vertical scale alone sizes corners, shadows, outlines and text, even when
                // the object is stretched sideways.
                var here = pixels.Y;
                if (rect.Width <= 0f || rect.Height <= 0f)
                {
                    continue;
                }

                // Hashed before the draw methods decide whether anything shows, so a fully clear
                // graphic still counts.
                AddToPicture(graphic, rect, button);
                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, rect, here, button, pressed);
                        break;
                    case RawImage rawImage:
                        DrawRawImage(rawImage, rect);
                        break;
                    case Label label:
                        DrawLabel(label, rect, here, button);
                        break;
                }
            }
        }

        var children = transform.ActiveChildren;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], scale, sink);
        }
    }

    /// <summary>
    /// Anything that alters how a graphic is drawn has to be added here as well, or the hash stays
    /// the same when it changes.
    /// </summary>
    private void AddToPicture(Graphic graphic, Rectangle rect, Button? button)
    {
        _picture.Add(rect.X);
        _picture.Add(rect.Y);
        _picture.Add(rect.Width);
        _picture.Add(rect.Height);
        _picture.Add(ToRaylib(graphic.Color));
        if (button is not null)
        {
            _picture.Add(button.Interactable);
            _picture.Add(button.IsPressed);
            _picture.Add(button.IsHovered);
        }

        switch (graphic)
        {
            case Image image:
                // A number per kind keeps an image, a raw image and a label with equal rectangle
                // and colour from hashing alike.
                _picture.Add(1);
                _picture.Add(image.CornerRadius);
                _picture.Add(image.Shadow);
                _picture.Add(image.OutlineColor is { } outline ? ToRaylib(outline) : default);
                _picture.Add(image.OutlineWidth);
                break;
            case RawImage rawImage:
                _picture.Add(2);
                _picture.AddIdentity(rawImage.Texture);
                // The version tells apart two states of the same texture object, which its
                // identity alone cannot.
                _picture.Add(rawImage.Texture?.Version ?? 0);
                break;
            case Label label:
                _picture.Add(3);
                _picture.Add(label.TextSpan);
                _picture.Add(label.FontSize);
                _picture.Add(label.Bold);
                _picture.Add((int)label.Alignment);
                break;
        }
    }

    /// <summary>
    /// Screen rectangles count y up from the bottom, raylib down from the top. With a height of
    /// 1080, a YMax of 1000 lands at y 80, or 86 with a sink of 6.
    /// </summary>
    private Rectangle ToRaylibRect(ScreenRect rect, float sink) =>
        new(rect.X, _screenHeight - rect.YMax + sink, rect.Width, rect.Height);

    private static void DrawImage(Image image, Rectangle rect, float scale, Button? button, bool pressed)
    {
        var color = ButtonShades.Image(image.Color, button, pressed);

        // A clear image with an outline is a ring: only the outline is drawn.
        var filled = color.A > 0f;
        if (!filled && image.OutlineColor is null)
        {
            return;
        }

        var radius = image.CornerRadius * scale;
        var roundness = Roundness(rect, radius);
        if (filled && image.Shadow)
        {
            // A soft drop: two widening layers below, less of it while the button is pushed down.
            var drop = (pressed ? 2f : 6f) * scale;
            var alpha = color.A * (pressed ? 0.12f : 0.18f);
            var near = rect with { Y = rect.Y + drop };
            // At scale 1 the near layer falls 6 pixels, and this one 9.6 while reaching 2 further
            // on each side; held, the drops are 2 and 3.2.
            var far = new Rectangle(rect.X - (2f * scale), rect.Y + (drop * 1.6f), rect.Width + (4f * scale), rect.Height + (2f * scale));
            RL.DrawRectangleRounded(far, Roundness(far, radius + (2f * scale)), CornerSegments, ToRaylib(new EngineColor(0.05f, 0.1f, 0.2f, alpha * 0.5f)));
            RL.DrawRectangleRounded(near, roundness, CornerSegments, ToRaylib(new EngineColor(0.05f, 0.1f, 0.2f, alpha)));
        }

        if (filled && roundness > 0f)
        {
            RL.DrawRectangleRounded(rect, roundness, CornerSegments, ToRaylib(color));
        }
        else if (filled)
        {
            RL.DrawRectangleRec(rect, ToRaylib(color));
        }

        if (image.OutlineColor is { } outline && image.OutlineWidth > 0f)
        {
            var width = image.OutlineWidth * scale;
            if (roundness > 0f)
            {
                RL.DrawRectangleRoundedLinesEx(rect, roundness, CornerSegments, width, ToRaylib(outline));
            }
            else
            {
                RL.DrawRectangleLinesEx(rect, width, ToRaylib(outline));
            }
        }
    }

    private void DrawRawImage(RawImage rawImage, Rectangle rect)
    {
        var color = rawImage.Color;
        if (color.A <= 0f)
        {
            return;
        }

        // With no texture, or none returned by the cache, the rectangle is filled with the plain
        // colour instead.
        var texture = rawImage.Texture is { } source ? _textures.Get(source) : null;
        if (texture is { } gpu)
        {
            RL.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), rect, Vector2.Zero, 0f, ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleRec(rect, ToRaylib(color));
        }
    }

    private void DrawLabel(Label label, Rectangle rect, float scale, Button? button)
    {
        if (label.TextSpan.IsEmpty || label.Color.A <= 0f)
        {
            return;
        }

        var color = ButtonShades.Label(label.Color, button);

        var fonts = _fonts!;
        var font = fonts.Get(label.Bold);
        var lines = fonts.Lines(label);
        var size = FontCache.DrawnSize(font, lines, label, scale, rect.Width, rect.Height);
        var lineHeight = size * TextFit.LineSpacing;
        var height = lineHeight * lines.Length;
        // The middle case also covers text taller than its rectangle: 60 pixels of lines in 40
        // start 10 above it and overflow evenly.
        var y = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + rect.Height - height,
            _ => rect.Y + ((rect.Height - height) * 0.5f),
        };

        // Each line is aligned on its own; the glyphs sit a little below the top of their line box.
        y += (lineHeight - size) * 0.5f;
        for (var i = 0; i < lines.Length; i++)
        {
            var width = FontCache.Measure(font, lines[i], size).X;
            var x = label.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };

            // Whole pixels keep the glyphs from blurring between texels.
            fonts.Draw(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(y + (i * lineHeight))), size, ToRaylib(color));
        }
    }
}
