/*
 * Lists a god's looks as a row of cells, to be viewed or equipped. Setup makes cell 0 for the
 * god's own look and cells from 1 on for the configured skins, then turns on the equipped one.
 * Viewing and equipping are separate paths: a select button runs SetSkinSelected, which moves the
 * highlight and swaps the stat panels, while an equip toggle runs UpdateEquiped, which announces
 * the god's id on onSkinEquipped. The toggles share one group, so turning one on turns the
 * previous one off. The plain cell and the stat popup further down take no part in this flow.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>
/// The looks of a god: its own and its skins. Any can be looked at; an owned one is equipped on this device only
/// ("characterSkinKey_" + id in the preferences), nothing is sent.
/// </summary>
public sealed class MonsterGodInfoSubPageSkin(IServiceProvider diContainer, UIManager uiManager, CharacterSkinSettingManager characterSkinSettingManager,
    UserPoseSkinManager userPoseSkinManager, UserMonsterGodManager userMonsterGodManager) : MonsterGodInfoSubPageContainer(uiManager)
{
    public UiTemplate? monsterGodSkinStatBubble, heroSkinCellPrefab;
    public Node? skinCellParaent, noStatGroup, statGroup;
    public ScrollRect? scrollRect;
    public Text? Stat01Text, Stat02Text, Stat03Text;
    public string? heroId;
    /// <summary>
    /// Lookups go by the cell's id, not by its place in the list.
    /// </summary>
    public readonly List<HeroSkinCell> skinCells = new();
    public HeroSkinCell? selectedCell;
    ToggleGroup? _group;

    public override void Setup(string id)
    {
        heroId = id;
        _group = Node.GetComponent<ToggleGroup>() ?? Node.AddComponent<ToggleGroup>();
        // Lets the group stand without a toggle on, which is its state while the cells are being
        // made with theirs off.
        _group.AllowSwitchOff = true;
        var rarity = userMonsterGodManager.GetUserMonsterGod(id)?.rarity ?? default;
        var own = Cell(0);
        own.SetupBasic(id);
        Picture(own, id, rarity, "0");
        Equip(own);
        own.SetLocked(false);
        var rows = characterSkinSettingManager.GetCharacterSkinSetting(id);
        var equipped = userPoseSkinManager.LocalLoadSkinEquipped(id);
        // Stays 0, the god's own look, when the stored skin matches no row.
        var equippedId = 0;
        if (rows.Count == 0)
        {
            // A god without skins gets one placeholder that cannot be selected or equipped and
            // shows no lock; there is nothing to scroll to, so scrolling is off.
            var dummy = Cell(1, selectable: false);
            dummy.SetupDummy();
            dummy.equipToggle?.Node.SetActive(false);
            dummy.SetLocked(false);
            if (scrollRect != null) scrollRect.Enabled = false;
        }
        else
        {
            for (int b = 1; b <= rows.Count; b++)
            {
                // Cell ids start at 1 because 0 is the own look, so cell 1 shows rows[0].
                var row = rows[b - 1];
                var cell = Cell(b);
                cell.Setup(row);
                Picture(cell, id, rarity, cell.skinId);
                // A non-empty record means owned. For a skin not owned the toggle is hidden and
                // left unwired, but its select button still works, so it can be viewed.
                var owned = userPoseSkinManager.GetRecord(id, row.skinId).Length > 0;
                cell.equipToggle?.Node.SetActive(owned);
                if (owned) Equip(cell);
                cell.SetLocked(!owned);
                if (row.skinId == equipped) equippedId = b;
            }
            if (scrollRect != null) scrollRect.Enabled = true;
        }
        // Comes last because the cells must exist and their toggles be wired. Turning the toggle
        // on runs UpdateEquiped, so opening the page announces the equipped look too.
        SetSkinEquiped(equippedId);
    }

    HeroSkinCell Cell(int id, bool selectable = true)
    {
        // The template is made on first use and then kept for the following cells.
        var node = (heroSkinCellPrefab ??= new UiTemplate(nameof(HeroSkinCell), HeroSkinCell.Build)).Instantiate(diContainer, skinCellParaent);
        var cell = node.GetComponent<HeroSkinCell>()!;
        cell.id = id;
        if (selectable) Clicks.Bind(cell.selectButton?.Node, () => SetSkinSelected(id), this);
        skinCells.Add(cell);
        return cell;
    }

    /// <summary>The god's own figure in place of a hero's card, a skin in its own colours.</summary>
    static void Picture(HeroSkinCell cell, string id, MonsterGodRarity rarity, string skinId)
    {
        // The image lookup serves as a test here: a god without one keeps the picture the cell
        // already has.
        if (cell.bannerImage == null || string.IsNullOrEmpty(MonsterGodUtility.LoadBigImageFromFile(id))) return;
        // The own look has shift 0. A skin gets the length of its id modulo 5, plus 1: seven
        // characters give 2 + 1 = 3. The range is 1 to 5, so a skin does not fall back to the own
        // colours.
        cell.bannerImage.Art = new FigureArt(FigureLook.God(id, rarity) with { PaletteShift = skinId == "0" ? 0 : skinId.Length % 5 + 1 });
    }

    // The cell stores the choice and selects itself when its toggle turns on; the group keeps one on.
    void Equip(HeroSkinCell cell)
    {
        if (cell.equipToggle == null) return;
        // Switched off silently and before the subscription, so a new cell announces nothing and a
        // later switch to on counts as a change.
        cell.equipToggle.SetIsOnWithoutNotify(false);
        cell.equipToggle.Group = _group;
        cell.equipToggle.OnValueChanged.Subscribe(UpdateEquiped).AddTo(cell);
    }

    /// <summary>
    /// Equips and also selects, so the equipped look is the one in view. A cell without a toggle is
    /// just selected.
    /// </summary>
    public void SetSkinEquiped(int id)
    {
        if (skinCells.FirstOrDefault(c => c.id == id)?.equipToggle is { } toggle) toggle.IsOn = true;
        SetSkinSelected(id);
    }

    /// <summary>
    /// An id without a cell leaves selectedCell null and no cell highlighted, and the panel for
    /// looks without stats is shown.
    /// </summary>
    public void SetSkinSelected(int id)
    {
        selectedCell = skinCells.FirstOrDefault(c => c.id == id);
        foreach (var cell in skinCells) cell.SetSelected(cell.id == id);
        UpdateStatGroup();
    }

    public void UpdateStatGroup()
    {
        var plain = selectedCell == null || selectedCell.skinId == "0";
        noStatGroup?.SetActive(plain);
        statGroup?.SetActive(!plain);
    }

    public void UpdateEquiped(bool isOn)
    {
        // Going from one skin to another raises an off and an on; the off is dropped, so one
        // notice goes out. It carries the god's id, and listeners have to look up the skin
        // themselves.
        if (isOn && heroId != null) userPoseSkinManager.onSkinEquipped.OnNext(heroId);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MonsterGodInfoSubPageSkin)).Fill().Node;
        var page = ctx.Add<MonsterGodInfoSubPageSkin>(root);
        page.subPageIndex = MonsterGodInfoSubPage.Skin;
        var scroll = UI.ScrollView("SkinScroll", vertical: false, horizontal: true, spacing: 16).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -12).Height(HeroSkinCell.Height + 8).InsetX(16, 16).Under(root).Node;
        page.scrollRect = scroll.GetComponent<ScrollRect>();
        page.skinCellParaent = page.scrollRect!.Content;
        page.noStatGroup = Themed.Panel("NoStatGroup", PanelStyle.Inset).Anchor(AnchorPreset.StretchAll).Stretch(16, 16, 16, 400).Under(root).Node;
        Themed.Label("Text", Localization.Get("MonsterGodSkin_NoStat", "原始造型沒有額外屬性"), TextRole.Secondary, TextAnchor.MiddleCenter).Fill().Under(page.noStatGroup);
        page.statGroup = Themed.Panel("StatGroup", PanelStyle.Inset).Anchor(AnchorPreset.StretchAll).Stretch(16, 16, 16, 400).Active(false).Under(root).Node;
        var texts = new Text[3];
        string[] lines = [Localization.Get("MonsterGodSkin_Stat01", "攻擊 +2%"), Localization.Get("MonsterGodSkin_Stat02", "生命 +2%"), Localization.Get("MonsterGodSkin_Stat03", "防禦 +2%")];
        // The lines start at -20, -70 and -120; at 44 high they leave gaps of 6.
        for (int i = 0; i < 3; i++)
            texts[i] = Themed.Label("Stat0" + (i + 1) + "Text", lines[i], TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -20 - 50 * i).Height(44)
                .Under(page.statGroup).Node.GetComponent<Text>()!;
        (page.Stat01Text, page.Stat02Text, page.Stat03Text) = (texts[0], texts[1], texts[2]);
        return root;
    }
}

/// <summary>A plain skin cell: normal and selected looks and a select button.</summary>
public sealed class MonsterGodSkinCell : Component
{
    public int id;
    public Node? onNormalGo, onSelectGo, selectButton;

    /// <summary>
    /// Sets the two looks to opposite states, so one of them shows at a time.
    /// </summary>
    public void SetSelected(bool isSelected)
    {
        onSelectGo?.SetActive(isSelected);
        onNormalGo?.SetActive(!isSelected);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MonsterGodSkinCell)).Size(180, 240).Node;
        var cell = root.AddComponent<MonsterGodSkinCell>();
        cell.onNormalGo = Themed.Panel("OnNormalGo", PanelStyle.Card).Fill().Under(root).Node;
        cell.onSelectGo = Themed.Panel("OnSelectGo", PanelStyle.Header).Fill().Active(false).Under(root).Node;
        // The normal look doubles as the button, so the button is hidden with it while the cell is
        // selected.
        cell.selectButton = cell.onNormalGo;
        return root;
    }
}

/// <summary>The stats of a skin, laid out once its frame is drawn.</summary>
public sealed class MonsterGodSkinStatBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public List<HeroStatCell> statCells = new(), godStatCells = new();
    public List<Node> layoutGroup = new();

    /// <summary>
    /// Works on the groups Build has put in layoutGroup; a group added after this call begins may
    /// miss the rebuild.
    /// </summary>
    public void Setup() => StartRoutine(MonsterGodEvolveLayout.ForceRebuildLayout(layoutGroup));

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodSkinStatBubble>(ctx, nameof(MonsterGodSkinStatBubble), 560, 420, Localization.Get("MonsterGodSkinStat_Title", "造型屬性"));
        popup.layoutGroup.Add(UI.Column("Stats", spacing: 8).Anchor(AnchorPreset.StretchAll).Stretch(30, 30, 30, 90).Under(panel).Node);
        return root;
    }
}
