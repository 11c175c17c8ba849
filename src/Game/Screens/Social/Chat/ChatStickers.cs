using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Net.Records;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Screens.Social.Chat;

/// <summary>
/// The sticker pictures of the chat overlay and the bullet screen: three sets, each filled from its field
/// when the holder starts. A name of no sticker, or an index past its set, has no picture.
/// </summary>
public sealed class TempChatStickerHolder : Component
{
    public const int SetCount = 3;
    public const int StickersPerSet = 8;

    public Art[] tempStickerSprites0 = [], tempStickerSprites1 = [], tempStickerSprites2 = [];
    public Art[][] tempStickerSprites = [[], [], []];

    protected override void Start()
    {
        Fill();
        Node.SetActive(false);
    }

    /// <summary>Takes the three fields into the sets (the holder's start does it; a caller that needs them at once may too).</summary>
    public void Fill() => tempStickerSprites = [tempStickerSprites0, tempStickerSprites1, tempStickerSprites2];

    public Art? GetStickerSprite(string? name)
    {
        if (!ChatRules.TryParseSticker(name, out var set, out var index)) return null;
        if (set < 0 || set >= tempStickerSprites.Length) return null;
        var sprites = tempStickerSprites[set];
        return index >= 0 && index < sprites.Length ? sprites[index] : null;
    }

    /// <summary>The built-in stickers: every set a row of hero figures on its own backdrop colour.</summary>
    public static TempChatStickerHolder Build(Node parent, HeroFigures? figures = null)
    {
        var node = new Node("TempChatStickerHolder");
        node.SetParent(parent);
        var holder = node.AddComponent<TempChatStickerHolder>();
        figures ??= new HeroFigures();
        holder.tempStickerSprites0 = Set(figures, 0);
        holder.tempStickerSprites1 = Set(figures, 1);
        holder.tempStickerSprites2 = Set(figures, 2);
        holder.Fill();
        return holder;
    }

    static readonly string[][] Heroes =
    [
        ["1101", "1102", "1103", "1104", "1105", "1106", "1107", "1108"],
        ["1201", "1202", "1203", "1204", "1205", "1206", "1207", "1208"],
        ["1301", "1302", "1303", "1304", "1305", "1306", "1307", "1308"],
    ];

    static readonly Color[] Backdrops = [Color.Hex("#F2B8C6"), Color.Hex("#B8D8F2"), Color.Hex("#C8F2B8")];

    // Each kept as one picture: a sticker's figure is some thirty parts over its disc, in every row of the list that shows it.
    static Art[] Set(HeroFigures figures, int set) =>
        Heroes[set].Select(id => (Art)new KeptArt(new LayeredArt(new MaskArt(MaskShape.Circle, Backdrops[set], UiTheme.Colors.Darker(Backdrops[set], 0.4f)),
            figures.Portrait(id)), $"Sticker|{set}|{id}|{figures.Portrait(id).PictureKey}")).ToArray();
}

/// <summary>
/// The 25 emoji of chat text, drawn as faces: five skin colours, each with five expressions. Registered on the
/// loop as the rich text's sprite set, so "&lt;sprite=N&gt;" draws face N in any text.
/// </summary>
public sealed class ChatEmojiSprites : ITextSpriteSet
{
    public ChatEmojiSprites() { }

    /// <summary>Made once per run: serves the loop's texts from then on.</summary>
    public ChatEmojiSprites(GameLoop loop)
    {
        _loop = loop;
        loop.SetService<ITextSpriteSet>(this);
    }

    readonly GameLoop? _loop;

    public int Count => ChatText.EmojiCount;

    static readonly Color[] Faces =
    [
        Color.Hex("#FFD54F"), Color.Hex("#FFB74D"), Color.Hex("#F48FB1"), Color.Hex("#81D4FA"), Color.Hex("#AED581"),
    ];

    readonly EmojiArt[] _arts = Enumerable.Range(0, ChatText.EmojiCount).Select(i => new EmojiArt(i)).ToArray();

    public Art Art(int index) => _arts[index];

