using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Store;

/// <summary>What the store and gacha screens' templates share.</summary>
static class StoreParts
{
    /// <summary>The registered template of <paramref name="id"/>, or one made from the screen's own builder.</summary>
    public static UiTemplate Template(TemplateContext ctx, string id, Func<TemplateContext, Node> build) =>
        ctx.Services.GetKeyedService<UiTemplate>(id) ?? new UiTemplate(id, build);

    /// <summary>A column of tabs down the left edge below the header, <paramref name="width"/> wide, with its tab bar (no tab current yet).</summary>
    public static TabBar SideBar(Node root, float width, float spacing, float inset)
    {
        var side = UI.Column("LeftBar", spacing: spacing, alignment: TextAnchor.UpperCenter).Node;
        side.SetParent(root);
        side.AnchorMin = new Vector2(0, 0);
        side.AnchorMax = new Vector2(0, 1);
        side.Pivot = new Vector2(0, 1);
        side.AnchoredPosition = new Vector2(inset, -PageParts.HeaderHeight - inset * 2);
        side.SizeDelta = new Vector2(width, -PageParts.HeaderHeight - inset * 4);
        var bar = side.AddComponent<TabBar>();
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        return bar;
    }
}
