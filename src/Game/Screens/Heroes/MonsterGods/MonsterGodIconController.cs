using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.MonsterGods;

public enum MonsterGodIconType
{
    Unreleased = 0,
    Locked = 1,
    Unlock = 2,
}

/// <summary>A monster god as a small square: avatar in its rarity frame, name in the rarity colour, stars, and the shard, lock, unreleased and occupied overlays.</summary>
public sealed class MonsterGodIconController(MonsterGodSettingManager monsterGodSettingManager, UserMonsterGodManager userMonsterGodManager) : IconBase, IMonsterGodIcon
{
    public ThemedImage? frame, iconImage;
    public HeroStarListBase? starList;
    public Text? name, amountText;
    public Node? occupiedGroup, lockGo, unreleased, shardGroup;
    public UserMonsterGod? curMonsterGod;
    public MonsterGodSetting? monsterGodSetting;
    public MonsterGodIconType monsterGodIconType;

    MonsterGodSetting? FirstRow(string id) =>
        monsterGodSettingManager.monsterGodDic.TryGetValue(id, out var byRarity) && byRarity.Count > 0 && byRarity.GetAt(0).Value.Count > 0 ? byRarity.GetAt(0).Value.GetAt(0).Value : null;

    /// <summary>An amount of a god or of its shards (star 0 hides the stars).</summary>
    public void Setup(string monsterId, bool isShard, int star, long amount, float scaleX, float scaleY, bool isInitAlpha)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        if (FirstRow(monsterId) is not { } row)
        {
            Logger.Warning("monster god setting not found, monsterId: " + monsterId);
            return;
        }
        monsterGodSetting = row;
        monsterGodIconType = userMonsterGodManager.userMonsterGodDic.TryGetValue(monsterId, out var held) && held.star > 0 ? MonsterGodIconType.Unlock : MonsterGodIconType.Locked;
        SetName(monsterId, row.rarity);
        MonsterGodArt.Show(iconImage, MonsterGodArt.Avatar(monsterId, row.rarity));
        starList?.Node.SetActive(star != 0);
        if (star > 0 && starList != null) starList.curStar.Value = star;
        SetFrame(row.rarity);
        shardGroup?.SetActive(isShard);
        if (isShard) SetShard(amount);
        lockGo?.SetActive(false);
    }

    /// <summary>The god as the player owns it, or locked (grey, one star), or unreleased (no settings).</summary>
    public void SetupUser(string monsterId, float scaleX, float scaleY, bool isInitAlpha)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        if (FirstRow(monsterId) is not { } row)
        {
            monsterGodIconType = MonsterGodIconType.Unreleased;
            if (name != null) name.Value = "";
            unreleased?.SetActive(true);
            return;
        }
        unreleased?.SetActive(false);
        // A star-0 record only holds shards: the god is not the player's yet.
        if (!userMonsterGodManager.userMonsterGodDic.TryGetValue(monsterId, out var owned) || owned is not { star: > 0 })
        {
            monsterGodIconType = MonsterGodIconType.Locked;
            monsterGodSetting = row;
            SetName(monsterId, row.rarity);
            MonsterGodArt.Show(iconImage, MonsterGodArt.Avatar(monsterId, row.rarity), grey: true);
            Stars(1);
            SetFrame(row.rarity);
            lockGo?.SetActive(true);
            return;
        }
        monsterGodIconType = MonsterGodIconType.Unlock;
        curMonsterGod = owned;
        monsterGodSetting = row;
        SetName(monsterId, owned.rarity);
        Stars(owned.star);
        MonsterGodArt.Show(iconImage, MonsterGodArt.Avatar(monsterId, owned.rarity));
        SetFrame(owned.rarity);
        lockGo?.SetActive(false);
    }

    void Stars(int star)
    {
        starList?.Node.SetActive(true);
        if (starList != null) starList.curStar.Value = star;
    }

    void SetName(string id, MonsterGodRarity rarity)
    {
        if (name == null) return;
        name.Value = Localization.Get(id + "_name");
        // The rarity's hue lightened: the deep purple and blue do not read on the dark cards under the icon.
        name.Color = UiTheme.Colors.Lighter(MonsterGodUtility.RarityColor(rarity) with { A = 255 }, 0.4f);
    }

    void SetFrame(MonsterGodRarity rarity)
    {
        if (frame == null) return;
        frame.Art = new PanelArt(new ShapeStyle
        {
            Top = new Color(0, 0, 0, 0), Bottom = new Color(0, 0, 0, 0), Radius = UiTheme.Metrics.IconRadius,
            Edge = MonsterGodUtility.RarityColor(rarity) with { A = 255 }, EdgeWidth = 4,
        });
        MonsterGodUtility.LoadMgRarityImageFromFile(LoadFromFileMonsterGodRarityImageType.mgItem, rarity, frame);
    }

    public void SetShard(long amount)
    {
        shardGroup?.SetActive(true);
        if (amountText != null) amountText.Value = "x" + amount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetOccupied(bool isOccupied) => occupiedGroup?.SetActive(isOccupied);

    public bool IsOccupied() => occupiedGroup?.ActiveSelf == true;

    public static Node Build(TemplateContext ctx)
    {
        var (root, group) = IconParts.Root(nameof(MonsterGodIconController));
        var icon = ctx.Add<MonsterGodIconController>(root);
        var content = IconParts.Parts(icon, group);
        IconParts.Image("ItemBase", content, ArtCatalog.ItemBase(3));
        icon.iconImage = IconParts.Image("IconImage", content, null, 6);
        icon.frame = IconParts.Image("Frame", content);
        var stars = HeroStarListBase.Build(5, 17);
        stars.Name = "StarList";
        stars.AnchorMin = stars.AnchorMax = new Vector2(0.5f, 0);
        stars.Pivot = new Vector2(0.5f, 0);
        stars.AnchoredPosition = new Vector2(0, 5);
        stars.SetParent(content);
        icon.starList = stars.GetComponent<HeroStarListBase>();
        var shards = UI.Node("ShardGroup").Fill().Under(content).Node;
        Themed.Image("ShardMark", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f)))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-6, -6).Size(26, 26).Under(shards);
        icon.amountText = IconParts.Amount(shards, "AmountText");
        shards.SetActive(false);
        icon.shardGroup = shards;
        icon.lockGo = Overlay(group, "LockGo", "鎖");
        icon.unreleased = Overlay(group, "Unreleased", "?");
        icon.occupiedGroup = Overlay(group, "OccupiedGroup", "出戰");
        var label = Themed.Label("Name", "", TextRole.Secondary, TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 1).Height(26).Pos(0, -4).Under(group).Node;
        icon.name = label.GetComponent<Text>();
        IconParts.Marks(icon, group);
        return root;
    }

    static Node Overlay(Node parent, string name, string glyph)
    {
        var node = UI.Node(name).Fill().Under(parent).Node;
        // A light veil: the creature stays recognisable under its mark.
        IconParts.Image("Dim", node, new PanelArt(new ShapeStyle { Top = new Color(6, 8, 14, 60), Bottom = new Color(6, 8, 14, 110), Radius = UiTheme.Metrics.IconRadius }));
        var text = Themed.Label("Mark", glyph, TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(node).Node.GetComponent<Text>()!;
        text.Color = UiTheme.Colors.GoldLight;
        node.SetActive(false);
        return node;
    }
}

