using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Battle.Actions;
using Game.Battle.Effects;
using Game.Battle.Hud;
using Game.Core;
using R3;

namespace Game.Battle.Scene;

// Damage and heal numbers: every amount of an action's infos floats over its unit, share by share as the
// hits land, numbers that come too close together on one unit pushed back; every damage and heal moves the
// unit's HP bar and its side's total at once; each hit's sum goes to the total counter.
public partial class CoreGameSystem
{
    /// <summary>A number that floated over a unit: its text, whether in the heal style, whether a critical hit.</summary>
    public readonly record struct ShownNumber(string? serialId, string text, bool heal, bool crit);

    /// <summary>Every number shown, as it shows.</summary>
    public readonly Subject<ShownNumber> numbersShown = new();

    /// <summary>Numbers on one unit asked for closer together than this (unscaled seconds) are pushed back.</summary>
    public const float NumberSpacing = 0.2f;
    /// <summary>How far above its unit's feet a number floats.</summary>
    public const float NumberHeight = 115;
    /// <summary>Numbers on one unit less than this many unscaled seconds apart belong to one run and are spread apart.</summary>
    public const float NumberRun = 0.9f;
    /// <summary>The places a run of numbers takes in turn before it starts over from the first.</summary>
    public const int NumberPlaces = 5;

    readonly Dictionary<string, (int index, double at)> _numberRuns = new();

    /// <summary>Scaled seconds a number is seen: its pop, rise and fade.</summary>
    public const float NumberLife = 0.75f;
    /// <summary>Layout units kept free on either side of a number.</summary>
    public const float NumberGap = 7;

    // The numbers in the air, each with the box it takes at rest (the numbers' root's space, y up).
    readonly List<(Node node, Rect area, double at)> _liveNumbers = new();
    readonly List<Rect> _takenAreas = new();
    // The skill and passive banners over units, which numbers keep clear of too.
    readonly List<Node> _banners = new();

    /// <summary>
    /// Where a number whose box at rest is <paramref name="wanted"/> goes, as an offset from its own place, so that it
    /// covers none of the boxes <paramref name="taken"/> by numbers still in the air (on its own unit or on a unit close
    /// by) and stays <paramref name="within"/> the field shown: its place if free, else the nearest free one a step aside,
    /// above (where numbers rise) or below; when none is, the one covering least.
    /// </summary>
    public static Vector2 NumberPlace(Rect wanted, IReadOnlyList<Rect> taken, Rect? within = null)
    {
        Vector2? best = null;
        float least = float.MaxValue;
        float up = wanted.Height, aside = wanted.Width * 0.75f;
        for (int step = 0; step <= 4; step++)
        for (int way = step == 0 ? 1 : 0; way < 2; way++)
        for (int side = 0; side < 3; side++)
        {
            var offset = new Vector2(side == 0 ? 0 : side == 1 ? -aside : aside, (way == 0 ? step : -step) * up);
            var at = wanted with { X = wanted.X + offset.X, Y = wanted.Y + offset.Y };
            if (within is { } field && !(at.X >= field.X && at.XMax <= field.XMax && at.Y >= field.Y && at.YMax <= field.YMax)) continue;
            float covered = 0;
            foreach (var t in taken)
            {
                var both = at.Intersect(t);
                if (both.Width > 0 && both.Height > 0) covered += both.Width * both.Height;
            }
            if (covered <= 0) return offset;
            if (covered < least) { least = covered; best = offset; }
        }
        return best ?? (within != null ? NumberPlace(wanted, taken) : Vector2.Zero);
    }

    /// <summary>
    /// Where the n-th number of a run on one unit stands, from the first one's place: a step higher each time and to
    /// alternate sides, so that the numbers of one hit sequence stay readable; after <see cref="NumberPlaces"/> the places repeat.
    /// </summary>
    public static Vector2 NumberSpread(int n)
    {
        var k = n % NumberPlaces;
        return k == 0 ? Vector2.Zero : new Vector2(k % 2 == 1 ? -60 : 60, 42 * k);
    }

