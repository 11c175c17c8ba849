using Game.Net.Records;

namespace Game.Ui.Common;

// The set-up calls of the icon kinds that other subsystems build and the item-icon factory makes.
// Each kind is an IconBase that also implements its interface.

/// <summary>A monster-god icon, or its shard icon.</summary>
public interface IMonsterGodIcon
{
    void Setup(string monsterId, bool isShard, int star, long amount, float scaleX, float scaleY, bool isInitAlpha);
}

/// <summary>A talisman icon with rarity frames; the factory shows an unidentified talisman of rarity 0 by its id.</summary>
public interface ITalismanIcon
{
    void Setup(string? talismanId, Action? onClickAction, float scaleX, float scaleY, bool showInfo, bool isInitAlpha);
}

/// <summary>A soul icon with rank frames; an empty slot for no soul.</summary>
public interface ISoulIcon
{
    void Setup(UserSoul? data, bool displayIsLocked, bool longPressShowInfo, float scaleX, float scaleY, bool isInitAlpha);

    /// <summary>Hides the selection and the child button blocker, and makes a tap show the soul's info.</summary>
    void ShowInfoOnTap();
}

/// <summary>The player avatar widget: the hero picture of the icon id, the border frame and a level.</summary>
public interface IPlayerIcon
{
    void Setup(int iconId, int iconBorder, int useLevel);
}

/// <summary>The item-use popup the energy plus button opens.</summary>
public interface IItemUsePopup
{
    void Setup(Game.Data.Progression.UserItem userItem);
}

/// <summary>The item-use popup in its cost mode, where the opener takes its confirm button over (the pose page's unlock).</summary>
public interface IItemCostPopup
{
    /// <summary>Cost mode: the cost and the owned count under the opener's title; a given action runs on every confirm click.</summary>
    void SetupCost(Game.Data.Progression.ItemData cost, Game.Data.Progression.UserItem userItem, string? title, Action? onClickConfirm);

    /// <summary>Takes every listener off the confirm button.</summary>
    void removeConfirmAllListeners();

    void AddConfirmListener(Action onClickConfirm);

    void SetConfirmEnabled(bool enabled);

    /// <summary>Shows or hides the field that chooses how many to use.</summary>
    void ShowAmountField(bool show);
}

/// <summary>The store page the gem plus button opens, on one of its sub-pages (2 is the package store).</summary>
public interface IStorePage
{
    void Setup(int page, bool _isTopupStore);
}
