using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Game.Core;
using Game.Core.Records;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Figures;
using R3;

namespace Game.Screens.Modes.CampaignTower;

/// <summary>A figure of the idle battle: its node, its skeleton, and the bundle it came from (none for a generated figure).</summary>
public sealed record IdleFigure(Node Node, SkeletonGraphic Skeleton, AssetBundleRes? Bundle);

/// <summary>Where the idle battle gets its figures and hit effects.</summary>
public interface IIdleFigures
{
    /// <summary>The hero's battle figure: its skeleton bundle's main skeleton, else its generated figure (the same clips and events).</summary>
    Observable<IdleFigure> Hero(string heroId);

    /// <summary>The hit effect's figure of a bundle path; no value when the bundle or its template is missing.</summary>
    Observable<IdleFigure> Effect(string bundlePath, string template);

    void Release(AssetBundleRes bundle);
}

/// <summary>The game's figures: downloaded bundles through the hero skeletons, generated figures where they are missing.</summary>
public sealed class IdleFigures(IHeroSpines spines, HeroSettingManager heroSettings, ResourceManager? resources = null) : IIdleFigures
{
    public Observable<IdleFigure> Hero(string heroId) =>
        Observable.Defer(() => spines.GetHeroSpine(heroId)).Take(1).Select(bundle => Figure(heroId, bundle))
            .Catch<IdleFigure, Exception>(e =>
            {
                Logger.Debug($"hero {heroId}: no skeleton bundle ({e.Message}); its generated figure shows");
                return Observable.Return(Figure(heroId, null));
            });

    IdleFigure Figure(string heroId, AssetBundleRes? bundle)
    {
        if (bundle?.Get != null && spines.CreateSpine(bundle) is { } node && node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is { } skeleton)
            return new IdleFigure(node, skeleton, bundle);
        var look = heroSettings.GetSetting(heroId) is { } row ? FigureLook.Hero(row) with { Id = heroId }
            : FigureLook.Hero(heroId, Campsite.OLYMPUS, HeroRarity.SR, HeroType.WARRIOR, HeroGender.M);
        var figure = FigureGenerator.CreateNode(look);
        return new IdleFigure(figure, figure.GetComponent<SkeletonGraphic>()!, bundle);
    }

    public Observable<IdleFigure> Effect(string bundlePath, string template)
    {
        ResourceManager manager;
        try { manager = resources ?? ResourceManager.Instance; }
        catch (InvalidOperationException) { return Observable.Empty<IdleFigure>(); }
        return Observable.Defer(() => manager.LoadAssetBundleAsync(bundlePath)).Take(1).SelectMany(bundle =>
        {
            if (bundle.GetSpinePrefab(template)?.Instantiate() is { } node && node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is { } skeleton)
                return Observable.Return(new IdleFigure(node, skeleton, bundle));
            manager.Unload(bundle);
            return Observable.Empty<IdleFigure>();
        }).Catch<IdleFigure, Exception>(_ => Observable.Empty<IdleFigure>());
    }

    public void Release(AssetBundleRes bundle)
    {
        if (bundle.Get != null) spines.Unload(bundle);
    }
}

/// <summary>
/// The tower page's idle battle: three of the player's heroes take turns hitting a monster; after a few hits it dies
/// and another takes its place, for as long as the page lives. The heroes and the monster are drawn with the page's
/// random; the turns follow the figures' own events ("Hit", "AttackEnd", "DieEnd").
/// </summary>
public sealed class TowerIdleBattle : Component
{
    public const string Idle = "idle", Attack = "attack", Attacked = "attacked", Die = "die", In = "in";
    public const string HitEvent = "Hit", AttackEndEvent = "AttackEnd", DieEndEvent = "DieEnd";
    public const string EffectTemplate = "effect00", EffectAnimation = "Play";
    public const string FallbackHero = "1203", MonsterPrefix = "90";
    public const int Heroes = 3, MaxRedraws = 100, MinHp = 5, MaxHp = 9;
    public const float EntryDistance = 260, EntryTime = 0.3f, InDelay = 0.3f, StartDelay = 1f, AttackPause = 2f, PollTime = 0.1f, RespawnDelay = 1f;

