/*
 * Tests the battle pass page, its server-wide reward popup and its purchase popup by answering
 * their requests with hand-made replies. A test starts a world, opens the page or popup, sends the
 * state it wants as a reply, lets time run, and then calls the click handlers of the rows and
 * bars. What was sent is compared as exact JSON, so the names and the order of the fields count
 * too. Claims are checked both before and after their reply, since a row changes when the server
 * has answered and not when it is tapped.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Store;
using Game.Screens.Store.BattlePass;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Store;

/// <summary>
/// Test classes that name the same collection are not run in parallel with each other.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BattlePassScreenTests
{
    /// <summary>
    /// The property names are the field names of the reply, so renaming one breaks the match with
    /// the record. Both claim arrays hold the levels of the rows and not their positions: [5] marks
    /// the row that requires level 5.
    /// </summary>
    static object Record(int grade, bool purchased, int[] basic, int[] deluxe, bool update = false) =>
        new { userId = "S1100001", passType = 0, grade, purchased, basicRewardClaimed = basic, unlockRewardClaimed = deluxe, isUpdateRecord = update };

    /// <summary>
    /// Needs a started world. The frames let the store put up its sub page before the page object
    /// is read.
    /// </summary>
    static BattlePass Open(PassCardWorld world)
    {
        var store = world.Open(StoreSubPage.BattlePass);
        world.Host.RunFrames(3);
        return store._curPageObj!.GetComponent<BattlePassPage>()!.battlePass!;
    }

    /// <summary>
    /// The text must lie within the banner's top and bottom edges and touch neither button; its
    /// left and right edges are not compared with the banner's.
    /// </summary>
    [Fact]
    public void The_server_wide_count_lies_in_the_banner_clear_of_its_buttons()
    {
        using var world = new PassCardWorld();
        world.Start();
        var pass = Open(world);
        world.Reply(UserBattlePassManager.GetBenefitStatus, new { passType = 0, purchaseCount = 12, claimed = Array.Empty<int>() });
        world.Host.RunSeconds(1);
        var count = pass.purchaseCountText!;
        Assert.Equal(Localization.Format("BattlePassServerRewardCount", 12), count.Value);
        var shown = count.Node.WorldBounds;
        var banner = pass.Node.FindDeep("Banner")!.WorldBounds;
        Assert.True(shown.Y >= banner.Y && shown.Y + shown.Height <= banner.Y + banner.Height, $"{shown} inside {banner}");
        foreach (var name in new[] { "ServerRewardButton", "PurchaseButton" })
            Assert.False(shown.Overlaps(pass.Node.FindDeep(name)!.WorldBounds), name);
    }

    /// <summary>
    /// The player stands at chapter 6, so of the rows for 5, 6 and 7 the first two are unlocked and
    /// the third keeps its cover. The record marks row 5 as claimed, row 6 is claimed during the
    /// test, and the pass is not bought, so the deluxe side stays locked.
    /// </summary>
    [Fact]
    public void A_track_opens_at_the_grade_reached_and_a_claim_marks_its_row_in_place()
    {
        using var world = new PassCardWorld();
        world.Start();
        var pass = Open(world);
        var page = world.Host.Find<BattlePassPage>();
        Assert.Equal(TabbarCellState.Block, page.tabBar!.cells[1].state.Value); // no hard-chapter rows
        Assert.Equal(1, pass.currentGrade); // chapter 6: grade 2 needs 10
        Assert.Equal(["""{"passType":"NormalBattle","grade":1}"""], world.Sent(UserBattlePassManager.GetRecord));
        world.Reply(UserBattlePassManager.GetRecord, Record(1, false, [5], []));
        world.Host.RunSeconds(1);
        Assert.Equal([(true, false, true), (true, false, false), (false, false, false)], pass.Shown.Select(h => (h.isUnlocked, h.isPurchased, h.basicRewardClaimed)));
        // Collected from the whole tree, which also yields cells that hold no row; the checks
        // below leave those out by their null holder.
        var cells = world.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<BattlePassCell>()).OfType<BattlePassCell>().ToList();
        Assert.Equal(0, world.Host.UIManager.alphaBlockerCount); // the rows slid in and their blocker came down
        Assert.All(cells.Where(c => c.holder != null), c => Assert.Equal(1f, c.Node.GetComponent<Engine.Ui.FadeGroup>()!.Alpha));
        var row6 = cells.Single(c => c.holder?.setting.requireLevel == 6);
        Assert.True(row6.deluxeLock!.ActiveSelf);
        Assert.False(row6.deluxeClaimed!.ActiveSelf);
        Assert.True(cells.Single(c => c.holder?.setting.requireLevel == 7).lockCover!.ActiveSelf);
        Assert.True(pass.purchaseButton!.ActiveSelf);
        // The bought pass's 已購買 stands where the price was, a word that takes no tap.
        Assert.True(pass.purchasedButton!.GetComponent<CommonButton>()!.isDisabled);
        pass.SwitchPage(2); // the demo table sells grade 1 only
        Assert.False(pass.purchaseButton.ActiveSelf);
        pass.SwitchPage(1);
        Assert.True(pass.purchaseButton.ActiveSelf);

        // Kept so that the check after the reply can compare identity: the claim must update the
        // existing holders and not build a new list.
        var holders = pass.Shown;
        // Two taps before any reply must give one request, so the second is dropped while the
        // first is pending.
        row6.OnClickClaimNormalReward();
        row6.OnClickClaimNormalReward();
        Assert.Equal(["""{"passType":"NormalBattle","grade":1,"level":6}"""], world.Sent(UserBattlePassManager.ClaimPassReward));
        world.Reply(UserBattlePassManager.ClaimPassReward, Record(1, false, [5, 6], []));
        world.Host.RunSeconds(0.5f);
        Assert.Same(holders, pass.Shown);
        Assert.True(holders[1].basicRewardClaimed);
        Assert.True(row6.basicClaimed!.ActiveSelf);
        Assert.False(world.Host.Exists(nameof(CommonRewardPopup))); // a red pocket is not shown

        // Row 6 is now claimed, so a further tap is answered by an alert. The single request
        // counted at the end shows that neither this tap nor the deluxe one was sent.
        row6.OnClickClaimNormalReward();
        Assert.Equal(Localization.Get("BattlePassRewardClaimedAlert"), world.Store.Alert());
        row6.OnClickClaimDeluxeReward(); // not bought: the way to the purchase
        world.Host.RunSeconds(0.5f);
        Assert.True(world.Host.Exists(nameof(CommonConfirmPopup)));
        Assert.Single(world.Sent(UserBattlePassManager.ClaimPassReward));
    }

    /// <summary>
    /// Grade 2 is reached but has no product, so there is nothing to lead the player to. The row's
    /// deluxe claim and the hidden button's handler are both called directly, and both must end
    /// without a popup or a request.
    /// </summary>
    [Fact]
    public void A_grade_the_product_table_does_not_sell_opens_no_purchase()
    {
        using var world = new PassCardWorld();
        // Set before the start, because the page picks its opening grade from the player's
        // chapter.
        world.Store.Home.Profile = Game.Tests.Screens.Home.HomeWorld.Player(level: 20, chapter: 12, battleIndex: 2);
        world.Start();
        var pass = Open(world);
        Assert.Equal(2, pass.currentGrade); // chapter 12 reaches grade 2, which the demo table does not sell
        world.Reply(UserBattlePassManager.GetRecord, Record(2, false, [], []));
        world.Host.RunSeconds(1);
        Assert.False(pass.purchaseButton!.ActiveSelf);
        var row = world.Host.Find<BattlePassCell>(c => c.holder?.setting.requireLevel == 10);
        Assert.True(row.deluxeLock!.ActiveSelf);

        row.OnClickClaimDeluxeReward();
        pass.OnClickPurchaseButton();
        world.Host.RunSeconds(0.5f);
        Assert.Equal(Localization.Get("BattlePass_NotPurchased"), world.Store.Alert());
        Assert.False(world.Host.Exists(nameof(CommonConfirmPopup)));
        Assert.False(world.Host.Exists(nameof(BattlePassPurchasePopup)));
        Assert.Empty(world.Sent(UserBattlePassManager.ClaimPremiumReward));
    }

    /// <summary>
    /// The pass is bought here, so the deluxe tap does send a claim. After the refusal the row must
    /// be as before and free to be claimed again; a claim left pending would swallow the second
    /// tap.
    /// </summary>
    [Fact]
    public void A_refused_claim_alerts_and_changes_nothing()
    {
        using var world = new PassCardWorld();
        world.Start();
        var pass = Open(world);
        world.Reply(UserBattlePassManager.GetRecord, Record(1, true, [], []));
        world.Host.RunSeconds(1);
        var row5 = world.Host.Find<BattlePassCell>(c => c.holder?.setting.requireLevel == 5);
        Assert.False(row5.deluxeLock!.ActiveSelf);
        row5.OnClickClaimDeluxeReward();
        world.Host.Refuse(UserBattlePassManager.ClaimPremiumReward, "BattlePass_Claimed");
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("BattlePass_Claimed"), world.Store.Alert());
        Assert.False(pass.Shown[0].unlockRewardClaimed);
        row5.OnClickClaimDeluxeReward();
        // The count covers both taps: the refused request and the one that is answered next.
        Assert.Equal(2, world.Sent(UserBattlePassManager.ClaimPremiumReward).Count); // the refusal let go of the claim
        world.Reply(UserBattlePassManager.ClaimPremiumReward, Record(1, true, [], [5]));
        world.Host.RunSeconds(0.5f);
        Assert.True(row5.deluxeClaimed!.ActiveSelf);
        Assert.True(world.Host.Exists(nameof(CommonRewardPopup)));
    }

    /// <summary>
    /// The status gives 10 purchases and names 10 as claimed. That yields one bar of each kind: B1
    /// already claimed, B2 open to claim and B3 neither. The claim's reply names a setting that no
    /// bar has, so the popup must fall back on the bar that was tapped.
    /// </summary>
    [Fact]
    public void The_benefit_bars_follow_the_status_and_a_claim_naming_no_row_marks_the_tapped_bar()
    {
        using var world = new PassCardWorld();
        world.Start();
        var popup = world.Host.ShowPopup<BattlePassServerRewardPopup>(InjectedObjectID.BattlePassServerRewardPopup);
        popup.Setup(Game.Settings.BattlePassType.NormalBattle);
        world.Reply(UserBattlePassManager.GetBenefitStatus, new { passType = 0, purchaseCount = 10, claimed = new[] { 10 } });
        world.Host.RunFrames(2);
        // Bars without a setting or outside the visible tree are left out; two visible bars with
        // the same id would make ToDictionary throw.
        var bars = world.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<BattlePassServerRewardBar>()).OfType<BattlePassServerRewardBar>().Where(b => b.setting != null && b.Node.ActiveInHierarchy)
            .ToDictionary(b => b.setting!.settingId!);
        Assert.Equal("10", popup.purchaseCountText!.Value);
        Assert.Equal(new BenefitBarView(false, false, true), bars["B1"].View);
        Assert.Equal(new BenefitBarView(true, false, false), bars["B2"].View);
        Assert.Equal(new BenefitBarView(false, true, false), bars["B3"].View);
        Assert.Equal([true, true, true], bars["B1"].rewardIcons.Select(i => i.ActiveSelf)); // four rewards, three icons

        bars["B2"].OnClickClaim();
        Assert.Equal(["""{"passType":"NormalBattle","settingId":"B2"}"""], world.Sent(UserBattlePassManager.ClaimBenefitReward));
        world.Reply(UserBattlePassManager.ClaimBenefitReward, new { passType = 0, claimedSetting = "other" });
        world.Host.RunSeconds(0.5f);
        Assert.Equal(new BenefitBarView(false, false, true), bars["B2"].View);
        Assert.True(world.Host.Exists(nameof(CommonRewardPopup))); // the 100 gems after two red pockets
    }

    /// <summary>
    /// The total icon shows what the pass is worth in all, 300 + 120 = 420 gems, and the instant
    /// icon just the 300 paid at purchase. A refused order must leave the popup open and take the
    /// loading blocker down, so that the player can try again.
    /// </summary>
    [Fact]
    public void The_pass_purchase_stays_open_when_the_order_is_refused()
    {
        using var world = new PassCardWorld();
        world.Start();
        var popup = world.Host.ShowPopup<BattlePassPurchasePopup>(InjectedObjectID.BattlePassPurchasePopup);
        popup.Setup(Game.Settings.BattlePassType.NormalBattle, 1);
        // The purchase pays the product's 300 gems at once; the grade's deluxe rewards (120 in all) are claimed level by level.
        Assert.Equal([420L], popup.totalIcon!.GetComponentsInChildren<UserItemIconController>().Select(i => i.itemData!.amount));
        Assert.Equal([300L], popup.instantIcon!.GetComponentsInChildren<UserItemIconController>().Select(i => i.itemData!.amount));
        Assert.Equal(Localization.Format("BattlePassPurchaseButton", 150.0), popup.priceText!.Value);
        popup.OnClickPurchaseButton();
        Assert.Equal(["""{"productId":"battlepass_0_1","productType":"BattlePass"}"""], world.Sent(UserPaymentManager.CreateTransactionAPI));
        world.Host.Refuse(UserPaymentManager.CreateTransactionAPI, "BattlePass_AlreadyPurchased");
        world.Host.RunFrames(2);
        Assert.False(popup.IsRemoved);
        Assert.False(world.Host.UIManager.LoadingBlocker!.ActiveSelf);
    }
}
