/*
 * Walks one running store through its battle pass, month card, top-up, triggered package and VIP
 * screens and saves a picture of each state. Server replies are fed in by hand, time is run on so
 * that the screens can settle, and then Shot stores the picture and remembers its path. The steps
 * share a single world, so each one starts from the page and the records left by those before it,
 * and their order matters. Besides the size of the files, the test checks that the heart's text on
 * the VIP page fits its box.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Store;
using Game.Screens.Store.BattlePass;
using Game.Screens.Store.MonthCard;
using Game.Screens.Store.Topup;
using Game.Screens.Store.TriggerPackage;
using Game.Screens.Store.Vip;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Store;

/// <summary>Pictures of the battle pass, month cards, top-up, triggered packages and VIP screens; SHEET_DIR keeps them.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class PassCardSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// The round-trip format keeps the fraction of a second and the UTC mark, and the invariant
    /// culture keeps the text the same on any machine.
    /// </summary>
    static string Iso(DateTime t) => t.ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    [GameWindowFact]
    public void The_pass_card_top_up_trigger_and_vip_screens_draw()
    {
        var dir = SheetFolder.For("store-pass-card-screens");
        var shots = new List<string>();
        // Keeps the path that Screenshot returns, for the size check at the end.
        void Shot(ScreenHost host, string name) => shots.Add(host.Screenshot(Path.Combine(dir, name)));

        // The block ends the world before the files are checked.
        using (var world = new PassCardWorld())
        {
            // Level 1 needs 60 experience in the world's VIP table and level 2 needs 300, so the
            // player stands at the very start of the way to level 2.
            world.Store.Home.Profile.vipLevel = 1;
            world.Store.Home.Profile.vipExp = 60;
            // Draws through the fixture's window renderer, so text is measured with its real font.
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            var now = GameTime.Instance.ServerTime;
            // The countdown clock is in seconds and the record's expiry in milliseconds, hence the
            // factor 1000. The packages run for another 20000 seconds, about five and a half
            // hours.
            var expiry = (GameTime.Instance.ServerUnixForCountDown + 20000) * 1000;
            // Neither package has been bought, so both triggered tabs show. Later 301 is recorded
            // as bought, which leaves only 302.
            world.Store.Records(StoreWorld.Record(301, 3, 0, 1, expiry), StoreWorld.Record(302, 3, 0, 1, expiry));

            var store = world.Open(StoreSubPage.TriggerPackage);
            // A tab as the player picks it; a tab picked again is made anew.
            void Tab(StoreSubPage page)
            {
                if (store.leftBar!.curTabbar!.Value == store.leftBar.cells[(int)page]) store.SwitchPage((int)page);
                else store.leftBar.curTabbar.Value = store.leftBar.cells[(int)page];
            }
            host.RunSeconds(1f);
            Shot(host, "trigger-two-tabs.png");

            Tab(StoreSubPage.BattlePass);
            host.RunFrames(3);
            // 12 purchases pass the benefit rows that need 5 and 10 but not the one that needs 20.
            world.Reply(UserBattlePassManager.GetBenefitStatus, new { passType = 0, purchaseCount = 12, claimed = Array.Empty<int>() });
            world.Reply(UserBattlePassManager.GetRecord, new { passType = 0, grade = 1, purchased = false, basicRewardClaimed = new[] { 5 }, unlockRewardClaimed = Array.Empty<int>() });
            host.RunSeconds(1.5f);
            Shot(host, "battle-pass-rows.png");
            // Sent while the page stays open, without picking the tab again, so the rows have to
            // redraw from the reply itself.
            world.Reply(UserBattlePassManager.GetRecord, new { passType = 0, grade = 1, purchased = true, basicRewardClaimed = new[] { 5, 6 }, unlockRewardClaimed = new[] { 5 } });
            host.RunSeconds(1.5f);
            Shot(host, "battle-pass-bought.png");

            var purchase = host.ShowPopup<BattlePassPurchasePopup>(InjectedObjectID.BattlePassPurchasePopup);
            purchase.Setup(Game.Settings.BattlePassType.NormalBattle, 1);
            host.RunSeconds(0.5f);
            Shot(host, "battle-pass-purchase-popup.png");
            // The popup is given half a second to go away, so that it does not stand in the next
            // picture.
            purchase.OnClose();
            host.RunSeconds(0.5f);
            var benefits = host.ShowPopup<BattlePassServerRewardPopup>(InjectedObjectID.BattlePassServerRewardPopup);
            benefits.Setup(Game.Settings.BattlePassType.NormalBattle);
            // With 10 purchases and the 10 already claimed, the three rows cover the three bar
            // states: claimed at 10, open to claim at 5 and unfinished at 20.
            world.Reply(UserBattlePassManager.GetBenefitStatus, new { passType = 0, purchaseCount = 10, claimed = new[] { 10 } });
            host.RunSeconds(0.5f);
            Shot(host, "battle-pass-benefits-popup.png");
            benefits.OnClose();
            host.RunSeconds(0.5f);

            // Only MC1 has a record, so one picture shows an unclaimed card beside one that was
            // never bought.
            world.Reply(MonthCardManager.GetAllRecord, new[] { new { monthCardId = "MC1", purchaseTime = Iso(now.AddDays(-10)), expiryTime = Iso(now.AddDays(20).AddHours(3)), dailyClaimed = false } });
            Tab(StoreSubPage.MonthlyCard);
            host.RunSeconds(0.5f);
            Shot(host, "month-cards-not-claimed-and-not-purchased.png");
            world.Reply(MonthCardManager.GetAllRecord, new[] { new { monthCardId = "MC2", purchaseTime = Iso(now), expiryTime = Iso(now.AddDays(30)), dailyClaimed = true } });
            // The month-card tab is already the current one, so this goes through SwitchPage and
            // builds the page anew from the latest record.
            Tab(StoreSubPage.MonthlyCard);
            host.RunSeconds(0.5f);
            Shot(host, "month-cards-claimed.png");

            // The 150 paid covers the steps that need 30 and 150 but not the third, which needs
            // 490. Day 1 of the first step is already claimed, so its walk has to move past that
            // day.
            world.Reply(PaymentEventRewardManager.Profile, new { profileData = new[] { new { eventName = "E", totalPaymentAmount = 150, stepData = new object[]
            {
                new { step = 1, accomplishedOn = Iso(now), claimedRecords = new[] { new { eventName = "E", step = 1, day = 1 } } },
                new { step = 2, accomplishedOn = Iso(now), claimedRecords = Array.Empty<object>() },
            } } } });
            Tab(StoreSubPage.TopUp);
            host.RunSeconds(0.8f);
            Shot(host, "top-up-first-step.png");
            // Read only after the tab change, since the page object belongs to the page now open.
            var topup = store._curPageObj!.GetComponent<TopupPage>()!;
            // Cells count from 0, so this picks the third tab.
            topup.tabBar!.curTabbar!.Value = topup.tabBar.cells[2];
            host.RunSeconds(0.8f);
            Shot(host, "top-up-later-step.png");
            var popup = host.ShowPopup<TopupPopup>(InjectedObjectID.TopupPopup);
            popup.Setup();
            host.RunSeconds(0.8f);
            Shot(host, "top-up-popup.png");
            popup.OnClose();
            host.RunSeconds(0.5f);

            world.Store.Records(StoreWorld.Record(301, 3, 1, 1, expiry));
            Tab(StoreSubPage.TriggerPackage);
            host.RunSeconds(0.8f);
            Shot(host, "trigger-one.png");
            var trigger = host.ShowPopup<TriggerPackagePopup>(InjectedObjectID.TriggerPackagePopup);
            // Uses 302, the package still unsold after the record above.
            trigger.Setup(host.Settings<Game.Settings.MallPackageSettingManager>().GetSetting("302")!);
            host.RunSeconds(0.8f);
            Shot(host, "trigger-popup.png");
            trigger.OnClose();
            host.RunSeconds(0.5f);

            host.Click(store.Node.FindDeep("HeartUpgradeButton")!);
            host.RunSeconds(1f);
            // The record arrives after the VIP page has opened. It names level 0, whose row has no
            // rewards, so the 50 gems of level 1 are still to be claimed.
            world.Reply(UserVipRecordManager.GetRecordEvent, new { vipClaim = new[] { 0 } });
            host.RunSeconds(0.5f);
            Shot(host, "vip-page.png");
            // Measured with the window's own font: the heart's line stays inside its box.
            foreach (var heart in host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<VipBenefitsPrefab>()?.icon).OfType<Engine.Ui.Text>().Where(t => t.Node.ActiveInHierarchy))
                Assert.True(heart.PreferredHeight <= heart.Node.LocalRect.Height && heart.PreferredWidth <= heart.Node.LocalRect.Width,
                    $"the heart's line {heart.PreferredWidth}x{heart.PreferredHeight} runs out of its {heart.Node.LocalRect.Width}x{heart.Node.LocalRect.Height}");
            var help = host.ShowPopup<VipBenefitsHelpPopup>(InjectedObjectID.VipBenefitsHelpPopup);
            help.Setup();
            host.RunSeconds(0.5f);
            Shot(host, "vip-help-ratios.png");
            help.tabBar!.curTabbar!.Value = help.tabBar.cells[1];
            host.RunSeconds(0.3f);
            Shot(host, "vip-help-text.png");
        }
        // Looks at file size only and compares no pixels; the path is the failure message, so it
        // tells which picture came out too small.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
