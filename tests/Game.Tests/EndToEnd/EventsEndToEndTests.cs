using System.Text.Json;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Screens.Home;
using Game.Screens.Home.Quest;
using Game.Screens.Home.Welfare;
using Game.Tests.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Quests and the daily bonus through the game's own composition against the local game server: the login quest is
/// claimed from the home page's quest page, the first stamina section from the welfare page, and after the server's
/// daily reset the login quest starts again.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class EventsEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    static readonly DateTime Noon = new(2025, 3, 13, 12, 30, 0, DateTimeKind.Utc);

    [Fact]
    public async Task The_login_quest_and_the_first_stamina_section_are_claimed_and_the_daily_reset_starts_the_quest_again()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        await server.SetClockAsync(set: Noon, frozen: true);
        var quiet = new DailyPopupsOff();
        try
        {
            using var e2e = new EndToEndGame(server, autoLogin: true);
            var (loop, game) = (e2e.Loop, e2e.Game);
            loop.Scenes.Load(GameStartup.LoginScene);
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg { IsGone: false } && !game.UIManager.Transitions.Busy, "the home page");
            var home = (MainPageBg)game.UIManager.CurrentPage!;
            var quests = game.Services.GetRequiredService<UserQuestManager>();
            var profile = async () => (await server.GetWorldAsync()).GetProperty("users").GetProperty("S1100001").GetProperty("profile");
            var before = await profile();
            var level = before.GetProperty("level").GetInt32();
            e2e.Until(() => quests.isDailyUpdated && quests.dailyQuestDict.ContainsKey("DQ1"), "the daily quests");

            // The quest page from the home page: the login quest is reached; its claim sends one request.
            home.OnClickQuestButton();
            e2e.Until(() => game.UIManager.CurrentPage is QuestPage && !game.UIManager.Transitions.Busy, "the quest page");
            var page = (QuestPage)game.UIManager.CurrentPage!;
            QuestBar? Login() => page.dailyQuestScrollModule!.objectList.Select(n => n.GetComponent<QuestBar>()).FirstOrDefault(b => b?.record?.questId == "DQ1" && b.Node.Parent == page.dailyQuestScrollModule.grid.Node);
            e2e.Until(() => Login()?.View == QuestRowView.Reached, "the login quest reached");
            var since = (await server.GetLogAsync()).LastOrDefault()?.Seq ?? 0;
            Login()!.OnClickClaimButton();
            e2e.Until(() => Login()?.View == QuestRowView.Claimed, "the login quest claimed");
            var claims = (await server.GetLogAsync(since)).Where(e => e.Event == UserQuestManager.ClaimDailyReward).ToList();
            Assert.Single(claims);
            Assert.Equal("DQ1", claims[0].Payload.GetProperty("questId").GetString());
            var afterQuest = await profile();
            // The login quest pays 2,000 gold a level.
            Assert.Equal(before.GetProperty("gold").GetInt64() + 2000 * level, afterQuest.GetProperty("gold").GetInt64());
            e2e.Until(() => quests.dailyActivePointRecord?.activityPoint == 20, "the activity points");

            // The welfare page's daily bonus row, and the first section's claim: free, energy up, gems as they were.
            game.UIManager.OnMainPage();
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "home again");
            home.OnClickBonusEventButton();
            e2e.Until(() => game.UIManager.CurrentPage is WelfarePage && !game.UIManager.Transitions.Busy, "the welfare page");
            var welfare = (WelfarePage)game.UIManager.CurrentPage!;
            var bonusRow = welfare.Rows.Single(r => r.eventType == BonusEventType.Event_DailyBonus);
            Assert.Equal(new DateTime(2025, 3, 13, 12, 0, 0, DateTimeKind.Utc), bonusRow.startTime);
            welfare.OnRowTapped(bonusRow);
            e2e.Until(() => game.UIManager.CurrentPage is WelfareDailyBonusPage && !game.UIManager.Transitions.Busy, "the daily bonus page");
            var bonus = (WelfareDailyBonusPage)game.UIManager.CurrentPage!;
            Assert.Equal(BonusSectionState.Claim, bonus.buttonSets[0].State);
            since = (await server.GetLogAsync()).Last().Seq;
            bonus.sectionIndex(0);
            e2e.Until(() => bonus.buttonSets[0].State == BonusSectionState.Claimed, "the first section collected");
            var collects = (await server.GetLogAsync(since)).Where(e => e.Event == WelfareManager.ClaimBonus).ToList();
            Assert.Single(collects);
            Assert.Equal(0, collects[0].Payload.GetProperty("sectionIndex").GetInt32());
            var afterBonus = await profile();
            Assert.Equal(afterQuest.GetProperty("ap").GetInt32() + 60, afterBonus.GetProperty("ap").GetInt32());
            Assert.Equal(afterQuest.GetProperty("gems").GetInt64(), afterBonus.GetProperty("gems").GetInt64());

            // Past the server's daily reset the home page asks again: the login quest is unclaimed, its count 0.
            await server.SetClockAsync(set: Noon.Date.AddHours(21).AddMinutes(5));
            game.UIManager.OnMainPage();
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "home after the reset");
            e2e.Until(() => quests.dailyQuestDict.TryGetValue("DQ1", out var q) && !q.isClaimed, "the login quest of the new day");
            Assert.Equal(0, quests.dailyQuestDict["DQ1"].count);
        }
        finally
        {
            quiet.Dispose();
        }
    }
}
