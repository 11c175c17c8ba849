/*
 * Runs the crawler over a one-page shop and checks whether it reports a wrong picture when the
 * icon beside a price differs from the currency bar's. The theory builds a ShopScreen for one icon
 * case, lets Crawl.Run drive it, then reads the screen's purchase counter and the crawl's faults.
 * A tap on BuyButton lowers _coins, which Purse reports under STAR_COIN, and BarIcons ties that
 * same key to the bar's icon node.
 */
using Crawler;
using Engine.Core;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// A price held against the currency it charges, as a "server" built here charges it: the shop's 購買 takes 30 star
/// coins, the currency bar drawing the star coin beside its count; the price's icon is the star coin, another picture,
/// or one made up from the currency's name.
/// </summary>
public sealed class CrawlerPriceTests
{
    public enum Icon { Same, Other, MadeUp }

    [Theory]
    [InlineData(Icon.Same, null)]
    [InlineData(Icon.Other, "wears the picture Emblem|Disc where the currency bar draws Emblem|Star")]
    [InlineData(Icon.MadeUp, "wears a picture made up from the name REAL_MONEY where the currency bar draws Emblem|Star")]
    public void A_price_wears_the_picture_the_currency_bar_draws_for_what_it_charges(Icon icon, string? said)
    {
        using var screen = new ShopScreen(icon);
        // The global prefix is needed because inside this namespace a bare Crawler means
        // Game.Tests.Crawler.
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 40, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        // Without a purchase nothing was charged, and the Same case would pass with no price put
        // to the test.
        Assert.True(screen.Bought > 0);
        var wrong = crawl.Faults.Where(f => f.Class == FaultClass.WrongPicture).ToList();
        // Faults of other classes are ignored here; a mismatch must give exactly one WrongPicture
        // fault, however often the crawl buys.
        if (said == null) Assert.True(wrong.Count == 0, string.Join("\n", wrong.Select(f => f.Detail)));
        else Assert.Contains(said, Assert.Single(wrong).Detail);
    }

    /// <summary>Home with the star coin's bar and a shop row whose 購買 charges 30 of them, its price beside an icon.</summary>
    sealed class ShopScreen : CrawlerTarget, ICrawlTarget
    {
        readonly Node _home, _barIcon;
        /// <summary>
        /// Must start equal to the "500" BarCount is built with, or bar and purse disagree before
        /// any tap.
        /// </summary>
        long _coins = 500;
        public int Bought;

        public ShopScreen(Icon icon)
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "商店", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Node("BarIcon").Anchor(AnchorPreset.Top).Pos(-60, -140).Size(48, 48),
                UI.Text("BarCount", "500", 28).Anchor(AnchorPreset.Top).Pos(20, -140).Size(100, 48),
                UI.Node("PriceIcon").Anchor(AnchorPreset.Center).Pos(-15, 80).Size(40, 40),
                UI.Text("PriceText", "30", 28).Anchor(AnchorPreset.Center).Pos(20, 80).Size(60, 40),
                UI.Button("BuyButton", "購買").Anchor(AnchorPreset.Center).Pos(0, 0).Size(200, 70));
            Loop.Add(UI.Canvas().Children(home).Node);
            _home = home.Node;
            _barIcon = _home.FindDeep("BarIcon")!;
            _barIcon.AddComponent(new Pictured("Emblem|Star") { Color = new Color(240, 200, 80) });
            _home.FindDeep("PriceIcon")!.AddComponent(icon switch
            {
                Icon.Same => new Pictured("Emblem|Star"),
                Icon.Other => new Pictured("Emblem|Disc"),
                _ => new Pictured("Emblem|Hexagon", "REAL_MONEY"),
            });
            var count = _home.FindDeep("BarCount")!.GetComponent<Text>()!;
            _home.FindDeep("BuyButton")!.GetComponent<Button>()!.OnClick.Subscribe(_ =>
            {
                Bought++;
                // The coins drop between request and answer, and the bar is rewritten last: after
                // one purchase purse and bar both read 470.
                Events.Request("Store:Buy");
                _coins -= 30;
                Events.Arrived(new Answer("Store:Buy", null));
                count.Value = _coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            });
            Loop.RunFrames(1);
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home"];

        public override IReadOnlyList<Layer> Layers()
        {
            Seen.Add("Home");
            return [new("Home", [_home], false)];
        }

        /// <summary>
        /// Built anew on each call, so a reading taken before a tap keeps its 500 when the next
        /// says 470.
        /// </summary>
        public IReadOnlyDictionary<string, long>? Purse() => new Dictionary<string, long> { ["STAR_COIN"] = _coins };
        public IEnumerable<(string Asset, Node Icon)> BarIcons() => [("STAR_COIN", _barIcon)];

        public override void Settle() => Loop.RunFrames(3, 1f / 60f);
        /// <summary>
        /// Home is the only page, so there is nothing to close; spent coins stay spent.
        /// </summary>
        public override bool GoHome() => true;
    }
}
