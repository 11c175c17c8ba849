/*
 * Builds the battle report popup in code and stores its nodes in the fields that the report logic
 * later fills and switches. Build lays out the frame, tab row and arrows, then the five pages, and
 * ends with the switch button. Each page gets its rows from Rows, which calls Row once per slot,
 * and Row creates just the bars its page needs. No battle data is read here: texts start empty,
 * and Setup has to run before the popup shows anything useful.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Battle.Hud;

// The report's tree: a titled panel with the round count, the tab bar and arrows, the two-page view (one
// page per side, three bars a row) and the three-page view (one page per measure, both sides), and the
// button that switches between the logs of a sequence.
public sealed partial class BattleReportPopup
{
    public const string PrefabPath = "UI/BattleCore/BattleReportPopup";
    /// <summary>
    /// The name strip takes NameHeight from the top of each row; ValueWidth is kept free to the
    /// right of each bar for its number.
    /// </summary>
    const float RowHeight = 104, NameHeight = 22, ValueWidth = 78;

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<BattleReportPopup>(ctx, nameof(BattleReportPopup), 680, 1080, "");
        popup.titleText = title;
        popup.roundText = Themed.Label("RoundText", "", TextRole.Secondary, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-30, -60)
            .Size(200, 36).Under(panel).Node.GetComponent<Text>();

        // The 90 insets clear the arrows, which reach 24 + 60 = 84 in from each edge. Of the 680
        // width 500 is left, enough for three 150 tabs with two gaps of 10, 470 in all.
        var bar = UI.Row("Tabbar", 10, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -100).Height(60).InsetX(90, 90).Under(panel).Node;
        popup.tabbar = bar.AddComponent<TabBar>();
        popup.prevButton = Arrow(panel, "PrevButton", "◀", AnchorPreset.TopLeft, 24, () => popup.OnClickArrowButton(false), popup);
        popup.nextButton = Arrow(panel, "NextButton", "▶", AnchorPreset.TopRight, -24, () => popup.OnClickArrowButton(true), popup);

        var body = UI.Node("Body").Fill().Stretch(24, 110, 24, 176).Under(panel).Node;
        popup.normalGroup = UI.Node("NormalGroup").Fill().Under(body).Node;
        // Starts hidden; ShowNormal and ShowPvp turn one group on and the other off.
        popup.pvpGroup = UI.Node("PvpGroup").Fill().Under(body).Active(false).Node;
        // The order of adding is a contract with ShowPages: 0 and 1 are the attack and defence
        // pages, 2 to 4 are damage, received and heal. Inserting a page means changing the numbers
        // passed there.
        var groups = new List<Node>();
        // Two-page view: the attackers, then the defenders, each row with its three bars.
        foreach (var (name, set) in new (string, Action<BattleReportPetDamageBar[]>)[] { ("Atk", r => popup.atkRecordBar = r), ("Def", r => popup.defRecordBar = r) })
        {
            // The setter paired with each name puts the finished rows into the matching popup
            // field.
            var page = Page(popup.normalGroup, "LayoutGroup" + name);
            groups.Add(page);
            set(Rows(ctx, page, name + "Record", true, true, true));
        }
        // Three-page view: per measure, the attackers on the left and the defenders on the right.
        foreach (var (name, d, r, h) in new[] { ("Damage", true, false, false), ("Receive", false, true, false), ("Heal", false, false, true) })
        {
            var page = Page(popup.pvpGroup, "LayoutGroup" + name);
            groups.Add(page);
            var left = UI.Node("Atk").Anchor(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0.5f, 1)).Under(page).Node;
            // Anchored to half the page, then 8 narrower. The body is 680 - 48 = 632 wide, so a
            // half gives 316 - 8 = 308, which holds the 300 wide row.
            left.SizeDelta = new System.Numerics.Vector2(-8, 0);
            var right = UI.Node("Def").Anchor(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(1, 1)).Under(page).Node;
            right.SizeDelta = new System.Numerics.Vector2(-8, 0);
            var atk = Rows(ctx, left, "Atk" + name, d, r, h);
            var def = Rows(ctx, right, "Def" + name, d, r, h);
            // Both sides' rows for one measure go to their own pair of arrays, which ShowPvp fills
            // by the same hero index.
            switch (name)
            {
                case "Damage": (popup.atkDamageBar, popup.defDamageBar) = (atk, def); break;
                case "Receive": (popup.atkRecevieBar, popup.defRecevieBar) = (atk, def); break;
                default: (popup.atkHealBar, popup.defHealBar) = (atk, def); break;
            }
        }
        popup.layoutGroups = groups.ToArray();

        var sw = PopupParts.BottomButton(panel, "SwitchTeamBtn", "", ButtonStyle.Secondary, 260, 64, 26);
        popup.switchTeamBtn = sw;
        // The caption is blank at this point; Setup and OnClickSwitchTeam write it through this
        // reference.
        popup.switchTeamBtnLabel = sw.GetComponentInChildren<Text>();
        Clicks.Bind(sw, popup.OnClickSwitchTeam, popup);
        return root;
    }

    /// <summary>
    /// Anchor and pivot share the same top corner, so x is the gap from that edge: 24 inwards from
    /// the left, -24 from the right. Any anchor other than TopLeft is treated as top right. The
    /// -100 matches the tab bar's height on the panel.
    /// </summary>
    static Node Arrow(Node panel, string name, string glyph, AnchorPreset anchor, float x, Action onClick, BattleReportPopup popup)
    {
        var node = PopupParts.Button(name, glyph, ButtonStyle.Secondary, 60, 60);
        node.SetParent(panel);
        node.AnchorMin = node.AnchorMax = anchor == AnchorPreset.TopLeft ? new System.Numerics.Vector2(0, 1) : new System.Numerics.Vector2(1, 1);
        node.Pivot = anchor == AnchorPreset.TopLeft ? new System.Numerics.Vector2(0, 1) : new System.Numerics.Vector2(1, 1);
        node.AnchoredPosition = new System.Numerics.Vector2(x, -100);
        Clicks.Bind(node, onClick, popup);
        return node;
    }

    static Node Page(Node parent, string name) => UI.Node(name).Fill().Under(parent).Node;

    /// <summary>A side's rows: a god row (never filled) and one row per hero slot.</summary>
    static BattleReportPetDamageBar[] Rows(TemplateContext ctx, Node parent, string name, bool damage, bool receive, bool heal)
    {
        var column = UI.Column(name, 6, TextAnchor.UpperCenter).Fill().Under(parent).Node;
        // The god row is hidden and left out of the returned array, so HideRows and Fill do not
        // reach it and it stays hidden.
        var god = Row(ctx, column, name + "God", damage, receive, heal, damage && receive && heal);
        god.Node.SetActive(false);
        var rows = new BattleReportPetDamageBar[RowsPerTeam];
        // A row with all three measures is the wide kind, used where one side has the page to
        // itself.
        for (int i = 0; i < rows.Length; i++) rows[i] = Row(ctx, column, name + i, damage, receive, heal, damage && receive && heal);
        return rows;
    }

    /// <summary>
    /// Makes one row with a bar for each measure asked for. Bars not asked for stay null on the
    /// component, which Fill allows for.
    /// </summary>
    static BattleReportPetDamageBar Row(TemplateContext ctx, Node parent, string name, bool damage, bool receive, bool heal, bool wide)
    {
        var row = Themed.Panel(name, PanelStyle.Card).Size(wide ? 620 : 300, RowHeight).Under(parent).Node;
        // Gives the column layout the row's height, so rows keep 104 each.
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var bar = row.AddComponent<BattleReportPetDamageBar>();
        var icon = HeroIconController.Build(ctx);
        icon.SetParent(row);
        icon.AnchorMin = icon.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
        icon.Pivot = new System.Numerics.Vector2(0, 0.5f);
        icon.AnchoredPosition = new System.Numerics.Vector2(8, 0);
        bar.heroIcon = icon.GetComponent<HeroIconController>();
        // Takes the hero icon's place at the left and starts off; SetHero and SetGod show one of
        // the two.
        bar.godIcon = Themed.Image("GodIcon", new EmblemArt(MaskShape.Diamond, UiTheme.Colors.Info, UiTheme.Colors.WellEdge, "神")).Anchor(AnchorPreset.Left)
            .Pivot(0, 0.5f).Pos(8, 0).Size(72, 72).Under(row).Active(false).Node;
        // The hero's name heads the bars; each bar's value stands beside its end, never on its fill.
        bar.nameText = Themed.Label("NameText", "", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(44, -4)
            .Height(NameHeight).Under(row).Node.GetComponent<Text>();
        // Stretched across the row, less 104, and shifted by 44: in a 620 row the name runs from
        // 96 to 612, clear of the icon on the left with a margin of 8 on the right.
        bar.nameText!.Node.SizeDelta = new System.Numerics.Vector2(-104, NameHeight);
        // The order of adding is the order from top to bottom.
        var measures = new List<(string name, Color color, Action<ValueBar> set)>();
        if (damage) measures.Add(("DamageBar", UiTheme.Colors.Negative, v => bar.damageBar = v));
        if (receive) measures.Add(("ReceiveBar", UiTheme.Colors.Warning, v => bar.receiveBar = v));
        if (heal) measures.Add(("HealBar", UiTheme.Colors.Positive, v => bar.healBar = v));
        // Shares what is left under the name: 104 - 12 - 22 = 70, so one bar gets 70 and three get
        // about 23.3 each, of which 4 is the gap. At least one measure must be asked for.
        var h = (RowHeight - 12 - NameHeight) / measures.Count;
        for (int i = 0; i < measures.Count; i++)
        {
            var (barName, color, set) = measures[i];
            var node = ValueBar.Build(ctx);
            node.Name = barName;
            node.SetParent(row);
            node.AnchorMin = new System.Numerics.Vector2(0, 1);
            node.AnchorMax = new System.Numerics.Vector2(1, 1);
            node.Pivot = new System.Numerics.Vector2(0.5f, 1);
            // The name's span less ValueWidth: in a 620 row the bar is 438 wide, from 96 to 534.
            // The x offset is lowered by half of ValueWidth so that the left edge still lines up
            // with the name.
            node.SizeDelta = new System.Numerics.Vector2(-104 - ValueWidth, h - 4);
            node.AnchoredPosition = new System.Numerics.Vector2(44 - ValueWidth / 2, -6 - NameHeight - i * h);
            var value = node.GetComponent<ValueBar>()!;
            // Hangs the number off the bar's right end: it starts 6 past the bar and is 72 wide,
            // so in a 620 row it spans 540 to 612 and ends level with the name.
            if (value.valueText is { } number)
            {
                number.Node.AnchorMin = new System.Numerics.Vector2(1, 0);
                number.Node.AnchorMax = new System.Numerics.Vector2(1, 1);
                number.Node.Pivot = new System.Numerics.Vector2(0, 0.5f);
                number.Node.SizeDelta = new System.Numerics.Vector2(ValueWidth - 6, 0);
                number.Node.AnchoredPosition = new System.Numerics.Vector2(6, 0);
                number.Alignment = TextAnchor.MiddleLeft;
                // Lets a long number shrink down to size 11 instead of running out of its 72, and
                // not grow past its normal size.
                number.BestFit = true;
                number.MinSize = 11;
                number.MaxSize = number.FontSize;
            }
            // Colours the fill by measure on a copy of the shared bar style, so other bars keep
            // theirs.
            if (value.image is ThemedImage fill)
                fill.Art = new PanelArt(UiTheme.Style(PanelStyle.BarFill) with { Top = UiTheme.Colors.Lighter(color, 0.3f), Bottom = UiTheme.Colors.Darker(color, 0.2f) });
            set(value);
        }
        return bar;
    }
}
