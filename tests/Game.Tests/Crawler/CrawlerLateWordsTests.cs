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

    /// <summary>What the record page shows while the record it asked for on opening is on its way, and once it came.</summary>
    public enum Awaited
    {
        Guess,      // the full count, 50, until the record says 49
        NoRanking,  // "no ranking yet" until the board comes
        Blank,      // nothing until the record says 49
        Loading,    // "loading" until the board comes
        CountUp,    // 0, counted up to what the record says once it came
        Rebuilt,    // the board's row, built anew in another cell once the record came
        Act,        // the full count until the draw the tap made comes back: the tap's own answer
    }

    [Theory]
    [InlineData(Awaited.Guess, "\"再召喚50次必得SSR\" shown while the screen waited for the server, \"再召喚49次必得SSR\" once the answer came")]
    [InlineData(Awaited.NoRanking, "\"本期尚無排行紀錄\" shown while the screen waited for the server, gone once the answer came")]
    [InlineData(Awaited.Blank, null)]
    [InlineData(Awaited.Loading, null)]
    [InlineData(Awaited.CountUp, null)]
    [InlineData(Awaited.Rebuilt, null)]
    [InlineData(Awaited.Act, null)]
    public void A_text_a_page_shows_while_its_answer_is_on_the_way_that_the_answer_changes_said_something_wrong_first(Awaited kind, string? said)
    {
        using var screen = new RecordScreen(Late.Record, kind);
        Said(screen, said);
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
        Said(screen, said);
    }

    // The crawl of the record page: one fault of the kind, saying this, or none.
    static void Said(RecordScreen screen, string? said)
    {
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
    sealed class RecordScreen : CrawlerTarget, ICrawlTarget
    {
        readonly Node _home, _record, _row;
        readonly Text _line;
        readonly Late _kind;
        readonly Awaited? _awaited;
        readonly Driver _driver;
        // Frames the record asked for on opening is still on its way; its answer, once come, and the frame it came at.
        int _pending, _answeredAt = -1;
        Action<bool>? _eachFrame;

        public RecordScreen(Late kind, Awaited? awaited = null)
        {
            (_kind, _awaited) = (kind, awaited);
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
                (_pending, _answeredAt) = _awaited == null ? (0, -1) : (4, -1);
                if (_awaited != null) Events.Request(_awaited == Awaited.Act ? "Gacha:Draw" : "Gacha:GetRecord");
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
            if (_awaited is { } awaited)
            {
                if (_pending > 0 && --_pending == 0)
                {
                    Events.Arrived(new Answer(awaited == Awaited.Act ? "Gacha:Draw" : "Gacha:GetRecord", null));
                    _answeredAt = frame;
                }
                bool come = _answeredAt >= 0;
                _line.Value = awaited switch
                {
                    Awaited.Guess or Awaited.Act => $"再召喚{(come ? 49 : 50)}次必得SSR",
                    Awaited.Blank => come ? "再召喚49次必得SSR" : "",
                    Awaited.NoRanking => "本期尚無排行紀錄",
                    Awaited.Loading => "載入中…",
                    Awaited.Rebuilt => "第1名 艾莉婭 9,800",
                    _ => $"獲得 {(come ? Math.Min(1500, (frame - _answeredAt) * 50) : 0)}",
                };
                _line.Node.SetActive(come ? awaited is not (Awaited.NoRanking or Awaited.Loading or Awaited.Rebuilt) : true);
                _row.SetActive(come && awaited is Awaited.NoRanking or Awaited.Loading or Awaited.Rebuilt);
                return;
            }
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

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Record"];

        public override IReadOnlyList<Layer> Layers()
        {
            var layers = new List<Layer> { _record.ActiveSelf ? new("Record", [_record], false) : new("Home", [_home], false) };
            foreach (var l in layers) Seen.Add(l.Template);
            return layers;
        }

        // A frame for the tap to be taken, then until the record is in, and some frames after.
        public override void Settle()
        {
            Frames(1);
            while (_pending > 0) Frames(1);
            Frames(3);
        }

        // Each frame after the client took in what it awaited; the look before it, while the record is on its way.
        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                _eachFrame?.Invoke(_pending > 0);
                Loop.RunFrames(1, 1f / 60f);
            }
        }

        public void EachFrame(Action<bool>? look) => _eachFrame = look;

        public override bool GoHome()
        {
            _record.SetActive(false);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

    }
}
