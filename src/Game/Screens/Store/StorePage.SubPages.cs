/*
 * Covers four of the store page's tabs in two stages: one method stores a template for each on the
 * page, the other hands an opened tab its content, chosen by Current. The templates must be in
 * place before a tab can be built from them.
 */
using Engine.Core;
using Engine.Ui;
using Game.Screens.Store.MonthCard;
using Game.Screens.Store.Topup;

namespace Game.Screens.Store;

// The store's trigger, month-card, battle-pass and top-up tabs: their templates and what each does when its tab opens.
public sealed partial class StorePage
{
    static void AddPassCardTopupTriggerPrefabs(StorePage page)
    {
        page.monthlyCardPrefab = new UiTemplate(nameof(MonthlyCardPage), MonthlyCardCell.BuildPage);
        page.topUpPrefab = new UiTemplate(nameof(TopupPage), TopupPage.Build);
        page.triggerPackagePrefab = new UiTemplate(nameof(TriggerPackage.TriggerPackage), TriggerPackage.TriggerPackage.Build);
        page.battlePassPrefab = new UiTemplate(nameof(BattlePass.BattlePassPage), BattlePass.BattlePassPage.Build);
    }

    void SetupPassCardTopupTrigger(Node page)
    {
        // Any other sub page falls through untouched, and a tab whose component is not found is
        // skipped.
        switch (Current)
        {
            case StoreSubPage.TriggerPackage:
                page.GetComponentInChildren<TriggerPackage.TriggerPackage>(includeInactive: true)?.Setup(this);
                break;
            case StoreSubPage.MonthlyCard:
                page.GetComponentInChildren<MonthlyCardPage>(includeInactive: true)?.Setup();
                break;
            // The guard finds the component once for both calls; the profile is requested before
            // Setup runs.
            case StoreSubPage.TopUp when page.GetComponentInChildren<TopupPage>(includeInactive: true) is { } topup:
                topup.GetProfile();
                topup.Setup(this);
                break;
        }
    }
}
