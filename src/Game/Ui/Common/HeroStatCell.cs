using Engine.Rendering;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using R3;

namespace Game.Ui.Common;

/// <summary>One labelled stat of a hero: the stat's name and its value in compact form.</summary>
public partial class HeroStatCell : Component
{
    public StatType statType;
    public Text? statTitle;
    public Image? icon;
    public Text? statText;
    public readonly ReactiveProperty<int> statValue = new();
    IDisposable? _valueText;

    public void Setup(StatType type, float value = 0)
    {
        statType = type;
        if (statTitle != null) statTitle.Value = Localization.Get(type.ToString());
        _valueText ??= statValue.Subscribe(v =>
        {
            if (statText != null) statText.Value = NumberHelper.SimplifyAsChinese(v, "0.0");
        }).AddTo(this);
        statValue.Value = (int)value;
    }

    protected override void OnDestroy() => statValue.Dispose();
}

/// <summary>A group of hero stat cells, one per stat type, filled from a stat bag.</summary>
public partial class HeroStatCellGroup : Component
{
    public List<HeroStatCell> heroStatCells = new();

    /// <summary>Every cell shows 0, then each cell whose type the bag holds shows that value as a whole number.</summary>
    public void Setup(HeroStat heroStat)
    {
        foreach (var cell in heroStatCells) cell.Setup(cell.statType, 0);
        foreach (var cell in heroStatCells)
            if (heroStat.statDic.TryGetValue(cell.statType, out var value)) cell.Setup(cell.statType, (int)value);
    }
}

/// <summary>The row of star images of a hero; awakened heroes show large stars.</summary>
public partial class HeroStarListBase : Component
{
    public const string StarAtlas = "FrameHero";

    /// <summary>Also show the unlit stars.</summary>
    public bool needDisplayOff;
    /// <summary>The awakened look.</summary>
    public bool ur;
    public int displayCount;
    public readonly ReactiveProperty<int> curStar = new();
    public Sprite? normal_On, normal_Off, SSR_On, SSR_Off;
    public List<Image> starList = new();
    bool _subscribed, _drawnUr;

    protected override void Start()
    {
        _subscribed = true;
        curStar.Subscribe(Redraw).AddTo(this);
    }

    public void Setup(UserHero userHero) => Setup(userHero.heroRarity, userHero.star, userHero.awakening);

    /// <summary>Lit stars: the awakening when above 0 (large stars), else the star (small). The rarity does not change the row.</summary>
    public void Setup(HeroRarity rarity, int star, int awakening)
    {
        ur = awakening > 0;
        int lit = awakening > 0 ? awakening : star;
        // A change of look with the same count must redraw too: the value alone would not notify.
        if (_subscribed && curStar.Value == lit && _drawnUr != ur) Redraw(lit);
        curStar.Value = lit;
    }

    void Redraw(int n)
    {
        _drawnUr = ur;
        for (int i = 0; i < starList.Count; i++)
        {
            var image = starList[i];
            var name = ur ? (i < n ? "herostar_l_on" : "herostar_l_off") : (i < n ? "herostar_s_on" : "herostar_s_off");
            GetStarImage(name, image, null);
            image.Node.SetActive(needDisplayOff || i < n);
        }
    }

    /// <summary>Puts the star sprite <paramref name="path"/> of the hero frame atlas into the image.</summary>
    public void GetStarImage(string path, Image image, Sprite? sprite) => UiSprites.Load(StarAtlas, path, image);

    protected override void OnDestroy() => curStar.Dispose();
}
