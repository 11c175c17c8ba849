using Crawler;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player on a small screen built here, with no server: a home page with a shop page, a claim that the
/// "server" refuses and a popup of presets. Each seeded fault of a class is reported with its path; the clean screen
/// reports none.
/// </summary>
public sealed class CrawlerSelfTests
{
    [Flags]
    public enum Seed : long
    {
        None = 0,
        HandlerRemoved = 1,   // the shop button does nothing
        PopupUnderList = 2,   // the presets' rows drawn under the page's cells
        TextIsKey = 4,        // the title shows its key
        AlertRemoved = 8,     // the claim's refusal shows nothing
        BackRemoved = 16,     // the shop page has no way back
        NegativeCount = 32,   // a count below zero
        SlowDraw = 64,        // no fault: a draw holds the game's blocker up for a second and a half before its result shows
        ResultView = 128,
        SlowHome = 256,
        TurnedMenu = 512,
        TapAnywhere = 1024,
        CountDown = 4096,     // no fault: the shop plays a count-down clip before its note shows; a press on the note grades it
        TextInput = 8192,     // no fault: the shop's search takes a typed name, and finds a guild only with one
        Choice = 32768,       // no fault (with BackRemoved): the shop offers only a choice of three bonuses, each of which leads home, and its rules
        Timed = 16384,        // no fault: time passing while the shop is open ends its sale (once a world), whose result popup opens a ranking
        DebugError = 1 << 16,     // the shop's buy writes a debug line that names itself an error
        StartThrows = 1 << 17,    // the shop's page throws in its start (the engine reports it to standard error)
        RawId = 1 << 18,          // the boss's name shows its id and a bare word
        LowContrast = 1 << 19,    // the banner's title is white on light cyan
        BadgeOverName = 1 << 20,  // a badge drawn over half of the hero's name
        EmptyHelp = 1 << 21,      // the help popup shows its title and nothing under it
        NoticeDot = 1 << 22,      // the shop button wears a red notice dot (with HandlerRemoved: still dead)
        DisabledOn = 1 << 23,     // the upgrade is switched off, drawn as on, and says nothing when tapped
        EndStays = 1 << 24,       // the shop's 結束 only stops its timer: the shop stays
        BubbleStays = 1 << 25,    // the menu's bubble, left open over the claim, takes no tap
        Malformed = 1 << 26,      // the claim is refused as a bad request (its alert still shows)
        LooksLikeButton = 1 << 27, // a picture named as a button that takes no tap
        CountTwice = 1 << 28,     // the gift adds its 5 gold twice on the client
        GrantHidden = 1 << 29,    // the gift's 7 gold is granted with nothing saying it: no word, and the bar left as it was
        PriceHidden = 1 << 30,    // the ticket charges 10 gold with no price shown
        StaleGold = 1L << 31,     // the gift's gold shows only once home is built again
        WarnLine = 1L << 32,      // the shop's opening writes a warning line
        LockedCellDead = 1L << 34, // the fifth row of the shop's list, the one locked hero, takes no tap
        Daily = 1L << 35,         // no fault: a day's first login shows a sign-in popup over home, its claim answered
        DailyDead = 1L << 36,     // the day's sign-in popup's claim does nothing
        FightLater = 1L << 38,    // no fault: the shop's fight grants 7 gold, said only once the player is back home
        PictureThrough = 1L << 39, // no fault: the picture named as a button lets the pointer through to the page below it
        Oracle = 1L << 33,        // no fault: the gold bar, a gift that grants gold, a ticket that costs it, a help popup, an upgrade, a menu's bubble, the shop's 結束
        Returns = 1L << 40,          // no fault: the server goes and comes back, the client told of each and left where it was
        ReturnsHome = 1L << 41,      // the server comes back and the client is home, told nothing
        ReturnsLoggedOut = 1L << 42, // the server comes back and the client never logs in again: the claim and the buy are refused as from no session
        PriceBefore = 1L << 44,      // no fault (with PriceHidden): the ticket's price of 10 is said on home's shop button, the screen before
        FightOnce = 1L << 45,        // no fault: the shop's fight, there once, grants 7 gold, opens its result and says it as the result closes
        JoinAgain = 1L << 46,        // no fault: the shop is joined on the way in, which takes back the queue its 排隊 put the player in
        FightPlays = 1L << 37,       // no fault: the shop's fight, there once, grants nothing: it plays by itself a second and a half, then opens its result
        FightTapOn = 1L << 51,       // no fault: the shop's fight, there once, grants 7 gold and opens a result page whose only way on is a tap anywhere, said as it leaves
        GrantFloats = 1L << 49,      // no fault: the gift's 7 gems float up as "+7", gone before the screen settles
        GrantLate = 1L << 50,        // no fault: the gift's 7 gems are said a second after the tap, once its row pops in
        ChoiceSpent = 1L << 48,      // no fault: a material put in on the shop is spent by its 強化, which leaves the shop as it opened
        ShadedList = 1L << 47,       // no fault: the menu opens a list under a shade of its own over the whole screen, its body over half the claim; a tap on any of them closes it
        FightAway = 1L << 43,        // no fault: the shop's fight grants 7 gold and opens its result, which says it only on its ranking, a tap on
        Lesson = 1L << 52,           // no fault: the client starts in a lesson over home: a line and its 繼續, then a pointed icon that ends it
        LessonStuck = 1L << 53,      // the lesson's pointed icon does nothing: the lesson goes no further
        Categories = 1L << 55,       // no fault: home's two category cells (named as no tab) show which is chosen by a mark; the chosen one, tapped, does nothing
        CategoriesUnmarked = 1L << 56, // with Categories: the chosen cell wears no mark, and its tap, doing nothing, is dead
        ShopOnce = 1L << 58,         // no fault: the shop opens once a world, and says the gold held; a ticket closes it on home until a fresh start
        EndNext = 1L << 57,          // no fault (with EndStays): the shop's 結束 goes on to its next and last round, said by a banner where no words stood; the last round's leaves
        Badge = 1L << 59,            // home's profile panel shows a framed title badge that takes no tap, beside a level on a framed plate
        BadgeTaps = 1L << 60,        // no fault (with Badge): the badge takes its tap and says what it is
        BadgeRow = 1L << 61,         // no fault (with Badge): a camp's emblem under the badge makes them a row of marks of the panel
        BadgeTrack = 1L << 63,       // no fault (with Badge): the badge is the first step of a track, a line to the next
        BadgeInOffCell = 1L << 62,   // no fault (with Badge): the panel is a cell switched off (chosen), the badge a part of it
        Views = 1L << 54,            // no fault: the shop's 詳細 tab shows a view of its own (its 培養), and home leads to four chains of three popups each
        LateControls = 2048,  // no fault: the shop's controls stay disabled for a second after it opens (an entrance)   // no fault: the shop has no back, only a tap anywhere that says so     // no fault: the shop's buy button stands on a menu turned in space, drawn by the turning view       // no fault: back to home brings the home page's buttons in a second after its ground     // no fault: a buy shows its result in a view inside the shop, on its own opaque ground, its back over the shop's
    }

    [Theory]
    [InlineData(Seed.None)]
    [InlineData(Seed.Oracle)]
    [InlineData(Seed.LooksLikeButton | Seed.PictureThrough)]
    [InlineData(Seed.PriceHidden | Seed.PriceBefore)]
    [InlineData(Seed.JoinAgain)]
    [InlineData(Seed.ShadedList)]
    [InlineData(Seed.ChoiceSpent)]
    [InlineData(Seed.GrantFloats)]
    [InlineData(Seed.GrantLate)]
    [InlineData(Seed.Categories)]
    [InlineData(Seed.EndStays | Seed.EndNext)]
    [InlineData(Seed.Oracle | Seed.ShopOnce)]
    public void The_clean_screen_reports_no_fault(Seed seed)
    {
        var crawl = Crawl(seed);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // Every screen was reached: home, the shop, the presets popup (and the help popup with the extras).
        Assert.Equal((seed & (Seed.Oracle | Seed.PriceHidden | Seed.ShadedList | Seed.GrantFloats | Seed.GrantLate | Seed.EndStays)) != 0 ? ["Home", "Home > Help", "Home > Presets", "Shop"] : ["Home", "Home > Presets", "Shop"],
            crawl.States.Select(s => s.Templates).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("ClaimButton", StringComparison.Ordinal) && t.Refusals.Length == 1);
        // Every tap's record names the state it led to.
        Assert.DoesNotContain(crawl.Taps, t => t.To < 0);
        Assert.StartsWith("screens ", crawl.CoverageLine(), StringComparison.Ordinal);
        Assert.EndsWith("faults 0", crawl.CoverageLine(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_framed_badge_is_tapped_as_a_control_and_its_panel_and_a_texts_plate_are_not(bool answers)
    {
        var crawl = Crawl(Seed.Badge | (answers ? Seed.BadgeTaps : Seed.None));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("ProfilePanel/TitleBadge", StringComparison.Ordinal));
        Assert.DoesNotContain(crawl.Taps, t => t.Control.EndsWith("ProfilePanel", StringComparison.Ordinal) || t.Control.Contains("Face", StringComparison.Ordinal) || t.Control.Contains("LevelPlate", StringComparison.Ordinal));
        var faults = crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}").ToList();
        if (answers) Assert.True(faults.Count == 0, string.Join("\n", faults));
        else Assert.Equal(FaultClass.DeadTap, Assert.Single(crawl.Faults, f => f.Detail.Contains("TitleBadge (badge)", StringComparison.Ordinal)).Class);
        if (!answers) Assert.True(crawl.Faults.Count == 1, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(Seed.BadgeRow)]
    [InlineData(Seed.BadgeTrack)]
    [InlineData(Seed.BadgeInOffCell)]
    public void A_badge_in_a_row_of_like_pictures_or_in_a_control_switched_off_is_no_control(Seed how)
    {
        var crawl = Crawl(Seed.Badge | how);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.DoesNotContain(crawl.Taps, t => t.Control.Contains("Badge", StringComparison.Ordinal));
    }

    [Fact]
    public void A_days_first_login_is_a_path_of_its_own_and_its_popups_are_tapped()
    {
        var crawl = Crawl(Seed.Daily);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var daily = Assert.Single(crawl.States, s => s.Templates == "Home > Daily");
        Assert.Equal([global::Crawler.Crawl.FreshStartStep + "a day's first login"], daily.Path);
        Assert.Contains(crawl.Taps, t => t.From == daily.Id && t.Control.EndsWith("DailyClaimButton", StringComparison.Ordinal) && t.Did == "draw changed");
    }

    [Fact]
    public void A_home_page_still_bringing_its_menus_in_is_home_not_a_trap()
    {
        var crawl = Crawl(Seed.SlowHome);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // The way home from the shop leads on to the rest of the crawl: every screen reached, the shop's own taps made.
        Assert.Equal(["Home", "Home > Presets", "Shop"], crawl.States.Select(s => s.Templates).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("BuyButton", StringComparison.Ordinal));
    }

    [Fact]
    public void The_crawl_taps_no_more_than_its_budget()
    {
        // Whatever tap the budget ends on (one on the way back to a state, one of a way home), none comes after it.
        for (int budget = 1; budget <= 30; budget++)
        {
            using var screen = new SmallScreen(Seed.None);
            var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = budget, Time = TimeSpan.FromMinutes(2) });
            crawl.Run();
            Assert.True(crawl.TapCount <= budget, $"budget {budget}: {crawl.TapCount} taps");
            Assert.DoesNotContain(crawl.Faults, f => f.Class == FaultClass.Trap);
        }
    }

    [Theory]
    [InlineData(1, false, true)]    // once: runs, then ends
    [InlineData(-1, false, false)]  // loops for ever: no entrance
    [InlineData(1, true, false)]    // paused: nothing moves
    public void An_entrance_is_a_moving_part_that_ends(int loops, bool paused, bool waited)
    {
        using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        var node = new Node("Row");
        loop.Add(node);
        var tween = node.MoveAnchoredY(100, 0.3f).SetLoops(loops);
        if (paused) tween.Pause();
        Assert.Equal(waited, Entrances.Running(loop));
        loop.RunFrames(30, 1f / 60f);
        Assert.False(Entrances.Running(loop) && loops > 0, "a tween of a third of a second is over after half a second");
    }

    [Theory]
    [InlineData(Seed.HandlerRemoved, FaultClass.DeadTap, "Home", "ShopButton")]
    [InlineData(Seed.PopupUnderList, FaultClass.Covered, "Home > Presets", "Preset1")]
    [InlineData(Seed.TextIsKey, FaultClass.TextAsKey, "Home", "Shop_Title_Key")]
    [InlineData(Seed.AlertRemoved, FaultClass.SilentAnswer, "Home", "ClaimButton")]
    [InlineData(Seed.BackRemoved, FaultClass.Trap, "Shop", "home")]
    [InlineData(Seed.NegativeCount, FaultClass.ImpossibleNumber, "Home", "-5/10")]
    [InlineData(Seed.DebugError, FaultClass.Error, "Shop", "GetHeroBGSpine failed")]
    [InlineData(Seed.WarnLine, FaultClass.Error, "Home", "has no IRedirectSetup")]
    [InlineData(Seed.StartThrows, FaultClass.Error, "Home", "the shop's list is not there")]
    [InlineData(Seed.Malformed, FaultClass.Error, "Home", "as malformed: Bad request")]
    [InlineData(Seed.RawId, FaultClass.TextAsKey, "Home", "1301 normal")]
    [InlineData(Seed.LowContrast, FaultClass.Unreadable, "Home", "冬夜祭典")]
    [InlineData(Seed.BadgeOverName, FaultClass.Crowded, "Home", "艾莉婭")]
    [InlineData(Seed.EmptyHelp, FaultClass.EmptyWithoutWord, "Home > Help", "說明")]
    [InlineData(Seed.HandlerRemoved | Seed.NoticeDot, FaultClass.DeadTap, "Home", "ShopButton")]
    [InlineData(Seed.DisabledOn, FaultClass.DeadTap, "Home", "UpgradeButton (switched off, drawn as on)")]
    [InlineData(Seed.EndStays, FaultClass.DeadTap, "Shop", "EndButton (button) leaves nothing")]
    [InlineData(Seed.LooksLikeButton, FaultClass.DeadTap, "Home", "GuideBtn (looks like a button)")]
    [InlineData(Seed.BubbleStays, FaultClass.Covered, "Home", "ClaimButton lies under a bubble")]
    [InlineData(Seed.LockedCellDead, FaultClass.DeadTap, "Shop", "HeroCell[4]")]
    [InlineData(Seed.DailyDead, FaultClass.DeadTap, "Home > Daily", "DailyClaimButton")]
    public void A_seeded_fault_is_reported_with_its_class_screen_and_path(Seed seed, FaultClass cls, string templates, string about)
    {
        var crawl = Crawl(seed);
        var fault = Assert.Single(crawl.Faults, f => f.Class == cls);
        Assert.Equal(templates, fault.Templates);
        Assert.Contains(about, fault.Detail, StringComparison.Ordinal);
        // Only the seeded fault: the rest of the screen is as clean as before.
        Assert.True(crawl.Faults.Count == 1, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        if (cls == FaultClass.Trap) Assert.EndsWith("ShopButton", Assert.Single(fault.Path), StringComparison.Ordinal);
        if (seed == Seed.PopupUnderList) Assert.EndsWith("PresetButton", Assert.Single(fault.Path), StringComparison.Ordinal);
        if (seed == Seed.BubbleStays) Assert.EndsWith("ClaimButton", fault.Path[^1], StringComparison.Ordinal);
    }

    // What the screen shows held against what the "server" decided. A stale or wrong count is both: the bar differs from
    // the world, and from the same screen built fresh.
    [Theory]
    [InlineData(Seed.CountTwice, FaultClass.CountAgainstWorld, "Home", "shows 114 of GOLD where the server holds 107")]
    [InlineData(Seed.GrantHidden, FaultClass.ShownAgainstGranted, "Home", "GiftButton was granted 7 GOLD")]
    [InlineData(Seed.PriceHidden, FaultClass.ShownAgainstCharged, "Shop", "TicketButton charged 10 GOLD")]
    [InlineData(Seed.StaleGold, FaultClass.Stale, "Home", "\"100\" where built fresh it reads \"107\"")]
    public void A_screen_that_disagrees_with_the_server_is_reported(Seed seed, FaultClass cls, string templates, string about)
    {
        var crawl = Crawl(seed);
        var fault = crawl.Faults.First(f => f.Class == cls);
        Assert.Equal(templates, fault.Templates);
        Assert.Contains(about, fault.Detail, StringComparison.Ordinal);
        Assert.True(crawl.Faults.All(f => f.Class == cls || f.Class is FaultClass.Stale or FaultClass.CountAgainstWorld),
            string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
    }

    // The world read before the menu's tap holds 5 gold more than the bar, which shows the server's: the bar is right.
    [Fact]
    public void A_count_of_a_world_moved_by_itself_is_held_against_the_world_read_again()
    {
        var crawl = Crawl(Seed.Oracle, drifts: true);
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("TicketButton", StringComparison.Ordinal));
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
    }

    // The ticket's 60 paid partly by a bid of 20 the server held of the player's, released by the exchange: 40 gold go.
    [Fact]
    public void A_price_paid_partly_by_what_the_server_held_of_the_players_reads_as_the_price_shown()
    {
        var crawl = Crawl(Seed.Oracle, stake: 20);
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("TicketButton", StringComparison.Ordinal));
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
    }

