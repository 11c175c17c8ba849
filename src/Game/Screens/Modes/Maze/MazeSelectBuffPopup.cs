/*
 * Puts the maze's choices on screen: a timed two-stage reveal, a pick of one stat bonus among
 * cells, and a dialog for the automatic challenge's settings. The reveal is a coroutine started by
 * Start or Show, and it ends in OnShowComplete. A click on a cell goes through OnClickSelectBuff
 * to Choose, which plays the cells' animations, moves the marker, runs the close callback, sends
 * the bonus and destroys the node. Setup must fill the cells before that, because Choose reads
 * their ids. The dialog stands apart: it reads its check boxes on confirm and publishes the pair
 * through a subject.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Modes.Maze;

/// <summary>
/// The base of the maze's choice screens: a plain component laid over the maze page (not a popup of the UI manager)
/// with a two-stage opening animation behind an input blocker.
/// </summary>
public class MazeSelectPopup(UIManager uiManager) : Component
{
    public const float SecondPartHold = 1f;

    protected readonly UIManager uiManager = uiManager;
    public Node? firstPart, secondPart;
    /// <summary>The length of the first part's animation.</summary>
    public float firstPartDuration = 0.5f;
    /// <summary>Run when the choice is made; the page adds its own actions.</summary>
    public Action? onCloseDelegate;
    Routine? _opening;

    protected override void Start()
    {
        firstPart?.SetActive(false);
        secondPart?.SetActive(false);
        _opening = StartRoutine(Opening());
    }

    /// <summary>Runs the opening animation again; the time is not used.</summary>
    public void Show(float showTime)
    {
        // A run still in progress is left to finish, so a second one doesn't toggle the same parts
        // and add another blocker.
        if (_opening is { IsDone: false }) return;
        _opening = StartRoutine(Opening());
    }

    IEnumerator Opening()
    {
        uiManager.AddAlphaBlocker();
        // True while the release of the blocker is still owed, so the normal path and the finally
        // block don't both release it.
        var held = true;
        try
        {
            yield return null;
            // The parts stay hidden until the page transition ends, so none of the first part's
            // time is spent behind it.
            yield return new WaitUntil(() => !uiManager.IsTransitionShowing);
            firstPart?.SetActive(true);
            yield return new WaitForSeconds(firstPartDuration);
            firstPart?.SetActive(false);
            secondPart?.SetActive(true);
            yield return new WaitForSeconds(SecondPartHold);
            uiManager.lessAlphaBlocker();
            // Cleared before OnShowComplete, so an exception thrown by an override doesn't release
            // the blocker a second time.
            held = false;
            OnShowComplete();
        }
        finally
        {
            // Destroyed while opening: the blocker must not stay.
            if (held) uiManager.lessAlphaBlocker();
        }
    }

    public virtual void OnShowComplete() { }
}

/// <summary>The stat bonus choice: one cell per offered bonus; the choice moves the marker to its cell and is sent.</summary>
public sealed partial class MazeSelectBuffPopup(UIManager uiManager, MazeStatBonusManager mazeStatBonusManager, UserMazeManager userMazeManager, Game.Net.PendingRequests pending)
    : MazeSelectPopup(uiManager)
{
    public const float SelectedHold = 0.1f, EffectHold = 0.4f, AfterPath = 1f;

    public MazeBuffCell[] mazeBuffCells = [];
    public MazeDot? dot;
    public bool showComplete;
    int _offered;
    bool _choosing;

    /// <summary>The cells that show an offered bonus, in offer order.</summary>
    public IReadOnlyList<MazeBuffCell> ActiveCells => mazeBuffCells.Take(_offered).ToList();

    public void Setup(string[] statID)
    {
        // Ids beyond the number of cells are dropped. With 2 ids for 3 cells, _offered is 2 and
        // the third cell is left as it was, not clickable by default.
        _offered = Math.Min(statID.Length, mazeBuffCells.Length);
        for (int i = 0; i < _offered; i++)
        {
            // Set before the cell's own Setup, which keeps this id when the manager has no data
            // for it. Cell ids count from 1, so the first cell answers to "Path_1".
            mazeBuffCells[i].bonusId = statID[i];
            mazeBuffCells[i].Setup(i + 1, mazeStatBonusManager.GetStatSettingSetting(statID[i]), true);
        }
    }

    public override void OnShowComplete() => showComplete = true;

    public void OnClickSelectBuff(MazeBuffCell cell)
    {
        // _choosing stays set once a click is accepted, as Choose ends by destroying the node; a
        // second click can't send another bonus.
        if (_choosing || !cell.isClickable) return;
        _choosing = true;
        StartRoutine(Choose(cell));
    }

    IEnumerator Choose(MazeBuffCell cell)
    {
        uiManager.AddAlphaBlocker();
        foreach (var other in mazeBuffCells)
            if (other != cell) other.ShowUnSelectedAnim();
        // Only the chosen cell's animation is waited for. With the default stateLength the whole
        // choice takes 0.5 + 0.4 + 1 = 1.9 seconds, or 1.5 without a marker.
        yield return cell.ShowSelectedAnim();
        if (dot != null)
        {
            dot.SetTrigger("Path_" + cell.id.ToString(CultureInfo.InvariantCulture), cell.Node);
            yield return new WaitForSeconds(dot.stateLength);
        }
        yield return new WaitForSeconds(AfterPath);
        uiManager.lessAlphaBlocker();
        // Runs before the choice is sent and while this node still exists, so the page's actions
        // can still use the screen.
        onCloseDelegate?.Invoke();
        // A cell without an id sends nothing, but the screen closes all the same.
        if (!string.IsNullOrEmpty(cell.bonusId))
        {
            userMazeManager.EmitMazeBonusStatsSelect(cell.bonusId);
            pending.AlertOnRefusal(uiManager, UserMazeManager.BonusStatsSelectEvent);
        }
        Node.SetActive(false);
        Node.Destroy();
    }
}

/// <summary>One offered bonus: its stat's name, the description with its numbers, and its icon.</summary>
public sealed partial class MazeBuffCell : Component
{
    public int id;
    public string? bonusId;
    public bool isClickable;
    public Text? buffName, buffDesc;
    public ThemedImage? buffImage;
    public CommonButton? buffButton;
    public Node? selectedAnim, unSelectedAnim, selectedSpineEffect;

    public void Setup(int id, MazeStatBonusData? data, bool clickable)
    {
        this.id = id;
        isClickable = clickable;
        // Null data keeps the id set beforehand and leaves the texts and the icon unchanged.
        bonusId = data?.bonusId ?? bonusId;
        if (data?.statBonus is { } stat)
        {
            // The stat type's name is the key and the fallback of the title, and the middle of the
            // description's key, so renaming an enum member breaks both lookups. The icon number
            // is padded to two digits: 3 becomes "03".
            var type = stat.statType.ToString();
            if (buffName != null) buffName.Value = Localization.Get(type, type);
            if (buffDesc != null)
                buffDesc.Value = Localization.Format("maze_" + type + "_description", stat.value, stat.multiplier, stat.extraValue);
            if (buffImage != null) buffImage.Request("MazeBuffIcon", "Campaign_Maze_buffIcon_" + data.iconId.ToString("00", CultureInfo.InvariantCulture));
        }
        buffButton?.SetEnable(clickable);
    }

    public void ShowUnSelectedAnim() => unSelectedAnim?.SetActive(true);

    public IEnumerator ShowSelectedAnim()
    {
        selectedAnim?.SetActive(true);
        yield return new WaitForSeconds(MazeSelectBuffPopup.SelectedHold);
        selectedSpineEffect?.SetActive(true);
        yield return new WaitForSeconds(MazeSelectBuffPopup.EffectHold);
    }
}

/// <summary>The marker of the bonus choice: a trigger "Path_" + cell id moves it to that cell.</summary>
public sealed class MazeDot : Component
{
    /// <summary>
    /// Seconds Choose waits after the trigger. SetTrigger places the marker at once, so this is a
    /// pause and not a travel time.
    /// </summary>
    public float stateLength = 0.4f;
    public string? lastTrigger;

    public void SetTrigger(string trigger, Node target)
    {
        lastTrigger = trigger;
        // The trigger is only recorded; the place comes from the target. Sharing its parent and
        // anchors makes the two anchored positions comparable. For a target 200 high the marker
        // goes 200 / 2 + 20 = 120 above its anchored position.
        Node.SetParent(target.Parent);
        Node.AnchorMin = target.AnchorMin;
        Node.AnchorMax = target.AnchorMax;
        Node.AnchoredPosition = target.AnchoredPosition + new System.Numerics.Vector2(0, target.Size.Y / 2 + 20);
    }
}

/// <summary>Which opponent the automatic chain challenges and whether it picks the bonus itself.</summary>
public sealed partial class MazeAutoChallengeSettingPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Node? toggleGroupLevel, toggleGroupAutoSelectBuff, toggleGroupAutoSelectToken;
    readonly Subject<(int level, bool autoSelectBuff)> onConfirm = new();
    /// <summary>
    /// Keeps a repeated Setup from subscribing the log line again.
    /// </summary>
    bool _listening;

    CommonCheckBox[] Boxes(Node? group) => group?.GetComponentsInChildren<CommonCheckBox>(includeInactive: true).ToArray() ?? [];

    public void Setup((int level, bool autoSelectBuff) value)
    {
        // Set without notifying, so showing the stored values doesn't run the toggles' change
        // handlers. A level that matches no box leaves them all off.
        foreach (var box in Boxes(toggleGroupLevel)) box.toggle?.SetIsOnWithoutNotify(box.index == value.level);
        foreach (var box in Boxes(toggleGroupAutoSelectBuff)) box.toggle?.SetIsOnWithoutNotify(box.isRepresetYes == value.autoSelectBuff);
        if (_listening) return;
        _listening = true;
        onConfirm.Subscribe(v => Logger.Debug($"Selected level: {v.level}, isAutoSelectBuff: {v.autoSelectBuff}")).AddTo(this);
    }

    public void OnClickConfirmButton()
    {
        // The first ticked box wins; with none ticked the default level and automatic selection
        // (true) are used.
        var level = Boxes(toggleGroupLevel).FirstOrDefault(b => b.toggle?.IsOn == true)?.index ?? MazeRules.DefaultAutoChallengeLevel;
        var select = Boxes(toggleGroupAutoSelectBuff).FirstOrDefault(b => b.toggle?.IsOn == true)?.isRepresetYes ?? true;
        // Published before closing, because OnDestroy disposes the subject.
        onConfirm.OnNext((level, select));
        OnClose();
    }

    public Observable<(int level, bool autoSelectBuff)> OnConfirm() => onConfirm;

    protected override void OnDestroy()
    {
        onConfirm.Dispose();
        base.OnDestroy();
    }
}
