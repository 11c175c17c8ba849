using System.Numerics;

namespace Engine.Ui;

public static partial class UI
{
    /// <summary>Children left to right, <paramref name="spacing"/> apart; children keep their own sizes unless told.</summary>
    public static UiBuilder Row(string name = "Row", float spacing = 0, TextAnchor alignment = TextAnchor.MiddleLeft, bool controlSize = false)
    {
        var b = Panel(name);
        b.Node.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = spacing, ChildAlignment = alignment, ControlChildWidth = controlSize, ControlChildHeight = controlSize,
            ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        return b;
    }

    /// <summary>Children top to bottom, <paramref name="spacing"/> apart.</summary>
    public static UiBuilder Column(string name = "Column", float spacing = 0, TextAnchor alignment = TextAnchor.UpperCenter, bool controlSize = false)
    {
        var b = Panel(name);
        b.Node.AddComponent(new VerticalLayoutGroup
        {
            Spacing = spacing, ChildAlignment = alignment, ControlChildWidth = controlSize, ControlChildHeight = controlSize,
            ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        return b;
    }

    /// <summary>Children in cells of <paramref name="cell"/> size, rows from the top-left.</summary>
    public static UiBuilder Grid(string name, Vector2 cell, Vector2 spacing = default, int? columns = null)
    {
        var b = Panel(name);
        var grid = b.Node.AddComponent(new GridLayoutGroup { CellSize = cell, Spacing = spacing });
        if (columns is { } c) { grid.Constraint = GridConstraint.FixedColumnCount; grid.ConstraintCount = c; }
        return b;
    }
}

public static class UiBuilderLayoutExtensions
{
    /// <summary>Padding of the node's layout group.</summary>
    public static UiBuilder Padding(this UiBuilder b, float left, float right, float top, float bottom)
    {
        b.Node.GetComponent<LayoutGroup>()!.Padding = new Padding(left, right, top, bottom);
        return b;
    }

    public static UiBuilder Padding(this UiBuilder b, float all) => b.Padding(all, all, all, all);

    /// <summary>Sizes the node gives layout groups (negative: not given).</summary>
    public static UiBuilder Layout(this UiBuilder b, float minWidth = -1, float minHeight = -1, float preferredWidth = -1, float preferredHeight = -1,
        float flexibleWidth = -1, float flexibleHeight = -1, bool ignore = false)
    {
        var e = b.Node.GetOrAddComponent<LayoutElement>();
        e.MinWidth = minWidth; e.MinHeight = minHeight;
        e.PreferredWidth = preferredWidth; e.PreferredHeight = preferredHeight;
        e.FlexibleWidth = flexibleWidth; e.FlexibleHeight = flexibleHeight;
        e.IgnoreLayout = ignore;
        return b;
    }

    /// <summary>Sizes the node to its content (its graphic's or its layout group's preferred size).</summary>
    public static UiBuilder Fit(this UiBuilder b, FitMode horizontal = FitMode.Unconstrained, FitMode vertical = FitMode.PreferredSize)
    {
        var f = b.Node.GetOrAddComponent<ContentSizeFitter>();
        f.HorizontalFit = horizontal;
        f.VerticalFit = vertical;
        return b;
    }

    /// <summary>Configures the node's horizontal or vertical layout group.</summary>
    public static UiBuilder Control(this UiBuilder b, bool width, bool height, bool expandWidth = false, bool expandHeight = false)
    {
        var g = b.Node.GetComponent<HorizontalOrVerticalLayoutGroup>()!;
        g.ControlChildWidth = width; g.ControlChildHeight = height;
        g.ChildForceExpandWidth = expandWidth; g.ChildForceExpandHeight = expandHeight;
        return b;
    }
}
