using Ostrel.Content;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>Plays the button sound on every click of the button it sits on, however the click came (pointer or key).</summary>
public sealed class ButtonSound : Component
{
    protected override void Start()
    {
        if (GetComponent<Button>() is { } button)
        {
            var sounds = Context.GetSystem<GameSounds>();
            button.OnClickAsObservable().Subscribe(sounds, static (_, s) => s.PlayButton()).AddTo(this);
        }
    }
}