    // A tap's net charge read against the larger prices shown before it: what each would have paid back. The counts the
    // bars hold, before and after, are neither, so a price shown nowhere stays a fault.
    [Theory]
    [InlineData(new[] { "十連抽 10", "30" }, 9, 30, 21, new long[] { 1 })]        // ten tickets, one paid back by the track
    [InlineData(new[] { "兌換", "100" }, 10, 100, 90, new long[0])]              // no price: the bar's 100 before and 90 after
    [InlineData(new[] { "單抽 1", "十連 10", "5千" }, 9, 40, 31, new long[] { 1 })] // a smaller price and an abbreviation are no candidates
    [InlineData(new[] { "購買 20", "9" }, 10, 9, 0, new long[] { 10 })]
    public void A_net_charge_is_read_as_a_shown_price_less_what_it_paid_back(string[] before, long charged, long held, long left, long[] backs) =>
        Assert.Equal(backs, global::Crawler.Crawl.PayBacks(before, charged, held, left));

    // A grant netted from equal parts, each shown as a count of its own (a hero drawn twice as shards, x30 on both cards).
    [Theory]
    [InlineData(new[] { "x30", "艾莉婭", "x30", "NEW" }, 60, true)]
    [InlineData(new[] { "x30", "x30", "x30" }, 60, true)]      // a third hero's shards of the same count
    [InlineData(new[] { "x30", "艾莉婭" }, 60, false)]         // one part shown: half the grant unsaid
    [InlineData(new[] { "等級 30", "戰力 30" }, 60, false)]     // thirties that are no counts
    [InlineData(new[] { "x30", "x30" }, 90, false)]
    [InlineData(new[] { "獲得 60" }, 60, true)]
    public void A_grant_is_shown_whole_or_in_its_counted_parts(string[] texts, long amount, bool shown) =>
        Assert.Equal(shown, global::Crawler.Crawl.ShownWhole(texts, amount));

    [Fact]
    public void A_grant_whose_tap_opened_its_own_screens_is_looked_for_along_them_explored_next()
    {
        // The shop's other controls, tapped before the result is explored, are more than a grant's taps: its word, one tap
        // into the result, is looked for there, as a player watches his fight to its end.
        var crawl = Crawl(Seed.FightAway);
        var result = Assert.Single(crawl.States, s => s.Templates == "Shop > Result > Ranking");
        Assert.Equal(["ShopButton", "FightButton", "RankingButton"], result.Path.Select(p => p.Split('/')[^1]));
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
    }

    [Fact]
    public void A_fights_result_page_with_only_a_tap_anywhere_is_tapped_on_for_what_the_fight_gave()
    {
        var crawl = Crawl(Seed.FightTapOn);
        // The fight is there once: its result is not reached again, so its word is looked for as the fight plays out.
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
    }

