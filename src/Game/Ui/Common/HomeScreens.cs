using System.Numerics;
using Engine.Core;
using Game.Core.MainPage;

namespace Game.Ui.Common;

// The set-up calls the home page makes on the screens it opens, for the screens other issues build.
// A screen implements the interface of its call; one that does not is opened without it (logged).
// Calls without an argument use Game.Core.MainPage.IRedirectSetup; the stage selection, formation,
// PVP, store and item-use screens have theirs already (IStageSelectionPageRedirect, IFormationMainPageRedirect,
// IPvpEntryPageRedirect, IStorePage, IItemUsePopup).

/// <summary>The item backpack page, on a tab.</summary>
public interface IItemBackpackPage
{
    void Setup(int tab);
}

/// <summary>The gacha page; -1 opens its default tab.</summary>
public interface IGachaMainPage
{
    void Setup(int gachaId);
}

/// <summary>The welfare page, on a section (1 is the one-time section).</summary>
public interface IWelfarePage
{
    void Setup(int pageType);
}

/// <summary>The companion page, on one companion.</summary>
public interface ISecretaryPage
{
    void Setup(string apostleId);
}

/// <summary>The seven-day check-in popup of the daily chain.</summary>
public interface ISevenDaysLoginPopup
{
    void SetData();
}

/// <summary>The home character chooser page: over the home character, with the change action the home page gives.</summary>
public interface IHomeCharacterChooser
{
    void Setup(ZoomSetting mainPageSetting, Node? heroBg, Action<Node?> changeAction);
    void Setup(string heroId, Node? heroBg, Action<Node?> changeAction);
}

/// <summary>The character popup in its developer layout: raw background names and the action that shows one.</summary>
public interface IHomeCharacterList
{
    void SetData(List<string> heroIds, Action<string> changePetAction);
}

/// <summary>The framing editor of the home character, made as a child of its opener.</summary>
public interface IHomeCharacterFraming
{
    void Setup(string heroId, Node heroBG, float min, float max, Vector2 defaultScale, Vector2 defaultPosition);
}

/// <summary>The stage selection page's own tutorial steps (the chapter reward button, step 48).</summary>
public interface IStageSelectionTutor
{
    void Tutor(int step);
}

/// <summary>The seven-day check-in page of the welfare list: fills its countdown and days.</summary>
public interface ISevenDaysLoginPage
{
    void SetData();
}

/// <summary>The hero info page on one hero, on a sub-page (0 the hero's info); <paramref name="isChangePage"/> selects that tab.</summary>
public interface IHeroInfoPage
{
    void Setup(string heroId, int subPage, bool isChangePage);
}
