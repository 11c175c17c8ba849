/*
 * Checks the name popup in two ways. The static helpers DefaultNameId, RandomFullName,
 * LoadRandomNameFile and RefusalText are called directly with plain values. The rename itself runs
 * through a nested Popup fixture, which opens the popup in a headless host, taps its buttons and
 * plays the server's messages in over the host's Wire. Those tests follow one path: a tap on
 * ConfirmBtn sends UpdateNameEvent, IsRenaming holds until an answer to that name arrives, and
 * then the popup either alerts and stays or closes. The expected strings come from the
 * localization table that each test instance holds until Dispose.
 */
using Game.Core.Installers;
using Game.Net;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home;

/// <summary>The name popup: the default and random names, and a rename that only its own answer settles.</summary>
[Collection(CoreStatics.Name)]
public sealed class UsernameInputPopupTests : IDisposable
{
    /// <summary>
    /// The tests compare alerts with these texts, so a key dropped here changes what the popup
    /// shows. The template's {0} takes the shortened user id: 100001 gives 冒險者100001.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nUserNameTemplate,冒險者{0}\nTutorMsg_Newbie_EmptyNameNotAllowed,名稱不可為空白\nPlayerProfile_Error_UpdateName,此名稱無法使用\n" +
        "PlayerProfile_Error_NameTaken,此名稱已被使用\nPlayerProfile_Error_NameTooLong,名稱最多12個字\nPlayerProfile_Error_NameInvalidChar,名稱不可含有控制字元\n" +
        "PlayerInfoEditName_Warning_NotEnoughGems,鑽石不足\nCommon_Request_Timeout,連線逾時，請稍後再試\n");

    public void Dispose() => _texts.Dispose();

    /// <summary>
    /// The prefix is cut at most once and only from the start, so S1S1007 with S1 leaves S1007. An
    /// id without the prefix comes back whole, and a null id gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("S1100001", "S1", "100001")]
    [InlineData("12345678", "12", "345678")]
    [InlineData("1S1001", "S1", "1S1001")] // a prefix inside the id stays
    [InlineData("S1S1007", "S1", "S1007")] // only the leading one goes
    [InlineData("123", "", "123")]
    [InlineData(null, "S1", "")]
    public void The_default_name_is_the_user_id_without_its_leading_server_prefix(string? userId, string prefix, string id) =>
        Assert.Equal(id, UsernameInputPopup.DefaultNameId(userId, prefix));

    /// <summary>
    /// Called without arguments it gives a list with an empty array, which is a different case from
    /// a RandomName whose randName was never set; the random name test uses both.
    /// </summary>
    static UsernameInputPopup.RandomName Words(params string[] words) => new() { randName = words };

    [Fact]
    public void A_random_name_joins_one_word_of_each_list_present()
    {
        // The fixed seed makes the draws the same on each run. The first four results do not
        // depend on it, since no list there holds more than one word.
        var random = new Random(3);
        Assert.Equal("星辰騎士", UsernameInputPopup.RandomFullName(Words("星辰"), Words("騎士"), random));
        Assert.Equal("騎士", UsernameInputPopup.RandomFullName(null, Words("騎士"), random));
        Assert.Equal("星辰", UsernameInputPopup.RandomFullName(Words("星辰"), Words(), random));
        Assert.Equal("", UsernameInputPopup.RandomFullName(null, new UsernameInputPopup.RandomName(), random));
        // With 200 draws from three words, the chance of missing one is about 3 × (2/3)^200,
        // practically nothing, so the set shows that each word can be picked, the first and the
        // last included.
        var many = Enumerable.Range(0, 200).Select(_ => UsernameInputPopup.RandomFullName(Words("a", "b", "c"), null, random)).ToHashSet();
        Assert.Equal(["a", "b", "c"], many.Order());
    }

    [Fact]
    public void Word_lists_are_read_from_the_data_folder_and_a_missing_broken_or_unsafe_one_is_none()
    {
        using var dir = new TempDir();
        dir.Write("Data/randnameA.conf", """{"randName":["晨曦","月影"]}""");
        dir.Write("Data/broken.conf", "{randName:");
        // This one is well formed and lies beside the Data folder, where ../secret.conf leads. The
        // null expected for that name therefore means the path was refused, not that the file was
        // missing or unreadable.
        dir.Write("secret.conf", """{"randName":["x"]}""");
        Assert.Equal(["晨曦", "月影"], UsernameInputPopup.LoadRandomNameFile(dir.Path, "randnameA.conf")!.randName!);
        Assert.Null(UsernameInputPopup.LoadRandomNameFile(dir.Path, "randnameB.conf"));
        Assert.Null(UsernameInputPopup.LoadRandomNameFile(dir.Path, "broken.conf"));
        Assert.Null(UsernameInputPopup.LoadRandomNameFile(dir.Path, "../secret.conf"));
    }

    /// <summary>
    /// Opens the popup in the order its callers need: show it, call Setup, then run two frames.
    /// Disposing it disposes the host and with it the popup's surroundings.
    /// </summary>
    sealed class Popup : IDisposable
    {
        /// <summary>
        /// The old name differs from the names the tests submit, so a profile changed too early
        /// would show.
        /// </summary>
        public readonly ScreenHost Host = new HomeWorld { Profile = HomeWorld.Player(1, 1, 1, name: "舊名") }.Host();
        public readonly UsernameInputPopup Name;
        public Popup()
        {
            Name = Host.ShowPopup<UsernameInputPopup>(InjectedObjectID.UserNameInputPopup);
            Name.Setup();
            Host.RunFrames(2);
        }
        /// <summary>
        /// Counts by event name, because the host may send other requests over the same wire.
        /// </summary>
        public int Sent => Host.Wire.SentNames.Count(n => n == UsernameInputPopup.UpdateNameEvent);
        /// <summary>
        /// Null means that no alert bar exists, which lets a test assert that nothing was shown.
        /// </summary>
        public string? Alert => Host.Exists("CommonAlertBar") ? Host.Find<CommonAlertBar>().contentText?.Value : null;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_field_starts_with_the_default_name_and_an_empty_name_is_not_sent()
    {
        using var p = new Popup();
        Assert.Equal("冒險者100001", p.Name.userNameText!.Value);
        // Two spaces, not an empty string: a name of blanks only must count as empty too.
        p.Name.userNameText.Value = "  ";
        p.Host.Click("ConfirmBtn");
        p.Host.RunFrames(2);
        Assert.Equal(0, p.Sent);
        Assert.Equal("名稱不可為空白", p.Alert);
    }

    [Fact]
    public void A_refused_name_alerts_keeps_the_old_name_and_can_be_tried_again_until_the_reply_closes_the_popup()
    {
        using var p = new Popup();
        var accounts = p.Host.Get<GameAccountManager>();
        p.Name.userNameText!.Value = "星辰旅人";
        p.Host.Click("ConfirmBtn");
        p.Host.Click("ConfirmBtn"); // one rename at a time
        Assert.Equal(1, p.Sent);
        Assert.Equal("星辰旅人", p.Host.Wire.Sent.Last(s => s.name == UsernameInputPopup.UpdateNameEvent).payload.GetProperty("name").GetString());

        // Another request's refusal is not the name's.
        p.Host.Wire.Receive("error", NetHost.Envelope(null, error: "GACHA_EMPTY", name: "Gacha:Draw"));
        // The refusal above came in as the same "error" event but under the name Gacha:Draw. The
        // popup must compare the envelope's name with its own request, or it would alert and end a
        // rename that is still waiting.
        p.Host.RunFrames(2);
        Assert.Null(p.Alert);
        Assert.True(p.Name.IsRenaming);

        // Now the name matches, so this refusal settles the rename. Its error is a key of the text
        // table, and the alert shows the text found there.
        p.Host.Wire.Receive("error", NetHost.Envelope(null, error: "PlayerProfile_Error_NameTaken", name: UsernameInputPopup.UpdateNameEvent));
        p.Host.RunFrames(2);
        Assert.Equal("此名稱已被使用", p.Alert);
        // The profile keeps its name while the rename is unanswered or refused; the popup must not
        // write the typed name into it beforehand.
        Assert.Equal("舊名", accounts.currentUserProfile!.name);
        Assert.False(p.Name.IsRemoved);

        p.Host.RunSeconds(0.3f); // the button's tap cool-down
        p.Host.Click("ConfirmBtn");
        Assert.Equal(2, p.Sent);
        // The payload is empty, so the answer's name alone tells the popup that the rename
        // succeeded, and no profile push is needed to close it.
        p.Host.Wire.Receive(UsernameInputPopup.UpdateNameEvent, NetHost.Envelope(new { }, name: UsernameInputPopup.UpdateNameEvent));
        p.Host.RunSeconds(0.5f);
        Assert.True(p.Name.IsRemoved);
    }

    /// <summary>
    /// The error is looked up as a text key. With no error, or one without a row in the table such
    /// as "Bad request: name", the general PlayerProfile_Error_UpdateName text is shown, so raw
    /// server wording does not reach the player. A timeout carries no error and has its own text.
    /// </summary>
    [Theory]
    [InlineData(RequestOutcome.Refused, "PlayerProfile_Error_NameTaken", "此名稱已被使用")]
    [InlineData(RequestOutcome.Refused, "PlayerProfile_Error_NameTooLong", "名稱最多12個字")]
    [InlineData(RequestOutcome.Refused, "PlayerProfile_Error_NameInvalidChar", "名稱不可含有控制字元")]
    [InlineData(RequestOutcome.Refused, "PlayerInfoEditName_Warning_NotEnoughGems", "鑽石不足")]
    [InlineData(RequestOutcome.Refused, null, "此名稱無法使用")]
    [InlineData(RequestOutcome.Refused, "Bad request: name", "此名稱無法使用")]
    [InlineData(RequestOutcome.TimedOut, null, "連線逾時，請稍後再試")]
    public void A_refusal_shows_its_own_text_and_one_without_a_text_the_name_alert(RequestOutcome outcome, string? error, string shown) =>
        Assert.Equal(shown, UsernameInputPopup.RefusalText(new RequestResult(UsernameInputPopup.UpdateNameEvent, outcome, error)));

    [Fact]
    public void The_profile_push_closes_it_and_a_tap_beside_it_does_not()
    {
        using var p = new Popup();
        // The point lies near the edge of the screen, outside the popup. The half second after it
        // gives a closing popup time to be removed, so the assertion would catch one.
        p.Host.Driver.Click(new System.Numerics.Vector2(20, 1260));
        p.Host.RunSeconds(0.5f);
        Assert.False(p.Name.IsRemoved);

        p.Host.Click("ConfirmBtn");
        // Here no reply to the rename arrives, only a profile carrying the submitted name. That
        // push has to close the popup as well.
        HomeWorld.Push(p.Host, HomeWorld.Player(1, 1, 1, name: "冒險者100001"));
        p.Host.RunSeconds(0.5f);
        Assert.True(p.Name.IsRemoved);
        Assert.Equal("冒險者100001", p.Host.Get<GameAccountManager>().currentUserProfile!.name);
    }

    [Fact]
    public void The_random_button_fills_the_field()
    {
        using var p = new Popup();
        // One word in each list leaves a single possible result, so the button's random choice can
        // be checked exactly.
        p.Name.randomNameA = Words("星辰");
        p.Name.randomNameB = Words("騎士");
        p.Host.Click("RandomNameBtn");
        Assert.Equal("星辰騎士", p.Name.userNameText!.Value);
    }
}
