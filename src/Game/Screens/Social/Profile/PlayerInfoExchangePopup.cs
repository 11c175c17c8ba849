using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.Social.Profile;

/// <summary>The exchange popup's rules without a tree: border ownership and tabs, the leader list and its order.</summary>
public static class ExchangeRules
{
    public const string FramePrefix = "Frame_Avatar_";
    /// <summary>The avatar of a profile with icon 0.</summary>
    public const int DefaultIcon = 1207;

    public static int CurrentIcon(int icon) => icon == 0 ? DefaultIcon : icon;

    /// <summary>Border 0 is everybody's; another is owned when the gadgets list its number.</summary>
    public static bool BorderOwned(int borderId, UserGadget gadget) =>
        borderId == 0 || gadget.border.Contains(borderId.ToString(CultureInfo.InvariantCulture));

    /// <summary>A border is on the PVP tab when its row says PVP, else (a NORMAL row, or none) on the Border tab.</summary>
    public static GadgetTagType TabOf(int borderId, GadgetSettingManager gadgets) =>
        gadgets.GetSetting(borderId.ToString(CultureInfo.InvariantCulture))?.tag == GadgetTagType.PVP ? GadgetTagType.PVP : GadgetTagType.NORMAL;

    /// <summary>
    /// The name of an avatar or a border: its own row when there is one; an avatar is a hero's portrait, so else the
    /// hero's name; else the tab's name and the number.
    /// </summary>
    public static string GadgetName(string prefix, int id, string? tabName)
    {
        var number = id.ToString(CultureInfo.InvariantCulture);
        if (Localization.Exists(prefix + number)) return Localization.Get(prefix + number);
        if (prefix == IconPrefix && Localization.Exists("hero_name_" + number)) return Localization.Get("hero_name_" + number);
        return tabName + " " + number;
    }

    // An avatar's rows are the ones its item is named by ("playerIcon_"), a border's likewise.
    public const string IconPrefix = "playerIcon_", BorderPrefix = "PlayerIconBorder_";

