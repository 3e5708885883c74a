/*
 * Builds the scene, walks its object tree and uses reflection to find required component fields
 * left null, listing them all in one failure. Components supplies the walk, and the final check on
 * visited types keeps the test from passing because it reached too little.
 */
using System.Reflection;
using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>The scene builders set every field the game's components are given.</summary>
public class SceneWiringTests
{
    [Fact]
    public void Every_non_nullable_reference_field_of_the_games_components_is_set_once_the_scene_is_built()
    {
        var game = GameHarness.Build(onGameScreen: false);
        var nullability = new NullabilityInfoContext();
        var unset = new List<string>();
        var checkedTypes = new HashSet<Type>();
        foreach (var (o, c) in Components(game.Scene))
        {
            if (c.GetType().Assembly != typeof(Script_Game).Assembly) continue;
            foreach (var field in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Value types cannot be null, and fields annotated as nullable may stay unset; the
                // remaining public instance fields must hold something.
                if (field.FieldType.IsValueType || nullability.Create(field).WriteState == NullabilityState.Nullable) continue;
                checkedTypes.Add(c.GetType());
                if (field.GetValue(c) == null) unset.Add($"{o.Name}: {c.GetType().Name}.{field.Name}");
            }
        }

        Assert.Empty(unset);
        // The walk reached the controllers, hidden screens included.
        Assert.Superset(new HashSet<Type> { typeof(Script_Game), typeof(Server), typeof(Bird), typeof(TimeTimeScale_0), typeof(Reward_Ads_1), typeof(Pusk_Truba_10_5) }, checkedTypes);
    }

    /// <summary>
    /// Goes depth first from the roots with an explicit stack and never looks at whether an object
    /// is active, so hidden screens are visited as well.
    /// </summary>
    static IEnumerable<(GameObject, Component)> Components(Scene scene)
    {
        var stack = new Stack<GameObject>(scene.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var c in o.Components) yield return (o, c);
            foreach (var child in o.Children) stack.Push(child);
        }
    }
}
