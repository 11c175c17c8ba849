using Engine.Core;
using Engine.Ui;
using Game.Core;
using R3;

namespace Game.Ui;

/// <summary>The large hero character of the home page (and a few other screens) on its own canvas, kept across scenes.</summary>
public sealed class CharacterCanvasControl : Component
{
    public const string CharacterCanvasTag = "CharacterCanvas";

    public enum Type { None = 0, MainPage = 1 }

    /// <summary>The shown character of one kind of screen.</summary>
    public sealed class CharacterCanvasData
    {
        public Node? heroGameObject;
        public Node? heroBgSpine;
        public string heroId = "";
        public string skinId = "";
        public int poseId;
        public Type type;
    }

    /// <summary>
    /// Loads a hero's background character for a pose and skin ("0" for none): the node of the character
    /// with its background attached, or nothing when the load fails. The hero screens supply it.
    /// </summary>
    public delegate Observable<Node> HeroBackgroundLoader(string heroId, int pose, string skinId);

    /// <summary>Its canvas's order: above the scene's own canvas, below the UI manager's pages.</summary>
    public const int SortingOrder = 1;

    public Node? characterCamera;
    public readonly List<CharacterCanvasData> _characterCanvasDataList = new();
    public HeroBackgroundLoader? loadHeroBackground;

    /// <summary>The loop's character canvas: the node tagged "CharacterCanvas", made when the scene has none.</summary>
    public static CharacterCanvasControl FindOrCreate(GameLoop loop)
    {
        if (Existing(loop) is { } found) return found;
        Node canvas = UI.Canvas(CharacterCanvasTag, SortingOrder).Tag(CharacterCanvasTag);
        var control = canvas.AddComponent<CharacterCanvasControl>();
        loop.Add(canvas);
        return control;
    }

    // Other nodes carry the tag too (a story's stage): only one holding this control is the character canvas.
    static CharacterCanvasControl? Existing(GameLoop loop) => loop.FindAllWithTag(CharacterCanvasTag)
        .Where(n => !n.IsDestroyed).Select(n => n.GetComponent<CharacterCanvasControl>()).FirstOrDefault(c => c is { IsRemoved: false });

    protected override void Start()
    {
        if (Node.Tag == CharacterCanvasTag && Existing(Loop) is { } first && first != this)
        {
            characterCamera?.Destroy();
            Node.Destroy();
            return;
        }
        Node.SurvivesSceneLoad = true;
        if (characterCamera != null) characterCamera.SurvivesSceneLoad = true;
    }

    public CharacterCanvasData _GetData(Type type)
    {
        var data = _characterCanvasDataList.FirstOrDefault(d => d.type == type);
        if (data != null) return data;
        data = new CharacterCanvasData { type = type };
        _characterCanvasDataList.Add(data);
        return data;
    }

    public CharacterCanvasData SetHeroSpine(string heroId, int pose, string skinId, Type type,
        Action<CharacterCanvasData>? callbackAfterLoadHero = null, Action<CharacterCanvasData>? callbackAfterLoadBg = null)
    {
        var data = _GetData(type);
        if (data.heroId == heroId && data.skinId == skinId && data.poseId == pose && data.heroGameObject is { IsDestroyed: false } shown)
        {
            shown.SetActive(true);
            callbackAfterLoadHero?.Invoke(data);
            callbackAfterLoadBg?.Invoke(data);
            return data;
        }
        data.heroId = heroId;
        data.skinId = string.IsNullOrEmpty(skinId) ? "0" : skinId;
        data.poseId = pose;
        if (loadHeroBackground == null)
        {
            Logger.Warning($"CharacterCanvasControl: no loader for hero {heroId}");
            return data;
        }
        loadHeroBackground(heroId, pose, data.skinId).Take(1).Subscribe(character =>
        {
            var old = data.heroGameObject;
            character.SetParent(Node);
            data.heroGameObject = character;
            callbackAfterLoadHero?.Invoke(data);
            UiFx.Fade(character).Alpha = 0;
            if (old != null && old != character) old.Destroy();
            data.heroBgSpine = character;
            callbackAfterLoadBg?.Invoke(data);
        }, _ => { }).AddTo(this);
        return data;
    }

    public void HideHero(Type type)
    {
        var data = _GetData(type);
        if (data.heroGameObject is not { IsDestroyed: false } hero) return;
        if (type == Type.MainPage) hero.SetActive(false);
        else
        {
            hero.Destroy();
            data.heroGameObject = null;
            data.heroId = "";
        }
    }
}
