/*
 * Builds a workshop popup and the popup of chances it opens, both as node trees made in code. Each
 * Build stores the nodes it makes in fields and, in the workshop, binds the buttons to the popup's
 * methods. The workshop's Setup then fills the price and the rarity title through those fields, so
 * it has to run after Build. The chosen rarity and the remaining count live in the popup instance
 * alone, so a newly built popup starts again at rarity 0 and the full count.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Guild;

/// <summary>
/// The frame of a talisman workshop on local values only: a rarity chooser, a fixed price, the creations left today
/// and the creation effect. Nothing is sent and nothing of the player changes; no screen opens it yet.
/// </summary>
public sealed class GuildTalismanPopup : PopupContainer
{
    /// <summary>
    /// MaxRarity is the highest value itself, not a count: 0 to 8 gives nine choices.
    /// DailyCreations is both the start of remain and the number Build first shows.
    /// </summary>
    public const int MaxRarity = 8, DailyCreations = 100, Price = 900, Gain = 100;
    /// <summary>
    /// Must equal the animation name in the skeleton data that Build parses, or the creation effect
    /// has nothing to play.
    /// </summary>
    public const string TriggerAnimation = "Trigger";

    readonly ScreenOpener _screens;

    public Text? hintsText, remainText, rarityText;
    public CostPrefab? costPrefab;
    public GuildTalismanBlock[] talismanBlocks = [];
    public SkeletonGraphic? effect;
    /// <summary>
    /// The arrows keep curRariry within 0 to MaxRarity; SetOptionList does not check it, so any
    /// other writer has to keep that range.
    /// </summary>
    public int curRariry, curLevel;
    /// <summary>
    /// Counted down by OnClickCreateButton and held only here; nothing in this class raises it
    /// again.
    /// </summary>
    public int remain = DailyCreations;

    /// <summary>
    /// The opener uses the uiManager of the base class, which is available because the base
    /// constructor runs before this body.
    /// </summary>
    public GuildTalismanPopup(IServiceProvider diContainer) : base(diContainer) => _screens = new ScreenOpener(diContainer, uiManager);

    public void Setup()
    {
        costPrefab?.Setup(new CostData("GEM", "0", Price), 0.45f, 0.45f, true);
        // Build leaves the rarity text without a value, so this call shows the first title before
        // any arrow is tapped.
        SetOptionList(curRariry);
    }

    /// <summary>
    /// Only rewrites the title and does not store the rarity. The text key ends in the rarity
    /// number, so each value from 0 to MaxRarity needs its own text.
    /// </summary>
    public void SetOptionList(int rarity)
    {
        if (rarityText != null) rarityText.Value = Localization.Get("GuildTalisman_RankTitle_" + GuildScreens.Num(rarity));
    }

    /// <summary>
    /// Moves one step and stops at the ends instead of wrapping round: from 8 the next step gives
    /// 9, clamped to 8, and from 0 the previous gives -1, clamped to 0.
    /// </summary>
    public void OnClickArrowButton(bool next)
    {
        curRariry = Math.Clamp(curRariry + (next ? 1 : -1), 0, MaxRarity);
        SetOptionList(curRariry);
    }

    public void OnClickChanceButton() => _screens.OpenPopup(InjectedObjectID.GuildTalismanChancePopup, n => ScreenSetup.Call<GuildTalismanChancePopup>(n, p => p.Setup()));

    public void OnClickTalismanBackpackButton() { }

    /// <summary>
    /// Plays the effect and shows the gain while creations remain. Starting from 100, the hundredth
    /// tap still passes with remain at 1 and leaves 0; the next one returns before anything is
    /// shown.
    /// </summary>
    public void OnClickCreateButton()
    {
        if (remain <= 0) return;
        if (effect != null)
        {
            // Build leaves the effect node inactive, so it is switched on before the animation is
            // started on it.
            effect.Node.SetActive(true);
            effect.SetAnimation(0, TriggerAnimation, false);
        }
        if (remainText != null) remainText.Value = Localization.Format("GuildTalisman_TodayRemain", remain);
        remain--;
        // The label shows the constant Gain of 100 each time, whatever rarity is chosen.
        GuildActivePointBar.ShowLabels(_screens, _diContainer, this, [new ItemData(AssetType.GEM, "0", Gain)]);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildTalismanPopup>(ctx, nameof(GuildTalismanPopup), 640, 900, Localization.Get("GuildTalismanPopupTitle", "法寶工坊"));
        popup.hintsText = GuildViews.Text(panel, "HintsText", 0, -80, 560, 40, TextRole.Secondary, TextAnchor.MiddleCenter, AnchorPreset.Top);
        popup.hintsText.Value = Localization.Get("GuildTalismanPopupHint", "選擇品階，消耗鑽石打造法寶");
        var left = GuildViews.Button(panel, "PrevRarityButton", "◀", ButtonStyle.Secondary, -220, 260, 70, 70);
        Clicks.Bind(left.Node, () => popup.OnClickArrowButton(false), popup);
        var right = GuildViews.Button(panel, "NextRarityButton", "▶", ButtonStyle.Secondary, 220, 260, 70, 70);
        Clicks.Bind(right.Node, () => popup.OnClickArrowButton(true), popup);
        popup.rarityText = GuildViews.Text(panel, "RarityText", 0, -190, 340, 56, TextRole.Heading, TextAnchor.MiddleCenter, AnchorPreset.Top);

        var forge = UI.Node("Forge").Anchor(AnchorPreset.Center).Pos(0, 60).Size(280, 280).Under(panel).Node;
        Themed.Image("Anvil", new EmblemArt(MaskShape.Hexagon, Color.Hex("#8A4FC8"), UiTheme.Colors.Gold, "寶")).Fill().Under(forge);
        // The skeleton sits on this node and the glow is its child, so one SetActive brings up
        // both.
        var effect = UI.Node("Effect").Fill().Active(false).Under(forge).Node;
        Themed.Image("Burst", new MaskArt(MaskShape.Glow, Color.Hex("#FFE9A8").Fade(0.8f))).Fill().Under(effect);
        // The data holds one animation and no artwork. With StartingAnimation null, nothing plays
        // until a creation starts it by name.
        var skeleton = effect.AddComponent(new SkeletonGraphic(SkeletonData.Parse("""{"animations":{"Trigger":{"duration":0.8}}}""", "TalismanEffect")) { StartingAnimation = null });
        // A clear colour keeps the skeleton itself invisible, so what the player sees of the
        // effect is the glow image beneath it.
        skeleton.Color = Color.Clear;
        // Out of raycasts, the effect cannot catch taps while it is active.
        skeleton.RaycastTarget = false;
        popup.effect = skeleton;

        // Three blocks of 170 with two gaps of 12 take 534 of the 560 wide row; a fourth would
        // need 716.
        var blocks = UI.Row("TalismanBlocks", 12, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -150).Size(560, 100).Under(panel).Node;
        popup.talismanBlocks = Enumerable.Range(0, 3).Select(i => GuildTalismanBlock.Build(blocks, i)).ToArray();

        var cost = CostPrefab.Build(ctx);
        // CostPrefab.Build knows nothing of this popup, so its node is anchored here to the bottom
        // centre, 40 to the left and 200 up.
        cost.AnchorMin = cost.AnchorMax = new Vector2(0.5f, 0);
        cost.Pivot = new Vector2(0.5f, 0);
        cost.AnchoredPosition = new Vector2(-40, 200);
        cost.SetParent(panel);
        popup.costPrefab = cost.GetComponent<CostPrefab>();
        popup.remainText = GuildViews.Text(panel, "RemainText", 0, -760, 400, 36, TextRole.Secondary, TextAnchor.MiddleCenter, AnchorPreset.Top);
        // Shows the starting count before any creation; it agrees with remain because both come
        // from DailyCreations.
        popup.remainText.Value = Localization.Format("GuildTalisman_TodayRemain", DailyCreations);
        var create = PopupParts.BottomButton(panel, "CreateButton", Localization.Get("GuildTalismanCreate", "打造"), ButtonStyle.Primary, 220, 72, 40);
        Clicks.Bind(create, popup.OnClickCreateButton, popup);
        var chance = GuildViews.Button(panel, "ChanceButton", Localization.Get("GuildTalismanChance", "機率"), ButtonStyle.Secondary, -200, 76, 140, 60, AnchorPreset.Bottom);
        Clicks.Bind(chance.Node, popup.OnClickChanceButton, popup);
        var bag = GuildViews.Button(panel, "BackpackButton", Localization.Get("GuildTalismanBackpack", "背包"), ButtonStyle.Secondary, 200, 76, 140, 60, AnchorPreset.Bottom);
        Clicks.Bind(bag.Node, popup.OnClickTalismanBackpackButton, popup);
        return root;
    }
}

/// <summary>One talisman entry of the workshop: its name and level, as the template has them.</summary>
public sealed class GuildTalismanBlock : Component
{
    public Text? nameText, levelText;

    public void Setup() { }

    /// <summary>
    /// Makes one block under the given row and returns the component, so the popup can keep it. The
    /// index counts from 0 in the node's name and from 1 in the text the player reads: index 0 is
    /// shown as number 1.
    /// </summary>
    public static GuildTalismanBlock Build(Node parent, int index)
    {
        var node = Themed.Panel("TalismanBlock" + index, PanelStyle.Card).Size(170, 100).Under(parent).Node;
        // The row layout reads its width from this element, so it repeats the 170 of the panel's
        // size; change both together.
        node.AddComponent<LayoutElement>().PreferredWidth = 170;
        var block = node.AddComponent<GuildTalismanBlock>();
        block.nameText = GuildViews.Text(node, "NameText", 0, -30, 150, 34, TextRole.Body, TextAnchor.MiddleCenter, AnchorPreset.Top);
        block.nameText.Value = Localization.Get("GuildTalismanBlockName", "法寶") + " " + GuildScreens.Num(index + 1);
        block.levelText = GuildViews.Text(node, "LevelText", 0, -68, 150, 30, TextRole.Secondary, TextAnchor.MiddleCenter, AnchorPreset.Top);
        block.levelText.Value = "Lv.1";
        return block;
    }
}

/// <summary>The chances of each rarity, as the template has them; nothing fills it yet.</summary>
public sealed class GuildTalismanChancePopup : PopupContainer
{
    public Text? nameText;
    public ThemedImage? faction_icon;
    public GuildTalismanChancePrefab[] rows = [];

    public GuildTalismanChancePopup(IServiceProvider diContainer) : base(diContainer) { }

    public void Setup() { }

    /// <summary>
    /// Fills the whole popup at build time, titles and rows alike, so it is complete without any
    /// data passed to Setup.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildTalismanChancePopup>(ctx, nameof(GuildTalismanChancePopup), 560, 640, Localization.Get("GuildTalismanChancePopupTitle", "打造機率"));
        popup.faction_icon = Themed.Image("FactionIcon", new EmblemArt(MaskShape.Hexagon, Color.Hex("#8A4FC8"), UiTheme.Colors.Gold, "寶")).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(30, -70).Size(70, 70).Under(panel).Node.GetComponent<ThemedImage>();
        popup.nameText = GuildViews.Text(panel, "NameText", 120, -104, 380, 44, TextRole.Heading);
        // Uses the text key of the workshop's title, so a change to that text shows in both
        // popups.
        popup.nameText.Value = Localization.Get("GuildTalismanPopupTitle", "法寶工坊");
        var column = UI.Column("Rows", 8, TextAnchor.UpperCenter).Fill().Stretch(30, 30, 30, 170).Under(panel).Node;
        // Five rows with indexes 0 to 4. At 64 each with four gaps of 8 they take 352 in height,
        // which the stretched column has to hold.
        popup.rows = Enumerable.Range(0, 5).Select(i => GuildTalismanChancePrefab.Build(column, i)).ToArray();
        return root;
    }
}

/// <summary>One rarity's line of the chance popup.</summary>
public sealed class GuildTalismanChancePrefab : Component
{
    public Text? rarityText, chanceText, minimunText;

    public void Setup() { }

    /// <summary>
    /// Makes one line for the rarity equal to index, taking its name from the same text keys as the
    /// workshop's chooser, so both call a rarity the same.
    /// </summary>
    public static GuildTalismanChancePrefab Build(Node parent, int index)
    {
        var node = Themed.Panel("ChanceRow" + index, PanelStyle.Inset).Size(500, 64).Under(parent).Node;
        node.AddComponent<LayoutElement>().PreferredHeight = 64;
        var row = node.AddComponent<GuildTalismanChancePrefab>();
        // The columns follow each other with gaps of 10: 20 + 160 = 180, then 190; 190 + 140 =
        // 330, then 340; the last ends at 480 of the row's 500.
        row.rarityText = GuildViews.Text(node, "RarityText", 20, -32, 160, 40, TextRole.Body);
        row.rarityText.Value = Localization.Get("GuildTalisman_RankTitle_" + GuildScreens.Num(index));
        row.chanceText = GuildViews.Text(node, "ChanceText", 190, -32, 140, 40, TextRole.Body);
        row.chanceText.Value = "—";
        row.minimunText = GuildViews.Text(node, "MinimunText", 340, -32, 140, 40, TextRole.Secondary);
        row.minimunText.Value = "—";
        return row;
    }
}
