using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using R3;

namespace Game.Ui.Common.Ranking;

/// <summary>
/// The base of every leaderboard row: the medal or rank number, and the name, guild, icon and title badge
/// of the row's player from the lite-profile cache, updated when profiles arrive.
/// </summary>
public abstract class CommonRankingBar : Component
{
    protected readonly GameAccountManager? gameAccountManager;
    protected readonly UserProfileLiteManager? userProfileLiteManager;

    protected CommonRankingBar(GameAccountManager? gameAccountManager = null, UserProfileLiteManager? userProfileLiteManager = null)
    {
        this.gameAccountManager = gameAccountManager;
        this.userProfileLiteManager = userProfileLiteManager;
    }

    /// <summary>The medals of ranks 1, 2 and 3.</summary>
    public Theme.Art[] tempRankSprites = [];
    public Image? rankImg;
    public Text? rankText;
    public PlayerIcon? playerIcon;
    public Image? vipIcon;
    public Text? playerName, guildName;
    public List<Node> layoutGroup = new();
    public RankingData? rankData;
    /// <summary>The row's body as a control, once <see cref="MakeRowTappable"/> made it one.</summary>
    public CommonButton? rowButton;

    /// <summary>Makes the whole row answer a tap (in a scroll list: a drag still scrolls it) with <see cref="OnClickRow"/>.</summary>
    public void MakeRowTappable()
    {
        rowButton = PopupParts.Tappable(Node, inScrollList: true);
        Clicks.Bind(Node, OnClickRow, this);
    }

    /// <summary>A tap on the row's body: its player's profile, as the icon opens it.</summary>
    public virtual void OnClickRow() => playerIcon?.OnClickProfile();

    /// <summary>Whether the own row's body takes a tap: a player's own row has no one else's profile to open.</summary>
    public virtual bool OwnRowTaps => false;

    /// <summary>Whether the row's body takes taps now: while its tap would open something.</summary>
    protected void SetRowTap(bool enabled)
    {
        if (rowButton != null) rowButton.Enabled = enabled;
    }

    IDisposable? _profileUpdates;

    /// <summary>Shows one entry of the list.</summary>
    public abstract void SetData(object? data);

    /// <summary>Shows the player's own entry; null when the player has none.</summary>
    public abstract void SetMe(object? data);

    /// <summary>
    /// Takes the row's entry and listens for its player's profile. A recycled row is bound again and again,
    /// so the earlier subscription is replaced, never added to.
    /// </summary>
    protected void BindRankData(RankingData? data)
    {
        rankData = data;
        SetRowTap(false); // until its player is known
        _profileUpdates?.Dispose();
        _profileUpdates = userProfileLiteManager?.receiveUserProfileLites.Subscribe(UpdatePlayerInfo);
        UpdatePlayerInfo(null);
    }

    /// <summary>Ranks 1 to 3 as medals, others as their number; 0 or below is out of the ranking.</summary>
    protected void SetRank(int rank, string notInRankText)
    {
        var medal = rank is >= 1 and <= 3 && rank <= tempRankSprites.Length;
        if (rankImg != null)
        {
            rankImg.Node.SetActive(medal);
            if (medal && rankImg is Theme.ThemedImage themed) themed.Art = tempRankSprites[rank - 1];
        }
        if (rankText != null)
        {
            rankText.Node.SetActive(!medal);
            rankText.Value = rank > 0 ? rank.ToString(System.Globalization.CultureInfo.InvariantCulture) : notInRankText;
        }
    }

