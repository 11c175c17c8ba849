/*
 * Measures and places child nodes in rows, columns or grids for the layout pass. LayoutRebuilder
 * calls CalculateHorizontal, SetHorizontal, CalculateVertical and SetVertical in that order,
 * measuring children before parents and placing parents before children. The calculate calls store
 * totals in LayoutGroup, where a parent group reads them as layout element sizes and the row and
 * column groups read them back when placing. Those groups therefore need the calculate call of an
 * axis before its set call, with the same children. Axis 0 is x and axis 1 is y throughout.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Insets of a layout group's content, in layout units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Base of the layout groups: padding, child alignment, and the sizes it reports as a layout element.</summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    Padding _padding;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Indexed by axis; they hold the last measurement, padding included, until the next calculate
    /// call overwrites it.
    /// </summary>
    readonly float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];
    /// <summary>
    /// One list reused by the calculate and set calls, which refill it through GatherChildren
    /// before reading it.
    /// </summary>
    protected readonly List<Node> Children = [];

    public Padding Padding { get => _padding; set { _padding = value; SetDirty(); } }
    public TextAnchor ChildAlignment { get => _alignment; set { _alignment = value; SetDirty(); } }

    public float MinWidth => _min[0];
    public float PreferredWidth => _preferred[0];
    public float FlexibleWidth => _flexible[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _preferred[1];
    public float FlexibleHeight => _flexible[1];
    /// <summary>
    /// Below the default priority 1 of LayoutElement, so a size given there on the same node wins
    /// over the measured one.
    /// </summary>
    public int LayoutPriority => 0;

    protected float TotalMin(int axis) => _min[axis];
    protected float TotalPreferred(int axis) => _preferred[axis];
    protected float TotalFlexible(int axis) => _flexible[axis];

    protected void SetLayoutInput(float min, float preferred, float flexible, int axis)
    {
        _min[axis] = min;
        _preferred[axis] = preferred;
        _flexible[axis] = flexible;
    }

    /// <summary>The children it arranges: active, not ignoring layout, in sibling order.</summary>
    protected void GatherChildren()
    {
        Children.Clear();
        foreach (var c in Node.Children)
            if (c.ActiveSelf && !LayoutUtility.Ignores(c)) Children.Add(c);
    }

    /// <summary>
    /// The share of spare room that goes before the content: 0, 0.5 or 1. The anchor's number is
    /// read as a 3 by 3 table, so 5 gives column 2 (1 on x) and row 1 (0.5 on y).
    /// </summary>
    protected float Alignment(int axis) => axis == 0 ? ((int)_alignment % 3) * 0.5f : ((int)_alignment / 3) * 0.5f;

    /// <summary>
    /// Where content starts so that it sits aligned inside the padding. With size 200, padding 10
    /// on both sides and content of 100, the spare room is 80, and centred content starts at 10 +
    /// 40 = 50. Content larger than the room makes the spare part negative, so centred or far-side
    /// alignment moves the start back and the overflow spills accordingly.
    /// </summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = Node.LocalRect.Size[axis];
        return (axis == 0 ? _padding.Left : _padding.Top) + (available - required) * Alignment(axis);
    }

    /// <summary>Places a child along an axis: <paramref name="pos"/> from the left (x) or the top (y) of the rect; sets its size when given.</summary>
    protected static void SetChildAlongAxis(Node child, int axis, float pos, float? size = null)
    {
        // Both anchors go to the top left corner, which makes SizeDelta the child's size itself
        // and lets positions count from that corner.
        if (child.AnchorMin != new Vector2(0, 1)) child.AnchorMin = new Vector2(0, 1);
        if (child.AnchorMax != new Vector2(0, 1)) child.AnchorMax = new Vector2(0, 1);
        var sd = child.SizeDelta;
        float s = size ?? sd[axis];
        // Writes are skipped when the value is within the tolerance of Near, so a settled layout
        // does not touch its nodes again.
        if (size is { } v && !Near(sd[axis], v)) child.SizeDelta = axis == 0 ? sd with { X = v } : sd with { Y = v };
        var ap = child.AnchoredPosition;
        float scale = child.LocalScale[axis];
        // The anchored position is that of the pivot, so the pivot's share of the scaled size is
        // added; y points up while pos runs down, hence the minus signs. For pos 10, size 50,
        // pivot 0.5 and scale 1, x becomes 35 and y becomes -35.
        float want = axis == 0 ? pos + s * child.Pivot.X * scale : -pos - s * (1 - child.Pivot.Y) * scale;
        if (!Near(ap[axis], want)) child.AnchoredPosition = axis == 0 ? ap with { X = want } : ap with { Y = want };
    }
}

/// <summary>Shared arithmetic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    /// <summary>
    /// With these defaults children keep their own sizes but are spread over equal shares of the
    /// spare room.
    /// </summary>
    bool _controlWidth, _controlHeight, _expandWidth = true, _expandHeight = true;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    /// <summary>Sets the children's widths from their layout sizes (else their own widths stay).</summary>
    public bool ControlChildWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }
    public bool ControlChildHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }
    /// <summary>Spare width goes to the children as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; SetDirty(); } }

    protected abstract bool IsVertical { get; }

    public override void CalculateHorizontal() { GatherChildren(); CalcAlongAxis(0); }
    public override void CalculateVertical() { GatherChildren(); CalcAlongAxis(1); }
    public override void SetHorizontal() { GatherChildren(); SetChildrenAlongAxis(0); }
    public override void SetVertical() { GatherChildren(); SetChildrenAlongAxis(1); }

    /// <summary>
    /// The three sizes that measuring and placing both use, so the two agree. A child whose size is
    /// not controlled counts with its present SizeDelta as both minimum and preferred.
    /// </summary>
    void ChildSizes(Node child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        if (!control)
        {
            min = preferred = child.SizeDelta[axis];
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while their own size stays.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    void CalcAlongAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when this axis runs across the line of children: x for a vertical group, y for a
        // horizontal one. Sizes across take the largest child, sizes along add up.
        bool across = IsVertical ^ (axis == 1);
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && Children.Count > 0)
        {
            // The loop adds a gap after each child, one too many. Three children of 50 with
            // spacing 10 and padding 20 give 20 + 3 * 60 - 10 = 190.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetLayoutInput(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    void SetChildrenAlongAxis(int axis)
    {
        float size = Node.LocalRect.Size[axis];
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        float alignment = Alignment(axis);
        bool across = IsVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (across)
        {
            float inner = size - padding;
            foreach (var child in Children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = StartOffset(axis, required);
                // A controlled child fills its slot; another keeps its size and is aligned within
                // the slot, so a child of 40 in a centred slot of 100 is moved by 30.
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        // Both numbers include padding, so the difference is purely spare room.
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // With no flexible child the whole block is aligned instead; the padding is taken off
            // because StartOffset adds it again. Otherwise each unit of flexibility gets an equal
            // part: a surplus of 120 over a total of 3 gives 40 per unit.
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - padding);
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        float lerp = 0;
        // How far children grow from minimum to preferred when room is short: totals 100 and 200
        // in a size of 150 give 0.5. Below the total minimum it stays 0 and the children overflow.
        // The test for equal totals avoids dividing zero by zero.
        if (TotalMin(axis) != TotalPreferred(axis)) lerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0, 1);
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            float childSize = float.Lerp(min, preferred, lerp) + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment);
            // Advances by the slot, not by the child's own size, so uncontrolled children stay in
            // their shares.
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>
/// The order matters: SetCells takes the remainder by 2 as right and the quotient by 2 as lower, so
/// LowerRight, 3, sets both.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays its children out in cells of one size, filling rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 _cell = new(100, 100), _spacing;
    GridCorner _corner;
    GridAxis _axis;
    GridConstraint _constraint;
    int _count = 2;

    public Vector2 CellSize { get => _cell; set { _cell = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => _corner; set { _corner = value; SetDirty(); } }
    public GridAxis StartAxis { get => _axis; set { _axis = value; SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the cell counts are divided by it.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); SetDirty(); } }

    public override void CalculateHorizontal()
    {
        GatherChildren();
        int minColumns, preferredColumns;
        // The small subtraction keeps float error from rounding an exact quotient up: 6 children
        // in 2 rows give 3 columns, 7 give 4. Without a constraint the preferred shape is near
        // square, so 10 children ask for 4 columns.
        if (_constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = _count;
        else if (_constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(Children.Count / (float)_count - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(Children.Count)); }
        // A flexible size of -1 means "not given", which LayoutUtility skips.
        SetLayoutInput(Padding.Horizontal + (_cell.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cell.X + _spacing.X) * preferredColumns - _spacing.X, -1, 0);
    }

    public override void CalculateVertical()
    {
        GatherChildren();
        int rows;
        if (_constraint == GridConstraint.FixedColumnCount) rows = (int)MathF.Ceiling(Children.Count / (float)_count - 0.001f);
        else if (_constraint == GridConstraint.FixedRowCount) rows = _count;
        else
        {
            // The width is already final here, since the horizontal set calls ran first.
            float width = Node.LocalRect.Width;
            // One spacing is added because n columns have only n - 1 gaps: an inner width of 320
            // with cells of 100 and spacing 10 gives 330 / 110 = 3.
            int columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
            rows = (int)MathF.Ceiling(Children.Count / (float)columns);
        }
        float min = Padding.Vertical + (_cell.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInput(min, min, -1, 1);
    }

    public override void SetHorizontal() => SetCells(0);
    public override void SetVertical() => SetCells(1);

    /// <summary>
    /// Works out the whole grid on each call but writes one axis, giving each child the cell's size
    /// there.
    /// </summary>
    void SetCells(int axis)
    {
        GatherChildren();
        var size = Node.LocalRect.Size;
        int n = Children.Count;
        int cellsX, cellsY;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = _count;
            cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellsY = _count;
            cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // Cells that take up no room along x would all fit, so the count is unbounded, which
            // also avoids dividing by zero.
            cellsX = _cell.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
            cellsY = _cell.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)));
        }
        int cornerX = (int)_corner % 2, cornerY = (int)_corner / 2;
        int perMain, actualX, actualY;
        if (_axis == GridAxis.Horizontal)
        {
            perMain = cellsX;
            // Counts the columns in use, so that alignment centres the occupied block: 2 children
            // where 5 columns fit make a block 2 wide.
            actualX = Math.Clamp(cellsX, 1, Math.Max(n, 1));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMain)));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(n, 1));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMain)));
        }
        var required = new Vector2(actualX * _cell.X + (actualX - 1) * _spacing.X, actualY * _cell.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per row, child 5 lands in column 2 of row 1.
            if (_axis == GridAxis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors within the occupied block, so filling starts at the chosen corner.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            if (axis == 0) SetChildAlongAxis(Children[i], 0, start.X + (_cell.X + _spacing.X) * px, _cell.X);
            else SetChildAlongAxis(Children[i], 1, start.Y + (_cell.Y + _spacing.Y) * py, _cell.Y);
        }
    }
}
