using Crawler;
using Engine.Core;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// A page that fills in after it looked settled: its texts driven frame by frame, as a page's own record request, a
/// clock, a counter or a marquee drive them. What says something else first is a fault; what moves on its own is not.
/// </summary>
public sealed class CrawlerLateWordsTests
{
    public enum Late
    {
        Record,     // the page asks for its record a second in and its count comes in over the 50 it first said
        Board,      // "no ranking yet" gives way, a second and a half in, to the board's first row
        Pushed,     // the same count, brought by a push from the server
        Countdown,  // a count going down every half second
        CountUp,    // a number counting up to what was won, a second in
        Loading,    // "loading" gives way to the board
        Marquee,    // a line sliding across, the next one following it in
        Typing,     // a line typed out a letter at a time
        Tips,       // a tip standing two seconds, then the next, round and round
    }

    [Theory]
    [InlineData(Late.Record, "\"再召喚50次必得SSR\" became \"再召喚49次必得SSR\"")]
    [InlineData(Late.Board, "\"本期尚無排行紀錄\" went")]
    [InlineData(Late.Pushed, null)]
    [InlineData(Late.Countdown, null)]
    [InlineData(Late.CountUp, null)]
    [InlineData(Late.Loading, null)]
    [InlineData(Late.Marquee, null)]
    [InlineData(Late.Typing, null)]
    [InlineData(Late.Tips, null)]
    public void A_text_that_changes_by_itself_once_the_page_stood_said_something_wrong_first(Late kind, string? said)
    {
        using var screen = new RecordScreen(kind);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 40, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.Contains(crawl.States, s => s.Templates == "Record");
        var late = crawl.Faults.Where(f => f.Class == FaultClass.SaidWrongFirst).ToList();
        if (said == null) Assert.True(late.Count == 0, string.Join("\n", late.Select(f => f.Detail)));
        else Assert.Contains(said, Assert.Single(late).Detail);
    }

    // What drives the page's line, a frame at a time from when the page opened.
    sealed class Driver(RecordScreen screen) : Component
    {
        public int Frame;

        protected override void Update() => screen.Drive(++Frame);
    }

    /// <summary>Home with a 紀錄 that opens the record page; the page's line and its board's row are driven by <see cref="Late"/>.</summary>
    sealed class RecordScreen : CrawlerStage, ICrawlTarget
    {
        readonly HashSet<string> _seen = new();
        readonly Node _home, _record, _row;
        readonly Text _line;
        readonly Late _kind;
        readonly Driver _driver;

        public RecordScreen(Late kind)
        {
            _kind = kind;
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("RecordButton", "紀錄").Anchor(AnchorPreset.Center).Pos(0, 0).Size(200, 70));
            var record = UI.Image("Record", new Color(40, 20, 20)).Fill().Raycast(true).Active(false).Children(
                UI.Text("RecordTitle", "召喚紀錄", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Node("Clip").Anchor(AnchorPreset.Center).Pos(0, 200).Size(600, 60).Children(
                    UI.Text("RecordLine", "", 28).Anchor(AnchorPreset.Center).Size(560, 50)),
                UI.Text("BoardRow", "第1名 艾莉婭 9,800", 28).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 50).Active(false),
                UI.Button("BackButton", "返回").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70));
            Loop.Add(UI.Canvas().Children(home, record).Node);
            (_home, _record) = (home.Node, record.Node);
            _line = _record.FindDeep("RecordLine")!.GetComponent<Text>()!;
            _row = _record.FindDeep("BoardRow")!;
            _driver = _record.AddComponent(new Driver(this));
            _record.FindDeep("BackButton")!.GetComponent<Button>()!.OnClick.Subscribe(_ => _record.SetActive(false));
            _home.FindDeep("RecordButton")!.GetComponent<Button>()!.OnClick.Subscribe(_ =>
            {
                _driver.Frame = 0;
                _row.SetActive(false);
                _line.Node.AnchoredPosition = System.Numerics.Vector2.Zero;
                Drive(0);
                _record.SetActive(true);
            });
            Loop.RunFrames(1);
        }

        static readonly string[] Tips = ["小提示：每日首抽半價", "小提示：十連必得SR以上"];

        public void Drive(int frame)
        {
            switch (_kind)
            {
                case Late.Record or Late.Pushed:
                    if (frame == 60)
                    {
                        if (_kind == Late.Record) Events.Request("Gacha:GetRecord");
                        Events.Arrived(new Answer(_kind == Late.Record ? "Gacha:GetRecord" : "Gacha:RecordPush", null));
                    }
                    _line.Value = $"再召喚{(frame < 60 ? 50 : 49)}次必得SSR";
                    break;
                case Late.Board or Late.Loading:
                    _line.Value = _kind == Late.Board ? "本期尚無排行紀錄" : "載入中…";
                    _line.Node.SetActive(frame < 90);
                    _row.SetActive(frame >= 90);
                    break;
                case Late.Countdown:
                    _line.Value = $"剩餘 {Math.Max(0, 90 - frame / 30)} 次";
                    break;
                case Late.CountUp:
                    _line.Value = $"獲得 {Math.Clamp((frame - 60) * 25, 0, 1500)}";
                    break;
                case Late.Marquee:
                    // Slides 2 px a frame over the 600 px clip, the next line in once the first has gone.
                    _line.Node.AnchoredPosition = new System.Numerics.Vector2(300 - frame * 2, 0);
                    _line.Value = frame < 60 ? "公告：新英雄登場" : "公告：限時活動開跑，每日登入領取豪華獎勵，敬請期待";
                    break;
                case Late.Typing:
                    const string whole = "歡迎來到召喚之間，祝你好運";
                    _line.Value = whole[..Math.Min(whole.Length, 1 + frame / 4)];
                    break;
                case Late.Tips:
                    _line.Value = Tips[frame / 120 % Tips.Length];
                    break;
            }
        }

        public CrawlEvents Events { get; } = new();
        public IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Record"];
        public IReadOnlyCollection<string> TemplatesSeen() => _seen;

        public IReadOnlyList<Layer> Layers()
        {
            var layers = new List<Layer> { _record.ActiveSelf ? new("Record", [_record], false) : new("Home", [_home], false) };
            foreach (var l in layers) _seen.Add(l.Template);
            return layers;
        }

        public void Settle() => Loop.RunFrames(3, 1f / 60f);
        public bool Blocked() => false;
        public bool Quiet() => false;
        public bool IsDisabled(Component control) => false;
        public bool IsChosen(Node node) => false;
        public bool IsBackControl(Node node) => Screen.LooksLikeBack(node);

        public bool GoHome()
        {
            _record.SetActive(false);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        public bool Restart() => GoHome();

        public string? Picture(string name) => null;
    }
}
