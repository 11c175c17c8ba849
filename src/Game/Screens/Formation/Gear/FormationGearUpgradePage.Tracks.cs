/*
 * Runs the two level-up tracks of the gear page, each with a panel method that loads table rows
 * and fills the widgets, and button handlers that end in a request. Refining gathers rolls locally
 * first: every use adds to valueMultipliers and targetExp under one seed, and ValueRankUp then
 * sends them together, deducts the items and starts a new batch. Inscription checks the costs,
 * holds the input blocker, plays the gem and bar animation, and only then lets UpgradeRankUp send
 * the request and release the blocker. The panels must run before the handlers, because they set
 * the current and next settings, targetExp and gemCount that the handlers read.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;

namespace Game.Screens.Formation.Gear;

// The value (refining) and upgrade (inscription) tracks of the gear upgrade page.
public partial class FormationGearUpgradePage
{
    // ---------------- refining ----------------

    /// <summary>One roll with the pending seed (a fresh one when none is pending); the multiplier joins the pending list.</summary>
    public int GetNextValueMultiplier()
    {
        // The seed stays the same for the whole pending batch, and the list length serves as the
        // roll index. ValueRankUp sends seed and multipliers together, so changing the seed while
        // rolls are pending would separate them from the seed they were rolled with.
        if (string.IsNullOrEmpty(seed)) seed = NewSeed();
        var m = GearRules.Roll(seed, valueMultipliers.Count, gearSettingManager.gearValueRankUpCritWeightSettingManager.GetCritWeightSettings());
        valueMultipliers.Add(m);
        return m;
    }

    /// <summary>
    /// Converts the pending targetExp, not the gear's stored experience, so the bar moves with
    /// rolls that have not been sent yet.
    /// </summary>
    int Shown(UserGear g) => userGearManager.GetGearDisplayValueExp(targetExp, g);

    /// <summary>
    /// Cost of a single use, or null while no cost setting is loaded.
    /// </summary>
    CostData? OneUse => valueCostSetting is { } v ? new CostData("ITEM", v.itemId, v.amount) : null;

    /// <summary>
    /// Pending uses are not deducted until ValueRankUp, so the argument must be the total including
    /// them. With 3 rolls pending, asking for one more means Holds(4).
    /// </summary>
    bool Holds(int uses) => valueCostSetting is { } v && userItemManager.CheckEnoughCost(new CostData("ITEM", v.itemId, v.amount * uses));

    /// <summary>
    /// Changes local state only: a setting worth 10 exp and a roll of 2 adds 20 to targetExp. The
    /// item is paid for later, in ValueRankUp.
    /// </summary>
    void UseOnce(UserGear g)
    {
        var m = GetNextValueMultiplier();
        targetExp += (valueCostSetting?.exp ?? 0) * m;
        ShowExp(g);
    }

    void ShowExp(UserGear g)
    {
        var need = nextValueSetting?.requiredExp ?? 0;
        var shown = Shown(g);
        // A requirement of zero or a missing next setting gives a full bar and avoids dividing by
        // zero. Experience past the requirement is clamped here, while the text still shows the
        // real number.
        if (refiningExpBar != null) refiningExpBar.FillAmount = need > 0 ? Math.Clamp((float)shown / need, 0, 1) : 1;
        GearUi.Set(refiningExpText, GearUi.Num(shown) + "/" + GearUi.Num(need));
    }

    /// <summary>
    /// A tap makes one roll and sends it at once. It is ignored during a long press, whose rolls
    /// are sent by the press handlers.
    /// </summary>
    public void OnClickRefining()
    {
        if (isPressing || curUserGear is not { } g) return;
        if (nextValueSetting == null)
        {
            Alert("FormationGearPage_NoNextLevelAlert");
            return;
        }
        if (!Holds(1))
        {
            Redirect(OneUse);
            return;
        }
        UseOnce(g);
        ValueRankUp();
    }

    /// <summary>
    /// Each call adds one roll to the batch without sending it, until the rank is filled or the
    /// items run out; then the batch is sent from here. Otherwise RefiningButtonOnUp sends it on
    /// release.
    /// </summary>
    public void RefiningButtonOnPress()
    {
        if (curUserGear is not { } g) return;
        _longPressed = true;
        if (nextValueSetting == null)
        {
            Alert("FormationGearPage_NoNextLevelAlert");
            return;
        }
        if (!Holds(1))
        {
            Alert("FormationGearPage_NotEnoughCostAlert");
            return;
        }
        // Marks the batch as open. RefiningButtonOnUp sends only while this is set, and
        // ValueRankUp clears it after sending.
        isPressing = true;
        UseOnce(g);
        var k = valueMultipliers.Count;
        // Keeps the press going only if another use is both needed and payable. With 3 rolls
        // pending at 2 items each, 8 items must be held.
        if (Shown(g) < nextValueSetting.requiredExp && Holds(k + 1)) return;
        refiningButton?.SetEnable(false);
        refiningButtonLongPress?.OnPointerUp();
        // Tested again because ending the press may already have led to RefiningButtonOnUp, which
        // sends the batch and clears isPressing; without the test ValueRankUp would run a second
        // time.
        if (isPressing && nextValueSetting != null) ValueRankUp();
    }

    public void RefiningButtonOnUp()
    {
        if (isPressing && nextValueSetting != null) ValueRankUp();
    }

    /// <summary>
    /// Rolls until the displayed experience reaches the next rank's requirement or the items cannot
    /// cover one more use, then sends everything as one batch. Since the rolls vary, the number of
    /// uses is not known beforehand.
    /// </summary>
    public void OnClickRefiningOne()
    {
        if (isPressing || curUserGear is not { } g) return;
        if (nextValueSetting == null)
        {
            Alert("FormationGearPage_NoNextLevelAlert");
            return;
        }
        if (!Holds(1))
        {
            Redirect(OneUse);
            return;
        }
        while (Shown(g) < nextValueSetting.requiredExp && Holds(valueMultipliers.Count + 1)) UseOnce(g);
        ShowExp(g);
        ValueRankUp();
    }

    /// <summary>Sends the pending rolls: one request raises the value rank by one at most; the experience beyond it stays.</summary>
    public void ValueRankUp()
    {
        if (curUserGear is not { } g || nextValueSetting is not { } n || valueCostSetting is not { } item)
        {
            Alert("FormationGearPage_NoNextLevelAlert");
            return;
        }
        // An empty batch sends nothing, which also covers a one-click refine whose loop found the
        // requirement already met.
        if (valueMultipliers.Count == 0) return;
        // Compares against the cumulative requiredTotalExp, unlike the bar, which uses
        // requiredExp. With a total of 300 and targetExp at 340, the next rank is requested and
        // 340 is sent unchanged.
        var desired = targetExp >= n.requiredTotalExp ? n.rank : g.valueRank;
        // Taken before the request so that the success popup can set the old state beside the new
        // one.
        var copy = Copy(g);
        var cost = new CostData("ITEM", item.itemId, item.amount * valueMultipliers.Count);
        if (!userItemManager.CheckEnoughCost(cost))
        {
            Alert("FormationGearPage_NotEnoughCostAlert");
            return;
        }
        var before = gearStatManager.GetGearStat(g);
        // The callback must be handed over before Spend has run, so the holder is passed now and
        // receives Spend's result afterwards.
        var undo = new Undo();
        userGearManager.GearValueRankUp(g, [cost], valueMultipliers.ToArray(), seed, desired, targetExp, g.valueRank, g.valueExp, undo.Run);
        // Read from the same gear straight after the call, so the stats in before must be taken
        // ahead of it.
        var gain = new HeroStat(HeroStatManager.Compare(gearStatManager.GetGearStat(g).statDic, before.statDic));
        undo.run = Spend([cost]);
        isPressing = false;
        // A new list and a new seed start together, so the next batch begins again at roll index
        // 0.
        valueMultipliers = new List<int>();
        seed = NewSeed();
        StartRoutine(TempDelayResetRefiningButton());
        if (desired > copy.valueRank) Success(gain)?.SetupValueRankup(copy, g);
        OnUpdateLevelUI();
    }

    /// <summary>
    /// Undoes the disabling done when a long press fills the rank or runs out of items, half a
    /// second after the batch is sent.
    /// </summary>
    public IEnumerator TempDelayResetRefiningButton()
    {
        yield return new WaitForSeconds(0.5f);
        refiningButton?.SetEnable(true);
        if (refiningButtonLongPress != null) refiningButtonLongPress.Enabled = true;
    }

    void ValuePanel(UserGear g)
    {
        valueSetting = Values.GetSetting(curGearType, g.valueRank);
        nextValueSetting = Values.GetSetting(curGearType, g.valueRank + 1);
        refiningRankBar?.Setup(Localization.Get("FormationGearPage_ValueRank"), GearUi.Num(g.valueRank));
        // Falls back to the next rank's row when the current rank has none, so the stat still gets
        // its label and the value reads "0".
        var s = (valueSetting ?? nextValueSetting)?.growthStats?.FirstOrDefault();
        var label = s == null ? "" : GearUi.BaseLabel(s.statType, "");
        var current = valueSetting?.growthStats?.FirstOrDefault();
        refiningStateBar?.Setup(label, current == null ? "0" : GearUi.Num(current.value));
        var talent = gearSettingManager.gearValueTalentSettingManager.GetNextValueTalentSetting(curGearType, g.valueRank);
        var ts = talent?.growthStats?.FirstOrDefault();
        GearUi.Set(refiningTalentText, talent != null && ts != null
            ? Localization.Format("FormationGearPage_TalentTextFormat", talent.requiredValue, GearUi.StatName(ts.statType) + "+" + GearUi.Num(ts.value))
            : Localization.Get("FormationGearPage_TalentMax"));
        if (nextValueSetting is { } n)
        {
            // Restarts the pending experience from the gear's stored value.
            targetExp = g.valueExp;
            ShowExp(g);
            refiningRankBar?.Setup(Localization.Get("FormationGearPage_ValueRank"), GearUi.Num(g.valueRank), "", GearUi.Num(n.rank));
            if (n.growthStats?.FirstOrDefault() is { } ns) refiningStateBar?.Setup(label, current == null ? "0" : GearUi.Num(current.value), "", GearUi.Num(ns.value));
            // Below the required rarity the next rank's values stay visible, but the cost and both
            // buttons give way to the limit text.
            if (g.rarityRank < n.requiredRarity)
            {
                refiningLimitTextGroup?.SetActive(true);
                GearUi.Set(refiningLimitText, Localization.Format("FormationGearPage_RequiredRarityAlert", Localization.Get("GearRarity_" + GearUi.Num(n.requiredRarity)),
                    Localization.Get("FormationGearPage_TitleRefining")));
                refiningCostGroup?.SetActive(false);
                refiningButton?.Node.SetActive(false);
                refiningOneButton?.SetActive(false);
                return;
            }
            valueCostSetting = gearSettingManager.gearValueUpgradeItemSettingManager.GetSetting(curGearType, g.valueRank);
            refiningLimitTextGroup?.SetActive(false);
            var has = valueCostSetting != null;
            refiningCostGroup?.SetActive(has);
            refiningButton?.Node.SetActive(has);
            refiningOneButton?.SetActive(has);
            if (OneUse is { } use)
            {
                refiningCostPrefab?.Setup(use, 0.75f, 0.75f, true);
                Dot(refiningButtonNotice, () => userItemManager.CheckEnoughCost(use));
            }
            return;
        }
        // No next rank exists: the bar is full, the text shows the last requirement on both sides,
        // and everything for going further is hidden.
        if (refiningExpBar != null) refiningExpBar.FillAmount = 1;
        var need = valueSetting?.requiredExp ?? 0;
        GearUi.Set(refiningExpText, GearUi.Num(need) + "/" + GearUi.Num(need));
        refiningRankBar?.rightStateObj?.SetActive(false);
        refiningStateBar?.rightStateObj?.SetActive(false);
        refiningCostGroup?.SetActive(false);
        refiningButton?.Node.SetActive(false);
        refiningOneButton?.SetActive(false);
        refiningLimitTextGroup?.SetActive(false);
    }

    public void OnClickRefiningInfo()
    {
        if (curUserGear is { } g) uiManager.ShowPopup<FormationGearValueUpInfoBubble>(formationGearValueUpInfoBubble)?.SetupValueTalent(g);
    }

    public void OnClickInscriptionInfo()
    {
        if (curUserGear is { } g) uiManager.ShowPopup<FormationGearValueUpInfoBubble>(formationGearValueUpInfoBubble)?.SetupUpgradeTalent(g);
    }

    // ---------------- inscription ----------------

    void UpgradePanel(UserGear g)
    {
        var r = g.upgradeRank;
        upgradeSetting = Upgrades.GetSetting(curGearType, r);
        nextUpgradeSetting = Upgrades.GetSetting(curGearType, r + 1);
        // Five ranks make a tier, so rank 7 lights 2 gems and rank 5 lights none.
        SetInscriptionRank(r % 5);
        var s = (upgradeSetting?.growthStats?.FirstOrDefault() ?? nextUpgradeSetting?.growthStats?.FirstOrDefault());
        var label = s == null ? "" : GearUi.BaseLabel(s.statType, "");
        var current = upgradeSetting?.growthStats?.FirstOrDefault();
        inscriptionRankBar?.Setup("", Localization.Get("GearUpgrade_" + GearUi.Num(r)));
        if (inscriptionRankBar?.leftValue != null) inscriptionRankBar.leftValue.Color = GearUi.ColorOf(Upgrades.GetUpgradeColor(r));
        inscriptionStateBar?.Setup(label, current == null ? "0" : GearUi.Num(current.value));
        var talent = gearSettingManager.gearUpgradeTalentSettingManager.GetNextGearUpgradeTalentSetting(curGearType, r);
        var ts = talent?.growthStats?.FirstOrDefault();
        // A talent bonus is either flat or a multiplier; a flat value of 0 means the multiplier is
        // shown, as a percentage.
        GearUi.Set(inscriptionTalentText, talent != null && ts != null
            ? Localization.Format("FormationGearPage_TalentTextFormat", talent.requiredUpgradeRank,
                GearUi.StatName(ts.statType) + "+" + (ts.value != 0 ? GearUi.Num(ts.value) : GearRules.MultiplierToPercentageString(ts.multiplier)))
            : Localization.Get("FormationGearPage_TalentMax"));
        if (nextUpgradeSetting is not { } n)
        {
            inscriptionRankBar?.rightStateObj?.SetActive(false);
            inscriptionStateBar?.rightStateObj?.SetActive(false);
            inscriptionCostGroup?.SetActive(false);
            // Replaces the remainder set above, which would leave the gems dark at a last rank
            // that is a multiple of five.
            SetInscriptionRank(5);
            return;
        }
        inscriptionRankBar?.Setup("", Localization.Get("GearUpgrade_" + GearUi.Num(r)), "", Localization.Get("GearUpgrade_" + GearUi.Num(n.rank)));
        if (inscriptionRankBar?.rightValue != null) inscriptionRankBar.rightValue.Color = GearUi.ColorOf(Upgrades.GetUpgradeColor(n.rank));
        if (n.growthStats?.FirstOrDefault() is { } ns) inscriptionStateBar?.Setup(label, current == null ? "0" : GearUi.Num(current.value), "", GearUi.Num(ns.value));
        // Rarity is tested before user level, so only the rarity message appears when both fall
        // short.
        string? limit = g.rarityRank < n.requiredRarity
            ? Localization.Format("FormationGearPage_RequiredRarityAlert", Localization.Get("GearRarity_Tag_" + GearUi.Num(n.requiredRarity)), Localization.Get("FormationGearPage_Inscription"))
            : UserLevel < n.requiredUserLevel ? Localization.Format("FormationGearPage_RequiredUserLevelAlert", n.requiredUserLevel) : null;
        inscriptionCostGroup?.SetActive(limit == null);
        inscriptionButton?.SetActive(limit == null);
        inscriptionOneButton?.SetActive(limit == null);
        inscriptionLimitTextGroup?.SetActive(limit != null);
        if (limit != null)
        {
            GearUi.Set(inscriptionLimitText, limit);
            return;
        }
        ShowCosts(inscriptionCostIcons, n.rankUpCosts);
        Dot(inscriptionButtonNotice, () => userItemManager.CheckEnoughCost(n.rankUpCosts));
    }

    public void SetInscriptionRank(int count)
    {
        // Kept as the starting point for the click handlers, which raise it to set the goal of
        // BarEffect.
        gemCount = count;
        for (var i = 0; i < GemGroup.Count; i++) GemGroup[i].image?.SetActive(i < count);
        if (gamBar != null) gamBar.FillAmount = GearRules.GemFill(count);
    }

    /// <summary>The target of a one-click inscription: up to the tier end, stopping at the table's end and at the first rank not affordable.</summary>
    public int InscriptionTarget(UserGear g, int end)
    {
        // The result is a number of ranks, not a rank: at rank 6 with two payable steps the target
        // is 8. Zero leaves the rank unchanged, which UpgradeRankUp takes as nothing to send.
        var n = GearRules.Affordable(k => Upgrades.GetSetting(g.gearType, k)?.rankUpCosts, g.upgradeRank, end, userItemManager.CheckEnoughCost);
        return g.upgradeRank + n;
    }

    /// <summary>
    /// Shows the alert or redirect itself, so callers simply stop on false.
    /// </summary>
    bool InscriptionChecks()
    {
        if (nextUpgradeSetting is not { } n)
        {
            Alert("FormationGearPage_NoNextLevelAlert");
            return false;
        }
        if (!userItemManager.CheckEnoughCost(n.rankUpCosts))
        {
            Redirect(FirstShort(n.rankUpCosts));
            return false;
        }
        return true;
    }

    public void OnClickInscription()
    {
        if (_blocked || curUserGear == null || !InscriptionChecks()) return;
        // Held through the whole animation to keep out further clicks; UpgradeRankUp releases it
        // on each of its paths.
        HoldBlocker();
        gemCount += 1;
        FlyGems();
        StartRoutine(BarEffect(() => UpgradeRankUp(false)));
    }

    public void OnClickOneClickInscription()
    {
        if (_blocked || curUserGear is not { } g || !InscriptionChecks()) return;
        HoldBlocker();
        var target = InscriptionTarget(g, GearRules.TierEnd(g.upgradeRank));
        // A target that ends a tier has remainder 0 but must light all five gems: 10 gives 5,
        // while 8 gives 3.
        gemCount = target % 5 == 0 ? 5 : target % 5;
        FlyGems();
        StartRoutine(BarEffect(() => UpgradeRankUp(true)));
    }

    /// <summary>A gem flies from every cost shown to the gear's picture.</summary>
    public void FlyGems()
    {
        foreach (var cost in inscriptionCostIcons)
        {
            // Icons hidden in the cost row send no gem.
            if (!cost.Node.ActiveInHierarchy) continue;
            // Under the icon's own space: the cost's row would lay the gem out with its texts.
            var node = inscriptionUpgradeEffect.Instantiate(diContainer, cost.iic?.Node.Parent ?? cost.Node);
            node.GetComponent<FormationGearInscriptionUpgradeEffect>()?.PlayEffect(inscriptionGearIcon);
        }
    }

    /// <summary>The gem bar fills towards the gems lit, then the request is sent.</summary>
    public IEnumerator BarEffect(Action done)
    {
        yield return new WaitForSeconds(0.4f);
        var goal = gemCount is >= 1 and <= 5 ? GearRules.GemFill(gemCount) : 0;
        var t = 0f;
        while (t < 1)
        {
            // Covers a growing share of the remaining distance: nothing at t = 0, half of it at t
            // = 0.5. The fill approaches the goal and is never set to it exactly, and the fifth
            // gem lights from 0.99.
            if (gamBar != null) gamBar.FillAmount += Math.Clamp(t, 0, 1) * (goal - gamBar.FillAmount);
            for (var j = 0; j < GemGroup.Count; j++) GemGroup[j].PlayEffect((gamBar?.FillAmount ?? goal) >= (j < 4 ? GearRules.GemFill(j + 1) : 0.99f));
            // The fixed step of 1/60 lets the loop finish even when no frame time is available.
            t += Node.Loop?.Time.DeltaTime ?? 1f / 60;
            yield return null;
        }
        done();
    }

    /// <summary>Sends the inscription: one rank, or to the tier end; the walk stops at the first rank not affordable and nothing is sent when none is.</summary>
    public void UpgradeRankUp(bool isOne)
    {
        // The gear is read again because this runs after the animation, not at the moment of the
        // click.
        if (curUserGear is not { } g)
        {
            Alert("FormationGearPage_NoGearAlert");
            ReleaseBlocker();
            return;
        }
        var copy = Copy(g);
        var r = g.upgradeRank;
        var e = GearRules.TierEnd(r);
        // True for isOne means the one-click path up to the tier end; false means a single rank.
        // Affordability is worked out again here, after the animation.
        var desired = InscriptionTarget(g, isOne ? e : r + 1);
        if (desired == r)
        {
            Alert("FormationGearPage_NotEnoughCostAlert");
            ReleaseBlocker();
            OnUpdateLevelUI();
            return;
        }
        // Collects the costs only up to the reachable rank, so the request and Spend use the same
        // list.
        var (_, costs) = GearRules.Walk(k => Upgrades.GetSetting(g.gearType, k)?.rankUpCosts, r, desired);
        var before = gearStatManager.GetGearStat(g);
        var undo = new Undo();
        userGearManager.GearUpgradeRankUp(g, costs, desired, r, undo.Run);
        var gain = new HeroStat(HeroStatManager.Compare(gearStatManager.GetGearStat(g).statDic, before.statDic));
        undo.run = Spend(costs);
        ReleaseBlocker();
        // Reaching the tier end opens the success popup, even by a single step; stopping short of
        // it shows just the battle power bar.
        if (desired != e) uiManager.ShowBattlePowerBar(gain.statDic);
        else Success(gain)?.SetupUpgradeRankup(copy, g);
        OnUpdateLevelUI();
    }
}
