/*
 * Walks the whole object tree of a game and fails if two objects share a name, because a lookup by
 * name could then return the wrong one; the failure lists the shared names.
 */
using Tavrolet.Testing.Online;
namespace Tavrolet.Account.Tests;

public sealed class SceneTests
{
    [Fact]
    public void Every_object_the_account_screens_name_is_found_by_that_name()
    {
        var game = AccountGame.On(new ScriptedPoster());
        var seen = new Dictionary<string, int>();
        void Walk(Tavrolet.Engine.GameObject o)
        {
            seen[o.Name] = seen.GetValueOrDefault(o.Name) + 1;
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var root in game.Harness.Scene.Roots) Walk(root);
        var twice = seen.Where(p => p.Value > 1).Select(p => p.Key).Order().ToList();
        Assert.Empty(twice);
    }
}
