using Engine.Core;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>The medals of the top three of a ranking (index rank − 1), and a plain badge for any other place.</summary>
public static class RankMedals
{
    static readonly Color[] Colors = [Color.Hex("#E8B54A"), Color.Hex("#B8C4D8"), Color.Hex("#C98A52")];

    public static Art[] Podium { get; } = Colors.Select(c => (Art)new LayeredArt(new MaskArt(MaskShape.Glow, new Color(c.R, c.G, c.B, 80)),
        new EmblemArt(MaskShape.Star, c, UiTheme.Colors.Darker(c, 0.5f), share: 0.85f))).ToArray();

    /// <summary>The badge behind the number of a place below the podium.</summary>
    public static Art Other { get; } = new MaskArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge);

    /// <summary>The medal of <paramref name="rank"/> on the podium, the plain badge for any other place (or none).</summary>
    public static Art For(int rank) => rank is >= 1 and <= 3 ? Podium[rank - 1] : Other;

    /// <summary>The podium's three and the plain badge, for rows that show a sprite at every place.</summary>
    public static Art[] WithOther { get; } = [.. Podium, Other];
}
