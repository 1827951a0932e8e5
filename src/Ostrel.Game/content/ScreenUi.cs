/*
 * Builds the menu screens on one canvas and returns their views together. MenuUi.Create lays out
 * each card from its heading, body size and button list, and leaves it inactive; Create then adds
 * what the title and records screens have beyond that. The records rows are placed by hand in the
 * space reserved for an empty body, so their numbers must agree with the layout in MenuUi.
 */
using System.Numerics;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Content;

/// <summary>The views of the menu screens, on a canvas of their own above the game's UI.</summary>
public sealed record ScreenViewSet(TitleView Title, PauseView Pause, SettingsView Settings, HelpView Help, ConfirmView Confirm, RecordsView Records, SaveReplayView SaveReplay);

/// <summary>Builds the title, pause, settings, help, question, records and save-replay screens, all hidden until their presenters show them.</summary>
public static class ScreenUi
{
    public const string ConfirmNewGameText = "Start a new game? The kept one is lost.";

    public static ScreenViewSet Create(World world)
    {
        // Order 5 keeps the menus below the save notice, whose canvas uses 20.
        var canvas = UiElements.Canvas(world, "Screens", sortingOrder: 5);
        var root = canvas.SceneObject;

        // Array order is the order from the top down, and also the order of the arrays passed to
        // the view's Configure. A null heading and body take no height, so seven buttons give 60 +
        // 7 * 150 + 60 - 26 = 1144. The low anchor makes room for the title card: on a 1920 high
        // canvas the menu's top is at about 1203 and the title card's at 1743, while an anchor of
        // 0.5 would push the latter to 2012.
        var title = MenuUi.Create<TitleView>(root, "TitleMenu", heading: null, body: null, 0, 0f,
        [
            ("Continue", "CONTINUE", MenuUi.Pine),
            ("Start", "PLAY", MenuUi.Brick),
            ("Daily", "DAILY", MenuUi.Pine),
            ("Records", "RECORDS", MenuUi.Slate),
            ("Settings", "SETTINGS", MenuUi.Slate),
            ("Help", "HELP", MenuUi.Slate),
            ("Quit", "QUIT", MenuUi.Slate),
        ], anchorY: 0.36f);
        // A child of the menu card, so it shows and hides with it. Its centre is 330 above the
        // menu's top edge and half its height is 210, which leaves a gap of 120.
        var titleCard = UiElements.Panel(title.SceneObject, "TitleCard", new Vector2(0.5f, 1f), new Vector2(0f, 330f), new Vector2(900f, 420f), MenuUi.Card, 70f);
        titleCard.RaycastTarget = false;
        var middle = new Vector2(0.5f, 0.5f);
        UiElements.Label(titleCard.SceneObject, "Title", "OSTREL", middle, new Vector2(0f, 80f), new Vector2(860f, 200f), 180f, MenuUi.Ink, bold: true);
        UiElements.Label(titleCard.SceneObject, "Tagline", "slide · merge · climb", middle, new Vector2(0f, -50f), new Vector2(860f, 80f), 52f, MenuUi.Muted);
        var stats = UiElements.Label(titleCard.SceneObject, "Stats", string.Empty, middle, new Vector2(0f, -140f), new Vector2(860f, 70f), 40f, MenuUi.Ink, bold: true);
        title.ConfigureStats(stats);

        var pause = MenuUi.Create<PauseView>(root, "PauseMenu", "PAUSED", body: null, 0, 0f,
        [
            ("Resume", "RESUME", MenuUi.Pine),
            ("PauseUndo", "UNDO", MenuUi.Slate),
            ("Restart", "RESTART", MenuUi.Brick),
            ("PauseSettings", "SETTINGS", MenuUi.Slate),
            ("PauseHelp", "HELP", MenuUi.Slate),
            ("ToTitle", "TITLE", MenuUi.Slate),
        ]);

        var settings = MenuUi.Create<SettingsView>(root, "SettingsMenu", "SETTINGS", body: null, 0, 0f,
        [
            ("Palette", "PALETTE", MenuUi.Slate),
            ("Volume", "SOUND", MenuUi.Slate),
            ("FullScreen", "FULL SCREEN", MenuUi.Slate),
            ("ReducedMotion", "REDUCED MOTION", MenuUi.Slate),
            ("Hints", "HINTS", MenuUi.Slate),
            ("SettingsBack", "BACK", MenuUi.Pine),
        ]);

        var helpText = HelpText.Build();
        // The body height comes from the line breaks, so three breaks reserve four lines. A line
        // too wide for the 860 wide label and wrapped there would not be counted.
        var help = MenuUi.Create<HelpView>(root, "HelpScreen", "HOW TO PLAY", body: helpText, helpText.Count('\n') + 1, HelpText.FontSize,
        [
            ("HelpBack", "BACK", MenuUi.Pine),
        ]);

        var confirm = MenuUi.Create<ConfirmView>(root, "ConfirmDialog", "NEW GAME", body: ConfirmNewGameText, 1, 44f,
        [
            ("Yes", "YES", MenuUi.Brick),
            ("No", "NO", MenuUi.Pine),
        ]);

        // The body is empty rather than null: null would reserve no height and create no label.
        // Here 16 * 36 * 1.2 + 40 = 731.2 is kept free between heading and buttons, and the rows
        // go there.
        var records = MenuUi.Create<RecordsView>(root, "RecordsScreen", "RECORDS", body: string.Empty, RecordsBodyLines, RecordsBodyFontSize,
        [
            ("RecordsBest", "BEST", MenuUi.Slate),
            ("RecordsNewest", "NEWEST", MenuUi.Slate),
            ("RecordsDaily", "DAILY BESTS", MenuUi.Slate),
            ("RecordsStatistics", "STATISTICS", MenuUi.Slate),
            ("RecordsBack", "BACK", MenuUi.Pine),
        ]);
        // Needs the finished card, since the rows become its children and are handed to its view.
        AddRecordRows(records);

        // The empty body again reserves space, two lines at 40 or 136 in all, for text set later.
        var saveReplay = MenuUi.Create<SaveReplayView>(root, "SaveReplayScreen", "SAVE REPLAY", body: string.Empty, 2, 40f,
        [
            ("SaveReplaySave", "SAVE", MenuUi.Pine),
            ("SaveReplayBack", "BACK", MenuUi.Slate),
        ], anchorY: 0.42f);

        return new ScreenViewSet(title, pause, settings, help, confirm, records, saveReplay);
    }

