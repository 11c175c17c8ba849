using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Progression;

/// <summary>The request record that names the player whose whole collection is fetched.</summary>
public class UserIdQuery
{
    public string? userId { get; set; }

    public UserIdQuery() { }
    public UserIdQuery(string? userId) => this.userId = userId;
}

/// <summary>The player's title as the server reports it, the two title requests and the questions about the title table.</summary>
public sealed class TitleManager(NodeSocket socket, TitleSettingManager titleSettingManager)
{
    public const string upgradeTitle = "UserTitle:UpgradeTitle";
    public const string userRecord = "UserTitle:GetMyTitle";

    /// <summary>Null until the first record arrives; the tactic skills replace it after their own replies.</summary>
    public ReactiveProperty<UserTitleRecord?> userTitleRecord { get; } = new(null);

    /// <summary>The new rank after each promotion.</summary>
    public Subject<int> userTitleRecordOnUpdate { get; } = new();

    public void Register()
    {
        socket.SubscribeResponseFor<UserTitleRecord>(upgradeTitle).Subscribe(OnUpgradeTitle);
        socket.SubscribeResponseFor<UserTitleRecord>(userRecord).Subscribe(record =>
        {
            if (record != null) userTitleRecord.Value = record;
        });
    }

    public void EmitGetUserTitle() => socket.EmitAction(userRecord, "", true);

    public void EmitRankPromate(int rankID) => socket.EmitData(upgradeTitle, new PromoteParam(rankID));

    void OnUpgradeTitle(UserTitleRecord? reply)
    {
        if (reply == null) return;
        // The reply's own ability list is not the learned one: the abilities stay those of the current record.
        var record = new UserTitleRecord
        {
            titleRank = reply.titleRank,
            titleAbilityPoint = reply.titleAbilityPoint,
            titleAbilities = userTitleRecord.Value?.titleAbilities ?? [],
        };
        userTitleRecord.Value = record;
        userTitleRecordOnUpdate.OnNext(record.titleRank);
    }

    public TitleSetting? GetTitleSetting(int rank) => titleSettingManager.GetSetting(rank.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The highest rank of the table; 0 for an empty table.</summary>
    public int GetMaxTitleRank() => titleSettingManager.ConfigMap.Values.Select(r => r.titleRank).DefaultIfEmpty(0).Max();

    public void LoadSettings() => titleSettingManager.LoadSetting();
}
