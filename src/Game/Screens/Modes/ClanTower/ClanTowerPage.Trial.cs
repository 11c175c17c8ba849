/*
 * Shows the daily trial from lobbyUserData and sends its challenge and refresh requests.
 * UpdateDailyTrialGroup redraws the whole group from that record; the button handlers check the
 * counts left and pass a request to Hold, which keeps the subscription in _trialHold, and while
 * that is set the handlers ignore taps. A refresh can pass through two confirmations, one for an
 * SSR hero and one for a paid cost. OnTrialReward shows what was won, apart from the request's own
 * result.
 */
using System.Globalization;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Ui.Common;
using Engine.Core;
using R3;

namespace Game.Screens.Modes.ClanTower;

// The daily trial: the trial hero, its spirit and fixed rewards, the challenges and refreshes left. One challenge
// or refresh is in flight at a time; the manager takes the paid refresh's answer as a new lobby.
public sealed partial class ClanTowerPage
{
    public const string FallbackTrialHero = "1203";
    public HeroSpineLoader? heroSpine;

    public void UpdateDailyTrialGroup()
    {
        var rec = lobbyUserData;
        if (rec == null) return;
        // The fallback feeds only the spine. The name below is looked up by the record's own id,
        // so an empty id can read "Missing : " while the fallback hero's figure stands beside it.
        var heroId = string.IsNullOrEmpty(rec.trailingHeroId) ? FallbackTrialHero : rec.trailingHeroId;
        if (heroNameText != null)
            heroNameText.Value = heroSettingManager.GetSetting(rec.trailingHeroId) is { name: { } name } ? name : "Missing : " + rec.trailingHeroId; // the row's name is already a text
        var (shown, free, paid) = ClanTowerRules.RefreshDisplay(rec.trailRefreshRemainingCount, rec.paidTrailRefreshRemainingCount);
        freeRefreshObj?.SetActive(free);
        paidRefreshObj?.SetActive(paid);
        if (paidCostText != null) paidCostText.Value = (Setting?.paidTrailRefreshCosts?.FirstOrDefault()?.amount ?? 0).ToString(CultureInfo.InvariantCulture);
        if (refreshText != null) refreshText.Value = Localization.Format("clanTower_dailyTrial_refreshRemain", shown.ToString(CultureInfo.InvariantCulture));
        if (challengeText != null) challengeText.Value = Localization.Format("clanTower_dailyTrial_remainText", rec.trailRemainingCount);

        // Made once and then reused. It is created ahead of the reward icons, which puts it first
        // in the holder's row.
        if (_spiritIcon == null && heroSpiritTemplate != null && trialRewardHolder != null)
            _spiritIcon = heroSpiritTemplate.Instantiate(_services, trialRewardHolder).GetComponent<HeroSpirit>();
        _spiritIcon?.Setup(rec.spiritId, true, null, true, 0.8f, 0.8f, true);
        foreach (var icon in _trialRewardIcons) icon.Node.SetActive(false);
        var fixedRewards = Setting?.trailFixedRewards ?? [];
        for (int i = 0; i < fixedRewards.Length; i++)
        {
            // The icons are a pool that only grows: with 2 made and 3 rewards, i = 2 adds one. If
            // a later call has 1 reward, the other two stay hidden by the loop above.
            if (i >= _trialRewardIcons.Count)
            {
                if (itemIconTemplate == null || trialRewardHolder == null) break;
                _trialRewardIcons.Add(itemIconTemplate.Instantiate(_services, trialRewardHolder).GetComponent<ItemIconController>()!);
            }
            var r = fixedRewards[i];
            _trialRewardIcons[i].Setup(new ItemData(r.assetType, r.assetId, r.amount), null, null, 0.8f, 0.8f, true, true);
            _trialRewardIcons[i].Node.SetActive(true);
        }
        heroSpine?.SetSpine(heroId);
    }

    public void OnClickTrialBtn()
    {
        if (_trialHold != null || lobbyUserData == null) return;
        if (lobbyUserData.trailRemainingCount <= 0)
        {
            Alert(Localization.Get("clanTower_warning_noTrailChallegeCount", "今日試煉次數已用完"));
            return;
        }
        Hold(clanTowerManager.EmitTrail(lobbyUserData.trailingHeroId ?? ""));
    }

    public void OnClickTrialRefreshBtn()
    {
        if (_trialHold != null || lobbyUserData is not { } rec) return;
        var free = rec.trailRefreshRemainingCount;
        var paid = rec.paidTrailRefreshRemainingCount;
        if (free <= 0 && paid <= 0)
        {
            Alert(Localization.Get("clanTower_warning_noTrailRefreshCount", "今日刷新次數已用完"));
            return;
        }
        // An SSR trial hero asks first; a hero without a setting goes straight on to the refresh.
        if (heroSettingManager.GetSetting(rec.trailingHeroId)?.rarity == HeroRarity.SSR)
            Confirm(Localization.Get("clanTower_dailyTrial_SSR_WarningTitle", "確認刷新"),
                Localization.Get("clanTower_dailyTrial_SSR_WarningContent", "目前的試煉英雄為SSR，確定要刷新嗎？"), RefreshAction);
        else RefreshAction();
    }

    void RefreshAction()
    {
        // Checked again because this can run from the confirmation, and the record or the pending
        // request may have changed since the tap.
        if (lobbyUserData is not { } rec || _trialHold != null) return;
        var heroId = rec.trailingHeroId ?? "";
        // Free refreshes go before paid ones: with 1 free and 2 paid left, the free request is
        // sent and no price is asked.
        if (rec.trailRefreshRemainingCount > 0)
        {
            Hold(clanTowerManager.EmitTrailRefresh(heroId));
            return;
        }
        if (rec.paidTrailRefreshRemainingCount <= 0) return;
        var costs = Setting?.paidTrailRefreshCosts;
        var amount = costs?.FirstOrDefault()?.amount ?? 0;
        // The hero id and the costs are captured here, so the request carries the same costs
        // object the shown amount was read from. Nothing is sent until the player confirms.
        Confirm(Localization.Get("clanTower_dailyTrial_paidRefreshTitle", "付費刷新"), Localization.Format("clanTower_dailyTrial_paidRefreshContent", amount),
            () => Hold(clanTowerManager.EmitPaidTrailRefresh(heroId, costs)));
    }

    void Hold(Observable<Game.Net.RequestResult> request)
    {
        _trialHold = request.Subscribe(result =>
        {
            // Lets the handlers accept the next tap, on failure as on success. Only the alert
            // needs the page to be still there.
            _trialHold = null;
            if (!IsGone) RequestAlert.Show(uiManager, result);
        });
        _trialHold.AddTo(this);
    }

    void Confirm(string title, string content, Action onConfirm)
    {
        // Without a template no popup opens, and onConfirm is not run.
        if (Template(InjectedObjectID.CommonConfirmPopup) is { } template)
            uiManager.ShowPopup<CommonConfirmPopup>(template).Setup(title, content, onConfirm, null, true, true, 20, 600, 380);
    }

    void OnTrialReward(ClanTowerTrailReward reward)
    {
        if (IsGone) return;
        // A missing reward list counts as empty and null entries are dropped; the spirit, if there
        // is one, comes last.
        var items = (reward.fixedRewards ?? []).Where(r => r != null).Select(r => new ItemData(r)).ToList();
        if (reward.spiritReward != null) items.Add(new ItemData(reward.spiritReward));
        CommonRewardPopup.Open(_services, uiManager, items);
    }
}
