using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Progression;

/// <summary>
/// The server's records of the poses and skins the player has, for heroes and monster gods alike, the
/// unlock requests, and the skin the player chose to show for each character (kept on the device).
/// </summary>
public sealed class UserPoseSkinManager(NodeSocket socket, PlayerPrefsManager playerPrefsManager)
{
    public const string GetRecordEvent = "Pose:GetRecord";
    public const string UnlockPoseEvent = "Pose:UnlockPose";
    public const string UnlockSkinEvent = "Pose:UnlockSkin";
    public const string SkinKeyPrefix = "characterSkinKey_";

    /// <summary>Records keyed "character_skin_pose", in arrival order.</summary>
    public OrderedDictionary<string, PoseSkinUserRecord> userRecord { get; } = new(StringComparer.Ordinal);

    /// <summary>Every record after each merge.</summary>
    public Subject<List<PoseSkinUserRecord>> userRecordListSubject { get; } = new();
    public Subject<PoseSkinUserRecord> onPoseUnlock { get; } = new();
    public Subject<PoseSkinUserRecord> onSkinUnlock { get; } = new();
    /// <summary>Sent by the hero skin page with the hero id when the shown skin changes.</summary>
    public Subject<string> onSkinEquipped { get; } = new();

    public static string Key(string? characterId, string? skinId, int poseId) => $"{characterId}_{skinId}_{poseId}";

    /// <summary>Subscribes the three events and asks for the records.</summary>
    public void Register()
    {
        socket.SubscribeResponseForArray<PoseSkinUserRecord>(GetRecordEvent).Subscribe(records =>
        {
            if (records != null) Merge(records);
        });
        socket.SubscribeResponseFor<PoseSkinUserRecord>(UnlockPoseEvent).Subscribe(record =>
        {
            if (record == null) return;
            Merge([record]);
            onPoseUnlock.OnNext(record);
        });
        socket.SubscribeResponseFor<PoseSkinUserRecord>(UnlockSkinEvent).Subscribe(record =>
        {
            if (record == null) return;
            Merge([record]);
            onSkinUnlock.OnNext(record);
        });
        FetchUserData();
    }

    public void FetchUserData() => socket.EmitAction(GetRecordEvent, "[]", false);

    /// <summary>
    /// Asks for the records again after a grant that gave a skin: the server keeps a granted skin in the records and
    /// sends no update of them, so the hero's skins and the skin store would show it locked and on sale until a restart.
    /// </summary>
    public void FetchAfterGrant(IEnumerable<RewardSetting?>? rewards)
    {
        if (rewards?.Any(r => r?.assetType == AssetType.SKIN && r.amount > 0) == true) FetchUserData();
    }

    public void UnlockPose(PoseUnlockPoseQuery query) => socket.EmitData(UnlockPoseEvent, query);

    public void UnlockSkin(PoseUnlockSkinQuery query) => socket.EmitData(UnlockSkinEvent, query);

    void Merge(IEnumerable<PoseSkinUserRecord> records)
    {
        foreach (var record in records)
            if (record != null) userRecord[Key(record.characterId, record.skinId, record.poseId)] = record;
        userRecordListSubject.OnNext([.. userRecord.Values]);
    }

    /// <summary>The records of the character with that skin id (skin "0" holds the poses of the default look).</summary>
    public PoseSkinUserRecord[] GetRecord(string? characterId, string? skinId) =>
        userRecord.Values.Where(r => r.characterId == characterId && r.skinId == skinId).ToArray();

    public void LocalSaveSkinEquipped(string characterId, string skinId) => playerPrefsManager.SaveString(true, SkinKeyPrefix + characterId, skinId);

    /// <summary>The chosen skin, or "0" (the default look) until a record shows that skin obtained.</summary>
    public string LocalLoadSkinEquipped(string characterId)
    {
        var skin = playerPrefsManager.LoadString(SkinKeyPrefix + characterId, "0");
        if (skin == "0") return skin;
        return GetRecord(characterId, skin).Any(r => r.obtained) ? skin : "0";
    }
}
