using System.Numerics;

namespace Tavrolet.Engine;

/// <summary>Which point of its parent's rectangle a child is placed from: the centre, an edge's middle or a corner.</summary>
public enum Anchor { Centre, Top, Bottom, Left, Right, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>The direction a stack runs in: a column from the top down, or a row from the left.</summary>
public enum StackAxis { Vertical, Horizontal }

/// <summary>
/// Build-time layout, so a screen reads as a tree: <c>card.With(title, close, buttons.Stack(StackAxis.Vertical, 10))</c>.
/// An object's <see cref="GameObject.Anchor"/> says which point of the parent it is placed from, and its
/// local position is the offset from there (y up); the same point of the child is put on it, so an
/// object anchored top-right with offset (0, 0) sits in the parent's top-right corner.
/// </summary>
public static class Layout
{
    /// <summary>Moves <paramref name="children"/> under <paramref name="parent"/>, in order, placing each from its anchor.</summary>
    public static GameObject With(this GameObject parent, params GameObject[] children)
    {
        foreach (var child in children) parent.Scene.Adopt(parent, child);
        return parent;
    }

    /// <summary>The local position that puts <paramref name="child"/> at <paramref name="offset"/> from its anchor in a parent of <paramref name="parentSize"/>.</summary>
    public static Vector2 Place(Vector2 parentSize, Vector2 childSize, Anchor anchor, Vector2 offset) =>
        Point(parentSize, anchor) - Point(childSize, anchor) + offset;

    static Vector2 Point(Vector2 size, Anchor anchor)
    {
        float x = anchor switch
        {
            Anchor.Left or Anchor.TopLeft or Anchor.BottomLeft => -size.X / 2,
            Anchor.Right or Anchor.TopRight or Anchor.BottomRight => size.X / 2,
            _ => 0,
        };
        float y = anchor switch
        {
            Anchor.Top or Anchor.TopLeft or Anchor.TopRight => size.Y / 2,
            Anchor.Bottom or Anchor.BottomLeft or Anchor.BottomRight => -size.Y / 2,
            _ => 0,
        };
        return new Vector2(x, y);
    }

    /// <summary>
    /// Lines the container's children up one after another with <paramref name="spacing"/> between them,
    /// centred across the axis, and sizes the container to hold them; place the container itself as any
    /// other object. Children keep their sizes; hidden ones keep their place too, so a shown/hidden pair
    /// that shares a slot belongs in a container of its own.
    /// </summary>
    public static GameObject Stack(this GameObject container, StackAxis axis, float spacing)
    {
        var children = container.Children;
        bool vertical = axis == StackAxis.Vertical;
        float length = 0, across = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var size = children[i].Size;
            length += (vertical ? size.Y : size.X) + (i > 0 ? spacing : 0);
            across = MathF.Max(across, vertical ? size.X : size.Y);
        }
        container.Size = vertical ? new Vector2(across, length) : new Vector2(length, across);

        float at = length / 2;
        foreach (var child in children)
        {
            float extent = vertical ? child.Size.Y : child.Size.X;
            float centre = at - extent / 2;
            child.LocalPosition = vertical
                ? new Vector3(0, centre, child.LocalPosition.Z)
                : new Vector3(-centre, 0, child.LocalPosition.Z);
            at -= extent + spacing;
        }
        return container;
    }
}
