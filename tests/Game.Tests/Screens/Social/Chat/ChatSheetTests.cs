/*
 * Plays a scripted chat session in the chat overlay and over the home page, saving a picture after
 * each stage. A test builds a ChatWorld that draws through the fixture's renderer, feeds it
 * profiles and messages, and runs frames before a screenshot so that the change has been drawn.
 * The stages of a test share one world, so each picture also depends on the tabs, input and
 * messages left by the steps before it. The assertions look at file size alone; how a screen looks
 * has to be read from the pictures.
 */
using Game.Core.Installers;
using Game.Core.Records;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Social.Chat;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Screens.Social.Chat;

/// <summary>Pictures of the chat screens in the shared real window: every bubble kind, the panels, rooms, settings.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class ChatSheetTests(GameWindowFixture window)
{
    // The same lines at the same heights on every run, so that two runs' pictures can be compared.
    static void Steady(ChatWorld w)
    {
        // While the host has no container yet there is nothing to seed, and the pattern skips the
        // step.
        if (w.Host.Get<Game.Screens.Social.BulletScreen.BulletScreenHost>().container is { } bullets) bullets.random = new Random(7);
    }

    [GameWindowFact]
    public void The_chat_screens_draw()
    {
        var dir = SheetFolder.For("chat-screens");
        var shots = new List<string>();
        using var w = new ChatWorld(renderer: new PortraitWindow(window.Renderer));
        Steady(w);
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        w.DemoProfiles();
        // Has to be filled before the overlay asks: a history request is answered from what the
        // dictionary holds at that moment, and a channel without an entry gets an empty list.
        w.History[ChatWorld.Server] = w.DemoHistory(ChatWorld.Server);
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        // The player quotes the first line, as a player does; the server gives the reply back.
        var quoted = ChatWorld.Rows(overlay).First(r => r.record!.chatMessageContentType == ChatMessageContentType.TEXT);
        overlay.OnClickMessage(quoted.record!, quoted.Node);
        overlay.OnClickMessageReference();
        overlay.inputText!.Value = "收到！晚上一起衝塔";
        w.Host.RunFrames(3);
        shots.Add(Shot("chat-quote.png"));
        overlay.OnClickSendBtn();
        // The fake wire has no answer for a send, so the content the client really sent is taken
        // from it and played back as a live line from the player. The quote bubble is thus drawn
        // from the client's own encoding.
        var reply = w.Sent(Game.Data.Guild.ChatManager.SendMessage).Last().GetProperty("message").GetProperty("content").GetString()!;
        w.Live(ChatWorld.Server, ChatWorld.Own, reply, "REFERENCE");
        w.Live(ChatWorld.Server, "S1100005", "<color=#ff0000>嗨</color> 這是一段很長很長的訊息，用來看看泡泡在三百五十的寬度換行時的樣子是否整齊好看");
        w.Host.RunFrames(3);
        shots.Add(Shot("chat-server-bubbles.png"));

        overlay.ShowStickerPopup(true);
        overlay.OnStickerTapBtn(0);
        // A picked emoji shows in the input as its picture, the caret after it.
        overlay.inputText!.Value = "晚上見";
        overlay.OnClickEmojiCell(Game.Net.Records.ChatText.EmojiTag(3));
        w.Host.RunFrames(3);
        shots.Add(Shot("chat-emoji-panel.png"));
        // Cleared so that the emoji line does not stay in the input for the sticker picture.
        overlay.inputText.Value = "";
        overlay.stickerTabBar!.curTabbar!.Value = overlay.stickerTabBar.cells[1];
        w.Host.RunFrames(3);
        shots.Add(Shot("chat-sticker-panel.png"));
        overlay.ShowStickerPopup(false);

        // This world is built without a guild, so its channel list holds no guild channel and the
        // tab shows its empty state.
        w.Tab(overlay, ChatChannelType.Guild);
        shots.Add(Shot("chat-guild-no-guild.png"));
        w.Tab(overlay, ChatChannelType.System);
        w.Chat.WriteLocalCustomMessage("公會首領「炎龍」已被擊倒！", true, ChatChannelType.System);
        w.Host.RunFrames(2);
        shots.Add(Shot("chat-system.png"));

        // The room's id is set before the line arrives, so that the line's channelId and the
        // room's agree.
        w.Chat.GetPrivateChannelData(ChatWorld.Mate).channelId = "Private::" + ChatWorld.Own + "::" + ChatWorld.Mate;
        w.Live("Private::" + ChatWorld.Own + "::" + ChatWorld.Mate, ChatWorld.Mate, "私下問一下，明天有空嗎？");
        w.Tab(overlay, ChatChannelType.UI_SelectRoom);
        // The mate as the demo world has it, last seen an hour and a quarter before the game's clock.
        var mate = DemoWorld.Profile<UserProfileLite>(ChatWorld.Mate);
        mate.lastUpdate = Game.Core.GameTime.Instance.ServerTime.AddMinutes(-75);
        w.Receive(Game.Net.UserProfileLiteManager.GetProfileListEvent, new[] { mate });
        w.Host.RunFrames(3);
        shots.Add(Shot("chat-rooms.png"));

        // A partner with a four-character name: the room's tab keeps it on one line.
        overlay.OnClickRoom(new Game.Net.Records.UserProfileLite { userId = ChatWorld.Mate, name = "見習英雄" });
        w.Host.RunFrames(3);
        shots.Add(Shot("chat-private-room.png"));

        overlay.OnClickSettingBtn();
        w.Host.RunSeconds(0.6f);
        shots.Add(Shot("chat-settings.png"));
        // Sizes are checked after the last picture, so one that is too small does not keep the
        // others from being taken; the path is the failure message.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void Bullet_lines_the_banner_and_the_strip_draw_over_the_home_page()
    {
        var dir = SheetFolder.For("chat-screens");
        // The table has to be in the options while the host is being built; the settings manager
        // is fetched from that host afterwards.
        using var w = new ChatWorld(more: o => DemoWorld.Tables(o, "HeroSettings"), renderer: new PortraitWindow(window.Renderer));
        w.Host.Settings<Game.Settings.HeroSettingManager>();
        Steady(w);
        w.DemoProfiles();
        // These flags are static, so they outlive the world: they are turned off here to keep
        // popups from covering the page, and the finally block puts a fresh set back even when the
        // test fails.
        EventPopupFlags.Process = new EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };
        try
        {
            w.Host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
            w.Host.RunSeconds(1.2f);
            w.Live(ChatWorld.Server, ChatWorld.Mate, "今晚八點公會戰，大家準時集合！<sprite=3>");
            // The pauses spread the lines out. At the screenshot the first has been up for about
            // 3.7 seconds (1.5 + 1 + 1.2), the sticker for about 2.2, and the system line and the
            // banner for 1.2.
            w.Host.RunSeconds(1.5f);
            w.Live(ChatWorld.ServerArea, ChatWorld.Other, "Sticker_0_1", "STICKER");
            w.Host.RunSeconds(1f);
            w.Chat.WriteLocalCustomMessage("公會首領「炎龍」已被擊倒！", false, ChatChannelType.System);
            w.Chat.WriteLocalTopAnnouncement("競技場第一名 雷霆戰神 上線了！");
            w.Host.RunSeconds(1.2f);
            var shot = w.Host.Screenshot(Path.Combine(dir, "bullet-screen-home.png"));
            Assert.True(new FileInfo(shot).Length > 10_000, shot);
        }
        finally { EventPopupFlags.Process = new EventPopupFlags(); }
    }
}
