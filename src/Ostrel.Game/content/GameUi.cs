using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>The game's screen UI: the running score with the best and the pause button, the result dialog and retry.</summary>
public static class GameUi
{
    private static readonly Color Ink = Color.FromHex(0x3A3340);
    private static readonly Color Muted = MenuUi.Muted;
    private static readonly Color Teal = MenuUi.Pine;
    private static readonly Color Gold = Color.FromHex(0xF6C945);
    private static readonly Color Card = Color.FromHex(0xFFFDF8);

    /// <summary>Reference pixels the result dialog grows by to hold the share buttons.</summary>
    private const float ShareRowHeight = 160f;

    public static UIView Create(World world, ScreenViewSet screens)
    {
        var canvas = UiElements.Canvas(world, "UI", sortingOrder: 0);
        var root = canvas.SceneObject;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var middle = new Vector2(0.5f, 0.5f);

        var scoreView = UiElements.Panel(root, "CurrentScore", top, new Vector2(0f, -160f), new Vector2(460f, 250f), Card, 48f);
        UiElements.Label(scoreView.SceneObject, "Caption", "SCORE", top, new Vector2(0f, -42f), new Vector2(400f, 60f), 40f, Muted, bold: true);
        var scoreText = UiElements.Label(scoreView.SceneObject, "Value", "0", middle, new Vector2(0f, 2f), new Vector2(440f, 120f), 100f, Ink, bold: true);
        var best = UiElements.Label(scoreView.SceneObject, "Best", "BEST 0", bottom, new Vector2(0f, 40f), new Vector2(440f, 56f), 38f, Muted, bold: true);
        // Beside the score, as small as a thumb needs: pause on the left, undo and hint on the right.
        var pause = UiElements.Button(scoreView.SceneObject, "Pause", "II", new Vector2(0f, 0.5f), new Vector2(-110f, 0f), new Vector2(150f, 150f), MenuUi.Slate);
        var undo = UiElements.Button(scoreView.SceneObject, "Undo", "UNDO", new Vector2(1f, 0.5f), new Vector2(150f, 62f), new Vector2(220f, 110f), MenuUi.Slate);
        var hint = UiElements.Button(scoreView.SceneObject, "Hint", "HINT", new Vector2(1f, 0.5f), new Vector2(150f, -62f), new Vector2(220f, 110f), MenuUi.Slate);
        undo.SceneObject.SetActive(false);

        var dialog = UiElements.Panel(root, "ResultDialog", new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(820f, 560f), Card, 64f);
        UiElements.Label(dialog.SceneObject, "Heading", "NO MORE MERGES", top, new Vector2(0f, -105f), new Vector2(760f, 70f), 46f, Muted, bold: true);
        UiElements.Label(dialog.SceneObject, "Caption", "SCORE", middle, new Vector2(0f, 90f), new Vector2(760f, 60f), 44f, Muted, bold: true);
        var resultScore = UiElements.Label(dialog.SceneObject, "Value", "0", middle, new Vector2(0f, -30f), new Vector2(780f, 180f), 150f, Ink, bold: true);
        var toBeat = UiElements.Label(dialog.SceneObject, "BestToBeat", string.Empty, bottom, new Vector2(0f, 60f), new Vector2(760f, 64f), 44f, Ink, bold: true);
        var newRecord = UiElements.Panel(dialog.SceneObject, "NewRecord", top, Vector2.Zero, new Vector2(440f, 100f), Gold, 50f);
        UiElements.Label(newRecord.SceneObject, "Caption", "NEW RECORD!", middle, Vector2.Zero, new Vector2(440f, 100f), 50f, Ink, bold: true);

        var retry = UiElements.Button(root, "Retry", "RETRY", new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(560f, 170f), Teal);

        // A daily board's result can be shared: two buttons in a row the dialog grows by.
        var copy = UiElements.Button(dialog.SceneObject, "CopyResult", "COPY RESULT", bottom, new Vector2(-195f, 80f), new Vector2(370f, 110f), MenuUi.Slate);
        var save = UiElements.Button(dialog.SceneObject, "SaveReplay", "SAVE REPLAY", bottom, new Vector2(195f, 80f), new Vector2(370f, 110f), MenuUi.Slate);
        Button[] actionButtons = [retry, copy, save];
        var rings = new SceneObject[actionButtons.Length];
        var captions = new Label[actionButtons.Length];
        for (var i = 0; i < actionButtons.Length; i++)
        {
            rings[i] = MenuUi.FocusRing(actionButtons[i]);
            captions[i] = actionButtons[i].SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!;
        }

        var actions = UiElements.Group(root, "ResultActions", middle, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<ResultActionsView>();
        actions.Configure(actionButtons, rings, captions, body: null);

        // Only the title shows until the presenter takes over.
        scoreView.SceneObject.SetActive(false);
        dialog.SceneObject.SetActive(false);
        retry.SceneObject.SetActive(false);

        var view = root.AddComponent<UIView>();
        view.Configure(canvas, screens.Title.Button(TitleView.Play), retry, scoreView.SceneObject, scoreText, dialog.SceneObject, newRecord.SceneObject, resultScore);
        view.ConfigureScreens(screens.Title.SceneObject, pause, undo, hint, best, toBeat);
        view.ConfigureShare(actions, dialog.RectTransform!, ShareRowHeight);
        return view;
    }

    /// <summary>
    /// The replay's line at the foot of the screen, speed or pause, on a plate so it reads over the moving
    /// board, with BACK beside it; hidden until a replay plays, when the choice card moves up over it.
    /// </summary>
    public static ReplayStatusView CreateReplayStatus(UIView ui, ChoiceToast toast)
    {
        var middle = new Vector2(0.5f, 0.5f);
        var plate = UiElements.Panel(ui.SceneObject, "ReplayStatusPlate", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(960f, 92f), Card, 46f);
        plate.RaycastTarget = false;
        var back = UiElements.Button(plate.SceneObject, "ReplayBack", "BACK", middle, new Vector2(-362f, 0f), new Vector2(210f, 72f), MenuUi.Pine);
        var label = UiElements.Label(plate.SceneObject, "ReplayStatus", "REPLAY", middle, new Vector2(105f, 0f), new Vector2(720f, 70f), 42f, Ink, bold: true);
        var view = label.SceneObject.AddComponent<ReplayStatusView>();
        view.Configure(label, plate.SceneObject, toast.SceneObject.GetComponent<RectTransform>()!, toastLift: 66f);
        return view;
    }

    /// <summary>
    /// The card that answers C and M, on its own canvas above the rest, at the foot of the screen between
    /// the save notice and the buttons.
    /// </summary>
    public static ChoiceToast CreateChoiceToast(World world)
    {
        var canvas = UiElements.Canvas(world, "Toast", sortingOrder: 20);
        var card = UiElements.Panel(canvas.SceneObject, "ChoiceToast", new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(600f, 80f), Card, 40f);
        card.RaycastTarget = false;
        var label = UiElements.Label(card.SceneObject, "Text", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 70f), 40f, Ink, bold: true);
        var toast = card.SceneObject.AddComponent<ChoiceToast>();
        toast.Configure(card, label);
        return toast;
    }

