using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Data.Progression;

namespace Game.Ui.Theme;

/// <summary>
/// The procedural stand-in of every atlas sprite the common widgets ask for, by atlas and sprite
/// name: rarity frames and bases, slots, stars, class, faction and gender badges, currency emblems,
/// portraits. A name it does not know gets none (the image keeps the art it had).
/// </summary>
public static class ArtCatalog
{
    public static Art? For(string atlas, string sprite)
    {
        try
        {
            return atlas switch
            {
                "Frame_Item" => FrameItem(sprite),
                "Frame_Item_HeroSoul" => HeroSoul(sprite),
                "FrameHero" => FrameHero(sprite),
                "IconHeroType" => HeroType(sprite),
                "IconHero" => HeroPortrait(sprite),
                "SkillIcon" => SkillIcon(sprite),
                "IconHeroRare" => RarityTag(sprite, "icon_heroRare_"),
                "SkinIcon" => Skin(sprite),
                "IconHeroFrame" => AvatarFrame(sprite),
                "TitlePage" => TitleBadge(sprite),
                "ItemIcon" => ItemIcon(sprite),
                "GearIcon" => GearPiece(sprite),
                "BattleBuffIcon" => BuffIcon(sprite),
                "GuildIcon" => GuildEmblem(sprite),
                _ => null,
            };
        }
        catch (FormatException) { return null; }
    }

    // ---------- frames

