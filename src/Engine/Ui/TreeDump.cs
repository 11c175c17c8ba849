/*
 * Builds a text listing of a node tree by walking it depth-first, parent before children, with one
 * shared StringBuilder. Write emits a node's line and recurses, Describe adds each component to
 * that line, and F formats the floats. Nothing is cached, so a listing shows the tree as it stands
 * at the call.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Ui;

/// <summary>A readable, deterministic listing of a subtree for test failure messages and tree comparisons.</summary>
public static class TreeDump
{
    /// <summary>
    /// One line per node: indentation, name, "(inactive)", anchored position and size, then the
    /// components with their main values; <paramref name="screenRects"/> adds each node's screen bounds.
    /// </summary>
    public static string Of(Node root, bool screenRects = false)
    {
        var sb = new StringBuilder();
        Write(sb, root, 0, screenRects);
        return sb.ToString();
    }

    static void Write(StringBuilder sb, Node node, int depth, bool screenRects)
    {
        // Two spaces per level: a grandchild of the root (depth 2) starts after four.
        sb.Append(' ', depth * 2).Append(node.Name);
        if (!node.ActiveSelf) sb.Append(" (inactive)");
        var p = node.AnchoredPosition;
        var s = node.Size;
        sb.Append(" pos(").Append(F(p.X)).Append(',').Append(F(p.Y)).Append(") size(").Append(F(s.X)).Append('x').Append(F(s.Y)).Append(')');
        if (node.ZOrder != 0) sb.Append(" z=").Append(node.ZOrder);
        if (screenRects)
        {
            var b = node.WorldBounds;
            sb.Append(" screen(").Append(F(b.X)).Append(',').Append(F(b.Y)).Append(' ').Append(F(b.Width)).Append('x').Append(F(b.Height)).Append(')');
        }
        if (node.Components.Count > 0)
        {
            sb.Append(" [");
            for (int i = 0; i < node.Components.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                Describe(sb, node.Components[i]);
            }
            sb.Append(']');
        }
        // A fixed '\n' rather than AppendLine, so listings compare equal across platforms.
        sb.Append('\n');
        // Sibling order, not draw order: ZOrder is printed but does not sort. Children of inactive
        // nodes are listed too.
        foreach (var child in node.Children) Write(sb, child, depth + 1, screenRects);
    }

    static void Describe(StringBuilder sb, Component c)
    {
        sb.Append(c.GetType().Name);
        if (!c.Enabled) sb.Append("(disabled)");
        // Types without a case here show only their name and enabled state.
        switch (c)
        {
            // Escaping line breaks keeps a multi-line text on its node's single line.
            case Text t: sb.Append(" \"").Append(t.Value.Replace("\n", "\\n")).Append("\" ").Append(F(t.FontSize)); break;
            case Image i:
                sb.Append(' ').Append(i.Color);
                if (i.Sprite != null) sb.Append(' ').Append(i.Sprite.Name).Append(' ').Append(i.Type);
                if (i.Type == ImageType.Filled) sb.Append(" fill=").Append(F(i.FillAmount));
                break;
            case FadeGroup g:
                sb.Append(" a=").Append(F(g.Alpha));
                if (!g.Interactable) sb.Append(" no-input");
                if (!g.BlocksInput) sb.Append(" pass-through");
                break;
            case Canvas cv: sb.Append(" order=").Append(cv.SortingOrder); break;
        }
    }

    /// <summary>
    /// Two decimals hide tiny float differences, and the invariant culture keeps the decimal point:
    /// 12.346 gives "12.35", 3 gives "3".
    /// </summary>
    static string F(float v) => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture);
}
