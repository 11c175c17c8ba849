using Engine.Core;

namespace Game.Ui;

/// <summary>The fixed text colours of the UI; a value that does not parse gives opaque white.</summary>
public static class CommonColor
{
    public static readonly Color common = Parse("#DDDDDD");
    public static readonly Color title = Parse("#FFFFFF");
    public static readonly Color pink = Parse("#FFCCFF");
    public static readonly Color green = Parse("#44FFAA");
    public static readonly Color red = Parse("#FF7777");
    public static readonly Color blue = Parse("#55CCFF");
    public static readonly Color purple = Parse("#DD88FF");
    public static readonly Color orange = Parse("#FF9933");
    public static readonly Color greenpine = Parse("#66EEEE");

    /// <summary>The rarity colours that gear and hero names use.</summary>
    public static class Rarity
    {
        public static readonly Color N = Parse("#399666");
        public static readonly Color R = Parse("#2277EE");
        public static readonly Color SR = Parse("#CC00FF");
        public static readonly Color SSR = Parse("#FF7700");
        public static readonly Color UR = Parse("#93ECFF");
    }

    internal static Color Parse(string html) => Color.TryParseHex(html, out var c) ? c : Color.White;
}
