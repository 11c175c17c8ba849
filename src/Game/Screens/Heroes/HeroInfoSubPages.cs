/*
 * Builds and drives three sub-pages of a hero screen: status, story and skins. Static Build
 * methods assemble each node tree and store references to its parts on the component; an instance
 * Setup then fills that tree for one hero, so Build has to run first. The skin page makes one
 * HeroSkinCell per look and finds cards again by their id. Equipping travels through the card's
 * toggle: the card stores the choice and fires its own select action, then the page announces the
 * hero whose skin changed. Selection only changes what is highlighted and which stat group shows.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes;

/// <summary>The info sub-page: the hero status panel with its stat block, level 1 for a hero not owned.</summary>
public partial class HeroInfoPageSubPageInfo(UIManager uIManager, HeroStatManager statManager, UserHeroManager userHeroManager) : Component
{
    public readonly UIManager uIManager = uIManager;
    public readonly HeroStatManager statManager = statManager;
    public Node? heroStatCellGroup;
    public HeroStatusInfo? heroStatusInfo;
    /// <summary>
    /// Nodes that make sense only for an unlocked hero. Build fills the list and Setup switches
    /// them together, so a new owner-only control needs just an entry here.
    /// </summary>
    public readonly List<Node> unlockedHeroGOs = new();

    /// <summary>
    /// Shows the hero as owned only when userHero is present and the manager reports it unlocked. A
    /// record that exists but is still locked takes the same path as null and falls back to the
    /// heroId argument.
    /// </summary>
    public void Setup(UserHero? userHero, string heroId)
    {
        var isUnlocked = userHero != null && userHeroManager.IsUserHeroUnlocked(userHero.heroId);
        // Runs before the null check below, so these nodes follow the unlocked state even when no
        // status panel was found.
        foreach (var go in unlockedHeroGOs) go.SetActive(isUnlocked);
        if (heroStatusInfo == null) return;
        heroStatusInfo.Setup(isUnlocked ? userHero!.heroId ?? heroId : heroId, null);
        // The locked hero's id goes straight to the stat block, because no unlocked hero stands
        // behind it. It must come before heroStat.Setup(), which runs last in both cases.
        if (!isUnlocked) heroStatusInfo.heroStat?.SetHeroId(heroId);
        heroStatusInfo.heroStat?.Setup();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HeroInfoPageSubPageInfo)).Stretch().Node;
        var page = ctx.Add<HeroInfoPageSubPageInfo>(root);
        var view = UI.Node("Scroll").Fill().Clip().Under(root).Node;
        var scroll = view.AddComponent(new ScrollRect { Vertical = true, Horizontal = false });
        var status = HeroStatusInfo.Build(ctx, 560);
        // Anchors and pivot all sit at top centre, so the 560-wide panel hangs from the top edge
        // of the view and its overflow lies below, where vertical scrolling reaches it.
        status.AnchorMin = new Vector2(0.5f, 1);
        status.AnchorMax = new Vector2(0.5f, 1);
        status.Pivot = new Vector2(0.5f, 1);
        status.SetParent(view);
        scroll.Content = status;
        page.heroStatusInfo = status.GetComponent<HeroStatusInfo>();
        // A panel without this button is accepted: nothing is added and Setup has one node fewer
        // to switch.
        if (status.FindDeep("PotentialButton") is { } potential) page.unlockedHeroGOs.Add(potential);
        BakedArt.BakePanels(root);
        return root;
    }
}

/// <summary>The story sub-page: the hero's story in a scroll view that scrolls only when the text is taller than it.</summary>
public partial class HeroInfoPageSubPageStory : Component
{
    public Text? storyText;
    public ScrollRect? storyScrollview;

    /// <summary>
    /// Puts the story in place and sizes the scroll content to it. Without a text component nothing
    /// happens; without a scroll view or content the text is still set but left unmeasured.
    /// </summary>
    public void Setup(string story)
    {
        if (storyText == null) return;
        storyText.Value = story;
        var content = storyScrollview?.Content;
        if (storyScrollview == null || content == null) return;
        // Read after Value is assigned, since the preferred height depends on the text now held.
        // Reading it earlier would size the content for the previous story.
        var height = storyText.PreferredHeight;
        content.SizeDelta = content.SizeDelta with { Y = height };
        // The comparison is strict: a 900-high story in a 600-high view scrolls, while one of
        // exactly 600 stays fixed.
        storyScrollview.Vertical = height > storyScrollview.Node.Size.Y;
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HeroInfoPageSubPageStory)).Stretch().Node;
        var page = root.AddComponent<HeroInfoPageSubPageStory>();
        var card = Themed.Panel("StoryCard", PanelStyle.Light).Fill().Stretch(6, 6, 6, 6).Under(root).Node;
        var title = Themed.Label("Title", HeroUi.Text("HeroInfoPage_Tab_Story", "傳記"), TextRole.Heading).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14)
            .Height(44).Under(card).Node.GetComponent<Text>()!;
        title.Color = UiTheme.Colors.TextDark;
        // The 70 inset keeps the story clear of the title, which ends 14 + 44 = 58 below the top
        // of the card.
        var view = UI.Node("StoryScrollview").Fill().Stretch(30, 24, 30, 70).Clip().Under(card).Node;
        var scroll = view.AddComponent(new ScrollRect { Vertical = true, Horizontal = false });
        // Starts at height 0 and gets its real height from Setup. The text below fills this node,
        // so it grows along with it.
        var content = UI.Node("Content").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(0).Under(view).Node;
        scroll.Content = content;
        page.storyScrollview = scroll;
        page.storyText = Themed.Label("StoryText", "", TextRole.BodyOnLight, TextAnchor.UpperLeft).Fill().Stretch(0, 0, 26, 0).Under(content).Node.GetComponent<Text>();
        page.storyText!.LineSpacing = 1.4f;
        return root;
    }
}

/// <summary>
/// The skin sub-page: the hero's own look and its skins as cards, one equipped (a choice kept on this device, sent
/// nowhere) and one looked at. Equipping tells the client, which shows the hero's figure in it.
/// </summary>
public partial class HeroInfoPageSubPageSkin(IServiceProvider diContainer, CharacterSkinSettingManager characterSkinSettingManager, UIManager uiManager,
    UserPoseSkinManager userPoseSkinManager) : Component
{
    public readonly UIManager uiManager = uiManager;
    public UiTemplate? monsterGodSkinStatBubble;
    public UiTemplate? heroSkinCellPrefab;
    public Node? skinCellParaent;
    public ScrollRect? skinScroll;
    public Node? noStatGroup, statGroup;
    public Text? Stat01Text, Stat02Text, Stat03Text;
    /// <summary>
    /// The card being looked at, which may differ from the equipped one. It is null when no card
    /// has the requested id, and the page then shows the group for no stats.
    /// </summary>
    public HeroSkinCell? selectedCell;
    public string heroId = "";
    public readonly List<HeroSkinCell> skinCells = new();
    /// <summary>
    /// Shared by the equip toggles that pass through Join. Setup must assign it before the first
    /// card is made, because Join reads it.
    /// </summary>
    ToggleGroup? _group;

    /// <summary>
    /// Creates the hero's cards and then equips the stored choice. Card 0 is the hero's own look,
    /// and cards 1 to rows.Count follow the order of the settings. The final call comes last
    /// because it searches skinCells, which must already hold the card it wants.
    /// </summary>
    public void Setup(string heroId)
    {
        this.heroId = heroId;
        _group = Node.GetComponent<ToggleGroup>() ?? Node.AddComponent(new ToggleGroup());
        if (heroSkinCellPrefab == null || skinCellParaent == null) return;

        var own = NewCard(0);
        own.SetupBasic(heroId);
        Join(own);
        own.SetLocked(false);

        var rows = characterSkinSettingManager.GetCharacterSkinSetting(heroId);
        var equipped = userPoseSkinManager.LocalLoadSkinEquipped(heroId);
        // Stays 0, the own look, unless a row matches the stored skin. With rows "1" and "3" and
        // "3" stored, the match is at b = 2, so card 2 is equipped; a stored id that is in no row
        // leaves card 0.
        var equippedId = 0;
        if (rows.Count == 0)
        {
            var dummy = NewCard(1);
            dummy.SetupDummy();
            // The placeholder never goes through Join, so its toggle is outside the group and
            // cannot report an equip to the page.
            dummy.equipToggle?.Node.SetActive(false);
            dummy.SetLocked(false);
            if (skinScroll != null) skinScroll.Horizontal = false;
        }
        else
        {
            for (var b = 1; b <= rows.Count; b++)
            {
                var row = rows[b - 1];
                var card = NewCard(b);
                card.Setup(row);
                // Ownership needs a record carrying exactly this skin id; an empty result means
                // locked. Only owned cards join the toggle group, while the others stay viewable
                // with their toggle hidden.
                var owned = userPoseSkinManager.GetRecord(heroId, row.skinId).Any(r => r.skinId == row.skinId);
                if (card.equipToggle != null)
                {
                    if (owned) Join(card);
                    else card.equipToggle.Node.SetActive(false);
                }
                card.SetLocked(!owned);
                if (row.skinId == equipped) equippedId = b;
            }
            if (skinScroll != null) skinScroll.Horizontal = true;
        }
        SetSkinEquiped(equippedId);
    }

    /// <summary>
    /// Makes a card and wires its select action to this page. Because id is a parameter, each
    /// handler captures its own value; subscribing with the loop's b directly would make the
    /// handlers share one variable that ends at rows.Count + 1.
    /// </summary>
    HeroSkinCell NewCard(int id)
    {
        var card = heroSkinCellPrefab!.Instantiate(diContainer, skinCellParaent).GetComponent<HeroSkinCell>()!;
        card.id = id;
        card.selectButton?.OnClickAction.Subscribe(_ => SetSkinSelected(id)).AddTo(card);
        skinCells.Add(card);
        return card;
    }

    // An owned card's equip toggle joins the group (one skin equipped) and reports to the sub-page.
    void Join(HeroSkinCell card)
    {
        if (card.equipToggle == null) return;
        card.equipToggle.Node.SetActive(true);
        card.equipToggle.OnValueChanged.Subscribe(UpdateEquiped).AddTo(card);
        // Switched off silently, since both the card and the page are subscribed by now and a
        // notification here would count as a change. The toggle enters the group afterwards,
        // already off.
        card.equipToggle.SetIsOnWithoutNotify(false);
        card.equipToggle.Group = _group;
    }

    /// <summary>Equips the card of <paramref name="id"/> (its toggle on), then looks at it.</summary>
    public void SetSkinEquiped(int id)
    {
        if (skinCells.FirstOrDefault(c => c.id == id)?.equipToggle is { } toggle) toggle.IsOn = true;
        // Called even though a toggle turning on already selects its card through SetEquiped. This
        // covers a card without a toggle, and an id that matches no card, which clears the
        // selection.
        SetSkinSelected(id);
    }

    /// <summary>
    /// Moves the highlight and refreshes the stat panel without touching any toggle. That is why
    /// SetEquiped can trigger it from inside a toggle change without starting a loop.
    /// </summary>
    public void SetSkinSelected(int id)
    {
        selectedCell = skinCells.FirstOrDefault(c => c.id == id);
        foreach (var card in skinCells) card.SetSelected(card.id == id);
        UpdateStatGroup();
    }

    /// <summary>A toggle turned on tells the client which hero's skin changed (the card stored it first).</summary>
    public void UpdateEquiped(bool isOn)
    {
        // Off events are ignored, so the card losing its equip mark sends nothing. The message
        // carries the hero id and not the skin, so the new choice has to be stored before it goes
        // out.
        if (isOn) userPoseSkinManager.onSkinEquipped.OnNext(heroId);
    }

    public void UpdateStatGroup()
    {
        // Skin id "0" stands for the own look, which has no extra stats. A missing selection is
        // treated the same way.
        var none = selectedCell == null || selectedCell.skinId == "0";
        noStatGroup?.SetActive(none);
        statGroup?.SetActive(!none);
    }
}

/// <summary>One card of a skin list: the look's picture and name plate, its lock, its equip toggle and marks.</summary>
public partial class HeroSkinCell(UserPoseSkinManager userPoseSkinManager, HeroFigures? figures = null) : Component
{
    /// <summary>
    /// Position in the page's list, not the skin's id: 0 for the own look, then 1 upward. The page
    /// uses it to match clicks and selection to cards.
    /// </summary>
    public int id;
    public Node? onNormalGo, onSelectGo, notPrepareGo;
    public CommonButton? selectButton;
    public ImageFromFile? banner;
    public ThemedImage? bannerImage;
    public Image? skinNameBg;
    public Text? skinNameText;
    public Node? lockGroup;
    public Toggle? equipToggle;
    public Text? equipText;
    public Node? equipped, notEquipped;
    public Color colorUR = UiTheme.Colors.Rarity.UR, colorSSR = UiTheme.Colors.Rarity.SSR, colorSR = UiTheme.Colors.Rarity.SR, colorR = UiTheme.Colors.Rarity.R;
    public CharacterSkinSetting? setting;
    public string heroId = "";
    /// <summary>
    /// "0" marks the own look. SetupBasic leaves it alone, so equipping that card stores "0", and
    /// Setup also falls back to it when a setting has no skin id.
    /// </summary>
    public string skinId = "0";

    /// <summary>The own-look card: the hero's card picture, no name plate.</summary>
    public void SetupBasic(string heroId)
    {
        this.heroId = heroId;
        skinNameBg?.Node.SetActive(false);
        // figures is an optional dependency. Without it this picture assignment is skipped and
        // only the image file load below applies.
        if (bannerImage != null && figures != null) bannerImage.Art = figures.Card(heroId);
        banner?.LoadTex(HeroUtility.LoadHeroImageFromFile(heroId, LoadFromFileHeroImageType.card));
    }

    /// <summary>A skin card: its name on a plate of the skin's rarity, its picture.</summary>
    public void Setup(CharacterSkinSetting skinSetting)
    {
        setting = skinSetting;
        heroId = skinSetting.characterId ?? "";
        skinId = skinSetting.skinId ?? "0";
        skinNameBg?.Node.SetActive(true);
        if (skinNameText != null)
            skinNameText.Value = Localization.Get(string.Format(System.Globalization.CultureInfo.InvariantCulture, "HeroSkin_Name_{0}_{1}", heroId, skinId));
        if (bannerImage != null && figures != null) bannerImage.Art = figures.Card(heroId, skinId);
        if (!string.IsNullOrEmpty(skinSetting.skinIcon)) banner?.LoadTex(skinSetting.skinIcon);
        if (skinNameBg != null)
        {
            // A rarity outside these four keeps the plate's current colour. The name colour is
            // chosen after this assignment because it depends on the result.
            skinNameBg.Color = skinSetting.rarity switch
            {
                HeroRarity.R => colorR, HeroRarity.SR => colorSR, HeroRarity.SSR => colorSSR, HeroRarity.UR => colorUR, _ => skinNameBg.Color,
            };
            if (skinNameText != null) skinNameText.Color = NameColorOn(skinNameBg.Color);
        }
    }

    static readonly Color DarkName = Color.Hex("#1B2233");

    /// <summary>
    /// The name's colour on a plate: white, or dark where white would read at less than 3:1 (the light cyan of UR, the
    /// orange of SSR), by the contrast of their relative luminances.
    /// </summary>
    public static Color NameColorOn(Color plate) => Contrast(Color.White, plate) >= Contrast(DarkName, plate) ? Color.White : DarkName;

    /// <summary>
    /// Returns a ratio from 1 (equal luminance) to 21 (black against white: 1.05 / 0.05). Argument
    /// order does not matter, because the lighter colour is always divided by the darker, and alpha
    /// is ignored.
    /// </summary>
    public static double Contrast(Color a, Color b)
    {
        // Turns an sRGB byte into linear light. Bytes 0 to 10 take the straight-line branch, as 10
        // / 255 is about 0.0392; from 11 up the power curve applies.
        static double Channel(byte c) => c / 255.0 <= 0.03928 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The placeholder card: not selectable, marked as coming later.</summary>
    public void SetupDummy()
    {
        selectButton?.Node.SetActive(false);
        notPrepareGo?.SetActive(true);
        if (bannerImage != null) bannerImage.Art = null;
    }

    /// <summary>
    /// Changes only the badge and the greyed picture. Hiding the equip toggle of a skin not owned
    /// is done separately by the page.
    /// </summary>
    public void SetLocked(bool islocked)
    {
        lockGroup?.SetActive(islocked);
        if (bannerImage != null) bannerImage.Grey = islocked;
    }

    // The card looked at already shows itself: only the others take a tap.
    public void SetSelected(bool isSelected)
    {
        onSelectGo?.SetActive(isSelected);
        onNormalGo?.SetActive(!isSelected);
        if (selectButton != null) selectButton.Enabled = !isSelected;
    }

    /// <summary>The equip toggle's handler: the marks and text; equipping stores the choice and selects the card.</summary>
    public void SetEquiped(bool isEquiped)
    {
        if (equipText != null) equipText.Value = Localization.Get(isEquiped ? "SkinEquiped" : "SkinNotEquiped");
        equipped?.SetActive(isEquiped);
        notEquipped?.SetActive(!isEquiped);
        // Turning off only updates the marks. Saving here as well would let the card being
        // switched off overwrite the choice of the one switched on.
        if (!isEquiped) return;
        userPoseSkinManager.LocalSaveSkinEquipped(heroId, skinId);
        // Pushes a click into the card's own action, which runs the handler added in NewCard, so
        // equipping a skin also brings it into view.
        selectButton?.OnClickAction.OnNext(new Engine.Input.PointerEvent { Hit = selectButton.Node });
    }
}

public partial class HeroInfoPageSubPageSkin
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HeroInfoPageSubPageSkin)).Stretch().Node;
        var page = ctx.Add<HeroInfoPageSubPageSkin>(root);
        Themed.Label("Title", HeroUi.Text("HeroInfoPage_Tab_Skin", "造型"), TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -4).Height(44).InsetX(12, 12).Under(root).Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;

        // The view is 16 taller than a card (372 + 16 = 388), which leaves 8 above and below the
        // vertically centred row.
        var view = UI.Node("SkinScroll").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -54).Height(HeroSkinCell.Height + 16).Clip().Under(root).Node;
        var scroll = view.AddComponent(new ScrollRect { Vertical = false, Horizontal = true });
        // Anchored to the left edge over the full height of the view. The width is fitted to the
        // cards, so the row grows to the right as cards are added.
        var content = UI.Row("SkinCellParaent", spacing: 16, alignment: TextAnchor.MiddleLeft).Anchor(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f)
            .Padding(8, 8, 0, 0).Fit(FitMode.PreferredSize, FitMode.Unconstrained).Under(view).Node;
        scroll.Content = content;
        page.skinScroll = scroll;
        page.skinCellParaent = content;
        page.heroSkinCellPrefab = new UiTemplate(nameof(HeroSkinCell), HeroSkinCell.Build);

        var stats = Themed.Panel("StatPanel", PanelStyle.Inset).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 6).Height(150).InsetX(4, 4).Under(root).Node;
        var none = UI.Node("NoStatGroup").Fill().Under(stats).Node;
        Themed.Label("Text", HeroUi.Text("HeroSkin_NoStat", "原始造型，沒有額外屬性"), TextRole.Secondary).Fill().Under(none);
        page.noStatGroup = none;
        // Starts hidden while NoStatGroup is visible, the state that fits the own look.
        // UpdateStatGroup later keeps exactly one of the two showing.
        var group = UI.Column("StatGroup", spacing: 4, alignment: TextAnchor.MiddleCenter).Fill().Stretch(20, 12, 20, 12).Active(false).Under(stats).Node;
        page.Stat01Text = Themed.Label("Stat01Text", HeroUi.Text("HeroSkin_Stat01", "生命 +2%"), TextRole.Body).Size(480, 38).Under(group).Node.GetComponent<Text>();
        page.Stat02Text = Themed.Label("Stat02Text", HeroUi.Text("HeroSkin_Stat02", "攻擊 +2%"), TextRole.Body).Size(480, 38).Under(group).Node.GetComponent<Text>();
        page.Stat03Text = Themed.Label("Stat03Text", HeroUi.Text("HeroSkin_Stat03", "物防與魔防 +1%"), TextRole.Body).Size(480, 38).Under(group).Node.GetComponent<Text>();
        foreach (var t in new[] { page.Stat01Text, page.Stat02Text, page.Stat03Text }) t!.Color = UiTheme.Colors.Positive;
        page.statGroup = group;
        BakedArt.BakePanels(root);
        return root;
    }
}

public partial class HeroSkinCell
{
    /// <summary>
    /// The card frame takes the top 290 of the height. The equip toggle, 60 high and 8 from the
    /// bottom, spans 304 to 364, so a gap of 14 separates them.
    /// </summary>
    public const float Width = 196, Height = 372;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HeroSkinCell)).Size(Width, Height).Node;
        var cell = ctx.Add<HeroSkinCell>(root);
        // Invisible, but it takes pointer hits across the whole card. The select button created at
        // the end uses it as its image.
        var hit = root.AddComponent(new ThemedImage { Color = Color.Clear, RaycastTarget = true });

        cell.onNormalGo = Themed.Image("OnNormalGo", HeroListHeroCell.CardFrame(UiTheme.Colors.PanelEdge)).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(290)
            .Under(root).Node;
        var selected = UI.Node("OnSelectGo").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(290).Active(false).Under(root).Node;
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-24, -24, -24, -24).Under(selected);
        Themed.Image("Frame", HeroListHeroCell.CardFrame(UiTheme.Colors.GoldLight)).Fill().Under(selected);
        cell.onSelectGo = selected;

        var picture = Themed.Image("Banner").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -6).Height(278).InsetX(6, 6).Under(root).Node;
        cell.bannerImage = picture.GetComponent<ThemedImage>();
        // Works on the same ThemedImage as bannerImage, so art from figures and a picture loaded
        // from file end up in one place.
        cell.banner = picture.AddComponent(new ImageFromFile { awakeLoad = false, ui1 = cell.bannerImage });

        var plate = Themed.Image("SkinNameBg", new PanelArt(new ShapeStyle { Top = Color.White, Bottom = Color.White.WithAlpha(0.7f), Radius = 10 }))
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -236).Size(Width - 24, 40).Under(root).Node;
        cell.skinNameBg = plate.GetComponent<ThemedImage>();
        cell.skinNameText = HeroUi.Fit(Themed.Label("SkinNameText", "", TextRole.Body).Fill().Stretch(6, 0, 6, 0).Under(plate).Node.GetComponent<Text>()!, UiTheme.TextSize.Body);

        cell.lockGroup = Themed.Image("LockGroup", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.NightDeep, "鎖", UiTheme.Colors.TextSecondary))
            .Anchor(AnchorPreset.Top).Pos(0, -120).Size(70, 70).Active(false).Under(root).Node;
        var later = UI.Node("NotPrepareGo").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(290).Active(false).Under(root).Node;
        Themed.Label("Text", HeroUi.Text("HeroSkin_NotPrepare", "敬請期待"), TextRole.Heading).Fill().Under(later);
        cell.notPrepareGo = later;

        var toggleNode = Themed.Button("EquipToggle", ButtonStyle.Secondary).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 8).Size(Width - 20, 60).Under(root).Node;
        toggleNode.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var toggle = toggleNode.AddComponent(new Toggle());
        cell.equipText = HeroUi.Fit(Themed.Label("EquipText", "", TextRole.ButtonLabel).Fill().Stretch(44, 0, 8, 0).Under(toggleNode).Node.GetComponent<Text>()!, UiTheme.TextSize.Body);
        cell.equipped = Themed.Image("Equipped", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f), "✓"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(34, 34).Active(false).Under(toggleNode).Node;
        cell.notEquipped = Themed.Image("NotEquipped", new MaskArt(MaskShape.Circle, UiTheme.Colors.Well, UiTheme.Colors.PanelEdge))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(34, 34).Under(toggleNode).Node;
        // Subscribed during Build, before the page's Join adds UpdateEquiped. That order lets the
        // card store the choice before the page announces it.
        toggle.OnValueChanged.Subscribe(cell.SetEquiped).AddTo(cell);
        cell.equipToggle = toggle;
        // Set by hand because SetEquiped has not run yet and Join resets the toggle without
        // notifying. It agrees with the marks, where NotEquipped starts visible and Equipped
        // hidden.
        cell.equipText.Value = Localization.Get("SkinNotEquiped");

        cell.selectButton = root.AddComponent(new CommonButton { scaler = false, image = hit, dragScrollRect = true, needCooldown = false });
        return root;
    }
}
