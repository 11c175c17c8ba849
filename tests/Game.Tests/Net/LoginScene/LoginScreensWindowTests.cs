/*
 * Drives the login scene over fakes into several of its screens and saves pictures drawn by the
 * collection's shared window renderer. The test runs four hosts in turn; each sets its fake
 * answers, loads the scene and runs frames until a stage is reached. The picture paths gather in
 * one list that is checked at the end.
 */
using Game.Net.Login;
using Game.Net.LoginScene;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Tests.Ui.Theme;
using Game.Tests.TestHost;

namespace Game.Tests.Net.LoginScene;

/// <summary>
/// Pictures of the login screens drawn in the shared real window (landscape, so the portrait layout
/// shows with room at the sides). SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class LoginScreensWindowTests(GameWindowFixture window)
{
    static string Dir() => SheetFolder.For("login-screens");

    [GameWindowFact]
    public void The_way_in_draws_its_screens_and_popups()
    {
        var dir = Dir();
        var shots = new List<string>();
        // A host points the static endpoint table at its fake domains and restores it on Dispose,
        // so each block must close before the next host is made.
        using (var host = new LoginSceneHost(renderer: window.Renderer))
        {
            // The servers and announcements the local game server lists, as a player of it meets them.
            host.AddFile("ConfigData/A.json", 300_000);
            host.AddFile("ConfigData/B.json", 500_000);
            host.AddFile("ConfigData/C.json", 700_000);
            // Held downloads get no answer, which keeps the flow on the download panel while it is
            // pictured.
            host.HoldFiles = true;
            host.LoadLogin();
            host.Until(LoginStage.ConfirmingDownload);
            host.Frames(30);
            shots.Add(host.Capture(Path.Combine(dir, "login-download-offer.png")));

            host.Click(host.Popup<LoginDownloadPopup>().confirmButton!.Node);
            host.Until(() => host.Shows("DownloadFilePanel"), "the download panel");
            host.Frames(40);
            // Completes up to two held requests. Made in list order, they bring 300,000 + 500,000
            // of 1,500,000 bytes, so the panel shows a partial download.
            host.AnswerFiles(2);
            host.Frames(2);
            shots.Add(host.Capture(Path.Combine(dir, "login-downloading.png")));

            // HoldFiles is still true, so this answers just the requests already made; one started
            // later would stay held.
            host.AnswerFiles();
            host.Until(LoginStage.Ready);
            host.Frames(30);
            shots.Add(host.Capture(Path.Combine(dir, "login-announcements.png")));

            host.CloseAllPopups();
            host.Frames(30);
            shots.Add(host.Capture(Path.Combine(dir, "login-ready.png")));

            host.Click("ServerPanel");
            host.Frames(30);
            shots.Add(host.Capture(Path.Combine(dir, "login-servers.png")));
            // Shown text still containing a key such as server_name_S1 was not translated; nodes
            // without a Text yield null and drop out.
            var keys = host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>()?.Value)
                .Where(t => t?.Contains("server_name_", StringComparison.Ordinal) == true).ToList();
            Assert.True(keys.Count == 0, "servers named by their keys: " + string.Join(", ", keys));
        }
        using (var host = new LoginSceneHost(renderer: window.Renderer))
        {
            // The host name is ignored, so trying another server-list host fails the same way.
            host.ServerList = _ => FakeAnswer.Down();
            host.LoadLogin();
            host.Until(LoginStage.ServersUnreachable);
            host.Frames(50);
            shots.Add(host.Capture(Path.Combine(dir, "login-unreachable.png")));
        }
        using (var host = new LoginSceneHost(renderer: window.Renderer))
        {
            host.ServerList = _ => FakeAnswer.Json(new { serverDomain = "https://game.test", servers = host.Servers, maintainStatus = 1, maintainMessage = "伺服器維護中，預計於下午三點開放。" });
            host.LoadLogin();
            host.Until(LoginStage.Maintenance);
            host.Frames(30);
            shots.Add(host.Capture(Path.Combine(dir, "login-maintenance.png")));
        }
        using (var host = new LoginSceneHost(renderer: window.Renderer))
        {
            host.ServerList = _ => FakeAnswer.Json(new { serverDomain = "https://game.test", servers = host.Servers, isUpdateRequired = true, updateUrl = "https://store.test/update", updateMessage = "發現新版本，請前往商店更新後再進入遊戲。" });
            host.LoadLogin();
            host.Until(LoginStage.UpdateRequired);
            host.Frames(30);
            shots.Add(host.Capture(Path.Combine(dir, "login-update.png")));
        }
        // Capture returns its path without checking the disk, so a picture that was not written
        // fails here.
        foreach (var shot in shots) Assert.True(File.Exists(shot), shot);
    }
}
