using Engine.Core;
using Engine.Ui;
using R3;

namespace Game.Ui.Common;

/// <summary>Keeps the parents of a catalogue in step: choosing a child in one parent clears the choice in all others.</summary>
public class CatalogController : Component
{
    public List<CatalogParentCell> cells = new();
    public readonly Subject<CatalogParentCell> selectingCatalog = new();

    protected override void Start()
    {
        selectingCatalog.Subscribe(chosen =>
        {
            foreach (var parent in cells)
                if (parent != chosen) parent.UnselectAll();
        }).AddTo(this);
    }

    protected override void OnDestroy() => selectingCatalog.Dispose();
}

/// <summary>A parent entry of a catalogue: a header that folds its children open and shut, and a select menu of them.</summary>
public partial class CatalogParentCell : SelectMenu
{
    public CatalogController? catalogController;
    public CommonButton? button;
    public bool isON;

    // In place of the select menu's own handling: a request selects the child and reports the parent.
    protected override void Awake()
    {
        selectingCell.Subscribe(child =>
        {
            if (child.isLocked && !child.canSelectWhileLocked) return;
            if (currCell != child)
            {
                currCell = child;
                foreach (var c in cells) c.SetSelected(c == child);
            }
            catalogController?.selectingCatalog.OnNext(this);
        }).AddTo(this);
    }

    // In place of the select menu's first-frame set-up.
    protected override void Start()
    {
        lastClickTime = -cooldownTime;
        button ??= Node.GetComponent<CommonButton>();
        if (button != null) button.onClick += Toggle;
        currCell?.SetSelected(true);
    }

    void Toggle()
    {
        if (isON) CollapseAll();
        else ExpandAll();
    }

    public void CollapseAll()
    {
        isON = false;
        foreach (var c in cells) c.Node.SetActive(false);
    }

    public void ExpandAll()
    {
        isON = true;
        foreach (var c in cells) c.Node.SetActive(true);
    }

    public void UnselectAll()
    {
        currCell = null;
        foreach (var c in cells) c.SetSelected(false);
    }
}

/// <summary>A child entry of a catalogue: normal, selected and locked looks.</summary>
public partial class CatalogChildCell : SelectMenuCell
{
    public Node? normalGroup, selectGroup, lockGroup;
    public Text? lockText;

    public void Setup(int id) => this.id = id;

    public override void SetSelected(bool isSelected)
    {
        if (isLocked) return;
        selectGroup?.SetActive(isSelected);
        normalGroup?.SetActive(!isSelected);
    }

    public override void SetLocked(bool isLocked, bool showLockImage)
    {
        this.isLocked = isLocked;
        lockGroup?.SetActive(isLocked);
        normalGroup?.SetActive(!isLocked);
    }

    public void SetText(string text)
    {
        if (normalText != null) normalText.Value = text;
        if (onSelectText != null) onSelectText.Value = text;
        if (lockText != null) lockText.Value = text;
    }
}
