/*
 * Tests the currency bar: which entries it takes, how it writes their amounts and which source
 * each one follows. Fakes stand for the items, the account and the boss profile; a test changes a
 * fake, lets its stream fire and reads the holder's text. The constructor hands the fakes to the
 * host and builds the bar on a canvas of its own. Entries stay in the order they were added, so
 * Amount(0) is the first.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Ui.Common;

/// <summary>
/// Profile starts out null, which is the state before a boss profile arrives. The interface gives
/// out the same object as a read-only view, so setting Profile.Value reaches the bar directly.
/// </summary>
sealed class FakeMultiBoss : IMultiBossProfile
{
    public readonly ReactiveProperty<MultiBossUserProfile?> Profile = new();
    public ReadOnlyReactiveProperty<MultiBossUserProfile?> multiBossUserProfile => Profile;
}

/// <summary>
/// Keeps the item it was given, so a test can check what the bar passed on.
/// </summary>
public sealed class ItemUsePopupStandIn(IServiceProvider services) : PopupContainer(services), IItemUsePopup
{
    public UserItem? Shown;
    public void Setup(UserItem userItem) => Shown = userItem;
}

[Collection(CoreStatics.Name)]
public sealed class CurrencyNavbarTests : IDisposable
{
    readonly LocalizationScope _texts = WidgetTexts.Install();
    /// <summary>
    /// Both balances hold the same number, so any difference in their texts comes from the rule for
    /// the currency.
    /// </summary>
    readonly FakeUserItems _items = new() { Gems = 12_345_678, Gold = 12_345_678 };
    readonly FakeAccount _account = new();
    readonly FakeMultiBoss _boss = new();
    readonly ScreenHost _host;
    readonly CurrencyNavbar _bar;

    public CurrencyNavbarTests()
    {
        _host = WidgetWorld.Host(_items, _account, more: o => o
            .AddServices(s => s.AddSingleton<IMultiBossProfile>(_boss))
            .Popup<ItemUsePopupStandIn>(InjectedObjectID.ItemUsePopup));
        var canvas = UI.Canvas("Top").Node;
        _host.Loop.Add(canvas);
        _bar = new UiTemplate("bar", CurrencyNavbar.Build).Instantiate(_host.Services, canvas).GetComponent<CurrencyNavbar>()!;
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    string Amount(int i) => _bar.currencyPairList[i].currencyHolder.amountText!.Value;

    [Fact]
    public void The_same_currency_twice_is_refused_and_another_id_is_kept()
    {
        _bar.AddDisplayCurrency((int)AssetType.GEM, "", 0, isUser: false);
        // Type and id together identify an entry. This one repeats both and is refused although
        // its amount differs; the next has a new id and is kept.
        _bar.AddDisplayCurrency((int)AssetType.GEM, "", 5, isUser: false);
        _bar.AddDisplayCurrency((int)AssetType.GEM, "other", 5, isUser: false);
        Assert.Equal(2, _bar.currencyPairList.Count);
        Assert.Equal(2, _bar.Content!.ChildCount);
    }

    [Fact]
    public void Gems_show_every_digit_and_other_balances_abbreviate_from_a_million()
    {
        _bar.AddDisplayCurrency((int)AssetType.GEM, "", 0, isUser: false);
        _bar.AddDisplayCurrency((int)AssetType.GOLD, "", 0, isUser: false);
        Assert.Equal("12345678", Amount(0));
        Assert.Equal("12M", Amount(1));
        _items.Gold = 999_999;
        // The backpack push makes the bar read Gold again; 999,999 is one short of the point where
        // shortening starts.
        _items.Backpacks.OnNext(true);
        Assert.Equal("999999", Amount(1));
        Assert.Equal("Gold", ((ThemedImage)_bar.currencyPairList[1].currencyHolder.icon!).SpriteKey?.Sprite);
    }

    [Fact]
    public void The_bar_follows_backpack_and_profile_changes()
    {
        _items.Backpack["1005004"] = 40;
        _bar.AddDisplayCurrency((int)AssetType.GUILD_COIN, "1005004", 0);
        _bar.AddDisplayCurrency((int)AssetType.USER_ENERGY, "", 0);
        Assert.Equal("40", Amount(0));
        // Item counts reach the bar through the item fake, while energy below needs a push from
        // the account fake.
        _items.Set("1005004", 75);
        Assert.Equal("75", Amount(0));
        _items.Energy = 33;
        _account.Push();
        Assert.Equal("33", Amount(1));
        // The entry's stored amount must change along with its text, or the two would disagree.
        Assert.Equal(33, _bar.currencyPairList[1].itemData.amount);
    }

    [Fact]
    public void Updates_to_an_empty_bar_or_a_bar_without_stamina_do_nothing()
    {
        // Both sources fire while the bar has no entries, so its handlers must cope with an empty
        // list.
        _items.Backpacks.OnNext(true);
        _boss.Profile.Value = new MultiBossUserProfile { stamina = 3 };
        _bar.AddDisplayCurrency((int)AssetType.GEM, "", 0);
        var holder = _bar.currencyPairList[0].currencyHolder;
        // The marker would be overwritten by any rewrite of the gem holder, so finding it
        // afterwards shows that the stamina change left the holder alone.
        holder.amountText!.Value = "marker";
        _boss.Profile.Value = new MultiBossUserProfile { stamina = 4 };
        Assert.Equal("marker", holder.amountText.Value);
    }

    [Fact]
    public void Stamina_shows_zero_before_the_boss_profile_arrives_then_follows_it()
    {
        _bar.AddDisplayCurrency((int)AssetType.BP, "", 0);
        Assert.Equal("0", Amount(0));
        // The boss battles' stamina wears the picture of the item that refills it.
        Assert.Equal("Item_1004002", ((ThemedImage)_bar.currencyPairList[0].currencyHolder.icon!).SpriteKey?.Sprite);
        _boss.Profile.Value = new MultiBossUserProfile { stamina = 7 };
        Assert.Equal("7", Amount(0));
    }

    [Fact]
    public void Power_shows_the_profiles_battle_power()
    {
        _account.currentUserProfile!.power = 1_234_567;
        _bar.AddDisplayCurrency((int)AssetType.POWER, "", 0);
        // 1,234,567 divided by 10,000 is 123.4567, shown with one decimal as 123.5萬.
        Assert.Equal("123.5萬", Amount(0));
    }

    [Fact]
    public void Plus_buttons_show_only_with_an_action_and_the_energy_plus_opens_the_item_use_popup()
    {
        _bar.AddDisplayCurrency((int)AssetType.GOLD, "", 0);
        // Only this entry asks for the default plus action; gold has none, so its plus and icon
        // buttons stay hidden.
        _bar.AddDisplayCurrency((int)AssetType.USER_ENERGY, "", 0, addDefaultAddButtonAction: true);
        var gold = _bar.currencyPairList[0].currencyHolder;
        var energy = _bar.currencyPairList[1].currencyHolder;
        Assert.False(gold.addButton!.ActiveSelf);
        Assert.False(gold.iconButton!.ActiveSelf);
        _host.RunFrames(2);
        _host.Click(energy.addButton!);
        _host.RunFrames(2);
        var popup = _host.Find<ItemUsePopupStandIn>();
        // The popup receives an item record for the user even though the amount is 0, so having
        // none doesn't keep it from opening.
        Assert.Equal(("u1", CurrencyNavbar.EnergyItemId, 0), (popup.Shown!.userId, popup.Shown.itemId, popup.Shown.amount));
    }

    [Fact]
    public void Clear_removes_every_holder()
    {
        _bar.AddDisplayCurrency((int)AssetType.GEM, "", 0);
        _bar.AddDisplayCurrency((int)AssetType.GOLD, "", 0);
        _bar.Clear();
        _host.RunFrames(1);
        Assert.Empty(_bar.currencyPairList);
        // The nodes are counted as well as the list, since a holder left under Content would still
        // be on screen.
        Assert.Equal(0, _bar.Content!.ChildCount);
    }
}
