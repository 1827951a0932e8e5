using Ostrel.Engine.Scene;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Tells the player once, on the choice card, of each file this run leaves alone because it cannot be read
/// (the log has the whole reason). One notice at a time, each after the card has gone.
/// </summary>
public sealed class FileNoticeToast : Component
{
    /// <summary>Seconds a notice stays at full strength.</summary>
    public const float HoldSeconds = 4f;

    private ChoiceToast? _toast;
    private int _shown;

    public void Configure(ChoiceToast toast) => _toast = toast;

    protected override void Update()
    {
        if (_toast is null || _toast.IsShown || Context.TryGetSystem<SaveStatus>() is not { } status || _shown >= status.NoticeCount)
        {
            return;
        }

        _toast.Show(status.Notice(_shown++), HoldSeconds);
    }
}
