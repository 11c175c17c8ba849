using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Pvp;

/// <summary>The view parts the arena screens share: a row of reward icons and the rank art of the top three.</summary>
static class PvpParts
{
    /// <summary>The medal of ranks 1 to 3 (index rank − 1).</summary>
    public static Art[] RankSprites => RankMedals.Podium;

    public static UiTemplate IconTemplate(IServiceProvider services) =>
        services.GetKeyedService<UiTemplate>(InjectedObjectID.ItemIconController) ?? new UiTemplate(InjectedObjectID.ItemIconController, ItemIconController.Build);

    /// <summary>An item icon made under <paramref name="parent"/> and set up at a scale, its amount shown.</summary>
    public static ItemIconController Icon(IServiceProvider services, Node parent, ItemData item, float scale)
    {
        var node = IconTemplate(services).Instantiate(services, parent);
        var size = UiTheme.Metrics.IconSize * scale;
        node.GetOrAddComponent<LayoutElement>().PreferredWidth = size;
        var icon = node.GetComponent<ItemIconController>()!;
        icon.Setup(item, null, null, scale, scale, item.amount > 0, true);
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
                // A sample reward (the event notice's) has no amount: "x0" would read as nothing to win.
                icons[i].Setup(items[i], null, null, scale, scale, items[i].amount > 0, true);
            }
            else icons.Add(Icon(services, parent, items[i], scale));
        }
    }

    /// <summary>Buttons laid out in a row (or a column) under <paramref name="parent"/>, each bound to its action for <paramref name="owner"/>'s life.</summary>
    public static List<Node> Buttons(Node parent, (string name, string key, string label, Action click)[] buttons, Component owner, float width, float height,
        ButtonStyle style = ButtonStyle.Secondary, bool column = false)
    {
        var made = new List<Node>();
        foreach (var (name, key, label, click) in buttons)
        {
            var b = PopupParts.Button(name, Localization.Get(key, label), style, width, height);
            b.SetParent(parent);
            var element = b.AddComponent<LayoutElement>();
            if (column) element.PreferredHeight = height;
            else element.PreferredWidth = width;
            Clicks.Bind(b, click, owner);
            made.Add(b);
        }
        return made;
    }

    /// <summary>The rank place of a bar: the medal image of ranks 1 to 3 and the text of the others, at the bar's left.</summary>
    public static (ThemedImage icon, Text text) RankSlot(Node bar, float size, float x, float textWidth = 80)
    {
        var icon = Themed.Image("RankingIcon", RankSprites[0]).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(x, 0).Size(size, size).Under(bar).Node.GetComponent<ThemedImage>()!;
        var text = ModeParts.Label(bar, "RankingText", "", TextRole.Heading, new Vector2(0, 0.5f), new Vector2(x - 4, 0), new Vector2(textWidth, 56));
        return (icon, text);
    }

    /// <summary>Ranks 1 to 3 as their medal (index rank − 1), others as <paramref name="label"/> (the number by default).</summary>
    public static void ShowRank(ThemedImage? icon, Text? text, Art[] sprites, int rank, string? label = null)
    {
        var top = rank is >= 1 and <= 3 && rank <= sprites.Length;
        icon?.Node.SetActive(top);
        text?.Node.SetActive(!top);
        if (top && icon != null) icon.Art = sprites[rank - 1];
        if (text != null) text.Value = label ?? rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A player icon at the left of a bar, centred <paramref name="x"/> from its left edge.</summary>
    public static Game.Ui.Common.Players.PlayerIcon PlayerIconAt(TemplateContext ctx, Node bar, float size, float x)
    {
        var icon = Game.Ui.Common.Players.PlayerIcon.Build(ctx, bar, size);
        icon.Node.AnchorMin = icon.Node.AnchorMax = new Vector2(0, 0.5f);
        icon.Node.AnchoredPosition = new Vector2(x, 0);
        return icon;
    }

    /// <summary>
    /// A listed player's icon, told whose it is: another player's opens their profile; the player's own, a bot's (it
    /// has no profile to open) and one without an id take no tap, so the tap falls to the row below.
    /// </summary>
    public static void ShowPlayer(Game.Ui.Common.Players.PlayerIcon? icon, string? userId, int iconId, int iconBorder, int level, bool isBot)
    {
        if (icon == null) return;
        icon.Setup(new Game.Net.Records.UserProfileLite { userId = userId, icon = iconId, iconBorder = iconBorder, level = level });
        icon.SetOnClickOpenUserProfilePopup(!isBot && !string.IsNullOrEmpty(userId));
    }

    /// <summary>A copy of a bar template as the player's own row, placed along the bottom of <paramref name="parent"/>.</summary>
    public static T OwnRow<T>(Node bar, Node parent, string name, float bottom) where T : Component
    {
        bar.Name = name;
        bar.SetParent(parent);
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, bottom);
        return bar.GetComponent<T>()!;
    }

    /// <summary>A left-to-right row of icons under <paramref name="parent"/>.</summary>
    public static Node IconRow(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float spacing = 8) =>
        UI.Row(name, spacing: spacing, alignment: anchor.X < 0.5f ? TextAnchor.MiddleLeft : anchor.X > 0.5f ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter)
            .Anchor(anchor.X, anchor.Y).Pivot(anchor.X, anchor.Y).Pos(pos.X, pos.Y).Size(size.X, size.Y).Under(parent).Node;
}
