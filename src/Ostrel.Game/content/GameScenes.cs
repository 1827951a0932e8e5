using Ostrel.Engine.Scene;

namespace Ostrel.Content;

/// <summary>The scenes the program can open by name.</summary>
public static class GameScenes
{
    public const string Game = "game";
    public const string Sandbox = "sandbox";

    public static IReadOnlyList<string> Names { get; } = [Game, Sandbox];

    /// <summary>The scene called <paramref name="name"/>, or null when there is none.</summary>
    public static SceneDefinition? Create(string name, GameStartOptions options) => name switch
    {
        Game => new GameScene(options),
        Sandbox => new SandboxScene(options),
        _ => null,
    };
}
