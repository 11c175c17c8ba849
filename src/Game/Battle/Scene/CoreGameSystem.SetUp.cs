/*
 * Builds the scene for one battle from its log: panels, background, both teams' units and their
 * gods. SetUpBattle first empties what the last battle left in the shared layers, slots, totals
 * and lists, then starts a load per hero and god. A load ends in a callback that instantiates the
 * figure, so units reach their slots in the order their bundles arrive, and those without a bundle
 * get a generated figure at once. The callbacks fill the pet dictionaries, HP totals and
 * per-serial-id tables, and the round loop works on this state afterwards.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Battle.Hud;
using Game.Core;
using Game.Core.Resources;
using Game.Settings;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Battle.Scene;

// Setting up one battle: both teams' units and gods, their HP bars, the player panels and the background.
public partial class CoreGameSystem
{
    public const float UnitScale = 0.8f;

    /// <summary>Builds both teams of one battle from its log; the figures arrive as their bundles load.</summary>
    public virtual void SetUpBattle(BattleLog log, bool isReplay, int replayBattleIndex)
    {
        // ProcessRoundLog reads this field again at each round's end, to go through the heroes of
        // both teams.
        battleLog = log;
        bkgrdUpdate(log.background);
        SetPlayerPanel(log.userDetail, battleManager.atkPlayerName, atkPlayerIcon, atkPlayerTitleIcon, atkPlayerNameText);
        SetPlayerPanel(log.opponentDetail, battleManager.defPlayerName, defPlayerIcon, defPlayerTitleIcon, defPlayerNameText);

        (atkTeamPets ??= new()).Clear();
        (defTeamPets ??= new()).Clear();
        // PlaceUnit adds to these totals as each figure arrives, so without the reset the last
        // battle's HP would count in the new bars.
        atkTeamMaxTotalHp = defTeamMaxTotalHp = atkTeamCurrentTotalHp = defTeamCurrentTotalHp = 0;
        // AgeEffects walks this list after a round, so entries of the last battle must not be
        // counted down in this one.
        pendingDestroyGoList.Clear();

        // All clearing comes before the first LoadHero or LoadGod. A generated figure can be
        // placed during that very call, and clearing later would destroy it.
        ClearChildren(HpBarRoot);
        ClearChildren(BannerRoot);
        foreach (var layer in atkLayerArray) ClearChildren(layer);
        ClearChildren(atkGodPanel);
        foreach (var layer in defLayerArray) ClearChildren(layer);
        ClearChildren(defGodPanel);
        foreach (var slot in atkTeamsGo.Concat(defTeamsGo)) ResetSlot(slot);

        // SyncTeam compares each team state's id with this one and skips those that differ, so the
        // god SP display follows the attackers alone.
        atkTeamId = log.attackTeam?.teamId;
        defTeamId = log.defenseTeam?.teamId;
        atkTeamGodSp = 0;
        // With -1 the rotation in SyncRoundEndState starts at the first god: for i = 0 the index
        // is (0 - 1 + 1) % n = 0.
        atkLastSkillGodPosition = -1;
        if (atkTeamGodSpText != null) atkTeamGodSpText.Value = "0";
        if (atkTeamGodSpBar != null) atkTeamGodSpBar.FillAmount = 0;
        UpdateTeamHpBars();

        foreach (var hero in log.attackTeam?.heroes ?? [])
        {
            // Only attackers are asked for an equipped skin, which comes from the local skin
            // manager; defenders pass null and use their hero's own bundle.
            var skinPath = BattleAssetPaths.HeroSkinBundle(hero.heroInfo?.heroId, userPoseSkinManager.LocalLoadSkinEquipped(hero.heroInfo?.heroId ?? ""));
            LoadHero(hero, skinPath, attacker: true);
        }
        foreach (var hero in log.defenseTeam?.heroes ?? []) LoadHero(hero, null, attacker: false);

        atkTeamGods = new();
        // The place in this sorted list becomes k, which picks the god's icon and decides whose
        // figure is shown. Positions 2, 0, 1 give k = 2, 0, 1, and equal positions keep the log's
        // order.
        var atkGods = (log.attackTeam?.gods ?? []).Select((g, i) => (g, i)).OrderBy(x => x.g.position).ThenBy(x => x.i).Select(x => x.g).ToList();
        for (int k = 0; k < atkGods.Count; k++) LoadGod(atkGods[k], k, attacker: true);
        defTeamGods = new();
        // Defending gods have no icons to line up with, so they keep the log's order and the first
        // one listed is the one displayed.
        var defGods = log.defenseTeam?.gods ?? [];
        for (int k = 0; k < defGods.Count; k++) LoadGod(defGods[k], k, attacker: false);
    }

    static void ClearChildren(Node? node)
    {
        if (node == null) return;
        // Loops over a copy, so that a child leaving the list while it is destroyed does not break
        // the iteration.
        foreach (var child in node.Children.ToArray()) child.Destroy();
    }

    /// <summary>A slot object is reused by the next battle: its unit and the effects on it go; its figure layer stays.</summary>
    void ResetSlot(Node slot)
    {
        // The slot node itself survives into the next battle, so a tween still running on it would
        // go on changing it after PlaceUnit has set its new position.
        slot.KillTweens();
        if (slot.GetComponent<BattlePet>() is { } pet) pet.Destroy();
        foreach (var child in slot.Children.ToArray())
            if (!atkLayerArray.Contains(child) && !defLayerArray.Contains(child)) child.Destroy();
    }

    /// <summary>A player's panel: the icon's hero as a bust, the title and the name (escaped: it is the player's own text).</summary>
    void SetPlayerPanel(Game.Net.Records.UserProfileLite? detail, string? fallbackName, ThemedImage? icon, ThemedImage? title, Text? name)
    {
        // The log's own detail wins; the fallback name is used only when there is no detail at
        // all. An icon id without a settings row, or a title level of 0, leaves that picture as it
        // was.
        if (detail != null)
        {
            var heroId = detail.icon.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (icon != null && heroSettingManager?.GetSetting(heroId) is { } row)
            {
                var look = FigureLook.Hero(row);
                // Base and frame take the same number, the rarity's value plus 2, so a rarity of
                // value 3 asks for base 5 and frame 5.
                icon.Art = new LayeredArt(ArtCatalog.ItemBase((int)row.rarity + 2), new FigureArt(look, FigureCrop.Bust(FigureGenerator.Skeleton(look), FigureKind.Hero)),
                    ArtCatalog.ItemFrame((int)row.rarity + 2));
                icon.Node.SetActive(true);
                // A new art is not seen by the HUD's kept picture by itself.
                icon.Node.InvalidateDrawing();
            }
            if (title != null && detail.titleLevel > 0)
            {
                title.Request("TitlePage", TitleSetting.TitleIconName(detail.titleLevel));
                title.Node.InvalidateDrawing();
            }
            if (name != null) name.Value = RichText.Escape(detail.name);
        }
        else if (!string.IsNullOrEmpty(fallbackName) && name != null) name.Value = RichText.Escape(fallbackName);
    }

    // ---------- units

    /// <summary>The look of a hero's generated figure: its settings row when the table has it, else what the log tells.</summary>
    FigureLook HeroLook(BattleHeroInfo? info)
    {
        var id = BattleAssetPaths.Allowed(info?.heroId, BattleAssetPaths.FallbackHero, "hero");
        // The id is written back over the row's look, so the figure carries the id that was
        // checked above.
        if (heroSettingManager?.GetSetting(id) is { } row) return FigureLook.Hero(row) with { Id = id };
        return FigureLook.Hero(id, info?.camp ?? default, info?.rarity ?? default, info?.job ?? default, info?.sex ?? default);
    }

    void LoadHero(BattleHeroLog hero, string? skinPath, bool attacker)
    {
        // Candidates are tried in order: the skin, the hero's own bundle, the fallback hero's
        // bundle, then null, which makes LoadSkeleton generate a figure. A defender whose own
        // bundle is absent therefore starts at the fallback hero.
        var heroPath = BattleAssetPaths.HeroBundle(hero.heroInfo?.heroId);
        var path = skinPath != null && BundleExists(skinPath) ? skinPath
            : BundleExists(heroPath) ? heroPath
            : BundleExists(BattleAssetPaths.HeroBundle(BattleAssetPaths.FallbackHero)) ? BattleAssetPaths.HeroBundle(BattleAssetPaths.FallbackHero)
            : null;
        LoadSkeleton(path, () => FigureGenerator.Template(HeroLook(hero.heroInfo))).Subscribe(loaded => PlaceUnit(hero, attacker, loaded)).AddTo(this);
    }

    /// <summary>A skeleton's template: from its bundle when one is given, else generated.</summary>
    Observable<(UiTemplate template, AssetBundleRes? bundle)> LoadSkeleton(string? path, Func<UiTemplate> generate)
    {
        // This emits as soon as it is subscribed to, so the caller's callback runs before its
        // Subscribe call returns.
        if (path == null || resources == null) return Observable.Return((generate(), (AssetBundleRes?)null));
        // Take(1) keeps a unit from being placed twice. A bundle without a skeleton is still
        // passed on beside the generated template, so the caller can record it in
        // assetBundleResList.
        return resources.LoadAssetBundleAsync(path).Take(1)
            .Select(bundle => bundle.GetSpinePrefab(null) is { } t ? (t, (AssetBundleRes?)bundle) : (generate(), (AssetBundleRes?)bundle))
            .Catch<(UiTemplate, AssetBundleRes?), Exception>(e =>
            {
                Logger.Warning($"battle: skeleton bundle {path} did not load ({e.Message}); a generated figure stands in");
                // Turning the failure into a normal result means the subscriber still places a
                // figure and the unit is not missing from the battle.
                return Observable.Return((generate(), (AssetBundleRes?)null));
            });
    }

    /// <summary>Whether a bundle is there to load: downloaded or built in.</summary>
    public bool BundleExists(string path) => BattleAssetPaths.BundleExists(resources, path);

    /// <summary>Puts a unit on its slot when its figure is there.</summary>
    void PlaceUnit(BattleHeroLog hero, bool attacker, (UiTemplate template, AssetBundleRes? bundle) loaded)
    {
        // A load can finish after the scene is gone, when there is no slot left to fill.
        if (IsRemoved) return;
        // Recorded before the slot check, so the bundle of a unit rejected below is still in the
        // list.
        if (loaded.bundle != null) assetBundleResList.Add(loaded.bundle);
        var layers = attacker ? atkLayerArray : defLayerArray;
        var slots = attacker ? atkTeamsGo : defTeamsGo;
        var p = hero.position;
        // The position must fit both arrays: with five layers and five slots, 0 to 4 pass while -1
        // and 5 are logged and skipped. The serial id is required because it is the key of the
        // tables filled below.
        if (p < 0 || p >= layers.Length || p >= slots.Length || string.IsNullOrEmpty(hero.serialId))
        {
            Logger.Warning($"battle: unit {hero.serialId} has no slot {p}");
            return;
        }
        var figure = loaded.template.Instantiate(services, layers[p]);
        // Anchors the figure to the bottom centre of its layer.
        figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
        figure.LocalPosition = Vector2.Zero;
        figure.Rotation = 0;
        figure.LocalScale = new Vector2(UnitScale, UnitScale);

        var slot = slots[p];
        var pet = slot.GetComponent<BattlePet>() ?? slot.AddComponent<BattlePet>();
        pet.petTag = (attacker ? "atk_" : "def_") + hero.serialId;
        pet.scene = this;
        pet.isDead = false;
        var bar = HpBar.Build(new TemplateContext(services), !attacker);
        bar.SetParent(HpBarRoot);
        var hpBar = bar.GetComponent<HpBar>()!;
        hpBar.SetFollowTarget(pet);
        hpBar.SetHeroInfoIcon(hero.heroInfo);
        pet.hpBar = hpBar;
        pet.petSpineGo = figure;
        pet.SetData(hero, petEffectSpineEvent, shieldBreakEvent);
        pet.SetSkeletonGraphic();
        if (!attacker && pet.skeletonGraphic != null) pet.skeletonGraphic.FlipX = true;

        var home = attacker ? atkTeamPositions[p] : defTeamPositions[p];
        pet.ownPosition = new Vector2(home.X, home.Y);
        slot.LocalPosition = pet.ownPosition;
        var pets = attacker ? atkTeamPets! : defTeamPets!;
        // A repeated serial id does not stop the placement: the later unit is shown and its HP
        // counted, but lookups in this dictionary give the first.
        if (!pets.TryAdd(hero.serialId, pet)) Logger.Warning($"battle: serial id {hero.serialId} is used twice; the first unit keeps it");
        sceneController?.SetBattlePet(pet);
        pet.isEnemy = !attacker;
        lastDamageSerialIdDict[hero.serialId] = 0;
        petDelayDict[hero.serialId] = 0;
        if (attacker)
        {
            // The total grows with each arrival and the current value follows it, so the bar is
            // full at the start: units of 100 and 250 HP give 100 of 100, then 350 of 350.
            atkTeamMaxTotalHp += pet.maxHp;
            atkTeamCurrentTotalHp = atkTeamMaxTotalHp;
        }
        else
        {
            defTeamMaxTotalHp += pet.maxHp;
            defTeamCurrentTotalHp = defTeamMaxTotalHp;
        }
        UpdateTeamHpBars();
    }

    /// <summary>The two teams' total HP bars (a zero maximum shows empty).</summary>
    public void UpdateTeamHpBars()
    {
        if (atkTeamTotalHpBar != null) atkTeamTotalHpBar.FillAmount = HpBar.Share(atkTeamCurrentTotalHp, atkTeamMaxTotalHp);
        if (defTeamTotalHpBar != null) defTeamTotalHpBar.FillAmount = HpBar.Share(defTeamCurrentTotalHp, defTeamMaxTotalHp);
    }

    // ---------- gods

    string? GodPath(string? godId)
    {
        // Tries the god's own bundle, then the fallback god's. Null tells LoadSkeleton to generate
        // the figure.
        var path = BattleAssetPaths.GodBundle(godId);
        if (BundleExists(path)) return path;
        var fallback = BattleAssetPaths.GodBundle(BattleAssetPaths.FallbackGod);
        return BundleExists(fallback) ? fallback : null;
    }

    /// <summary>
    /// Registers the god's record and icon at once, while the figure waits for its bundle. The k
    /// passed in is the god's place in its team's list.
    /// </summary>
    void LoadGod(BattleGodLog god, int k, bool attacker)
    {
        var id = BattleAssetPaths.Allowed(god.godInfo?.godId, BattleAssetPaths.FallbackGod, "god");
        var record = new BattleGod();
        record.SetData(god, false);
        if (!attacker) record.isEnemyGod = true;
        if (!string.IsNullOrEmpty(god.serialId)) (attacker ? atkTeamGods! : defTeamGods!).TryAdd(god.serialId, record);
        // Gods beyond the number of icons keep their record but get no icon.
        if (attacker && k < atkGodIcons.Count)
        {
            atkGodIcons[k].SetData(record);
            atkGodIcons[k].SetCooldown(0, 0);
            record.battleGodIcon = atkGodIcons[k];
        }

        var bg = BattleAssetPaths.GodBackgroundBundle(id);
        // The bundle is only loaded and held here; if that fails, the error is dropped and the
        // battle goes on without it.
        if (resources != null && BundleExists(bg))
            resources.LoadAssetBundleAsync(bg).Take(1).Subscribe(b => assetBundleResList.Add(b), _ => { }).AddTo(this);

        var look = FigureLook.God(id, god.godInfo?.rarity ?? default);
        LoadSkeleton(GodPath(id), () => FigureGenerator.Template(look)).Subscribe(loaded =>
        {
            if (IsRemoved) return;
            if (loaded.bundle != null) assetBundleResList.Add(loaded.bundle);
            if (!string.IsNullOrEmpty(god.serialId))
            {
                lastDamageSerialIdDict[god.serialId] = 0;
                petDelayDict[god.serialId] = 0;
            }
            // Each god's tables are set above, but only the first god of a team gets a figure in
            // the panel.
            if (k != 0) return;
            var panel = attacker ? atkGodPanel : defGodPanel;
            var display = attacker ? currentAtkGod : currentDefGod;
            if (panel == null || display == null) return;
            var figure = loaded.template.Instantiate(services, panel);
            figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
            figure.LocalPosition = Vector2.Zero;
            figure.LocalScale = new Vector2(UnitScale, UnitScale);
            display.SetSkeletonGraphic(null);
            display.SetData(god, !attacker);
            if (attacker)
            {
                if (sceneController != null) sceneController.atkGod = display;
                // Stays hidden until StartBattle activates it for the god's entry, after the team
                // has jumped in.
                display.skeletonGraphic?.Node.SetActive(false);
            }
            else
            {
                // Defenders are mirrored, as their units are in PlaceUnit.
                if (display.skeletonGraphic != null) display.skeletonGraphic.FlipX = true;
                if (sceneController != null) sceneController.defGod = display;
            }
        }).AddTo(this);
    }

    // ---------- background

    /// <summary>Loads the sky, ground and front of a background; a layer whose picture is missing keeps the field drawn in code.</summary>
    public void bkgrdUpdate(string? name)
    {
        var shown = BattleAssetPaths.BackgroundName(name, battleManager.bkgrdName);
        var (sky, ground, front) = BattleAssetPaths.BackgroundFiles(shown);
        // The drawn field goes in before the pictures are requested, so each layer has something
        // to show while its file loads.
        bgBack?.Clear(BattleFieldArt.Baked(BattleFieldArt.Sky(shown)));
        bgGround?.Clear(BattleFieldArt.Baked(BattleFieldArt.Ground(shown)));
        bgFront?.Clear(BattleFieldArt.Baked(BattleFieldArt.Front(shown)));
        // Each layer hands LoadLayer its own way of storing the texture, so Swap releases the
        // previous one only once the new one has arrived.
        LoadLayer(sky, bgBack, r => bgBackRes = Swap(bgBackRes, r));
        LoadLayer(ground, bgGround, r => bgGroundRes = Swap(bgGroundRes, r));
        LoadLayer(front, bgFront, r => bgFrontRes = Swap(bgFrontRes, r));
    }

    TextureRes? Swap(TextureRes? old, TextureRes next)
    {
        // The same resource can come back when a background is used again; unloading it then would
        // release the texture about to be shown.
        if (old != null && old != next) resources?.Unload(old);
        return next;
    }

    /// <summary>
    /// Loads one picture into its layer. Without a layer or a resource manager it does nothing, and
    /// a failed load is dropped, so the drawn field stays.
    /// </summary>
    void LoadLayer(string file, ThemedImage? layer, Action<TextureRes> keep)
    {
        if (layer == null || resources == null) return;
        resources.LoadTextureFromDocumentPathAsync(file).Take(1).Subscribe(res =>
        {
            // A result that comes too late or holds no texture is given back here, before keep
            // runs, so the stored resource and the layer stay unchanged.
            if (IsRemoved || res.Get is not { } texture) { resources.Unload(res); return; }
            keep(res);
            layer.Sprite = new Sprite(texture);
        }, _ => { }).AddTo(this);
    }
}
