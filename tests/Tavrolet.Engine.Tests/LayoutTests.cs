/*
 * Checks where objects end up under a parent, how a stack sizes itself and places its children,
 * and how layers order siblings for drawing and clicks. No frames are stepped: the tests build a
 * scene, change the hierarchy and read the result at once. Only the tests about enabling and
 * clicks load the scene first. Local positions are measured from the parent's centre, with y
 * growing upwards.
 */
using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Engine.Tests;

/// <summary>Anchors, stacks, loose objects put under a parent, and draw layers among siblings.</summary>
public class LayoutTests
{
    static Scene NewScene() => new(new EngineServices { Log = new MemoryLog(), TimeSource = new ManualTimeSource() });

    /// <summary>
    /// The anchor lines up the matching edges, then the offset is added. For Top, 150 - 20 = 130
    /// and 130 - 3 = 127; for Left, -200 + 50 = -150 and -150 + 5 = -145.
    /// </summary>
    [Theory]
    // A 100 × 40 child offset by (5, -3) in a 400 × 300 parent.
    [InlineData(Anchor.Centre, 5, -3)]
    [InlineData(Anchor.Top, 5, 127)]
    [InlineData(Anchor.Bottom, 5, -133)]
    [InlineData(Anchor.Left, -145, -3)]
    [InlineData(Anchor.Right, 155, -3)]
    [InlineData(Anchor.TopLeft, -145, 127)]
    [InlineData(Anchor.TopRight, 155, 127)]
    [InlineData(Anchor.BottomLeft, -145, -133)]
    [InlineData(Anchor.BottomRight, 155, -133)]
    public void A_loose_object_put_under_a_parent_is_placed_from_its_anchor(Anchor anchor, float x, float y)
    {
        var scene = NewScene();
        // The parent stands at x = 1000 to show that its own position does not enter the child's
        // local one.
        var parent = scene.Create("Parent", null, new Vector3(1000, 0, 0), new Vector2(400, 300));
        var child = scene.Create("Child", null, new Vector3(5, -3, 0), new Vector2(100, 40));
        // Set before With, because that call is what turns the loose offset into an anchored
        // place.
        child.Anchor = anchor;

        parent.With(child);

        Assert.Equal(new Vector3(x, y, 0), child.LocalPosition);
        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child, scene.Roots);
        // Placed once: moving it on keeps its place.
        var other = scene.Create("Other", null, Vector3.Zero, new Vector2(400, 300));
        // The second parent has the same size, so a repeated placing would show: the Top row would
        // move from 127 to 257.
        other.With(child);
        Assert.Equal(new Vector3(x, y, 0), child.LocalPosition);
    }

    [Fact]
    public void An_object_cannot_go_under_itself_or_one_of_its_children()
    {
        var scene = NewScene();
        var outer = scene.Create("Outer");
        var inner = scene.Create("Inner", outer);
        // Either call would close the parent chain into a loop, so With must refuse it.
        Assert.Throws<InvalidOperationException>(() => inner.With(outer));
        Assert.Throws<InvalidOperationException>(() => outer.With(outer));
    }

    sealed class Wakes : Component
    {
        public int Enabled, Disabled;
        protected override void OnEnable() => Enabled++;
        protected override void OnDisable() => Disabled++;
    }

    [Fact]
    public void An_object_moved_under_a_hidden_parent_after_the_load_is_switched_off_and_back_on_with_it()
    {
        var scene = NewScene();
        // Once the scene is loaded, AddComponent enables a component at once, so the counts can be
        // read without running a frame.
        scene.Load();
        var shown = scene.Create("Shown");
        var hidden = scene.Create("Hidden");
        hidden.SetActive(false);
        var item = scene.Create("Item", shown);
        var wakes = item.AddComponent<Wakes>();
        Assert.Equal((1, 0), (wakes.Enabled, wakes.Disabled));

        // Moving the item switches it off through its new parent, not through its own flag, so
        // showing that parent is enough to bring it back.
        hidden.With(item);
        Assert.Equal((1, 1), (wakes.Enabled, wakes.Disabled));
        hidden.SetActive(true);
        Assert.Equal((2, 1), (wakes.Enabled, wakes.Disabled));
    }

    /// <summary>
    /// Sizes add up along the axis and the largest counts across it. Vertically with spacing 10, 50
    /// + 20 + 40 + 2 × 10 = 130 high and 120 wide. From the top edge at 65 the centres fall at 65 -
    /// 25 = 40, then -5, then -45.
    /// </summary>
    [Theory]
    // axis, spacing → container size, child centres (x or y along the axis)
    [InlineData(StackAxis.Vertical, 10, 120, 130, new float[] { 40, -5, -45 })]
    [InlineData(StackAxis.Horizontal, 10, 230, 50, new float[] { -95, -5, 90 })]
    [InlineData(StackAxis.Vertical, 0, 120, 110, new float[] { 30, -5, -35 })]
    public void A_stack_lines_its_children_up_in_order_and_holds_them_all(StackAxis axis, float spacing, float w, float h, float[] centres)
    {
        var scene = NewScene();
        var stack = scene.Create("Stack", null, new Vector3(7, 7, 0));
        var sizes = new[] { new Vector2(40, 50), new Vector2(120, 20), new Vector2(50, 40) };
        // The odd starting place shows that stacking overwrites both coordinates, with 0 across
        // the axis.
        foreach (var (size, i) in sizes.Select((s, i) => (s, i))) scene.Create($"Item_{i}", stack, new Vector3(99, 99, 0), size);

        stack.Stack(axis, spacing);

        Assert.Equal(new Vector2(w, h), stack.Size);
        // Taking a new size must not move the stack itself.
        Assert.Equal(new Vector3(7, 7, 0), stack.LocalPosition);
        for (int i = 0; i < centres.Length; i++)
        {
            var p = stack.Children[i].LocalPosition;
            Assert.Equal(axis == StackAxis.Vertical ? new Vector3(0, centres[i], 0) : new Vector3(centres[i], 0, 0), p);
        }
    }

    [Fact]
    public void A_higher_layer_draws_over_and_takes_clicks_before_siblings_made_after_it()
    {
        Button top = null!, later = null!;
        var scene = new Scene(new EngineServices { Log = new MemoryLog(), TimeSource = new ManualTimeSource() })
        {
            Builder = s =>
            {
                var screen = s.Create("Screen", null, Vector3.Zero, new Vector2(720, 1280));
                // Dialog is made first and Hud covers the same area, so without layers Hud would
                // be on top at the centre.
                var dialog = s.Create("Dialog", screen, Vector3.Zero, new Vector2(200, 200));
                dialog.Layer = 2;
                top = dialog.AddComponent<Button>();
                top.hotkey = ButtonHotkey.Escape;
                var hud = s.Create("Hud", screen, Vector3.Zero, new Vector2(200, 200));
                later = hud.AddComponent<Button>();
                later.hotkey = ButtonHotkey.Escape;
                s.Create("Control", screen).Layer = 1;
            },
        };
        scene.Load();

        var screen = scene.Roots[0];
        Assert.Equal(["Hud", "Control", "Dialog"], screen.Children.Select(c => c.Name));
        Assert.Same(top, scene.Ui.HitTest(Vector2.Zero));

        // Back on layer 0, Dialog goes behind Control but after Hud, although it was made earlier:
        // an object changing layer joins the end of its new one.
        screen.Children[2].Layer = 0;
        Assert.Equal(["Hud", "Dialog", "Control"], screen.Children.Select(c => c.Name));
        // Control is now drawn last but has no button, so the hit still goes to Dialog.
        Assert.Same(top, scene.Ui.HitTest(Vector2.Zero));
        screen.Children[0].Layer = 3;
        Assert.Same(later, scene.Ui.HitTest(Vector2.Zero));
    }

    [Fact]
    public void A_clone_keeps_its_templates_layer()
    {
        var scene = NewScene();
        var parent = scene.Create("Parent");
        var template = scene.CreateTemplate("Template");
        template.Layer = 1;
        var copy = scene.Clone(template, Vector3.Zero, parent);
        // Made after the copy but on layer 0, so it must sort before it. The copy also keeps the
        // template's name.
        scene.Create("Plain", parent);
        Assert.Equal(1, copy.Layer);
        Assert.Equal(["Plain", "Template"], parent.Children.Select(c => c.Name));
    }
}
