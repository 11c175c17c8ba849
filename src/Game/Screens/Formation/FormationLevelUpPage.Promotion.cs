/*
 * Fills the star, rarity and awakening tabs for the current hero, sends the promotion a press asks
 * for, and plays the result when the updated hero arrives. A press checks apiBlock and the shard
 * count, blocks the page, then calls userHeroManager. The answer comes back through OnHeroUpdate,
 * which compares the new record with userHero to find what was raised. A grade gain unblocks the
 * page at once, while star, rarity and awakening gains unblock it when the success bubble closes.
 * The setup methods read userHero and heroSetting, so both must be set before them.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Engine.Tweening;

namespace Game.Screens.Formation;

// The star, rarity and awakening tabs: the hero on the position is promoted, paid with its shards.
public partial class FormationLevelUpPage
{
    /// <summary>
    /// Colours of the awakening skill texts and icons: SkillOn once the hero's awakening has
    /// reached the entry's level, SkillOff before.
    /// </summary>
    public static readonly Color SkillOn = new(2, 139, 218), SkillOff = new(128, 128, 128);

    /// <summary>The action of the star-up press, or none when no further grade exists.</summary>
    public Action? onClickStarUp;

    /// <summary>
    /// The rarity in the hero's setting, not the one it has been raised to. Shard icons and the
    /// awakening price are looked up by it, so they stay the same as the hero climbs. Falls back to
    /// R without a setting.
    /// </summary>
    HeroRarity BaseRarity => heroSetting?.rarity ?? HeroRarity.R;

    /// <summary>Which promotion tab fits the hero: star-up below five stars, rarity for R and SR, awakening for SSR and UR.</summary>
    public static int PromotionTab(UserHero hero) => hero.star < 5 ? StarUpTab : hero.heroRarity is HeroRarity.R or HeroRarity.SR ? RarityTab : AwakeningTab;

    void SetupPromotionTab()
    {
        // The press of a form the hero has not would promote the hero shown before.
        onClickStarUp = null;
        if (userHero == null) return;
        switch (PromotionTab(userHero))
        {
            case StarUpTab: SetupStarUp(); break;
            case RarityTab: SetupRarityPage(); break;
            default: SetupAwakeningPage(); break;
        }
    }

    /// <summary>Shows exactly the promotion tab cell that fits the hero.</summary>
    public void UpdateTabBarBtn()
    {
        // Without a hero the defaults of no stars and rarity R leave just the star-up cell
        // showing.
        var star = userHero?.star ?? 0;
        var rarity = userHero?.heroRarity ?? HeroRarity.R;
        Cell(StarUpTab)?.Node.SetActive(star < 5);
        Cell(RarityTab)?.Node.SetActive(star == 5 && rarity is HeroRarity.R or HeroRarity.SR);
        Cell(AwakeningTab)?.Node.SetActive(star == 5 && rarity is HeroRarity.SSR or HeroRarity.UR);
    }

    /// <summary>
    /// A promotion tab shown whose cell the hero set up hides (another hero picked on the strip) gives way to the
    /// hero's own. A promotion's reply leaves the tab to the bubble's close: its light plays on the tab it started on.
    /// </summary>
    void FollowPromotionTab()
    {
        // Acts only when the selected tab is one of the three promotion tabs and its cell is
        // switched off, so a hero change made on the level or talent tab moves nothing. It relies
        // on UpdateTabBarBtn having set the cells for the current hero first.
        if (userHero != null && levelPages.leftBar?.curTabbar is { Value: { index: StarUpTab or RarityTab or AwakeningTab } shown } current
            && !shown.Node.ActiveSelf && Cell(PromotionTab(userHero)) is { } fit)
            current.Value = fit;
    }

    /// <summary>
    /// Searches by the cell's own index rather than its place in the list; null when there is no
    /// bar or no such cell, which callers take as nothing to do.
    /// </summary>
    TabBarCell? Cell(int index) => levelPages.leftBar?.cells.FirstOrDefault(c => c.index == index);

    // ---------------- star-up ----------------

    public void SetupStarUp()
    {
        if (userHero == null || heroSetting == null) return;
        var r = userHero.heroRarity;
        starUpPage.heroIcon?.Setup(heroSetting.heroId, 0, heroSetting.rarity, 0, 0.75f, 0.75f, true);
        if (starUpPage.starListBase != null)
        {
            // For a UR hero the star row counts awakenings instead of stars.
            starUpPage.starListBase.ur = r == HeroRarity.UR;
            starUpPage.starListBase.curStar.Value = r == HeroRarity.UR ? userHero.awakening : userHero.star;
        }
        var current = heroStarSettingManager.GetSetting(r, userHero.star, userHero.grade);
        var next = heroStarSettingManager.GetSetting(r, userHero.star, userHero.grade + 1);
        // Cleared before the check for a next row, so at the top grade the press does nothing
        // instead of keeping the action of an earlier setup.
        onClickStarUp = null;
        if (next == null) return;
        HeroUtility.LoadPassiveIcon(userHero.heroId ?? "", userHero.star.ToString(CultureInfo.InvariantCulture), starUpPage.heroStarUpSkillImage);
        // The skill stays grey until the star is gained; OnStarUpEffect takes the grey off.
        if (starUpPage.heroStarUpSkillImage is ThemedImage skill) skill.Grey = true;
        // The action keeps this hero and this row, so a press pays the price that was drawn even
        // if userHero is replaced later.
        var hero = userHero;
        onClickStarUp = () => StarUp(hero, next);
        if (starUpPage.costTMP != null) starUpPage.costTMP.Value = Owned(hero.itemValue, next.upgradeChip) + "/" + Num(next.upgradeChip);
        for (var i = 0; i < starUpPage.heroStarUpCells.Count; i++)
        {
            var cell = starUpPage.heroStarUpCells[i];
            cell.statusGO?.SetActive(false);
            // With grade 2, cells 0 and 1 are lit, cell 2 shows its status object with the gain
            // but stays unlit, and cells from 3 on are plain unlit.
            if (i < hero.grade) cell.ChangeActive(true);
            else if (i == hero.grade)
            {
                cell.statusGO?.SetActive(true);
                if (current != null && StarGain(current, next) is { } gain && cell.tmp != null) cell.tmp.Value = gain;
                cell.ChangeActive(false);
            }
            else cell.ChangeActive(false);
        }
    }

    /// <summary>The first stat that the next grade raises (attack, then life, physical and magic defence), as "name+gain".</summary>
    public static string? StarGain(HeroStarSetting current, HeroStarSetting next)
    {
        // The order of the array decides which stat is named when several rise. If attack stays at
        // 10 and life goes from 100 to 150, attack's gain of 0 is passed over and the life name
        // with +50 is returned. Null means no stat rises, and the caller then leaves the cell's
        // text alone.
        foreach (var (name, gain) in new[] { ("ATK", next.atk - current.atk), ("HP", next.hp - current.hp), ("PHY_DEF", next.phyDef - current.phyDef), ("MAG_DEF", next.magicDef - current.magicDef) })
            if (gain > 0) return Game.Core.Localization.Get(name) + "+" + gain.ToString(CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>
    /// Puts the owned count in a colour tag when it falls short: 3 of 10 is tagged, 10 of 10 is
    /// plain because the test is strictly less.
    /// </summary>
    static string Owned(int owned, int needed) =>
        owned < needed ? "<#ff7777>" + owned.ToString(CultureInfo.InvariantCulture) + "</color>" : owned.ToString(CultureInfo.InvariantCulture);

    void StarUp(UserHero hero, HeroStarSetting next)
    {
        if (apiBlock || hero.heroId == null) return;
        if (hero.itemValue < next.upgradeChip) { ShardsShort(); return; }
        // Blocking comes before the request, and the hero's id goes with it so that OnHeroUpdate
        // can tell this page's own reply from another hero's update.
        Block(UserHeroManager.GradeUpEvent, promoted: hero.heroId);
        userHeroManager.HeroGradeUp(hero.heroId, hero.star, next.grade);
    }

    /// <summary>
    /// The action is null when no further grade exists or another promotion tab fits the hero, and
    /// the press is then ignored.
    /// </summary>
    public void OnClickStarUP() => onClickStarUp?.Invoke();

    // ---------------- rarity ----------------

    HeroStarSetting? NextRarityRow() =>
        userHero == null || userHero.heroRarity >= HeroRarity.UR ? null
            : heroStarSettingManager.GetSetting(BaseRarity, userHero.heroRarity + 1, userHero.star, userHero.grade);

    /// <summary>
    /// Returns without touching the widgets when there is no next rarity row, as for a UR hero. The
    /// next row is looked up with the base rarity, the rarity one step up, and the hero's present
    /// star and grade.
    /// </summary>
    public void SetupRarityPage()
    {
        if (userHero == null || heroSetting == null || NextRarityRow() is not { } next) return;
        var r = userHero.heroRarity;
        FormationUi.SetText(rarityUpPage.title1, Game.Core.Localization.Format("HeroRarityUpAwake", next.rarity));
        FormationUi.SetText(rarityUpPage.title2, Game.Core.Localization.Format("HeroRarityUpSkill", next.rarity));
        rarityUpPage.curIcon?.Setup(userHero, 1, 1, true);
        rarityUpPage.nextIcon?.Setup(heroSetting.heroId, userHero.star, next.rarity, 0, 1, 1, true);
        rarityUpPage.costIcon?.Setup(heroSetting.heroId, 0, BaseRarity, 0, 0.75f, 0.75f, true);
        WritePercent(rarityUpPage.curStat, heroRaritySettingManager.GetSetting(r, heroSetting.heroType));
        WritePercent(rarityUpPage.nextStat, heroRaritySettingManager.GetSetting(next.rarity, heroSetting.heroType));
        FormationUi.SetText(rarityUpPage.skillConent, HeroUtility.GetSkillContent(heroSetting.heroId ?? "", next.rarity));
        FormationUi.SetText(rarityUpPage.cost, Owned(userHero.itemValue, next.upgradeChip) + "/" + Num(next.upgradeChip));
    }

    /// <summary>
    /// Writes life, attack, physical and magic defence by position, stopping at four or at the end
    /// of the list. A missing row leaves the old texts, unlike WriteWhole, which writes zeros.
    /// </summary>
    static void WritePercent(List<Text> texts, HeroRaritySetting? row)
    {
        if (row == null) return;
        float[] values = [row.hp, row.attack, row.phyDef, row.magicDef];
        for (var i = 0; i < Math.Min(4, texts.Count); i++) texts[i].Value = values[i].ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void OnClickUpRarity()
    {
        // The next row is looked up again at the press, so the price checked belongs to the hero
        // as it is now and not as it was when the tab was drawn.
        if (apiBlock || userHero?.heroId is not { } heroId || NextRarityRow() is not { } next) return;
        if (userHero.itemValue < next.upgradeChip) { ShardsShort(); return; }
        Block(UserHeroManager.RarityUpEvent, promoted: heroId);
        userHeroManager.HeroRarityUp(heroId);
    }

    // ---------------- awakening ----------------

    public void SetupAwakeningPage()
    {
        if (userHero == null || heroSetting == null) return;
        var a = userHero.awakening;
        var current = heroAwakeningSettingManager.GetSetting(heroSetting.heroType, a);
        WriteWhole(awakeningUpPage.curStat, current);
        // No row for the next level means the top is reached, and the else branch swaps the price
        // and the next icon for the max mark.
        var next = heroAwakeningSettingManager.GetSetting(heroSetting.heroType, a + 1);
        awakeningUpPage.curIcon?.Setup(userHero, 0.85f, 0.85f, true);
        if (next != null)
        {
            // Undoes what the else branch hid, since the same widgets may have last shown a fully
            // awakened hero.
            awakeningUpPage.costGo?.SetActive(true);
            awakeningUpPage.nextIcon?.Node.SetActive(true);
            awakeningUpPage.max?.SetActive(false);
            awakeningUpPage.nextIcon?.Setup(heroSetting.heroId, userHero.star, HeroRarity.UR, next.awakening, 0.85f, 0.85f, true);
            awakeningUpPage.costIcon?.Setup(heroSetting.heroId, 0, BaseRarity, 0, 0.75f, 0.75f, true);
            foreach (var t in awakeningUpPage.nextStat) t.Node.SetActive(true);
            WriteWhole(awakeningUpPage.nextStat, next);
            // The price row is keyed by the base rarity and the level to be reached, so a hero at
            // awakening 2 is shown the price of level 3.
            if (heroAwakeningCostSettingManager.GetSetting(BaseRarity, a + 1) is { } cost)
            {
                FormationUi.SetText(awakeningUpPage.cost, Owned(userHero.itemValue, cost.fragment) + "/" + Num(cost.fragment));
                // One extra cost is drawn, the first of the array; with none, the widget keeps its
                // state.
                if (cost.costs is { Length: > 0 } costs) awakeningUpPage.costpf?.Setup(costs[0], 0.75f, 0.75f, true);
            }
        }
        else
        {
            foreach (var t in awakeningUpPage.nextStat) t.Node.SetActive(false);
            awakeningUpPage.max?.SetActive(true);
            awakeningUpPage.costGo?.SetActive(false);
            awakeningUpPage.nextIcon?.Node.SetActive(false);
        }
        for (var i = 0; i < awakeningUpPage.skillConent.Count; i++)
        {
            // Skill entries open at awakening levels 1, 3, 5 and so on. At awakening 3, entries 0
            // and 1 are lit and entry 2, which needs 5, is grey.
            var s = 1 + 2 * i;
            var text = awakeningUpPage.skillConent[i];
            text.Value = HeroUtility.GetAwakeSkillContent(heroSetting.heroId ?? "", s);
            var color = a < s ? SkillOff : SkillOn;
            text.Color = color;
            // The icon list may be shorter than the text list.
            if (i < awakeningUpPage.skillicon.Count) awakeningUpPage.skillicon[i].Color = color;
        }
    }

    static void WriteWhole(List<Text> texts, HeroAwakeningSetting? row)
    {
        // A hero with no awakening row has no bonus, so all four texts read 0% rather than keeping
        // those of the hero shown before.
        float[] values = row == null ? [0, 0, 0, 0] : [row.hp, row.atk, row.phyDef, row.magicDef];
        for (var i = 0; i < Math.Min(4, texts.Count); i++) texts[i].Value = values[i].ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void OnClickUpAwakening()
    {
        if (apiBlock || userHero?.heroId is not { } heroId) return;
        // Ends the press when no price exists for the next level, which covers a hero already at
        // the top.
        if (heroAwakeningCostSettingManager.GetSetting(BaseRarity, userHero.awakening + 1) is not { } cost) return;
        if (userHero.itemValue < cost.fragment) { ShardsShort(); return; }
        Block(UserHeroManager.AwakeningUpEvent, promoted: heroId);
        userHeroManager.HeroAwakeUp(heroId);
    }

    // A press short of shards says so rather than doing nothing, as the hero page's own presses do.
    void ShardsShort() => uiManager.ShowAlert(Game.Core.Localization.Get("HeroShardNotEnough"), 2);

    // ---------------- the hero's update ----------------

    void OnHeroUpdate(UserHero h)
    {
        // An update for a hero not on show must not change userHero; at most it ends the wait for
        // this page's own request.
        if (userHero == null || !ForHeroShown(h.heroId))
        {
            // The reply to this page's promotion of a hero since left on the strip frees the page; other heroes' updates are not its reply.
            if (h.heroId != null && h.heroId == _promoted) Unblock();
            return;
        }
        // The old record is kept for the comparisons and for the stat difference. The branches
        // below are tried in order and just the first change found is played, so a star gain that
        // also alters the grade counts as a star gain.
        var c = userHero;
        // Another page's promotion of the hero shown (the hero page opened over this one shows its own bubble): the record
        // is taken without a bubble of this page's, which would stand under that one once it is closed.
        if (h.heroId != _promoted && (h.star != c.star || h.grade != c.grade || h.heroRarity != c.heroRarity || h.awakening != c.awakening))
        {
            userHero = h;
            SetupStarUp();
            SetupRarityPage();
            SetupAwakeningPage();
        }
        else if (h.star != c.star)
        {
            OnStarUpEffect(c, h);
            userHero = h;
        }
        else if (h.grade != c.grade)
        {
            // A grade gain has no bubble, so the stat difference is shown here and the page is
            // freed straight away.
            uiManager.ShowBattlePowerBar(CompareStats(StatsOf(h), StatsOf(c)));
            userHero = h;
            SetupStarUp();
            Unblock();
        }
        else if (h.heroRarity != c.heroRarity)
        {
            OnHeroRarePromoteSuccessBubble(c, h);
            userHero = h;
            SetupRarityPage();
        }
        else if (h.awakening != c.awakening)
        {
            OnHeroRarePromoteSuccessBubble(c, h);
            userHero = h;
            SetupAwakeningPage();
        }
        // Runs after userHero has been replaced, since the cells are chosen from its star and
        // rarity.
        UpdateTabBarBtn();
        UpdateHero();
    }

    /// <summary>Reads the hero again and redraws the info view's stars, rarity and level texts.</summary>
    public void UpdateHero()
    {
        // Falls back to the record already held when the manager has none for the hero on the
        // position.
        userHero = userHeroManager.GetUserHero(Position?.heroId) ?? userHero;
        if (userHero != null) heroInfoPages.heroStar?.Setup(userHero);
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroRare, userHero?.heroRarity ?? HeroRarity.R, heroInfoPages.rare);
        OnUpdateLevelUI();
    }

    public void OnStarUpEffect(UserHero curHero, UserHero newHero)
    {
        if (starUpPage.heroStarUpCells.Count > 0)
        {
            // Lights the last cell by hand, so the row looks complete while the light plays;
            // SetupStarUp redraws the cells later for the new star.
            var last = starUpPage.heroStarUpCells[^1];
            last.statusGO?.SetActive(false);
            last.ChangeActive(true);
        }
        if (starUpPage.heroStarUpSkillImage is ThemedImage skill) skill.Grey = false;
        var effect = starUpPage.heroStarUpSkillEffect;
        if (effect == null)
        {
            if (curHero.star != newHero.star) OnHeroRarePromoteSuccessBubble(curHero, newHero);
            return;
        }
        effect.SetActive(true);
        var group = effect.GetOrAddComponent<FadeGroup>();
        // The last run left the group at alpha 0 and the scale at 1.4, so both are reset before
        // the tweens start.
        group.Alpha = 1;
        effect.LocalScale = new System.Numerics.Vector2(0.6f, 0.6f);
        effect.ScaleTo(System.Numerics.Vector2.One * 1.4f, 0.5f);
        group.FadeTo(0, 0.5f).OnComplete(() =>
        {
            effect.SetActive(false);
            // Opened when the fade ends, so the bubble does not cover the light.
            if (curHero.star != newHero.star) OnHeroRarePromoteSuccessBubble(curHero, newHero);
        });
    }

    public void OnHeroRarePromoteSuccessBubble(UserHero curHero, UserHero newHero)
    {
        var bubble = uiManager.ShowPopup<HeroRarePromoteSuccessBubble>(heroRarePromoteSuccessBubble);
        bubble?.Setup(curHero, newHero);
        // The bubble shows the stat gain itself, above its title: a second overlay would cover that title.
        if (bubble == null) uiManager.ShowBattlePowerBar(CompareStats(StatsOf(newHero), StatsOf(curHero)));
        // Picks the next tab from the new record: below five stars the star tab is redrawn in
        // place, at five an R or SR hero goes to rarity, and a higher one goes to awakening, or to
        // the level tab once awakening is 5 or more. The page is unblocked last, after the new tab
        // is set up.
        void Closed()
        {
            if (newHero.star != 5) SetupStarUp();
            else if (newHero.heroRarity is HeroRarity.R or HeroRarity.SR)
            {
                if (Cell(RarityTab) is { } rarity) levelPages.leftBar?.tabBarSubject.OnNext(rarity);
                SetupRarityPage();
            }
            else if (newHero.awakening > 4)
            {
                if (Cell(LevelTab) is { } level) levelPages.leftBar?.tabBarSubject.OnNext(level);
            }
            else
            {
                if (Cell(AwakeningTab) is { } awakening) levelPages.leftBar?.tabBarSubject.OnNext(awakening);
                SetupAwakeningPage();
            }
            Unblock();
        }
        // If no bubble could be shown, nothing would ever report a close, so the follow-up runs at
        // once and the page does not stay blocked.
        if (bubble != null) bubble.onCloseDelegate += Closed;
        else Closed();
    }
}