    /// <summary>The base (fill) of an item frame of rarity frame number <paramref name="n"/>.</summary>
    public static Art ItemBase(int n)
    {
        var c = UiTheme.Colors.ItemRarity(n);
        return new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Darker(c, 0.45f), Bottom = UiTheme.Colors.Darker(c, 0.8f),
            Radius = UiTheme.Metrics.IconRadius, Gloss = new Color(255, 255, 255, 22),
            Shadow = UiTheme.Colors.Shadow, ShadowSize = 3, ShadowOffset = new(0, -3),
        });
    }

    /// <summary>The edge of an item frame: the rarity colour, doubled for gold and diamond.</summary>
    public static Art ItemFrame(int n) => Frame(UiTheme.Colors.ItemRarity(n), n >= 4);

    public static Art Frame(Color c, bool precious) => new PanelArt(new ShapeStyle
    {
        Top = Color.Clear, Bottom = Color.Clear, Radius = UiTheme.Metrics.IconRadius,
        Edge = c, EdgeWidth = precious ? 5 : 4,
        InnerEdge = precious ? UiTheme.Colors.Lighter(c, 0.55f).Fade(0.8f) : c.Fade(0.35f), InnerInset = precious ? 7 : 6,
    });

    public static readonly Art EmptySlot = new PanelArt(new ShapeStyle
    {
        Top = UiTheme.Colors.Well, Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Well, 0.3f), Radius = UiTheme.Metrics.IconRadius,
        Edge = UiTheme.Colors.WellEdge, EdgeWidth = 2, InnerEdge = new Color(255, 255, 255, 14), InnerInset = 6,
    }, "+", UiTheme.Colors.WellEdge);

    public static readonly Art Selection = new PanelArt(new ShapeStyle
    {
        Top = Color.Clear, Bottom = Color.Clear, Radius = UiTheme.Metrics.IconRadius + 2,
        Edge = UiTheme.Colors.GoldLight, EdgeWidth = 4, InnerEdge = UiTheme.Colors.Gold, InnerInset = 6,
        Shadow = UiTheme.Colors.Glow, ShadowSize = 10, ShadowOffset = default,
    });

    static Art? FrameItem(string sprite)
    {
        if (sprite.StartsWith("frame_item_base_", StringComparison.Ordinal)) return ItemBase(Number(sprite, "frame_item_base_"));
        if (sprite.StartsWith("frame_item_frame_", StringComparison.Ordinal)) return ItemFrame(Number(sprite, "frame_item_frame_"));
        return sprite switch
        {
            "Frame_Item_Slot" => EmptySlot,
            "Bag_Selected" => Selection,
            "marker_ex_0" => Tag("EX", UiTheme.Colors.TextMuted),
            "marker_ex_01" => Tag("EX", UiTheme.Colors.Warning),
            _ => null,
        };
    }

    static Art Tag(string text, Color c) => new PanelArt(new ShapeStyle
    {
        Top = UiTheme.Colors.Lighter(c, 0.2f), Bottom = UiTheme.Colors.Darker(c, 0.3f), Radius = 6,
        Edge = UiTheme.Colors.Darker(c, 0.5f), EdgeWidth = 1.5f,
    }, text, Color.White);

    static Art? HeroSoul(string sprite)
    {
        if (sprite == "Itemframe_herosoul_base_00")
            return new MaskArt(MaskShape.Circle, UiTheme.Colors.Darker(UiTheme.Colors.Panel, 0.3f), UiTheme.Colors.WellEdge, 0.86f);
        if (sprite == "Itemframe_herosoul_mask") return new MaskArt(MaskShape.Circle, Color.Clear);
        const string frame = "Itemframe_herosoul_fram_";
        if (!sprite.StartsWith(frame, StringComparison.Ordinal)) return null;
        bool effect = sprite.EndsWith("_effect", StringComparison.Ordinal);
        int r = Number(effect ? sprite[..^"_effect".Length] : sprite, frame);
        var c = UiTheme.Colors.ItemRarity(r + 1);
        return effect ? new MaskArt(MaskShape.Glow, c.Fade(0.8f)) : new RingArt(c);
    }

    static Art? FrameHero(string sprite)
    {
        const string heroFrame = "frame_heroitem_frame_", rareColor = "frame_heroitem_frame_rarecolor_", listRarity = "frame_hero_list_rare_";
        if (sprite.StartsWith(rareColor, StringComparison.Ordinal))
            return Number(sprite, rareColor) - 1 is var r && Enum.IsDefined((HeroRarity)r) ? RarityTag((HeroRarity)r) : null;
        if (sprite.StartsWith(listRarity, StringComparison.Ordinal))
            return Enum.IsDefined((HeroRarity)Number(sprite, listRarity)) ? RarityTag((HeroRarity)Number(sprite, listRarity)) : null;
        if (sprite.StartsWith(heroFrame, StringComparison.Ordinal))
        {
            int n = Number(sprite, heroFrame);
            return Frame(UiTheme.Colors.ItemRarity(n + 1), n >= 3);
        }
        return sprite switch
        {
            "herostar_s_on" => new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark),
            "herostar_s_off" => new MaskArt(MaskShape.Star, UiTheme.Colors.Darker(UiTheme.Colors.PanelEdge, 0.4f), UiTheme.Colors.NightDeep),
            "herostar_l_on" => new MaskArt(MaskShape.Star, Color.Hex("#FF9BE6"), Color.Hex("#8E2A78")),
            "herostar_l_off" => new MaskArt(MaskShape.Star, UiTheme.Colors.Darker(UiTheme.Colors.PanelEdge, 0.4f), UiTheme.Colors.NightDeep),
            _ => null,
        };
    }

    // ---------- skills

    /// <summary>A hero skill's icon: the kind's glyph on a jewel of its colour ("Skillicon_Hero_Passive2": the second passive).</summary>
    static Art? SkillIcon(string sprite)
    {
        const string prefix = "Skillicon_Hero_";
        if (!sprite.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var kind = sprite[prefix.Length..];
        (string glyph, string color) look = kind switch
        {
            "NormalAttack" => ("攻", "#D9654B"),
            "HolyAttack" => ("聖", "#E8B54A"),
            "AwakeSkill" => ("醒", "#C070E8"),
            _ when kind.StartsWith("Passive", StringComparison.Ordinal) => ("被" + kind["Passive".Length..], "#4FA8D9"),
            _ => ("技", "#8A90A2"),
        };
        var c = Color.Hex(look.color);
        return new EmblemArt(MaskShape.Hexagon, c, UiTheme.Colors.Darker(c, 0.55f), look.glyph, Color.White);
    }

    // ---------- hero tags

    /// <summary>A rarity tag "{prefix}{rarity}": a small plate in the rarity's colour with its letters.</summary>
    static Art? RarityTag(string sprite, string prefix) =>
        sprite.StartsWith(prefix, StringComparison.Ordinal) && Enum.TryParse<HeroRarity>(sprite[prefix.Length..], out var r) && Enum.IsDefined(r) ? RarityTag(r) : null;

    static Art RarityTag(HeroRarity rarity)
    {
        var c = UiTheme.Colors.HeroRarity(rarity);
        return new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(c, 0.1f), Bottom = UiTheme.Colors.Darker(c, 0.35f), Radius = 8, Edge = UiTheme.Colors.Darker(c, 0.6f), EdgeWidth = 2,
            Gloss = new Color(255, 255, 255, 40),
        }, rarity.ToString(), Color.White);
    }

    static readonly (string glyph, string color)[] Classes =
        [("坦", "#5B8DEF"), ("戰", "#E0544B"), ("射", "#4FBF6B"), ("輔", "#E8B54A"), ("破", "#A35BE8"), ("全", "#8A90A2")];

    static readonly Dictionary<int, string> FactionGlyphs = new() { [1] = "聖", [2] = "城", [3] = "海", [4] = "冥", [1000] = "全" };

    static readonly (string glyph, string color)[] Genders = [("男", "#4A90E2"), ("女", "#E85A9B"), ("？", "#8A90A2")];

    /// <summary>The class badge of a hero type (TANK … ALL).</summary>
    public static Art ClassBadge(int type1) => Badge(MaskShape.Shield, Pick(Classes, type1 - 1));

    public static Art FactionBadge(int campsite1) => FactionGlyphs.TryGetValue(campsite1, out var glyph)
        ? Badge(MaskShape.Hexagon, glyph, UiTheme.Colors.Camp((Campsite)(campsite1 - 1)))
        : Badge(MaskShape.Hexagon, ("？", "#8A90A2"));

    public static Art GenderBadge(int gender1) => Badge(MaskShape.Circle, Pick(Genders, gender1 - 1));

    static (string, string) Pick((string, string)[] table, int i) => i >= 0 && i < table.Length ? table[i] : ("？", "#8A90A2");

    static Art Badge(MaskShape shape, (string glyph, string color) look) => Badge(shape, look.glyph, Color.Hex(look.color));

    static Art Badge(MaskShape shape, string glyph, Color c) => new EmblemArt(shape, c, UiTheme.Colors.Darker(c, 0.55f), glyph, Color.White);

    static Art? HeroType(string sprite)
    {
        string s = sprite.EndsWith("_s", StringComparison.Ordinal) ? sprite[..^2] : sprite;
        if (s.StartsWith("icon_herotype_class_", StringComparison.Ordinal)) return ClassBadge(Number(s, "icon_herotype_class_"));
        if (s.StartsWith("icon_herotype_faction_", StringComparison.Ordinal)) return FactionBadge(Number(s, "icon_herotype_faction_"));
        if (s.StartsWith("icon_herotype_smallflag_faction_", StringComparison.Ordinal)) return FactionBadge(Number(s, "icon_herotype_smallflag_faction_"));
        if (s.StartsWith("icon_herotype_category_", StringComparison.Ordinal)) return GenderBadge(Number(s, "icon_herotype_category_"));
        if (s.StartsWith("icon_heroavatar_faction_", StringComparison.Ordinal)) return FactionBadge(Number(s, "icon_heroavatar_faction_"));
        if (s.StartsWith("icon_heroavatar_category_", StringComparison.Ordinal)) return GenderBadge(Number(s, "icon_heroavatar_category_"));
        return null;
    }

    // ---------- portraits

    /// <summary>A stand-in portrait of a hero: its name's first character on a colour of its own.</summary>
    public static Art HeroPortrait(string heroId) => new PortraitArt(FirstChar("hero_name_" + heroId, heroId), Hue(heroId));

    static Art Skin(string sprite)
    {
        // "skinIcon_<character>_<skin>"
        var parts = sprite.Split('_');
        var character = parts.Length > 1 ? parts[1] : sprite;
        return new LayeredArt(new PortraitArt(FirstChar("hero_name_" + character, character), Hue(sprite)), Tag("衣", UiTheme.Colors.Info).Corner());
    }

    // "Frame_Avatar_NN": each border number its own ring, the hue by the number and the rim turning gold from 8 on.
    static Art AvatarFrame(string sprite)
    {
        var n = Prefixed(sprite, "Frame_Avatar_");
        return new RingArt(Hues[n % Hues.Length], n >= Hues.Length ? UiTheme.Colors.GoldLight : UiTheme.Colors.Gold);
    }

    // "title_rank_NN": a shield in the hue of the rank, carrying the rank's number.
    static Art TitleBadge(string sprite)
    {
        var n = Prefixed(sprite, "title_rank_");
        var body = Hues[(n - 1 + Hues.Length * 4) % Hues.Length];
        return new EmblemArt(MaskShape.Shield, body, UiTheme.Colors.Gold, n.ToString(CultureInfo.InvariantCulture), Color.White);
    }

    // ---------- guild emblems

    /// <summary>The twelve guild emblems: a banner shape in its colour with a drawn symbol; another number has none.</summary>
    static readonly (MaskShape outer, Color body, MaskShape symbol)[] GuildEmblems =
    [
        (MaskShape.Shield, Color.Hex("#3A6FD8"), MaskShape.Star),
        (MaskShape.Shield, Color.Hex("#C8423B"), MaskShape.Diamond),
        (MaskShape.Shield, Color.Hex("#2E9E6A"), MaskShape.Drop),
        (MaskShape.Hexagon, Color.Hex("#8A4FC8"), MaskShape.Star),
        (MaskShape.Hexagon, Color.Hex("#D8902E"), MaskShape.Circle),
        (MaskShape.Hexagon, Color.Hex("#2B9BB0"), MaskShape.Diamond),
        (MaskShape.Circle, Color.Hex("#B8365E"), MaskShape.Hexagon),
        (MaskShape.Circle, Color.Hex("#5C7A2E"), MaskShape.Check),
        (MaskShape.Circle, Color.Hex("#45508F"), MaskShape.Drop),
        (MaskShape.Diamond, Color.Hex("#A0522D"), MaskShape.Star),
        (MaskShape.Diamond, Color.Hex("#6B6F78"), MaskShape.Shield),
        (MaskShape.Diamond, Color.Hex("#C9A227"), MaskShape.Circle),
    ];

    /// <summary>What an emblem number outside the twelve shows: a blank grey shield.</summary>
    public static readonly Art GuildEmblemPlaceholder = new EmblemArt(MaskShape.Shield, UiTheme.Colors.Well, UiTheme.Colors.WellEdge);

    static Art? GuildEmblem(string sprite)
    {
        var n = Prefixed(sprite, "Guild_Icon_GuildIcon_");
        if (n < 1 || n > GuildEmblems.Length) return null;
        var (outer, body, symbol) = GuildEmblems[n - 1];
        return new GuildEmblemArt(new EmblemArt(outer, body, UiTheme.Colors.Gold), symbol, UiTheme.Colors.Lighter(body, 0.8f));
    }

    sealed class GuildEmblemArt(Art ground, MaskShape symbol, Color color) : Art
    {
        public override void Draw(in ArtCanvas c)
        {
            ground.Draw(c);
            var r = c.Square(0.4f);
            Mask(c, symbol, r with { Y = r.Y + r.Height * 0.04f }, new Color(0, 0, 0, 90));
            Mask(c, symbol, r, color);
        }
    }

    // ---------- battle buffs

    static readonly (string word, string glyph)[] BuffWords =
    [
        ("atk", "攻"), ("def", "防"), ("spd", "速"), ("crit", "暴"), ("heal", "療"), ("shield", "盾"), ("burn", "燃"),
        ("stun", "暈"), ("poison", "毒"), ("guard", "守"), ("regen", "癒"), ("bleed", "血"), ("freeze", "凍"), ("silence", "默"), ("sp", "能"),
    ];

    /// <summary>
    /// A buff's icon by its name: a green rising badge for a buff, a red falling one for a debuff ("debuff_"
    /// names), with the glyph of the stat or state its name names.
    /// </summary>
    public static Art BuffIcon(string sprite)
    {
        bool debuff = sprite.Contains("debuff", StringComparison.OrdinalIgnoreCase) || sprite.EndsWith("_down", StringComparison.OrdinalIgnoreCase);
        var glyph = BuffWords.FirstOrDefault(w => sprite.Contains(w.word, StringComparison.OrdinalIgnoreCase)).glyph ?? (debuff ? "弱" : "強");
        var c = debuff ? UiTheme.Colors.Negative : UiTheme.Colors.Positive;
        return new EmblemArt(debuff ? MaskShape.Diamond : MaskShape.Circle, c, UiTheme.Colors.Darker(c, 0.6f), glyph, Color.White, 0.95f);
    }

    // ---------- currencies and items

    static Art ItemIcon(string sprite) => sprite switch
    {
        "GEM" => new EmblemArt(MaskShape.Diamond, Color.Hex("#4FD8FF"), Color.Hex("#1C5FA8"), null),
        "Gold" => new EmblemArt(MaskShape.Circle, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "金", UiTheme.Colors.TextOnGold),
        "mission_AccountExp" => new EmblemArt(MaskShape.Circle, Color.Hex("#49C2A0"), Color.Hex("#1E6B57"), "經"),
        "Stamina" => new EmblemArt(MaskShape.Drop, Color.Hex("#67D34F"), Color.Hex("#2D6E22"), "體"),
        "mission_ActivityExp" => new EmblemArt(MaskShape.Circle, UiTheme.Colors.Warning, Color.Hex("#8A4A10"), "活"),
        "StarCoin" or "REAL_MONEY" => new EmblemArt(MaskShape.Star, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark, null),
        "Item_1005004" => new EmblemArt(MaskShape.Hexagon, Color.Hex("#C98A4B"), UiTheme.Colors.Bronze, "盟"),
        // Each energy item bears the picture of the stamina it refills: the potion the player's stamina, the boss
        // energy the boss battles' stamina (whose bar shows this same picture).
        "Item_1004001" => ItemIcon("Stamina"),
        "Item_1004002" => new EmblemArt(MaskShape.Drop, Color.Hex("#FF8A4C"), Color.Hex("#8A3A12"), "戰"),
        "CurrencyIcon_friendPoint" => new EmblemArt(MaskShape.Circle, Color.Hex("#FF7FB0"), Color.Hex("#8E2F58"), "友"),
        "CurrencyIcon_power" => new EmblemArt(MaskShape.Star, Color.Hex("#FF6A4D"), Color.Hex("#7E2212"), "力"),
        "APOSTLE_ENERGY" => new EmblemArt(MaskShape.Drop, Color.Hex("#F06AA8"), Color.Hex("#7A1E4E"), "緣"),
        _ => Generic(sprite),
    };

    // The art made up from an asset's name for want of its own.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Art, object> MadeUp = new();

    /// <summary>The name art was made up from (a hue and a first character of it), for want of art of its own; null for other art.</summary>
    public static string? MadeUpFrom(Art art) => MadeUp.TryGetValue(art, out var name) ? (string)name : null;

    static Art Generic(string sprite)
    {
        var art = MakeUp(sprite);
        MadeUp.AddOrUpdate(art, sprite);
        return art;
    }

    static Art MakeUp(string sprite)
    {
        // Item icons are named after their item ("Item_1002003"); other names are asset types.
        if (sprite.StartsWith("Item_", StringComparison.Ordinal))
        {
            var id = sprite["Item_".Length..];
            return new EmblemArt(MaskShape.Hexagon, Hue(id), UiTheme.Colors.Darker(Hue(id), 0.55f), FirstChar("item_name_" + id, "物"));
        }
        if (Enum.TryParse<AssetType>(sprite, out var type))
            return new EmblemArt(MaskShape.Circle, Hue(sprite), UiTheme.Colors.Darker(Hue(sprite), 0.55f), FirstChar("common_itemName_" + type, "物"));
        return new EmblemArt(MaskShape.Hexagon, Hue(sprite), UiTheme.Colors.Darker(Hue(sprite), 0.55f), "物");
    }

    /// <summary>A treasure box by the name of its animation: "Locked" grey and shut, "On" gold and glowing, "Unlocked" open.</summary>
    public static Art TreasureBox(string state) => state switch
    {
        "On" => new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow), Chest(UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "寶")),
        "Unlocked" => Chest(UiTheme.Colors.Darker(UiTheme.Colors.Gold, 0.35f), UiTheme.Colors.Bronze, "空"),
        _ => Chest(UiTheme.Colors.Grey(UiTheme.Colors.Gold), UiTheme.Colors.WellEdge, "寶"),
    };

    static Art Chest(Color body, Color edge, string glyph) => new EmblemArt(MaskShape.Shield, body, edge, glyph, UiTheme.Colors.TextOnGold, 0.8f);

    // ---------- gear

    static readonly Dictionary<string, (MaskShape shape, string glyph)> GearPieces = new(StringComparer.Ordinal)
    {
        ["helmet"] = (MaskShape.Shield, "盔"), ["armor"] = (MaskShape.Hexagon, "甲"), ["gloves"] = (MaskShape.Circle, "拳"), ["boots"] = (MaskShape.Drop, "靴"),
    };

    /// <summary>A gear piece "Item_eq_{type}_{r}": the piece's emblem in the colour of its rarity step (7 is the top).</summary>
    static Art? GearPiece(string sprite)
    {
        var parts = sprite.Split('_');
        if (parts.Length != 4 || parts[0] != "Item" || parts[1] != "eq" || !GearPieces.TryGetValue(parts[2], out var piece)) return null;
        int r = int.Parse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture);
        var c = UiTheme.Colors.ItemRarity(r >= 7 ? 5 : Math.Min(r, 4));
        return new EmblemArt(piece.shape, c, UiTheme.Colors.Darker(c, 0.55f), piece.glyph, Color.White, 0.8f);
    }

    // ---------- helpers

    static readonly Color[] Hues =
    [
        Color.Hex("#C0504D"), Color.Hex("#4F81BD"), Color.Hex("#9BBB59"), Color.Hex("#8064A2"),
        Color.Hex("#F79646"), Color.Hex("#4BACC6"), Color.Hex("#D96AA7"), Color.Hex("#B8923C"),
    ];

    /// <summary>A stable colour of the palette for a name.</summary>
    public static Color Hue(string name)
    {
        uint h = 2166136261;
        foreach (var ch in name) h = (h ^ ch) * 16777619;
        return Hues[h % Hues.Length];
    }

    /// <summary>The first character of a localized text, or <paramref name="fallback"/> when the key has no text.</summary>
    static string FirstChar(string key, string fallback)
    {
        var text = Localization.Exists(key) ? Localization.Get(key) : "";
        if (string.IsNullOrWhiteSpace(text)) return fallback.Length > 2 ? fallback[..2] : fallback;
        var e = StringInfo.GetTextElementEnumerator(text.Trim());
        return e.MoveNext() ? (string)e.Current : fallback;
    }

    static int Prefixed(string sprite, string prefix) =>
        sprite.StartsWith(prefix, StringComparison.Ordinal) ? Number(sprite, prefix) : throw new FormatException(sprite);

    static int Number(string sprite, string prefix) => int.Parse(sprite.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture);

}

