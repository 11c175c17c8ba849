/*
 * Shows the three talents of one god as selectable cards and sends the request that raises the
 * chosen one. Setup, called directly or after a push on userMonsterSubject, refills the cards from
 * the config rows and the god's record. A tap on a card comes through SelectMenu, moves cellId and
 * redraws the costs. cellId is at once the card's index, the cell's id and the numeric value of
 * the talent type. Both buttons read the state afresh through Selected and hand it to Send, which
 * changes nothing locally; the new level shows with the next push.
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
/// The talents: one block per talent with its material, its level against the cap of the talent grade, and the stat
/// a level gives. The selected talent rises one level, or as many as the cap and the materials allow.
/// </summary>
public sealed class MonsterGodInfoSubPageEnhancement(UIManager uiManager, MonsterGodTalentLevelupCostSettingManager monsterGodTalentLevelupCostSettingManager,
    MonsterGodTalentSettingManager monsterGodTalentSetting, UserMonsterGodManager monsterGodManager, UserItemManager itemManager, PendingRequests pending)
    : MonsterGodInfoSubPageContainer(uiManager)
{
    /// <summary>
    /// The order counts: the block at index i must hold the cell with id i, because selection
    /// compares the index with cellId. Build adds them that way.
    /// </summary>
    public List<MonsterGodEnhancementBlock> enhancementBlocks = new();
    public SelectMenu? selectMenu;
    public Text? monsterName, grade;
    /// <summary>What each button spends for the selected talent, shown before it is tapped.</summary>
    public Text? levelUpCost, allinCost;
    public HeroStarListBase? stars;
    public string? _monsterId;
    /// <summary>
    /// Id of the selected cell, read as a talent type by Type. It starts at 0, in agreement with
    /// the first block that Start marks as selected.
    /// </summary>
    public int cellId;
    /// <summary>
    /// The wait for the reply to the last request; Send disposes it before taking a new one.
    /// </summary>
    IDisposable? _wait;

    /// <summary>
    /// Connects the three things that can make the page stale: a tap moves the selection, a
    /// backpack change alters what all-in can afford, and a pushed list can change level, grade or
    /// stars.
    /// </summary>
    protected override void Start()
    {
        selectMenu?.selectingCell.Subscribe(cell =>
        {
            // Must be set before ShowCosts, which reads it through Type; the other way round the
            // costs would be those of the card just left.
            cellId = cell.id;
            for (int i = 0; i < enhancementBlocks.Count; i++) enhancementBlocks[i].SetSelected(i == cellId);
            ShowCosts();
        }).AddTo(this);
        itemManager.onBackpackUpdated.Subscribe(_ => ShowCosts()).AddTo(this);
        monsterGodManager.userMonsterSubject.Subscribe(list =>
        {
            // A push without this god is ignored, as is one that comes before Setup has named a
            // god. Setup then reads the record from the manager, not from the pushed list.
            if (_monsterId != null && list.Any(g => g.monsterGodId == _monsterId)) Setup(_monsterId);
        }).AddTo(this);
        // If Setup has not run yet, the block merely keeps the flag, and its later Setup takes the
        // text colour from it.
        if (enhancementBlocks.Count > 0) enhancementBlocks[0].SetSelected(true);
    }

    /// <summary>
    /// Pairs config rows with blocks by position, so the rows must stand in the numeric order of
    /// the talent type: the buttons find their costs by type name, not by row. Surplus rows or
    /// blocks are skipped. Without a record for the god, grade and stars read 0.
    /// </summary>
    public override void Setup(string monsterId)
    {
        _monsterId = monsterId;
        var rows = monsterGodTalentLevelupCostSettingManager.ConfigMap.Values.ToList();
        for (int i = 0; i < rows.Count && i < enhancementBlocks.Count; i++) enhancementBlocks[i].Setup(monsterId, rows[i]);
        var god = monsterGodManager.GetUserMonsterGod(monsterId);
        if (monsterName != null) monsterName.Value = Localization.Get(monsterId + "_name");
        if (grade != null) grade.Value = Localization.Format("MonsterGodTalentGrade", god?.talentGrade ?? 0);
        if (stars != null) stars.curStar.Value = god?.star ?? 0;
        ShowCosts();
    }

    /// <summary>One level's materials under the level-up button, the all-in's total under its own; blank where the tap spends nothing.</summary>
    public void ShowCosts()
    {
        var s = Selected();
        // A talent at 4 of 5 passes, as 4 + 1 <= 5, and shows its cost; at 5 of 5 the text is
        // cleared. OnClickLevelUp refuses on the same condition, so text and tap agree.
        if (levelUpCost != null) levelUpCost.Value = s is { } one && one.value + 1 <= one.cap ? CostText(one.perLevel) : "";
        if (allinCost != null)
        {
            // The same call as in OnClickAllin, so the price shown is the price of the tap.
            // Without a selection n is 0, which is why s can be taken as non-null on the next
            // line.
            var n = s is { } all ? MonsterGodRules.AllInLevels(all.cap, all.value, all.perLevel, c => itemManager.GetUserItemCount(c.ToItemData())) : 0;
            allinCost.Value = n > 0 ? CostText(MonsterGodRules.Times(s!.Value.perLevel, n)) : "";
        }
    }

    /// <summary>
    /// Amounts of 20 and 5 come out as the first name with x20, two spaces, then the second name
    /// with x5.
    /// </summary>
    static string CostText(IEnumerable<CostData> costs) =>
        string.Join("  ", costs.Select(c => c.ToItemData()).Select(i => i.ShownName() + " x" + i.amount.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The cast is unchecked, so cell ids have to be defined values of the enum. The member's name
    /// is also the key of the cost setting and the talentType of the request; renaming a member
    /// changes both.
    /// </summary>
    MonsterGodTalentType Type => (MonsterGodTalentType)cellId;

    (UserMonsterGod god, int value, int cap, CostData[] perLevel)? Selected()
    {
        // Null means there is no record for the god; the buttons then do nothing and the cost
        // texts go blank.
        if (monsterGodManager.GetUserMonsterGod(_monsterId) is not { } god) return null;
        // The cap comes from the row of the god's talent grade, keyed by the number as text, so
        // the same talent can have another cap at another grade.
        var row = monsterGodTalentSetting.GetSetting(god.talentGrade.ToString(CultureInfo.InvariantCulture));
        // A missing cost row becomes an empty list, so callers can go through the costs without a
        // null check.
        var costs = monsterGodTalentLevelupCostSettingManager.GetSetting(Type.ToString())?.costs ?? [];
        return (god, MonsterGodRules.Value(god, Type), MonsterGodRules.Cap(row, Type), costs);
    }

    /// <summary>One level of the selected talent; nothing at its cap. The materials are left to the server.</summary>
    public void OnClickLevelUp()
    {
        if (Selected() is not { } s || s.value + 1 > s.cap) return;
        Send(s.value, 1, s.perLevel);
    }

    /// <summary>As many levels of the selected talent as the cap and every material allow; nothing when not one.</summary>
    public void OnClickAllin()
    {
        if (Selected() is not { } s) return;
        // Counted again at the tap instead of taken from the text, so the number sent follows the
        // backpack and the level of this moment.
        var n = MonsterGodRules.AllInLevels(s.cap, s.value, s.perLevel, c => itemManager.GetUserItemCount(c.ToItemData()));
        if (n > 0) Send(s.value, n, s.perLevel);
    }

    /// <summary>
    /// Makes one request out of any number of levels: value 4 with 3 levels gives currentLevel 4,
    /// desiredLevel 7 and the costs for 3 levels. Both callers pass at least 1.
    /// </summary>
    void Send(int value, int levels, CostData[] perLevel)
    {
        // A second tap while the reply is outstanding is dropped; otherwise the same currentLevel
        // would be sent twice.
        if (pending.IsWaiting(UserMonsterGodManager.TalentLevelUpEvent)) return;
        _wait?.Dispose();
        // The wait is registered before the request goes out, so the reply has a listener from the
        // start.
        _wait = pending.WaitOrAlert(uiManager, UserMonsterGodManager.TalentLevelUpEvent, null).AddTo(this);
        monsterGodManager.OnTalentLevelUp(new UserMonsterGodOnTalentLevelUpQuery
        {
            monsterGodId = _monsterId, talentType = Type.ToString(), currentLevel = value, desiredLevel = value + levels, costs = MonsterGodRules.Times(perLevel, levels),
        });
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MonsterGodInfoSubPageEnhancement)).Fill().Node;
        var page = ctx.Add<MonsterGodInfoSubPageEnhancement>(root);
        page.subPageIndex = MonsterGodInfoSubPage.Enhancement;
        (page.monsterName, page.stars, page.grade) = MonsterGodSubPages.Header(root);
        // The height of 470 is three cards of 150 and two gaps of 10; a further or taller card
        // needs a new height.
        var menu = UI.Column("SelectMenu", spacing: 10, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -76).Height(470).InsetX(16, 16).Under(root).Node;
        page.selectMenu = menu.AddComponent<SelectMenu>();
        // The menu's own first selection is off because Start marks the first block itself.
        page.selectMenu.selectFirstOnStart = false;
        string[] names = [Localization.Get("MonsterGodTalent_INITIAL", "初階天賦"), Localization.Get("MonsterGodTalent_INTERMEDIATE", "中階天賦"), Localization.Get("MonsterGodTalent_ADVANCED", "高階天賦")];
        // The index i becomes the block's grade, the cell's id and the place in both lists, so the
        // names must follow the order of the talent type.
        for (int i = 0; i < 3; i++)
        {
            var block = MonsterGodEnhancementBlock.Build(ctx, i, names[i]);
            block.Node.SetParent(menu);
            block.selectMenuCell!.selectMenu = page.selectMenu;
            page.selectMenu.cells.Add(block.selectMenuCell);
            page.enhancementBlocks.Add(block);
        }
        var at = new Vector2(0.5f, 0);
        HeroPageParts.Button(root, "LevelUpButton", Localization.Get("MonsterGodEnhancement_LevelUp", "提升一級"), ButtonStyle.Primary, new Vector2(240, 80), at, new Vector2(-140, 24), page.OnClickLevelUp, page);
        HeroPageParts.Button(root, "AllinButton", Localization.Get("MonsterGodEnhancement_Allin", "全部提升"), ButtonStyle.Secondary, new Vector2(240, 80), at, new Vector2(140, 24), page.OnClickAllin, page);
        // At 276 wide and centred on -140 and 140, the two labels end at -2 and 2 and do not meet.
        // Their 108 is the buttons' offset of 24, the height of 80 and a gap of 4.
        Text Cost(string name, float x) => Themed.Label(name, "", TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0)
            .Pos(x, 108).Size(276, 32).Under(root).Node.GetComponent<Text>()!;
        page.levelUpCost = Cost("LevelUpCost", -140);
        page.allinCost = Cost("AllinCost", 140);
        return root;
    }
}

/// <summary>One talent of a god: its material and the count owned, its level and cap, the stat a level gives and the total.</summary>
public sealed class MonsterGodEnhancementBlock(IServiceProvider diContainer, MonsterGodTalentLevelSettingManager monsterGodTalentLevelSettingManager,
    UserMonsterGodManager userMonsterGodManager, MonsterGodTalentSettingManager monsterGodTalentSettingManager, UserItemManager userItemManager) : Component
{
    /// <summary>
    /// Indexed by grade and empty until Build fills them, which is why SetSelected checks the
    /// length first.
    /// </summary>
    public Color[] nameColorsNormal = [], nameColorsSelected = [];
    public Color textColorNormal = UiTheme.Colors.TextSecondary, textColorSelected = UiTheme.Colors.Text;
    public Color valueTextColorNormal = UiTheme.Colors.Text, valueTextColorSelected = UiTheme.Colors.GoldLight;
    public SelectMenuCell? selectMenuCell;
    public ItemIconController? itemIcon;
    public Node? iconHolder, fulledBadge;
    public Text? talentTitle, nameText, progressTitle, effectTitle, statBonusTitle, progressValue, effectValue, statBonusValue;
    /// <summary>
    /// The talent's own position, 0 to 2, which picks its colours. It is not the god's talent
    /// grade; that one is kept in _level.
    /// </summary>
    public int grade;
    /// <summary>
    /// Kept with _monsterId so that SetSelected can repeat the last Setup.
    /// </summary>
    public MonsterGodTalentLevelupCostSetting? _costSetting;
    public bool _isSelect;
    public string? _monsterId;
    public int _level;

    protected override void Start() =>
        userItemManager.onUserItemUpdataList.Subscribe(items =>
        {
            // Between two Setups this keeps the owned count current: when an update carries the
            // material on the card, the amount alone is replaced.
            if (_costSetting?.costs?.FirstOrDefault() is { } cost && cost.assetId != null && items.TryGetValue(cost.assetId, out var item)) itemIcon?.UpdateAmount(item.amount);
        }).AddTo(this);

    public void Setup(string monsterId, MonsterGodTalentLevelupCostSetting costSetting)
    {
        // Both are stored before the early return, so a later selection can try again once the god
        // has a record. Until then the card keeps the texts it had.
        _monsterId = monsterId;
        _costSetting = costSetting;
        if (userMonsterGodManager.GetUserMonsterGod(monsterId) is not { } god) return;
        _level = god.talentGrade;
        var t = costSetting.talentType;
        var v = MonsterGodRules.Value(god, t);
        var cap = MonsterGodRules.Cap(monsterGodTalentSettingManager.GetSetting(god.talentGrade.ToString(CultureInfo.InvariantCulture)), t);
        // The card has room for one material and takes the first cost; the page's cost texts list
        // the others too.
        if (costSetting.costs?.FirstOrDefault() is { } cost)
        {
            // The icon is created once and reused, since Setup runs again on every selection and
            // push.
            if (itemIcon == null && iconHolder != null && ScreenTemplates.TryGet(diContainer, InjectedObjectID.ItemIconController) is { } template)
                itemIcon = template.Instantiate(diContainer, iconHolder).GetComponent<ItemIconController>();
            var item = cost.ToItemData();
            // The item made from the cost carries the price; it is overwritten with the owned
            // count, so the icon shows what the player has.
            item.amount = userItemManager.GetUserItemCount(item);
            itemIcon?.Setup(item, null, null, 0.8f, 0.8f, true, true);
            if (nameText != null) nameText.Value = Localization.Get("item_name_" + cost.assetId);
        }
        if (progressValue != null) progressValue.Value = v.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
        // With a cap of 0 the badge is on as well, since 0 >= 0.
        fulledBadge?.SetActive(v >= cap);
        // The inner dictionary is read by talent grade, whatever its variable is called, so the
        // stat per level depends on talent and grade, not on the level reached. If a link of the
        // chain is missing, the name is blank and the values read +0.
        var stat = monsterGodTalentLevelSettingManager.settingDic.TryGetValue(t, out var byLevel) && byLevel.TryGetValue(god.talentGrade, out var row) ? row.stats?.FirstOrDefault() : null;
        // Opens the colour tag that both value texts close. It depends on _isSelect, so a change
        // of selection needs a new Setup.
        var prefix = _isSelect ? "<color=#00bbbb> +" : "<color=#66DDDD> +";
        var statName = stat == null ? "" : Localization.Get(stat.statType.ToString());
        var per = stat?.value ?? 0;
        // The total is the stat per level times the level: 1.5 at level 4 reads +6 here and +1.5
        // in the text below.
        if (statBonusValue != null) statBonusValue.Value = statName + prefix + (per * v).ToString("0.##", CultureInfo.InvariantCulture) + "</color>";
        if (effectValue != null) effectValue.Value = statName + prefix + per.ToString("0.##", CultureInfo.InvariantCulture) + "</color>";
    }

    /// <summary>
    /// Recolours the texts and then repeats Setup, because the colour of the two stat values sits
    /// in their tags. _isSelect has to be set before that. Setup does not call back, so the two
    /// cannot loop.
    /// </summary>
    public void SetSelected(bool isSelect)
    {
        _isSelect = isSelect;
        selectMenuCell?.SetSelected(isSelect);
        var names = isSelect ? nameColorsSelected : nameColorsNormal;
        if (nameText != null && grade >= 0 && grade < names.Length) nameText.Color = names[grade];
        foreach (var t in new[] { progressTitle, effectTitle, statBonusTitle, effectValue, statBonusValue }) if (t != null) t.Color = isSelect ? textColorSelected : textColorNormal;
        if (talentTitle != null && grade >= 0 && grade < nameColorsNormal.Length) talentTitle.Color = isSelect ? textColorSelected : nameColorsNormal[grade];
        if (progressValue != null) progressValue.Color = isSelect ? valueTextColorSelected : valueTextColorNormal;
        if (_monsterId != null && _costSetting != null) Setup(_monsterId, _costSetting);
    }

    /// <summary>
    /// The grade must be 0 to 2, as talentColors is indexed with it unchecked. It also becomes the
    /// cell's id, which the page compares with the block's index.
    /// </summary>
    public static MonsterGodEnhancementBlock Build(TemplateContext ctx, int grade, string title)
    {
        var card = UI.Node("EnhancementBlock" + grade).Size(680, 150).Node;
        card.AddComponent<LayoutElement>().PreferredHeight = 150;
        var normal = Themed.Panel("OnNormalGo", PanelStyle.Card).Fill().Under(card).Node;
        // Both looks take the pointer, so the card can be tapped whichever one is showing.
        normal.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var selected = Themed.Panel("OnSelectImage", PanelStyle.Header).Fill().Active(false).Under(card).Node;
        selected.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var block = ctx.Add<MonsterGodEnhancementBlock>(card);
        block.grade = grade;
        var cell = card.AddComponent<SelectMenuCell>();
        cell.id = grade;
        cell.OnNormalGo = normal;
        cell.OnSelectImage = selected;
        block.selectMenuCell = cell;
        var talentColors = new[] { Color.Hex("#8FD3FF"), Color.Hex("#B25CFF"), Color.Hex("#FFA53A") };
        block.nameColorsNormal = talentColors;
        // Derived from the normal colours, which keeps both arrays at the same length and order.
        block.nameColorsSelected = talentColors.Select(c => UiTheme.Colors.Darker(c, 0.45f)).ToArray();
        block.textColorSelected = UiTheme.Colors.TextOnGold;
        block.valueTextColorSelected = UiTheme.Colors.TextOnGold;
        block.talentTitle = Themed.Label("TalentName", title, TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(170, -6).Size(180, 34).Under(card)
            .Node.GetComponent<Text>();
        block.talentTitle!.Color = talentColors[grade];
        block.iconHolder = UI.Node("ItemIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(30, 0).Size(110, 110).Under(card).Node;
        block.nameText = Themed.Label("NameText", "", TextRole.Secondary, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-30, -8).Size(200, 30).Under(card).Node.GetComponent<Text>();
        string[] titles = [Localization.Get("MonsterGodEnhancement_Progress", "等級"), Localization.Get("MonsterGodEnhancement_Effect", "每級效果"), Localization.Get("MonsterGodEnhancement_StatBonus", "目前加成")];
        var texts = new (Text t, Text v)[3];
        for (int i = 0; i < 3; i++)
        {
            // The lines start at -42, -74 and -106 and the last ends at -138, inside the card's
            // 150. The left inset of 170 clears the icon, which ends at 30 + 110 = 140.
            var line = UI.Node("Line" + i).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -42 - 32 * i).Height(32).InsetX(170, 30).Under(card).Node;
            texts[i] = (Themed.Label("Title", titles[i], TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Under(line).Node.GetComponent<Text>()!,
                Themed.Label("Value", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Under(line).Node.GetComponent<Text>()!);
        }
        (block.progressTitle, block.progressValue) = texts[0];
        (block.effectTitle, block.effectValue) = texts[1];
        (block.statBonusTitle, block.statBonusValue) = texts[2];
        var badge = Themed.Panel("FulledBadge", PanelStyle.Header).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-14, -10).Size(90, 30).Active(false).Under(card).Node;
        Themed.Label("Label", Localization.Get("MonsterGodEnhancement_Full", "已滿級"), TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(badge);
        block.fulledBadge = badge;
        return block;
    }
}
