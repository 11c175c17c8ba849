using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Resources;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Ui.Images;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Ui.Common;

/// <summary>
/// A yes/no question (text mode) or an amount question about one item (item mode), with callbacks for
/// confirm and cancel and an optional reminder toggle.
/// </summary>
public partial class CommonConfirmPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Node? normalGroup, itemGroup;
    public Text? titleText, contextext, tipsText;
    public InputField? itemUsageText;
    public Node? toggleGroup;
    public Toggle? remindToggle;
    public Node? popupTransform;
    public Node? confirmBtn, cancelBtn, closeBtn;
    public ItemIconController? itemIcon;
    public NumberSelectionField? inputField;
    public readonly ReactiveProperty<int> itemUsageAmount = new(1);
    protected int maximumItemUsage;
    protected Action? onConfirmCallback, onCancelCallback;
    protected bool closeSelfAfterConfirm = true;
    IDisposable? _usageText;

    public void Setup(string title, string context, Action? onConfirm, Action? onCancel = null, bool closeSelfAfterConfirm = true,
        bool withCancelBtn = true, int fontSize = 20, int popupWidth = 600, int popupHeight = 380)
    {
        normalGroup?.SetActive(true);
        itemGroup?.SetActive(false);
        if (titleText != null) titleText.Value = title;
        if (contextext != null)
        {
            contextext.Value = context;
            contextext.MaxSize = fontSize;
        }
        if (popupTransform != null) popupTransform.Size = new Vector2(popupWidth, popupHeight);
        FitContext();
        Store(onConfirm, onCancel, closeSelfAfterConfirm, withCancelBtn);
    }

    /// <summary>The text's well ends above the reminder row while it shows: down to the buttons, it lay under the row's words.</summary>
    void FitContext() => normalGroup?.Stretch(ContextInset, toggleGroup is { ActiveSelf: true } ? ContextAboveRemind : ContextBottom, ContextInset, ContextTop);

    internal const float ContextInset = 30, ContextBottom = 112, ContextTop = 52, ContextAboveRemind = 152;

    public void SetupItem(string title, ItemData item, int defaultAmount, int maxAmount, string tips, Action? onConfirm, Action? onCancel = null,
        bool closeSelfAfterConfirm = true, bool withCancelBtn = true, int popupWidth = 600, int popupHeight = 450)
    {
        normalGroup?.SetActive(false);
        itemGroup?.SetActive(true);
        if (titleText != null) titleText.Value = title;
        if (tipsText != null) tipsText.Value = tips;
        itemIcon?.Setup(item, null, null, 1, 1, true, true);
        if (inputField != null)
        {
            var amount = inputField.Setup(defaultAmount, maxAmount, 1);
            _usageText?.Dispose();
            _usageText = amount.Subscribe(v => itemUsageText?.SetTextWithoutNotify(v.ToString(CultureInfo.InvariantCulture))).AddTo(this);
        }
        if (popupTransform != null) popupTransform.Size = new Vector2(popupWidth, popupHeight);
        Store(onConfirm, onCancel, closeSelfAfterConfirm, withCancelBtn);
    }

    void Store(Action? onConfirm, Action? onCancel, bool closeSelf, bool withCancelBtn)
    {
        onConfirmCallback = onConfirm;
        onCancelCallback = onCancel;
        closeSelfAfterConfirm = closeSelf;
        cancelBtn?.SetActive(withCancelBtn);
    }

    /// <summary>Shows the reminder row; the stream gives the toggle's state at once and then every change.</summary>
    public Observable<bool> ShowRemindGroup()
    {
        toggleGroup?.SetActive(true);
        FitContext();
        if (remindToggle == null) return Observable.Empty<bool>();
        var toggle = remindToggle;
        return Observable.Create<bool>(observer =>
        {
            observer.OnNext(toggle.IsOn);
            return toggle.OnValueChanged.Subscribe(observer.OnNext);
        });
    }

    public virtual void OnClickConfirmButton()
    {
        onConfirmCallback?.Invoke();
        if (closeSelfAfterConfirm) OnClose();
    }

    public void OnClickCancelButton()
    {
        onCancelCallback?.Invoke();
        OnClose();
    }

    public void AddItemUsage(int amount) => SetItemUsage(itemUsageAmount.Value + amount);

    /// <summary>Keeps the usage within one and the maximum (a maximum below one leaves only the lower bound).</summary>
    public void SetItemUsage(int amount)
    {
        amount = Math.Max(1, amount);
        if (maximumItemUsage >= 1) amount = Math.Min(amount, maximumItemUsage);
        itemUsageAmount.Value = amount;
    }

    public void SetItemUsageMax() => itemUsageAmount.Value = maximumItemUsage;
}

