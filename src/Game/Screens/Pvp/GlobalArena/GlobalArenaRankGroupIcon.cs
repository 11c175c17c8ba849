using Engine.Core;
using Engine.Ui;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Pvp;

/// <summary>The badge of a global arena rank group: one drawn look per icon id of the rank group table.</summary>
public sealed class GlobalArenaRankGroupIcon(GlobalArenaRankGroupSettingManager? globalArenaRankGroupSettingManager = null) : Component
{
    // By icon id, which the table gives as the group's own id: 1 legend, 2 diamond, 3 gold, 4 silver, 5 bronze, so that each
    // badge wears the metal its group is named after (a gold group stood in a diamond's blue, a silver one in gold). Any other
    // id, the unranked players' group that has no row, wears grey: it stood in the legend's orange.
    static readonly string[] Hues = ["#FF7A3D", "#4FC3F7", "#FFD54F", "#C0C8D8", "#B0764A"];
    const string UnrankedHue = "#7D869F";

    /// <summary>The badge's colour for an icon id.</summary>
    public static Color Hue(int iconId) => Color.Hex(iconId >= 1 && iconId <= Hues.Length ? Hues[iconId - 1] : UnrankedHue);

    public ThemedImage? image;
    public int shownIconId;

    public void SetRankGroup(int groupId) => SetRankGroup(globalArenaRankGroupSettingManager?.GetSetting(PvpRules.ShownGroup(groupId).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void SetRankGroup(GlobalArenaRankGroupSetting? setting)
    {
        shownIconId = setting?.iconId ?? 0;
        if (image != null) image.Art = Art(shownIconId);
    }

    // One look per icon id: a row rebound while a list scrolls makes no art.
    static readonly Art?[] Looks = new Art?[Hues.Length + 1];

    public static Art Art(int iconId) => iconId >= 0 && iconId < Looks.Length ? Looks[iconId] ??= Make(iconId) : Make(iconId);

    static Art Make(int iconId)
    {
        var hue = Hue(iconId);
        var ranked = iconId >= 1 && iconId <= Hues.Length;
        return new LayeredArt(new MaskArt(MaskShape.Glow, new Color(hue.R, hue.G, hue.B, 90)),
            new EmblemArt(MaskShape.Shield, hue, UiTheme.Colors.Darker(hue, 0.5f), share: 0.8f),
            new MaskArt(MaskShape.Star, UiTheme.Colors.Lighter(hue, 0.6f), share: ranked ? 0.35f + 0.05f * Math.Max(0, 5 - iconId) : 0.35f));
    }

    public static GlobalArenaRankGroupIcon Build(TemplateContext ctx, Node parent, float size, string name = "RankGroupIcon")
    {
        var image = Themed.Image(name, Art(0)).Size(size, size).Under(parent).Node.GetComponent<ThemedImage>()!;
        var icon = ctx.Add<GlobalArenaRankGroupIcon>(image.Node);
        icon.image = image;
        return icon;
    }
}
