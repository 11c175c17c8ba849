using Game.Battle;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Data.Modes;

public class MazeData
{
    public MazeUserRecord? userRecord { get; set; }
}

/// <summary>The player's maze run.</summary>
public class MazeUserRecord
{
    public string? id { get; set; }
    public string? userid { get; set; }
    /// <summary>Rounds won.</summary>
    public int level { get; set; }
    public int star { get; set; }
    public DateTime lastReset { get; set; }
    /// <summary>The round levels whose treasure was opened.</summary>
    public int[]? rewardClaimedIndices { get; set; }
    /// <summary>Bonus ids offered for choosing now.</summary>
    public string[]? statBonusChoices { get; set; }
    public StatModify[]? statBonusClaimed { get; set; }
    public string[]? purchasedShopItems { get; set; }
    public MazeOpponent[]? nextOpponents { get; set; }
    public string[]? shopItems { get; set; }
    public int resetRemaining { get; set; }
    public int changeOpponentRemaining { get; set; }
    public int score { get; set; }
    public int power { get; set; }
}

/// <summary>An offered opponent: a bot when <see cref="botId"/> is set, a player otherwise.</summary>
public class MazeOpponent
{
    public string? botId { get; set; }
    public string? userId { get; set; }
    public int star { get; set; }
}

public class BattleParams
{
    public string? userTeamId { get; set; }
    public string? opponentId { get; set; }
    /// <summary>The 1-based place of the chosen opponent.</summary>
    public int star { get; set; }
    /// <summary>The round being played.</summary>
    public int level { get; set; }
}

public class BattleResponse
{
    public bool isWin { get; set; }
    public MazeUserRecord? userRecord { get; set; }
    public RewardData[]? starRewards { get; set; }
    public RewardSetting[]? mazeClearRewards { get; set; }
    public BattleLog? log { get; set; }
}

public class MazeTreasureData
{
    public MazeUserRecord? userRecord { get; set; }
    public RewardData[]? rewards { get; set; }
}

public class GetTreasure
{
    public int treasureLevelIndex { get; set; }
}

public class BonusStatsID
{
    public string? bonusId { get; set; }
}

public class PurchaseItem
{
    public string? shopItemId { get; set; }
    public CostData[]? costs { get; set; }
}

/// <summary>
/// The player's maze record and the maze's requests. The server computes every result; the maze screens take
/// the battle, treasure, bonus and reset replies themselves, and this keeps the record and the page's choices.
/// </summary>
public sealed class UserMazeManager(NodeSocket socket, BotSettingManager botSettingManager)
{
    public const string LobbyEvent = "Maze:Lobby";
    public const string ChangeOpponentsEvent = "Maze:ChangeOpponents";
    public const string PurchaseItemEvent = "Maze:PurchaseItem";
    public const string BattleEvent = "Maze:Battle";
    public const string TreasureEvent = "Maze:Treasure";
    public const string BonusStatsSelectEvent = "Maze:BonusStatsSelect";
    public const string ResetEvent = "Maze:Reset";

    public BotSettingManager botSettingManager { get; } = botSettingManager;

    /// <summary>Null until the first lobby reply.</summary>
    public MazeData? mazeData;
    /// <summary>The opponent (1 to 3) the page's automatic challenge picks.</summary>
    public int autoChallengeLevel;
    public bool autoSelectBuff;
    /// <summary>The star rewards of the last maze battle.</summary>
    public List<RewardData> starRewards = new();

    public void Register()
    {
        foreach (var name in new[] { LobbyEvent, ChangeOpponentsEvent, PurchaseItemEvent })
            socket.SubscribeResponseFor<MazeData>(name).Subscribe(data =>
            {
                if (data != null) updateData(data);
            });
    }

    public void EmitFetchMaze() => socket.EmitAction(LobbyEvent, "", true);

    public void EmitMazeChangeOpponents() => socket.EmitAction(ChangeOpponentsEvent, "", true);

    public void EmitMazePurchaseItem(MazeShopSettingData data) =>
        socket.EmitData(PurchaseItemEvent, new PurchaseItem { shopItemId = data.shopItemId, costs = data.costs });

    public void EmitMazeBattle(string userTeamId, string opponentTeamId, int star, int level) =>
        socket.EmitData(BattleEvent, new BattleParams { userTeamId = userTeamId, opponentId = opponentTeamId, star = star, level = level });

    public void EmitMazeGetTreasure(int treasureIndex) => socket.EmitData(TreasureEvent, new GetTreasure { treasureLevelIndex = treasureIndex });

    public void EmitMazeBonusStatsSelect(string bonusId) => socket.EmitData(BonusStatsSelectEvent, new BonusStatsID { bonusId = bonusId });

    public void EmitMazeReset() => socket.EmitAction(ResetEvent, "", true);

    public void updateData(MazeData _mazeData) => mazeData = _mazeData;

    /// <summary>Replaces the held record's run; needs a held record.</summary>
    public void updateUserRecord(MazeUserRecord _MazeUserRecord)
    {
        if (mazeData != null) mazeData.userRecord = _MazeUserRecord;
    }
}
