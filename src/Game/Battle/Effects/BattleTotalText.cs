using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Battle.Effects;

/// <summary>
/// The running total of an action's damage (or heal) in the scene's UI layer: a frame that plays "start"
/// when it shows and "end" when it goes, digits that pulse as the total grows, and a wave that runs
/// through the digits one after the other while it closes. A total of 0 means hidden.
/// </summary>
public class BattleTotalText : Component
{
    public const string PrefabPath = "UI/BattleCore/TextEffect/TotalDamageHealGroup";
    public const string ScaleTweenId = "ttScale";

    public Color _outlineHealColor = new(8, 60, 34, 235), _outlineDamageColor = new(110, 18, 12, 235);
    public SkeletonGraphic? skeleton;
    FadeGroup? _group;
    public Node? DamageGroup, HealGroup, activeGroup;
    public float effectHeight = 1, effectScale = 8;
    /// <summary>The characters' boxes when the wave started (null for an invisible character).</summary>
    public Rect?[]? origVerts;
    public float doneEffectDuration = 0.4f, doneEffectTime;
    public double effectStartTime;
    public long textValue;
    public int count;

    public bool isHide => textValue == 0;

    protected override void Awake()
    {
        _group = Node.GetComponent<FadeGroup>();
        if (DamageGroup?.Find("Value")?.GetComponent<Outline>() is { } d) d.EffectColor = _outlineDamageColor;
        if (HealGroup?.Find("Value")?.GetComponent<Outline>() is { } h) h.EffectColor = _outlineHealColor;
    }

    protected override void Start()
    {
        skeleton = Node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        if (skeleton == null) Logger.Debug(Node.Name + " No skeleton found");
    }

