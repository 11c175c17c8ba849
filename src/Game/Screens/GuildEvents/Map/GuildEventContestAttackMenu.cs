/*
 * Lists what can be attacked on an event map and passes the player's attacks to the manager of the
 * event they belong to. SetAttackTargets hands the targets to the scroll list, which calls
 * OnCellUpdatePlayer to bind a row; the target's type decides the unit shown, its cooldown and its
 * click action. The menu's Update then ticks the bound units, which redraw their countdown and may
 * attack by themselves. The managers own the cooldown end times and a unit holds only a copy, so a
 * changed end time needs a rebind to show. The damage ranking bar works apart from the menu.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Map;

/// <summary>
/// The attack panel of an event map: the player's power, score and troops, and the list of what can be attacked where
/// the player stands (doors, the pillar, bosses and other players of either event), each with its own cooldown.
/// </summary>
public sealed class GuildEventContestAttackMenu(GameAccountManager gameAccountManager, UserProfileLiteManager userProfileLiteManager,
    GuildEventOccupiedGameManager guildEventOccupiedGameManager, UserGuildManager userGuildManager,
    GuildEventOccupiedDeclareWarManager guildEventOccupiedDeclareWarManager, GuildEventContestManager guildEventContestManager) : Component
{
    public const int VisibleRows = 4;

    /// <summary>The cell template of the target list.</summary>
    public UiTemplate? attackMenuCell;
    public Text? myPowerText, myScoreText, hpBarText;
    public Image? hpBarImage;
    public UIScrollModule? targetScrollModule;
    /// <summary>
    /// The menu's own copy of the targets last set. Update takes its row count from it, and the
    /// pillar's repair rule reads its length.
    /// </summary>
    public List<object?> _targets = new();

    /// <summary>
    /// Registers the cell template and the binding callback with an empty list; real targets come
    /// through SetAttackTargets. The template is passed on unchecked, so Build has to set it before
    /// Start runs.
    /// </summary>
    protected override void Start() =>
        targetScrollModule?.SetData(VisibleRows, attackMenuCell!, new List<object?>(), OnCellUpdatePlayer, 1, false, null);

    public void SetPower()
    {
        if (myPowerText != null) myPowerText.Value = NumberHelper.SimplifyAsChinese(gameAccountManager.currentUserProfile?.power ?? 0, "0.0");
    }

    public void SetMyScore(int score)
    {
        if (myScoreText != null) myScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetSelfHp(int currentHp, int maxHp)
    {
        if (hpBarText != null) hpBarText.Value = currentHp.ToString(CultureInfo.InvariantCulture) + "/" + maxHp.ToString(CultureInfo.InvariantCulture);
        // The cast keeps the division from being done in whole numbers: 30 of 120 gives 0.25,
        // where int division would give 0.
        if (hpBarImage != null) hpBarImage.FillAmount = (float)currentHp / maxHp;
    }

    /// <summary>
    /// Replaces the whole list. Pass true for isToTop to jump back to the first row, false to keep
    /// the scroll position, as Rebind does after a challenge.
    /// </summary>
    public void SetAttackTargets(IEnumerable<object?> targets, bool isToTop)
    {
        // Stored before the list is updated, because binding a pillar row reads the count of
        // _targets. ToList also detaches the menu from the caller's collection, so later changes
        // to that collection do not show until this is called again.
        _targets = targets.ToList();
        if (isToTop) targetScrollModule?.ResetScrollViewPosition();
        targetScrollModule?.UpdateData(_targets, OnCellUpdatePlayer, true, true);
    }

    /// <summary>
    /// Runs the binding again over the same targets, so the rows pick up end times that have
    /// changed in the managers.
    /// </summary>
    void Rebind() => SetAttackTargets(_targets, false);

    /// <summary>
    /// Binds one row. Each case picks the unit, copies the cooldown's end time into it and only
    /// then calls its setup, because the setup ends by drawing the countdown from that time. Data
    /// of another type, or null, leaves the cell as it was.
    /// </summary>
    public void OnCellUpdatePlayer(Node cell, object? data)
    {
        if (cell.GetComponent<GuildEventContestAttackMenuCell>() is not { } menuCell) return;
        switch (data)
        {
            case GuildEventOccupiedDoorState door:
            {
                var unit = menuCell.SetBoss();
                // Doors and the pillar read the same end time, so an action on one puts the other
                // on cooldown too once the manager's value moves.
                unit.coolDownUntil = guildEventOccupiedGameManager.attackContructionCooldownEndTime;
                // Copied to a local for the click action, which runs long after binding; a missing
                // region is sent as an empty string.
                var region = door.region ?? "";
                unit.SetupBoss(guildEventOccupiedGameManager.GetRegionDisplayName(region), door.health, GuildEventOccupiedGameManager.FullHealth,
                    OccupiedSetting?.constructionActionCooldownDuration ?? 0, () => guildEventOccupiedGameManager.EmitAttackDoor(region), false);
                break;
            }
            case GuildEventOccupiedPillarState pillar:
            {
                var unit = menuCell.SetBoss();
                unit.coolDownUntil = guildEventOccupiedGameManager.attackContructionCooldownEndTime;
                var ownGuild = userGuildManager.currentGuildData.CurrentValue?.guildId;
                // The null check matters for a player without a guild: an unoccupied pillar may
                // have a null occupiedBy, and null == null would make it count as held.
                var held = ownGuild != null && pillar.occupiedBy == ownGuild;
                // The own guild repairs its pillar only while nobody else stands there to fight.
                unit.SetupBoss(guildEventOccupiedGameManager.GetRegionDisplayName(guildEventOccupiedGameManager.pillarRegion), pillar.health,
                    GuildEventOccupiedGameManager.FullHealth, OccupiedSetting?.constructionActionCooldownDuration ?? 0,
                    held ? guildEventOccupiedGameManager.EmitRepairPillar : guildEventOccupiedGameManager.EmitAttackPillar, held && _targets.Count > 1);
                break;
            }
            case GuildEventOccupiedPlayerState player:
                // Without event settings the maximum and the added cooldown both fall back to 0.
                // The last argument writes to the manager's end time, not to the unit's copy, so
                // all player rows of this event see it after the rebind.
                FillPlayer(menuCell, guildEventOccupiedGameManager.attackPlayerCooldownEndTime, player.userId, player.guildId, player.troopPoints,
                    OccupiedSetting?.maxTroopPoints ?? 0, guildEventOccupiedGameManager.EmitChallengePlayer, () => guildEventOccupiedGameManager.attackPlayerCooldownEndTime =
                        guildEventOccupiedGameManager.attackPlayerCooldownEndTime.AddSeconds(OccupiedSetting?.challengeCooldownDuration ?? 0));
                break;
            case GuildContestEventBossState boss:
            {
                var unit = menuCell.SetBoss();
                unit.coolDownUntil = guildEventContestManager.attackBossCooldownEndTime;
                var region = boss.region ?? "";
                // The row is named after the current stage, while the region serves only to tell
                // the manager which boss is challenged. Health is given on a scale of 100, so it
                // serves directly as the percentage shown.
                unit.SetupBoss(GuildEventContestManager.GetStageName(guildEventContestManager.currentStageName), boss.health, 100,
                    ContestSetting?.challengeBossCooldownDuration ?? 0, () => guildEventContestManager.EmitChallengeBoss(region), false);
                break;
            }
            case GuildContestEventPlayerState player:
                // Same steps as for the other event's players, but with this event's manager, end
                // time and settings, so the two events' player cooldowns stay separate.
                FillPlayer(menuCell, guildEventContestManager.attackPlayerCooldownEndTime, player.userId, player.guildId, player.troopPoints,
                    ContestSetting?.maxTroopPoints ?? 0, guildEventContestManager.EmitChallengePlayer, () => guildEventContestManager.attackPlayerCooldownEndTime =
                        guildEventContestManager.attackPlayerCooldownEndTime.AddSeconds(ContestSetting?.challengePlayerCooldownDuration ?? 0));
                break;
        }
    }

    // A player of either event: the challenge, then the event's cooldown added to its manager's end time (not to now),
    // so the rebound rows count down at once; the manager's own value replaces it when the server answers.
    void FillPlayer(GuildEventContestAttackMenuCell cell, DateTime coolDownUntil, string? userId, string? guildId, int troopPoints, int maxTroopPoints,
        Action<string> challenge, Action addCooldown)
    {
        var unit = cell.SetPlayer();
        unit.coolDownUntil = coolDownUntil;
        var id = userId ?? "";
        unit.SetupPlayer(userProfileLiteManager.GetUserProfileLite(id, null), userProfileLiteManager.GetGuildName(guildId ?? ""), troopPoints, maxTroopPoints, () =>
        {
            // The order counts: the rebind has to come after the end time is moved, since it
            // copies that time into the units. DateTime is a value type, so a unit would otherwise
            // go on showing the old one.
            challenge(id);
            addCooldown();
            Rebind();
        });
    }

    /// <summary>
    /// Looked up again at each use rather than kept, so a setting that becomes available later is
    /// picked up by the next bind. Callers turn null into 0.
    /// </summary>
    Game.Settings.GuildOccupiedEventSetting? OccupiedSetting => guildEventOccupiedDeclareWarManager.GetEventSetting();

    Game.Settings.GuildContestEventSetting? ContestSetting => guildEventContestManager.GetEventSetting();

    // Only the cells that show a target count down.
    protected override void Update()
    {
        if (targetScrollModule == null) return;
        // The list can hold more cells than there are targets: with 5 cells and 2 targets only the
        // first 2 are ticked. A leftover cell still has its last unit in currentUnit, and ticking
        // it could auto-attack a target that is no longer listed. This relies on the cells in use
        // coming first in objectList.
        var shown = Math.Min(targetScrollModule.objectList.Count, _targets.Count);
        for (int i = 0; i < shown; i++)
            targetScrollModule.objectList[i].GetComponent<GuildEventContestAttackMenuCell>()?.currentUnit?.UpdateCoolDown(false);
    }

    // ---------------- view ----------------

    /// <summary>The panel under <paramref name="parent"/>: the player's figures on top and the target list below.</summary>
    public static GuildEventContestAttackMenu Build(TemplateContext ctx, Node parent, float width = 680, float height = 560)
    {
        var node = Themed.Panel(nameof(GuildEventContestAttackMenu), PanelStyle.Dark).Size(width, height).Under(parent).Node;
        var menu = ctx.Add<GuildEventContestAttackMenu>(node);
        menu.attackMenuCell = new UiTemplate(GuildEventContestAttackMenuCell.TemplateName, GuildEventContestAttackMenuCell.Build);
        ModeParts.Label(node, "PowerLabel", Localization.Get("GuildEventContestAttackMenu_Power", "戰力"), TextRole.Secondary, new Vector2(0, 1), new Vector2(24, -16),
            new Vector2(80, 36), TextAnchor.MiddleLeft);
        menu.myPowerText = ModeParts.Label(node, "MyPowerText", "", TextRole.Number, new Vector2(0, 1), new Vector2(104, -16), new Vector2(160, 36), TextAnchor.MiddleLeft);
        ModeParts.Label(node, "ScoreLabel", Localization.Get("GuildEventContestAttackMenu_Score", "積分"), TextRole.Secondary, new Vector2(0, 1), new Vector2(270, -16),
            new Vector2(80, 36), TextAnchor.MiddleLeft);
        menu.myScoreText = ModeParts.Label(node, "MyScoreText", "", TextRole.Number, new Vector2(0, 1), new Vector2(350, -16), new Vector2(120, 36), TextAnchor.MiddleLeft);
        // Taking 48 off the width leaves a margin of 24 on both sides: at the default 680 the bar
        // is 632 wide and runs from 24 to 656.
        var (bar, fill, label) = Bar(node, "HpBar", new Vector2(0, 1), new Vector2(24, -62), width - 48, 30, Color.Hex("#5FD37A"));
        menu.hpBarImage = fill;
        menu.hpBarText = label;
        _ = bar;
        menu.targetScrollModule = ModeParts.List(ctx, node, "TargetScrollModule", 16, 16, 16, 110, new Vector2(width - 40, 104), new Vector2(0, 8));
        return menu;
    }

    /// <summary>A filled health bar with its text in the middle.</summary>
    internal static (Node bar, Image fill, Text label) Bar(Node parent, string name, Vector2 anchor, Vector2 pos, float width, float height, Color color)
    {
        // Anchor and pivot get the same point, so pos is the offset from that corner of the parent
        // to the same corner of the bar.
        var bar = Themed.Panel(name, PanelStyle.BarTrack).Anchor(anchor.X, anchor.Y).Pivot(anchor.X, anchor.Y).Pos(pos.X, pos.Y).Size(width, height).Under(parent).Node;
        var fill = Themed.Image("HpBarImage", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Lighter(color, 0.2f), Bottom = UiTheme.Colors.Darker(color, 0.3f), Radius = height / 2 }))
            .Fill().Stretch(3, 3, 3, 3).Under(bar).Node.GetComponent<ThemedImage>()!;
        // The filled type makes the picture follow FillAmount, which the setters change later;
        // until then the bar shows full.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 1;
        var label = ModeParts.Label(bar, "HpBarText", "", TextRole.ButtonLabel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 10, height));
        return (bar, fill, label);
    }
}

/// <summary>One row of the attack list: a boss unit (doors, pillar, bosses) or a player unit, one of them shown.</summary>
public sealed class GuildEventContestAttackMenuCell : Component
{
    public const string TemplateName = "GuildEventContestAttackMenuCell";

    public GuildEventContestAttackMenuCellUnit? bossUnit, playerUnit;
    /// <summary>
    /// The unit the menu ticks. It is null until the first SetBoss or SetPlayer, and Update passes
    /// over such a cell.
    /// </summary>
    public GuildEventContestAttackMenuCellUnit? currentUnit;

    public GuildEventContestAttackMenuCellUnit SetBoss() => Show(bossUnit!, playerUnit);

    public GuildEventContestAttackMenuCellUnit SetPlayer() => Show(playerUnit!, bossUnit);

    /// <summary>
    /// Both units are built once and lie over the same area, and a cell can be reused for another
    /// kind of target, so showing one has to hide the other.
    /// </summary>
    GuildEventContestAttackMenuCellUnit Show(GuildEventContestAttackMenuCellUnit shown, GuildEventContestAttackMenuCellUnit? hidden)
    {
        shown.Node.SetActive(true);
        hidden?.Node.SetActive(false);
        currentUnit = shown;
        return shown;
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node(TemplateName).Size(640, 104).Node;
        var cell = ctx.Add<GuildEventContestAttackMenuCell>(node);
        cell.bossUnit = GuildEventContestAttackMenuCellUnit.Build(ctx, node, "BossUnit", boss: true);
        cell.playerUnit = GuildEventContestAttackMenuCellUnit.Build(ctx, node, "PlayerUnit", boss: false);
        cell.playerUnit.Node.SetActive(false);
        return node;
    }
}

/// <summary>
/// What one row shows of its target: name, guild, power, health and the attack button with its countdown. A unit with
/// an auto-attack switch attacks by itself whenever its countdown reaches 0, at most once in four seconds.
/// </summary>
public sealed class GuildEventContestAttackMenuCellUnit(UIManager uIManager, GameTime? gameTime = null) : Component
{
    public readonly UIManager uIManager = uIManager;
    public Text? nameText, guildText, powerText;
    public CommonButton? attackButton;
    public Node? attackCoolDownObject;
    public Text? attackCoolDownText;
    public Image? hpBarImage;
    public Text? hpBarText;
    public TabBar? autoAttackTabBar;
    /// <summary>
    /// Server time at which the target can be attacked again. The menu sets it before calling a
    /// setup method, and an auto-attack moves it forward locally.
    /// </summary>
    public DateTime coolDownUntil;
    public Action? onClickAction;
    /// <summary>
    /// Seconds an auto-attack adds to coolDownUntil. Only SetupBoss sets it, as player units have
    /// no auto-attack switch.
    /// </summary>
    public float _autoAttackAddSecond;
    /// <summary>
    /// The whole seconds last drawn; while they stay the same, the per-frame tick has nothing to
    /// do.
    /// </summary>
    public int _lastSecond;
    /// <summary>
    /// Server second of the last auto-attack. The setup methods leave it alone, so rebinding a row
    /// does not shorten the wait between two automatic attacks.
    /// </summary>
    public long _lastAutoAttackSecond;
    public bool _cannotRepair;

    GameTime Clock => gameTime ?? GameTime.Instance;

    /// <summary>
    /// The text prints currentHp itself as a percentage, while maxHp only scales the bar: 42.5 of
    /// 100 gives "42.5%" and a bar filled to 0.425.
    /// </summary>
    public void SetupBoss(string displayName, float currentHp, float maxHp, float autoAttackAddSecond, Action? onClickAction, bool cannotRepair)
    {
        if (nameText != null) nameText.Value = displayName;
        if (hpBarText != null) hpBarText.Value = currentHp.ToString("0.0", CultureInfo.InvariantCulture) + "%";
        if (hpBarImage != null) hpBarImage.FillAmount = currentHp / maxHp;
        _autoAttackAddSecond = autoAttackAddSecond;
        this.onClickAction = onClickAction;
        _cannotRepair = cannotRepair;
        // Has to come last, because it can launch an auto-attack at once and so needs the new
        // action and repair flag in place. It is forced because the new target may have the same
        // seconds left as the old one, which an ordinary tick would skip.
        UpdateCoolDown(true);
    }

    public void SetupPlayer(UserProfileLite? user, string guildname, int currentHp, int maxHp, Action? onClickAction)
    {
        _cannotRepair = false;
        if (user != null)
        {
            if (nameText != null) nameText.Value = RichText.Escape(user.name);
            if (powerText != null) powerText.Value = NumberHelper.SimplifyAsChinese(user.power, "0.0");
        }
        // Escaping makes markup characters in a guild or player name appear as plain text instead
        // of being read as formatting.
        if (guildText != null) guildText.Value = RichText.Escape(guildname);
        if (hpBarText != null) hpBarText.Value = currentHp.ToString(CultureInfo.InvariantCulture) + "/" + maxHp.ToString(CultureInfo.InvariantCulture);
        if (hpBarImage != null) hpBarImage.FillAmount = (float)currentHp / maxHp;
        this.onClickAction = onClickAction;
        UpdateCoolDown(true);
    }

    /// <summary>
    /// Both the button and the auto-attack end up here. The message about repairing comes only from
    /// a click, since the auto-attack checks the same flag before calling.
    /// </summary>
    public void OnClickAttack()
    {
        if (_cannotRepair)
        {
            uIManager.ShowAlert(Localization.Get("GuildEventOccupied_CannotRepair"), 2);
            return;
        }
        onClickAction?.Invoke();
    }

    /// <summary>
    /// The first tab means on, so this depends on the tab order given in Build. A player unit has
    /// no tab bar and reads as off.
    /// </summary>
    bool AutoAttackOn => autoAttackTabBar is { cells.Count: > 0 } bar && bar.curTabbar?.Value == bar.cells[0];

    /// <summary>
    /// Redraws the countdown and, when it stands at 0, tries the auto-attack. The menu calls it
    /// each frame without force; the setup methods force it after a bind.
    /// </summary>
    public void UpdateCoolDown(bool forceUpdate)
    {
        var now = Clock.ServerTime;
        var seconds = GuildEventMapRules.SecondsLeft(coolDownUntil, now);
        // Everything below runs only when the whole second changes or on a forced call, so an
        // auto-attack is tried when the count arrives at 0 or a row is bound, not on every frame
        // at 0.
        if (seconds == _lastSecond && !forceUpdate) return;
        _lastSecond = seconds;
        if (seconds > 0)
        {
            attackCoolDownObject?.SetActive(true);
            if (attackCoolDownText != null) attackCoolDownText.Value = seconds.ToString(CultureInfo.InvariantCulture);
            return;
        }
        attackCoolDownObject?.SetActive(false);
        if (!AutoAttackOn || _cannotRepair) return;
        var nowSecond = Clock.ServerUnixForCountDown;
        if (!GuildEventMapRules.AutoAttackDue(_lastAutoAttackSecond, nowSecond)) return;
        // The local countdown restarts at once; the server's answer corrects it later.
        coolDownUntil = coolDownUntil.AddSeconds(_autoAttackAddSecond);
        // Recorded before the attack, so that if the click action leads to a rebind, the nested
        // call finds an attack just made and does not repeat it. With an added 30 s and an end
        // time just reached, the next tick sees about 30 against a _lastSecond of 0 and brings the
        // countdown back.
        _lastAutoAttackSecond = nowSecond;
        OnClickAttack();
    }

    /// <summary>
    /// Makes either kind of unit. Guild and power texts exist only for players and the auto-attack
    /// tabs only for bosses, which is why the setup methods check for null before writing.
    /// </summary>
    public static GuildEventContestAttackMenuCellUnit Build(TemplateContext ctx, Node parent, string name, bool boss)
    {
        var node = Themed.Panel(name, PanelStyle.Card).Fill().Under(parent).Node;
        var unit = ctx.Add<GuildEventContestAttackMenuCellUnit>(node);
        var emblem = boss ? new EmblemArt(MaskShape.Shield, Color.Hex("#C0504D"), Color.Hex("#5A1E1C"), "⚔") : new EmblemArt(MaskShape.Circle, Color.Hex("#4A78B8"), Color.Hex("#1E3050"), "♟");
        Themed.Image("Icon", emblem).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(78, 78).Under(node);
        unit.nameText = ModeParts.Label(node, "NameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(100, -8), new Vector2(boss ? 220 : 250, 36), TextAnchor.MiddleLeft);
        if (!boss)
        {
            unit.guildText = ModeParts.Label(node, "GuildText", "", TextRole.Secondary, new Vector2(0, 1), new Vector2(360, -8), new Vector2(130, 36), TextAnchor.MiddleLeft);
            unit.powerText = ModeParts.Label(node, "PowerText", "", TextRole.Number, new Vector2(0, 0), new Vector2(100, 8), new Vector2(110, 30), TextAnchor.MiddleLeft);
        }
        // The player's bar starts at 220 because the power text fills 100 to 210. The boss's bar
        // ends at 310, just short of the auto-attack tabs, which start at 640 - 150 - 176 = 314 in
        // a row 640 wide.
        var (_, fill, label) = GuildEventContestAttackMenu.Bar(node, "HpBar", new Vector2(0, 0), new Vector2(boss ? 100 : 220, 12), boss ? 210 : 240, 26,
            boss ? Color.Hex("#E0564E") : Color.Hex("#5FD37A"));
        unit.hpBarImage = fill;
        unit.hpBarText = label;
        var attack = ModeParts.Button(node, "AttackButton", Localization.Get("GuildEventContestAttackMenu_Attack", "攻擊"), ButtonStyle.Danger, 130, 64, new Vector2(1, 0.5f),
            new Vector2(-14, 0));
        unit.attackButton = attack.GetComponent<CommonButton>();
        Clicks.Bind(attack, unit.OnClickAttack, unit);
        unit.attackCoolDownObject = Themed.Image("AttackCoolDownObject", new PanelArt(new ShapeStyle { Top = new Color(28, 30, 40, 235), Bottom = new Color(18, 20, 28, 235),
            Radius = 12 })).Fill().Under(attack).Active(false).Node;
        unit.attackCoolDownObject.GetComponent<ThemedImage>()!.RaycastTarget = true;
        unit.attackCoolDownText = ModeParts.Label(unit.attackCoolDownObject, "AttackCoolDownText", "", TextRole.Number, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 56));
        if (boss)
        {
            var tabs = UI.Node("AutoAttack").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-150, 0).Size(176, 48).Under(node).Node;
            // The order of the labels carries meaning: index 0 is on and index 1 is off. Swapping
            // them would reverse AutoAttackOn and the starting choice below.
            unit.autoAttackTabBar = ModeParts.Tabs(tabs, 0, [Localization.Get("GuildEventContestAttackMenu_AutoOn", "自動"), Localization.Get("GuildEventContestAttackMenu_AutoOff", "手動")],
                68, 40, "AutoAttackTabBar");
            // Off until the player switches it on.
            unit.autoAttackTabBar.curTabbar!.Value = unit.autoAttackTabBar.cells[1];
        }
        return unit;
    }
}

/// <summary>One guild's line of a boss's or the pillar's damage ranking: rank sprite and number, guild name, share of the damage.</summary>
public sealed class GuildEventContestDamageRankingBar(UserProfileLiteManager userProfileLiteManager) : Component
{
    public const string TemplateName = "GuildEventContestDamageRankingBar";

    public readonly UserProfileLiteManager userProfileLiteManager = userProfileLiteManager;
    /// <summary>
    /// Pictures indexed by the result of RankSprite, best ranks first; Build makes one for each
    /// colour in Medals.
    /// </summary>
    public List<Art> rankingSprites = new();
    public ThemedImage? rankingIcon;
    public Text? rankingText, guildnameText, scoreText;

    public void SetRank(int index)
    {
        var sprite = GuildEventMapRules.RankSprite(index);
        // A sprite index past the end of the list keeps the picture already shown, while the
        // number below is still updated.
        if (rankingIcon != null && sprite < rankingSprites.Count)
        {
            rankingIcon.Art = rankingSprites[sprite];
            rankingIcon.Node.InvalidateDrawing(); // a kept picture around the bar does not see a new art by itself
        }
        if (rankingText != null) rankingText.Value = index.ToString(CultureInfo.InvariantCulture);
    }

    public void SetGuildContestEventDamageRanking(GuildContestEventDamageRanking data) => Set(data.rank, data.guildId, data.damage);

    public void SetGuildEventOccupiedDamageRankingData(GuildEventOccupiedDamageRanking data) => Set(data.rank, data.guildId, data.damage);

    /// <summary>
    /// Common end of the two public setters, whose records differ in type but give the same three
    /// values. The damage is already a percentage and is only rounded: 12.34 becomes "12.3%".
    /// </summary>
    void Set(int rank, string? guildId, float damage)
    {
        SetRank(rank);
        if (guildnameText != null) guildnameText.Value = RichText.Escape(userProfileLiteManager.GetGuildName(guildId ?? ""));
        if (scoreText != null) scoreText.Value = damage.ToString("0.0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The order follows the sprite index: the first three colours become stars and the last a
    /// hexagon, so a colour added or moved here changes which picture a rank gets.
    /// </summary>
    static readonly Color[] Medals = [Color.Hex("#E8B54A"), Color.Hex("#B8C4D8"), Color.Hex("#C98A52"), Color.Hex("#46506A")];

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(TemplateName, PanelStyle.Card).Size(600, 64).Node;
        var bar = ctx.Add<GuildEventContestDamageRankingBar>(node);
        bar.rankingSprites = Medals.Select((c, i) => (Art)new EmblemArt(i < 3 ? MaskShape.Star : MaskShape.Hexagon, c, UiTheme.Colors.Darker(c, 0.5f))).ToList();
        // Starts with the last picture, the hexagon, until SetRank chooses one.
        bar.rankingIcon = Themed.Image("RankingIcon", bar.rankingSprites[^1]).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(54, 54).Under(node).Node
            .GetComponent<ThemedImage>();
        bar.rankingText = ModeParts.Label(bar.rankingIcon!.Node, "RankingText", "", TextRole.Number, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 34));
        bar.guildnameText = ModeParts.Label(node, "GuildnameText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(330, 44), TextAnchor.MiddleLeft);
        bar.scoreText = ModeParts.Label(node, "ScoreText", "", TextRole.Number, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 44), TextAnchor.MiddleRight);
        return node;
    }
}
