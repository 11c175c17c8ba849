/*
 * Fills the victory part of a battle's result page and runs the local arena's box pick. Setup
 * places the hero figure, then shows one group by battle type, and in the local arena deals one
 * reward to each treasure box. A tapped box announces its id through onSelected; the layer answers
 * by giving that box the first reward and starting the routine that opens the others and then
 * shows the next button. The public nodes and treasureBoxes must be assigned before Setup, since
 * null nodes are skipped without notice.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Battle.Hud;

/// <summary>
/// The victory group's content: the hero figure, and the normal, maze or local-arena variant; in the local
/// arena the treasure boxes, of which the player picks one.
/// </summary>
public sealed class ResultPageVictoryLayer : Component
{
    public const string HeroId = "1103";
    public const float HeroScale = 0.5f;
    public const float BoxesOpenDelay = 1;

    readonly BattleManager? battleManager;
    readonly UIManager? uiManager;
    readonly IServiceProvider diContainer;
    readonly LocalArenaManager? localArenaManager;
    readonly LocalArenaBattleWinRewardSettingManager? localArenaBattleWinRewardSettingManager;
    readonly IHeroBackgroundSpines? heroSpines;
    readonly HeroSettingManager? heroSettingManager;

    public Node? heroSpinePanel, normalGroup, expGroup, localArenaGroup, backButton, nextButton, mazeGroup;
    public ResultTreasureBox[] treasureBoxes = [];
    public Text? mazeWinText, mazeScoreText;
    /// <summary>The rewards of the boxes, the player's own first.</summary>
    public List<RewardData> boxRewards = new();

    /// <summary>
    /// Every manager is optional: without a battle manager the normal variant shows, without hero
    /// spines the figure is generated, and without arena data the boxes get no rewards.
    /// </summary>
    public ResultPageVictoryLayer(IServiceProvider diContainer, BattleManager? battleManager = null, UIManager? uiManager = null,
        LocalArenaManager? localArenaManager = null, LocalArenaBattleWinRewardSettingManager? localArenaBattleWinRewardSettingManager = null,
        IHeroBackgroundSpines? heroSpines = null, HeroSettingManager? heroSettingManager = null)
    {
        this.diContainer = diContainer;
        this.battleManager = battleManager;
        this.uiManager = uiManager;
        this.localArenaManager = localArenaManager;
        this.localArenaBattleWinRewardSettingManager = localArenaBattleWinRewardSettingManager;
        this.heroSpines = heroSpines;
        this.heroSettingManager = heroSettingManager;
    }

    public void Setup()
    {
        ShowHero();
        switch (battleManager?.battleType ?? BattleType.None)
        {
            case BattleType.Maze:
                mazeGroup?.SetActive(true);
                backButton?.SetActive(false);
                nextButton?.SetActive(false);
                localArenaGroup?.SetActive(false);
                normalGroup?.SetActive(false);
                break;
            case BattleType.LocalArena:
                backButton?.SetActive(false);
                nextButton?.SetActive(false);
                localArenaGroup?.SetActive(true);
                normalGroup?.SetActive(false);
                SetupBoxes();
                break;
            // Catches every remaining type, including None when there is no battle manager. The
            // clan tower shares this layout but hides the experience group.
            case var type:
                localArenaGroup?.SetActive(false);
                normalGroup?.SetActive(true);
                if (type == BattleType.ClanTower) expGroup?.SetActive(false);
                break;
        }
    }

    /// <summary>The hero's background figure, or its generated figure when there is no bundle.</summary>
    void ShowHero()
    {
        if (heroSpinePanel == null) return;
        var placed = false;
        void Place(UiTemplate template)
        {
            // The figure may arrive after the layer is gone, or after another was placed; either
            // way it is dropped, so at most one figure stands per call.
            if (placed || IsRemoved) return;
            placed = true;
            var figure = template.Instantiate(diContainer, heroSpinePanel);
            figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
            figure.LocalPosition = Vector2.Zero;
            figure.LocalScale = new Vector2(HeroScale, HeroScale);
        }
        void Generated()
        {
            // Without a setting row for the hero, fixed traits are used, so a figure can still be
            // drawn.
            var look = heroSettingManager?.GetSetting(HeroId) is { } row ? FigureLook.Hero(row) with { Id = HeroId }
                : FigureLook.Hero(HeroId, Campsite.OLYMPUS, HeroRarity.SSR, HeroType.WARRIOR, HeroGender.F);
            Place(FigureGenerator.Template(look));
        }
        if (heroSpines == null) { Generated(); return; }
        // Errors are ignored here because the completion handler decides: if the stream ends with
        // nothing placed, be it through failure, no bundle or a bundle without a prefab, the
        // generated figure steps in.
        heroSpines.GetHeroBGSpine(HeroId, 1, "0").Take(1).Subscribe(
            bundle => { if (bundle.GetSpinePrefab(null) is { } t) Place(t); },
            _ => { },
            _ => { if (!placed) Generated(); }).AddTo(this);
    }

    /// <summary>The local arena's boxes: the reply's reward row first, then its other rows, one reward per box.</summary>
    void SetupBoxes()
    {
        boxRewards = new List<RewardData>();
        var reply = localArenaManager?.curBattleStartRespone;
        if (reply != null && localArenaBattleWinRewardSettingManager != null)
        {
            // Rows are flattened: a claimed row with two rewards fills boxes 0 and 1, and the
            // other rows start at box 2. Ids without a setting or a reward list are skipped, so
            // later rewards move up.
            foreach (var id in new[] { reply.claimRewardId }.Concat(reply.otherRewardList ?? []))
                if (localArenaBattleWinRewardSettingManager.GetSetting(id.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { rewardList: { } list })
                    boxRewards.AddRange(list.Where(r => r != null));
        }
        // With two rewards and three boxes the third box is hidden; with five rewards the last two
        // get no box.
        for (int i = 0; i < treasureBoxes.Length; i++)
        {
            var box = treasureBoxes[i];
            // A box with no reward to hold would open on nothing and hide what the player was paid: it is not offered.
            box.Node.SetActive(i < boxRewards.Count);
            if (i >= boxRewards.Count) continue;
            box.Setup(i, boxRewards[i]);
            box.onSelected.Subscribe(OnBoxSelected).AddTo(this);
        }
    }

    /// <summary>
    /// Index of the picked box, or -1 before a pick. It is never reset, so one layer accepts a
    /// single pick.
    /// </summary>
    int _picked = -1;

    void OnBoxSelected(int k)
    {
        if (k < 0 || k >= treasureBoxes.Length || boxRewards.Count == 0 || _picked >= 0) return;
        _picked = k;
        // Whichever box is tapped, it shows the first reward, so the pick doesn't change what the
        // player is shown as won. This runs inside the box's Select, before the box opens.
        treasureBoxes[k].Setup(k, boxRewards[0]);
        StartRoutine(OpenOthers(k));
    }

    /// <summary>
    /// A tap meant to leave while no box is picked opens the first box for the player, so that he sees what the battle
    /// paid before the page goes; false once a box is picked (or there are none), when the tap may leave.
    /// </summary>
    public bool RevealUnpicked()
    {
        // The local arena group must be showing, so in other battle types the tap is free to
        // leave.
        if (_picked >= 0 || boxRewards.Count == 0 || treasureBoxes.Length == 0 || localArenaGroup is not { ActiveInHierarchy: true }) return false;
        treasureBoxes[0].Select();
        return true;
    }

    /// <summary>
    /// Holds an input blocker from the pick until the last box is open, then brings back the next
    /// button that Setup hid. The add and less calls must stay paired.
    /// </summary>
    IEnumerator OpenOthers(int chosen)
    {
        uiManager?.AddAlphaBlocker();
        yield return new WaitForSeconds(BoxesOpenDelay);
        for (int i = 0; i < treasureBoxes.Length; i++)
        {
            if (i == chosen) continue;
            treasureBoxes[i].Open();
            // Opens the boxes one per frame instead of all at once.
            yield return null;
        }
        uiManager?.lessAlphaBlocker();
        nextButton?.SetActive(true);
    }
}

/// <summary>A closed treasure box of the local arena's victory; picking it opens it.</summary>
public sealed class ResultTreasureBox : Component
{
    public int id;
    public ItemIconController? treasure;
    public Node? treasureBox;
    public readonly Subject<int> onSelected = new();

    public void Setup(int id, RewardData treasureData)
    {
        this.id = id;
        if (treasure == null) return;
        treasure.Setup(new ItemData(treasureData), null, null, 1, 1, true, false);
        // The reward is in place but transparent until Open raises its alpha, so Setup must come
        // before Open.
        UiFx.SetFadeAlpha(treasure.Node, 0);
    }

    public void Open()
    {
        treasureBox?.SetActive(false);
        if (treasure != null) UiFx.SetFadeAlpha(treasure.Node, 1);
    }

    public void Select()
    {
        // Subscribers run before the box opens, because the layer's handler calls Setup, which
        // makes the reward transparent again. Opening first would leave the picked box looking
        // empty.
        onSelected.OnNext(id);
        Open();
    }

    protected override void OnDestroy() => onSelected.Dispose();

    public static ResultTreasureBox Build(TemplateContext ctx, Node parent, int index)
    {
        var root = UI.Node("ResultTreasureBox" + index).Size(170, 200).Under(parent).Node;
        var box = root.AddComponent<ResultTreasureBox>();
        box.id = index;
        // A missing registry gives null, which passes this test; only a registry that reports the
        // icon template as not built skips it. The box then has no treasure, which Setup and Open
        // allow for.
        if (ctx.Services.GetService<ScreenTemplateRegistry>()?.IsBuilt(InjectedObjectID.ItemIconController) != false
            && ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.ItemIconController) is { } icon)
        {
            var node = icon.Instantiate(ctx.Services, root);
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
            box.treasure = node.GetComponent<ItemIconController>();
        }
        var closed = Themed.Image("TreasureBox", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Gold, UiTheme.Colors.Darker(UiTheme.Colors.Gold, 0.5f), "寶"), raycast: true)
            .Fill().Under(root).Node;
        // The button sits on the closed picture, so hiding that picture in Open also takes away
        // the tap target.
        closed.AddComponent<Button>().OnClick.Subscribe(_ => box.Select()).AddTo(box);
        box.treasureBox = closed;
        return box;
    }
}
