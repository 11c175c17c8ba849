using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Social;

/// <summary>The view parts the profile, ranking, friend and mail screens share.</summary>
static class SocialParts
{
    /// <summary>The registered template of <paramref name="id"/>, else one made from <paramref name="build"/> (a test host without it).</summary>
    public static UiTemplate Template(TemplateContext ctx, string id, Func<TemplateContext, Node> build) =>
        ctx.Services.GetKeyedService<UiTemplate>(id) ?? new UiTemplate(id, build);

    /// <summary>A row of text tabs with indices 0.., the first current.</summary>
    public static TabBar Tabs(Node parent, string name, string[] labels, float tabWidth, float height, bool vertical = false)
    {
        var row = (vertical ? UI.Column(name, spacing: 10) : UI.Row(name, spacing: 10)).Under(parent).Node;
        var bar = row.AddComponent(new TabBar());
        for (var i = 0; i < labels.Length; i++)
        {
            var cell = PopupParts.TextTab("Tab" + i, labels[i], tabWidth, height);
            if (vertical) cell.Node.GetComponent<LayoutElement>()!.PreferredHeight = height;
            cell.index = i;
            cell.Node.SetParent(row);
            bar.cells.Add(cell);
            cell.SetupEditor(bar);
        }
        bar.curTabbar = new ReactiveProperty<TabBarCell?>(bar.cells[0]);
        return bar;
    }

    /// <summary>A button of a style at <paramref name="pos"/> from the <paramref name="anchor"/> of its parent.</summary>
    public static Node Button(Node parent, string name, string label, ButtonStyle style, float width, float height, Vector2 anchor, Vector2 pos)
    {
        var b = PopupParts.Button(name, label, style, width, height);
        b.AnchorMin = b.AnchorMax = b.Pivot = anchor;
        b.AnchoredPosition = pos;
        b.SetParent(parent);
        return b;
    }

    /// <summary>As <see cref="Button(Node, string, string, ButtonStyle, float, float, Vector2, Vector2)"/>, its click bound to <paramref name="act"/> for <paramref name="owner"/>'s lifetime.</summary>
    public static Node Button(Node parent, string name, string label, ButtonStyle style, float width, float height, Vector2 anchor, Vector2 pos, Action act, Component owner)
    {
        var b = Button(parent, name, label, style, width, height, anchor, pos);
        Clicks.Bind(b, act, owner);
        return b;
    }

    /// <summary>A text label at <paramref name="pos"/> from the top-left of its parent.</summary>
    public static Text Label(Node parent, string name, TextRole role, float x, float y, float width, float height, TextAnchor align = TextAnchor.MiddleLeft, string text = "") =>
        Themed.Label(name, text, role, align).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(x, y).Size(width, height).Under(parent).Node.GetComponent<Text>()!;

    /// <summary>A small round mark (a gift, a read tick) with its glyph, placed from the top-left of its parent.</summary>
    public static Node Mark(Node parent, string name, string glyph, Color color, float size, float x, float y) =>
        Themed.Image(name, new EmblemArt(MaskShape.Circle, color, UiTheme.Colors.Darker(color, 0.5f), glyph)).Anchor(AnchorPreset.TopLeft)
            .Pivot(0, 1).Pos(x, y).Size(size, size).Under(parent).Node;

    /// <summary>A single-line text input on a recessed well, at <paramref name="pos"/> from the top-left of its parent.</summary>
    public static InputField Input(Node parent, string name, string hint, float x, float y, float width, float height, int fontSize = 26)
    {
        var field = UI.InputField(name, hint, fontSize).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(x, y).Size(width, height).Under(parent).Node;
        field.GetComponent<Image>()!.Color = Color.Clear;
        UiTheme.Panel(UI.Node("Well").Fill().Under(field).Node, PanelStyle.Inset).Node.SetAsFirstSibling();
        var input = field.GetComponent<InputField>()!;
        input.TextComponent!.Color = UiTheme.Colors.Text;
        return input;
    }

    /// <summary>A player icon of <paramref name="size"/> at <paramref name="pos"/> from its parent's <paramref name="anchor"/>; a tap opens nothing unless <paramref name="tappable"/>.</summary>
    public static PlayerIcon Icon(TemplateContext ctx, Node parent, float size, Vector2 anchor, Vector2 pos, bool tappable = false)
    {
        var icon = PlayerIcon.Build(ctx, parent, size);
        icon.Node.AnchorMin = icon.Node.AnchorMax = icon.Node.Pivot = anchor;
        icon.Node.AnchoredPosition = pos;
        if (!tappable) icon.SetOnClickOpenUserProfilePopup(false);
        return icon;
    }

    /// <summary>Asks before an action that ends something (a friendship, a block); <paramref name="onConfirm"/> runs on yes.</summary>
    public static void Confirm(IServiceProvider services, UIManager uiManager, string title, string text, Action onConfirm)
    {
        if (services.GetKeyedService<UiTemplate>(Game.Core.Installers.InjectedObjectID.CommonConfirmPopup) is not { } template) return;
        uiManager.ShowPopup<CommonConfirmPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, false)
            .Setup(title, text, onConfirm, null, true, true, 20, 600, 380);
    }

    /// <summary>A button of a row layout, bound to <paramref name="act"/> for <paramref name="owner"/>'s lifetime.</summary>
    public static Node RowButton(Node row, string name, string label, ButtonStyle style, float width, float height, Action act, Component owner)
    {
        var b = PopupParts.Button(name, label, style, width, height);
        b.AddComponent<LayoutElement>().PreferredWidth = width;
        b.SetParent(row);
        Clicks.Bind(b, act, owner);
        return b;
    }
}
