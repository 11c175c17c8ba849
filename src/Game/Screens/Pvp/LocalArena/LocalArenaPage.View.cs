/*
 * Builds the arena page's node tree in code and hands the widgets that change at run time to
 * fields of the page component. Build goes from the ground to the header, status panel, list and
 * bottom bar, and binds the buttons to the page's own handlers on the way. No arena data is read
 * here: the value labels start empty, and Setup and UpdateSetup fill them later. The sections are
 * placed by plain offsets that count on each other's heights, so resizing one means moving its
 * neighbours.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Pvp.LocalArena;

// The local arena page's tree: the arena ground, the header with the store and help, the status panel (rank,
// battles, refreshes, the rank's daily rewards), the gems in the header, the challenger list, and the bottom buttons.
public sealed partial class LocalArenaPage
{
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(LocalArenaPage));
        // The component is added before any child exists, because the click bindings and field
        // assignments below all need it.
        var page = ctx.Add<LocalArenaPage>(root);
        // The ring's glow is laid into the ground's picture: one full-screen texture instead of two.
        var ground = Themed.Image("ArenaGround", new GlowGroundArt(new PanelArt(new ShapeStyle { Top = Color.Hex("#3A1C22"), Bottom = Color.Hex("#120A12"), Radius = 0 }),
            MaskShape.Glow, new Color(232, 181, 74, 40), new Vector2(0, 120), 900)).Fill().Under(root).Node.GetComponent<ThemedImage>();
        // What Header returns sits inside the header bar, so its parent is the bar itself, onto
        // which the help button and the currencies are hung.
        var header = PageParts.Header(root, page, Localization.Get("LocalArenaPage_Title", "本服競技場")).Node.Parent!;
        var help = ModeParts.Button(header, "InstructionButton", "?", ButtonStyle.Secondary, 64, 64, new Vector2(1, 0.5f), new Vector2(-24, 0));
        Clicks.Bind(help, page.OnClickInstructionButton, page);
        page.currencyNavbar = ModeParts.Currencies(ctx, header);
        // Counted from the right edge: the help button's 24 margin, its 64 width and a gap of 16,
        // so the currencies start 104 in. A wider help button needs the same change here.
        page.currencyNavbar.Node.AnchoredPosition = new Vector2(-24 - 64 - 16, 0);

        // The panel starts 10 below the header and is 210 high, so its lower edge lies at
        // HeaderHeight + 220; the list's top inset below is built on that sum.
        var status = Themed.Panel("StatusPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 10).Height(210).InsetX(16, 16)
            .Under(root).Node;
        ModeParts.Label(status, "RankCaption", Localization.Get("LocalArenaPage_MyRank", "我的排名"), TextRole.Secondary, new Vector2(0, 1), new Vector2(24, -14), new Vector2(200, 36),
            TextAnchor.MiddleLeft);
        // Created empty and kept in a field, because UpdateSetup writes the rank once a record is
        // there. The captions beside the values are fixed and need no field.
        page.curMyrank = ModeParts.Label(status, "CurMyrank", "", TextRole.Display, new Vector2(0, 1), new Vector2(24, -50), new Vector2(200, 70), TextAnchor.MiddleLeft);
        ModeParts.Label(status, "ChallengeCaption", Localization.Get("LocalArenaPage_ChallengeTime", "剩餘挑戰"), TextRole.Secondary, new Vector2(0, 0), new Vector2(24, 56),
            new Vector2(160, 36), TextAnchor.MiddleLeft);
        page.challengeTime = ModeParts.Label(status, "ChallengeTime", "", TextRole.Number, new Vector2(0, 0), new Vector2(180, 56), new Vector2(100, 36), TextAnchor.MiddleLeft);
        ModeParts.Label(status, "ResetCaption", Localization.Get("LocalArenaPage_RefreshTime", "剩餘刷新"), TextRole.Secondary, new Vector2(0, 0), new Vector2(24, 14),
            new Vector2(160, 36), TextAnchor.MiddleLeft);
        page.resetChallengeTime = ModeParts.Label(status, "ResetChallengeTime", "", TextRole.Number, new Vector2(0, 0), new Vector2(180, 14), new Vector2(100, 36), TextAnchor.MiddleLeft);
        ModeParts.Label(status, "BonusCaption", Localization.Get("LocalArenaPage_RankBonus", "每日排名獎勵"), TextRole.Secondary, new Vector2(1, 1), new Vector2(-24, -14),
            new Vector2(240, 36), TextAnchor.MiddleRight);
        page.curRankBonus = Holder(ctx, status, "CurRankBonus", new Vector2(1, 1), new Vector2(-24, -56));
        page.curRankSecondBonus = Holder(ctx, status, "CurRankSecondBonus", new Vector2(1, 0), new Vector2(-24, 14));
        var reward = ModeParts.Button(status, "DailyRewardButton", Localization.Get("LocalArenaPage_DailyReward", "獎勵"), ButtonStyle.Secondary, 120, 56,
            new Vector2(0.5f, 0.5f), new Vector2(40, -20));
        Clicks.Bind(reward, page.onClickDailyReward, page);

        // The top inset of HeaderHeight + 232 leaves 12 under the status panel, and the bottom
        // inset of 220 leaves 20 above the 200-high bottom bar. The InlaidArt call repeats the
        // same four insets in another order, with the top before the bottom; the two must be
        // changed together or the drawn well no longer lies under the list.
        page.challengerScrollview = ModeParts.List(ctx, root, "ChallengerScrollview", 16, 220, 16, PageParts.HeaderHeight + 232, new Vector2(660, 190), new Vector2(0, 12));
        // The list's well, clear of the panels above and below it, is laid into the ground's picture too.
        InlaidArt.Lay(ground, page.challengerScrollview.Node.Parent?.GetComponent<ThemedImage>(), 16, PageParts.HeaderHeight + 232, 16, 220);

        var bottom = Themed.Panel("BottomBar", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(200).Under(root).Node;
        var toggle = CommonSelectionPopup.BuildToggle(ctx);
        toggle.SetParent(bottom);
        toggle.Name = "TeamLockToggle";
        // Anchors and pivot share the top left corner, so the position on the next line is simply
        // the toggle's inset from that corner of the bar.
        toggle.AnchorMin = toggle.AnchorMax = toggle.Pivot = new Vector2(0, 1);
        toggle.AnchoredPosition = new Vector2(24, -16);
        toggle.GetComponentInChildren<Text>()!.Value = Localization.Get("LocalArenaPage_TeamLock", "跳過布陣");
        page.teamLockToggle = toggle.GetComponent<Toggle>();
        var refresh = ModeParts.Button(bottom, "RefreshButton", Localization.Get("LocalArenaPage_Refresh", "刷新對手"), ButtonStyle.Confirm, 220, 70, new Vector2(1, 1), new Vector2(-24, -12));
        Clicks.Bind(refresh, page.OnClickRefresh, page);
        // Kept in a field because ShowRefreshable switches this button on and off with the
        // cooldown and the day's count.
        page.refreshButton = refresh.GetComponent<CommonButton>();
        var row = UI.Row("Buttons", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 20).Height(80).Under(bottom).Node;
        PvpParts.Buttons(row,
        [
            ("BattleRecordButton", "LocalArenaPage_Record", "對戰紀錄", page.OnClickBattleRecordButton),
            ("RankingButton", "LocalArenaPage_Ranking", "排行榜", page.OnClickRankingButton),
            ("StoreButton", "LocalArenaPage_Store", "競技商店", page.OnClickStoreButton),
        ], page, 200, 72);
        return root;
    }

    /// <summary>
    /// Builds a currency display pinned to one corner of its parent. The anchor serves as the pivot
    /// too, so pos is the inset of the same corner: anchor (1, 1) with (-24, -56) puts the holder's
    /// top right corner 24 left of and 56 below the parent's.
    /// </summary>
    static CurrencyHolder Holder(TemplateContext ctx, Node parent, string name, Vector2 anchor, Vector2 pos)
    {
        var holder = CurrencyHolder.Build(ctx);
        holder.Name = name;
        holder.SetParent(parent);
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = anchor;
        holder.AnchoredPosition = pos;
        // The rank's rewards are shown here, not topped up.
        var currency = holder.GetComponent<CurrencyHolder>()!;
        currency.addButton?.SetActive(false);
        return currency;
    }
}
