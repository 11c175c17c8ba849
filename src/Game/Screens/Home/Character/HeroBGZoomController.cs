using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.MainPage;
using Game.Net;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Character;

/// <summary>
/// The framing editor of the home character: dragging moves it, the slider zooms it, both inside limits that
/// widen as it grows. Nothing is stored before confirm; close puts the framing back as it was at the start.
/// </summary>
public sealed partial class HeroBGZoomController(IServiceProvider services) : Component, IHomeCharacterFraming
{
    /// <summary>A zoom range; the value is kept inside it.</summary>
    public sealed class RangeValue(float min, float max)
    {
        float _value = min;
        public float Min { get; } = min;
        public float Max { get; } = max;
        public float Value { get => _value; set => _value = Math.Clamp(value, MathF.Min(Min, Max), MathF.Max(Min, Max)); }
    }

    public const float DefaultMin = 0.7f, DefaultMax = 1.5f, DefaultYOffset = 200;
    /// <summary>How far the character may move up or down at the smallest scale, and how much that grows with it.</summary>
    public const float VerticalReach = 65.142853f;
    public const float HorizontalReach = 1280f;
    public const float ScreenRatio = 2.3333333f;

    PlayerPrefsManager? playerPrefsManager;
    ZoomSetting? zoomSetting;
    Node? heroBG;
    public Slider? scaleSlider;
    /// <summary>Reset is open only while the framing differs from the default it puts back.</summary>
    public Game.Ui.CommonButton? resetButton;
    Vector2 _startPos, _startScale;
    Vector2? defaultPos, defaultScale;
    public RangeValue ScalingSize { get; private set; } = new(DefaultMin, DefaultMax);
    public float yOffset = DefaultYOffset;
    public string HeroID { get; private set; } = "";
    IDisposable? _slider;

    public Node? HeroBG => heroBG;

    /// <summary>Framing with the opener's setting, whose skin and pose are stored with the framing.</summary>
    public void Setup(ZoomSetting? setting, Node? heroBG, float? min, float? max, Vector2? defaultScale, Vector2? defaultPosition, PlayerPrefsManager? mgr)
    {
        zoomSetting = setting;
        Setup(setting?.HeroId ?? "", heroBG, min, max, defaultScale, defaultPosition, mgr);
    }

    /// <summary>
    /// The home page's move button: it frames its current character, so the stored setting of that character is
    /// the opener's setting (its skin and pose are kept on confirm); with none stored, the empty record.
    /// </summary>
    void IHomeCharacterFraming.Setup(string heroId, Node heroBG, float min, float max, Vector2 defaultScale, Vector2 defaultPosition)
    {
        var prefs = services.GetService<PlayerPrefsManager>();
        var stored = MainPageSetting.ReadZoomSetting(prefs?.LoadString(MainPageSetting.PlayerPrefsData.MainPageZoomKey, ""));
        if (stored?.HeroId == heroId) Setup(stored, heroBG, min, max, defaultScale, defaultPosition, prefs);
        else Setup(heroId, heroBG, min, max, defaultScale, defaultPosition, prefs);
    }

    public void Setup(string heroId, Node? heroBG, float? min, float? max, Vector2? defaultScale, Vector2? defaultPosition, PlayerPrefsManager? mgr)
    {
        if (heroBG == null)
        {
            Logger.Error("[HeroBGZoomController] Setup error : heroBG is null");
            return;
        }
        HeroID = heroId;
        this.heroBG = heroBG;
        _startPos = heroBG.AnchoredPosition;
        _startScale = heroBG.LocalScale;
        playerPrefsManager = mgr;
        if (defaultScale != null) this.defaultScale = defaultScale;
        if (defaultPosition is { } position)
        {
            defaultPos = position;
            yOffset = position.Y;
        }
        ScalingSize = min is { } lo && max is { } hi ? new RangeValue(lo, hi) : new RangeValue(DefaultMin, DefaultMax);
        ScalingSize.Value = _startScale.X;
        if (scaleSlider == null) return;
        _slider?.Dispose();
        scaleSlider.MinValue = ScalingSize.Min;
        scaleSlider.MaxValue = ScalingSize.Max;
        scaleSlider.Value = ScalingSize.Value;
        _slider = scaleSlider.OnValueChanged.Subscribe(OnScaleValueChange).AddTo(this);
        UpdateResetButton();
    }