/// <summary>A help text with a title.</summary>
public partial class CommonDescriptionPopup(IServiceProvider diContainer) : CommonConfirmPopup(diContainer)
{
    /// <summary>The help text under <paramref name="title"/>; no title (or an empty one) is the common help title, never an empty bar.</summary>
    public void SetText(string content, string? title = null)
    {
        if (titleText != null) titleText.Value = string.IsNullOrEmpty(title) ? Localization.Get("CommonDescriptionPopupTitle") : title;
        if (contextext != null) contextext.Value = content;
    }
}

/// <summary>A help text with tabs, one text per tab.</summary>
public partial class CommonMultiDescriptionPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? selectMenuCellPrefab;
    public SelectMenu? selectMenu;
    public Node? tabBarParent;
    public Text? titleText, contentText;
    public List<string> contents = new();

    public void Setup(string title, List<string> tabNames, List<string> contents)
    {
        if (titleText != null) titleText.Value = title;
        this.contents = contents;
        if (tabBarParent == null || selectMenu == null || selectMenuCellPrefab == null || tabBarParent.ChildCount > 0) return;
        for (int i = 0; i < tabNames.Count; i++)
        {
            var cell = selectMenuCellPrefab.Instantiate(_diContainer, tabBarParent).GetComponentInChildren<SelectMenuCell>(includeInactive: true);
            if (cell == null) continue;
            selectMenu.cells.Add(cell);
            cell.selectMenu = selectMenu;
            cell.SetName(tabNames[i]);
            cell.id = i;
        }
        selectMenu.selectingCell.Subscribe(cell => OnTabChanged(cell.id)).AddTo(this);
        if (selectMenu.cells.Count > 0) selectMenu.selectingCell.OnNext(selectMenu.cells[0]);
    }

    public void OnTabChanged(int index)
    {
        if (contentText != null && index >= 0 && index < contents.Count) contentText.Value = contents[index];
    }
}

/// <summary>A fixed preview of a character skin with a detail button that runs the opener's callback.</summary>
public partial class CharacterSkinPreviewPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Text? titleLabel, rareLabel, descriptionLabel_1, descriptionLabel_2;
    public Image? previewImg;
    public CommonButton? detailBtn;
    Action? _redirectAction;

    public void Setup(Action? redirectAction)
    {
        _redirectAction = redirectAction;
        if (titleLabel != null) titleLabel.Value = Localization.Get("CharacterSkinPreview_title");
        if (rareLabel != null) rareLabel.Value = Localization.Get("Rare_rate_1");
        if (descriptionLabel_1 != null) descriptionLabel_1.Value = Localization.Get("CharacterSkinPreview_desc_1");
        if (descriptionLabel_2 != null) descriptionLabel_2.Value = Localization.Get("CharacterSkinPreview_desc_2");
    }

    public void OnClickDetailBtn()
    {
        _redirectAction?.Invoke();
        OnClose();
    }
}

/// <summary>The clan tower page as the unlock popup opens it.</summary>
public interface IClanTowerPage
{
    void Setup();
}

/// <summary>Announces an unlocked function with a button that leads to it.</summary>
public partial class ProcessUnlockPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? clanTowerPage;
    public Image? functionImage;
    public Text? functionName;
    public CommonButton? redirectBtn;
    FunctionLock _function;
    bool _listening;

    public void Setup(FunctionLock functionLock)
    {
        if (functionName != null) functionName.Value = Localization.Get("Func_name_" + functionLock);
        _function = functionLock;
        // One listener for the popup, whatever the number of set-ups: it acts on the latest function.
        if (_listening || redirectBtn == null) return;
        _listening = true;
        redirectBtn.OnClickAction.Subscribe(_ => Redirect()).AddTo(this);
    }

    void Redirect()
    {
        OnClose();
        if (_function != FunctionLock.ClanTower) return;
        try { clanTowerPage ??= _diContainer.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.ClanTowerPage); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException) { Logger.Error($"ProcessUnlockPopup: {e.Message}"); return; }
        uiManager.ShowPage(clanTowerPage, null, false, true).GetComponentInChildren<IClanTowerPage>(includeInactive: true)?.Setup();
    }
}