    /// <summary>The first-play overlay: a finger that slides to show the swipe, and a line of text.</summary>
    public static TutorialView CreateTutorial(World world)
    {
        var canvas = UiElements.Canvas(world, "Tutorial", sortingOrder: 10);
        var root = canvas.SceneObject;
        var track = UiElements.Group(root, "HintTrack", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(600f, 160f));
        var finger = UiElements.Panel(track.SceneObject, "Finger", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), Color.White.WithAlpha(0.92f), 60f);
        finger.OutlineColor = Ink.WithAlpha(0.35f);
        finger.RaycastTarget = false;
        var hintCard = UiElements.Panel(root, "HintCard", new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(900f, 130f), Card, 65f);
        hintCard.RaycastTarget = false;
        UiElements.Label(hintCard.SceneObject, "Hint", "Swipe to slide every line", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 100f), 58f, Ink, bold: true);

        var hint = finger.SceneObject.AddComponent<Tutorial.Presentation.UI.TweenTutorialUI>();
        hint.Configure(finger.RectTransform!);
        hint.Show(new Vector2(-220f, 0f), new Vector2(220f, 0f), 0.4f);

        root.AddComponent<Tutorial.Presentation.UI.TutorialView>();
        var view = root.AddComponent<TutorialView>();
        view.Configure(canvas);
        root.SetActive(false);
        return view;
    }
}