    /// <summary>The active group's digits (its text named "Value", else its first).</summary>
    Text? ActiveText => activeGroup?.Find("Value")?.GetComponent<Text>() ?? activeGroup?.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>Shows <paramref name="inputValue"/> (a 64-bit integer's text) in the damage or the heal group, from nothing.</summary>
    public void ShowEffect(bool isDamage, string inputValue, float delayHide)
    {
        textValue = 0;
        if (_group != null) _group.Alpha = 1;
        if (delayHide > 0) StartRoutine(HideLater(delayHide / MathF.Max(Loop.Time.TimeScale, 0.01f)));
        PlayAnimation("start", null, null);
        activeGroup = isDamage ? DamageGroup : HealGroup;
        activeGroup?.SetActive(true);
        (isDamage ? HealGroup : DamageGroup)?.SetActive(false);
        AddValueEffect(long.TryParse(inputValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0);
        skeleton = activeGroup?.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        if (skeleton == null) Logger.Debug(Node.Name + " No skeleton found");
    }

    System.Collections.IEnumerator HideLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        HideEffect();
    }

    /// <summary>Adds to the running total, shows it and pulses.</summary>
    public void AddValueEffect(long addValue)
    {
        textValue += addValue;
        if (ActiveText is { } text)
        {
            if (text.Node.GetComponent<Outline>() is { } outline) outline.EffectColor = activeGroup == DamageGroup ? _outlineDamageColor : _outlineHealColor;
            SetText(textValue.ToString(CultureInfo.InvariantCulture));
            text.Node.LocalScale = Vector2.One;
            var tweens = Tweens.For(Loop);
            tweens.Kill(text.Node);
            text.Node.LocalScale = new Vector2(1.3f);
            text.Node.ScaleTo(1, 0.18f).SetEase(Ease.OutBack).SetId(ScaleTweenId);
        }
    }

    /// <summary>Shows a text; a running wave stops (a new text is laid out afresh).</summary>
    public void SetText(string text)
    {
        if (ActiveText is { } label && label.Value != text)
        {
            label.Value = text;
            label.GlyphTransforms = null;
        }
        effectStartTime = 0;
    }

    /// <summary>Plays an animation of the frame once: <paramref name="onStart"/> hears its length, <paramref name="onComplete"/> its end.</summary>
    public void PlayAnimation(string anim, Action? onComplete, Action<float>? onStart)
    {
        if (skeleton is not { IsRemoved: false } s || !s.HasAnimation(anim))
        {
            Logger.Debug("Failed to Start Animation : " + anim + "\n" + (skeleton == null ? "no skeleton" : "no such animation"));
            return;
        }
        var entry = s.SetAnimation(0, anim, false);
        onStart?.Invoke(entry.Duration);
        if (onComplete != null) entry.Complete += _ => onComplete();
    }

    /// <summary>Closes: the frame plays "end" while the digits wave; then hidden with a total of 0. Without a frame it hides at once.</summary>
    public void HideEffect()
    {
        if (activeGroup == null) return;
        void Hidden()
        {
            if (_group != null) _group.Alpha = 0;
            textValue = 0;
            effectStartTime = 0;
            activeGroup?.SetActive(false);
        }
        if (skeleton is not { IsRemoved: false } s || !s.HasAnimation("end"))
        {
            Logger.Debug("Failed to Start Animation : end\n" + (skeleton == null ? "no skeleton" : "no such animation"));
            Hidden();
            return;
        }
        PlayAnimation("end", Hidden, _ => ShowDoneEffect(0));
    }

    /// <summary>Starts the wave over the digits as they stand.</summary>
    public void ShowDoneEffect(float time)
    {
        if (time <= 0) time = doneEffectDuration;
        if (ActiveText is { } text)
        {
            var layout = text.Layout;
            origVerts = new Rect?[layout.Glyphs.Count];
            for (int i = 0; i < origVerts.Length; i++)
                origVerts[i] = layout.Glyphs[i].Run >= 0 ? layout.Glyphs[i].Rect : null;
        }
        count = 0;
        doneEffectTime = time;
        effectStartTime = Loop.Time.Time;
    }

    /// <summary>
    /// The wave's strength of every character, <paramref name="elapsed"/> seconds into a wave of
    /// <paramref name="length"/> over <paramref name="n"/> characters: the current one swells, its
    /// neighbours rise and fall at the edges of its slot. Null once the wave is over.
    /// </summary>
    public static float[]? WaveStrengths(int n, float length, float elapsed)
    {
        if (n <= 0) return null;
        var strengths = new float[n];
        if (elapsed > length) return null;
        var slot = length / n;
        var k = (int)MathF.Floor(elapsed / slot);
        if (k >= n) return strengths;
        var c = (elapsed % slot + 0.4f * slot) / (1.4f * slot);
        strengths[k] = MathF.Sin(c * MathF.PI);
        if (c < 0.3f && k - 1 >= 0) strengths[k - 1] = MathF.Sin((0.3f - c) * MathF.PI);
        if (c > 0.7f && k + 1 < n) strengths[k + 1] = MathF.Sin((c - 0.7f) * MathF.PI);
        return strengths;
    }

    protected override void Update()
    {
        if (effectStartTime == 0 || ActiveText is not { } text || origVerts == null) return;
        var el = (float)(Loop.Time.Time - effectStartTime);
        var strengths = WaveStrengths(origVerts.Length, doneEffectTime, el);
        if (strengths == null) effectStartTime = 0;
        var transforms = new GlyphTransform[origVerts.Length];
        var glyphs = text.Layout.Glyphs;
        for (int i = 0; i < transforms.Length; i++)
        {
            transforms[i] = GlyphTransform.Identity;
            if (origVerts[i] is not { } box)
            {
                if (i < glyphs.Count) Logger.Debug("skipped invisible : " + char.ConvertFromUtf32(glyphs[i].Codepoint));
                continue;
            }
            var s = strengths?[i] ?? 0;
            if (s <= 0) continue;
            var l = s * effectScale;
            transforms[i] = new GlyphTransform(new Vector2(0, s * effectHeight), box.Height > 0 ? (box.Height + 2 * l) / box.Height : 1);
        }
        text.GlyphTransforms = transforms;
    }

    // ---------- the template

    /// <summary>The counter: a damage and a heal group, each a frame, a caption and outlined digits.</summary>
    public static readonly UiTemplate Template = new(PrefabPath, _ =>
    {
        Node root = UI.Node("TotalDamageHealGroup").Size(300, 120).Fade(0, interactable: false, blocksInput: false);
        var counter = root.AddComponent<BattleTotalText>();
        counter.DamageGroup = Group(root, "DamageGroup", "battle_total_damage", "總傷害", UiTheme.Colors.Warning, Color.Hex("#FFF4D6"), counter._outlineDamageColor);
        counter.HealGroup = Group(root, "HealGroup", "battle_total_heal", "總治療", UiTheme.Colors.Positive, UiTheme.Colors.Lighter(UiTheme.Colors.Positive, 0.3f), counter._outlineHealColor);
        counter.DamageGroup.SetActive(false);
        counter.HealGroup.SetActive(false);
        return root;
    });

    static Node Group(Node root, string name, string captionKey, string caption, Color tone, Color fill, Color outline)
    {
        var group = UI.Node(name).Stretch().Under(root).Node;
        var frame = new Node("Frame") { Pivot = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(300, 120) };
        frame.AddComponent(new FigureGraphic(Frame(name, tone)) { RaycastTarget = false });
        frame.SetParent(group);
        UI.Text("Caption", Localization.Get(captionKey, caption), 20, UiTheme.Colors.Lighter(tone, 0.5f)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Size(240, 26).Pos(0, -6).Under(group).Out(out Text captionText);
        captionText.RaycastTarget = false;
        var captionOutline = captionText.Node.AddComponent<Outline>();
        captionOutline.EffectColor = new Color(0, 0, 0, 200);
        UI.Text("Value", "0", 50, fill).Stretch(0, 6, 0, 28).Under(group).Out(out Text value);
        value.RaycastTarget = false;
        value.Wrap = false;
        var valueOutline = value.Node.AddComponent<Outline>();
        valueOutline.EffectColor = outline;
        valueOutline.EffectDistance = new Vector2(2.5f, -2.5f);
        return group;
    }

    /// <summary>The frame's skeleton: a dark ribbon with light at its ends; "start" pops it open, "end" lets it fade away.</summary>
    static SkeletonData Frame(string name, Color tone)
    {
        var rig = new FigureRig("TotalFrame_" + name, 300, 120);
        rig.Bone("plate", "root", 0, 0);
        rig.Part("glow", "plate", PartShape.Glow, 0, 0, 360, 150, tone.WithAlpha(0.45f))
           .Part("band", "plate", PartShape.Capsule, 0, -8, 280, 62, new Color(20, 14, 24, 215))
           .Part("edge", "plate", PartShape.Capsule, 0, -36, 250, 6, tone)
           .Part("flareL", "plate", PartShape.Star, -138, -8, 56, 56, UiTheme.Colors.Lighter(tone, 0.5f))
           .Part("flareR", "plate", PartShape.Star, 138, -8, 56, 56, UiTheme.Colors.Lighter(tone, 0.5f));
        var all = rig.SlotNames.ToArray();
        var clear = Color.White.WithAlpha(0);
        rig.Clip("start", 0.25f)
            .Scale("plate", KeyCurve.Out, (0, 0.4f, 0.6f), (0.16f, 1.08f, 1.05f), (0.25f, 1, 1))
            .Tint(all, (0, clear), (0.1f, Color.White))
            .Done();
        rig.Clip("end", 0.5f)
            .Scale("plate", KeyCurve.In, (0, 1, 1), (0.4f, 1.02f, 1), (0.5f, 1.2f, 0.2f))
            .Tint(all, (0, Color.White), (0.35f, Color.White), (0.5f, clear))
            .Done();
        return rig.Data;
    }
}
