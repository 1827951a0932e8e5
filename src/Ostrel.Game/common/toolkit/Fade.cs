using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tweening;
using Ostrel.Engine.UI;

namespace CommonKit;

/// <summary>
/// A full-screen colour over everything for screen transitions: <see cref="Out()"/> covers the screen,
/// <see cref="In()"/> uncovers it, at once or over time. It makes itself on first use and survives
/// scene loads. It never takes pointer hits, so the UI below stays usable while covered.
/// </summary>
public class Fade : Component
{
    private const int SortingOrder = 100;

    private RawImage _rawImage = null!;
    private Texture2D _texture2D = null!;
    private Color _color = new(0f, 0f, 0f, 1f);
    private Color _alphaColor = new(0f, 0f, 0f, 0f);
    private Action<Color>? _writeColor;

    /// <summary>Uncovers the screen at once.</summary>
    public static void In() => GetInstance().Show(GetInstance()._alphaColor);

    /// <summary>Uncovers the screen over <paramref name="timeSec"/> seconds of game time, then calls <paramref name="onComplete"/>.</summary>
    public static void In(float timeSec, Action? onComplete = null)
    {
        var fade = GetInstance();
        fade.FadeTo(fade._alphaColor, timeSec, onComplete);
    }

    /// <summary>Covers the screen at once.</summary>
    public static void Out() => GetInstance().Show(GetInstance()._color);

    /// <summary>Covers the screen over <paramref name="timeSec"/> seconds of game time, then calls <paramref name="onComplete"/>.</summary>
    public static void Out(float timeSec, Action? onComplete = null)
    {
        var fade = GetInstance();
        fade.FadeTo(fade._color, timeSec, onComplete);
    }

    /// <summary>Sets the covering colour for the next fades; what is shown now stays.</summary>
    public Fade SetColor(Color color)
    {
        _color = color;
        _alphaColor = color with { A = 0f };
        return this;
    }

    protected override void OnDestroy() => _texture2D?.Destroy();

    private static Fade GetInstance()
    {
        // Each run has its own: one from an earlier run would live in a world nobody draws.
        var slot = RunState.Get<Slot>();
        if (slot.Fade is { IsDestroyed: false } live)
        {
            return live;
        }

        var sceneObject = new SceneObject("~Fade");
        var fade = sceneObject.AddComponent<Fade>();
        slot.Fade = fade;
        fade.Build();
        sceneObject.DontDestroyOnLoad();
        return fade;
    }

    private void Build()
    {
        AddComponent<RectTransform>();
        var canvas = AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        AddComponent<GraphicRaycaster>();

        var imageObject = new SceneObject("~Fade_Image");
        var rect = imageObject.AddComponent<RectTransform>();
        _rawImage = imageObject.AddComponent<RawImage>();
        _rawImage.RaycastTarget = false;
        imageObject.Transform.SetParent(Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;

        _texture2D = new Texture2D(1, 1, TextureFormat.ARGB32, mipChain: false);
        _texture2D.SetPixel(0, 0, new Color(1f, 1f, 1f, 1f));
        _texture2D.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        _rawImage.Texture = _texture2D;
        _rawImage.Color = _color with { A = 0f };
    }

    private void Show(Color color) => _rawImage.Color = color;

    private void FadeTo(Color target, float timeSec, Action? onComplete)
    {
        _writeColor ??= Show;
        var tween = TweenRunner.Color(_rawImage.Color, target, timeSec, _writeColor).SetLink(SceneObject);
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }
    }

    private sealed class Slot
    {
        public Fade? Fade { get; set; }
    }
}
