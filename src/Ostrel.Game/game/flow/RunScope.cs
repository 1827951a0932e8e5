using Ostrel.Content;
using Ostrel.Engine.Injection;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Application;

/// <summary>
/// The base of the game's scene scopes: the engine's run services, plus the player's choices, the
/// game's sounds and the command keys, so that every class a scene builds takes what it needs by constructor.
/// </summary>
public abstract class RunScope : LifetimeScope
{
    protected override void Configure(IScopeBuilder builder)
    {
        base.Configure(builder);
        builder.RegisterInstance(Context.GetSystem<Ostrel.Application.PlayerChoices>());
        builder.RegisterInstance(Context.GetSystem<GameSounds>());
        builder.Register<Ostrel.Game.Infrastructure.KeyPresses>(Lifetime.Scoped);
        if (RunServices.FileWriter(Context) is null)
        {
            // No folder: the in-memory store's writer, which writes nothing (and says so once).
            builder.RegisterInstance(Preferences.Files);
        }
    }
}