/// <summary>The illustrated help of a feature: the numbered pictures of one folder in a paged view, and a button to a text description.</summary>
public partial class HelpInfoPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public const string PicturePath = "/Images/HelpInfo/{0}/{1}.png", NoPicturesKey = "HelpInfoPopup_NoPictures";

    public UiTemplate? commonDescriptionPopup, helpInfoPopupPageCellPrefab;
    public UIPageView? uiPageView;
    public Text? titleText;
    public Node? descriptionPopupBtn;
    public readonly List<HelpInfoPopupPageCell> pageCells = new();
    string _descriptionPopupTitleKey = "", _descriptionPopupContentKey = "";

    /// <summary>Where pictures are looked for; the game's resource manager unless set.</summary>
    public ResourceManager? resources;

    public void Setup(string folderName, string titleKey, string descriptionPopupTitleKey, string descriptionPopupContentKey)
    {
        if (titleText != null) titleText.Value = Localization.Get(titleKey);
        _descriptionPopupTitleKey = descriptionPopupTitleKey;
        _descriptionPopupContentKey = descriptionPopupContentKey;
        descriptionPopupBtn?.SetActive(!string.IsNullOrEmpty(descriptionPopupContentKey));
        LoadPages(folderName);
        // Without a picture to page through, the description stands in the view (or, with none, a word that the
        // pictures are not there yet): never an empty frame.
        var bare = pageCells.Count == 0;
        noPagesText?.Node.SetActive(bare);
        if (bare && noPagesText != null)
        {
            if (string.IsNullOrEmpty(descriptionPopupContentKey))
            {
                noPagesText.Value = Localization.Get(NoPicturesKey, "此說明的圖片尚未下載。");
                return;
            }
            var title = string.IsNullOrEmpty(descriptionPopupTitleKey) ? "" : Localization.Get(descriptionPopupTitleKey);
            var content = Localization.Get(descriptionPopupContentKey);
            noPagesText.Value = title.Length > 0 ? title + "\n\n" + content : content;
        }
    }

    /// <summary>The text shown in place of the pages when the folder holds none.</summary>
    public Text? noPagesText;

    void LoadPages(string folderName)
    {
        var manager = resources ??= AtlasManager.ResourcesOf(Node.Loop);
        var content = uiPageView?.scrollRect?.Content;
        if (manager == null || content == null || helpInfoPopupPageCellPrefab == null) return;
        // The folder name becomes part of a file path: a name that could leave the asset folder shows no pages.
        if (folderName.IndexOfAny(['/', '\\']) >= 0 || folderName.Contains("..", StringComparison.Ordinal))
        {
            Logger.Warning($"HelpInfoPopup: refused folder name '{folderName}'");
            return;
        }
        for (int i = 1; ; i++)
        {
            var path = string.Format(CultureInfo.InvariantCulture, PicturePath, folderName, i);
            if (!manager.IsExistEx(ResourceManager.FullPath(path))) break;
            var cell = helpInfoPopupPageCellPrefab.Instantiate(_diContainer, content).GetComponentInChildren<HelpInfoPopupPageCell>(includeInactive: true);
            if (cell == null) continue;
            pageCells.Add(cell);
            if (cell.image != null)
            {
                cell.image.resources ??= manager;
                cell.image.LoadTex(path);
            }
        }
        uiPageView?.UpdateData();
    }

    public void OnClickDetailButton()
    {
        try { commonDescriptionPopup ??= _diContainer.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.CommonDescriptionPopup); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException) { Logger.Error($"HelpInfoPopup: {e.Message}"); return; }
        uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .SetText(Localization.Get(_descriptionPopupContentKey), Localization.Get(_descriptionPopupTitleKey));
    }
}

/// <summary>One page of the help popup: a picture from the downloaded assets.</summary>
public partial class HelpInfoPopupPageCell : Component
{
    public ImageFromFile? image;
}
