/*
 * Shows character or skill stats as rows of name, value and optional bonus. StatCellGroup walks a
 * dictionary keyed by stat id, finds or instantiates a StatCell for an entry, and hands it the
 * value, the added value and a background flag. The cell's Setup overloads chain from the most
 * specific to Setup(id, value), which writes the value text and stores the number, then sets the
 * localized name. Later changes can arrive through a subject of (id, value) pairs, which a cell
 * filters by its own statID.
 */
using Engine.Rendering;
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using R3;

namespace Game.Ui.Common;

/// <summary>Which rows of a stat list get a background.</summary>
public enum CellBGType
{
    /// <summary>
    /// Switches the background off, unlike NOTSET, which leaves it untouched.
    /// </summary>
    NONE = 0,
    ALL = 1,
    ODD = 2,
    EVEN = 3,
    NOTSET = 4,
}

/// <summary>
/// One row of a stat list: the stat's localized name, its value in a display format, an optional added
/// value and an optional background. A stat is named by a <see cref="StatType"/> or any other key.
/// </summary>
public partial class StatCell : Component
{
    public StatDisplayType displayType = StatDisplayType.INT;
    public string statKey = "";
    /// <summary>
    /// Takes precedence over statKey in statID while it is not NONE, so it decides both the shown
    /// name and which pushed pairs the cell accepts.
    /// </summary>
    public StatType statType = StatType.NONE;
    public Image? icon;
    public Image? bgImage;
    public Text? statNameText;
    public Text? statValueText;
    public Node? AddValueGroup;
    public Text? AddValueText;
    /// <summary>Localization key of a value format that overrides <see cref="displayType"/>.</summary>
    public string valueFormatKey = "";
    public Subject<(string, float)>? onValueUpdate;
    public readonly ReactiveProperty<float> statValue = new();

    IDisposable? _updateSubscription;

    /// <summary>The cell's id: the stat type's name when set, else the key.</summary>
    public string statID => statType != StatType.NONE ? statType.ToString() : statKey ?? "";

    public virtual float Value
    {
        get => statValue.Value;
        // Changes the stored number and notifies its observers; the visible text changes through
        // UpdateValueText.
        set => statValue.Value = value;
    }

    public virtual void Setup(StatType type, float value, bool? enableBg, float? addValue)
    {
        statType = type;
        // Must run before the chained Setup, which formats the value using displayType.
        updateDisplayType();
        Setup(type.ToString(), value, enableBg, addValue);
    }

    public virtual void Setup(string id, float value)
    {
        UpdateValueText(value);
        statKey = id;
        Value = value;
        // An active cell gets its name one frame later through the routine; an inactive one gets
        // it at once, without waiting for a frame.
        if (IsActiveAndEnabled) StartRoutine(UpdateNameText());
        else SetName();
    }

    public virtual void Setup(string id, float value, float? addValue)
    {
        Setup(id, value);
        // A null added value hides the group and leaves its old text in place; zero counts as a
        // value and shows "0".
        AddValueGroup?.SetActive(addValue.HasValue);
        if (addValue is { } added && AddValueText != null) AddValueText.Value = Whole(added);
    }

    public virtual void Setup(string id, float value, bool? enableBg, float? addValue)
    {
        Setup(id, value, addValue);
        // Null leaves the background as it was, while false turns it off.
        if (enableBg is { } enable) SetupBgImage(enable);
    }

    /// <summary>Rewrites the value text when a pushed pair names this cell (the stored value stays).</summary>
    public virtual void SetupUpdateEvent(Subject<(string, float)>? onUpdate)
    {
        // A null subject keeps the present subscription.
        if (onUpdate == null) return;
        onValueUpdate = onUpdate;
        // Drops the earlier subscription, so a second call doesn't leave the cell listening to two
        // subjects.
        _updateSubscription?.Dispose();
        _updateSubscription = onUpdate.Subscribe(pair =>
        {
            // statID is read when the pair arrives, so a cell set up again with another id follows
            // the new one.
            if (pair.Item1 == statID) UpdateValueText(pair.Item2);
        }).AddTo(this);
    }

    public virtual void UpdateValueText(float value)
    {
        // Plain replacement instead of string.Format, so other braces in a localized format can't
        // throw. With the format "{0}%" a value of 12.9 shows "12%".
        if (statValueText != null) statValueText.Value = GetValueDisplayFormat().Replace("{0}", Whole(value), StringComparison.Ordinal);
    }

    /// <summary>Step routine: after the frame, the name text takes the localized text of the id.</summary>
    public virtual IEnumerator UpdateNameText()
    {
        yield return null;
        SetName();
    }

    void SetName()
    {
        if (statNameText != null) statNameText.Value = Localization.Get(statID);
    }

    public virtual string GetValueDisplayFormat()
    {
        // The explicit key wins, then the display type's name is used as a key, and NONE falls
        // back to the bare number.
        if (!string.IsNullOrEmpty(valueFormatKey)) return Localization.Get(valueFormatKey);
        if (displayType != StatDisplayType.NONE) return Localization.Get(displayType.ToString());
        return "{0}";
    }