    /// <summary>The spread of the next number on a unit: the run goes on within <see cref="NumberRun"/> of its last number.</summary>
    Vector2 NextNumberSpread(string? serialId)
    {
        if (string.IsNullOrEmpty(serialId)) return Vector2.Zero;
        var now = UnscaledNow;
        var index = _numberRuns.TryGetValue(serialId, out var run) && now - run.at < NumberRun ? run.index + 1 : 0;
        _numberRuns[serialId] = (index, now);
        return NumberSpread(index);
    }

    /// <summary>The unscaled clock the spacing of numbers reads, in seconds (the loop's when not set).</summary>
    public Func<double>? unscaledClock;

    double UnscaledNow => unscaledClock?.Invoke() ?? Loop.Time.UnscaledTime;

    /// <summary>The kinds whose amount takes HP off.</summary>
    public static bool IsDamage(InfoSkillType damageType) => (int)damageType < 5 || (int)damageType >= 9 && (int)damageType <= 11;

    /// <summary>The kinds an info shows a number of by itself: all but shields and energy.</summary>
    static bool ShownAlone(InfoSkillType kind) => kind is not (InfoSkillType.Shield or InfoSkillType.SPRegen or InfoSkillType.SPDebuff) && (int)kind >= 0 && (int)kind <= 12;

    /// <summary>The numbers of a whole hit (<paramref name="damagePercent"/> of every amount), then the hit's sum on the counter.</summary>
    public void DisplayDamage(List<ActionInfo>? infos, float damagePercent, bool isTotal)
    {
        if (infos == null || !(damagePercent > 0)) return;
        double damage = 0, heal = 0;
        bool sawDamage = false, sawHeal = false;
        foreach (var info in infos)
        {
            if (IsDamage(info.skillType)) { damage += info.amount * damagePercent; sawDamage = true; }
            else if (info.skillType == InfoSkillType.Heal) { heal += info.amount * damagePercent; sawHeal = true; }
            DisplaySingleDamageWithDelay(info, damagePercent, isTotal);
        }
        if (TotalText() is not { } counter) return;
        if (!counter.isHide)
        {
            if (sawDamage) AddTotalDamage(Whole(damage));
            else if (sawHeal) AddTotalDamage(Whole(heal));
        }
        else if (sawDamage) ShowTotalDamage(Whole(damage).ToString(CultureInfo.InvariantCulture), true, 0);
        else if (sawHeal && Whole(heal) > 0) ShowTotalDamage(Whole(heal).ToString(CultureInfo.InvariantCulture), false, 0);
    }

    /// <summary>One info's share: its effect, the HP change at once, and its number (pushed back when the unit's last came under 0.2 s ago).</summary>
    public void DisplaySingleDamageWithDelay(ActionInfo info, float damagePercent, bool isTotal)
    {
        if (string.IsNullOrEmpty(info.targetSerialId)) return;
        var shown = Whole(info.amount * damagePercent);
        var actor = FindPet(info.targetSerialId);
        var now = UnscaledNow;
        var last = lastDamageSerialIdDict.GetValueOrDefault(info.targetSerialId);
        lastDamageSerialIdDict[info.targetSerialId] = now;
        if (actor == null || !ShownAlone(info.skillType)) return;
        if (!string.IsNullOrEmpty(info.effectId) && FindEffectFromEffectId(info.effectId) is { Length: > 0 } effect)
            ShowBuffEffect(effect, null, actor, -1, false);
        // A heal raises the HP it shows.
        DamageToPet(actor, info.skillType == InfoSkillType.Heal ? -shown : shown, 0);
        if (now - last >= NumberSpacing)
        {
            ShowDamageText(actor, shown, info.skillType, isTotal, info.isCrit, false);
            return;
        }
        var delay = petDelayDict.GetValueOrDefault(info.targetSerialId) + (float)(NumberSpacing - (now - last));
        petDelayDict[info.targetSerialId] = delay;
        StartRoutine(DelayShowDamage(delay, actor, shown, 0, info.skillType, isTotal, info.isCrit));
    }