/// <summary>A marker of the places that hold a monster-god icon.</summary>
public sealed class MonsterGodIcon : Component;

/// <summary>
/// A backpack icon of the monster-god team page that can be dragged onto a team slot: it follows the pointer on the
/// drag layer, lights the slot it overlaps and reports the slot it is released on. An occupied god does not lift.
/// </summary>
public sealed class FormationMonsterGodIconController : ListIconDragHandle
{
    public MonsterGodIconController? iconController;

    protected override bool CanLift => iconController?.IsOccupied() != true;

    public void SetOccupied(bool occupied) => iconController?.SetOccupied(occupied);

    public static Node Build(TemplateContext ctx)
    {
        var size = UiTheme.Metrics.IconSize;
        var root = UI.Node(nameof(FormationMonsterGodIconController)).Size(size, size + 30).Node;
        root.AddComponent<LayoutElement>().PreferredWidth = size;
        root.GetComponent<LayoutElement>()!.PreferredHeight = size + 30;
        root.AddComponent<OverlapArea>();
        var handle = ctx.Add<FormationMonsterGodIconController>(root);
        var icon = MonsterGodIconController.Build(ctx);
        // The icon keeps its centred pivot: its set-up puts its fading group back at the pivot.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 1);
        icon.AnchoredPosition = new Vector2(0, -size / 2);
        icon.SetParent(root);
        handle.iconController = icon.GetComponent<MonsterGodIconController>();
        TakePointer(handle, root, icon);
        return root;
    }
}
