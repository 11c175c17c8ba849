/*
 * Shows a god's present step beside the next and sends the request for it. Setup reads the god's
 * record, keeps the two config rows in curMonsterGodSetting and nextMonsterGodSetting and picks
 * the button; OnClickEnhancement builds its request from those fields. The result comes back as a
 * push on userMonsterSubject. The handler in Start compares it with the record last drawn, opens
 * the success popup from the old rows and then calls Setup, in that order, because Setup replaces
 * the rows the popup needs. Closing the popup releases the floating stat gains.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>
/// The star upgrade: the current and the next step side by side, the shards against the step's cost, and the unlock,
/// upgrade or evolve button. The shards are not checked here (the red count shows a shortage): the server decides,
/// and a refusal shows its alert and changes nothing.
/// </summary>
public sealed class MonsterGodInfoSubPageUpgrade(IServiceProvider diContainer, UIManager uiManager, UserMonsterGodManager userMonsterGodManager,
    MonsterGodEnhancementSettingManager monsterGodEnhancementSettingManager, MonsterGodSettingManager monsterGodSettingManager,
    MonsterGodSystemSettingManager monsterGodSystemSettingManager, PendingRequests pending) : MonsterGodInfoSubPageContainer(uiManager)
{
    /// <summary>
    /// Wrapped around the locked and max-star notes that stand in a life text, to set them apart
    /// from a number.
    /// </summary>
    const string Grey = "<color=#727a83>", End = "</color>";
    public UiTemplate? monsterGodUpgradeSuccessPopup, formationLevelUpEffect, monsterGodEvolvePage, mosterGodSkillInfoBubble;
    public HeroStarListBase? monsterGodLevelStars, curStars, nextStars;
    public Text? name, curTalent, curAtk, curHp, curDef, curSkillCost, nextAtk, nextHp, nextDef, nextSkillCost, SkillContent, SkillCost, shard;
    public Node? curStarGroup, nextStarGroup, unlockButton, upgradeButton, evolveButton;
    public ThemedImage? skillIcon, curRare, nextRare;
    public int currentLevel;
    public string? _monsterId;
    /// <summary>
    /// The record last drawn. The push handler compares against it to notice that a step was made.
    /// </summary>
    public UserMonsterGod? userMonsterGod;
    /// <summary>
    /// The cost of the next step, or null when NextStep finds none; the request is then blocked and
    /// the shard text gets no price.
    /// </summary>
    public MonsterGodEnhancementSetting? monsterGodEnhancementSetting;
    /// <summary>
    /// The rows of the two sides. Setup clears both before filling them, so a missing row cannot
    /// leave an old step to be sent or celebrated.
    /// </summary>
    public MonsterGodSetting? curMonsterGodSetting, nextMonsterGodSetting;
    IDisposable? _wait;

    /// <summary>
    /// Two decimals at most and no trailing zeros: 12.5 stays 12.5 and 30 stays 30.
    /// </summary>
    static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The first system row, or null with an empty config, in which case Setup falls back to 5.
    /// Inside this class the simple name System means this property, so a qualified System.X does
    /// not reach the namespace.
    /// </summary>
    MonsterGodSystemSetting? System => monsterGodSystemSettingManager.ConfigMap.Values.FirstOrDefault();

    protected override void Start()
    {
        userMonsterGodManager.userMonsterSubject.Subscribe(list =>
        {
            // When a push lists the god more than once, the last entry counts.
            if (_monsterId == null || list.LastOrDefault(g => g.monsterGodId == _monsterId) is not { } pushed) return;
            // Has to run before Setup: the rows still describe the step from the old state to the
            // new one, and Setup moves them on. A push with the same star and rarity, say after a
            // change in shards, just redraws.
            if (userMonsterGod != null && (pushed.star != userMonsterGod.star || pushed.rarity != userMonsterGod.rarity)) OnShowUpgrade();
            Setup(_monsterId);
        }).AddTo(this);
    }

    /// <summary>
    /// Fills the page for one god: clears the old step, finds the rows of the present and the next
    /// step, then sets skill, button and shards from them. Up to the star needed for evolving, the
    /// next step is one more star; from there on it is the next rarity at the same star.
    /// </summary>
    public override void Setup(string monsterId)
    {
        // The star at which a god evolves instead of gaining a star; m below is the highest star.
        var a = System?.rarityUpRequiredStar ?? 5;
        var m = System?.starMaxLevel ?? 5;
        _monsterId = monsterId;
        userMonsterGod = userMonsterGodManager.GetUserMonsterGod(monsterId);
        if (name != null) name.Value = Localization.Get(monsterId + "_name");
        // Without a record or config rows just the name changes. _monsterId is already set by now,
        // so a later push can complete the page.
        if (userMonsterGod == null || !monsterGodSettingManager.monsterGodDic.TryGetValue(monsterId, out var byRarity) || byRarity.Count == 0) return;
        // The first key of the ordered dictionary is taken as the god's original rarity, so the
        // order in which the rarities were added matters.
        var original = byRarity.GetAt(0).Key;
        monsterGodEnhancementSetting = MonsterGodRules.NextStep(monsterGodEnhancementSettingManager, original, userMonsterGod, a);
        currentLevel = userMonsterGod.star;
        if (monsterGodLevelStars != null) monsterGodLevelStars.curStar.Value = currentLevel;
        if (curTalent != null) curTalent.Value = Localization.Format("MonsterGodTalentGrade", userMonsterGod.talentGrade);

        // A god at star 0 shows no attack, defence or skill cost. The life text is not in this
        // list because it carries the locked note.
        foreach (var t in new[] { curAtk, curDef, curSkillCost }) t?.Node.SetActive(currentLevel > 0);
        // With a = 5 and m = 5, star 4 shows stars on both sides; at star 5 the current side
        // changes to the rarity image and the next side loses its stars.
        curStarGroup?.SetActive(currentLevel < a);
        curRare?.Node.SetActive(currentLevel == a);
        nextRare?.Node.SetActive(false);
        nextStarGroup?.SetActive(currentLevel < m);
        // Cleared first because the branches below write just the texts they have a row for.
        foreach (var t in new[] { nextAtk, nextDef, nextHp, curHp, curAtk, curDef }) if (t != null) t.Value = "";
        curMonsterGodSetting = nextMonsterGodSetting = null;

        byRarity.TryGetValue(userMonsterGod.rarity, out var rows);
        MonsterGodSetting? shown = null;
        // Below the evolving star. At star 2 the current side takes row 2 and the next side row 3,
        // both of the same rarity; at star 0 the next side is the unlock to star 1.
        if (currentLevel < a)
        {
            if (currentLevel == 0 && curHp != null) curHp.Value = Grey + Localization.Get("MonsterGod_Lock") + End;
            if (rows != null && rows.TryGetValue(currentLevel, out var cur))
            {
                curMonsterGodSetting = cur;
                // A locked god's side reads "locked" alone: its star-0 row's life would stand there without its attack and defence.
                StatTexts(cur, curAtk, currentLevel == 0 ? null : curHp, curDef);
                if (curSkillCost != null) curSkillCost.Value = MonsterGodUtility.GetMonsterSkillCost(monsterId, userMonsterGod.star);
                if (curStars != null) curStars.curStar.Value = currentLevel;
            }
            if (rows != null && rows.TryGetValue(currentLevel + 1, out var next))
            {
                nextMonsterGodSetting = next;
                StatTexts(next, nextAtk, nextHp, nextDef);
                if (nextSkillCost != null) nextSkillCost.Value = MonsterGodUtility.GetMonsterSkillCost(monsterId, next.star);
                if (nextStars != null) nextStars.curStar.Value = currentLevel + 1;
                // The skill section describes the next step when there is one; otherwise it falls
                // back to the current row.
                shown = next;
            }
            else
            {
                if (nextHp != null) nextHp.Value = Grey + Localization.Get("MonsterGod_MaxStar") + End;
                shown = curMonsterGodSetting;
            }
        }
        else
        {
            if (rows != null && rows.TryGetValue(currentLevel, out var cur))
            {
                curMonsterGodSetting = cur;
                StatTexts(cur, curAtk, curHp, curDef);
            }
            if (curSkillCost != null) curSkillCost.Value = MonsterGodUtility.GetMonsterSkillCost(monsterId, userMonsterGod.star);
            // Written first and then overwritten by StatTexts when a higher rarity is found below;
            // the reverse order would cover the real value.
            if (nextHp != null) nextHp.Value = Grey + Localization.Get("MonsterGod_MaxStar") + End;
            if (curStars != null) curStars.curStar.Value = currentLevel;
            shown = curMonsterGodSetting;
            if (curRare != null) curRare.Art = MonsterGodArt.Rarity(userMonsterGod.rarity);
            MonsterGodUtility.LoadMgRarityImageFromFile(LoadFromFileMonsterGodRarityImageType.mgRare, userMonsterGod.rarity, curRare);
            // Adding 1 gives the next rarity by enum value, so the members must be numbered in
            // rising order without gaps. The row is looked up at the present star: a god at star 5
            // is compared with star 5 of the rarity above.
            if (byRarity.TryGetValue(userMonsterGod.rarity + 1, out var higher) && higher.TryGetValue(currentLevel, out var next))
            {
                nextMonsterGodSetting = next;
                StatTexts(next, nextAtk, nextHp, nextDef);
                if (nextSkillCost != null) nextSkillCost.Value = MonsterGodUtility.GetMonsterSkillCost(monsterId, userMonsterGod.star);
                if (nextStars != null) nextStars.curStar.Value = currentLevel + 1;
                shown = next;
                if (nextRare != null)
                {
                    nextRare.Art = MonsterGodArt.Rarity(next.rarity);
                    MonsterGodUtility.LoadMgRarityImageFromFile(LoadFromFileMonsterGodRarityImageType.mgRare, next.rarity, nextRare);
                    nextRare.Node.SetActive(true);
                }
            }
        }
        // A next step, a star or the next rarity, has its skill cost; the last has none.
        nextSkillCost?.Node.SetActive(nextMonsterGodSetting != null);
        // With no row at all the skill texts keep what they had.
        if (shown != null)
        {
            if (SkillCost != null) SkillCost.Value = MonsterGodUtility.GetMonsterSkillCost(monsterId, shown.star);
            if (SkillContent != null) SkillContent.Value = MonsterGodUtility.GetMonsterSkillEffect(monsterId, shown.star);
        }
        // The three buttons lie on the same spot, so their visibility is decided together in one
        // place from the star, the evolving star and whether a next step exists.
        var buttons = MonsterGodRules.Buttons(currentLevel, a, monsterGodEnhancementSetting != null);
        unlockButton?.SetActive(buttons.Unlock);
        upgradeButton?.SetActive(buttons.Upgrade);
        evolveButton?.SetActive(buttons.Evolve);
        // Without a next step the price is null, and ShardText has to cope with that.
        if (shard != null) shard.Value = MonsterGodRules.ShardText(userMonsterGod.shards, monsterGodEnhancementSetting?.costAmount);
    }

    /// <summary>
    /// A stat missing from the row reads 0. A null text is skipped, and Setup uses that to keep the
    /// locked note in the life text at star 0.
    /// </summary>
    static void StatTexts(MonsterGodSetting row, Text? atk, Text? hp, Text? def)
    {
        if (atk != null) atk.Value = N(row.stats.GetValueOrDefault("atk"));
        if (hp != null) hp.Value = N(row.stats.GetValueOrDefault("hp"));
        if (def != null) def.Value = N(row.stats.GetValueOrDefault("def"));
    }

    /// <summary>Sends the step shown; nothing while a row of it is missing or a step is in flight.</summary>
    public void OnClickEnhancement()
    {
        // Both rows are required, so unlocking needs a row for star 0 as well as one for star 1.
        // The last condition drops a second tap while the reply is outstanding.
        if (_monsterId == null || curMonsterGodSetting == null || nextMonsterGodSetting == null || monsterGodEnhancementSetting == null
            || pending.IsWaiting(UserMonsterGodManager.EnhancementEvent)) return;
        // The request is built from the rows on screen, not from the record: going from star 2 to
        // 3 sends the same rarity twice and star 3. The single cost is the god's own shards, with
        // the god's id as the asset.
        var query = new EnhancementMonsterGodQuery
        {
            monsterGodId = _monsterId,
            originalRarity = curMonsterGodSetting.rarity.ToString(),
            targetRarity = nextMonsterGodSetting.rarity.ToString(),
            star = nextMonsterGodSetting.star,
            costs = [new CostData("GOD_SHARD", _monsterId, monsterGodEnhancementSetting.costAmount)],
        };
        _wait?.Dispose();
        // Registered before the request is sent, so the reply has a listener. Success is not
        // handled here; the new state comes through the subscription in Start.
        _wait = pending.WaitOrAlert(uiManager, UserMonsterGodManager.EnhancementEvent, null).AddTo(this);
        userMonsterGodManager.Enhancement(query);
    }

    /// <summary>The success popup of the step just made, then the floating stat gain.</summary>
    public void OnShowUpgrade()
    {
        // Without a next row there is no known step to show, as when the change came while the
        // page was at its last step.
        if (nextMonsterGodSetting == null) return;
        var popup = MonsterGodPages.OpenPopup<MonsterGodUpgradeSuccessPopup>(diContainer, uiManager, ref monsterGodUpgradeSuccessPopup, InjectedObjectID.MonsterGodUpgradeSuccessPopup);
        popup?.Setup(nextMonsterGodSetting);
        // The difference between the two rows: attack 120 to 150 gives 30. A missing current row
        // or stat counts as 0, so the gain is then the full new value.
        float Gain(string key) => nextMonsterGodSetting.stats.GetValueOrDefault(key) - (curMonsterGodSetting?.stats.GetValueOrDefault(key) ?? 0);
        // Worked out now and not on closing, because Setup runs right after this method and
        // replaces both rows.
        var gains = new Dictionary<StatType, float> { [StatType.HP] = Gain("hp"), [StatType.ATK] = Gain("atk"), [StatType.PHY_DEF] = Gain("def") };
        // Held in a variable for ShowGain, which may run much later, when the popup is closed; the
        // parent can be gone by then, hence the check for IsDestroyed.
        var parent = Node.Parent;
        void ShowGain()
        {
            if (parent is { IsDestroyed: false } && MonsterGodPages.Template(diContainer, ref formationLevelUpEffect, InjectedObjectID.FormationLevelUpEffect) is { } t)
                t.Instantiate(diContainer, parent).GetComponent<FormationLevelUpEffect>()?.Setup(gains);
        }
        // Without a popup there is no closing to wait for, so the gains show at once.
        if (popup == null) ShowGain();
        else popup.onCloseDelegate += ShowGain;
    }

    public void OnClickEvolveButton()
    {
        var node = MonsterGodPages.OpenPage(diContainer, uiManager, ref monsterGodEvolvePage, InjectedObjectID.MonsterGodEvolvePage);
        node.GetComponent<MonsterGodEvolvePage>()?.Setup();
    }

    public void OnClickSkillInfoButton() => MonsterGodPages.OpenSkillInfo(diContainer, uiManager, ref mosterGodSkillInfoBubble, _monsterId);

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MonsterGodInfoSubPageUpgrade)).Fill().Node;
        var page = ctx.Add<MonsterGodInfoSubPageUpgrade>(root);
        page.subPageIndex = MonsterGodInfoSubPage.Upgrade;
        // In spite of its name this text is used: it is the header's grade text and becomes
        // curTalent, which Setup fills with the talent grade.
        Text? unusedGrade;
        (page.name, page.monsterGodLevelStars, unusedGrade) = MonsterGodSubPages.Header(root);
        page.curTalent = unusedGrade;
        // The two sides are 290 wide and centred on -150 and 150, so they end at -5 and 5 and
        // leave 10 between them.
        Side(root, "Cur", Localization.Get("MonsterGodUpgrade_Current", "目前"), -150, page, true);
        Themed.Label("Arrow", "▶", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -200).Size(60, 60).Under(root).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        Side(root, "Next", Localization.Get("MonsterGodUpgrade_Next", "下一階"), 150, page, false);

        var skill = MonsterGodSubPages.Section(root, "Skill", Localization.Get("MonsterGodInfo_Skill", "神獸技能"), -380, 136);
        page.skillIcon = MonsterGodSubPages.SkillEmblem(skill, "SkillIcon", new Vector2(20, -42), 84);
        page.SkillCost = Themed.Label("SkillCost", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(126, -44).Size(420, 30).Under(skill).Node.GetComponent<Text>();
        // The left inset of 126 lines the text up with the skill cost above; the right one of 100
        // clears the info button, which takes 60 plus its margin of 20.
        var content = Themed.Label("SkillContent", "", TextRole.Body, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchAll).Stretch(126, 8, 100, 78).Under(skill).Node.GetComponent<Text>()!;
        content.Wrap = true;
        MonsterGodSubPages.FitTwoLines(content);
        page.SkillContent = content;
        HeroPageParts.Button(skill, "SkillInfoButton", "?", ButtonStyle.Secondary, new Vector2(60, 60), new Vector2(1, 0.5f), new Vector2(-20, 0), page.OnClickSkillInfoButton, page);

        // At 112 the panel stands just above the buttons, whose offset of 24 and height of 80 add
        // up to 104.
        var cost = Themed.Panel("ShardPanel", PanelStyle.Inset).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 112).Size(360, 52).Under(root).Node;
        Themed.Image("ShardMark", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f))).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(34, 34).Under(cost);
        Themed.Label("ShardCaption", Localization.Get("MonsterGodUpgrade_Shard", "神獸碎片"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(60, 0).Size(140, 40).Under(cost);
        page.shard = Themed.Label("Shard", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(0, 0, 20, 0).Under(cost).Node.GetComponent<Text>();
        var at = new Vector2(0.5f, 0);
        // Unlock and upgrade share one handler, since unlocking is the step from star 0 to 1.
        // Evolving opens its own page instead of sending from here.
        page.unlockButton = HeroPageParts.Button(root, "UnlockButton", Localization.Get("MonsterGodUpgrade_Unlock", "解鎖"), ButtonStyle.Primary, new Vector2(260, 80), at, new Vector2(0, 24), page.OnClickEnhancement, page);
        page.upgradeButton = HeroPageParts.Button(root, "UpgradeButton", Localization.Get("MonsterGodUpgrade_Upgrade", "升星"), ButtonStyle.Primary, new Vector2(260, 80), at, new Vector2(0, 24), page.OnClickEnhancement, page);
        page.evolveButton = HeroPageParts.Button(root, "EvolveButton", Localization.Get("MonsterGodUpgrade_Evolve", "進化"), ButtonStyle.Danger, new Vector2(260, 80), at, new Vector2(0, 24), page.OnClickEvolveButton, page);
        return root;
    }

    /// <summary>Room a side's line keeps for its name (four characters) before its value.</summary>
    public const float ValueLeft = 100;

    /// <summary>
    /// Builds one half of the comparison and stores its parts in the page's current or next fields.
    /// Keeping both halves in one method gives them the same layout, so their lines can be read
    /// across.
    /// </summary>
    static void Side(Node root, string prefix, string title, float x, MonsterGodInfoSubPageUpgrade page, bool current)
    {
        var side = Themed.Panel(prefix + "Side", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(x, -70).Size(290, 300).Under(root).Node;
        Themed.Label("Title", title, TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -6).Height(36).Under(side).Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        var stars = UI.Node(prefix + "StarGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -46).Height(34).Under(side).Node;
        var starRow = MonsterGodSubPages.Stars(stars, new Vector2(70, -4), 24);
        // Takes nearly the same place as the star group and starts hidden; on the current side
        // Setup shows one or the other, depending on the star.
        var rare = Themed.Image(prefix + "Rare").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -42).Size(60, 44).Active(false).Under(side).Node.GetComponent<ThemedImage>();
        string[] labels = [Localization.Get("ATK", "攻擊"), Localization.Get("HP", "生命"), Localization.Get("PHY_MAG_DEF", "防禦"), Localization.Get("MonsterGodUpgrade_SkillCost", "技能消耗")];
        // Filled in the order of labels: attack, life, defence, skill cost. The assignments at the
        // end rely on these positions, so a new line has to be added in both places.
        var texts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // The lines start at -92, -142, -192 and -242, within the side's height of 300.
            var (t, v) = MonsterGodSubPages.Line(side, prefix + "Line" + i, -92 - 50 * i);
            t.Value = labels[i];
            // The value keeps to the right of its line's name: a long one (the skill's cost) shrinks on its one line instead
            // of running over it (fitted wrapped, it broke inside the energy's name).
            v.Node.Stretch(ValueLeft, 0, 0, 0);
            v.Wrap = false;
            v.BestFit = true;
            v.MinSize = 14;
            v.MaxSize = UiTheme.TextSize.Body;
            texts[i] = v;
        }
        if (current)
        {
            (page.curStarGroup, page.curStars, page.curRare) = (stars, starRow, rare);
            (page.curAtk, page.curHp, page.curDef, page.curSkillCost) = (texts[0], texts[1], texts[2], texts[3]);
        }
        else
        {
            (page.nextStarGroup, page.nextStars, page.nextRare) = (stars, starRow, rare);
            (page.nextAtk, page.nextHp, page.nextDef, page.nextSkillCost) = (texts[0], texts[1], texts[2], texts[3]);
        }
    }
}

/// <summary>The success of a star step (the unlock title for the first star): the new step's stats and skill, its stars and the figure.</summary>
public sealed class MonsterGodUpgradeSuccessPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    /// <summary>
    /// The position in the list is the star's rank: Setup lights as many from the front as the step
    /// has stars.
    /// </summary>
    public List<Node> monsterGodLevelStars = new(), monsterSkillLevelStars = new();
    public Text? popupTitleText, nameText, atkValueText, hpValueText, defValueText, skillNameText, skillDescText;
    public Node? spine, spineTf, spineBG;

    /// <summary>
    /// A stat missing from the row reads +0.
    /// </summary>
    static string Plus(MonsterGodSetting s, string key) => "+" + s.stats.GetValueOrDefault(key).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the row of the step reached. The values are that row's full stats in spite of the plus
    /// sign; the difference to the step before is shown by the floating gains.
    /// </summary>
    public void Setup(MonsterGodSetting setting)
    {
        if (popupTitleText != null)
            popupTitleText.Value = Localization.Get(setting.star < 2 ? "MonsterGodUnlockSuccessPopupTitle" : "MonsterGodUpgradeSuccessPopupTitle");
        var id = setting.monsterGodId;
        if (nameText != null) nameText.Value = Localization.Get(id + "_name");
        if (atkValueText != null) atkValueText.Value = Plus(setting, "atk");
        if (hpValueText != null) hpValueText.Value = Plus(setting, "hp");
        if (defValueText != null) defValueText.Value = Plus(setting, "def");
        if (skillNameText != null) skillNameText.Value = MonsterGodUtility.GetMonsterSkillName(id, setting.star);
        if (skillDescText != null) skillDescText.Value = MonsterGodUtility.GetMonsterSkillEffect(id, setting.star);
        // For star 3 the images 0, 1 and 2 are on and the rest off. The loop runs over the level
        // stars, and the skill row follows as far as it has images.
        for (int i = 0; i < monsterGodLevelStars.Count; i++)
        {
            monsterGodLevelStars[i].SetActive(i < setting.star);
            if (i < monsterSkillLevelStars.Count) monsterSkillLevelStars[i].SetActive(i < setting.star);
        }
        GetSpine(id, setting.rarity);
    }

    public void GetSpine(string? monsterId, MonsterGodRarity rarity)
    {
        // Without a holder there is nowhere to put the figure, and the backdrop stays as it is.
        if (spineTf == null) return;
        spine = MonsterGodArt.Spine(spineTf, monsterId, rarity);
        // The glow stands in for the figure, so it shows when Spine returned nothing.
        spineBG?.SetActive(spine == null);
    }

    public static Node Build(TemplateContext ctx)
    {
        // The title is left empty because Setup chooses it from the star.
        var (root, panel, popup, title) = PopupParts.Titled<MonsterGodUpgradeSuccessPopup>(ctx, nameof(MonsterGodUpgradeSuccessPopup), 620, 860, "");
        popup.popupTitleText = title;
        popup.spineBG = Themed.Image("SpineBG", new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight.Fade(0.4f))).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -80).Size(360, 300).Under(panel).Node;
        popup.spineTf = UI.Node("SpineTf").Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, -380).Size(360, 300).Under(panel).Node;
        popup.nameText = Themed.Label("NameText", "", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -396).Height(48).Under(panel).Node.GetComponent<Text>();
        popup.monsterGodLevelStars = StarRow(panel, "MonsterGodLevelStars", -450);
        string[] labels = [Localization.Get("ATK", "攻擊"), Localization.Get("HP", "生命"), Localization.Get("PHY_MAG_DEF", "防禦")];
        var values = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            var (t, v) = MonsterGodSubPages.Line(panel, "Stat" + i, -500 - 44 * i);
            t.Value = labels[i];
            values[i] = v;
            v.Color = UiTheme.Colors.Positive;
        }
        (popup.atkValueText, popup.hpValueText, popup.defValueText) = (values[0], values[1], values[2]);
        popup.skillNameText = Themed.Label("SkillNameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -640).Height(40).InsetX(40, 200).Under(panel).Node.GetComponent<Text>();
        popup.monsterSkillLevelStars = StarRow(panel, "MonsterSkillLevelStars", -644, 150);
        var desc = Themed.Label("SkillDescText", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -688).Height(120).InsetX(40, 40).Under(panel).Node.GetComponent<Text>()!;
        desc.Wrap = true;
        popup.skillDescText = desc;
        return root;
    }

    /// <summary>
    /// Makes the five star images of one row, returned from left to right so that Setup can light
    /// them by index. Five of 32 with four gaps of 4 take 176 of the row's 200.
    /// </summary>
    static List<Node> StarRow(Node panel, string name, float top, float x = 0)
    {
        var row = UI.Row(name, spacing: 4, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(x, top).Size(200, 34).Under(panel).Node;
        var stars = new List<Node>();
        for (int i = 0; i < 5; i++)
        {
            var star = Themed.Image("Star" + i, new MaskArt(MaskShape.Star, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark)).Size(32, 32).Under(row).Node;
            star.AddComponent<LayoutElement>().PreferredWidth = 32;
            stars.Add(star);
        }
        return stars;
    }
}
