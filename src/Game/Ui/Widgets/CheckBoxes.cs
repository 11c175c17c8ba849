using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using R3;

namespace Game.Ui;

/// <summary>A toggle wrapper: with <see cref="isOverride"/> it shows its own on and off objects instead of the toggle's check mark.</summary>
public sealed class CommonCheckBox : Component
{
    public int index;
    public bool isRepresetYes = true;
    public bool isOverride;
    public Toggle? toggle;
    public Node? active;
    public Node? inactive;

    protected override void Start()
    {
        toggle ??= Node.GetComponent<Toggle>();
        if (!isOverride || toggle == null) return;
        if (toggle.Checkmark != null)
        {
            toggle.Checkmark.Enabled = false;
            toggle.Checkmark = null;
        }
        Show(toggle.IsOn);
        toggle.OnValueChanged.Subscribe(Show).AddTo(this);
    }

    void Show(bool on)
    {
        active?.SetActive(on);
        inactive?.SetActive(!on);
    }
}

/// <summary>A group of check-box cells, one choice (<see cref="CheckBoxType.Single"/>) or any (<see cref="CheckBoxType.Multiple"/>).</summary>
public sealed class CheckBox : Component
{
    public enum CheckBoxType { Single = 0, Multiple = 1 }

    public CheckBoxType type;
    public readonly Subject<CheckBoxCell> cellSubject = new();
    public int count;
    public List<CheckBoxCell> cells = new();
    public UiTemplate? cellPrefab;
    /// <summary>Ticks the first cell on the first frame.</summary>
    public bool isdefault;

    protected override void Start()
    {
        cellSubject.Subscribe(Pressed).AddTo(this);
        if (isdefault && cells.Count > 0) cells[0].isTrue.Value = true;
    }

    void Pressed(CheckBoxCell cell)
    {
        if (type == CheckBoxType.Multiple) cell.isTrue.Value = !cell.isTrue.Value;
        else foreach (var c in cells) c.isTrue.Value = c == cell;
    }

    protected override void OnDestroy() => cellSubject.Dispose();
}

/// <summary>One cell of a <see cref="CheckBox"/>: pressing it (on press, not release) asks its group; its tick shows while it is ticked.</summary>
public sealed class CheckBoxCell : Component
{
    public ObservablePointerTrigger? trigger;
    public int index;
    public CheckBox? checkBox;
    public bool scaler;
    public float scaleSize = 0.94f;
    Vector2 _scale = Vector2.One;
    public readonly ReactiveProperty<bool> isTrue = new(false);
    public Node? tickGO;

    protected override void Start()
    {
        trigger = Node.GetComponent<ObservablePointerTrigger>() ?? Node.AddComponent(new ObservablePointerTrigger());
        _scale = Node.LocalScale;
        trigger.OnPointerDownAsObservable().Subscribe(_ =>
        {
            if (checkBox != null) checkBox.cellSubject.OnNext(this);
            if (scaler) Node.ScaleTo(_scale * scaleSize, CommonButton.PressTime);
        }).AddTo(this);
        trigger.OnPointerUpAsObservable().Subscribe(_ => { if (scaler) Node.ScaleTo(_scale, CommonButton.PressTime); }).AddTo(this);
        isTrue.Subscribe(on => tickGO?.SetActive(on)).AddTo(this);
    }

    protected override void OnDestroy() => isTrue.Dispose();
}

/// <summary>
/// The amount field: a text input with bounds and plus, minus, set, max and min steps. The chosen
/// amount lives in the observable that <see cref="Setup"/> returns.
/// </summary>
public sealed class NumberSelectionField : Component
{
    public ReactiveProperty<long> inputValue = new(0);
    public long maximum;
    public long minimun;
    public InputField? inputField;
    public CommonButton[] commonButtons = [];
    /// <summary>The steps down and up (minus; plus and max): each looks disabled where it would change nothing.</summary>
    public CommonButton? minusButton, plusButton, maxButton;
    public Node[] disabledImgs = [];
    public bool isEnabled = true;

    IDisposable? _mirror;

    protected override void Start()
    {
        if (inputField == null) return;
        inputField.ContentType = InputContentType.IntegerNumber;
        inputField.OnValueChanged.Subscribe(OnInputFieldValueChange).AddTo(this);
        // A field left empty (or at a lone minus) shows again the amount a confirm would send.
        inputField.OnEndEdit.Subscribe(_ => inputField.SetTextWithoutNotify(inputValue.Value.ToString(CultureInfo.InvariantCulture))).AddTo(this);
    }

    /// <summary>
    /// Sets the bounds and the starting amount, kept within them; returns the new observable amount (a
    /// later set-up makes another, so the old one hears nothing more).
    /// </summary>
    public ReactiveProperty<long> Setup(long defaultValue, long maximum, long minimun = 1)
    {
        this.maximum = maximum;
        this.minimun = minimun;
        // A starting amount beyond the bounds would be sent as it stands by a confirm that never touched the field.
        if (maximum >= minimun) defaultValue = Math.Clamp(defaultValue, minimun, maximum);
        _mirror?.Dispose();
        inputValue = new ReactiveProperty<long>(defaultValue);
        _mirror = inputValue.Subscribe(v =>
        {
            inputField?.SetTextWithoutNotify(v.ToString(CultureInfo.InvariantCulture));
            ShowLimits();
        });
        _mirror.AddTo(this);
        return inputValue;
    }

    public void OnClickMinus(int n) { if (isEnabled) inputValue.Value = Math.Max(inputValue.Value - n, minimun); }
    public void OnClickAdd(int n) { if (isEnabled) inputValue.Value = Math.Min(inputValue.Value + n, maximum); }
    public void OnClickSet(int n) { if (isEnabled) inputValue.Value = n > maximum ? maximum : Math.Max(n, minimun); }
    public void OnClickMax() { if (isEnabled) inputValue.Value = maximum; }
    public void OnClickMin() { if (isEnabled) inputValue.Value = minimun; }

    /// <summary>
    /// Typed text: a whole number is brought within the bounds and written back (digits past the largest number
    /// ask for the maximum); anything else changes nothing.
    /// </summary>
    public void OnInputFieldValueChange(string input)
    {
        if (!isEnabled) return;
        if (!long.TryParse(input, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            if (input.Length == 0 || !input.All(char.IsAsciiDigit)) return;
            value = maximum;
        }
        if (value < minimun) value = minimun;
        if (value > maximum) value = maximum;
        inputValue.Value = value;
        inputField?.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));
    }

    public void SetEnabled(bool isEnabled)
    {
        this.isEnabled = isEnabled;
        foreach (var img in disabledImgs) img.SetActive(!isEnabled);
        foreach (var button in commonButtons) button.SetEnable(isEnabled);
        if (inputField != null) inputField.Interactable = isEnabled;
        ShowLimits();
    }

    // At the minimum the minus has nothing to take away, at the maximum plus and max nothing to add.
    void ShowLimits()
    {
        var value = inputValue.Value;
        minusButton?.SetEnable(isEnabled && value > minimun);
        plusButton?.SetEnable(isEnabled && value < maximum);
        maxButton?.SetEnable(isEnabled && value < maximum);
    }
}