    /// <summary>Rows of games the records card shows at once.</summary>
    public const int RecordRows = 6;

    private const float RecordsBodyFontSize = 36f;
    /// <summary>
    /// Sets the height of the band that holds the rows. Six rows need 656 of its 731.2; a seventh
    /// would need 768, so raising RecordRows means raising this too.
    /// </summary>
    private const int RecordsBodyLines = 16;
    private const float RowHeight = 96f;
    /// <summary>
    /// Leaves 16 between rows, enough for the focus ring's rectangle, which reaches 15 past the row
    /// on each side.
    /// </summary>
    private const float RowStep = 112f;

    /// <summary>A pale row on the card: Ink on it is 10.2:1, Muted 5.2:1.</summary>
    private static readonly Engine.Rendering.Color RowColor = Engine.Rendering.Color.FromHex(0xF0EBE3);

    /// <summary>The records card's rows, in the band of its body, and the line beside the heading that says which games they show.</summary>
    private static void AddRecordRows(RecordsView records)
    {
        var card = records.SceneObject;
        var top = new Vector2(0.5f, 1f);
        var middle = new Vector2(0.5f, 0.5f);

        // Where MenuUi puts the body: under the padding and the heading.
        const float BodyTop = 60f + 150f;
        var bodyHeight = (RecordsBodyLines * RecordsBodyFontSize * 1.2f) + 40f;
        // Centres the block of rows in the band. The last row has no gap after it, so the block is
        // 6 * 112 - 16 = 656 high, with 37.6 left above and below. The first centre is then -(210
        // + 37.6 + 48) = -295.6, and each further row is 112 lower.
        var firstY = -(BodyTop + ((bodyHeight - ((RecordRows * RowStep) - (RowStep - RowHeight))) * 0.5f) + (RowHeight * 0.5f));
        var rows = new RecordsView.Row[RecordRows];
        for (var i = 0; i < RecordRows; i++)
        {
            // The caption stays empty because the three labels below carry the row's text.
            var button = UiElements.Button(card, "RecordRow" + i, string.Empty, top, new Vector2(0f, firstY - (i * RowStep)), new Vector2(880f, RowHeight), RowColor);
            var image = button.GetComponent<Image>()!;
            image.CornerRadius = 28f;
            image.Shadow = false;
            var ring = MenuUi.FocusRing(button);
            // FocusRing rounds for a pill shape, here (96 + 30) / 2 = 63. The ring lies 15 outside
            // the row, so the row's radius plus 15 keeps the two corners concentric.
            ring.GetComponent<Image>()!.CornerRadius = 28f + 15f;
            var row = button.SceneObject;
            // Score and When share the upper line, aligned to opposite edges, and their boxes
            // overlap by 20 in the middle; Detail has the line below to itself.
            var score = UiElements.Label(row, "Score", string.Empty, middle, new Vector2(-200f, 18f), new Vector2(420f, 52f), 44f, MenuUi.Ink, bold: true);
            score.Alignment = TextAlignment.Left;
            var when = UiElements.Label(row, "When", string.Empty, middle, new Vector2(200f, 18f), new Vector2(420f, 52f), 36f, MenuUi.Muted, bold: true);
            when.Alignment = TextAlignment.Right;
            var detail = UiElements.Label(row, "Detail", string.Empty, middle, new Vector2(0f, -24f), new Vector2(840f, 40f), 36f, MenuUi.Muted);
            detail.Alignment = TextAlignment.Left;
            row.SetActive(false);
            rows[i] = new RecordsView.Row(button, ring, score, when, detail);
        }

        // Beside the heading: which rows show, and for the pointer a way on to the next six.
        var position = UiElements.Label(card, "RecordsPosition", string.Empty, top, new Vector2(-330f, -(60f + 75f)), new Vector2(220f, 60f), 36f, MenuUi.Muted, bold: true);
        position.Alignment = TextAlignment.Left;
        var more = UiElements.Button(card, "RecordsMore", "MORE", top, new Vector2(330f, -(60f + 75f)), new Vector2(200f, 76f), MenuUi.Slate);
        more.SceneObject.SetActive(false);
        records.ConfigureRows(rows, position, more);
    }
}
