using Game.Net.Records;
using Game.Data.Progression;

namespace Game.Screens.Formation.Widgets;

// The set-up calls of the formation popups that the gear and soul screens build. Each of those popups
// implements the interface named for it.

/// <summary>The action buttons the soul info card shows.</summary>
public enum FormationSoulInfoBubbleButtons
{
    None = 0,
    HeroPage = 1,
    SoulDetail = 2,
    EquipedSlot = 3,
    ToSoulPage = 4,
}

/// <summary>The soul info card ("FormationSoulInfoBubble").</summary>
public interface IFormationSoulInfoBubble
{
    void Setup(UserSoul userSoul, UserSoulSlot? userSoulSlot, UserFormation? userFormation, FormationPositionType positionType);

    void ButtonSetup(FormationSoulInfoBubbleButtons buttons);
}

/// <summary>The gear info card ("FormationGearInfoBubble").</summary>
public interface IFormationGearInfoBubble
{
    void Setup(UserFormationPosition position, UserGear gear, bool showButton);
}

/// <summary>The hero potential popup ("HeroInfoPotentialPopup").</summary>
public interface IHeroInfoPotentialPopup
{
    void Setup(string heroId, UserFormationPositionGrade? userFormationPositionGrade);
}

/// <summary>The gear sub-page of the hero tab page ("FormationGearPage").</summary>
public interface IFormationGearPage
{
    void SetUp(UserFormationPosition? formationGrade);
}

/// <summary>The soul sub-page of the hero tab page ("FormationSoulPage").</summary>
public interface IFormationSoulPage
{
    void Setup(UserFormationPosition? formationGrade);
}

/// <summary>The team edit view embedded in the formation main page ("FormationTeamEditPage").</summary>
public interface IFormationTeamEditPage
{
    void Setup(bool standalone);
}
