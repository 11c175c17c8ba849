using System.Numerics;
using Engine.Core;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Spirits;

/// <summary>The stand-ins of the spirit list: the skill emblems, the chapter crests and the page's backdrop.</summary>
public static class SpiritArt
{
    static readonly string[] Glyphs = ["靈", "魄", "輝", "曜", "星"];

    /// <summary>A spirit skill's emblem: a soft orb in the skill's own colour with a glyph.</summary>
    public static Art SkillIcon(string spiritSkillId)
    {
        var hue = ArtCatalog.Hue("spirit" + spiritSkillId);
        var glyph = Glyphs[spiritSkillId.Sum(ch => ch) % Glyphs.Length];
        return new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Lighter(hue, 0.4f).Fade(0.7f)),
            new EmblemArt(MaskShape.Circle, UiTheme.Colors.Lighter(hue, 0.1f), UiTheme.Colors.Darker(hue, 0.6f), glyph, Color.White, 0.7f));
    }

    /// <summary>A chapter's crest: a glowing drop with the chapter's number.</summary>
    public static Art ChapterCrest(int chapter)
    {
        var hue = ArtCatalog.Hue("chapter" + chapter);
        return new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Lighter(hue, 0.5f).Fade(0.6f)),
            new EmblemArt(MaskShape.Hexagon, hue, UiTheme.Colors.Darker(hue, 0.6f), chapter.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.White, 0.8f));
    }
}

/// <summary>The spirit list's backdrop: a deep teal night with drifting motes of light.</summary>
public sealed class SpiritBackdropArt : Art
{
    // Laid on an opaque gradient over the whole rectangle.
    public override bool Opaque => true;

    static readonly (float x, float y, float size)[] Motes =
    [
        (0.1f, 0.12f, 5), (0.3f, 0.08f, 3), (0.72f, 0.1f, 6), (0.9f, 0.2f, 4), (0.15f, 0.42f, 4), (0.85f, 0.5f, 5),
        (0.4f, 0.3f, 3), (0.62f, 0.38f, 4), (0.08f, 0.7f, 5), (0.93f, 0.8f, 4), (0.5f, 0.9f, 3),
    ];

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        c.Renderer.PushClip(d);
        ShapePainter.Gradient(c.Renderer, d, 0, Color.Hex("#10283A"), UiTheme.Colors.NightDeep, c.Paint);
        float unit = MathF.Min(d.Width, d.Height) / 720f;
        foreach (var (x, y, r) in new[] { (0.2f, 0.25f, 420f), (0.85f, 0.65f, 380f) })
        {
            var centre = new Vector2(d.X + d.Width * x, d.Y + d.Height * y);
            float s = r * unit;
            Mask(c, MaskShape.Glow, new Rect(centre.X - s, centre.Y - s, 2 * s, 2 * s), UiTheme.Colors.Info.Fade(0.12f));
        }
        foreach (var (x, y, size) in Motes)
        {
            float s = size * unit * 2.2f;
            var centre = new Vector2(d.X + d.Width * x, d.Y + d.Height * y);
            Mask(c, MaskShape.Glow, new Rect(centre.X - s, centre.Y - s, 2 * s, 2 * s), UiTheme.Colors.Info.Fade(0.35f));
            Mask(c, MaskShape.Circle, new Rect(centre.X - s / 4, centre.Y - s / 4, s / 2, s / 2), Color.White.Fade(0.7f));
        }
        c.Renderer.PopClip();
    }
}
