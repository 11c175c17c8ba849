using Crawler;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player on a chat built here with no server: an overlay over home that takes every tap and covers most of
/// the screen, so that a player sees the chat alone, and whose look has other data at each opening.
/// </summary>
public sealed class CrawlerCoveredTests
{
    [Fact]
    public void A_view_under_a_covering_layer_is_walked_back_to_with_other_data_shown()
    {
        // The sticker panel, once opened, stays open at the chat's next opening (the client keeps it, a fresh start too),
        // its button gone: walked to again, the chat shows the panel's view at once, with another message count.
        using var screen = new ChatScreen();
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 300, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var stickers = crawl.States.Where(s => s.Path.Count > 0 && s.Path[^1].EndsWith("StickerBtn", StringComparison.Ordinal)).MinBy(s => s.Id)!;
        Assert.Equal("Chat", stickers.Seen);
        Assert.Equal(Fates.TappedInto, stickers.Fate);
        foreach (var cell in new[] { "StickerCell1", "StickerCell2" })
            Assert.Contains(crawl.Taps, t => t.From == stickers.Id && t.Control.EndsWith(cell, StringComparison.Ordinal));
    }

    /// <summary>
    /// Home with a chat button. The chat lies over home, a shade taking the taps beside its panel; each opening counts
    /// another new message. Its 貼圖 opens the sticker panel, kept open from then on; a sticker is put into the chat's line.
    /// </summary>
    sealed class ChatScreen : HeadlessTarget
    {
        readonly Node _home, _chat, _stickers, _stickerButton;
        readonly Text _line;
        int _opened;
        bool _stickersKept;

        public ChatScreen()
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("ChatBtn", "聊天").Anchor(AnchorPreset.Center).Pos(0, 0));
            var chat = UI.Node("Chat").Fill().Active(false).Children(
                UI.Image("ChatBackdrop", new Color(0, 0, 0, 110)).Fill().Raycast(true),
                UI.Image("ChatPanel", new Color(30, 30, 40)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(660, 1200).Raycast(true).Children(
                    UI.Text("ChatTitle", "聊天", 36).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                    UI.Text("ChatLine", "", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(400, 50),
                    UI.Button("StickerBtn", "貼圖").Anchor(AnchorPreset.Center).Pos(0, 100).Size(200, 70),
                    UI.Node("Stickers").Anchor(AnchorPreset.Center).Pos(0, 100).Size(500, 100).Active(false).Children(
                        UI.Button("StickerCell1", "笑臉").Anchor(AnchorPreset.Center).Pos(-130, 0).Size(200, 70),
                        UI.Button("StickerCell2", "哭臉").Anchor(AnchorPreset.Center).Pos(130, 0).Size(200, 70)),
                    UI.Button("ChatCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70)));
            Loop.Add(UI.Canvas().Children(home, chat).Node);
            (_home, _chat) = (home.Node, chat.Node);
            _stickers = _chat.FindDeep("Stickers")!;
            _stickerButton = _chat.FindDeep("StickerBtn")!;
            _line = _chat.FindDeep("ChatLine")!.GetComponent<Text>()!;
            On(_home, "ChatBtn", () =>
            {
                _line.Value = $"新訊息 {++_opened}";
                ShowStickers(_stickersKept);
                _chat.SetActive(true);
            });
            On(_chat, "StickerBtn", () => { _stickersKept = true; ShowStickers(true); });
            foreach (var (cell, word) in new[] { ("StickerCell1", "笑臉"), ("StickerCell2", "哭臉") }) On(_chat, cell, () => _line.Value = $"貼圖：{word}");
            On(_chat, "ChatCloseButton", () => _chat.SetActive(false));
            Loop.RunFrames(1);
        }

        void ShowStickers(bool shown)
        {
            _stickers.SetActive(shown);
            _stickerButton.SetActive(!shown);
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Chat"];

        protected override IEnumerable<Layer> Shown() =>
            _chat.ActiveSelf ? [new("Home", [_home], false), new("Chat", [_chat], true)] : [new("Home", [_home], false)];

        // Home, and a fresh start too: the world as saved, the sticker panel as the client kept it.
        public override bool GoHome()
        {
            _chat.SetActive(false);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }
    }
}