    public virtual void updateDisplayType()
    {
        // Other stat types keep the display type the cell already has.
        if (statType == StatType.EVA_RATE) displayType = StatDisplayType.FLOAT_PERCENTGE;
    }

    public virtual void SetupBgImage(bool enable) => SetupBgImage(enable, null, null);

    public virtual void SetupBgImage(bool enable, Color? color, Sprite? sprite)
    {
        if (bgImage == null) return;
        bgImage.Node.SetActive(enable);
        // A null colour or sprite keeps the image's current one.
        if (color is { } c) bgImage.Color = c;
        if (sprite != null) bgImage.Sprite = sprite;
    }

    public virtual void SetupIcon(StatType type) { }

    /// <summary>
    /// The cast cuts toward zero instead of rounding: 12.9 gives "12" and -3.7 gives "-3".
    /// Invariant culture keeps the digits and sign the same in every locale.
    /// </summary>
    static string Whole(float value) => ((long)value).ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy() => statValue.Dispose();
}

/// <summary>Fills a set of <see cref="StatCell"/> rows from a dictionary of stats, making rows on demand and striping their backgrounds.</summary>
public partial class StatCellGroup : Component
{
    readonly IServiceProvider _diContainer;
    /// <summary>
    /// Rows by stat id, kept between Setup calls so that a repeated id reuses its row.
    /// </summary>
    public readonly Dictionary<string, StatCell> cellDict = new();
    public UiTemplate? statObject;
    public Node? statCellContainer;
    public List<StatCell> presetCellList = new();
    public CellBGType cellBg = CellBGType.NOTSET;

    public StatCellGroup(IServiceProvider diContainer) => _diContainer = diContainer;

    public void Setup(Dictionary<string, float> statDict, Dictionary<string, float>? newStatDict, bool shouldSpawn, CellBGType type)
    {
        cellBg = type;
        int idx = 0;
        foreach (var (id, value) in statDict)
        {
            // Counted from 1 and before the skips below, so striping follows the entry's place in
            // the dictionary even when an earlier entry got no row.
            idx++;
            if (!cellDict.TryGetValue(id, out var cell))
            {
                if (!shouldSpawn || statObject == null) continue;
                var node = statObject.Instantiate(_diContainer, statCellContainer ?? Node);
                cell = node.GetComponentInChildren<StatCell>(includeInactive: true);
                if (cell == null) continue;
                cellDict[id] = cell;
            }
            float? added = newStatDict != null && newStatDict.TryGetValue(id, out var n) ? n : null;
            // Activated before Setup, because Setup checks IsActiveAndEnabled to choose how the
            // name is set.
            cell.Node.SetActive(true);
            if (type == CellBGType.NOTSET) cell.Setup(id, value, added);
            else cell.Setup(id, value, cellBackgroundEnable(cellBg, idx), added);
        }
    }

    public void Setup(Dictionary<StatType, float> statDict, bool shouldSpawn, CellBGType type) =>
        Setup(ToStringDict(new HeroStat(statDict)), null, shouldSpawn, type);

    public void Setup(HeroStat heroStat, HeroStat? newhStat, bool shouldSpawn, CellBGType type) =>
        Setup(ToStringDict(heroStat), newhStat == null ? null : ToStringDict(newhStat), shouldSpawn, type);

    public static Dictionary<string, float> ToStringDict(HeroStat heroStat) => ToStringDict(heroStat.statDic);

    /// <summary>
    /// Keys are the enum names, the same strings statID gives for a typed cell.
    /// </summary>
    public static Dictionary<string, float> ToStringDict(Dictionary<StatType, float> stats)
    {
        var dict = new Dictionary<string, float>();
        foreach (var (type, value) in stats) dict[type.ToString()] = value;
        return dict;
    }

    /// <summary>
    /// With idx starting at 1, ODD covers the first, third and fifth rows and EVEN the second and
    /// fourth. NOTSET gives null, which StatCell.Setup takes as "leave the background alone".
    /// </summary>
    public static bool? cellBackgroundEnable(CellBGType type, int idx) => type switch
    {
        CellBGType.NONE => false,
        CellBGType.ALL => true,
        CellBGType.ODD => idx % 2 == 1,
        CellBGType.EVEN => idx % 2 == 0,
        _ => null,
    };

    /// <summary>
    /// Gives four stats the same value under keys joined from two localized texts, the target
    /// group's and the stat's. Keys are therefore display text in the current language, and equal
    /// texts would collapse into one entry.
    /// </summary>
    public static Dictionary<string, float> dummyMainFour(int targetGroup, float value)
    {
        var prefix = Localization.Get("TitlePage_TacticSkill_TargetGroup_" + targetGroup.ToString(CultureInfo.InvariantCulture));
        var dict = new Dictionary<string, float>();
        foreach (var stat in new[] { StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF })
            dict[prefix + Localization.Get(stat.ToString())] = value;
        return dict;
    }
}
