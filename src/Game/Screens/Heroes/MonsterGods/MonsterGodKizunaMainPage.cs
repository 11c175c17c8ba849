/*
 * Lists the monster god resonance groups as tappable rows and lets the player activate a group's
 * levels. A row hands its group key to a detail popup, which makes a bar per level, and a bar's
 * button sends the activation request. The outcome comes back through activatedResonanceSubject of
 * UserMonsterGodManager: rows redraw themselves, and the bar of that level opens the success popup
 * and redraws. The static Build methods create the node trees and fill the component fields, so
 * they must run before the Setup methods, which put data into those fields.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>The resonances: one block per group of member gods, with its highest activated level and a red dot when a level can be activated.</summary>
public sealed class MonsterGodKizunaMainPage : PageContainer
{
    readonly IServiceProvider diContainer;
    readonly MonsterGodResonanceSettingManager monsterGodResonanceSettingManager;
    /// <summary>
    /// Passed by ref to the template helper, so the helper can store the template it finds in this
    /// field.
    /// </summary>
    public UiTemplate? blockprefab;
    public Node? tf;
    public readonly List<MonsterGodKizunaBlock> blocks = new();

    public MonsterGodKizunaMainPage(IServiceProvider diContainer, UIManager uiManager, MonsterGodResonanceSettingManager monsterGodResonanceSettingManager) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.monsterGodResonanceSettingManager = monsterGodResonanceSettingManager;
        pageSignature = PageSignature.MonsterGodKizunaMainPage;
    }

    protected override void Start()
    {
        base.Start();
        Setup();
    }

    /// <summary>
    /// Adds a row per key of the settings dictionary, in the order the dictionary yields its keys.
    /// It only appends: nothing here clears earlier rows, so it is meant to run once, from Start.
    /// </summary>
    public void Setup()
    {
        // Without a list container or a row template the page stays empty instead of failing.
        if (tf == null || MonsterGodPages.Template(diContainer, ref blockprefab, InjectedObjectID.MonsterGodKizunaBlock) is not { } template) return;
        foreach (var key in monsterGodResonanceSettingManager.settingDic.Keys)
            if (template.Instantiate(diContainer, tf).GetComponent<MonsterGodKizunaBlock>() is { } block)
            {
                // Gives the row its key, which the row keeps for its own later refreshes and for
                // opening the popup.
                block.Setup(key);
                blocks.Add(block);
            }
    }

    /// <summary>
    /// Creates the fixed parts only: backdrop, top bar and an empty scroll list. The rows come
    /// later, when Start calls Setup.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MonsterGodKizunaMainPage)).Stretch();
        var page = ctx.Add<MonsterGodKizunaMainPage>(root);
        Themed.Image("Backdrop", MonsterGodArt.Backdrop, raycast: true).Fill().Under(root);
        HeroPageParts.TopBar(root, Localization.Get("MonsterGodKizunaMainPage_Title", "神獸共鳴"), page.OnBackBtnClicked, page);
        var scroll = UI.ScrollView("Scroll", spacing: 16).Anchor(AnchorPreset.StretchAll).Stretch(20, 20, 20, 128).Under(root).Node;
        // Rows must go under the scroll view's content node, not under the scroll node itself, to
        // be laid out and scrolled.
        page.tf = scroll.GetComponent<ScrollRect>()!.Content;
        return root;
    }
}

/// <summary>A group of member gods: their icons, the highest activated level, and the red dot of an activatable level; a tap opens its levels.</summary>
public sealed class MonsterGodKizunaBlock(IServiceProvider diContainer, UIManager uiManager, MonsterGodResonanceSettingManager monsterGodResonanceSettingManager,
    UserMonsterGodManager monsterGodManager) : Component
{
    public UiTemplate? monsterGodKizunaDetailPopup;
    public Node? block, bg, bg2, numberGo, tipPoint;
    public Text? number, nameText, effectText;
    public List<MonsterGodIconController> controllers = new();
    public MonsterGodResonanceSetting? _setting;
    public string? _monsterSettingKey;

    /// <summary>
    /// The emitted id is ignored: the row re-evaluates its whole group whichever level was
    /// activated. Until Setup has stored a key there is nothing to redraw, so earlier emissions are
    /// skipped.
    /// </summary>
    protected override void Start() => monsterGodManager.activatedResonanceSubject.Subscribe(_ => { if (_monsterSettingKey != null) Setup(_monsterSettingKey); }).AddTo(this);

    /// <summary>Every member owned at its star, and the level not activated yet.</summary>
    public bool CanActive(MonsterGodResonanceSetting setting) =>
        !monsterGodManager.activatedResonance.Contains(setting.settingId ?? "") && MonsterGodRules.CanActive(setting, monsterGodManager.userMonsterGodDic);

    /// <summary>
    /// Redraws the whole row from the key and the current activated set, so it can be called again
    /// at any time. A key missing from the settings gives an empty level list: the icons are
    /// hidden, the texts are blank, and neither the number nor the red dot shows.
    /// </summary>
    public void Setup(string monsterSettingKey)
    {
        _monsterSettingKey = monsterSettingKey;
        var levels = monsterGodResonanceSettingManager.settingDic.TryGetValue(monsterSettingKey, out var list) ? list : [];
        // The first level stands for the group: the icons and names come from its members only, so
        // the levels of a group are taken to share the same members.
        _setting = levels.FirstOrDefault();
        var members = _setting?.monsterGods ?? [];
        // Walks the icon slots, not the members, so that slots left over are hidden on a refresh.
        // With 2 members and 3 slots, slots 0 and 1 show and slot 2 is switched off; a member
        // beyond the last slot gets no icon, though its name still appears in the title.
        for (int k = 0; k < controllers.Count; k++)
        {
            controllers[k].Node.SetActive(k < members.Length);
            if (k < members.Length && members[k].monsterGodId is { } id) controllers[k].SetupUser(id, 1, 1, true);
            // The row's title names the members: an icon's own name under it would run into the effect line.
            controllers[k].name?.Node.SetActive(false);
        }
        // The row says what it is: its members' names and the effect of its highest activated level, else of its first.
        if (nameText != null) nameText.Value = string.Join("・", members.Select(m => Localization.Get(m.monsterGodId + "_name")));
        // "Highest" means last in list order, so the settings must list levels in ascending order.
        // With levels 1, 2, 3 and the first two activated, this picks level 2; with none activated
        // it falls back to level 1.
        var shown = levels.LastOrDefault(l => monsterGodManager.activatedResonance.Contains(l.settingId ?? "")) ?? _setting;
        if (effectText != null) effectText.Value = shown == null ? "" : Localization.Get("MonsterGodKizunaDetailBar_ResonanceEffect_" + shown.settingId);
        // Everything returns to its unactivated look first, because the loop over the levels below
        // only switches parts over for activated levels and never switches them back.
        block?.SetActive(false);
        numberGo?.SetActive(false);
        // Covers the row when a member shown is unreleased. It reads the icon types, so it must
        // come after the icons were set up, and Take leaves out the hidden slots, whose type may
        // belong to an earlier setup.
        block?.SetActive(controllers.Take(members.Length).Any(c => c.monsterGodIconType == MonsterGodIconType.Unreleased));
        tipPoint?.SetActive(false);
        bg?.SetActive(true);
        bg2?.SetActive(false);
        foreach (var level in levels)
        {
            if (monsterGodManager.activatedResonance.Contains(level.settingId ?? ""))
            {
                numberGo?.SetActive(true);
                // Later activated levels overwrite earlier ones, so the number that remains is
                // that of the last activated level in the list.
                if (number != null) number.Value = MonsterGodRules.Level(level).ToString(CultureInfo.InvariantCulture);
                bg2?.SetActive(true);
                bg?.SetActive(false);
            }
            // The dot's own state carries the result across the loop: once a level turned it on,
            // later levels can't turn it off. Results of false, true, false leave it on.
            if (tipPoint != null) tipPoint.SetActive(tipPoint.ActiveSelf || CanActive(level));
        }
        // On the gold plate of an activated bond the texts take its dark ink; on the card, gold and steel.
        var onGold = bg2?.ActiveSelf == true;
        // The plate's state is final only after the loop, so the colours are chosen here. Both
        // cases assign a colour, since a refresh can move a row from the card to the plate.
        var ink = UiTheme.LabelOn(UiTheme.Style(PanelStyle.Header));
        if (nameText != null) nameText.Color = onGold ? ink : UiTheme.Colors.GoldLight;
        if (effectText != null) effectText.Color = onGold ? ink : UiTheme.Colors.TextSecondary;
    }

    /// <summary>
    /// Does nothing before Setup has stored a key. If the popup can't be opened, the call to its
    /// Setup is skipped.
    /// </summary>
    public void OnClickKizunaBlock()
    {
        if (_monsterSettingKey != null)
            MonsterGodPages.OpenPopup<MonsterGodKizunaDetailPopup>(diContainer, uiManager, ref monsterGodKizunaDetailPopup, InjectedObjectID.MonsterGodKizunaDetailPopup)?.Setup(_monsterSettingKey);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MonsterGodKizunaBlock)).Size(680, 220).Node;
        // The preferred height repeats the node's own 220 so that the list's layout gives the row
        // its full height.
        root.AddComponent<LayoutElement>().PreferredHeight = 220;
        var b = ctx.Add<MonsterGodKizunaBlock>(root);
        b.bg = Themed.Panel("Bg", PanelStyle.Card).Fill().Under(root).Node;
        // Both backgrounds take raycasts because only one of them is active at a time, and a tap
        // has to land on the row in either state.
        b.bg.GetComponent<ThemedImage>()!.RaycastTarget = true;
        b.bg2 = Themed.Panel("Bg2", PanelStyle.Header).Fill().Active(false).Under(root).Node;
        b.bg2.GetComponent<ThemedImage>()!.RaycastTarget = true;
        // The right inset of 180 keeps the text clear of the number plate, which is 130 wide and
        // sits 30 from the right edge: 160 in use, 20 of gap. The effect text below uses the same
        // insets.
        b.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -8).Height(36)
            .InsetX(30, 180).Under(root).Node.GetComponent<Text>();
        b.nameText!.Color = UiTheme.Colors.GoldLight;
        b.effectText = Themed.Label("EffectText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(34)
            .InsetX(30, 180).Under(root).Node.GetComponent<Text>();
        // A long effect shrinks to fit its single strip of 34, from the small text size down to 12
        // at the least.
        b.effectText!.BestFit = true;
        b.effectText.MinSize = 12;
        b.effectText.MaxSize = UiTheme.TextSize.Small;
        var icons = UI.Row("Icons", spacing: 24, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchAll).Stretch(30, 44, 180, 46).Under(root).Node;
        // These three slots set how many members Setup can show; a group with more members needs
        // more slots here.
        for (int k = 0; k < 3; k++)
        {
            var icon = MonsterGodIconController.Build(ctx);
            icon.AddComponent<LayoutElement>().PreferredWidth = UiTheme.Metrics.IconSize;
            icon.SetParent(icons);
            // The icon lets taps through, so that touching it opens the row's popup like touching
            // the background does.
            if (icon.GetComponent<ThemedImage>() is { } hit) hit.RaycastTarget = false;
            b.controllers.Add(icon.GetComponent<MonsterGodIconController>()!);
        }
        var n = Themed.Panel("NumberGo", PanelStyle.Inset).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-30, 0).Size(130, 130).Active(false).Under(root).Node;
        Themed.Label("Caption", Localization.Get("MonsterGodKizunaBlock_Level", "共鳴等級"), TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -8).Height(30).Under(n);
        b.number = Themed.Label("Number", "", TextRole.Title, TextAnchor.MiddleCenter).Fill().Stretch(0, 0, 0, 30).Under(n).Node.GetComponent<Text>();
        b.numberGo = n;
        // Starts hidden; Setup shows it over the row when a member is unreleased.
        b.block = UI.Node("Block").Fill().Active(false).Under(root).Node;
        Themed.Image("Dim", new PanelArt(new ShapeStyle { Top = new Color(6, 8, 14, 170), Bottom = new Color(6, 8, 14, 200), Radius = 12 })).Fill().Under(b.block);
        Themed.Label("Text", Localization.Get("MonsterGodKizunaBlock_Unreleased", "尚未開放"), TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(b.block);
        b.tipPoint = MonsterGodMainPage.Tip(root);
        PopupParts.Tappable(root, inScrollList: true);
        Clicks.Bind(root, b.OnClickKizunaBlock, b);
        return root;
    }
}

/// <summary>The levels of a resonance group, one bar each.</summary>
public sealed class MonsterGodKizunaDetailPopup(IServiceProvider diContainer, MonsterGodResonanceSettingManager monsterGodResonanceSetting) : PopupContainer(diContainer)
{
    public UiTemplate? monsterGodKizunaDetailCellPrefab;
    public Node? scroll;
    public readonly List<MonsterGodKizunaDetailBar> bars = new();

    /// <summary>
    /// Adds a bar per level of the group, in settings order, and an unknown key leaves the list
    /// empty. Bars are appended without clearing, so it expects a popup that holds none yet.
    /// </summary>
    public void Setup(string key)
    {
        if (scroll == null || MonsterGodPages.Template(_diContainer, ref monsterGodKizunaDetailCellPrefab, InjectedObjectID.MonsterGodKizunaDetailBar) is not { } template) return;
        foreach (var level in monsterGodResonanceSetting.settingDic.TryGetValue(key, out var list) ? list : [])
            if (template.Instantiate(_diContainer, scroll).GetComponent<MonsterGodKizunaDetailBar>() is { } bar)
            {
                bar.Setup(level);
                bars.Add(bar);
            }
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodKizunaDetailPopup>(ctx, nameof(MonsterGodKizunaDetailPopup), 660, 900, Localization.Get("MonsterGodKizunaDetailPopup_Title", "共鳴等級"));
        var scroll = UI.ScrollView("Scroll", spacing: 12).Anchor(AnchorPreset.StretchAll).Stretch(20, 24, 20, 90).Under(panel).Node;
        popup.scroll = scroll.GetComponent<ScrollRect>()!.Content;
        return root;
    }
}

/// <summary>One resonance level: its members at their required stars, its effect, and the activate button or the activated tag.</summary>
public sealed class MonsterGodKizunaDetailBar(IServiceProvider diContainer, UIManager uiManager, UserMonsterGodManager userMonsterGodManager, PendingRequests pending) : Component
{
    public UiTemplate? monsterGodKizunaActivateSuccessPopup;
    public List<MonsterGodIconController> monsterGodIconControllers = new();
    public Text? kizunaLevelText, kizunaEffectText;
    public Node? activatedTag;
    public CommonButton? activateButton;
    public MonsterGodResonanceSetting? _monsterGodSetting;
    /// <summary>
    /// The wait of the latest activation request, kept so that the next request can dispose of it.
    /// </summary>
    IDisposable? _wait;

    /// <summary>
    /// Reacts only to its own level's id; the other bars ignore the emission. Setup reads the
    /// activated set again, so the manager must have added the id to that set before it emits, or
    /// the bar would still show the button.
    /// </summary>
    protected override void Start() =>
        userMonsterGodManager.activatedResonanceSubject.Subscribe(id =>
        {
            if (_monsterGodSetting == null || id != _monsterGodSetting.settingId) return;
            ActivatePopup();
            Setup(_monsterGodSetting);
        }).AddTo(this);

    /// <summary>
    /// Checks the members only, not whether the level is already activated. Setup returns before
    /// using it for an activated level, whose button is hidden.
    /// </summary>
    public bool CanActive() => _monsterGodSetting != null && MonsterGodRules.CanActive(_monsterGodSetting, userMonsterGodManager.userMonsterGodDic);

    /// <summary>
    /// Fills the bar from the level and the current activated set. It runs once when the popup
    /// creates the bar and again after the activation, so it sets the visibility of slots, tag and
    /// button both ways.
    /// </summary>
    public void Setup(MonsterGodResonanceSetting level)
    {
        _monsterGodSetting = level;
        var members = level.monsterGods ?? [];
        for (int k = 0; k < monsterGodIconControllers.Count; k++)
        {
            monsterGodIconControllers[k].Node.SetActive(k < members.Length);
            // Shows the star this level requires, not the one the player has. The 0.6 goes with
            // the slot width computed in Build; change them together.
            if (k < members.Length && members[k].monsterGodId is { } id) monsterGodIconControllers[k].Setup(id, false, members[k].star, 0, 0.6f, 0.6f, true);
        }
        if (kizunaLevelText != null) kizunaLevelText.Value = Localization.Format("MonsterGodKizunaDetailBar_ResonanceLevelFormat", MonsterGodRules.Level(level));
        if (kizunaEffectText != null) kizunaEffectText.Value = Localization.Get("MonsterGodKizunaDetailBar_ResonanceEffect_" + level.settingId);
        var activated = userMonsterGodManager.activatedResonance.Contains(level.settingId ?? "");
        activatedTag?.SetActive(activated);
        // The tag is already set by now, so a bar without a button is still correct. For an
        // activated level the hidden button's enabled state no longer matters, hence the second
        // early return.
        if (activateButton == null) return;
        activateButton.Node.SetActive(!activated);
        if (activated) return;
        var can = CanActive();
        // The flag and the grey look are separate, so both are set, and in both directions.
        activateButton.isDisabled = !can;
        if (activateButton.Node.GetComponent<ThemedImage>() is { } look) look.Grey = !can;
    }

    /// <summary>
    /// Checks the condition again at the moment of the tap, since the button's state dates from the
    /// last Setup. The waiting check goes by the event, not by the level, so a pending activation
    /// from one bar also holds back the others.
    /// </summary>
    public void OnClickActivateButton()
    {
        if (_monsterGodSetting == null || !CanActive() || pending.IsWaiting(UserMonsterGodManager.ActivateResonanceEvent)) return;
        _wait?.Dispose();
        // The wait is registered before the request goes out, so that it is in place when the
        // answer arrives. AddTo ends it together with the bar. No result is handled here: the bar
        // changes only when the subject emits its id.
        _wait = pending.WaitOrAlert(uiManager, UserMonsterGodManager.ActivateResonanceEvent, null).AddTo(this);
        userMonsterGodManager.ActivateUserResonance(new UserMonsterGodResonanceProfileQuery { resonanceSettingId = _monsterGodSetting.settingId });
    }

    public void ActivatePopup()
    {
        if (_monsterGodSetting == null) return;
        MonsterGodPages.OpenPopup<MonsterGodKizunaActivateSuccessPopup>(diContainer, uiManager, ref monsterGodKizunaActivateSuccessPopup, InjectedObjectID.MonsterGodKizunaActivateSuccessPopup)
            ?.Setup(_monsterGodSetting);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(MonsterGodKizunaDetailBar), PanelStyle.Card).Size(600, 250).Node;
        root.AddComponent<LayoutElement>().PreferredHeight = 250;
        var bar = ctx.Add<MonsterGodKizunaDetailBar>(root);
        bar.kizunaLevelText = Themed.Label("KizunaLevelText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -10).Size(300, 36).Under(root)
            .Node.GetComponent<Text>();
        var icons = UI.Row("Icons", spacing: 6, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -50).Size(360, 110).Under(root).Node;
        for (int k = 0; k < 3; k++)
        {
            var icon = MonsterGodIconController.Build(ctx);
            // Leaves room for an icon at 0.6 of its size plus 10 units, narrower than the
            // full-size slots of the group row.
            icon.AddComponent<LayoutElement>().PreferredWidth = UiTheme.Metrics.IconSize * 0.6f + 10;
            icon.SetParent(icons);
            if (icon.GetComponent<ThemedImage>() is { } hit) hit.RaycastTarget = false;
            bar.monsterGodIconControllers.Add(icon.GetComponent<MonsterGodIconController>()!);
        }
        // The right inset of 200 keeps the wrapped text clear of the button, which is 160 wide and
        // 20 from the edge: 180 in use, 20 of gap.
        var effect = Themed.Label("KizunaEffectText", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 12).Height(70).InsetX(20, 200).Under(root)
            .Node.GetComponent<Text>()!;
        effect.Wrap = true;
        bar.kizunaEffectText = effect;
        var button = PopupParts.Button("ActivateButton", Localization.Get("MonsterGodKizunaDetailBar_Activate", "啟動"), ButtonStyle.Primary, 160, 64);
        // Anchors and pivot share the bottom right corner, so the offset of (-20, 20) is simply
        // the margin from that corner.
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1, 0);
        button.AnchoredPosition = new Vector2(-20, 20);
        button.SetParent(root);
        bar.activateButton = button.GetComponent<CommonButton>();
        Clicks.Bind(button, bar.OnClickActivateButton, bar);
        // Takes the same corner as the button. They don't collide because Setup shows one or the
        // other, depending on whether the level is activated.
        var tag = Themed.Panel("ActivatedTag", PanelStyle.Header).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-20, 24).Size(140, 52).Active(false).Under(root).Node;
        Themed.Label("Label", Localization.Get("MonsterGodKizunaDetailBar_Activated", "已啟動"), TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(tag);
        bar.activatedTag = tag;
        return root;
    }
}

/// <summary>A resonance level just activated: its members, its level and its bonuses, and the floating stat gain.</summary>
public sealed class MonsterGodKizunaActivateSuccessPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? levelupEffect;
    public List<MonsterGodIconController> monsterGodIconControllers = new();
    public Text? level, effect;

    /// <summary>
    /// Fills the popup from the level that was just activated; null members or bonuses count as
    /// empty lists.
    /// </summary>
    public void Setup(MonsterGodResonanceSetting setting)
    {
        var members = setting.monsterGods ?? [];
        for (int k = 0; k < monsterGodIconControllers.Count; k++)
        {
            monsterGodIconControllers[k].Node.SetActive(k < members.Length);
            if (k >= members.Length || members[k].monsterGodId is not { } id) continue;
            monsterGodIconControllers[k].SetupUser(id, 0.8f, 0.8f, true);
            // Replaces the star after SetupUser, so that the icon ends up with the star this level
            // requires. In the reverse order SetupUser could overwrite it.
            if (monsterGodIconControllers[k].starList is { } stars) stars.curStar.Value = members[k].star;
        }
        if (level != null) level.Value = Localization.Format("MonsterGodKizunaActivateSuccessPopup_LevelFormat", MonsterGodRules.Level(setting));
        if (effect != null)
        {
            // Cleared first because the loop appends. Each bonus gets its own line with at most
            // two decimals and a point in any locale: 12 gives "+12" and 12.5 gives "+12.5".
            effect.Value = "";
            foreach (var bonus in setting.statsBonus ?? [])
                effect.Value += Localization.Get(bonus.statType.ToString()) + " +" + bonus.value.ToString("0.##", CultureInfo.InvariantCulture) + "\n";
        }
        // The floating gain needs one total per stat, so bonuses are grouped and summed first; a
        // plain ToDictionary would throw on a repeated stat. Bonuses of 5 and 3 on the same stat
        // give one entry of 8 here, but two lines in the text above. Without a template only this
        // effect is left out.
        if (MonsterGodPages.Template(_diContainer, ref levelupEffect, InjectedObjectID.FormationLevelUpEffect) is { } template)
            template.Instantiate(_diContainer, Node).GetComponent<FormationLevelUpEffect>()?.Setup((setting.statsBonus ?? []).GroupBy(b => b.statType).ToDictionary(g => g.Key, g => g.Sum(b => b.value)));
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodKizunaActivateSuccessPopup>(ctx, nameof(MonsterGodKizunaActivateSuccessPopup), 600, 560,
            Localization.Get("MonsterGodKizunaActivateSuccessPopup_Title", "共鳴啟動"));
        var icons = UI.Row("Icons", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -96).Height(140).Under(panel).Node;
        // Three slots again, matching the other views; Setup hides those the level doesn't use.
        for (int k = 0; k < 3; k++)
        {
            var icon = MonsterGodIconController.Build(ctx);
            icon.AddComponent<LayoutElement>().PreferredWidth = UiTheme.Metrics.IconSize;
            icon.SetParent(icons);
            popup.monsterGodIconControllers.Add(icon.GetComponent<MonsterGodIconController>()!);
        }
        popup.level = Themed.Label("Level", "", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -260).Height(50).Under(panel).Node.GetComponent<Text>();
        popup.effect = Themed.Label("Effect", "", TextRole.Body, TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -330).Height(180).InsetX(40, 40).Under(panel)
            .Node.GetComponent<Text>();
        popup.effect!.Color = UiTheme.Colors.Positive;
        return root;
    }
}