    readonly IIdleFigures figures;
    readonly UserHeroManager userHeroManager;
    readonly HeroSettingManager heroSettingManager;
    Random? random;
    Random Dice => random ??= Loop.Random;

    public Node[] heroAnchors = [];
    public Node? monsterAnchor;
    public readonly SkeletonGraphic?[] heroAnimations = new SkeletonGraphic?[Heroes];
    public SkeletonGraphic? monsterAnimation;
    public readonly string?[] heroIds = new string?[Heroes];
    public string? monsterId;
    public bool isAnimationPlaying;
    public int enemyHp;
    public int attacker;

    /// <summary>Every bundle this battle loaded; the page releases them.</summary>
    public List<AssetBundleRes> loadedBundles = new();

    public TowerIdleBattle(IIdleFigures figures, UserHeroManager userHeroManager, HeroSettingManager heroSettingManager, Random? random = null)
    {
        this.figures = figures;
        this.userHeroManager = userHeroManager;
        this.heroSettingManager = heroSettingManager;
        this.random = random;
    }

    protected override void Start() => StartRoutine(Run());

    /// <summary>Three heroes from the owned ones, uniformly; repeats are drawn again (at most 100 times in all) while there are three to choose from.</summary>
    public string[] DrawHeroes()
    {
        var owned = userHeroManager.userHeroDic.Values.Where(h => h.star > 0 && h.heroId != null).Select(h => h.heroId!).ToList();
        if (owned.Count == 0) return [FallbackHero, FallbackHero, FallbackHero];
        var drawn = new string[Heroes];
        var redraws = 0;
        for (int j = 0; j < Heroes; j++)
        {
            var id = owned[Dice.Next(owned.Count)];
            while (owned.Count >= Heroes && drawn.Take(j).Contains(id) && redraws < MaxRedraws)
            {
                id = owned[Dice.Next(owned.Count)];
                redraws++;
            }
            drawn[j] = id;
        }
        return drawn;
    }

    /// <summary>The monster: one of the hero rows whose id begins with "90", uniformly; hero 1203 without any.</summary>
    public string DrawMonster()
    {
        var monsters = heroSettingManager.ConfigMap.Values.Select(r => r.heroId).OfType<string>()
            .Where(id => id.StartsWith(MonsterPrefix, StringComparison.Ordinal)).ToList();
        return monsters.Count == 0 ? FallbackHero : monsters[Dice.Next(monsters.Count)];
    }

    public int DrawHp() => Dice.Next(MinHp, MaxHp + 1);

    IEnumerator Run()
    {
        var ids = DrawHeroes();
        for (int j = 0; j < Heroes; j++)
        {
            var index = j;
            heroIds[j] = ids[j];
            Load(ids[j], j < heroAnchors.Length ? heroAnchors[j] : null, skeleton => heroAnimations[index] = skeleton, mirrored: false);
        }
        monsterId = DrawMonster();
        Load(monsterId, monsterAnchor, skeleton => monsterAnimation = skeleton, mirrored: true);
        yield return new WaitUntil(() => heroAnimations.All(h => h != null) && monsterAnimation != null);
        PlayEntry();
        yield return new WaitForSeconds(InDelay);
        PlayIn();
        yield return new WaitForSeconds(StartDelay);

        enemyHp = DrawHp();
        foreach (var hero in heroAnimations) hero!.Player.Event += OnHeroEvent;
        monsterAnimation!.Player.Event += OnMonsterEvent;
        attacker = 0;
        while (true)
        {
            AttackOnce();
            while (isAnimationPlaying) yield return new WaitForSeconds(PollTime);
            yield return new WaitForSeconds(AttackPause);
            attacker++;
        }
    }

