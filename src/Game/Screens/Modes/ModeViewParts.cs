using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Modes;

/// <summary>The view parts the clan tower and maze screens share.</summary>
static class ModeViewParts
{
    /// <summary>The registered template of <paramref name="id"/>, or one built from <paramref name="build"/>.</summary>
    public static UiTemplate Template(TemplateContext ctx, string id, Func<TemplateContext, Node> build) =>
        ctx.Services.GetKeyedService<UiTemplate>(id) ?? new UiTemplate(id, build);

    /// <summary>A button of a style placed at <paramref name="pos"/> from the <paramref name="anchor"/> of its parent.</summary>
    public static Node Button(Node parent, string name, string label, ButtonStyle style, float width, float height, Vector2 anchor, Vector2 pos)
    {
        var b = PopupParts.Button(name, label, style, width, height);
        b.AnchorMin = b.AnchorMax = b.Pivot = anchor;
        b.AnchoredPosition = pos;
        b.SetParent(parent);
        return b;
    }
}
