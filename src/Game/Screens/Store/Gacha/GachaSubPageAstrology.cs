/*
 * Runs the astrology gacha's tab, from building its node tree to reacting to records and taps.
 * Build creates the view and binds the taps; Setup then fills it from a gacha setting, shows a
 * stored record if there is one and asks for a fresh one. Records arriving later come through the
 * subscription made in Start and go through the same SetupWithGachaRecord. That method sets the
 * pity text and the wish, and the wish drives the figure load, which in turn reveals the hero's
 * rarity, camp and name. The wish id it stores also decides whether the inherited draw buttons may
 * draw.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Store.Gacha;

/// <summary>A side prize of the astrology gacha: the item's icon and its chance.</summary>
public sealed class GachaAstrologyItemIcon : Component
{
    public Image? itemIcon;
    public Text? probabilityText;
    public Node? button;
    Action? _onClick;

    public string? ItemId { get; private set; }

    /// <summary>
    /// Both texts and icons are optional, so a partly built icon still records its ItemId. The
    /// sprite name is the id behind a fixed prefix: id 12 loads Item_12 from the ItemIcon atlas.
    /// </summary>
    public void Setup(string itemId, double probability)
    {
        ItemId = itemId;
        UiSprites.Load("ItemIcon", "Item_" + itemId, itemIcon);
        if (probabilityText != null) probabilityText.Value = AstrologyRules.Percent(probability);
    }

    public void Setup(ItemData item, double probability) => Setup(item.asset_id ?? "", probability);

    /// <summary>The tap runs this callback only, in place of any given before.</summary>
    public void RegisterOnClickCallback(Action callback) => _onClick = callback;

    /// <summary>
    /// Does nothing until a callback is registered, so the tap can be bound when the view is built,
    /// before any prize is known.
    /// </summary>
    public void OnClick() => _onClick?.Invoke();
}

/// <summary>
/// The astrology gacha's sub page: the wish hero large with its rarity, faction and name, the pity counter, the chance
/// of the main prize and of each side prize, and the draw buttons. No draw goes out before a wish hero is set.
/// </summary>
public sealed class GachaSubPageAstrology(GachaManager gachaManager, UserItemManager userItemManager, UIManager uiManager, IServiceProvider services,
    HeroSettingManager heroSettingManager, IHeroSpines heroSpines) : GachaSubPage(gachaManager, userItemManager, uiManager, services)
{
    public const string EncounterKey = "GachaAstrologyEncounterNotOffered";
    /// <summary>
    /// Both slides start wholly left of the banner, given the sizes in Build: the figure holder is
    /// 420 wide around its centre, so at -366 it ends at -156; the info holder is 360 wide from its
    /// left edge, so at -383 it ends at -23. Widening either holder needs a start further left.
    /// </summary>
    public const float SpineSlideFrom = -366, InfoSlideFrom = -383, FadeTime = 0.5f;

    public GachaWishListItemIcon? mainPrizeIcon;
    /// <summary>
    /// Its length is the number of side prizes asked for in Setup, so it must be filled before
    /// Setup runs.
    /// </summary>
    public GachaAstrologyItemIcon[] prizeIcons = [];
    public Text? mainPrizeProbability, jackpotCountText, heroName;
    public Image? heroRarityImg, heroTypeImg;
    public Node? spineHolder, heroInfoHolder, spine;
    /// <summary>
    /// CanDraw refuses while wishRewardId is empty. curSpineId is the figure now standing in the
    /// holder, not one still loading.
    /// </summary>
    public string wishRewardId = "", curSpineId = "";
    /// <summary>
    /// The latest figure load; disposing it stops a figure that has not arrived yet from being
    /// shown.
    /// </summary>
    IDisposable? _spineLoad;

    protected override string NotEnoughCostKey => "GachaAstrologyNotEnoughCostAlert";
    protected override string ProbabilityKey => "astrology";

    /// <summary>
    /// The setting is stored first because SetupWithGachaRecord reads the jackpot count from it and
    /// the filter in Start compares against its id. The base call at the end fills the draw buttons
    /// and the bonus.
    /// </summary>
    public override void Setup(GachaSetting setting)
    {
        gachaSetting = setting;
        if (setting.gachaId is { } id && gachaManager.storedUserGachaRecord.TryGetValue(id, out var stored)) SetupWithGachaRecord(stored);
        else SetupWithGachaRecord(new UserGachaRecord());
        var (sides, main) = AstrologyRules.Chances(setting.previewItems, prizeIcons.Length);
        // Relies on Chances returning no more sides than the icon count it was given, since each
        // side indexes an icon directly.
        for (int i = 0; i < sides.Count; i++)
        {
            var icon = prizeIcons[i];
            var item = new ItemData(AssetType.ITEM, sides[i].ItemId, 1);
            icon.Setup(sides[i].ItemId, sides[i].Chance);
            // The icon and item are declared inside the loop, so each callback keeps its own pair;
            // declared outside, all icons would open the last prize.
            icon.RegisterOnClickCallback(() => OnClickRewardIcon(icon.Node, item));
        }
        if (main is { } chance && mainPrizeProbability != null) mainPrizeProbability.Value = AstrologyRules.Percent(chance);
        // The answer is not awaited here: it arrives through the subscription in Start and
        // replaces what the stored record showed.
        gachaManager.EmitGetRecord(setting.gachaId ?? "");
        base.Setup(setting);
    }

    protected override void Start()
    {
        // Only its own gacha's records: a late answer for the tab left behind must not set another gacha's wish here.
        gachaManager.userGachaRecord.Where(r => r.record?.gachaId == gachaSetting?.gachaId).Subscribe(SetupWithGachaRecord).AddTo(this);
    }

    /// <summary>
    /// Handles three cases: a record with a wish shows that hero, a record whose first wish is
    /// missing or blank clears the hero, and no record blanks the count as well. Only the first
    /// wish counts.
    /// </summary>
    public void SetupWithGachaRecord(UserGachaRecord r)
    {
        var max = gachaSetting?.maxJackpotCount ?? 0;
        if (r.record is { } record)
        {
            /// <summary>
            /// The step counts up while the text counts down: with a maximum of 50 and a step of 12
            /// it shows 38.
            /// </summary>
            if (jackpotCountText != null) jackpotCountText.Value = Localization.Format("GachaSubPageAstrologyJackpotCount", max - record.jackpotStep);
            /// <summary>
            /// A record without a wish list only updates the count; the wish and figure already
            /// shown stay.
            /// </summary>
            if (record.wishRewardIds is not { } wishes) return;
            if (wishes.Length > 0 && !string.IsNullOrEmpty(wishes[0]))
            {
                wishRewardId = wishes[0];
                mainPrizeIcon?.Setup(wishRewardId);
                SetSpine(wishRewardId);
            }
            else
            {
                wishRewardId = "";
                mainPrizeIcon?.SetEmpty();
                ClearHero();
            }
            return;
        }
        // No record yet: the count stays blank until the reply, never the full count as a guess.
        if (jackpotCountText != null) jackpotCountText.Value = "";
        mainPrizeIcon?.SetEmpty();
        ClearHero();
    }

    /// <summary>Without a wish hero the banner shows no figure and no rarity, camp or name of one.</summary>
    void ClearHero()
    {
        // The pending load is dropped first, or its figure could appear after the banner was
        // cleared.
        _spineLoad?.Dispose();
        spine?.Destroy();
        spine = null;
        // Without this reset, wishing for the same hero again would look already loaded to
        // SetSpine and leave the banner empty.
        curSpineId = "";
        _camp = null;
        heroInfoHolder?.SetActive(false);
    }

    /// <summary>
    /// Shows the wish hero's figure, from the bundle of its first four characters (the generated figure where the bundle
    /// is missing); the same figure again is not reloaded, and an id that would leave the asset folder loads nothing.
    /// </summary>
    public void SetSpine(string heroId)
    {
        var id = AstrologyRules.FigureId(heroId);
        // Leaving here also skips SetHeroInfo, so a repeated record for the same hero does not
        // replay the fade and slide.
        if (curSpineId == id || spineHolder == null) return;
        if (AstrologyRules.FigurePath(heroId).Length == 0)
        {
            Logger.Debug("[Error] Load Asset : $" + heroId + " \n" + Environment.StackTrace);
            return;
        }
        // Ends the previous load before starting another, so a slow earlier figure cannot land on
        // top of the newer one.
        _spineLoad?.Dispose();
        _spineLoad = heroSpines.LoadBackground(id, 1, "0").Take(1).Subscribe(node =>
        {
            // A figure delivered after the page is gone has no parent to remove it, so it is
            // destroyed here.
            if (IsDestroyed)
            {
                node.Destroy();
                return;
            }
            // The old figure goes only once the new one is here, which keeps the banner filled
            // while loading.
            spine?.Destroy();
            spine = node;
            FitFigure(node, spineHolder);
            var fade = spineHolder.GetOrAddComponent<FadeGroup>();
            fade.Alpha = 0;
            fade.FadeTo(1, FadeTime);
            // The holder's current place is read before it is moved, because it is where the slide
            // ends: as built, x runs from -366 to 200 in half a second.
            var at = spineHolder.AnchoredPosition;
            spineHolder.AnchoredPosition = at with { X = SpineSlideFrom };
            spineHolder.MoveAnchoredX(at.X, FadeTime);
            // Set only on arrival, so a load that delivers nothing does not block a later try for
            // the same hero.
            curSpineId = id;
            SetHeroInfo(heroId);
        }).AddTo(this);
    }

    // The figure's frame is drawn to the holder's height, its feet on the holder's lower edge.
    static void FitFigure(Node figure, Node holder)
    {
        figure.SetParent(holder);
        // One factor for both axes keeps the proportions: a frame 1200 high in the 600 high holder
        // gets 0.5. The width is not limited.
        var scale = holder.Size.Y / HeroFigures.BackgroundSize.Y;
        figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
        figure.Pivot = new Vector2(0.5f, 0);
        figure.AnchoredPosition = Vector2.Zero;
        figure.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>
    /// The localization key of the shown hero's camp; null makes a tap on the emblem do nothing.
    /// </summary>
    string? _camp;

    /// <summary>The camp emblem beside the rarity names the hero's camp.</summary>
    public void OnClickHeroType()
    {
        if (_camp != null) uiManager.ShowAlert(Localization.Get(_camp), 2);
    }

    public void SetHeroInfo(string heroId)
    {
        if (heroSettingManager.GetSetting(heroId) is { } setting)
        {
            HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroRare, setting.rarity, heroRarityImg);
            HeroUtility.LoadHeroFactionImageFromFile(setting.campsite, heroTypeImg, false);
            _camp = setting.campsite.ToString();
        }
        // The name is looked up by hero id alone, hero_name_ plus the id, so it does not depend on
        // the settings row.
        if (heroName != null) heroName.Value = Localization.Get("hero_name_" + heroId);
        if (heroInfoHolder == null) return;
        heroInfoHolder.SetActive(true);
        var fade = heroInfoHolder.GetOrAddComponent<FadeGroup>();
        fade.Alpha = 0;
        fade.FadeTo(1, FadeTime);
        var at = heroInfoHolder.AnchoredPosition;
        // Same pattern as the figure: the built x of 20 is kept as the target, then the holder
        // jumps left and slides back.
        heroInfoHolder.AnchoredPosition = at with { X = InfoSlideFrom };
        heroInfoHolder.MoveAnchoredX(at.X, FadeTime);
    }

    /// <summary>
    /// The base class asks this before it checks the cost, so a player lacking both a wish and the
    /// currency is told about the wish.
    /// </summary>
    protected override bool CanDraw()
    {
        if (!string.IsNullOrEmpty(wishRewardId)) return true;
        Toast(Localization.Get("GachaAstrologyWishListNotSetAlert"));
        return false;
    }

    public void OnClickRewardIcon(Node at, ItemData item) => ShowItemInfo(at, item);

    /// <summary>The encounter feature is not offered: its button only says so.</summary>
    public void OnClickEncounterButton() => Toast(Localization.Get(EncounterKey));

    /// <summary>The wish list on this gacha's wish heroes, one of them preselected; confirming sends it, the record's answer refreshes the page.</summary>
    public void OnClickSetWishListButton()
    {
        if (gachaSetting?.gachaId is not { } id) return;
        // Wish rows whose hero has no setting come back as null and are dropped by OfType.
        var candidates = gachaManager.GetGachaWishItemSetting(id).Select(w => heroSettingManager.GetSetting(w.assetId ?? "")).OfType<HeroSetting>().ToList();
        var first = AstrologyRules.Preselect(candidates, wishRewardId);
        // The popup is filled in a callback, so the setting is held in a local to stay paired with
        // the candidates taken from it, even if the field changes meanwhile.
        var setting = gachaSetting;
        screens.OpenPopup(InjectedObjectID.GachaWishListPopup, n => ScreenSetup.Call<GachaWishListPopup>(n, popup =>
            popup.Setup(setting, candidates, first != null ? [first] : [], [])));
    }

    protected override void OnDestroy()
    {
        _spineLoad?.Dispose();
        base.OnDestroy();
    }

    // ---- the view: the figure on the left half, its rarity, faction and name over it; the main prize with its chance,
    // the side prizes, the pity counter and the three buttons on the right; the draw buttons at the foot.

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GachaSubPageAstrology)).Fill().Node;
        var sub = ctx.Add<GachaSubPageAstrology>(root);
        var well = Themed.Panel("Banner", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -16).Height(760).InsetX(8, 16).Under(root).Node;
        // Clips the figure and info while they slide in from beyond the left edge.
        well.AddComponent<RectMask>();
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, Color.Hex("#7A6BE0").Fade(0.6f))).Anchor(AnchorPreset.Center).Pos(-90, 40).Size(620, 620).Under(well);
        sub.spineHolder = UI.Node("SpineHolder").Anchor(AnchorPreset.BottomLeft).Pivot(0.5f, 0).Pos(200, 84).Size(420, 600).Under(well).Node;
        // Starts inactive; SetHeroInfo turns it on once a figure has arrived, and ClearHero turns
        // it off.
        var info = UI.Node("HeroInfoHolder").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -20).Size(360, 90).Active(false).Under(well).Node;
        sub.heroInfoHolder = info;
        sub.heroRarityImg = Themed.Image("HeroRarityImg").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Size(90, 44).Under(info).Node.GetComponent<Image>();
        sub.heroTypeImg = Themed.Image("HeroTypeImg", raycast: true).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(96, 0).Size(44, 44).Under(info).Node.GetComponent<Image>();
        Clicks.Bind(sub.heroTypeImg!.Node, sub.OnClickHeroType, sub);
        sub.heroName = Themed.Label("HeroName", "", TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(0, -46).Size(360, 44).Under(info).Node.GetComponent<Text>();

        var side = Themed.Panel("PrizePanel", PanelStyle.Card).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -20).Size(220, 560).Under(well).Node;
        Themed.Label("MainPrizeTitle", Localization.Get("GachaAstrologyMainPrize", "心願英雄"), TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(40).Under(side);
        var mainNode = UI.Node("MainPrizeIcon").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -56).Size(110, 110).Under(side).Node;
        sub.mainPrizeIcon = GachaMainPage.BuildWishIcon(ctx, mainNode);
        // A clear image over the whole main prize icon catches the taps, opening the same wish
        // list as the button in the row below.
        var wishButton = Themed.Image("SetWishListButton", new MaskArt(MaskShape.Circle, Color.Clear), raycast: true).Fill().Under(mainNode).Node;
        PopupParts.Tappable(wishButton).scaler = false;
        Clicks.Bind(wishButton, sub.OnClickSetWishListButton, sub);
        sub.mainPrizeProbability = Themed.Label("MainPrizeProbability", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -172).Size(200, 36).Under(side).Node.GetComponent<Text>();
        var prizes = UI.Column("PrizeIcons", spacing: 10, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -220).Size(200, 330).Under(side).Node;
        // Two icons of 150 with a gap of 10 take 310 of the column's 330; a third would need 470,
        // so raising the count means resizing the column and its panel.
        sub.prizeIcons = Enumerable.Range(0, 2).Select(i => PrizeIcon(prizes, i, sub)).ToArray();

        var pity = Themed.Panel("JackpotCount", PanelStyle.Toast).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(20, 20).Size(380, 56).Under(well).Node;
        sub.jackpotCountText = Themed.Label("JackpotCountText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Stretch(12, 4, 12, 4).Under(pity).Node.GetComponent<Text>();
        sub.jackpotCountText!.BestFit = true;
        sub.jackpotCountText.MinSize = 14;

        // Three buttons of 110 with two gaps of 12 take 354 of the 380 width. The row starts 596
        // down, 16 below the prize panel, which ends at 580.
        var buttons = UI.Row("Buttons", spacing: 12, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -596).Size(380, 56).Under(well).Node;
        foreach (var (name, key, label, action) in new (string, string, string, Action)[]
                 {
                     ("WishListButton", "GachaAstrologyWishListButton", "心願", sub.OnClickSetWishListButton),
                     ("EncounterButton", "GachaAstrologyEncounterButton", "邂逅", sub.OnClickEncounterButton),
                     ("ProbabilityButton", "GachaProbabilityButton", "機率", sub.OnClickProbabilityButton),
                 })
        {
            var b = PopupParts.Button(name, Localization.Get(key, label), ButtonStyle.Secondary, 110, 56);
            b.AddComponent<LayoutElement>().PreferredWidth = 110;
            b.SetParent(buttons);
            Clicks.Bind(b, action, sub);
        }
        GachaMainPage.DrawButtons(ctx, root, sub);
        GachaMainPage.InfoBubble(ctx, root, sub);
        return root;
    }

    static GachaAstrologyItemIcon PrizeIcon(Node column, int i, GachaSubPageAstrology sub)
    {
        var node = Themed.Panel("PrizeIcon" + i, PanelStyle.Inset).Size(180, 150).Under(column).Node;
        // The panel itself must receive the tap, so the whole tile responds and not just the
        // picture.
        node.GetComponent<ThemedImage>()!.RaycastTarget = true;
        node.AddComponent<LayoutElement>().PreferredHeight = 150;
        var icon = node.AddComponent<GachaAstrologyItemIcon>();
        icon.itemIcon = Themed.Image("ItemIcon").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -10).Size(96, 96).Under(node).Node.GetComponent<Image>();
        icon.probabilityText = Themed.Label("ProbabilityText", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 6).Height(36).Under(node).Node.GetComponent<Text>();
        PopupParts.Tappable(node).scaler = false;
        // Bound once to OnClick, which looks up the current callback at each tap; a later Setup
        // can thus swap the prize without binding again.
        Clicks.Bind(node, icon.OnClick, sub);
        return icon;
    }
}
