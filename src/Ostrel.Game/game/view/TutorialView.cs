using Ostrel.Engine.Injection;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>The first-play swipe tutorial overlay; the game presenter shows and hides its object.</summary>
public class TutorialView : Component
{
    private Canvas _canvas = null!;

    public void Configure(Canvas canvas) => _canvas = canvas;

    [Inject]
    public void SetCamera(CameraService cameraService) => _canvas.WorldCamera = cameraService.UICamera;
}
