/*
 * Walks one client through a promotion, a learned skill and a refused skill level, each step
 * building on the points the one before left. The managers hold the client's count of rank, points
 * and stones, and the pages are read only for what they draw from it. Baselines are taken after
 * the first fetches and before the first click, since later checks are differences from them. For
 * the refusal the server's world is replaced behind the client's back, so the two sides disagree
 * on the points until the end.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Screens.Heroes.Titles;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Titles and tactics through the game's own composition against the local game server: the player promotes to rank 2
/// (stones taken, a point granted, the promotion page with the team power before and after), learns a tactic skill
/// (points taken, the tree redrawn), and, once the server has spent the points elsewhere, a further level is refused
/// with the common alert and nothing changes.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TitleEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    /// <summary>
    /// The key of this account in the server's world, used both to write the changed title record
    /// and to read it back; it has to be the account that logs in.
    /// </summary>
    const string Player = "S1100001";

    [Fact]
    public async Task A_promotion_and_a_tactic_skill_go_through_the_server_and_a_refused_level_changes_nothing()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var titles = game.Get<TitleManager>();
        var tactics = game.Get<TacticSkillManager>();
        var items = game.Get<UserItemManager>();
        var formations = game.Get<UserFormationManager>();
        var power = game.Get<TotlePowerManager>();
        using var quiet = new DailyPopupsOff();
        e2e.EnterMainScene();
        e2e.Until(() => game.UIManager.CurrentPage is Game.Screens.Home.MainPageBg && !game.UIManager.Transitions.Busy, "the home page");
        // The stones, the points and the power are read right after this, so the records behind
        // them must all have arrived; a power above 0 shows the profile has been filled in.
        e2e.Until(() => titles.userTitleRecord.Value != null && items.userItemMap.Count > 0 && formations.curFormationPostion.Count > 0
            && game.Get<GameAccountManager>().currentUserProfile?.power > 0, "the initial fetches answered");
        var stones = items.GetUserItemById("1005001")!.amount;
        var points = titles.userTitleRecord.Value!.titleAbilityPoint;

        // The area page opens the title page and sets it up.
        var node = game.UIManager.ShowPage(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.TitlePage), null, false, true);
        ScreenSetup.Call<ITitlePage>(node, p => p.Setup());
        var page = node.GetComponent<TitlePage>()!;
        e2e.Until(() => game.UIManager.CurrentPage == page && page.detailPage!.State != null, "the title page");
        var detail = page.detailPage!;
        Assert.True(detail.State!.CanPromote);
        // Read before the click, because the promotion page shows this figure beside the new one.
        var before = power.GetPower();

        // 1. The promotion.
        detail.rankUpButton!.Click();
        var promoted = await server.WaitForAsync(TitleManager.upgradeTitle, kind: "socket");
        Assert.Equal(2, promoted[0].Payload.GetProperty("titleRank").GetInt32());
        var promote = detail.promotePage!.GetComponent<TitlePromotePage>()!;
        // Waits for both effects, the page and the stones, as the request being logged does not
        // mean its reply has been handled. The promotion costs 4 stones: 20 would become 16.
        e2e.Until(() => promote.Node.ActiveSelf && items.GetUserItemById("1005001")!.amount == stones - 4, "the promotion page and the stones taken");
        Assert.Equal((2, points + 1), (titles.userTitleRecord.Value!.titleRank, titles.userTitleRecord.Value.titleAbilityPoint));
        var after = power.GetPower();
        Assert.True(after > before);
        // Both powers are cut to whole numbers before the subtraction, so the bonus matches the
        // two figures shown: 1200.7 and 1350.2 would read 1200, 1350 and +150.
        Assert.Equal((((long)before).ToString(), ((long)after).ToString(), "+" + ((long)after - (long)before)),
            (promote.popupPowerText!.Value, promote.promotePowerText!.Value, promote.popupPowerBonusText!.Value));
        promote.OnClickClose();

        // 2. A tactic skill.
        page.leftBar!.curTabbar!.Value = page.leftBar.cells[(int)TitlePage_Subpage.TacticSkill];
        var tactic = page.tacticPage!.GetComponent<TacticPage>()!;
        e2e.Until(() => tactic.tierOneCell?.name == "Sharpen", "the tactic tree");
        Assert.Equal("0/5", tactic.tierOneCell!.levelText!.Value);
        tactic.OnClickSkillCell(tactic.tierOneCell);
        // Declared outside the lambda so that the wait's condition can assign it and the popup it
        // found stays usable afterwards.
        TacticSkillDetailPopup? popup = null;
        e2e.Until(() => (popup = game.UIManager.popupCanvas.GetComponentInChildren<TacticSkillDetailPopup>()) != null, "the detail popup");
        popup!.OnClickUpgrade();
        var learned = await server.WaitForAsync(TacticSkillManager.upgradeSkill, kind: "socket");
        Assert.Equal(("Sharpen", 1), (learned[0].Payload.GetProperty("titleAbilityName").GetString(), learned[0].Payload.GetProperty("level").GetInt32()));
        e2e.Until(() => tactics.GetSkillLevel("Sharpen") == 1 && tactic.tierOneCell.levelText.Value == "1/5", "the tree redrawn");
        // One point came with the promotion and one went on the first level, so the count is back
        // at its baseline: 5 would go to 6 and then to 5.
        Assert.Equal(points + 1 - 1, titles.userTitleRecord.Value!.titleAbilityPoint);
        Assert.Equal(1, popup.currentLevel);

        // 3. The server's points are spent elsewhere: the next level (2 points, which the client still counts) is refused.
        await server.ResetAsync(new { users = new Dictionary<string, object> { [Player] = new { title = new { titleRank = 2, titleAbilityPoint = 0, titleAbilities = new[] { new { titleAbilityName = "Sharpen", level = 1 } } } } } });
        // The first upgrade has to be finished before the next click, or the click would fall into
        // a request still under way.
        e2e.Until(() => !popup.IsUpgrading, "ready");
        popup.OnClickUpgrade();
        // Both conditions are needed: the flag alone could be down without a refusal, and the
        // alert alone could show while the request is still open.
        e2e.Until(() => !popup.IsUpgrading && Alerts(game).Count > 0, "the refusal");
        Assert.Contains(Localization.Get("TacticSkill_NotEnoughPoint"), Alerts(game));
        // The client keeps its own count, not the server's 0, because a refusal brings no new
        // record into it.
        Assert.Equal((1, 1, points), (tactics.GetSkillLevel("Sharpen"), popup.currentLevel, titles.userTitleRecord.Value!.titleAbilityPoint));
        var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("title");
        // The server's side is read as well: still 0 points and level 1, so the refused request
        // changed nothing there.
        Assert.Equal((0, 1), (world.GetProperty("titleAbilityPoint").GetInt32(), world.GetProperty("titleAbilities")[0].GetProperty("level").GetInt32()));
    }

    /// <summary>
    /// Reads the alert texts under the popup canvas anew at each call, which lets the wait above
    /// poll it.
    /// </summary>
    static List<string> Alerts(Game.Core.Startup.GameStartup game) => Game.Tests.Screens.Heroes.HeroScreens.Alerts(game.UIManager.popupCanvas);
}
