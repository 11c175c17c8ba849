using Engine.Core;
using Engine.Ui;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Pvp;

/// <summary>The badge of a global arena rank group: one drawn look per icon id of the rank group table.</summary>
public sealed class GlobalArenaRankGroupIcon(GlobalArenaRankGroupSettingManager? globalArenaRankGroupSettingManager = null) : Component
{
    // Bronze to legend, icon id 1 the best.
    static readonly string[] Hues = ["#FF7A3D", "#B78CFF", "#4FC3F7", "#FFD54F", "#C0C8D8", "#B0764A", "#7D869F"];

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
        var hue = Color.Hex(Hues[Math.Clamp(iconId - 1, 0, Hues.Length - 1)]);
        return new LayeredArt(new MaskArt(MaskShape.Glow, new Color(hue.R, hue.G, hue.B, 90)),
            new EmblemArt(MaskShape.Shield, hue, UiTheme.Colors.Darker(hue, 0.5f), share: 0.8f),
            new MaskArt(MaskShape.Star, UiTheme.Colors.Lighter(hue, 0.6f), share: 0.35f + 0.05f * Math.Max(0, 5 - iconId)));
    }

    public static GlobalArenaRankGroupIcon Build(TemplateContext ctx, Node parent, float size, string name = "RankGroupIcon")
    {
        var image = Themed.Image(name, Art(0)).Size(size, size).Under(parent).Node.GetComponent<ThemedImage>()!;
        var icon = ctx.Add<GlobalArenaRankGroupIcon>(image.Node);
        icon.image = image;
        return icon;
    }
}
