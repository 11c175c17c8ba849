/*
 * Carries the bodies of formation requests as plain settable properties that check nothing, so the
 * caller must fill them in. Strings and arrays start null and integers start at 0, so a forgotten
 * id looks the same as a real 0. Only SwapGearData derives its values, reducing a UserGear to the
 * three fields that SwapGearQuery lists under both current and desired gears.
 */
using Game.Core.Records;
using Game.Net.Records;

namespace Game.Data.Progression;

// The formation requests. Types and positions travel as their member names.

public class LevelUpQuery
{
    public int formationGradeId { get; set; }
    public CostData[]? items { get; set; }
}

public class SetPositionQuery
{
    public string? name { get; set; }
    public string? formationType { get; set; }
    public int teamId { get; set; }
    public string? positionType { get; set; }
    public string? heroId { get; set; }
}

public class SwapPositionQuery
{
    public string? formationType { get; set; }
    public int teamId { get; set; }
    public string? positionType { get; set; }
    public string? heroId { get; set; }
}

public class SwapGradeQuery
{
    public string? name { get; set; }
    public string? formationType { get; set; }
    public int teamId { get; set; }
    public string? positionType { get; set; }
    public int formationGradeId { get; set; }
}

public class FormationTalentUpQuery
{
    public int formationGradeId { get; set; }
    /// <summary>The position's current talent.</summary>
    public int talent { get; set; }
}

public class FormationEditNameQuery
{
    public int teamId { get; set; }
    public string? formationType { get; set; }
    public string? name { get; set; }
}

public class SwapGearData
{
    public string? userGearId { get; set; }
    public int formationGradeId { get; set; }
    public string? gearType { get; set; }

    /// <summary>
    /// Declaring the constructor below removes the implicit empty one, so this keeps object
    /// initializers possible.
    /// </summary>
    public SwapGearData() { }

    /// <summary>
    /// Takes the values at the time of the call, so later changes to the gear do not reach the
    /// request; a null gear throws.
    /// </summary>
    public SwapGearData(UserGear gear)
    {
        userGearId = gear.userGearId;
        formationGradeId = gear.formationGradeId;
        // ToString gives the member name, so BOOTS travels as "BOOTS" and not 3, and renaming the
        // member would change the request.
        gearType = gear.gearType.ToString();
    }
}

public class SwapGearQuery
{
    public SwapGearData[]? currGears { get; set; }
    public SwapGearData[]? desiredGears { get; set; }
}

public class SwapSoulQuery
{
    public string? formationId { get; set; }
    /// <summary>
    /// Keeps a reference to the caller's array, so slots changed before encoding change the request
    /// too.
    /// </summary>
    public UserSoulSlot[]? currSoulPositions { get; set; }
    public UserSoulSlot[]? desiredSoulPositions { get; set; }
}

/// <summary>Declared by the protocol; no request sends it.</summary>
public class GradeUpQuery
{
    public int formationGradeId { get; set; }
    public int talent { get; set; }
}
