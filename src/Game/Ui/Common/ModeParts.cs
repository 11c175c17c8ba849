using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>The parts the game-mode screens' templates share: placed buttons and labels, icon slots, lists in a well, the header's currency bar.</summary>
public static class ModeParts
{
    /// <summary>A button of a style placed in <paramref name="parent"/> at an anchor (also its pivot) and an offset.</summary>
    public static Node Button(Node parent, string name, string label, ButtonStyle style, float width, float height, Vector2 anchor, Vector2 pos, float fontSize = 0)
    {
        var button = PopupParts.Button(name, label, style, width, height, fontSize);
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.AnchoredPosition = pos;
        button.SetParent(parent);
        return button;
    }

    /// <summary>A label at an anchor (also its pivot) and an offset.</summary>
    public static Text Label(Node parent, string name, string text, TextRole role, Vector2 anchor, Vector2 pos, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Themed.Label(name, text, role, alignment).Anchor(anchor.X, anchor.Y).Pivot(anchor.X, anchor.Y).Pos(pos.X, pos.Y).Size(size.X, size.Y).Under(parent).Node.GetComponent<Text>()!;
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = Math.Max(label.FontSize, 12);
        return label;
    }

    /// <summary>An item icon at a scale, centred in a slot of the scaled size.</summary>
    public static ItemIconController ItemIcon(TemplateContext ctx, Node parent, string name, float scale, Vector2 anchor, Vector2 pos)
    {
        var slot = Slot(parent, name, scale, anchor, pos);
        var icon = ItemIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.SetParent(slot);
        return icon.GetComponent<ItemIconController>()!;
    }

    /// <summary>A hero icon at a scale, centred in a slot of the scaled size; the icon node itself is what its screen shows and hides.</summary>
    public static HeroIconController HeroIcon(TemplateContext ctx, Node parent, string name, float scale, Vector2 anchor, Vector2 pos)
    {
        var slot = Slot(parent, name, scale, anchor, pos);
        var icon = HeroIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.LocalScale = new Vector2(scale, scale);
        icon.SetParent(slot);
        return icon.GetComponent<HeroIconController>()!;
    }

    static Node Slot(Node parent, string name, float scale, Vector2 anchor, Vector2 pos)
    {
        float size = UiTheme.Metrics.IconSize * scale;
        return UI.Node(name).Anchor(anchor.X, anchor.Y).Pivot(anchor.X, anchor.Y).Pos(pos.X, pos.Y).Size(size, size).Under(parent).Node;
    }

    /// <summary>A recycling list filling a recessed well inset in <paramref name="parent"/>.</summary>
    public static UIScrollModule List(TemplateContext ctx, Node parent, string name, float left, float bottom, float right, float top, Vector2 cell, Vector2 spacing,
        int columns = 1)
    {
        var well = Themed.Panel(name + "Well", PanelStyle.Inset).Fill().Stretch(left, bottom, right, top).Under(parent).Node;
        var list = UIScrollModule.Build(ctx, name, new Vector2(400, 400), cell, spacing, new Padding(8, 8, 8, 8), columns);
        list.Node.SetParent(well);
        list.Node.Stretch(4, 4, 4, 4);
        return list;
    }

    /// <summary>The currency bar at the right of a page header, showing the gems once it starts; room for two currencies.</summary>
    public static CurrencyNavbar Currencies(TemplateContext ctx, Node header)
    {
        var row = UI.Row("CurrencyNavbar", spacing: 10, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f)
            .Pos(-16, 0).Size(440, 60).Under(header).Node;
        var navbar = ctx.Add<CurrencyNavbar>(row);
        navbar.Content = row;
        navbar.currencyHolder = new UiTemplate(InjectedObjectID.CurrencyHolder, CurrencyHolder.Build);
        if (header.Children.FirstOrDefault(c => c.Name == "TitleText")?.GetComponent<Text>() is { } title)
        {
            // Shrunk on its one line: fitted wrapped, a name took two lines at a larger size, broken inside a word.
            title.Wrap = false;
            title.BestFit = true;
            title.MinSize = 18;
            title.MaxSize = Math.Max(title.FontSize, 18);
            header.AddComponent(new TitleRoom(title, row));
        }
        return navbar;
    }

    /// <summary>
    /// Keeps a header's title to the room left of the currencies the page shows, a gap short of the first: a page adds
    /// its currencies as it starts, as many as it has, and a long title would otherwise run under the first icon.
    /// </summary>
    public sealed class TitleRoom(Text title, Node currencies) : Component
    {
        const float Gap = 12;
        readonly float _width = title.Node.SizeDelta.X;

        protected override void LateUpdate()
        {
            var own = title.Node.WorldBounds;
            if (_width <= 0 || own.Width <= 0) return;
            var scale = own.Width / title.Node.SizeDelta.X;
            var first = float.MaxValue;
            foreach (var holder in currencies.Children)
                if (holder.ActiveSelf && holder.SizeDelta.X > 0) first = Math.Min(first, holder.WorldBounds.X);
            var width = first == float.MaxValue ? _width : Math.Clamp((first - own.X) / scale - Gap, 0, _width);
            if (Math.Abs(width - title.Node.SizeDelta.X) > 0.5f) title.Node.SizeDelta = title.Node.SizeDelta with { X = width };
        }
    }

    /// <summary>A row of text tabs across <paramref name="parent"/>, <paramref name="top"/> below its top; tab i has index i, and none is current yet.</summary>
    public static TabBar Tabs(Node parent, float top, IReadOnlyList<string> labels, float width, float height, string name = "TabBar")
    {
        var row = UI.Row(name, spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top).Height(height + 4).InsetX(12, 12)
            .Under(parent).Node;
        var bar = row.AddComponent<TabBar>();
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        for (int i = 0; i < labels.Count; i++)
        {
            var cell = PopupParts.TextTab("Tab" + i, labels[i], width, height);
            cell.Node.SetParent(row);
            bar.cells.Add(cell);
            cell.SetupEditor(bar);
            cell.index = i;
        }
        return bar;
    }

    /// <summary>A small "extra" ribbon over the corner of a reward icon.</summary>
    public static Node ExtraMark(Node icon, string text)
    {
        var mark = Themed.Panel("ExtraMark", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(-6, 8).Size(56, 26).Under(icon).Node;
        Themed.Label("Text", text, TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(mark).Node.GetComponent<Text>()!.FontSize = UiTheme.TextSize.Small;
        return mark;
    }
}