    /// <summary>The heal numbers of the infos with the heal and energy effects, then the heal sum on the counter.</summary>
    public void DisplayHealDamage(List<ActionInfo>? infos, float damagePercent, bool isTotal)
    {
        if (infos == null || !(damagePercent > 0)) return;
        double heal = 0;
        bool sawHeal = false;
        foreach (var info in infos)
        {
            if (info.skillType == InfoSkillType.SPRegen) StartRoutine(ShowBattleEffect(FindPet(info.targetSerialId), SpRegenEffect));
            else if (info.skillType == InfoSkillType.Heal)
            {
                heal += info.amount * damagePercent;
                sawHeal = true;
                DisplaySingleDamageWithDelay(info, damagePercent, isTotal);
                StartRoutine(ShowBattleEffect(FindPet(info.targetSerialId), HealEffect));
            }
        }
        if (TotalText() is not { } counter) return;
        if (!counter.isHide) AddTotalDamage(Whole(heal));
        else if (sawHeal && Whole(heal) > 0) ShowTotalDamage(Whole(heal).ToString(CultureInfo.InvariantCulture), false, 0);
    }

    /// <summary>A heal's number (no HP change), or a percentage tick's HP change and number.</summary>
    public void DisplaySingleDamage(ActionInfo info, float percent, bool isTotal)
    {
        if (!(percent > 0) || FindPet(info.targetSerialId) is not { } actor) return;
        var value = Whole(info.amount * percent);
        if (info.skillType == InfoSkillType.Heal) ShowDamageText(actor, value, InfoSkillType.Heal, isTotal, false, false);
        else if (info.skillType == InfoSkillType.PercentageDOT)
        {
            DamageToPet(actor, value, 0);
            ShowDamageText(actor, value, InfoSkillType.PercentageDOT, isTotal, info.isCrit, false);
        }
    }

    public void ShowHealText(ActionInfo info, float percent, bool isTotal)
    {
        if (info.skillType == InfoSkillType.Heal) DisplaySingleDamage(info, percent, isTotal);
    }

    /// <summary>
    /// Takes <paramref name="damage"/> off a unit's HP (a negative amount heals), never below 0 nor above the
    /// maximum, and off its side's total.
    /// </summary>
    public void DamageToPet(BattlePet target, double damage, double shieldDamaage)
    {
        var cur = target.currentHp;
        var max = target.maxHp;
        if (damage > 0 && cur - damage < 0) damage = cur;
        var applied = damage;
        if (damage < 0 && cur - damage > max) applied = cur - max;
        if (target.hpBar is { IsRemoved: false } bar) bar.ApplyDamage(applied, shieldDamaage, target);
        else target.currentHp -= applied;
        var part = Math.Min(applied, cur);
        if (target.isEnemy) defTeamCurrentTotalHp -= part;
        else atkTeamCurrentTotalHp -= part;
        UpdateTeamHpBars();
        if (atkHpDebugText != null) atkHpDebugText.Value = TeamHpDebug(atkTeamCurrentTotalHp, atkTeamPets);
        if (defHpDebugText != null) defHpDebugText.Value = TeamHpDebug(defTeamCurrentTotalHp, defTeamPets);
    }