    public virtual void UpdatePlayerInfo(UserProfileLite[]? profiles)
    {
        if (rankData == null || userProfileLiteManager?.GetUserProfileLite(rankData.userId, null) is not { } profile) return;
        // Other players' names and guilds are shown as written, never as markup.
        if (playerName != null) playerName.Value = Engine.Ui.RichText.Escape(profile.name);
        if (guildName != null) guildName.Value = Engine.Ui.RichText.Escape(profile.guildInfo?.guildName);
        playerIcon?.Setup(profile);
        SetRowTap(playerIcon?.button?.Enabled == true);
        if (vipIcon != null)
        {
            vipIcon.Node.SetActive(profile.titleLevel > 0);
            if (profile.titleLevel > 0) UiSprites.Load(PlayerTitleIcon.TitleAtlas, TitleSetting.TitleIconName(profile.titleLevel), vipIcon);
        }
        if (Node.ActiveInHierarchy) StartRoutine(ForceRebuildLayout());
    }

    public IEnumerator ForceRebuildLayout()
    {
        yield return null;
        foreach (var rect in layoutGroup) LayoutRebuilder.ForceRebuild(rect);
    }

    protected override void OnDestroy()
    {
        _profileUpdates?.Dispose();
        _profileUpdates = null;
        base.OnDestroy();
    }
}

/// <summary>
/// One leaderboard: a recycling list of <typeparamref name="T"/> rows, the player's own row fixed below,
/// one request for the profiles the rows lack, and the rows' entrance once on the first fill.
/// </summary>
public class CommonRankingPage<T> : Component where T : CommonRankingBar
{
    protected readonly UIManager uiManager;
    protected readonly UserProfileLiteManager userProfileLiteManager;

    public CommonRankingPage(UIManager uiManager, UserProfileLiteManager userProfileLiteManager)
    {
        this.uiManager = uiManager;
        this.userProfileLiteManager = userProfileLiteManager;
    }

    public UIScrollModule? scrollview;
    public UiTemplate? rankingBarPrefab;
    public T? myRankingBar;
    public bool animationEnded { get; private set; } = true;

    IDisposable? _cellAnimation;

    public void Setup(int count, List<object?> data, object? myRankData, bool needAnimation)
    {
        // The own row's icon is the player's own: no profile of another to open, so it takes no tap.
        myRankingBar?.playerIcon?.SetOnClickOpenUserProfilePopup(false);
        myRankingBar?.SetMe(myRankData);
        if (myRankingBar?.rowButton != null) myRankingBar.rowButton.Enabled = myRankingBar.OwnRowTaps;
        var missing = new List<string>();
        foreach (var element in data)
            if (element is RankingData row) userProfileLiteManager.GetUserProfileLite(row.userId, missing);
        missing = missing.Distinct(StringComparer.Ordinal).ToList();
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing);
        if (scrollview == null || rankingBarPrefab == null) return;
        if (scrollview.grid.Node.Children.Count == 0)
        {
            scrollview.SetData(count, rankingBarPrefab, data, OnCellUpdate, 1f, false, null);
            if (needAnimation) StartRoutine(DoCellMoveUp());
        }
        else UpdateData(data, myRankData);
    }

    public void UpdateData(List<object?> data, object? myRankData)
    {
        scrollview?.UpdateData(data, null, true, true);
        myRankingBar?.SetMe(myRankData);
    }

    public virtual void OnCellUpdate(Node cell, object? element) => cell.GetComponent<T>()?.SetData(element);

    /// <summary>
    /// The rows slide up one after another. Input stays open meanwhile: on a full board the entrance takes about a
    /// second, and the close button and the other boards answer during it (a tap on a sliding row opens that row).
    /// </summary>
    public IEnumerator DoCellMoveUp()
    {
        yield return new WaitUntil(() => uiManager.alphaBlockerCount <= 0);
        yield return null;
        if (scrollview == null) yield break;
        var grid = scrollview.grid.Node;
        foreach (var child in grid.Children)
            child.GetOrAddComponent<FadeGroup>().Alpha = 0;
        animationEnded = false;
        _cellAnimation = Utility.CellAnimateMoveVertical(grid, () => animationEnded = true, -100);
    }

    protected override void OnDestroy()
    {
        _cellAnimation?.Dispose();
        animationEnded = true;
        base.OnDestroy();
    }
}
