using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using R3;

namespace Game.Ui.Images;

/// <summary>Shows a picture file of the downloaded asset folder in an image.</summary>
public sealed class ImageFromFile : Component
{
    public Image? ui1;
    public string filePath = "";
    public TextureRes? texRes;
    public TextureWrapMode wrap = TextureWrapMode.Clamp;
    public FilterMode filter = FilterMode.Bilinear;
    public int aniso = 8;
    public bool awakeLoad = true;
    public bool destoryUnload = true;
    public bool resizeBytexture = true;
    /// <summary>Lower-left corner of the sprite rectangle in texture pixels.</summary>
    public float u, v;
    public float w = 1, h = 1;
    public bool autoSize;
    public bool useBorder;
    /// <summary>Sprite border: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 border;
    /// <summary>The path now shown.</summary>
    public string loaded = "";

    IDisposable? _request;

    /// <summary>Where pictures come from; the game's resource manager unless set.</summary>
    public ResourceManager? resources;

    ResourceManager? Resources => resources ??= AtlasManager.ResourcesOf(Node.Loop);

    public bool HasImage => !string.IsNullOrEmpty(loaded);

    protected override void Awake()
    {
        if (!awakeLoad) return;
        ui1 = Node.GetComponent<Image>();
        if (ui1 != null && ui1.Sprite == null) LoadTex();
    }

    public void LoadTex()
    {
        if (string.IsNullOrEmpty(filePath) || filePath == loaded && texRes != null) return;
        var path = filePath;
        try
        {
            if (Resources is not { } manager) return;
            _request?.Dispose();
            _request = manager.LoadTextureFromDocumentPathAsync(path, wrap, filter, aniso).Take(1).Subscribe(tex =>
            {
                // A new picture replaces the one held: the old reference goes back first.
                if (texRes != null && !ReferenceEquals(texRes, tex)) manager.Unload(texRes);
                texRes = tex;
                loaded = path;
                AssignTexture();
            }, _ => { });
            _request.AddTo(this);
        }
        catch (Exception e)
        {
            Logger.Error("cannnot load image :" + path + " exception = " + e.Message);
        }
    }

    public void LoadTex(string path)
    {
        if (path == loaded) return;
        filePath = path;
        LoadTex();
    }

    public void AssignTexture()
    {
        if (ui1 == null || texRes?.Get is not { } tex) return;
        if (resizeBytexture)
        {
            w = tex.Width;
            h = tex.Height;
        }
        // Sprite rects are top-left based; (u, v) is the lower-left corner.
        var rect = new Rect(u, tex.Height - v - h, w, h);
        var borders = useBorder ? new Borders(border.X, border.W, border.Z, border.Y) : default;
        ui1.Sprite = new Sprite(tex, rect, borders, tex.Name, useBorder ? 100 : 1);
        if (autoSize) ui1.Node.Size = new System.Numerics.Vector2((int)w, (int)h);
    }

    public void Unload()
    {
        if (ui1 != null) ui1.Sprite = null;
        if (texRes != null) Resources?.Unload(texRes);
        texRes = null;
        loaded = "";
    }

    public float GetAspectRatio() => texRes?.Get is { Height: not 0 } t ? (float)t.Width / t.Height : 1f;

    protected override void OnDestroy()
    {
        if (destoryUnload && texRes != null) Unload();
    }
}