    static string TeamHpDebug(double total, Dictionary<string, BattlePet>? pets) =>
        total.ToString("0", CultureInfo.InvariantCulture) + "\n" +
        (pets?.Values.Sum(p => Math.Max(0, p.currentHp)) ?? 0).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A shield's number, then the damage's (both of the damage's kind).</summary>
    public void ShowDamage(BattlePet target, long damage, long shieldDamage, InfoSkillType damageType, bool isTotal, bool isCrit)
    {
        if (shieldDamage > 0)
        {
            ShowDamageText(target, shieldDamage, damageType, isTotal, isCrit, false);
            if (damage > 0) ShowDamageText(target, damage, damageType, isTotal, isCrit, false);
        }
        else ShowDamageText(target, damage, damageType, isTotal, isCrit, false);
    }

    public IEnumerator DelayShowDamage(float delay, BattlePet target, long damage, long shieldDamage, InfoSkillType damageType, bool isTotal, bool isCrit)
    {
        yield return new WaitForSeconds(delay);
        ShowDamage(target, damage, shieldDamage, damageType, isTotal, isCrit);
    }

    public IEnumerator DelayShowDamageText(float delay, BattlePet target, long damage, InfoSkillType damageType, bool isTotal, bool isCrit, bool isShield)
    {
        yield return new WaitForSeconds(delay);
        ShowDamageText(target, damage, damageType, isTotal, isCrit, isShield);
    }

    /// <summary>Each info's number, a wait of <paramref name="delay"/> before each that comes sooner than that after the one before (no caller).</summary>
    public IEnumerator DelayDisplayDamages(float delay, List<ActionInfo>? infos, float percent, bool isTotal)
    {
        double last = 0;
        foreach (var info in infos ?? [])
        {
            if (Loop.Time.Time - last < delay) yield return new WaitForSeconds(delay);
            DisplaySingleDamage(info, percent, isTotal);
            last = Loop.Time.Time;
        }
    }

    /// <summary>One number by its kind: energy shows none, shields and heals in the heal style at the unit, the rest in the damage style at its bar.</summary>
    public void ShowDamageText(BattlePet? target, long damage, InfoSkillType damageType, bool isTotal, bool isCrit, bool isShield)
    {
        if (!isTotal || target == null || damageType is InfoSkillType.SPRegen or InfoSkillType.SPDebuff) return;
        // A heal on a unit at full HP heals nothing: a floating "0" reads as a fault, so it shows no number.
        if (damageType == InfoSkillType.Heal && damage == 0) return;
        var heal = damageType is InfoSkillType.Shield or InfoSkillType.Heal;
        var text = damageType == InfoSkillType.Evade ? Localization.Get("BattleMissText") : damage.ToString(CultureInfo.InvariantCulture);
        ShowNumber(target, text, heal, isCrit);
    }

    /// <summary>One number by the action's display type: a heal in the heal style, anything else in the damage style.</summary>
    public void ShowDamageText(BattlePet? target, long damage, ActionDisplayType displayType, bool isTotal, bool isCrit, bool isShield)
    {
        if (!isTotal || target == null || displayType == ActionDisplayType.Heal && damage == 0) return;
        ShowNumber(target, damage.ToString(CultureInfo.InvariantCulture), displayType == ActionDisplayType.Heal, false);
    }

    void ShowNumber(BattlePet target, string text, bool heal, bool isCrit)
    {
        if (BattleTextRoot == null || BattlePrefabs.Get(heal ? BattleText.HealTextPath : BattleText.DamageTextPath) is not { } template)
        {
            Logger.Debug("battle: no number template");
            return;
        }
        var world = heal || target.hpBar is not { IsRemoved: false } bar
            ? Vector2.Transform(Vector2.Zero, target.Node.LocalToWorld)
            : Vector2.Transform(Vector2.Zero, bar.Node.LocalToWorld);
        var height = heal ? NumberHeight : 10;
        var spread = NextNumberSpread(target.serialId);
        var number = template.Instantiate(services, BattleTextRoot);
        var battleText = number.GetComponent<BattleText>();
        battleText?.SetText(text, isCrit);
        // Kept clear of the numbers in the air, on this unit and on its neighbours, inside the field shown.
        var lean = BattleText.NextLean;
        Rect? area = null;
        if (battleText != null && BattleTextRoot.WorldToLocal(Vector2.Transform(Vector2.Zero, target.Node.LocalToWorld)) is { } unit)
        {
            var wanted = NumberArea(battleText, unit + spread + new Vector2(0, NumberHeight), lean, isCrit);
            var offset = NumberPlace(wanted, TakenNumberAreas(), FieldShown());
            spread += offset;
            area = wanted with { X = wanted.X + offset.X, Y = wanted.Y + offset.Y };
        }
        if (BattleTextRoot.WorldToLocal(world) is { } local) number.LocalPosition = local + new Vector2(spread.X, height + spread.Y);
        if (battleText != null)
        {
            battleText.SetFollowPet(target);
            battleText.SetOffset(new Vector3(spread.X, NumberHeight + spread.Y, 0));
            battleText.playAnimation();
            if (area is { } a) _liveNumbers.Add((number, a, Loop.Time.Time));
        }
        numbersShown.OnNext(new ShownNumber(target.serialId, text, heal, isCrit));
    }

    /// <summary>
    /// The box a number whose place is <paramref name="centre"/> takes once it has popped and risen (most of its life):
    /// its text at rest, from the first rise to the last and leant to its side (see <see cref="BattleText.playAnimation"/>).
    /// </summary>
    static Rect NumberArea(BattleText number, Vector2 centre, float lean, bool crit)
    {
        var label = number._tmp?.GetComponentInChildren<Engine.Ui.Text>();
        float scale = crit ? BattleText.CritScale : 1;
        float w = (label?.PreferredWidth ?? 0) * scale, h = (label?.ResolvedFont.LineHeight(label.FontSize) ?? 0) * scale;
        float x0 = MathF.Min(lean, lean * BattleText.LeanGrowth), x1 = MathF.Max(lean, lean * BattleText.LeanGrowth);
        // A gap all round, so that two numbers side by side never read as one.
        return Rect.FromMinMax(centre.X + x0 - w / 2 - NumberGap, centre.Y + BattleText.PopRise - h / 2 - NumberGap / 2,
            centre.X + x1 + w / 2 + NumberGap, centre.Y + BattleText.FullRise + h / 2 + NumberGap / 2);
    }

    IReadOnlyList<Rect> TakenNumberAreas()
    {
        var now = Loop.Time.Time;
        _liveNumbers.RemoveAll(n => n.node.IsDestroyed || now - n.at >= NumberLife);
        _takenAreas.Clear();
        foreach (var n in _liveNumbers) _takenAreas.Add(n.area);
        // The banners over the units and the counter of the action's total are read as they stand.
        _banners.RemoveAll(b => b.IsDestroyed);
        if (BattleTextRoot != null && System.Numerics.Matrix3x2.Invert(BattleTextRoot.LocalToWorld, out var toLocal))
        {
            foreach (var banner in _banners)
                if (banner.ActiveInHierarchy) _takenAreas.Add(Engine.Core.DrawExtent.TransformBounds(banner.WorldBounds, toLocal));
            if (_battleTotalText is { IsRemoved: false, isHide: false, activeGroup: { ActiveInHierarchy: true } group })
                _takenAreas.Add(Engine.Core.DrawExtent.TransformBounds(group.WorldBounds, toLocal));
        }
        return _takenAreas;
    }

    /// <summary>The part of the field shown (the clip above the numbers), in the numbers' root's space; null when nothing clips them.</summary>
    Rect? FieldShown()
    {
        if (BattleTextRoot == null) return null;
        for (var n = BattleTextRoot.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<Engine.Ui.RectMask>() is not { Enabled: true } mask) continue;
            var clip = mask.ClipRect;
            if (!System.Numerics.Matrix3x2.Invert(BattleTextRoot.LocalToWorld, out var toLocal)) return null;
            return Engine.Core.DrawExtent.TransformBounds(clip, toLocal);
        }
        return null;
    }

    /// <summary>The amounts an attacker dealt in the infos, written to the debug log.</summary>
    public void ShowDamageSum(List<ActionInfo>? infos, BattlePet executor) => ShowDamageSum(infos, executor.serialId);

    public void ShowDamageSum(ActionInfo info, BattlePet executor) => ShowDamageSum([info], executor.serialId);

    public void ShowDamageSum(List<ActionInfo>? infos, string? executor)
    {
        if (infos == null) return;
        var attacker = IsAttackTeam(executor);
        double sum = 0;
        foreach (var info in infos)
        {
            if (info.skillType == InfoSkillType.PercentageDOT) continue;
            if (IsAttackTeam(info.sourceSerialId) || attacker && info.targetSerialId != executor) sum += info.amount;
        }
        var whole = Math.Floor(sum);
        if (whole >= 1) Logger.Debug($"battle: {executor} dealt {whole.ToString("0", CultureInfo.InvariantCulture)}");
    }
}
