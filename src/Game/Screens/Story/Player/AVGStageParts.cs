/*
 * Shows story dialog and stages character portraits, one per slot. SetSpine fills an empty slot,
 * hands the skeleton and its mask to AVGRect, then runs WaitAndFindBone to line the head up with
 * the eye level. From then on AVGRect writes canvas geometry into that mask on each update, while
 * Focus and Dim switch the slot between its bright and grey states. ReturnSpine empties the slot,
 * and has to come before the next SetSpine, which otherwise does nothing.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Screens.Story.Player;

/// <summary>A speaker line and a text block; page-break marks are removed from the text.</summary>
public sealed class AVGDialogBox : Component
{
    public Text? nameText, dialogText;
    public readonly char seperator = StoryText.Separator;

    /// <summary>
    /// Only the marks go: text on both sides of a separator stays, so a caller wanting just the
    /// last page must cut the line first. A null dialog shows as empty text.
    /// </summary>
    public void Setup(string characterName, string dialog)
    {
        if (nameText != null) nameText.Value = characterName;
        if (dialogText != null) dialogText.Value = StoryText.RemoveSeparators(dialog);
    }
}

/// <summary>
/// The portrait masking material: the four values a masking shader reads, kept per portrait. Our skeleton graphics
/// draw without materials, so the values are recorded (what tests read) and not yet drawn with.
/// </summary>
public sealed class StoryMaskMaterial
{
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public void SetFloat(string name, float value) => Floats[name] = value;
    public StoryMaskMaterial Clone() => new();
}

/// <summary>Feeds a portrait's masking material with the canvas geometry every frame (only under an Expand scaler).</summary>
public sealed class AVGRect : Component
{
    public const string CharacterCanvasTag = "CharacterCanvas";

    public float headOffset;
    public CanvasScaler? canvasScaler;
    public Node? rectTransform;
    public SkeletonGraphic? skeletonGraphic;
    public StoryMaskMaterial? material;
    /// <summary>The screen size in pixels; the loop's screen unless set.</summary>
    public Func<Vector2>? screenSize;

    protected override void Start()
    {
        rectTransform = Node;
        // Looked up once, at start. If no tagged node carries a scaler this stays null and Apply
        // writes nothing.
        canvasScaler = FindTagged(Node, CharacterCanvasTag)?.GetComponent<CanvasScaler>();
    }

    /// <summary>
    /// The nearest tagged node from here up to the root wins; only when none is found is the whole
    /// tree searched, so a canvas in another branch can still serve.
    /// </summary>
    static Node? FindTagged(Node from, string tag)
    {
        for (var n = from; n != null; n = n.Parent)
            if (n.Tag == tag) return n;
        var root = from;
        while (root.Parent != null) root = root.Parent;
        return root.DescendantsAndSelf().FirstOrDefault(n => n.Tag == tag);
    }

    public void SetSkeletonGraphic(SkeletonGraphic? skeleton, StoryMaskMaterial? mask)
    {
        skeletonGraphic = skeleton;
        material = mask;
    }

    protected override void Update() => Apply();

    /// <summary>
    /// Until a skeleton, mask and Expand scaler are all present, it returns early and leaves the
    /// mask's earlier values as they were.
    /// </summary>
    public void Apply()
    {
        if (skeletonGraphic == null || canvasScaler == null || material == null || canvasScaler.MatchMode != ScreenMatchMode.Expand) return;
        var screen = screenSize?.Invoke() ?? Node.Loop?.ScreenSize ?? new Vector2(720, 1280);
        // Screen height is the divisor below.
        if (screen.Y <= 0) return;
        // Takes the reference height as canvas height and derives the width from the screen's
        // shape: reference height 1280 on a 1440x2560 screen gives w = 720 and an aspectRatio of
        // 0.5625.
        float h = canvasScaler.ReferenceResolution.Y, w = h / screen.Y * screen.X;
        var holder = (rectTransform ?? Node).LocalPosition;
        material.SetFloat("headOffset", -headOffset);
        material.SetFloat("aspectRatio", w / h);
        // Horizontal position is a negated fraction of the canvas width, so X = 180 on a width of
        // 720 gives -0.25; rectPosY stays in canvas units.
        material.SetFloat("rectPosX", -holder.X / w);
        material.SetFloat("rectPosY", holder.Y);
    }
}

/// <summary>One character slot of the story stage: holds a portrait, aligns its head on the eye level, focuses or dims it.</summary>
public sealed class AVGEmoteHolder : Component
{
    public static readonly Color Dimmed = new(128, 128, 128, 255);

    public Node? eyesLevel;
    public BoneFollower? marker;
    public AVGRect? avgRect;
    public Node? currentSpineObj;
    public SkeletonGraphic? currentSkeleton;
    public bool isFocus;
    /// <summary>Counts the focus and dim tweens started (what tests read).</summary>
    public int scaleTweens;

    public IEnumerator SetSpine(Node spineObj, float scale, bool flipX, StoryMaskMaterial? mask = null)
    {
        if (currentSpineObj != null) yield break;
        // Claimed before the skeleton check, so a node without a skeleton still occupies the slot.
        currentSpineObj = spineObj;
        currentSkeleton = spineObj.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        spineObj.LocalScale = new Vector2(scale, scale);
        if (currentSkeleton == null) yield break;
        currentSkeleton.FlipX = flipX;
        avgRect?.SetSkeletonGraphic(currentSkeleton, mask);
        yield return WaitAndFindBone(spineObj, currentSkeleton);
        // Turned white only after alignment: a portrait that ReturnSpine left clear stays unseen
        // until its head is in place.
        currentSkeleton.Color = Color.White;
    }

    /// <summary>
    /// Gives the held node back to the caller, or null for an empty slot, without detaching it from
    /// its parent.
    /// </summary>
    public Node? ReturnSpine()
    {
        var held = currentSpineObj;
        Node.LocalScale = Vector2.One;
        if (currentSkeleton != null)
        {
            currentSkeleton.FlipX = false;
            currentSkeleton.Color = Color.Clear;
        }
        if (marker != null)
        {
            marker.Enabled = false;
            marker.Skeleton = null;
        }
        avgRect?.SetSkeletonGraphic(null, null);
        currentSkeleton = null;
        currentSpineObj = null;
        return held;
    }

    public void Focus()
    {
        if (isFocus) return;
        isFocus = true;
        Node.SetAsLastSibling();
        ScaleTween(0.96f, 1f);
        if (currentSkeleton != null) currentSkeleton.Color = Color.White;
    }

    /// <summary>
    /// Unforced, only a focused slot reacts; forceDim also greys one that never had focus, and
    /// replays the shrink on one already dimmed.
    /// </summary>
    public void Dim(bool forceDim)
    {
        if (!forceDim && !isFocus) return;
        isFocus = false;
        ScaleTween(1f, 0.96f);
        if (currentSkeleton != null) currentSkeleton.Color = Dimmed;
    }

    void ScaleTween(float from, float to)
    {
        scaleTweens++;
        // Without a loop the node takes its final scale at once; the call is still counted.
        if (Node.Loop == null) { Node.LocalScale = new Vector2(to); return; }
        Node.ScaleTo(to, 0.2f).From(new Vector2(from));
    }

    public IEnumerator WaitAndFindBone(Node spineObj, SkeletonGraphic skeleton)
    {
        while (skeleton.IsRemoved) yield return null;
        // Lacking the head bone, marker or eye level, the portrait keeps its position and SetSpine
        // still goes on to show it.
        if (skeleton.FindBone(Figures.HeadBone) == null || marker == null || eyesLevel == null) yield break;
        marker.Enabled = true;
        marker.Bind(skeleton, Figures.HeadBone);
        var parent = spineObj.Parent;
        // Measured after Bind, because the marker's node stands for the head. With eyes at height
        // 900 and marker at 850, the portrait moves by 50 in world space, converted to its
        // parent's space before being stored.
        var delta = WorldOf(eyesLevel) - WorldOf(marker.Node);
        if (parent?.WorldToLocal(WorldOf(spineObj) + delta) is { } local) spineObj.LocalPosition = local;
    }

    static Vector2 WorldOf(Node n) => Vector2.Transform(Vector2.Zero, n.LocalToWorld);

    static class Figures { public const string HeadBone = Game.Ui.Figures.StoryFigures.HeadBone; }
}
