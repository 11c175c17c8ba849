using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Store;

/// <summary>Short forms of the pieces the pass, card, top-up, trigger and VIP templates place by hand.</summary>
static class StoreSubViews
{
    /// <summary>A label at a position of its parent (the anchor and pivot of <paramref name="preset"/>).</summary>
    public static Text Label(Node parent, string name, string text, TextRole role, AnchorPreset preset, float x, float y, float w, float h,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Themed.Label(name, text, role, align).Anchor(preset).Pos(x, y).Size(w, h).Under(parent).Node.GetComponent<Text>()!;
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = Math.Max(label.FontSize, 12);
        return label;
    }

    /// <summary>A button with its label at a position of its parent, its taps going to <paramref name="onClick"/> for the owner's life.</summary>
    public static Node Button(Node parent, string name, string label, ButtonStyle style, AnchorPreset preset, float x, float y, float w, float h, Action onClick,
        Component owner, float fontSize = 0)
    {
        var button = PopupParts.Button(name, label, style, w, h, fontSize);
        new UiBuilder(button).Anchor(preset).Pos(x, y).Under(parent);
        Clicks.Bind(button, onClick, owner);
        return button;
    }

    /// <summary>
    /// Every reward in a row centred on <paramref name="holder"/> (what was there before goes), each icon at
    /// <paramref name="scale"/> with <paramref name="gap"/> between: a row that shows only the first reward hides what the grant pays.
    /// </summary>
    public static List<IconBase> RewardIcons(ItemIconUtility icons, Node holder, IReadOnlyList<ItemData> rewards, float scale, float gap = 6)
    {
        foreach (var child in holder.Children.ToList()) child.Destroy();
        var made = new List<IconBase>();
        var step = UiTheme.Metrics.IconSize * scale + gap;
        for (var i = 0; i < rewards.Count; i++)
        {
            var slot = UI.Node("Reward" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Anchor(AnchorPreset.Center)
                .Pos((i - (rewards.Count - 1) / 2f) * step, 0).Size(UiTheme.Metrics.IconSize * scale, UiTheme.Metrics.IconSize * scale).Under(holder).Node;
            made.Add(icons.CreateIconObject(rewards[i], slot, scale, scale, null, true));
        }
        return made;
    }

    /// <summary>An empty holder that icons are placed in.</summary>
    public static Node Holder(Node parent, string name, AnchorPreset preset, float x, float y, float size) =>
        UI.Node(name).Anchor(preset).Pos(x, y).Size(size, size).Under(parent).Node;

    /// <summary>A bar's track with its horizontal fill (0 to 1).</summary>
    public static ThemedImage Bar(Node parent, string name, AnchorPreset preset, float x, float y, float w, float h)
    {
        var track = Themed.Panel(name, PanelStyle.BarTrack).Anchor(preset).Pos(x, y).Size(w, h).Under(parent).Node;
        return CommonProcessBar.Fill(track, PanelStyle.BarFill);
    }

    /// <summary>A recycling list one cell wide, centred in <paramref name="well"/> and as tall as it.</summary>
    public static UIScrollModule List(TemplateContext ctx, Node well, string name, Vector2 cellSize, float spacing)
    {
        var list = UIScrollModule.Build(ctx, name, new Vector2(cellSize.X + 16, 800), cellSize, new Vector2(0, spacing), new Padding(8, 8, 10, 10));
        var view = list.Node;
        view.SetParent(well);
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 0.5f);
        view.SizeDelta = new Vector2(cellSize.X + 16, -8);
        view.AnchoredPosition = Vector2.Zero;
        return list;
    }

    /// <summary>A centred row of text tabs with its bar, no tab current yet; each label already localized.</summary>
    public static TabBar Tabs(Node row, IEnumerable<string> labels, float width, float height)
    {
        var bar = row.AddComponent<TabBar>();
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        foreach (var label in labels)
        {
            var cell = PopupParts.TextTab("Tab" + bar.cells.Count, label, width, height);
            cell.Node.SetParent(row);
            bar.cells.Add(cell);
            cell.SetupEditor(bar);
        }
        return bar;
    }
}