    [Theory]
    [InlineData(Seed.FightOnce, "Shop > Result", false)]
    [InlineData(Seed.FightOnce, "Shop > Result", true)] // the result's close opens a reward popup whose count rolls up to the 7 gold
    [InlineData(Seed.FightPlays, "Shop > Result", false)]
    public void A_fight_that_cannot_be_fought_again_is_watched_on_at_once_and_its_result_tapped_into(Seed seed, string resultScreens, bool rollUp)
    {
        var crawl = Crawl(seed, rollUp: rollUp);
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("FightButton", StringComparison.Ordinal));
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // The fight is there once: its result page and the ranking it opens are tapped into while the crawl stands on them.
        var result = Assert.Single(crawl.States, s => s.Templates == resultScreens);
        Assert.Equal(Fates.TappedInto, result.Fate);
        Assert.Contains(crawl.Taps, t => t.From == result.Id && t.Control.EndsWith("RankingButton", StringComparison.Ordinal));
        Assert.Equal(Fates.TappedInto, Assert.Single(crawl.States, s => s.Templates == resultScreens + " > Ranking").Fate);
    }

    [Fact]
    public void A_new_view_of_a_popup_over_a_fight_there_once_is_tapped_into_while_the_fight_is_followed()
    {
        // The fight's ranking, a popup over its result, has a week's tab with a 領取 of its own: a view of the ranking that
        // its path, walked again, would never reach, the fight gone.
        using var screen = new SmallScreen(Seed.FightOnce, rankingWeeks: true, weekSeals: true);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("WeekClaimButton", StringComparison.Ordinal));
    }

    // A chapter's last stage: its clear reward said by the result, its progress reward by the popup the result's close opens.
    [Theory]
    [InlineData(1040, new long[] { 800, 240 }, false)]
    [InlineData(1040, new long[] { 800 }, true)]       // the progress reward said nowhere
    [InlineData(1040, new long[] { 800, 200 }, true)]  // parts that do not add up
    public void A_grant_said_in_parts_on_the_screens_its_tap_led_on_to_is_shown(long granted, long[] shown, bool fault)
    {
        var crawl = Crawl(Seed.FightOnce, split: (granted, shown));
        var faults = string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}"));
        if (!fault) Assert.True(crawl.Faults.Count == 0, faults);
        else Assert.Contains("FightButton was granted 1040 GOLD, and nothing shown says 1040", Assert.Single(crawl.Faults, f => f.Class == FaultClass.ShownAgainstGranted).Detail);
        if (fault) Assert.True(crawl.Faults.Count == 1, faults);
    }

    // Parts are counts of their own, one a screen, each come on where the screen before did not show it.
    [Theory]
    [InlineData(new[] { "x800" }, new[] { "x800", "x240" }, true)]   // a popup over the result, the result's count still shown
    [InlineData(new[] { "x520" }, new[] { "x520" }, false)]          // the same screen looked at twice
    [InlineData(new[] { "x800", "x240" }, new[] { "返回" }, false)]  // two counts on one screen: two items, not parts of one
    [InlineData(new[] { "等級 800" }, new[] { "x240" }, false)]      // a number that is no count
    public void A_grant_is_shown_in_parts_across_screens_only_as_counts_coming_on_one_a_screen(string[] first, string[] second, bool shown) =>
        Assert.Equal(shown, global::Crawler.Crawl.ShownInParts([first, second], 1040));

    [Fact]
    public void A_fight_there_once_is_not_given_up_by_its_pause_before_it_is_played_to_its_end()
    {
        // The pause's 繼續 is taken before its 放棄, which would end the fight with no result: the field plays on to its result.
        var crawl = Crawl(Seed.FightPlays, pausable: true);
        var pause = Assert.Single(crawl.States, s => s.Templates == "Shop > Battle > Pause");
        Assert.Contains(crawl.Taps, t => t.From == pause.Id && t.Control.EndsWith("ResumeButton", StringComparison.Ordinal));
        Assert.Equal(Fates.TappedInto, Assert.Single(crawl.States, s => s.Templates == "Shop > Result").Fate);
    }

    // A count on screen that went from what was held to what is held now (an energy bar after a potion), or the two put up
    // side by side, says the grant.
    [Theory]
    [InlineData(new[] { "體力 120/100" }, new[] { "體力 150/100" }, 120, 150, true)]
    [InlineData(new[] { "體力 120/100" }, new[] { "體力 120/100" }, 120, 150, false)] // the bar did not move
    [InlineData(new[] { "120", "150 鑽石" }, new[] { "150", "150 鑽石" }, 120, 150, false)] // the new count was on screen already
    [InlineData(new[] { "等級 5" }, new[] { "150" }, 120, 150, false)]                  // no count of it before
    [InlineData(new[] { "全部領取" }, new[] { "Lv.10", "120", "150" }, 120, 150, true)] // old and new side by side (a level-up's energy)
    public void A_grant_is_shown_by_its_count_moving_on_screen(string[] before, string[] after, long held, long left, bool shown) =>
        Assert.Equal(shown, global::Crawler.Crawl.CountMoved(before, after, held, left));

    // One of a thing shown by its name alone (a spirit's reward slot: its icon and name, no count) says the grant.
    [Theory]
    [InlineData(new[] { "試煉獎勵", "x5000" }, new[] { "獲得獎勵", "x5000", "金幣", "晨露精靈" }, true)]
    [InlineData(new[] { "晨露精靈" }, new[] { "晨露精靈" }, false)]              // the name stood there before
    [InlineData(new[] { "晨露精靈" }, new[] { "晨露精靈", " 晨露精靈 " }, true)] // once more than before: the reward's own slot
    [InlineData(new string[0], new[] { "晨露精靈的碎片" }, false)]              // another thing's name that holds it
    public void One_of_a_thing_is_shown_by_its_name_coming_on_screen(string[] before, string[] after, bool shown) =>
        Assert.Equal(shown, global::Crawler.Crawl.NamedAnew(before, after, "晨露精靈"));

    [Fact]
    public void A_grant_said_once_what_it_opened_is_over_is_shown()
    {
        // The fight's gold is said on the way home, some taps after the fight: shown, as a battle's result shows its rewards.
        var crawl = Crawl(Seed.FightLater);
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("FightButton", StringComparison.Ordinal));
        Assert.DoesNotContain(crawl.Faults, f => f.Class == FaultClass.ShownAgainstGranted);
    }

    [Theory]
    [InlineData("12:00:00.000 [DEBUG] [Error] GetHeroBGSpine failed to load : /x.bundle", true)]
    [InlineData("12:00:00.000 [WARN] VipBenefitsPage has no IRedirectSetup", true)]
    [InlineData("12:00:00.000 [ERROR] no answer to Gacha:Draw in 20 s", true)]
    [InlineData("12:00:00.000 [EXCEPTION] System.InvalidOperationException: x", true)]
    [InlineData("12:00:00.000 [DEBUG] Failed to Start Animation : idle", true)]
    [InlineData("12:00:00.000 [DEBUG] > [ EmitAction ] action : Hero:LevelUp // data: {\"error\":1}", false)]
    [InlineData("12:00:00.000 [DEBUG] receiveData: {\"error\":\"NotEnough\"}", false)]
    [InlineData("12:00:00.000 [DEBUG] error\n{\"error\":\"NotEnough\"}", false)]
    [InlineData("12:00:00.000 [DEBUG] Tutor record not found : 7", false)]
    [InlineData("12:00:00.000 [WARN] Guild:InviteUser: Refused GuildInviteAlreadySent", false)]
    [InlineData("12:00:00.000 [WARN] Gacha:Draw: TimedOut no answer", true)]
    public void Every_error_and_warning_the_game_writes_is_an_error_line(string line, bool error) => Assert.Equal(error, ErrorLines.Judge(line) != null);

    [Theory]
    [InlineData("12:00:00.000 [WARN] the connection to the server was lost; connecting again", false)]
    [InlineData("12:00:00.000 [WARN] the server does not know this session's login: logging in again", false)]
    [InlineData("12:00:00.000 [ERROR] no answer to User:Login in 20 s", true)]
    [InlineData("12:00:00.000 [EXCEPTION] System.InvalidOperationException: x", true)]
    [InlineData("12:00:00.000 [DEBUG] Failed to Start Animation : idle", true)]
    public void While_the_server_goes_and_comes_back_only_the_warnings_of_the_recovery_are_its_course(string line, bool error)
    {
        Assert.Equal(error, ErrorLines.Judge(line, returning: true) != null);
        // Outside that step every one of them counts.
        Assert.NotNull(ErrorLines.Judge(line));
    }

    [Theory]
    [InlineData("1301 normal", "BossText", true)]
    [InlineData("hard", "Label", true)]
    [InlineData("S1100003", "LeaderText", true)]
    [InlineData("S1100003", "IdText", false)]
    [InlineData("1301", "BossName", true)]
    [InlineData("1301", "Amount", false)]
    [InlineData("全服已解鎖：123456789 人", "Count", true)]
    [InlineData("玩家名字有八粒字", "PlayerName", true)]
    [InlineData("GREAT", "Grade", false)]
    [InlineData("艾莉婭", "HeroName", false)]
    public void A_raw_id_or_a_placeholder_where_a_word_belongs_is_told_from_words(string text, string node, bool raw) =>
        Assert.Equal(raw, Checks.RawValue(text, node) != null);

    [Theory]
    [InlineData("獲得 5000", 5000, true)]
    [InlineData("x5,000", 5000, true)]
    [InlineData("0.5萬", 5000, true)]
    [InlineData("2M", 1_500_000, true)]
    [InlineData("50000", 5000, false)]
    [InlineData("5/10", 50, false)]
    public void An_amount_is_read_from_a_text_as_shown(string text, long amount, bool shows) => Assert.Equal(shows, global::Crawler.Crawl.Shows(text, amount));

    [Fact]
    public void A_screen_is_judged_once_the_games_own_blocker_has_come_down()
    {
        var crawl = Crawl(Seed.SlowDraw);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var draw = Assert.Single(crawl.Taps, t => t.Control.EndsWith("DrawButton", StringComparison.Ordinal) && t.From == 0);
        Assert.Equal("draw changed", draw.Did);
    }

    [Fact]
    public void A_control_under_a_view_with_its_own_opaque_ground_is_out_of_sight_not_covered()
    {
        var crawl = Crawl(Seed.ResultView);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("ResultBackButton", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 6)]    // six frames with nothing in them: empty slots
    [InlineData(true, null)]  // six of one reward shown again (a rank band's sample reward): that reward
    public void A_row_of_one_reward_again_is_no_row_of_empty_slots(bool filled, int? slots)
    {
        var was = global::Crawler.Emptiness.HoldsContent;
        global::Crawler.Emptiness.HoldsContent = n => n.GetComponent<Game.Ui.Common.IconBase>() is { content.ActiveInHierarchy: true };
        try
        {
            using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
            UiSystem.Install(loop, new HeadlessRenderer(720, 1280), new FakeInputSource());
            var canvas = UI.Canvas().Node;
            loop.Add(canvas);
            var grid = UI.Node("RewardIconScroll").Under(canvas).Node;
            for (var i = 0; i < 6; i++)
            {
                var cell = UI.Image("Cell", new Color(40, 40, 60, 255)).Size(96, 96).Under(grid).Node;
                var icon = cell.AddComponent<Game.Ui.Common.IconBase>();
                icon.content = UI.Image("Content", new Color(200, 160, 60, 255)).Size(80, 80).Active(filled).Under(cell).Node;
            }
            Assert.Equal(slots, global::Crawler.Emptiness.AllEmptySlots(grid));
        }
        finally { global::Crawler.Emptiness.HoldsContent = was; }
    }

    [Fact]
    public void Each_state_left_untapped_says_why_and_another_look_shares_its_view_with_one_tapped_into()
    {
        // One look of the shop a stack: its other looks (another row's detail, other numbers) are found and left.
        using var screen = new SmallScreen(Seed.None);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, StatesPerStack = 1 });
        crawl.Run();
        var tapped = crawl.Taps.Select(t => t.From).ToHashSet();
        var left = crawl.States.Where(s => !tapped.Contains(s.Id) && s.Id > 0).ToList();
        Assert.NotEmpty(left);
        Assert.All(left, s => Assert.Contains(s.Fate, new[] { Fates.Queued, Fates.OffArea, Fates.AnotherLook, Fates.ShareSpent }));
        var views = crawl.States.Where(s => tapped.Contains(s.Id)).Select(s => s.View).ToHashSet();
        Assert.All(left.Where(s => s.Fate == Fates.AnotherLook), s => Assert.Contains(s.View, views));
        Assert.Contains(left, s => s.Fate == Fates.AnotherLook);
    }

    [Fact]
    public void A_view_of_its_own_is_explored_past_its_stacks_share_of_looks()
    {
        // One look of the shop a stack: the buy's result view, with controls no other look has, is tapped into all the same.
        using var screen = new SmallScreen(Seed.ResultView);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, StatesPerStack = 1 });
        crawl.Run();
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("ResultBackButton", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_view_of_a_stack_is_tapped_into_however_many_its_share_of_looks()
    {
        // One look of the shop a stack, and more views of it than any multiple of that: its tabs' 培養 and 特價 shown
        // alone and together, the buy's result. Each is a view of its own, none refused by the share of other data.
        using var screen = new SmallScreen(Seed.Views | Seed.ResultView, saleTab: true);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 600, StatesPerStack = 1, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        var tapped = crawl.Taps.Select(t => t.From).ToHashSet();
        var shop = crawl.States.Where(s => s.Templates == "Shop").ToList();
        Assert.True(shop.Select(s => s.View).Distinct().Count() > 3, string.Join("\n", shop.Select(s => $"{s.View} {s.Fate}: {string.Join(" → ", s.Path)}")));
        var viewsTapped = shop.Where(s => tapped.Contains(s.Id)).Select(s => s.View).ToHashSet();
        Assert.All(shop, s => Assert.True(viewsTapped.Contains(s.View), $"{s.Fate}: {string.Join(" → ", s.Path)}"));
    }

    [Theory]
    [InlineData(255, true, true, false)]   // the menu drawn over the date hides it where they meet
    [InlineData(60, true, true, true)]     // a see-through menu leaves the date in sight
    [InlineData(255, false, true, true)]   // the menu drawn first lies under the date
    [InlineData(255, true, false, false)]  // a page's ground laid between them, the label beside it and not on it
    [InlineData(60, true, false, true)]
    public void A_text_under_an_opaque_panel_drawn_after_it_is_not_crowded(byte menuAlpha, bool menuLater, bool labelOnMenu, bool crowded)
    {
        using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        UiSystem.Install(loop, new HeadlessRenderer(720, 1280), new FakeInputSource());
        var date = UI.Text("DateText", "2026-12-29", 30).Anchor(AnchorPreset.Center).Pos(0, 0).Size(300, 50);
        var label = UI.Text("Label", "引用", 30).Anchor(AnchorPreset.Center).Pos(0, 0).Size(120, 50);
        var ground = UI.Image("MessagePopup", new Color(240, 240, 240, menuAlpha)).Anchor(AnchorPreset.Center).Pos(0, 0).Size(420, 96);
        var menu = labelOnMenu ? ground.Children(label) : UI.Node("ResultPage").Anchor(AnchorPreset.Center).Size(420, 96).Children(ground, label);
        var canvas = (menuLater ? UI.Canvas().Children(date, menu) : UI.Canvas().Children(menu, date)).Node;
        loop.Add(canvas);
        loop.RunFrames(1);
        var texts = canvas.DescendantsAndSelf().Select(n => n.GetComponent<Text>()).OfType<Text>().ToList();
        var found = Checks.Crowded(texts, new Rect(0, 0, 720, 1280)).ToList();
        Assert.Equal(crowded, found.Any(f => f.Contains("overlap", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, true)]    // the owner's line drawn as words on its light panel: found
    [InlineData(false, false)]  // kept in a picture under the popup over it, only the popup's own name drawn as words: not judged
    public void A_text_is_judged_on_the_ground_under_its_own_words_not_under_the_same_name_shown_by_a_popup(bool ownDrawn, bool unreadable)
    {
        using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        UiSystem.Install(loop, new HeadlessRenderer(720, 1280), new FakeInputSource());
        var owner = UI.Image("ResultPanel", new Color(244, 204, 114)).Anchor(AnchorPreset.Center).Size(600, 200)
            .Children(UI.Text("OwnerText", "風行者的紅包", 30, new Color(244, 240, 230)).Anchor(AnchorPreset.Center).Size(480, 50)).Node;
        var profile = UI.Image("NamePlate", new Color(244, 204, 114)).Anchor(AnchorPreset.Center).Pos(30, 0).Size(300, 60)
            .Children(UI.Text("NameText", "風行者", 30, new Color(244, 240, 230)).Fill()).Node;
        var under = UI.Canvas().Node;
        owner.SetParent(under);
        var over = UI.Canvas().Node;
        profile.SetParent(over);
        loop.Add(under);
        loop.Add(over);
        loop.RunFrames(1);
        var ui = loop.GetService<UiSystem>()!;
        var probe = new DrawProbe(ui.Renderer);
        probe.Start(System.Numerics.Vector2.Zero);
        if (ownDrawn) ui.DrawSubtree(probe, loop.Root); else ui.DrawSubtree(probe, profile);
        var text = owner.Find("OwnerText")!.GetComponent<Text>()!;
        Assert.Equal(unreadable, Readable.Unreadable([text], probe.Draws, _ => null).Any());
    }

    [Theory]
    [InlineData(0.45f, false, true)]   // the bar's light fill under the count's first figures, its dark track under the middle
    [InlineData(0.45f, true, false)]   // the same with a dark outline round the figures
    [InlineData(0f, false, false)]     // an empty bar: white on the dark track throughout
    [InlineData(1f, false, true)]      // a full bar: white on light cyan throughout
    public void A_count_over_a_bar_is_judged_on_what_lies_under_each_of_its_figures(float filled, bool outlined, bool unreadable)
    {
        using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        UiSystem.Install(loop, new HeadlessRenderer(720, 1280), new FakeInputSource());
        var bar = UI.Image("ExpBar", new Color(30, 32, 52)).Anchor(AnchorPreset.Center).Size(400, 40).Node;
        UI.Image("Fill", new Color(150, 235, 245)).Anchor(AnchorPreset.StretchLeft).Pivot(0, 0.5f).Width(400 * filled).Under(bar);
        var count = UI.Text("ExpText", "100/210", 30, Color.White, TextAnchor.MiddleCenter).Fill().Under(bar).Node;
        if (outlined) count.AddComponent(new Outline { EffectColor = new Color(10, 12, 22, 235), EffectDistance = new System.Numerics.Vector2(2, -2) });
        var canvas = UI.Canvas().Node;
        bar.SetParent(canvas);
        loop.Add(canvas);
        loop.RunFrames(1);
        Assert.Equal(unreadable, UnreadableOnScreen(loop, count.GetComponent<Text>()!));
    }

    // Whether the text is unreadable on what the whole screen draws under it.
    static bool UnreadableOnScreen(GameLoop loop, Text text)
    {
        var ui = loop.GetService<UiSystem>()!;
        var probe = new DrawProbe(ui.Renderer);
        probe.Start(System.Numerics.Vector2.Zero);
        ui.DrawSubtree(probe, loop.Root);
        return Readable.Unreadable([text], probe.Draws, _ => null).Any();
    }

    [Theory]
    [InlineData(40f, false)]  // the row in sight: its label reads on the button's dark middle
    [InlineData(228f, false)] // the list's edge leaves a few pixels of the label, over the button's light top: read where it is scrolled to
    [InlineData(300f, false)] // the row wholly past the edge
    public void A_label_cut_to_a_sliver_by_a_lists_edge_is_not_judged_on_the_sliver(float rowTop, bool unreadable)
    {
        using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        UiSystem.Install(loop, new HeadlessRenderer(720, 1280), new FakeInputSource());
        var canvas = UI.Canvas().Node;
        var view = UI.ScrollView("MemberScrollview").Anchor(AnchorPreset.Center).Size(600, 240).Under(canvas).Node;
        var viewport = view.GetComponent<ScrollRect>()!.Content!.Parent!;
        var button = UI.Image("ManageButton", new Color(57, 80, 145)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -rowTop).Size(120, 40).Under(viewport).Node;
        UI.Image("Gloss", new Color(200, 210, 240)).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(14).Under(button);
        var label = UI.Text("Label", "管理", 24, new Color(244, 240, 230), TextAnchor.MiddleCenter).Fill().Under(button).Node;
        loop.Add(canvas);
        loop.RunFrames(1);
        Assert.Equal(unreadable, UnreadableOnScreen(loop, label.GetComponent<Text>()!));
    }

    [Theory]
    [InlineData("HightLight", true, 0, true)]    // the open mail, the list's only row, wears its highlight
    [InlineData("HightLight", false, 0, false)]  // its highlight off: it looks as any row does
    [InlineData("Badge", true, 0, false)]        // a part of another kind is no highlight
    [InlineData("HightLight", true, 2, true)]    // the open mail among two rows unlike each other (one with its gift)
    [InlineData("HightLight", false, 2, false)]
    public void A_row_looks_chosen_when_it_alone_wears_its_highlight(string part, bool shown, int others, bool chosen)
    {
        using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        UiSystem.Install(loop, new HeadlessRenderer(720, 1280), new FakeInputSource());
        var canvas = UI.Canvas().Node;
        var list = UI.Column("Content").Under(canvas).Node;
        var row = UI.Button("MailCell", "系統通知").Size(400, 80).Under(list).Node;
        UI.Image(part, new Color(240, 200, 90, 150)).Fill().Active(shown).Under(row);
        for (int i = 0; i < others; i++)
        {
            var other = UI.Button("MailCell", "公會通知").Size(400, 80).Under(list).Node;
            UI.Image("GiftIcon", new Color(200, 60, 60)).Size(40, 40).Active(i == 0).Under(other);
        }
        loop.Add(canvas);
        loop.RunFrames(1);
        Assert.Equal(chosen, Screen.LooksChosen(null!, row));
    }

    [Theory]
    [InlineData("BackButton", null, true)]
    [InlineData("CloseBtn", null, true)]
    [InlineData("TapToClose", null, true)]
    [InlineData("PetListCloseButton", null, true)]
    [InlineData("SkipButton", "跳過", true)]
    [InlineData("ResumeButton", "繼續", true)]
    [InlineData("SkipButton", null, true)]
    [InlineData("StopButton", "停止", true)]
    [InlineData("ConfirmButton", "取消", true)]
    [InlineData("ItemBackpackButton", null, false)]
    [InlineData("Backdrop", null, false)]
    [InlineData("SkipBattleButton", "跳過戰鬥", false)]
    public void A_way_back_is_known_by_its_name_or_its_label(string name, string? label, bool back)
    {
        var button = UI.Button(name, label ?? "確定").Node;
        Assert.Equal(back, Screen.LooksLikeBack(button));
    }

    [Theory]
    [InlineData("HeroName_1001", true)]
    [InlineData("GachaProbPopup_normal_subTitle_pool", true)]
    [InlineData("召喚", false)]
    [InlineData("Lv.5", false)]
    [InlineData("VIP 3", false)]
    [InlineData("x_", false)]
    public void A_text_shaped_like_a_key_is_told_from_words(string text, bool key) => Assert.Equal(key, Checks.LooksLikeKey(text));

    [Theory]
    [InlineData("Lv.-3", "below zero")]
    [InlineData("-591000/55000", "below zero")]
    [InlineData("Lv.120/100", "over its cap")]
    [InlineData("1-4", null)]
    [InlineData("30/280", null)]
    [InlineData("-10%", null)]
    public void Impossible_numbers_are_told_from_stage_names_and_changes(string text, string? why) => Assert.Equal(why, Checks.Impossible(text));

    [Theory]
    [InlineData("剩餘 12:34:56", "剩餘 #")]
    [InlineData("3天", "#")]
    [InlineData("擁有 230", "擁有 230")]
    public void The_clock_is_left_out_of_what_a_tap_changed(string text, string timeless) => Assert.Equal(timeless, Screen.Timeless(text));

    static readonly ITexture Arrow = new DrawProbe(null!).LoadTexture("arrow");

    [Theory]
    [InlineData(ProbedKind.Texture, 0f, 180f, true)]      // an order's arrow turned over
    [InlineData(ProbedKind.Texture, 90f, 90.4f, false)]   // a turn's last fraction of a degree
    [InlineData(ProbedKind.Texture, 0f, 360f, false)]
    [InlineData(ProbedKind.Text, 0f, 2f, false)]          // a text's spacing, kept in the same field
    public void A_pictures_turn_is_a_change_a_tap_made(ProbedKind kind, float was, float now, bool changed)
    {
        static ProbedDraw Draw(ProbedKind kind, float rotation) =>
            new(kind, new Rect(10, 10, 20, 20), Color.White, null, kind == ProbedKind.Text ? null : Arrow,
                kind == ProbedKind.Text ? "上線" : null, Rotation: rotation);
        Assert.Equal(changed, Screen.HashOutside([Draw(kind, was)], default) != Screen.HashOutside([Draw(kind, now)], default));
    }

    static global::Crawler.Crawl Crawl(Seed seed, TimeSpan? passTime = null, long stake = 0, bool rollUp = false, bool numbered = false, bool pausable = false,
        (long Granted, long[] Shown)? split = null, bool drifts = false)
    {
        using var screen = new SmallScreen(seed, stake, rollUp, numbered, pausable, split, drifts: drifts);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), PassTime = passTime });
        crawl.Run();
        return crawl;
    }

    [Fact]
    public void Time_passing_on_a_screen_reaches_what_the_servers_clock_brings_replayed_from_a_fresh_start()
    {
        using var screen = new SmallScreen(Seed.Timed);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), PassTime = TimeSpan.FromSeconds(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // Time passed on home first, ending the sale there with nothing shown: the shop's own wait came in a fresh world.
        var result = Assert.Single(crawl.States, s => s.Templates == "Shop > Result");
        Assert.Equal(["ShopButton", global::Crawler.Crawl.PassTime], result.Path.Select(p => p.Split('/')[^1]));
        // The ranking, one tap past the time step, was reached again (its way home checked) only by replaying from a fresh start.
        var ranking = Assert.Single(crawl.States, s => s.Templates == "Shop > Result > Ranking");
        Assert.Equal(["ShopButton", global::Crawler.Crawl.PassTime, "RankingButton"], ranking.Path.Select(p => p.Split('/')[^1]));
        Assert.Contains(crawl.Taps, t => t.From == ranking.Id && t.Control.EndsWith("RankingCloseButton", StringComparison.Ordinal));
        Assert.True(screen.Restarts > 0 && screen.Restarts == crawl.TimeRestartCount, $"{screen.Restarts} restarts, {crawl.TimeRestartCount} for time");
        // A time step that showed nothing new (on home, on the shop once the sale had ended) is no state of its own.
        Assert.All(crawl.States.Where(s => s.Path.Contains(global::Crawler.Crawl.PassTime)), s => Assert.Contains("Result", s.Templates, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]   // the last season's page nine taps past the time step
    public void What_a_time_step_shows_once_is_tapped_into_at_once_before_anything_claims_it(int seasons)
    {
        // The sale's result shows once only: walked to again from a fresh start, its time step brings it no more. The
        // ranking it opens, and every page on from it however deep, is tapped into while the crawl stands on the result,
        // as a fight's result is.
        using var screen = new SmallScreen(Seed.Timed, resultOnce: true, rankingSeasons: seasons);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), PassTime = TimeSpan.FromSeconds(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var ranking = Assert.Single(crawl.States, s => s.Templates == "Shop > Result > Ranking");
        Assert.Equal(Fates.TappedInto, ranking.Fate);
        for (int k = 0; k < seasons; k++)
            Assert.Contains(crawl.States, s => s.Templates.EndsWith($"Season{k}", StringComparison.Ordinal) && s.Fate == Fates.TappedInto);
        Assert.Contains(crawl.Taps, t => t.From == ranking.Id && t.Control.EndsWith("RankingCloseButton", StringComparison.Ordinal));
        Assert.DoesNotContain(crawl.States, s => s.Fate == Fates.NotReached);
    }

    [Fact]
    public void Past_a_follows_taps_what_a_time_step_showed_once_still_has_its_new_views_tapped_into()
    {
        // The follow's taps run out on the first seasons' pages: the later ones, and the ranking's close, are new views a
        // fresh start no longer shows. Walked to in their turn, they would never be reached again.
        using var screen = new SmallScreen(Seed.Timed, resultOnce: true, rankingSeasons: 7);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), PassTime = TimeSpan.FromSeconds(2), FollowTaps = 6 });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        for (int k = 0; k < 7; k++)
            Assert.Contains(crawl.States, s => s.Templates.EndsWith($"Season{k}", StringComparison.Ordinal) && s.Fate == Fates.TappedInto);
        Assert.DoesNotContain(crawl.States, s => s.Fate == Fates.NotReached);
    }

    [Fact]
    public void Past_a_time_step_a_state_is_reached_again_on_the_way_in_the_world_that_step_moved()
    {
        // The ranking's week tab gives it another look: the ranking is reached again from the result its close leads
        // to, in the world its time step moved, not each time from a fresh start that moves the clock again.
        using var screen = new SmallScreen(Seed.Timed, rankingWeeks: true);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), PassTime = TimeSpan.FromSeconds(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var ranking = crawl.States.Where(s => s.Templates == "Shop > Result > Ranking").MinBy(s => s.Id)!;
        Assert.Equal(["ShopButton", global::Crawler.Crawl.PassTime, "RankingButton"], ranking.Path.Select(p => p.Split('/')[^1]));
        foreach (var control in new[] { "RankingWeekTab", "RankingCloseButton" })
            Assert.Contains(crawl.Taps, t => t.From == ranking.Id && t.Control.EndsWith(control, StringComparison.Ordinal));
        Assert.True(crawl.ReachedBy.GetValueOrDefault(global::Crawler.Crawl.OnTheWayPastTime) > 0, string.Join(", ", crawl.ReachedBy));
    }

    [Theory]
    [InlineData(Seed.Returns, new string[0])]
    [InlineData(Seed.ReturnsHome, new[] { "the player is no longer where he was", "logged in again without a word" })]
    [InlineData(Seed.ReturnsLoggedOut, new[] { "did not log in again by itself", "refused as from no session" })]
    public void The_server_going_and_coming_back_must_leave_the_player_where_he_was_logged_in_again_and_told(Seed seed, string[] faults)
    {
        using var screen = new SmallScreen(seed);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), ServerReturnsAfter = 0 });
        crawl.Run();
        Assert.Equal(1, screen.ServerReturns);
        var step = Assert.Single(crawl.Taps, t => t.Control == global::Crawler.Crawl.ServerReturns);
        Assert.NotEqual(-1, step.To);
        // So do the taps after it: what each found is a state of its own.
        Assert.DoesNotContain(crawl.Taps, t => t.To < 0);
        Assert.NotNull(crawl.ServerReturnLine);
        var found = crawl.Faults.Where(f => f.Class == FaultClass.LostSession).Select(f => f.Detail).ToList();
        Assert.True(faults.Length == found.Count && faults.All(want => found.Any(d => d.Contains(want, StringComparison.Ordinal))), string.Join("\n", found));
        Assert.All(crawl.Faults, f => Assert.Equal(FaultClass.LostSession, f.Class));
    }

    [Fact]
    public void Without_a_span_no_time_passes()
    {
        using var screen = new SmallScreen(Seed.Timed);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.DoesNotContain(crawl.States, s => s.Path.Contains(global::Crawler.Crawl.PassTime) || s.Templates.Contains("Result", StringComparison.Ordinal));
        Assert.Equal(0, screen.Passes);
        Assert.Equal(0, screen.Restarts);
    }

    // Menus that come back some frames after their page, as the home page's columns do.
    sealed class LateMenus : Component
    {
        readonly List<Node> _menus = new();
        int _frames;

        public static void Hide(Node page, int frames)
        {
            var late = page.GetOrAddComponent<LateMenus>();
            foreach (var b in page.Children.Where(c => c.GetComponent<Button>() != null && c.ActiveSelf)) { b.SetActive(false); late._menus.Add(b); }
            late._frames = frames;
        }

        protected override void Update()
        {
            if (_menus.Count == 0 || --_frames > 0) return;
            foreach (var m in _menus) m.SetActive(true);
            _menus.Clear();
        }
    }

    /// <summary>The small screen and the crawl's view of it.</summary>
    [Fact]
    public void A_control_on_a_turned_menu_is_seen_and_tapped_where_it_is_drawn()
    {
        var crawl = Crawl(Seed.TurnedMenu);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var buy = Assert.Single(crawl.Taps, t => t.Control.EndsWith("BuyButton", StringComparison.Ordinal) && t.From == 1);
        Assert.Equal("draw changed", buy.Did);
    }

    [Fact]
    public void A_page_left_by_a_tap_anywhere_that_says_so_is_no_trap()
    {
        var crawl = Crawl(Seed.TapAnywhere | Seed.BackRemoved);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("ShopFullPageBtn", StringComparison.Ordinal) && t.Did.Contains("opened Home"));
    }

    [Fact]
    public void A_screen_that_offers_only_a_choice_is_left_by_making_it_not_a_trap()
    {
        var crawl = Crawl(Seed.Choice | Seed.BackRemoved);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("Bonus1", StringComparison.Ordinal) && t.Did.Contains("opened Home"));
    }

    [Fact]
    public void A_screen_whose_controls_wait_for_their_turn_is_no_trap()
    {
        // Reached in its entrance, the shop is no trap: its back comes live and leads home.
        var crawl = Crawl(Seed.LateControls);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.States, s => s.Templates == "Shop");
    }

    [Fact]
    public void A_count_down_is_waited_for_and_the_note_it_brings_is_pressed()
    {
        var crawl = Crawl(Seed.CountDown);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // The note shows only once the clip has played; it takes the press itself, as a rhythm game's note does.
        var press = crawl.Taps.Where(t => t.Control.EndsWith("Note/Circle", StringComparison.Ordinal)).MinBy(t => t.From);
        Assert.NotNull(press);
        Assert.Equal("draw changed", press.Did);
        Assert.Equal(["ShopButton", global::Crawler.Crawl.WaitForPress], crawl.States.Single(s => s.Id == press.From).Path.Select(p => p.Split('/')[^1]));
    }

    [Fact]
    public void A_note_in_motion_is_pressed_at_once_late_in_its_motion_and_at_its_end()
    {
        using var screen = new SmallScreen(Seed.CountDown);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 200, Time = TimeSpan.FromMinutes(3) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("Note/Circle @75%", StringComparison.Ordinal));
        Assert.Equal(["GREAT", "NICE", "POOR"], screen.Grades.Distinct().Order());
    }

    [Fact]
    public void A_text_field_is_typed_into_and_what_the_text_opens_is_reached()
    {
        var crawl = Crawl(Seed.TextInput);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("NameInput", StringComparison.Ordinal) && t.Did == "draw changed");
        // Found only after the name was typed through the input: the state's path has the field's tap before the search.
        var found = crawl.States.Where(s => s.Templates == "Shop > Found").MinBy(s => s.Id);
        Assert.NotNull(found);
        Assert.Equal(["ShopButton", "NameInput", "SearchButton"], found.Path.Select(p => p.Split('/')[^1]));
    }

    // numbered: the cells are a numbered set (CategoryCell0, CategoryCell1), the chosen one drawn on a plate of its own
    // colour in place of a mark, as the formation's team buttons are.
    [Fact]
    public void A_numbered_set_of_cells_shows_its_chosen_one_by_its_plate_and_a_tap_on_it_may_do_nothing()
    {
        var crawl = Crawl(Seed.Categories, numbered: true);
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("CategoryCell0", StringComparison.Ordinal) && t.Did == "nothing (looks chosen)");
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chosen_cell_that_wears_no_mark_of_it_is_dead_when_tapped(bool numbered)
    {
        // Tapped, the chosen category does nothing: without its mark the player cannot tell it is chosen.
        var crawl = Crawl(Seed.Categories | Seed.CategoriesUnmarked, numbered: numbered);
        Assert.NotEmpty(crawl.Faults);
        Assert.All(crawl.Faults, f => Assert.True(f.Class == FaultClass.DeadTap && f.Detail.Contains("CategoryCell", StringComparison.Ordinal), $"{f.Slug}: {f.Detail}"));
    }

    [Fact]
    public void A_new_view_of_a_known_page_is_explored_as_soon_as_a_new_page_is()
    {
        var crawl = Crawl(Seed.Views);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        int FirstTapFrom(Func<State, bool> which)
        {
            var ids = crawl.States.Where(which).Select(s => s.Id).ToHashSet();
            return crawl.Taps.Select((t, i) => (t, i)).First(p => ids.Contains(p.t.From)).i;
        }
        // The shop's 培養 view, found on the shop's first look, is no other data of a known look: it does not wait behind
        // every popup the home page's chains bring, each a new top screen.
        int detail = FirstTapFrom(s => s.Templates == "Shop" && s.Path.Count > 0 && s.Path[^1].EndsWith("DetailTab", StringComparison.Ordinal));
        var pages = Enumerable.Range(0, 4).SelectMany(i => Enumerable.Range(0, 3).Select(d => $"Page{i}_{d}")).ToList();
        int lastPage = pages.Max(p => FirstTapFrom(s => s.Templates.EndsWith(p, StringComparison.Ordinal)));
        Assert.True(detail < lastPage, $"the 培養 view tapped into at tap {detail}, after every page (the last at {lastPage})");
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("TrainButton", StringComparison.Ordinal) && t.Did == "draw changed");
    }

    [Fact]
    public void A_view_whose_every_control_was_tapped_on_another_is_tapped_into_in_its_turn()
    {
        // The shop's 特價 view (its buy hidden) has no control the shop's first look lacks: it is tapped into as the new
        // view it is, not left behind every popup of home's chains until each state has had its untried controls.
        using var screen = new SmallScreen(Seed.Views, saleTab: true);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        int FirstTapFrom(Func<State, bool> which)
        {
            var ids = crawl.States.Where(which).Select(s => s.Id).ToHashSet();
            return crawl.Taps.Select((t, i) => (t, i)).FirstOrDefault(p => ids.Contains(p.t.From), (null!, int.MaxValue)).Item2;
        }
        int sale = FirstTapFrom(s => s.Templates == "Shop" && s.Path.Count == 2 && s.Path[^1].EndsWith("SaleTab", StringComparison.Ordinal));
        var pages = Enumerable.Range(0, 4).SelectMany(i => Enumerable.Range(0, 3).Select(d => $"Page{i}_{d}")).ToList();
        int lastPage = pages.Max(p => FirstTapFrom(s => s.Templates.EndsWith(p, StringComparison.Ordinal)));
        Assert.True(sale < lastPage, $"the 特價 view tapped into at tap {sale}, after every page (the last at {lastPage})");
    }

    [Theory]
    // Sockets filled otherwise, another row: other looks of one view.
    [InlineData("Page/Sockets/SoulSlot1,Page/Sockets/SoulSlot3,Page/BackButton", "Page/Sockets/SoulSlot2,Page/BackButton", true)]
    [InlineData("Page/List/Cell[2]/Icon,Page/BackButton", "Page/List/Cell/Icon,Page/BackButton", true)]
    // A tab's content, a page with a button fewer: views of their own.
    [InlineData("Page/EquipPage/EquipAllButton,Page/BackButton", "Page/LevelupPage/StrengthenButton,Page/BackButton", false)]
    [InlineData("Page/Actions/EquipAllButton,Page/BackButton", "Page/Actions/EquipAllButton,Page/Actions/UnEquipAllButton,Page/BackButton", false)]
    // A story's skip switched off while a choice stands, though drawn as on: a view of its own, its skip tried there.
    [InlineData("Page/SkipButton,Page/BackButton", "Page/SkipButton (off),Page/BackButton", false)]
    public void A_view_goes_by_its_controls_not_by_their_places_in_a_set(string one, string other, bool same)
    {
        static Screen Of(string controls) => new()
        {
            Layers = [], Templates = "Page", DrawHash = "", Draws = [], Covered = [],
            Controls = controls.Split(',').Select(a => a.EndsWith(" (off)", StringComparison.Ordinal)
                ? new Control(a[..^6], Screen.Disabled, default, null, "Page") : new Control(a, "button", default, null, "Page")).ToList(),
        };
        Assert.Equal(same, global::Crawler.Crawl.ViewOf("Page", Of(one)) == global::Crawler.Crawl.ViewOf("Page", Of(other)));
    }

    [Fact]
    public void The_next_state_explored_is_one_near_where_the_crawl_stands_not_the_next_areas()
    {
        // Four chains of three popups from home, each chain an area: a chain's pages are explored one after another,
        // each reached from the page before it, not by turns with the other chains' pages, each a walk from home.
        var crawl = Crawl(Seed.Views);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var order = crawl.Taps.Select(t => t.From).Distinct().Select(id => crawl.States.First(s => s.Id == id).Templates.Split(" > ")[^1])
            .Where(t => t.StartsWith("Page", StringComparison.Ordinal)).ToList();
        var chains = Enumerable.Range(0, 4).Select(i => string.Join(" ", Enumerable.Range(0, 3).Select(d => $"Page{i}_{d}"))).ToList();
        Assert.All(chains, chain => Assert.Contains(chain, string.Join(" ", order), StringComparison.Ordinal));
        Assert.True(crawl.SpentOn.GetValueOrDefault("judged") > 0 && crawl.SpentOn.Values.Sum() == crawl.TapCount, string.Join(", ", crawl.SpentOn));
    }

    [Fact]
    public void A_lesson_is_walked_to_its_end_through_its_lines_and_the_control_it_points_at()
    {
        using var screen = new SmallScreen(Seed.Lesson);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 100, Time = TimeSpan.FromMinutes(2) });
        crawl.PlayThrough();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.True(screen.TutorialDone());
        // Its line's 繼續 first, then the icon it points at (a tap on its shade beside them, a player's too, does
        // nothing); the home page it ends on is the walk's last state.
        Assert.Equal(["LessonNext", "LessonPoint"], crawl.Taps.Select(t => t.Control.Split('/')[^1]).Where(c => !c.StartsWith(Control.Outside, StringComparison.Ordinal)));
        Assert.Equal(["Home > Lesson", "Home"], crawl.States.Select(s => s.Templates).Distinct());
        Assert.Equal(["LessonNext", "LessonPoint"], crawl.States.Last().Path.Select(p => p.Split('/')[^1]).Where(c => !c.StartsWith(Control.Outside, StringComparison.Ordinal)));
    }

    [Fact]
    public void What_else_a_lesson_lets_the_player_tap_is_tapped_once_on_the_way_and_the_lesson_goes_on()
    {
        using var screen = new SmallScreen(Seed.Lesson, lessonAsides: true);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 100, Time = TimeSpan.FromMinutes(2) });
        crawl.PlayThrough();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.True(screen.TutorialDone());
        string TemplatesOf(int id) => crawl.States.First(s => s.Id == id).Templates;
        var taps = crawl.Taps.Select(t => (Control: t.Control.Split('/')[^1], From: TemplatesOf(t.From))).ToList();
        // The line's 紀錄 and the popup it opens (closed by its own way out), then its 跳過, which moves the lesson on
        // as 繼續 would: its 繼續 is then gone, and the pointed icon ends the lesson.
        Assert.Contains(("LessonLog", "Home > Lesson"), taps);
        Assert.Contains(("LessonLogClose", "Home > Lesson > LessonLog"), taps);
        Assert.Single(taps, t => t.Control == "LessonSkip");
        Assert.DoesNotContain(taps, t => t.Control == "LessonNext");
        Assert.Equal("LessonPoint", taps[^1].Control);
        // Once a view of the lesson: the log again on the pointer's view, never twice on one (the popup's close is the
        // way back each time it opens).
        string ViewOf(int id) => crawl.States.First(s => s.Id == id).View;
        Assert.All(crawl.Taps.Where(t => TemplatesOf(t.From) == "Home > Lesson").GroupBy(t => (ViewOf(t.From), t.Control)), g => Assert.Single(g));
        // Every look of the lesson has its view, as any state's: the merge counts the lesson's views with the crawls'.
        Assert.All(crawl.States, s => Assert.NotEqual("", s.View));
    }

    [Fact]
    public void A_lesson_whose_pointed_control_does_nothing_is_a_fault_where_it_stops()
    {
        using var screen = new SmallScreen(Seed.Lesson | Seed.LessonStuck);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 100, Time = TimeSpan.FromMinutes(2) });
        crawl.PlayThrough();
        Assert.False(screen.TutorialDone());
        var stop = Assert.Single(crawl.Faults, f => f.Class == FaultClass.Trap);
        Assert.Equal("Home > Lesson", stop.Templates);
        Assert.Contains("lesson goes no further", stop.Detail, StringComparison.Ordinal);
        Assert.Contains("LessonPoint", stop.Detail, StringComparison.Ordinal);
        Assert.StartsWith("LessonNext", stop.Path.First(p => !p.StartsWith(Control.Outside, StringComparison.Ordinal)).Split('/')[^1], StringComparison.Ordinal);
        // Stopped, not walked on to its budget's end: the tries it allows, then the fault.
        Assert.True(crawl.TapCount < 100, $"{crawl.TapCount} taps");
    }

    sealed class SmallScreen : HeadlessTarget, ICrawlTarget, IDisposable
    {
        readonly Seed _seed;
        Node _tapResult = null!, _battle = null!;
        Node _canvas = null!, _home = null!, _shop = null!, _presets = null!, _found = null!, _alert = null!, _blocker = null!, _result = null!, _ranking = null!;
        // The sale the shop runs has ended: the clock moved on since the world's start.
        bool _ended;

        public int Restarts { get; private set; }
        public int Passes { get; private set; }
        Text _choice = null!;
        int _alertFrames, _blockFrames, _drawn;

        // stake: what the server holds of the player's gold (a leading bid), released into the ticket's price.
        // rollUp: the fight's reward is said by a popup after its result, its count rolling up to it over a second.
        // numbered: home's category cells are numbered, the chosen one on a plate of its own colour in place of a mark.
        // pausable: the fight that plays by itself has a pause, whose popup gives the fight up or lets it play on.
        // split: the fight there once grants this much gold, its result showing the first count and the reward popup its
        // close opens the second, if any.
        // saleTab: the shop's 特價 tab hides its buy, a view of the shop with no control of its own.
        // rankingWeeks: the ranking has a tab of the week's, another look of it, and opens on the day's.
        // weekSeals: the week's ranking (with rankingWeeks) shows a 領取 of its own, a view of the ranking's own.
        // lessonAsides: the lesson's line has a 紀錄 beside its 繼續, opening the lines read so far, and a 跳過 that goes
        // on to the pointed icon as 繼續 does.
        // resultOnce: the sale's result, claimed as it shows, stays claimed in the save: a fresh start's clock ends the
        // sale with no result.
        // drifts: the first tap of home's menu spends 5 gold by itself, as a chain of fights the game plays on its own spends
        // energy: no request the crawl sees, the bar following the server.
        // rankingSeasons: the ranking's 往季 opens a chain of that many pages of earlier seasons, each leading to the next.
        public SmallScreen(Seed seed, long stake = 0, bool rollUp = false, bool numbered = false, bool pausable = false, (long Granted, long[] Shown)? split = null,
            bool saleTab = false, bool rankingWeeks = false, bool lessonAsides = false, bool resultOnce = false, bool drifts = false, int rankingSeasons = 0,
            bool weekSeals = false)
        {
            _weekSeals = weekSeals;
            _rankingSeasons = rankingSeasons;
            _seed = seed;
            _drifts = drifts;
            _lessonAsides = lessonAsides;
            _resultOnce = resultOnce;
            _saleTab = saleTab;
            _rankingWeeks = rankingWeeks;
            _split = split;
            _rollUp = rollUp;
            _pausable = pausable;
            _numbered = numbered;
            _stake = _stakeAtStart = stake;
            _engineReports = ErrorLines.Capture(Events, Loop);
            Build();
        }

        readonly IDisposable _engineReports;
        readonly bool _rollUp, _numbered, _pausable, _saleTab, _rankingWeeks, _lessonAsides, _resultOnce, _drifts, _weekSeals;
        readonly int _rankingSeasons;
        bool _resultShown, _drifted;
        readonly (long Granted, long[] Shown)? _split;
        Node _pause = null!;
        Node _reward = null!;

        // A count that rolls up to its amount over a second and a fifth, as a reward popup's does.
        sealed class RollUp(long amount) : Component
        {
            float _played;
            protected override void Update()
            {
                _played = Math.Min(1.2f, _played + Time.DeltaTime);
                Node.GetComponent<Text>()!.Value = "x" + (long)(amount * _played / 1.2f);
            }
        }
        bool _fightReward, _queued, _splitLeft;
        // The gold the "server" holds, and the bar on home that shows it.
        long _gold = 100;
        Text _goldText = null!;
        Node _help = null!, _bubble = null!;

        // A line of the game's log, judged as the crawl judges the game's.
        void Log(string line)
        {
            if (ErrorLines.Judge(line) is { } error) Events.Error(error);
        }

        void Alert(string text)
        {
            _alert.GetComponent<Text>()!.Value = text;
            _alert.SetActive(true);
            _alertFrames = 30;
        }

        sealed class Thrower : Component
        {
            protected override void Start() => throw new InvalidOperationException("the shop's list is not there");
        }

        public override IReadOnlyDictionary<string, long>? Purse() => new Dictionary<string, long> { ["GOLD"] = _gold, ["GEM"] = _gems, [global::Crawler.Crawl.Held + "GOLD"] = _stake };
        long _gems;
        long _stake;
        readonly long _stakeAtStart;
        long TicketPrice => _stakeAtStart > 0 ? 60 : 10;

        public IEnumerable<string> CountsAgainstWorld(IReadOnlyDictionary<string, long> purse)
        {
            if (_goldText.Node.ActiveInHierarchy && long.TryParse(_goldText.Value, out var shown) && shown != purse["GOLD"])
                yield return $"the bar shows {shown} of GOLD where the server holds {purse["GOLD"]}";
        }

        // A new login builds home at once: its menus come with it.
        public bool LogInAgain()
        {
            foreach (var popup in new[] { _help, _bubble, _presets, _found, _result, _ranking, _tapResult, _battle, _reward }) popup.SetActive(false);
            _shop.SetActive(false);
            _home.SetActive(true);
            _goldText.Value = $"{_gold}";
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Shop", "Presets", "Found", "Result", "Ranking", "Help", "Daily", "Battle"];

        public IReadOnlyList<string> FreshStarts => Has(Seed.Daily | Seed.DailyDead) ? ["a day's first login"] : [];

        // The lesson over home: a line with its 繼續, then a line that points at an icon; the icon ends it.
        Node _lesson = null!, _lessonLog = null!;
        List<Node> _pages = new();
        public override bool TutorialDone() => !_lesson.ActiveSelf;

        Node _daily = null!;

        // The day's first login: the world as saved, home with the sign-in popup over it.
        public bool FreshStart(string kind)
        {
            Restart();
            _daily.SetActive(true);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        bool Has(Seed s) => (_seed & s) != 0;

        void Build()
        {
            var homeTitle = Has(Seed.TextIsKey) ? "Shop_Title_Key" : "大廳";
            var count = Has(Seed.NegativeCount) ? "-5/10" : "5/10";
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", homeTitle, 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Text("Count", count, 30).Anchor(AnchorPreset.Top).Pos(0, -140).Size(300, 50),
                UI.Button("ShopButton", Has(Seed.PriceBefore) ? "商店 兌換 10" : "商店").Anchor(AnchorPreset.Center).Pos(0, 200),
                UI.Button("ClaimButton", "領取").Anchor(AnchorPreset.Center).Pos(0, 0),
                UI.Button("PresetButton", "隊伍").Anchor(AnchorPreset.Center).Pos(0, -200),
                Has(Seed.SlowDraw) ? UI.Button("DrawButton", "召喚").Anchor(AnchorPreset.Center).Pos(0, -400) : null,
                UI.Text("Drawn", "", 30).Anchor(AnchorPreset.Top).Pos(0, -220).Size(300, 50),
                UI.Text("Choice", "隊伍一", 30).Anchor(AnchorPreset.Bottom).Pos(0, 300).Size(300, 50).Out(out var choice),
                // The page's cells: where the presets' rows land when the popup is drawn under them.
                UI.Image("Cells", new Color(90, 60, 60)).Anchor(AnchorPreset.Bottom).Pos(0, 120).Size(200, 60).Out(out var cells));
            var shop = UI.Image("Shop", new Color(20, 40, 30)).Fill().Raycast(false).Active(false).Children(
                UI.Text("ShopTitle", "商店", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("BuyButton", "購買").Anchor(AnchorPreset.Center).Pos(0, 0),
                Has(Seed.BackRemoved) ? null : UI.Button("BackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(140, -160).Size(200, 70),
                Has(Seed.TapAnywhere) ? UI.Image("ShopFullPageBtn", Color.Clear).Fill().Raycast(true).Children(
                    UI.Text("TapHint", "點擊任意處繼續", 28).Anchor(AnchorPreset.Bottom).Pos(0, 60).Size(400, 44)) : null,
                // The result of a buy: a view of the shop's own, its ground drawn over all of the shop, its back where the shop's is.
                Has(Seed.ResultView) ? UI.Node("ResultView").Fill().Active(false).Children(
                    UI.Image("Ground", new Color(10, 10, 20)).Fill(),
                    UI.Text("ResultText", "購買成功", 40).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 60),
                    UI.Button("ResultBackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(130, -70).Size(180, 60)) : null);
            if (Has(Seed.CountDown))
                UI.Node("Note").Anchor(AnchorPreset.Center).Pos(0, -300).Size(150, 150).Active(false).Children(
                    UI.Image("Circle", new Color(240, 200, 90)).Fill().Raycast(true)).Under(shop.Node);
            if (Has(Seed.Choice))
            {
                // The choice covers the shop's own buy, as a bonus to pick covers the maze: nothing else takes a tap.
                UI.Image("ChoiceShade", new Color(0, 0, 0, 200)).Fill().Raycast(true).Under(shop.Node);
                for (int i = 0; i < 3; i++)
                    UI.Button($"Bonus{i}", $"加成{"一二三"[i]}").Anchor(AnchorPreset.Center).Pos(0, -200 - 120 * i).Under(shop.Node);
                // Beside the choice, a control of its own that is no option: the rules, shown and hidden (a story's log).
                UI.Button("RulesButton", "規則").Anchor(AnchorPreset.TopRight).Pos(-120, -160).Size(180, 60).Under(shop.Node);
                UI.Text("RulesText", "", 28).Anchor(AnchorPreset.Top).Pos(0, -260).Size(400, 44).Under(shop.Node);
            }
            if (Has(Seed.TextInput))
            {
                UI.InputField("NameInput", "輸入公會名稱").Anchor(AnchorPreset.Center).Pos(0, -250).Size(400, 64).Under(shop.Node);
                UI.Button("SearchButton", "搜尋").Anchor(AnchorPreset.Center).Pos(0, -400).Under(shop.Node);
            }
            var found = UI.Node("Found").Fill().Active(false).Children(
                UI.Image("FoundBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("FoundName", "星辰之約", 36).Anchor(AnchorPreset.Center).Pos(0, 0).Size(400, 60),
                UI.Button("FoundCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var presets = UI.Node("Presets").Fill().Active(false).Children(
                UI.Image("Backdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Column("Rows", spacing: 10).Anchor(AnchorPreset.Bottom).Pos(0, 40).Size(300, 220).Children(
                    UI.Button("Preset0", "隊伍一").Size(300, 60),
                    UI.Button("Preset1", "隊伍二").Size(300, 60),
                    UI.Button("Preset2", "隊伍三").Size(300, 60)),
                UI.Button("CloseButton", "關閉").Anchor(AnchorPreset.Top).Pos(0, -300).Size(200, 70));
            var result = UI.Node("Result").Fill().Active(false).Children(
                UI.Image("ResultBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("ResultLine", "特賣結束", 36).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 60),
                _split != null ? UI.Text("ResultCount", "", 36).Anchor(AnchorPreset.Center).Pos(0, 200).Size(200, 60) : null,
                UI.Button("RankingButton", "排行").Anchor(AnchorPreset.Center).Pos(0, -50).Size(200, 70),
                UI.Button("ResultCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var tapResult = UI.Node("TapResult").Fill().Active(false).Children(
                UI.Image("TapResultGround", new Color(20, 24, 40)).Fill(),
                UI.Text("TapResultLine", "勝利", 36).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 60),
                UI.Button("TapArea", null, new Color(0, 0, 0, 30)).Fill());
            var ranking = UI.Node("Ranking").Fill().Active(false).Children(
                UI.Image("RankingBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("RankingFirst", "第一名 星辰之約", 36).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 60),
                UI.Button("RankingCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var reward = UI.Node("Reward").Fill().Active(false).Children(
                UI.Image("RewardBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("RewardTitle", "獲得獎勵", 36).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Text("RewardCount", "x0", 36).Anchor(AnchorPreset.Center).Pos(0, 80).Size(200, 60),
                UI.Button("RewardCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var alert = UI.Text("Alert", "數量不足", 30).Anchor(AnchorPreset.Center).Pos(0, 100).Size(300, 50).Active(false);
            // The gold bar, a gift that grants gold, a help popup, an upgrade, a menu whose bubble opens over the claim.
            bool extras = Has(Seed.Oracle | Seed.LockedCellDead | Seed.FightLater | Seed.FightAway | Seed.FightOnce | Seed.FightTapOn | Seed.DisabledOn | Seed.BubbleStays | Seed.ShadedList | Seed.EmptyHelp | Seed.EndStays | Seed.CountTwice | Seed.GrantHidden | Seed.GrantFloats | Seed.GrantLate | Seed.PriceHidden | Seed.StaleGold);
            _float = UI.Text("FloatText", "", 30).Anchor(AnchorPreset.Center).Pos(0, 300).Size(200, 50).Active(false).Under(home.Node).Node;
            _goldText = UI.Text("GoldText", "100", 30).Anchor(AnchorPreset.TopRight).Pos(-100, -60).Size(150, 50).Under(home.Node).Node.GetComponent<Text>()!;
            var gift = UI.Button("GiftButton", "禮物").Anchor(AnchorPreset.Center).Pos(-240, -100).Size(200, 80).Under(home.Node);
            var helpButton = UI.Button("HelpButton", "說明").Anchor(AnchorPreset.Center).Pos(240, -100).Size(200, 80).Under(home.Node);
            var upgrade = UI.Button("UpgradeButton", "升級").Anchor(AnchorPreset.Center).Pos(-240, 100).Size(200, 80).Under(home.Node);
            var menu = UI.Button("MenuButton", "選單").Anchor(AnchorPreset.Center).Pos(240, 100).Size(200, 80).Under(home.Node);
            UI.Text("BossName", Has(Seed.RawId) ? "1301 normal" : "深淵魔龍", 30).Anchor(AnchorPreset.TopLeft).Pos(110, -140).Size(200, 50).Under(home.Node);
            UI.Image("Banner", Has(Seed.LowContrast) ? new Color(147, 236, 255) : new Color(30, 60, 120)).Anchor(AnchorPreset.TopLeft).Pos(150, -300).Size(260, 60)
                .Children(UI.Text("BannerTitle", "冬夜祭典", 30, Color.White).Fill()).Under(home.Node);
            UI.Text("HeroName", "艾莉婭", 30).Anchor(AnchorPreset.TopRight).Pos(-150, -300).Size(200, 50).Under(home.Node);
            if (Has(Seed.BadgeOverName)) UI.Image("RarityBadge", new Color(200, 40, 40)).Anchor(AnchorPreset.TopRight).Pos(-185, -300).Size(40, 40).Under(home.Node);
            if (Has(Seed.LooksLikeButton))
            {
                var guide = UI.Image("GuideBtn", new Color(70, 110, 190)).Anchor(AnchorPreset.Center).Pos(0, -560).Size(160, 60).Under(home.Node).Node;
                if (Has(Seed.PictureThrough)) guide.AddComponent(new FadeGroup { BlocksInput = false });
            }
            if (Has(Seed.Badge))
            {
                // A panel (the ground of what lies on it), a title badge of a rim and its face, and a level on a plate as
                // framed: a player taps the badge, and reads the plate as the level's ground.
                var panel = UI.Image("ProfilePanel", new Color(40, 44, 70)).Anchor(AnchorPreset.BottomLeft).Pos(120, 160).Size(220, 160).Raycast(false).Under(home.Node).Node;
                // A cell switched off (one chosen) is still the control its parts belong to.
                if (Has(Seed.BadgeInOffCell)) panel.AddComponent<Button>().Enabled = false;
                var badge = UI.Image("TitleBadge", new Color(220, 180, 60)).Anchor(AnchorPreset.Center).Pos(-60, 30).Size(64, 64).Raycast(Has(Seed.BadgeTaps))
                    .Children(UI.Image("Face", new Color(60, 90, 200)).Anchor(AnchorPreset.Center).Size(52, 52).Raycast(false)).Under(panel).Node;
                if (Has(Seed.BadgeTaps)) badge.AddComponent<Button>().OnClick.Subscribe(_ => Alert("稱號：見習英雄"));
                // Beside the badge, farther than half its side and nearer than its side: a row of two marks.
                if (Has(Seed.BadgeRow))
                    UI.Image("CampBadge", new Color(60, 160, 90)).Anchor(AnchorPreset.Center).Pos(40, 30).Size(56, 56).Raycast(false)
                        .Children(UI.Image("Face", new Color(30, 80, 50)).Anchor(AnchorPreset.Center).Size(44, 44).Raycast(false)).Under(panel);
                // Farther than its side, the next step of a track, joined to it by a line.
                if (Has(Seed.BadgeTrack))
                {
                    UI.Image("StepLine", new Color(200, 200, 210)).Anchor(AnchorPreset.Center).Pos(20, 30).Size(90, 6).Raycast(false).Under(panel);
                    UI.Image("NextStep", new Color(60, 160, 90)).Anchor(AnchorPreset.Center).Pos(80, 30).Size(56, 56).Raycast(false)
                        .Children(UI.Image("Face", new Color(30, 80, 50)).Anchor(AnchorPreset.Center).Size(44, 44).Raycast(false)).Under(panel);
                }
                UI.Image("LevelPlate", new Color(220, 180, 60)).Anchor(AnchorPreset.Center).Pos(60, -45).Size(44, 44).Raycast(false).Children(
                    UI.Image("PlateFace", new Color(30, 30, 50)).Anchor(AnchorPreset.Center).Size(36, 36).Raycast(false),
                    UI.Text("LevelText", "25", 24).Fill()).Under(panel);
            }
            if (Has(Seed.NoticeDot)) UI.Image("Dot", new Color(230, 30, 30)).Anchor(AnchorPreset.TopRight).Pos(-10, -10).Size(20, 20).Under(home.Node.Find("ShopButton")!);
            if (Has(Seed.DisabledOn))
            {
                var b = upgrade.Node.GetComponent<Button>()!;
                b.Interactable = false;
                b.Transition = Transition.None;
            }
            if (Has(Seed.ShadedList))
            {
                // Named as no bubble: what makes it one is the shade of its own that takes every tap beside it.
                _bubble = UI.Node("MenuList").Fill().Active(false).Under(home.Node).Node;
                UI.Button("Shade", null, new Color(0, 0, 0, 90)).Fill().Under(_bubble);
                UI.Button("Body", null, new Color(240, 230, 200)).Anchor(AnchorPreset.Center).Pos(120, 0).Size(300, 130)
                    .Children(UI.Text("BodyText", "選項", 28, Color.Black).Fill()).Under(_bubble);
                UI.Button("CloseBtn", "✕").Anchor(AnchorPreset.TopRight).Pos(-10, -10).Size(50, 50).Under(_bubble.Find("Body")!);
                foreach (var part in _bubble.DescendantsAndSelf()) part.GetComponent<Button>()?.OnClick.Subscribe(_ => _bubble.SetActive(false));
            }
            else
                _bubble = UI.Image("MenuBubble", new Color(240, 230, 200)).Anchor(AnchorPreset.Center).Pos(0, 0).Size(300, 130).Active(false)
                    .Children(UI.Text("BubbleText", "選項", 28, Color.Black).Fill()).Under(home.Node).Node;
            var timer = UI.Text("ShopTimer", "進行中", 30).Anchor(AnchorPreset.Top).Pos(0, -260).Size(300, 50).Under(shop.Node);
            var end = UI.Button("EndButton", "結束").Anchor(AnchorPreset.Center).Pos(0, -120).Size(200, 80).Under(shop.Node);
            var ticket = UI.Button("TicketButton", Has(Seed.PriceHidden) ? "兌換" : $"兌換 {TicketPrice}").Anchor(AnchorPreset.Center).Pos(0, 130).Size(200, 80).Under(shop.Node);
            if (Has(Seed.ShopOnce)) UI.Text("ShopGold", "100", 30).Anchor(AnchorPreset.Center).Pos(240, 260).Size(160, 50).Under(shop.Node);
            if (Has(Seed.ChoiceSpent))
            {
                UI.Text("ChosenText", "已選 0", 30).Anchor(AnchorPreset.Center).Pos(0, 260).Size(200, 50).Under(shop.Node);
                UI.Button("MaterialButton", "放入").Anchor(AnchorPreset.Center).Pos(-240, 360).Size(180, 80).Under(shop.Node);
                UI.Button("StrengthenButton", "強化").Anchor(AnchorPreset.Center).Pos(240, 360).Size(180, 80).Under(shop.Node);
            }
            if (Has(Seed.FightLater | Seed.FightAway | Seed.FightOnce | Seed.FightTapOn | Seed.FightPlays))
                UI.Button("FightButton", "出戰").Anchor(AnchorPreset.Center).Pos(240, 130).Size(180, 80).Under(shop.Node);
            // The shop's heroes: four owned, the fifth locked (a row of another kind, past the first rows).
            var heroes = UI.Node("HeroList").Anchor(AnchorPreset.Left).Pos(130, -330).Size(220, 300).Clip().Under(shop.Node).Node;
            var rows = UI.Column("Content", spacing: 6).Fill().Under(heroes).Node;
            heroes.AddComponent(new ScrollRect { Vertical = true, Horizontal = false }).Content = rows;
            for (int i = 0; i < 5; i++)
            {
                var row = UI.Button($"HeroCell", $"英雄{i + 1}").Size(200, 52).Under(rows).Node;
                bool locked = i == 4;
                if (locked) UI.Image("Lock", new Color(90, 90, 90)).Anchor(AnchorPreset.Right).Pos(-20, 0).Size(30, 30).Under(row);
                row.GetComponent<Button>()!.OnClick.Subscribe(_ => { if (!(locked && Has(Seed.LockedCellDead))) Alert(locked ? "尚未擁有" : "已擁有"); });
            }
            foreach (var part in new[] { _goldText.Node, gift.Node, helpButton.Node, upgrade.Node, menu.Node, timer.Node, end.Node, ticket.Node, heroes }) part.SetActive(extras);
            var help = UI.Node("Help").Fill().Active(false).Children(
                UI.Image("HelpBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("HelpTitle", "說明", 36).Anchor(AnchorPreset.Center).Pos(0, 200).Size(300, 60),
                Has(Seed.EmptyHelp) ? null : UI.Text("HelpBody", "每日可領取一次禮物", 28).Anchor(AnchorPreset.Center).Pos(0, 80).Size(400, 60),
                UI.Button("HelpCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            // The game's own blocker: over everything, taking every tap, in no screen's layer.
            var blocker = UI.Image("AlphaBlocker", Color.Clear).Fill().Active(false);
            blocker.Node.AddComponent<Button>();
            var daily = UI.Node("Daily").Fill().Active(false).Children(
                UI.Image("DailyBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("DailyTitle", "每日簽到", 36).Anchor(AnchorPreset.Center).Pos(0, 200).Size(300, 60),
                UI.Text("DailyDay", "第 1 天", 28).Anchor(AnchorPreset.Center).Pos(0, 100).Size(300, 50),
                UI.Button("DailyClaimButton", "簽到").Anchor(AnchorPreset.Center).Pos(0, -50).Size(200, 70),
                UI.Button("DailyCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var lesson = UI.Node("Lesson").Fill().Active(Has(Seed.Lesson)).Children(
                UI.Image("LessonShade", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("LessonLine", "歡迎來到大廳", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("LessonNext", "繼續").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70),
                UI.Button("LessonPoint", null, new Color(230, 190, 80)).Anchor(AnchorPreset.Center).Pos(0, 0).Size(120, 120).Active(false));
            if (_lessonAsides)
            {
                UI.Button("LessonLog", "紀錄").Anchor(AnchorPreset.Center).Pos(-250, -400).Size(160, 70).Under(lesson.Node);
                UI.Button("LessonSkip", "跳過").Anchor(AnchorPreset.Center).Pos(250, -400).Size(160, 70).Under(lesson.Node);
            }
            var lessonLog = UI.Node("LessonLogPopup").Fill().Active(false).Children(
                UI.Image("LessonLogBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("LessonLogLine", "歡迎來到大廳", 28).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 50),
                UI.Button("LessonLogClose", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            if (Has(Seed.Categories))
            {
                // Categories of a list: the chosen one wears its mark under its words; a tap on the other moves it there.
                var row = UI.Row("Categories", spacing: 10).Anchor(AnchorPreset.Center).Pos(0, 100).Size(330, 60).Under(home.Node).Node;
                var shown = UI.Text("CategoryShown", "全部", 28).Anchor(AnchorPreset.Center).Pos(0, -100).Size(200, 50).Under(home.Node).Node.GetComponent<Text>()!;
                var labels = new[] { "全部", "最近" };
                var categories = labels.Select((label, i) => UI.Button(_numbered ? $"CategoryCell{i}" : "CategoryCell", label).Size(160, 60).Under(row).Node).ToList();
                var (plate, chosenPlate) = (new Color(70, 110, 190), new Color(120, 70, 20));
                for (int i = 0; i < categories.Count; i++)
                {
                    var (cell, label) = (categories[i], labels[i]);
                    if (!_numbered) UI.Image("Selected", new Color(20, 40, 100)).Fill().Active(i == 0 && !Has(Seed.CategoriesUnmarked)).Under(cell).Node.SetSiblingIndex(0);
                    else if (i == 0 && !Has(Seed.CategoriesUnmarked)) cell.GetComponent<Image>()!.Color = chosenPlate;
                    cell.GetComponent<Button>()!.OnClick.Subscribe(_ =>
                    {
                        if (shown.Value == label) return;
                        shown.Value = label;
                        if (Has(Seed.CategoriesUnmarked)) return;
                        foreach (var c in categories)
                            if (_numbered) c.GetComponent<Image>()!.Color = c == cell ? chosenPlate : plate;
                            else c.Find("Selected")!.SetActive(c == cell);
                    });
                }
            }
            // Four chains of popups from home, three deep: a stream of new top screens.
            var pages = new List<UiBuilder>();
            if (Has(Seed.Views))
            {
                for (int i = 0; i < 4; i++)
                {
                    UI.Button($"Page{i}Button", $"頁{"一二三四"[i]}").Anchor(AnchorPreset.Center).Pos(i % 2 == 0 ? -240 : 240, i < 2 ? -450 : -570).Size(200, 80).Under(home.Node);
                    for (int d = 0; d < 3; d++)
                        pages.Add(UI.Node($"Page{i}_{d}").Fill().Active(false).Children(
                            UI.Image("PageBackdrop", new Color(0, 0, 0, 160)).Fill(),
                            UI.Text("PageTitle", $"第{"一二三四"[i]}頁之{"一二三"[d]}", 36).Anchor(AnchorPreset.Center).Pos(0, 300).Size(400, 60),
                            UI.Text("PageText", "", 28).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 50),
                            UI.Button("OptionButton", "選項").Anchor(AnchorPreset.Center).Pos(0, 80).Size(200, 70),
                            d < 2 ? UI.Button("NextButton", "下一頁").Anchor(AnchorPreset.Center).Pos(0, -50).Size(200, 70) : null,
                            UI.Button("PageCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70)));
                }
                // The shop's 詳細 tab: a view of the same page with a control of its own.
                UI.Button("DetailTab", "詳細").Anchor(AnchorPreset.Center).Pos(0, -250).Size(200, 70).Under(shop.Node);
                UI.Node("Detail").Fill().Active(false).Children(
                    UI.Text("TrainText", "", 28).Anchor(AnchorPreset.Center).Pos(-200, -400).Size(120, 50),
                    UI.Button("TrainButton", "培養").Anchor(AnchorPreset.Center).Pos(150, -400).Size(180, 70)).Under(shop.Node);
            }
            if (_rankingWeeks)
            {
                UI.Button("RankingWeekTab", "本週").Anchor(AnchorPreset.Center).Pos(0, -320).Size(200, 70).Under(ranking.Node);
                var week = UI.Image("RankingWeek", new Color(200, 160, 60)).Anchor(AnchorPreset.Center).Pos(0, 250).Size(300, 40).Active(false).Under(ranking.Node).Node;
                if (_weekSeals)
                {
                    var claimed = UI.Text("WeekClaimed", "", 28).Anchor(AnchorPreset.Center).Pos(0, 220).Size(200, 50).Under(week).Node.GetComponent<Text>()!;
                    UI.Button("WeekClaimButton", "領取").Anchor(AnchorPreset.Center).Pos(0, 140).Size(200, 70).Under(week);
                    On(week, "WeekClaimButton", () => claimed.Value = claimed.Value.Length == 0 ? "已領取" : "");
                }
            }
            if (_saleTab) UI.Button("SaleTab", "特價").Anchor(AnchorPreset.Center).Pos(0, 200).Size(200, 70).Under(shop.Node);
            // The ranking's pages of earlier seasons, one leading to the next.
            var seasons = Enumerable.Range(0, _rankingSeasons).Select(k => UI.Node($"Season{k}").Fill().Active(false).Children(
                UI.Image("SeasonBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("SeasonTitle", $"第{k + 1}季", 36).Anchor(AnchorPreset.Center).Pos(0, 300).Size(400, 60),
                UI.Text("SeasonFirst", "第一名 星辰之約", 28).Anchor(AnchorPreset.Center).Pos(0, 150).Size(400, 50),
                k < _rankingSeasons - 1 ? UI.Button("EarlierButton", "更早").Anchor(AnchorPreset.Center).Pos(0, -50).Size(200, 70) : null,
                UI.Button("SeasonCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70))).ToList();
            if (_rankingSeasons > 0) UI.Button("SeasonsButton", "往季").Anchor(AnchorPreset.Center).Pos(0, -320).Size(200, 70).Under(ranking.Node);
            _canvas = UI.Canvas().Children(new[] { home, shop, presets, found, result, tapResult, ranking, reward, help, daily, lesson, lessonLog }.Concat(pages).Concat(seasons).Append(alert).Append(blocker).ToArray()).Node;
            _pages = pages.Select(p => p.Node).ToList();
            for (int k = 0; k < _pages.Count; k++)
            {
                var page = _pages[k];
                var text = page.Find("PageText")!.GetComponent<Text>()!;
                On(page, "OptionButton", () => text.Value = text.Value.Length == 0 ? "已選" : "");
                if (page.Find("NextButton") != null) { var next = _pages[k + 1]; On(page, "NextButton", () => next.SetActive(true)); }
                On(page, "PageCloseButton", () => page.SetActive(false));
                if (k % 3 == 0) { var first = page; On(home.Node, $"Page{k / 3}Button", () => first.SetActive(true)); }
            }
            for (int k = 0; k < seasons.Count; k++)
            {
                var season = seasons[k].Node;
                if (k == 0) On(ranking.Node, "SeasonsButton", () => season.SetActive(true));
                if (k < seasons.Count - 1) { var earlier = seasons[k + 1].Node; On(season, "EarlierButton", () => earlier.SetActive(true)); }
                On(season, "SeasonCloseButton", () => season.SetActive(false));
            }
            _pages.AddRange(seasons.Select(p => p.Node));
            if (_saleTab) { var buy = shop.Node.Find("BuyButton")!; On(shop.Node, "SaleTab", () => buy.SetActive(!buy.ActiveSelf)); }
            if (Has(Seed.Views))
            {
                var detail = shop.Node.Find("Detail")!;
                var train = detail.Find("TrainText")!.GetComponent<Text>()!;
                On(shop.Node, "DetailTab", () => detail.SetActive(!detail.ActiveSelf));
                On(detail, "TrainButton", () => train.Value = train.Value.Length == 0 ? "+1" : "");
            }
            _lesson = lesson.Node;
            var line = lesson.Node.Find("LessonLine")!.GetComponent<Text>()!;
            void PointOn()
            {
                line.Value = "點擊圖示前往商店";
                lesson.Node.Find("LessonNext")!.SetActive(false);
                lesson.Node.Find("LessonPoint")!.SetActive(true);
                lesson.Node.Find("LessonSkip")?.SetActive(false);
            }
            On(lesson.Node, "LessonNext", PointOn);
            _lessonLog = lessonLog.Node;
            if (_lessonAsides)
            {
                On(lesson.Node, "LessonSkip", PointOn);
                On(lesson.Node, "LessonLog", () => _lessonLog.SetActive(true));
                On(lessonLog.Node, "LessonLogClose", () => _lessonLog.SetActive(false));
            }
            On(lesson.Node, "LessonPoint", () => { if (!Has(Seed.LessonStuck)) _lesson.SetActive(false); });
            _daily = daily.Node;
            On(daily.Node, "DailyCloseButton", () => _daily.SetActive(false));
            On(daily.Node, "DailyClaimButton", () => { if (!Has(Seed.DailyDead)) Alert("簽到成功"); });
            _help = help.Node;
            On(help.Node, "HelpCloseButton", () => _help.SetActive(false));
            On(home.Node, "HelpButton", () => _help.SetActive(true));
            On(home.Node, "MenuButton", () =>
            {
                _bubble.SetActive(!_bubble.ActiveSelf);
                if (!_drifts || _drifted) return;
                _drifted = true;
                _gold -= 5;
                _goldText.Value = $"{_gold}";
            });
            if (!Has(Seed.BubbleStays | Seed.ShadedList)) _bubble.AddComponent<Button>().OnClick.Subscribe(_ => _bubble.SetActive(false));
            On(home.Node, "UpgradeButton", () => Alert("星數不足"));
            On(home.Node, "GiftButton", () =>
            {
                if (Has(Seed.GrantFloats | Seed.GrantLate))
                {
                    // Gems, which no bar shows: only the float or the late word says them. The gift's label says it was claimed.
                    Events.Request("Gift:Claim");
                    _gems += 7;
                    Events.Arrived(new Answer("Gift:Claim", null));
                    if (gift.Node.Find("Label")!.GetComponent<Text>() is { } claimed) claimed.Value = claimed.Value == "已領取" ? "禮物" : "已領取";
                    if (Has(Seed.GrantFloats)) { _float.GetComponent<Text>()!.Value = "+7"; _float.SetActive(true); }
                    if (Has(Seed.GrantLate)) _sayFrames = 60;
                    return;
                }
                Events.Request("Gift:Claim");
                _gold += 7;
                Events.Arrived(new Answer("Gift:Claim", null));
                if (!Has(Seed.StaleGold | Seed.GrantHidden)) _goldText.Value = Has(Seed.CountTwice) ? $"{long.Parse(_goldText.Value) + 14}" : $"{_gold}";
                if (!Has(Seed.GrantHidden)) Alert("獲得 7");
                else if (gift.Node.Find("Label")!.GetComponent<Text>() is { } label) label.Value = label.Value == "已領取" ? "禮物" : "已領取";
            });
            if (Has(Seed.ChoiceSpent))
            {
                var chosen = shop.Node.FindDeep("ChosenText")!.GetComponent<Text>()!;
                On(shop.Node, "MaterialButton", () => chosen.Value = chosen.Value == "已選 0" ? "已選 1" : "已選 0");
                On(shop.Node, "StrengthenButton", () =>
                {
                    if (chosen.Value == "已選 0") { Alert("請放入素材"); return; }
                    Events.Request("Soul:Strengthen");
                    Events.Arrived(new Answer("Soul:Strengthen", null));
                    chosen.Value = "已選 0";
                    Alert("強化成功");
                });
            }
            On(shop.Node, "TicketButton", () =>
            {
                Events.Request("Shop:Exchange");
                if (_gold < TicketPrice)
                {
                    Events.Arrived(new Answer("Shop:Exchange", "NotEnough"));
                    Alert("金幣不足");
                    return;
                }
                _gold -= TicketPrice - _stake;
                _stake = 0;
                Events.Arrived(new Answer("Shop:Exchange", null));
                shop.Node.Find("ShopTitle")!.GetComponent<Text>()!.Value = "已兌換";
                if (Has(Seed.ShopOnce))
                {
                    shop.Node.Find("ShopGold")!.GetComponent<Text>()!.Value = $"{_gold}";
                    _home.FindDeep("ShopButton")!.SetActive(false);
                }
            });
            if (Has(Seed.FightLater))
                On(shop.Node, "FightButton", () =>
                {
                    Events.Request("Battle:Fight");
                    _gold += 7;
                    Events.Arrived(new Answer("Battle:Fight", null));
                    shop.Node.Find("ShopTitle")!.GetComponent<Text>()!.Value = "戰鬥結束";
                    _fightReward = true;
                });
            if (Has(Seed.FightOnce))
                On(shop.Node, "FightButton", () =>
                {
                    Events.Request("Battle:Fight");
                    _gold += _split?.Granted ?? 7;
                    Events.Arrived(new Answer("Battle:Fight", null));
                    _result.Find("ResultLine")!.GetComponent<Text>()!.Value = "戰鬥結束";
                    if (_split is { } split) _result.Find("ResultCount")!.GetComponent<Text>()!.Value = "x" + split.Shown[0];
                    _result.SetActive(true);
                    shop.Node.Find("FightButton")!.SetActive(false);
                    _fightReward = _split == null;
                    _splitLeft = _split != null;
                });
            if (Has(Seed.FightAway))
                On(shop.Node, "FightButton", () =>
                {
                    Events.Request("Battle:Fight");
                    _gold += 7;
                    Events.Arrived(new Answer("Battle:Fight", null));
                    _result.Find("ResultLine")!.GetComponent<Text>()!.Value = "戰鬥結束";
                    _ranking.Find("RankingFirst")!.GetComponent<Text>()!.Value = "戰鬥獎勵 7";
                    _result.SetActive(true);
                });
            On(shop.Node, "EndButton", () =>
            {
                // Two rounds: the first one's 結束 goes on to the last, the last one's leaves the shop.
                if (Has(Seed.EndNext) && shop.Node.Find("RoundBanner") is { } banner)
                {
                    banner.Destroy();
                    Show(_home);
                    return;
                }
                if (Has(Seed.EndNext))
                    UI.Text("RoundBanner", "下一回合", 30).Anchor(AnchorPreset.Center).Pos(300, -260).Size(160, 50).Under(shop.Node);
                if (Has(Seed.EndStays)) shop.Node.Find("ShopTimer")!.GetComponent<Text>()!.Value = "已暫停";
                else Show(_home);
            });
            _found = found.Node;
            _tapResult = tapResult.Node;
            // A field that plays its fight by itself, its speed the one control a player has on it.
            _battle = UI.Node("Battle").Fill().Active(false).Children(
                UI.Image("Field", new Color(40, 30, 30)).Fill(),
                UI.Image("Bar", new Color(200, 60, 60)).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 30),
                UI.Button("SpeedButton", "x1").Anchor(AnchorPreset.BottomRight).Pos(-120, 80).Size(160, 60)).Under(_canvas).Node;
            // The fight's pause: a popup over the field whose 放棄 gives the fight up (back to the shop, no result) and whose
            // 繼續 lets it play on. A pausable fight lasts longer than a tap's wait for the screen to stand still.
            _pause = UI.Node("Pause").Fill().Active(false).Children(
                UI.Image("PauseBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Button("GiveUpButton", "放棄").Anchor(AnchorPreset.Center).Pos(-130, 0).Size(200, 70),
                UI.Button("ResumeButton", "繼續").Anchor(AnchorPreset.Center).Pos(130, 0).Size(200, 70)).Under(_canvas).Node;
            if (_pausable) UI.Button("PauseButton", "暫停").Anchor(AnchorPreset.TopRight).Pos(-120, -80).Size(160, 60).Under(_battle);
            if (Has(Seed.FightPlays))
            {
                Tween? fight = null;
                On(_battle, "SpeedButton", () => _battle.FindDeep("SpeedButton")!.GetComponentInChildren<Text>()!.Value = "x2");
                if (_pausable)
                {
                    On(_battle, "PauseButton", () => { fight?.Pause(); _pause.SetActive(true); });
                    On(_pause, "ResumeButton", () => { _pause.SetActive(false); fight?.Play(); });
                    On(_pause, "GiveUpButton", () => { fight?.Kill(); _pause.SetActive(false); _battle.SetActive(false); });
                }
                On(shop.Node, "FightButton", () =>
                {
                    Events.Request("Battle:Fight");
                    Events.Arrived(new Answer("Battle:Fight", null));
                    shop.Node.Find("FightButton")!.SetActive(false);
                    _battle.SetActive(true);
                    var bar = _battle.Find("Bar")!;
                    bar.LocalScale = new System.Numerics.Vector2(1, 1);
                    fight = bar.ScaleTo(0.1f, _pausable ? 12f : 1.5f).SetEase(Ease.Linear).OnComplete(() =>
                    {
                        _battle.SetActive(false);
                        _result.Find("ResultLine")!.GetComponent<Text>()!.Value = "勝利";
                        _result.SetActive(true);
                    });
                });
            }
            if (Has(Seed.FightTapOn))
            {
                On(shop.Node, "FightButton", () =>
                {
                    Events.Request("Battle:Fight");
                    _gold += 7;
                    Events.Arrived(new Answer("Battle:Fight", null));
                    shop.Node.Find("FightButton")!.SetActive(false);
                    _tapResult.Find("TapResultLine")!.GetComponent<Text>()!.Value = "勝利";
                    _tapResult.SetActive(true);
                });
                // The tap leaves, and what the fight gave is said as it does.
                On(tapResult.Node, "TapArea", () =>
                {
                    _tapResult.SetActive(false);
                    Alert("戰鬥獎勵 7");
                });
            }
            (_result, _ranking) = (result.Node, ranking.Node);
            On(result.Node, "RankingButton", () =>
            {
                if (_rankingWeeks) _ranking.Find("RankingWeek")!.SetActive(false);
                _ranking.SetActive(true);
            });
            if (_rankingWeeks) { var week = _ranking.Find("RankingWeek")!; On(ranking.Node, "RankingWeekTab", () => week.SetActive(!week.ActiveSelf)); }
            On(result.Node, "ResultCloseButton", () =>
            {
                _result.SetActive(false);
                if (_splitLeft)
                {
                    _splitLeft = false;
                    if (_split!.Value.Shown is [_, var rest])
                    {
                        _reward.Find("RewardCount")!.GetComponent<Text>()!.Value = "x" + rest;
                        _reward.SetActive(true);
                    }
                }
                else if (Has(Seed.FightOnce) && _fightReward && _rollUp)
                {
                    _fightReward = false;
                    var count = _reward.Find("RewardCount")!;
                    count.GetComponent<Text>()!.Value = "x0";
                    if (count.GetComponent<RollUp>() is { } rolling) rolling.Destroy();
                    count.AddComponent(new RollUp(7));
                    _reward.SetActive(true);
                }
                else if (Has(Seed.FightOnce) && _fightReward) { _fightReward = false; Alert("戰鬥獎勵 7"); }
            });
            _reward = reward.Node;
            On(reward.Node, "RewardCloseButton", () => _reward.SetActive(false));
            On(ranking.Node, "RankingCloseButton", () => _ranking.SetActive(false));
            _blocker = blocker.Node;
            Loop.Add(_canvas);
            (_home, _shop, _presets, _alert, _choice) = (home.Node, shop.Node, presets.Node, alert.Node, choice.GetComponent<Text>()!);
            if (Has(Seed.TurnedMenu))
            {
                // Turned far enough that the button's laid-out centre is drawn elsewhere: a tap there misses it.
                var (view, content) = Game.Ui.PerspectiveView.Create("Menu", 500, 400, 40, 0);
                view.SetParent(shop.Node);
                shop.Node.Find("BuyButton")!.SetParent(content);
            }
            // The seeded cover: the page's cells drawn over the popup that should lie above them.
            if (Has(Seed.PopupUnderList)) cells.SetParent(_presets);

            On(home.Node, "ShopButton", () =>
            {
                if (Has(Seed.HandlerRemoved)) return;
                if (Has(Seed.JoinAgain))
                {
                    Events.Request("Shop:JoinRoom");
                    _queued = false;
                    Events.Arrived(new Answer("Shop:JoinRoom", null));
                    shop.Node.Find("QueueButton/Label")!.GetComponent<Text>()!.Value = "排隊";
                }
                Show(_shop);
            });
            if (Has(Seed.JoinAgain))
            {
                UI.Button("QueueButton", "排隊").Anchor(AnchorPreset.Center).Pos(-240, 130).Size(180, 80).Under(shop.Node);
                On(shop.Node, "QueueButton", () =>
                {
                    Events.Request(_queued ? "Shop:Unqueue" : "Shop:Queue");
                    _queued = !_queued;
                    Events.Arrived(new Answer(_queued ? "Shop:Queue" : "Shop:Unqueue", null));
                    shop.Node.Find("QueueButton/Label")!.GetComponent<Text>()!.Value = _queued ? "取消排隊" : "排隊";
                });
            }
            On(home.Node, "ClaimButton", () =>
            {
                Events.Request("Reward:Claim");
                Events.Arrived(new Answer("Reward:Claim", _loggedOut ? "Not logged in" : Has(Seed.Malformed) ? "Bad request: team" : "NotEnough"));
                if (!Has(Seed.AlertRemoved)) Alert("數量不足");
            });
            On(home.Node, "PresetButton", () => _presets.SetActive(true));
            if (Has(Seed.SlowDraw))
                On(home.Node, "DrawButton", () =>
                {
                    home.Node.FindDeep("Drawn")!.GetComponent<Text>()!.Value = "召喚中";
                    _blocker.SetActive(true);
                    _blockFrames = 90;
                });
            int bought = 0;
            On(shop.Node, "BuyButton", () =>
            {
                if (Has(Seed.Returns | Seed.ReturnsHome | Seed.ReturnsLoggedOut))
                {
                    Events.Request("Shop:Buy");
                    Events.Arrived(new Answer("Shop:Buy", _loggedOut ? "Not logged in" : null));
                }
                if (Has(Seed.DebugError)) Log("12:00:00.000 [DEBUG] [Error] GetHeroBGSpine failed to load : /Spines/Heros/1001/HeroBG1001_Lv1.bundle");
                shop.Node.Find("ShopTitle")!.GetComponent<Text>()!.Value = $"已購買 {++bought}";
                shop.Node.Find("ResultView")?.SetActive(true);
            });
            if (Has(Seed.ResultView)) On(shop.Node, "ResultBackButton", () => shop.Node.Find("ResultView")!.SetActive(false));
            if (!Has(Seed.BackRemoved)) On(shop.Node, "BackButton", () => Show(_home));
            if (Has(Seed.TapAnywhere))
            {
                var anywhere = shop.Node.Find("ShopFullPageBtn")!;
                anywhere.AddComponent<Button>().OnClick.Subscribe(_ => Show(_home));
                anywhere.SetSiblingIndex(1);
            }
            if (Has(Seed.Choice))
            {
                for (int i = 0; i < 3; i++) On(shop.Node, $"Bonus{i}", () => Show(_home));
                var rules = shop.Node.FindDeep("RulesText")!.GetComponent<Text>()!;
                On(shop.Node, "RulesButton", () => rules.Value = rules.Value.Length == 0 ? "選一項加成" : "");
            }
            On(presets.Node, "CloseButton", () => _presets.SetActive(false));
            On(found.Node, "FoundCloseButton", () => _found.SetActive(false));
            if (Has(Seed.CountDown))
            {
                var circle = shop.Node.FindDeep("Circle")!;
                // A press grades the note by how far it has shrunk; the grade shows in the title.
                circle.AddComponent<ObservablePointerTrigger>().OnPointerDownAsObservable().Subscribe(_ =>
                {
                    var grade = circle.LocalScale.Y <= 1.15f ? "GREAT" : circle.LocalScale.Y <= 1.3f ? "NICE" : "POOR";
                    Grades.Add(grade);
                    _shrink?.Kill();
                    circle.Parent!.SetActive(false);
                    shop.Node.Find("ShopTitle")!.GetComponent<Text>()!.Value = grade;
                });
            }
            if (Has(Seed.TextInput))
                On(shop.Node, "SearchButton", () =>
                {
                    if (shop.Node.FindDeep("NameInput")!.GetComponent<InputField>()!.Value.Length == 0) { _alert.SetActive(true); _alertFrames = 30; }
                    else _found.SetActive(true);
                });
            for (int i = 0; i < 3; i++)
            {
                var label = $"隊伍{"一二三"[i]}";
                On(presets.Node, $"Preset{i}", () => { _choice.Value = label; _presets.SetActive(false); });
            }
            // The backdrop closes the popup: the tap outside it.
            presets.Node.Find("Backdrop")!.AddComponent<Button>().OnClick.Subscribe(_ => _presets.SetActive(false));
            Loop.RunFrames(1);
        }

        void Show(Node page)
        {
            if (page == _home && Has(Seed.SlowHome) && !_home.ActiveSelf)
                LateMenus.Hide(_home, 60);
            _home.SetActive(page == _home);
            _shop.SetActive(page == _shop);
            if (page == _home) _goldText.Value = $"{_gold}";
            if (page == _home && _fightReward) { _fightReward = false; Alert("戰鬥獎勵 7"); }
            if (page == _shop && Has(Seed.Views)) _shop.Find("Detail")!.SetActive(false);
            if (page == _shop && _saleTab) _shop.Find("BuyButton")!.SetActive(true);
            if (page == _shop && Has(Seed.ShopOnce)) _shop.Find("ShopGold")!.GetComponent<Text>()!.Value = $"{_gold}";
            if (page == _shop && Has(Seed.ChoiceSpent)) _shop.FindDeep("ChosenText")!.GetComponent<Text>()!.Value = "已選 0";
            if (page == _shop && Has(Seed.WarnLine)) Log("12:00:00.000 [WARN] ShopPage has no IRedirectSetup; it is opened without its set-up");
            if (page == _shop && Has(Seed.StartThrows)) _shop.AddComponent<Thrower>();
            if (page == _shop && Has(Seed.CountDown)) CountDown();
            if (page == _shop && Has(Seed.TextInput)) _shop.FindDeep("NameInput")!.GetComponent<InputField>()!.SetTextWithoutNotify("");
            if (page == _shop && Has(Seed.LateControls)) { LiveShop(false); _lateFrames = 30; }
        }

        int _lateFrames;

        // The count-down clip plays once on each opening of the shop; its note comes when it completes.
        void CountDown()
        {
            var note = _shop.Find("Note")!;
            note.SetActive(false);
            _countdown ??= Game.Screens.Modes.MiniGames.MiniGameFigures.MakeCountdown(_shop);
            _countdown.SetAnimation(0, Game.Screens.Modes.MiniGames.MiniGameFigures.Animation, false).Complete += _ =>
            {
                note.SetActive(true);
                // The note shrinks to its ring in two seconds, and is missed at the end.
                var circle = note.Find("Circle")!;
                circle.LocalScale = new System.Numerics.Vector2(2, 2);
                _shrink = circle.ScaleTo(1, 2).SetEase(Ease.Linear).OnComplete(() => note.SetActive(false));
            };
        }

        Tween? _shrink;

        /// <summary>The grades the note's presses were given.</summary>
        public readonly List<string> Grades = new();

        Engine.Animation.SkeletonGraphic? _countdown;

        void LiveShop(bool live)
        {
            foreach (var button in _shop.GetComponentsInChildren<Button>(includeInactive: true)) button.Interactable = live;
        }

        protected override IEnumerable<Layer> Shown()
        {
            var layers = new List<Layer>();
            if (_home.ActiveSelf) layers.Add(new Layer("Home", [_home], false));
            if (_shop.ActiveSelf) layers.Add(new Layer("Shop", [_shop], false));
            if (_presets.ActiveSelf) layers.Add(new Layer("Presets", [_presets], true));
            if (_found.ActiveSelf) layers.Add(new Layer("Found", [_found], true));
            if (_result.ActiveSelf) layers.Add(new Layer("Result", [_result], true));
            if (_ranking.ActiveSelf) layers.Add(new Layer("Ranking", [_ranking], true));
            if (_reward.ActiveSelf) layers.Add(new Layer("Reward", [_reward], true));
            if (_tapResult.ActiveSelf) layers.Add(new Layer("TapResult", [_tapResult], false));
            if (_battle.ActiveSelf) layers.Add(new Layer("Battle", [_battle], false));
            if (_pause.ActiveSelf) layers.Add(new Layer("Pause", [_pause], true));
            if (_help.ActiveSelf) layers.Add(new Layer("Help", [_help], true));
            if (_daily.ActiveSelf) layers.Add(new Layer("Daily", [_daily], true));
            if (_lesson.ActiveSelf) layers.Add(new Layer("Lesson", [_lesson], true));
            if (_lessonLog.ActiveSelf) layers.Add(new Layer("LessonLog", [_lessonLog], true));
            foreach (var page in _pages.Where(p => p.ActiveSelf)) layers.Add(new Layer(page.Name, [page], true));
            return layers;
        }

        Node _float = null!;
        int _sayFrames;
        readonly HashSet<string> _glimpsed = new();

        public IReadOnlyCollection<string> TextsGlimpsed()
        {
            var texts = _glimpsed.ToList();
            _glimpsed.Clear();
            return texts;
        }

        public override void Settle()
        {
            Loop.RunFrames(3, 1f / 60f);
            foreach (var t in Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Text>()).OfType<Text>())
                if (!string.IsNullOrWhiteSpace(t.Value)) _glimpsed.Add(t.Value);
            // The float goes up and away within the first settle after its tap.
            _float.SetActive(false);
            if (_sayFrames > 0 && (_sayFrames -= 3) <= 0) Alert("獲得 7");
            if (_lateFrames > 0 && (_lateFrames -= 3) <= 0) LiveShop(true);
            // An alert goes by itself, as the game's do.
            if (_alertFrames > 0 && (_alertFrames -= 3) <= 0) _alert.SetActive(false);
            if (_blockFrames > 0 && (_blockFrames -= 3) <= 0)
            {
                _blocker.SetActive(false);
                _home.FindDeep("Drawn")!.GetComponent<Text>()!.Value = $"獲得 {++_drawn}";
            }
        }

        public override bool Blocked() => _blocker.ActiveSelf;
        public override bool Alerting() => _alert.ActiveSelf;

        public override bool Quiet()
        {
            if (!_alert.ActiveSelf) return false;
            _alert.SetActive(false);
            _alertFrames = 0;
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        public override bool GoHome()
        {
            _daily.SetActive(false);
            _help.SetActive(false);
            _bubble.SetActive(false);
            _presets.SetActive(false);
            _found.SetActive(false);
            _result.SetActive(false);
            _ranking.SetActive(false);
            _tapResult.SetActive(false);
            _battle.SetActive(false);
            foreach (var page in _pages) page.SetActive(false);
            Show(_home);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        bool _loggedOut;
        public int ServerReturns { get; private set; }

        public override ServerReturn? ServerGoesAndComesBack()
        {
            if (!Has(Seed.Returns | Seed.ReturnsHome | Seed.ReturnsLoggedOut)) return null;
            ServerReturns++;
            if (Has(Seed.ReturnsHome))
            {
                GoHome();
                return new ServerReturn(true, true, "連線中斷", null);
            }
            if (Has(Seed.ReturnsLoggedOut))
            {
                _loggedOut = true;
                return new ServerReturn(true, false, "連線中斷", null);
            }
            return new ServerReturn(true, true, "連線中斷", "已重新連線");
        }

        public IReadOnlySet<string> SessionRefusals { get; } = new HashSet<string> { "Not logged in" };

        public override bool Restart()
        {
            Restarts++;
            _ended = false;
            _loggedOut = false;
            _gold = 100;
            _gems = 0;
            _stake = _stakeAtStart;
            if (Has(Seed.ShopOnce)) _home.FindDeep("ShopButton")!.SetActive(true);
            return GoHome();
        }

        // The sale ends the first time the clock moves in a world; its result shows only over the shop open then.
        public bool PassTime(TimeSpan span)
        {
            if (!Has(Seed.Timed)) return false;
            Passes++;
            if (!_ended && _shop.ActiveSelf && !(_resultOnce && _resultShown)) _result.SetActive(_resultShown = true);
            _ended = true;
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }
        void IDisposable.Dispose()
        {
            _engineReports.Dispose();
            Dispose();
        }
    }
}