/// <summary>A ring in a colour (hero-soul frames, avatar borders), with an optional outer rim.</summary>
public sealed class RingArt(Color color, Color? rim = null) : Art
{
    public Color Color { get; } = color;

    // Kept: an avatar's border is two round outlines, many triangles each, under every icon of a list.
    public override string? PictureKey => _key ??= $"Ring|{Color}|{rim}";
    string? _key;

    public override void Draw(in ArtCanvas c)
    {
        var r = c.Square(0.98f);
        float w = MathF.Max(2, r.Width * 0.07f);
        c.Renderer.DrawRoundedRectOutline(Shrink(r, w / 2), r.Width / 2, w, c.Paint(rim ?? UiTheme.Colors.Darker(Color, 0.5f)));
        c.Renderer.DrawRoundedRectOutline(Shrink(r, w * 1.3f), r.Width / 2 - w, w * 0.8f, c.Paint(Color));
    }

    static Rect Shrink(Rect r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);
}

static class ArtExtensions
{
    /// <summary>The art drawn small in the lower-right corner.</summary>
    public static Art Corner(this Art art) => new CornerArt(art);

    sealed class CornerArt(Art inner) : Art
    {
        public override void Draw(in ArtCanvas c)
        {
            var d = c.Dest;
            float w = d.Width * 0.36f, h = d.Height * 0.26f;
            inner.Draw(c.With(new Rect(d.XMax - w - d.Width * 0.04f, d.YMax - h - d.Height * 0.04f, w, h)));
        }
    }
}

