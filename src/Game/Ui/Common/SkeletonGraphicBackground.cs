using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using R3;

namespace Game.Ui.Common;

/// <summary>
/// Puts a hero's background picture behind its background skeleton, fixed to the skeleton's
/// background bone so that the picture moves and scales with the animation. The bone (or a slot on
/// it) is named "YmdpbWFnZQ==_" or, in older skeletons, "BgImage_" followed by the picture's file name.
/// </summary>
public class SkeletonGraphicBackground : Component
{
    public const string bonePrefix = "YmdpbWFnZQ==";
    public const string bonePrefix2 = "BgImage";
    public const string DefaultPicture = "/Spines/Heros/1205/bgimage_1205_lv1.jpg";

    readonly List<TextureRes> loadedImages = new();
    SkeletonGraphic[] skeletonGraphics = [];
    int activeIndex;
    Image? bgImage;
    Node? bgHolder;
    Color _followedColor;

    public string? BackgroundImageBone;

    /// <summary>The resource manager textures come from; the game's unless a test gives another.</summary>
    public ResourceManager? Resources { get; set; }

    ResourceManager ResourceSource => Resources ??= Images.AtlasManager.ResourcesOf(Node.Loop) ?? ResourceManager.Instance;

    void FindSkeletons()
    {
        skeletonGraphics = Node.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true).ToArray();
        activeIndex = Math.Max(0, Array.FindIndex(skeletonGraphics, g => g.Node.ActiveSelf));
    }

    public SkeletonGraphic? skeletonGraphic => skeletonGraphics.Length > 0 ? skeletonGraphics[activeIndex] : null;

    public Image? GetBgImage() => bgImage;

    public bool hasBgImage(int idx) => skeletonGraphics.Length > 0;

    public bool bgImageLoaded(int idx) => false;

    /// <summary>The background bone of skeleton <paramref name="idx"/>: a bone with the prefix, overridden by the bone of a slot with it.</summary>
    string GetBackgroudBoneName(int idx)
    {
        if (idx < 0 || idx >= skeletonGraphics.Length) return "";
        var data = skeletonGraphics[idx].Data;
        string? found = null;
        foreach (var bone in data.Bones)
            if (Prefixed(bone.Name)) { found = bone.Name; break; }
        foreach (var slot in data.Slots)
            if (Prefixed(slot.Name) && slot.Bone != null) { found = slot.Bone; break; }
        if (found != null) BackgroundImageBone = found;
        return BackgroundImageBone ?? "";

        bool Prefixed(string name)
        {
            if (name.StartsWith(bonePrefix, StringComparison.Ordinal)) return true;
            if (!name.StartsWith(bonePrefix2, StringComparison.Ordinal)) return false;
            Logger.Debug("Skeleton may has legacy bonename : " + Node.Name);
            return true;
        }
    }

    /// <summary>Adds the background to a hero's background skeleton; the picture is found from the bone name when no texture is given.</summary>
    public static SkeletonGraphicBackground AddBackgroundImage(Node go, TextureRes? tex, Node? holder = null, Action? OnBackgroundUpdated = null,
        bool showSpine = true, ResourceManager? resources = null)
    {
        var folder = go.Name.Replace("HeroBG", "", StringComparison.Ordinal);
        if (folder.Length > 4) folder = folder[..4];
        var bg = Attach(go, resources);
        bg.bgHolder = holder;
        var bone = bg.GetBackgroudBoneName(0);
        Action? done = OnBackgroundUpdated;
        if (showSpine)
            done = () =>
            {
                OnBackgroundUpdated?.Invoke();
                if (go.GetComponent<FadeGroup>() is { Alpha: 0 } fade) fade.Alpha = 1;
            };
        if (string.IsNullOrEmpty(bone))
        {
            done?.Invoke();
            return bg;
        }
        if (tex != null)
        {
            done?.Invoke();
            bg.SetupBackground(tex);
            return bg;
        }
        bg.LoadPicture("/Spines/Heros/" + folder + "/", PictureFile(bone), done);
        return bg;
    }

    /// <summary>The same with the caller's folder looked in first (no holder, no fade-in).</summary>
    public static SkeletonGraphicBackground AddBackgroundImage(Node go, string bgPath, Action? OnBackgroundUpdated = null, ResourceManager? resources = null)
    {
        var bg = Attach(go, resources);
        var bone = bg.GetBackgroudBoneName(0);
        if (string.IsNullOrEmpty(bone)) OnBackgroundUpdated?.Invoke();
        else bg.LoadPicture(bgPath, PictureFile(bone), OnBackgroundUpdated);
        return bg;
    }

    static SkeletonGraphicBackground Attach(Node go, ResourceManager? resources)
    {
        var bg = go.AddComponent(new SkeletonGraphicBackground { Resources = resources });
        bg.FindSkeletons();
        return bg;
    }

    static string PictureFile(string bone) =>
        bone.StartsWith(bonePrefix, StringComparison.Ordinal) ? bone.Replace(bonePrefix + "_", "", StringComparison.Ordinal) : bone.Replace(bonePrefix2 + "_", "", StringComparison.Ordinal);

    /// <summary>The picture from the first place that has it: the folder, the shared skeleton folder, the default picture.</summary>
    void LoadPicture(string firstFolder, string file, Action? done)
    {
        string path;
        // Folder and file come from object and bone names: anything that could leave the asset folder is refused.
        if (!IsPlainName(file) || firstFolder.Contains("..", StringComparison.Ordinal))
        {
            Logger.Warning($"SkeletonGraphicBackground: refused picture name '{file}' of {Node.Name}");
            path = DefaultPicture;
        }
        else
        {
            path = firstFolder + file + ".jpg";
            if (!ResourceManager.IsExist(ResourceManager.FullPath(path)))
                path = ResourceManager.IsExist(ResourceManager.FullPath("/Spines/" + file + ".jpg")) ? "/Spines/" + file + ".jpg" : DefaultPicture;
        }
        ResourceSource.LoadTextureFromDocumentPathAsync(path, TextureWrapMode.Clamp, FilterMode.Bilinear, 0)
            .Subscribe(res =>
            {
                SetupBackground(res);
                done?.Invoke();
            }, result =>
            {
                if (result.IsFailure) Logger.Error($"SkeletonGraphicBackground: {path} not loaded: {result.Exception?.Message}");
            })
            .AddTo(this);
    }

    static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>Shows a texture or a texture resource as the picture.</summary>
    public void SetupBackground(object? bg)
    {
        if (bg == null) return;
        var skeleton = skeletonGraphic;
        if (bgHolder == null || bgHolder.IsDestroyed)
        {
            bgHolder = new Node("BackgroundHolder");
            var parent = skeleton?.Node.Parent ?? Node;
            bgHolder.SetParent(parent, 0);
        }
        bgHolder.Reset();
        if (skeleton != null) bgHolder.LocalScale = skeleton.Node.LocalScale;
        if (bgImage == null || bgImage.IsRemoved)
        {
            var node = new Node("bgImage");
            node.SetParent(bgHolder);
            node.Reset();
            bgImage = node.AddComponent<Image>();
        }
        switch (bg)
        {
            case Engine.Rendering.ITexture texture:
                AttachBGTexture(texture);
                break;
            case TextureRes res:
                loadedImages.Add(res);
                if (res.Get is { } t) AttachBGTexture(t);
                break;
        }
    }

    void AttachBGTexture(Engine.Rendering.ITexture tex, bool follweBone = true)
    {
        if (bgImage == null) return;
        var skeleton = skeletonGraphic;
        if (follweBone && skeleton != null && BackgroundImageBone != null)
            bgImage.Node.GetOrAddComponent<BoneFollower>().Bind(skeleton, BackgroundImageBone, followScale: true);
        bgImage.Color = Color.White;
        bgImage.RaycastTarget = false;
        bgImage.PreserveAspect = true;
        bgImage.Node.Pivot = Vector2.Zero;
        bgImage.Node.SizeDelta = new Vector2(tex.Width, tex.Height);
        bgImage.Sprite = new Sprite(tex);
        _followedColor = bgImage.Color;
        if (skeleton != null) FollowColor(skeleton);
    }

    protected override void Update()
    {
        if (bgImage is { IsRemoved: false } && skeletonGraphic is { } skeleton) FollowColor(skeleton);
    }

    // Tints and fades of the skeleton reach the picture.
    void FollowColor(SkeletonGraphic skeleton)
    {
        if (skeleton.Color == _followedColor) return;
        _followedColor = skeleton.Color;
        bgImage!.Color = skeleton.Color;
    }

    protected override void OnDestroy()
    {
        if (bgImage != null && !bgImage.Node.IsDestroyed) bgImage.Node.Destroy();
        foreach (var res in loadedImages) Resources?.Unload(res);
        loadedImages.Clear();
    }
}
