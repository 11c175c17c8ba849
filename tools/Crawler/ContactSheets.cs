/*
 * Writes one HTML page per area into the crawl's folder, grouping the states by area and laying
 * out their pictures in order of id with the taps that led to each.
 */
using System.Net;

namespace Crawler;

/// <summary>A contact sheet per area (the screen a state was reached through from home): its states' pictures on one page.</summary>
static class ContactSheets
{
    public static void Write(string dir, Crawl crawl)
    {
        var home = crawl.States.FirstOrDefault(s => s.Id == 0)?.Templates ?? "";
        // The first template that is not home names the area: with home "Main", "Main > Shop >
        // Item" gives "Shop", and "Main" alone gives "home".
        string Area(State s) => s.Templates.Split(" > ").FirstOrDefault(t => t != home) ?? "home";
        foreach (var area in crawl.States.GroupBy(Area))
        {
            var name = "sheet-" + string.Concat(area.Key.Select(c => char.IsLetterOrDigit(c) ? c : '-')) + ".html";
            using var w = new StreamWriter(Path.Combine(dir, name));
            w.WriteLine($"<!doctype html><meta charset=utf-8><title>{WebUtility.HtmlEncode(area.Key)}</title><body style=\"background:#222;color:#ddd;font:12px sans-serif\">");
            foreach (var s in area.OrderBy(s => s.Id))
            {
                var picture = $"state-{s.Id:0000}.png";
                // A state without a saved picture is left out.
                if (!File.Exists(Path.Combine(dir, picture))) continue;
                w.WriteLine($"<figure style=\"display:inline-block;width:240px;margin:4px\"><img src=\"{picture}\" width=240><figcaption>{s.Id}: {WebUtility.HtmlEncode(s.Templates)}<br>{WebUtility.HtmlEncode(string.Join(" → ", s.Path))}</figcaption></figure>");
            }
        }
    }
}