    public static int BorderId(string spriteName) =>
        int.TryParse(spriteName.Replace(FramePrefix, "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>Every active hero, heroes not owned first, each group by hero id as text.</summary>
    public static List<PlayerInfoExchangePopup.HeroIconData> LeaderList(IEnumerable<HeroSetting> heroes, Func<string, bool> owned)
    {
        var list = heroes.Where(h => h.active && h.heroId != null)
            .Select(h => new PlayerInfoExchangePopup.HeroIconData { heroId = h.heroId!, isOwned = owned(h.heroId!) }).ToList();
        list.Sort(PlayerInfoExchangePopup.HeroIconData.Compare);
        return list;
    }

    /// <summary>
    /// The sprite names of a map, ascending: the downloaded atlas's when one is loaded, else the generated ones (the heroes'
    /// portraits, or border 0 and the table's borders).
    /// </summary>
    public static SortedDictionary<string, string> SpriteNames(string atlas, string nameStruct, IEnumerable<string> generated)
    {
        var names = GameLoop.Main != null && ResourceManager.Instance.GetAtlas(atlas) is { } loaded ? ResourceManager.GetSpriteNames(loaded) : [];
        if (names.Count == 0) names = generated.ToList();
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in names)
            if (nameStruct.Length == 0 || name.Contains(nameStruct, StringComparison.Ordinal)) map[name] = name;
        return map;
    }
}

/// <summary>
/// The player's avatar, border, PVP border and leader hero: a tab per kind, a list of choices, and the right section
/// previewing the selected one. A choice becomes current only through the use button, which the account manager sends.
/// </summary>
public sealed partial class PlayerInfoExchangePopup(IServiceProvider diContainer, GameAccountManager gameAccountManager, UserHeroManager userHeroManager,
    HeroSettingManager heroSettingManager, GadgetSettingManager gadgetSettingManager) : PopupContainer(diContainer)
{
    public enum TableTag { Title = 0, Icon = 1, Border = 2, LeaderId = 3, PVP = 4 }

    public sealed class HeroIconData
    {
        public string heroId = "";
        public bool isOwned;

        /// <summary>Not owned first; within the same ownership by hero id as text.</summary>
        public static int Compare(HeroIconData a, HeroIconData b) =>
            a.isOwned != b.isOwned ? a.isOwned.CompareTo(b.isOwned) : string.CompareOrdinal(a.heroId, b.heroId);
    }

    static readonly Color Grey = new(128, 128, 128, 255);

    public TableTag _currTableTag;
    public int _currSelectedId, _currIconId, _currIconBorderId;
    public string _currLeaderId = "";
    public List<HeroIconData> _leaderIdList = new();
    public SortedDictionary<string, string> spriteDict_IconHero = new(), spriteDict_IconHeroFrame = new();
    public TabBar? tableTabBar;
    public Node? table_1, table_2, table_3, table_4, table_5, rightSection, rightIconGroup, rightSpineGroup, useBtn, usedLabel, notOwnedLabel, iconTabNotice;
    public UIScrollModule? playerIconScroll, playerIconBorderScroll, leaderScroll;
    public UiTemplate? playerIcon;
    public PlayerIconSlot? displaySlot;
    public HeroSpineLoader? heroSpineLoader;
    public Text? heroNameText, titleLabel, descriptionLabel, contentText, remainTimeLabel;
    public bool ready;
    GadgetTagType _borderTab;

    public void Setup(TableTag tableTag)
    {
        _currTableTag = tableTag;
        StartRoutine(WaitingAtlasLoad());
    }

    // The maps come from the tables (a downloaded atlas wins), so nothing is waited for but the frame in which the
    // tab bar takes its first tab; the popup's own tab is chosen after it.
    IEnumerator WaitingAtlasLoad()
    {
        yield return null;
        spriteDict_IconHero = ExchangeRules.SpriteNames(PlayerIcon.IconAtlas, "", heroSettingManager.ConfigMap.Values.Select(h => h.heroId ?? "").Where(id => id.Length > 0));
        spriteDict_IconHeroFrame = ExchangeRules.SpriteNames(PlayerIcon.FrameAtlas, ExchangeRules.FramePrefix,
            gadgetSettingManager.ConfigMap.Values.Select(g => int.TryParse(g.id, out var n) ? n : -1).Where(n => n >= 0).Append(0).Select(PlayerIcon.FrameName));
        var profile = gameAccountManager.currentUserProfile;
        _currIconId = ExchangeRules.CurrentIcon(profile?.icon ?? 0);
        _currIconBorderId = profile?.iconBorder ?? 0;
        _currLeaderId = profile?.leaderId ?? "";
        _leaderIdList = ExchangeRules.LeaderList(heroSettingManager.ConfigMap.Values, userHeroManager.IsUserHeroUnlocked);
        if (displaySlot != null)
        {
            displaySlot.playerIcon?.levelGroup?.SetActive(false);
            displaySlot.usingObj?.SetActive(false);
            displaySlot.commonButton?.SetEnable(false); // the slot is its own button: it stays, untappable
        }
        ready = true;
        var wanted = _currTableTag;
        // The bar's current tab shows at once; the wanted one is made current after it.
        tableTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) switchPage(cell.index); }).AddTo(tableTabBar);
        if (tableTabBar?.curTabbar is { } current) current.Value = tableTabBar.cells.FirstOrDefault(c => c.index == (int)wanted);
        iconTabNotice?.SetActive(userHeroManager.CheckNewHeroIcon());
    }

    public void switchPage(int page)
    {
        var tag = (TableTag)page;
        table_1?.SetActive(tag == TableTag.Title);
        table_2?.SetActive(tag == TableTag.Icon);
        table_3?.SetActive(tag is TableTag.Border or TableTag.PVP);
        table_4?.SetActive(tag == TableTag.LeaderId);
        table_5?.SetActive(false);
        rightSection?.SetActive(false);
        _currTableTag = tag;
        displaySlot?.playerIcon?.Setup(_currIconId, _currIconBorderId, 0);
        switch (tag)
        {
            case TableTag.Icon: LoadPlayerIconTable(); break;
            case TableTag.Border: LoadPlayerIconBorderTable(GadgetTagType.NORMAL); break;
            case TableTag.LeaderId: LoadLeaderIdTable(); break;
            case TableTag.PVP: LoadPlayerIconBorderTable(GadgetTagType.PVP); break;
        }
    }

    static void Fill(UIScrollModule? scroll, UiTemplate? template, List<object?> elements, UIScrollModule.OnCellUpdate update)
    {
        if (scroll == null || template == null) return;
        if (scroll.objectList.Count > 0) scroll.UpdateData(elements, update, true, true);
        else scroll.SetData(20, template, elements, update);
    }

    public void LoadPlayerIconTable()
    {
        var heroes = userHeroManager.userHeroDic.Values.OrderBy(h => h.heroId, StringComparer.Ordinal).Cast<object?>().ToList();
        Fill(playerIconScroll, playerIcon, heroes, OnCellUpdate_PlayerIcon);
        UpdateContent((int)TableTag.Icon, _currIconId);
        foreach (var id in userHeroManager.userHeroDic.Keys.ToList()) gameAccountManager.SaveSeenIcon(id);
        iconTabNotice?.SetActive(userHeroManager.CheckNewHeroIcon());
    }

    public void OnCellUpdate_PlayerIcon(Node cell, object? element)
    {
        if (element is not UserHero hero || cell.GetComponent<PlayerIconSlot>() is not { } slot) return;
        var id = int.TryParse(hero.heroId, out var n) ? n : 0;
        slot.playerIcon?.Setup(id, 0, 0);
        Prepare(slot, Color.White, id == _currIconId);
        Bind(slot, id, () => UpdateContent((int)TableTag.Icon, id));
    }

    public void LoadPlayerIconBorderTable(GadgetTagType tag)
    {
        _borderTab = tag;
        var names = spriteDict_IconHeroFrame.Keys.Where(name => ExchangeRules.TabOf(ExchangeRules.BorderId(name), gadgetSettingManager) == tag).Cast<object?>().ToList();
        Fill(playerIconBorderScroll, playerIcon, names, OnCellUpdate_PlayerIconBorder);
        UpdateContent((int)TableTag.Border, _currIconBorderId);
    }

    public void OnCellUpdate_PlayerIconBorder(Node cell, object? element)
    {
        if (element is not string name || cell.GetComponent<PlayerIconSlot>() is not { } slot) return;
        var id = ExchangeRules.BorderId(name);
        slot.playerIcon?.Setup(0, id, 0);
        slot.playerIcon?.icon?.Node.SetActive(false);
        var owned = ExchangeRules.BorderOwned(id, gameAccountManager.userGadget);
        if (slot.playerIcon?.frame != null) slot.playerIcon.frame.Color = owned ? Color.White : Grey;
        Prepare(slot, null, name == PlayerIcon.FrameName(_currIconBorderId));
        Bind(slot, id, () => UpdateContent((int)TableTag.Border, id));
    }

    public void LoadLeaderIdTable()
    {
        Fill(leaderScroll, playerIcon, _leaderIdList.Cast<object?>().ToList(), OnCellUpdate_LeaderIdIcon);
        UpdateContent((int)TableTag.LeaderId, _GetLeaderIdIndexInList(_currLeaderId));
    }

    public void OnCellUpdate_LeaderIdIcon(Node cell, object? element)
    {
        if (element is not HeroIconData hero || cell.GetComponent<PlayerIconSlot>() is not { } slot) return;
        slot.playerIcon?.Setup(0, 0, 0);
        slot.playerIcon?.SetHeroId(hero.heroId);
        Prepare(slot, hero.isOwned ? Color.White : Grey, hero.heroId == _currLeaderId);
        var index = _leaderIdList.IndexOf(hero);
        Bind(slot, index, () => UpdateContent((int)TableTag.LeaderId, index));
    }

    static void Prepare(PlayerIconSlot slot, Color? portrait, bool inUse)
    {
        slot.playerIcon?.levelGroup?.SetActive(false);
        if (portrait is { } color && slot.playerIcon?.icon is { } icon)
        {
            icon.Node.SetActive(true);
            icon.Color = color;
        }
        if (portrait != null && slot.playerIcon?.frame is { } frame) frame.Color = Color.White;
        slot.usingObj?.SetActive(inUse);
    }

    // A recycled cell is bound again and again: its earlier tap action is replaced.
    void Bind(PlayerIconSlot slot, int id, Action onTap)
    {
        if (slot.Node.GetComponent<ExchangeCell>() is not { } cell) return;
        cell.id = id;
        cell.onTap = onTap;
        if (slot.commonButton != null) slot.commonButton.Enabled = id != _currSelectedId;
    }

    // The choice shown on the right already is what a tap on its cell would show: only the other cells take a tap.
    void MarkPreviewed(UIScrollModule? scroll)
    {
        if (scroll == null) return;
        foreach (var node in scroll.objectList)
            if (node.GetComponent<ExchangeCell>() is { } cell && node.GetComponent<PlayerIconSlot>()?.commonButton is { } button)
                button.Enabled = cell.id != _currSelectedId;
    }

    public int _GetLeaderIdIndexInList(string leaderId) => Math.Max(0, _leaderIdList.FindIndex(h => h.heroId == leaderId));

    public void UpdateContent(int page, int id)
    {
        _currSelectedId = id;
        rightSection?.SetActive(true);
        MarkPreviewed((TableTag)page switch
        {
            TableTag.Icon => playerIconScroll,
            TableTag.Border or TableTag.PVP => playerIconBorderScroll,
            TableTag.LeaderId => leaderScroll,
            _ => null,
        });
        if (titleLabel != null) titleLabel.Value = Localization.Get("PlayerInfoExchange_Tab_" + ((int)_currTableTag + 1));
        var tag = (TableTag)page;
        var leader = tag == TableTag.LeaderId;
        rightIconGroup?.SetActive(!leader);
        rightSpineGroup?.SetActive(leader);
        if (tag == TableTag.Title) return;
        string prefix;
        if (tag == TableTag.Icon)
        {
            Offer(true, id == _currIconId);
            displaySlot?.playerIcon?.Setup(id, _currIconBorderId, 0);
            prefix = ExchangeRules.IconPrefix;
        }
        else if (leader)
        {
            var hero = id >= 0 && id < _leaderIdList.Count ? _leaderIdList[id] : null;
            heroSpineLoader?.SetSpine(hero?.heroId, true);
            if (heroNameText != null) heroNameText.Value = hero == null ? "" : Localization.Get("full_hero_name_" + hero.heroId, hero.heroId);
            Offer(hero?.isOwned == true, hero?.heroId == _currLeaderId);
            // A leader is named under its figure and kept for good: the gadget lines of the tab before go.
            foreach (var line in new[] { descriptionLabel, contentText, remainTimeLabel })
                if (line != null) line.Value = "";
            return;
        }
        else
        {
            Offer(ExchangeRules.BorderOwned(id, gameAccountManager.userGadget), id == _currIconBorderId);
            displaySlot?.playerIcon?.Setup(_currIconId, id, 0);
            prefix = ExchangeRules.BorderPrefix;
        }
        var key = prefix + id.ToString(CultureInfo.InvariantCulture);
        if (descriptionLabel != null) descriptionLabel.Value = ExchangeRules.GadgetName(prefix, id, titleLabel?.Value);
        if (contentText != null) contentText.Value = Localization.Exists(key + "_content") ? Localization.Get(key + "_content") : "";
        if (remainTimeLabel != null) remainTimeLabel.Value = Localization.Format("PlayerInfoExchange_RemainTime", Localization.Get("PlayerInfoExchange_RemainTime_Forever"));
    }

    void Offer(bool owned, bool current)
    {
        useBtn?.SetActive(owned && !current);
        usedLabel?.SetActive(owned && current);
        notOwnedLabel?.SetActive(!owned);
    }

    public void OnClickUseButton()
    {
        switch (_currTableTag)
        {
            case TableTag.Icon:
                _currIconId = _currSelectedId;
                gameAccountManager.UpdateIcon(_currIconId);
                Used();
                playerIconScroll?.UpdateData(playerIconScroll.dataList, null, true, false);
                break;
            case TableTag.Border or TableTag.PVP:
                _currIconBorderId = _currSelectedId;
                gameAccountManager.UpdateIconBorder(_currIconBorderId);
                Used();
                LoadPlayerIconBorderTable(_borderTab);
                break;
            case TableTag.LeaderId when _currSelectedId >= 0 && _currSelectedId < _leaderIdList.Count:
                _currLeaderId = _leaderIdList[_currSelectedId].heroId;
                gameAccountManager.UpdateLeaderId(_currLeaderId);
                Used();
                leaderScroll?.UpdateData(leaderScroll.dataList, null, true, false);
                break;
        }
    }

    void Used()
    {
        useBtn?.SetActive(false);
        usedLabel?.SetActive(true);
    }
}

/// <summary>A choice of the exchange lists: a player icon slot whose tap previews it.</summary>
public sealed class ExchangeCell : Component
{
    public Action? onTap;
    /// <summary>The choice the cell is bound to.</summary>
    public int id = int.MinValue;

    public void OnClick() => onTap?.Invoke();
}