    void Load(string heroId, Node? anchor, Action<SkeletonGraphic> done, bool mirrored)
    {
        figures.Hero(heroId).Take(1).Subscribe(figure =>
        {
            if (figure.Bundle != null) loadedBundles.Add(figure.Bundle);
            if (IsRemoved || anchor == null || anchor.IsDestroyed)
            {
                figure.Node.Destroy();
                return;
            }
            figure.Node.SetParent(anchor);
            figure.Node.AnchorMin = figure.Node.AnchorMax = new Vector2(0.5f, 0);
            figure.Node.AnchoredPosition = Vector2.Zero;
            figure.Node.LocalScale = Vector2.One;
            figure.Node.Rotation = 0;
            // A generated figure is sized in its own units: it is fitted to its anchor.
            if (figure.Bundle?.Get == null && figure.Node.SizeDelta is { X: > 0, Y: > 0 } size)
            {
                var k = Math.Min(anchor.SizeDelta.X / size.X, anchor.SizeDelta.Y / size.Y);
                figure.Node.LocalScale = new Vector2(k, k);
            }
            figure.Skeleton.RaycastTarget = false;
            if (mirrored) figure.Skeleton.FlipX = true;
            done(figure.Skeleton);
        }).AddTo(this);
    }

    /// <summary>One turn: the monster loses a point and hero (turn mod 3) attacks.</summary>
    public void AttackOnce()
    {
        isAnimationPlaying = true;
        enemyHp--;
        var hero = heroAnimations[attacker % Heroes];
        hero?.SetAnimation(0, Attack, false);
        hero?.AddAnimation(0, Idle, true);
    }

    void OnHeroEvent(TrackEntry entry, SkeletonEvent e) => HeroEvent(e.Name, e.String);

    void OnMonsterEvent(TrackEntry entry, SkeletonEvent e) => MonsterEvent(e.Name);

    /// <summary>A hero's event: "Hit" shakes the monster and shows the named effect; "AttackEnd" ends the turn, or kills the monster at 0.</summary>
    public void HeroEvent(string name, string? value)
    {
        if (IsRemoved) return;
        if (name == HitEvent)
        {
            monsterAnimation?.SetAnimation(0, Attacked, false);
            monsterAnimation?.AddAnimation(0, Idle, true);
            ShowEffect(value);
        }
        else if (name == AttackEndEvent)
        {
            if (enemyHp <= 0)
            {
                enemyHp = DrawHp();
                monsterAnimation?.SetAnimation(0, Die, false);
            }
            else isAnimationPlaying = false;
        }
    }

    /// <summary>The monster's "DieEnd": it hides, and a second later the next one walks in and the turns go on.</summary>
    public void MonsterEvent(string name)
    {
        if (IsRemoved || name != DieEndEvent || monsterAnchor == null) return;
        monsterAnchor.SetActive(false);
        StartRoutine(Respawn());
    }

    IEnumerator Respawn()
    {
        yield return new WaitForSeconds(RespawnDelay);
        isAnimationPlaying = false;
        monsterAnchor?.SetActive(true);
        PlayEntry();
        yield return new WaitForSeconds(InDelay);
        PlayIn();
    }

    float? _monsterHome;

    /// <summary>The monster walks in from the right to its place.</summary>
    void PlayEntry()
    {
        if (monsterAnchor == null) return;
        var home = _monsterHome ??= monsterAnchor.AnchoredPosition.X;
        monsterAnchor.KillTweens();
        monsterAnchor.AnchoredPosition = monsterAnchor.AnchoredPosition with { X = home + EntryDistance };
        monsterAnchor.MoveAnchoredX(home, EntryTime);
    }

    void PlayIn()
    {
        monsterAnimation?.SetAnimation(0, In, false);
        monsterAnimation?.AddAnimation(0, Idle, true);
    }

    void ShowEffect(string? value)
    {
        if (TowerRules.SkillEffectBundle(value) is not { } path || monsterAnchor?.Parent is not { } parent) return;
        figures.Effect(path, EffectTemplate).Take(1).Subscribe(effect =>
        {
            if (effect.Bundle != null) loadedBundles.Add(effect.Bundle);
            if (IsRemoved || monsterAnchor == null || parent.IsDestroyed)
            {
                effect.Node.Destroy();
                return;
            }
            effect.Node.SetParent(parent);
            effect.Node.AnchoredPosition = monsterAnchor.AnchoredPosition;
            effect.Skeleton.SetAnimation(0, EffectAnimation, false).Complete += _ => effect.Node.Destroy();
        }).AddTo(this);
    }

    protected override void OnDestroy()
    {
        foreach (var hero in heroAnimations)
            if (hero != null) hero.Player.Event -= OnHeroEvent;
        if (monsterAnimation != null) monsterAnimation.Player.Event -= OnMonsterEvent;
    }
}
