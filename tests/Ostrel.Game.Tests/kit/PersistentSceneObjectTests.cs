/*
 * Loads a new scene over two objects and checks that only the one carrying PersistentSceneObject
 * survives, the plain one proving that the load really destroys things.
 */
using LumetKit.Common;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace Ostrel.Game.Tests.Kit;

public class PersistentSceneObjectTests
{
    [Fact]
    public void ObjectSurvivesASceneLoad()
    {
        using var host = new HeadlessHost();
        var kept = new SceneObject("kept");
        kept.AddComponent<PersistentSceneObject>();
        var dropped = new SceneObject("dropped");

        host.World.LoadScene(new DelegateScene("next", _ => { }));

        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
    }
}