    public void Draw(IRenderer renderer, int index, Rect screen, Color tint)
    {
        if (index < 0 || index >= _arts.Length) return;
        // Untinted, on the screen, a face shows from its kept picture (a line of chat scrolling draws its faces every frame,
        // each a few masks and strokes); a shadow's or outline's copy recolours every shape, so it draws them, and so does a
        // picture being made of the text (a bullet line's), drawn once, where each face's picture would be a pass more.
        if (tint == Color.White && _loop != null && !renderer.InRenderTexture
            && ArtPictures.For(renderer).TryDraw(_arts[index], screen, 1, false, tint, _loop.Time.FrameCount)) return;
        _arts[index].Draw(new ArtCanvas(renderer, screen, 1, c => c.Multiply(tint)));
    }

    /// <summary>One face: the skin is the number's fifth, the expression its remainder.</summary>
    public sealed class EmojiArt(int index) : Art
    {
        public int Index { get; } = index;

        public override string? PictureKey { get; } = "Emoji|" + index;

        public override void Draw(in ArtCanvas c)
        {
            var d = c.Square();
            var skin = Faces[Index / 5];
            Mask(c, MaskShape.Circle, d, UiTheme.Colors.Darker(skin, 0.35f));
            Mask(c, MaskShape.Circle, Inset(d, 0.06f), skin);
            var ink = Color.Hex("#3A2A1A");
            float w = d.Width;
            Vector2 P(float x, float y) => new(d.X + w * x, d.Y + w * y);
            Rect Dot(float x, float y, float r) => new(d.X + w * (x - r), d.Y + w * (y - r), w * 2 * r, w * 2 * r);
            float stroke = MathF.Max(1, w * 0.07f);
            switch (Index % 5)
            {
                case 0: // smile
                    Mask(c, MaskShape.Circle, Dot(0.35f, 0.4f, 0.07f), ink);
                    Mask(c, MaskShape.Circle, Dot(0.65f, 0.4f, 0.07f), ink);
                    c.Renderer.DrawLine(P(0.3f, 0.62f), P(0.5f, 0.74f), stroke, c.Paint(ink));
                    c.Renderer.DrawLine(P(0.5f, 0.74f), P(0.7f, 0.62f), stroke, c.Paint(ink));
                    break;
                case 1: // laugh: closed eyes, open mouth
                    c.Renderer.DrawLine(P(0.27f, 0.42f), P(0.42f, 0.36f), stroke, c.Paint(ink));
                    c.Renderer.DrawLine(P(0.58f, 0.36f), P(0.73f, 0.42f), stroke, c.Paint(ink));
                    Mask(c, MaskShape.Circle, Dot(0.5f, 0.66f, 0.14f), Color.Hex("#C0392B"));
                    break;
                case 2: // sad: a tear
                    Mask(c, MaskShape.Circle, Dot(0.35f, 0.42f, 0.06f), ink);
                    Mask(c, MaskShape.Circle, Dot(0.65f, 0.42f, 0.06f), ink);
                    Mask(c, MaskShape.Drop, Dot(0.3f, 0.58f, 0.08f), Color.Hex("#4FC3F7"));
                    c.Renderer.DrawLine(P(0.35f, 0.74f), P(0.5f, 0.66f), stroke, c.Paint(ink));
                    c.Renderer.DrawLine(P(0.5f, 0.66f), P(0.65f, 0.74f), stroke, c.Paint(ink));
                    break;
                case 3: // love: heart-red star eyes
                    Mask(c, MaskShape.Star, Dot(0.34f, 0.4f, 0.12f), Color.Hex("#E53935"));
                    Mask(c, MaskShape.Star, Dot(0.66f, 0.4f, 0.12f), Color.Hex("#E53935"));
                    c.Renderer.DrawLine(P(0.36f, 0.66f), P(0.64f, 0.66f), stroke, c.Paint(ink));
                    break;
                default: // surprise
                    Mask(c, MaskShape.Circle, Dot(0.35f, 0.4f, 0.09f), ink);
                    Mask(c, MaskShape.Circle, Dot(0.65f, 0.4f, 0.09f), ink);
                    Mask(c, MaskShape.Circle, Dot(0.5f, 0.7f, 0.09f), ink);
                    break;
            }
        }

        static Rect Inset(Rect r, float share) =>
            new(r.X + r.Width * share, r.Y + r.Height * share, r.Width * (1 - 2 * share), r.Height * (1 - 2 * share));
    }
}
