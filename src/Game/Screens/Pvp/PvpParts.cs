using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Pvp;

/// <summary>The view parts the arena screens share: a row of reward icons and the rank art of the top three.</summary>
static class PvpParts
{
    static readonly Color[] Medals = [Color.Hex("#E8B54A"), Color.Hex("#B8C4D8"), Color.Hex("#C98A52")];

    /// <summary>The medal of ranks 1 to 3 (index rank − 1).</summary>
    public static Art[] RankSprites { get; } = Medals.Select(c => (Art)new LayeredArt(new MaskArt(MaskShape.Glow, new Color(c.R, c.G, c.B, 80)),
        new EmblemArt(MaskShape.Star, c, UiTheme.Colors.Darker(c, 0.5f), share: 0.85f))).ToArray();

    public static UiTemplate IconTemplate(IServiceProvider services) =>
        services.GetKeyedService<UiTemplate>(InjectedObjectID.ItemIconController) ?? new UiTemplate(InjectedObjectID.ItemIconController, ItemIconController.Build);

    /// <summary>An item icon made under <paramref name="parent"/> and set up at a scale, its amount shown.</summary>
    public static ItemIconController Icon(IServiceProvider services, Node parent, ItemData item, float scale)
    {
        var node = IconTemplate(services).Instantiate(services, parent);
        var size = UiTheme.Metrics.IconSize * scale;
        node.GetOrAddComponent<LayoutElement>().PreferredWidth = size;
        var icon = node.GetComponent<ItemIconController>()!;
        icon.Setup(item, null, null, scale, scale, true, true);
        return icon;
    }

    /// <summary>Shows items i in icons i of <paramref name="icons"/>, making the missing ones under <paramref name="parent"/>; hides the rest.</summary>
    public static void ShowIcons(IServiceProvider services, Node parent, List<ItemIconController> icons, IReadOnlyList<ItemData> items, float scale)
    {
        foreach (var icon in icons) icon.Node.SetActive(false);
        for (int i = 0; i < items.Count; i++)
        {
            if (i < icons.Count)
            {
                icons[i].Node.SetActive(true);
                icons[i].Setup(items[i], null, null, scale, scale, true, true);
            }
            else icons.Add(Icon(services, parent, items[i], scale));
        }
    }

    /// <summary>A left-to-right row of icons under <paramref name="parent"/>.</summary>
    public static Node IconRow(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float spacing = 8) =>
        UI.Row(name, spacing: spacing, alignment: anchor.X < 0.5f ? TextAnchor.MiddleLeft : anchor.X > 0.5f ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter)
            .Anchor(anchor.X, anchor.Y).Pivot(anchor.X, anchor.Y).Pos(pos.X, pos.Y).Size(size.X, size.Y).Under(parent).Node;
}