    protected override void Start()
    {
        var trigger = Node.GetOrAddComponent<ObservablePointerTrigger>();
        trigger.OnDragAsObservable().Subscribe(OnDragHandler).AddTo(this);
    }

    public void OnDragHandler(PointerEvent data)
    {
        if (heroBG == null) return;
        heroBG.AnchoredPosition = GetHeroBGZoomInPos(LocalDelta(data));
        UpdateResetButton();
    }

    // The pointer's move in the character's parent units, so the character follows the finger at any window size.
    Vector2 LocalDelta(PointerEvent data)
    {
        if (heroBG?.Parent is not { } parent || parent.WorldToLocal(data.Position) is not { } to || parent.WorldToLocal(data.Position - data.Delta) is not { } from)
            return data.Delta;
        return to - from;
    }

    public void OnScaleValueChange(float v)
    {
        if (heroBG == null) return;
        ScalingSize.Value = v;
        v = ScalingSize.Value;
        heroBG.LocalScale = new Vector2(v, v);
        heroBG.AnchoredPosition = GetHeroBGZoomInPos(Vector2.Zero);
        UpdateResetButton();
    }

    /// <summary>The character's position after a move by <paramref name="delta"/>, kept inside the limits of its scale.</summary>
    public Vector2 GetHeroBGZoomInPos(Vector2 delta)
    {
        var pos = heroBG?.AnchoredPosition ?? Vector2.Zero;
        float p = heroBG?.Pivot.Y ?? 0.5f;
        float v = ScalingSize.Value, min = ScalingSize.Min, max = ScalingSize.Max;
        // An empty range has nowhere to grow: the character keeps its smallest limits.
        float t = max == min ? 0 : Math.Clamp((v - min) / (max - min), 0, 1);
        float d = t + 1.3f - t * min;
        float x = pos.X + delta.X / d, y = pos.Y + delta.Y / d;
        float c = HorizontalReach * t;
        x = Math.Clamp(x, -c, c);
        float h = c / ScreenRatio;
        float a = (p + 0.5f) * h;
        float k = v / min * VerticalReach + h;
        float lower = yOffset + a - (t * VerticalReach + k);
        float upper = yOffset + a + (k - t * VerticalReach);
        return new Vector2(x, Math.Clamp(y, MathF.Min(lower, upper), MathF.Max(lower, upper)));
    }

    public void OnClickCloseBtn()
    {
        ScalingSize.Value = _startScale.X;
        if (scaleSlider != null) scaleSlider.Value = ScalingSize.Value;
        if (heroBG != null) heroBG.AnchoredPosition = _startPos;
        Node.Destroy();
    }

    public void OnClickConfirmBtn()
    {
        if (playerPrefsManager != null && heroBG != null)
        {
            var record = zoomSetting ?? new ZoomSetting { skinId = "", poseId = 0 };
            record.HeroId = HeroID;
            record.Scale = new ZoomSetting.Vector { x = heroBG.LocalScale.X, y = heroBG.LocalScale.Y };
            record.Position = new ZoomSetting.Vector { x = heroBG.AnchoredPosition.X, y = heroBG.AnchoredPosition.Y };
            var json = MainPageSetting.WriteZoomSetting(record);
            Logger.Debug("saved setting : " + json);
            playerPrefsManager.SaveString(true, MainPageSetting.PlayerPrefsData.MainPageZoomKey, json);
        }
        Node.Destroy();
    }

    public void OnClickResetBtn()
    {
        if (heroBG != null) heroBG.AnchoredPosition = defaultPos ?? Vector2.Zero;
        if (scaleSlider != null) scaleSlider.Value = defaultScale?.X ?? 1;
        UpdateResetButton();
    }

    /// <summary>Whether reset would change the framing: the character stands elsewhere, or at another scale, than the default.</summary>
    public bool CanReset
    {
        get
        {
            if (heroBG == null) return false;
            var scale = Math.Clamp(defaultScale?.X ?? 1, MathF.Min(ScalingSize.Min, ScalingSize.Max), MathF.Max(ScalingSize.Min, ScalingSize.Max));
            var moved = Vector2.Distance(heroBG.AnchoredPosition, defaultPos ?? Vector2.Zero) > 0.5f;
            var zoomed = MathF.Abs(heroBG.LocalScale.X - (scaleSlider != null ? scale : heroBG.LocalScale.X)) > 1e-3f;
            return moved || zoomed;
        }
    }

    void UpdateResetButton() => resetButton?.SetEnable(CanReset);
}
