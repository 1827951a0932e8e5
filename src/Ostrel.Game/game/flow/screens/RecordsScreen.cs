using CommonKit.Infrastructure;
using Ostrel.Engine.Loop;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The records: the finished games kept, best first, newest first or the best of each daily board, and the
/// statistics over them. Each tab button shows its list; Back or BACK closes.
/// </summary>
public sealed class RecordsScreen(RecordsView view, ReplayArchive archive, PlayerInfoRepository players) : MenuScreen(view)
{
    private RecordsText.Tab _tab;

    public override string Name => "records";

    /// <summary>What the screen shows now, for tests.</summary>
    public string Shown { get; private set; } = string.Empty;

    protected override void Refresh() => Show(_tab);

    protected override void Choose(int button)
    {
        switch (button)
        {
            case RecordsView.Best:
                Show(RecordsText.Tab.Best);
                break;
            case RecordsView.Newest:
                Show(RecordsText.Tab.Newest);
                break;
            case RecordsView.Daily:
                Show(RecordsText.Tab.Daily);
                break;
            case RecordsView.Statistics:
                Show(RecordsText.Tab.Statistics);
                break;
            default:
                Stack?.Pop(this);
                break;
        }
    }

    protected override void OnBack() => Stack?.Pop(this);

    private void Show(RecordsText.Tab tab)
    {
        _tab = tab;
        var today = View.Context.TryGetSystem<IDateClock>()?.Today;
        Shown = RecordsText.Of(tab, archive.Records, players.PlayerInfo.PlayCount, today);
        View.Body = Shown;
    }
}
