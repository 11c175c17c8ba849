using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home;

/// <summary>
/// Where a new player names the account during the tutorial: a default name from the user id, random
/// names from two downloaded word lists, and the rename. Only the answer to its own rename counts: the
/// popup closes on that reply or on the profile push while it waits; a refusal shows its own text (a
/// time-out the request's), the popup stays for another try and the profile keeps its old name.
/// </summary>
public sealed partial class UsernameInputPopup : PopupContainer, IUsernameInputPopup
{
    public const string UpdateNameEvent = "UserProfile:UpdateName";
    public const string ProfileUpdateEvent = "UserProfileUpdate";
    public const string FileA = "randnameA.conf", FileB = "randnameB.conf";

    /// <summary>One word-list file: a JSON object with the one field <c>randName</c>.</summary>
    public sealed class RandomName
    {
        public string[]? randName { get; set; }
    }

    readonly GameAccountManager gameAccountManager;
    readonly PendingRequests _pending;
    public InputField? userNameText;
    public RandomName? randomNameA, randomNameB;
    /// <summary>Picks the random names; seeded in tests.</summary>
    public Random? random;
    Random Dice => random ??= Loop.Random;
    IDisposable? _waiting;

    public UsernameInputPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager, PendingRequests pending) : base(diContainer)
    {
        this.gameAccountManager = gameAccountManager;
        _pending = pending;
        closeOnBlack = true;
        isFullPagebuttonActive = true;
    }

    /// <summary>True while the rename waits for the server.</summary>
    public bool IsRenaming => _waiting != null;

    protected override void Awake()
    {
        randomNameA = LoadRandomNameFile(FileA);
        randomNameB = LoadRandomNameFile(FileB);
    }

    /// <summary>A word list of the downloaded "/Data/" folder; a missing, unsafe or unreadable file gives none.</summary>
    public static RandomName? LoadRandomNameFile(string fileName) => LoadRandomNameFile(Config.PersistentAssetsDirectory, fileName);

    public static RandomName? LoadRandomNameFile(string assetsRoot, string fileName)
    {
        if (!SafePath.TryCombine(assetsRoot, "Data/" + fileName, out var path))
        {
            Logger.Warning($"UsernameInputPopup: refused word list name '{fileName}'");
            return null;
        }
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<RandomName>(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Logger.Warning($"UsernameInputPopup: word list {fileName} not readable ({e.Message})");
            return null;
        }
    }

    public void Setup()
    {
        // The name is the tutorial's step: a tap beside the popup must not skip it.
        isFullPagebuttonActive = false;
        if (userNameText != null)
        {
            userNameText.TextComponent!.RichText = false;
            var profile = gameAccountManager.currentUserProfile;
            var user = gameAccountManager.currentUser;
            userNameText.Value = Localization.Format("UserNameTemplate", DefaultNameId(profile?.userId ?? user?.userId, profile?.serverPrefix ?? user?.serverPrefix));
        }
    }

    /// <summary>The user id without a leading server prefix (only there: a prefix inside the id stays).</summary>
    public static string DefaultNameId(string? userId, string? serverPrefix)
    {
        var id = userId ?? "";
        return !string.IsNullOrEmpty(serverPrefix) && id.StartsWith(serverPrefix, StringComparison.Ordinal) ? id[serverPrefix.Length..] : id;
    }

    public void OnClickChangeRandomNameButton()
    {
        var name = RandomFullName(randomNameA, randomNameB, Dice);
        if (userNameText != null) userNameText.Value = name;
    }

    /// <summary>One entry of each list that is present and not empty, joined; empty when neither is.</summary>
    public static string RandomFullName(RandomName? a, RandomName? b, Random random) => Pick(a, random) + Pick(b, random);

    static string Pick(RandomName? list, Random random) =>
        list?.randName is { Length: > 0 } words ? words[random.Next(words.Length)] ?? "" : "";

    public void OnRename()
    {
        if (IsRenaming || IsClosing) return;
        var name = userNameText?.Value ?? "";
        if (string.IsNullOrWhiteSpace(name))
        {
            uiManager.ShowAlert(Localization.Get("TutorMsg_Newbie_EmptyNameNotAllowed"), 2);
            return;
        }
        var done = new CompositeDisposable();
        _waiting = done;
        done.AddTo(this);
        socket.SubscribeResponseFor<Game.Net.Records.UserProfile>(ProfileUpdateEvent).Subscribe(_ => HandleUpdateName()).AddTo(done);
        _pending.Wait(UpdateNameEvent, result =>
        {
            if (result.IsReplied) HandleUpdateName();
            else
            {
                EndWaiting();
                uiManager.ShowAlert(RefusalText(result), 2);
            }
        }).AddTo(done);
        gameAccountManager.UpdateName(name);
    }

    /// <summary>What a refused name shows: the refusal's own text (name taken, too long, ...); the name alert for one without a text.</summary>
    public static string RefusalText(RequestResult result)
    {
        var fallback = Localization.Get("PlayerProfile_Error_UpdateName");
        if (result.Outcome == RequestOutcome.TimedOut) return RequestAlert.Text(result);
        return string.IsNullOrEmpty(result.Error) ? fallback : Localization.Get(result.Error, fallback);
    }

    /// <summary>The server took the name: the popup closes (the tutorial goes on from its close delegate).</summary>
    public void HandleUpdateName()
    {
        EndWaiting();
        OnClose();
    }

    void EndWaiting()
    {
        var waiting = _waiting;
        _waiting = null;
        waiting?.Dispose();
    }
}
