/*
 * Takes the player from a skin's large preview to its unlock in two popups. Build makes each
 * popup's nodes and fills its fields; Setup then puts in the skin and price, and the buttons act
 * on what Setup stored. The preview's purchase click asks SkinRules for the next step and opens
 * either the confirmation or the redirect popup. The confirmation knows nothing of unlocking: it
 * runs the callback handed to it, which sends the request and closes the preview. Neither popup
 * waits for the answer; SkinStore shows the reward when it comes.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store.Packages;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Store.Skins;

/// <summary>
/// A skin's large preview with its cell and the purchase button: enough of the price leads to the confirmation, too
/// little to where the currency is found; a skin without a price cannot be bought here.
/// </summary>
public sealed class SkinPurchasePopup(IServiceProvider services, UserItemManager userItemManager, UserPoseSkinManager userPoseSkinManager,
    HeroFigures? figures = null) : PopupContainer(services)
{
    public CharacterSkinSetting? setting;
    public ImageFromFile? bg;
    public Node? figureHolder;
    public SkinStoreCell? skinCell;
    /// <summary>
    /// Null when the opener passed no callback; the purchase then goes straight to the manager,
    /// with no blocker raised by this popup.
    /// </summary>
    Action<CharacterSkinSetting>? _unlock;

    /// <summary>The skin's preview; <paramref name="unlock"/> sends the unlock (the store's, which holds its blocker), else the manager's own.</summary>
    public void Setup(CharacterSkinSetting skin, Action<CharacterSkinSetting>? unlock = null)
    {
        setting = skin;
        _unlock = unlock;
        if (figureHolder != null && figures != null)
        {
            // Clears the figure of an earlier Setup so that figures don't pile up; the loop runs
            // over a copy because destroying a child can change the list.
            foreach (var child in figureHolder.Children.ToArray()) child.Destroy();
            FigureBackground.Create("SkinFigure", figures.Look(skin.characterId ?? "", skin.skinId), figureHolder.Size).SetParent(figureHolder);
        }
        // CgPath gives "" when either id is not a plain name, and then nothing is loaded. Ids "12"
        // and "3" give "/Images/HeroSkin/heroImage_skin_12S3_cg.png".
        if (SkinRules.CgPath(skin.characterId, skin.skinId) is { Length: > 0 } path) bg?.LoadTex(path);
        skinCell?.Setup(skin);
    }

    public void OnClickPurchase()
    {
        // Without a skin or a price the click does nothing, so the None step never reaches the
        // switch. The locals keep this skin and cost for the callbacks below, which run later.
        if (setting is not { unlockCost: { } cost } skin) return;
        var screens = new ScreenOpener(_diContainer, uiManager);
        switch (SkinRules.Purchase(skin, userItemManager.CheckEnoughCost))
        {
            case SkinPurchaseStep.Confirm:
                // The preview stays open behind the confirmation, so a player who backs out
                // returns to it.
                screens.OpenPopup(InjectedObjectID.SkinPurchaseConfirmPopup, n => ScreenSetup.Call<SkinPurchaseConfirmPopup>(n, p =>
                    p.Setup(skin.characterId ?? "", skin.skinId ?? "", cost, () =>
                    {
                        // The store's callback raises its blocker before sending; the other branch
                        // sends the same hero query without one.
                        if (_unlock != null) _unlock(skin);
                        else userPoseSkinManager.UnlockSkin(new PoseUnlockSkinQuery { characterId = skin.characterId, skinId = skin.skinId, characterType = PoseSkinType.HERO });
                        // Closes the preview only; the confirmation closes itself once this
                        // callback returns.
                        OnClose();
                    })));
                break;
            case SkinPurchaseStep.Redirect:
                screens.OpenPopup(InjectedObjectID.CommonRedirectPopup, n => ScreenSetup.Call<CommonRedirectPopup>(n, p => p.Setup(cost.ToItemData())));
                OnClose();
                break;
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(SkinPurchasePopup), 680, 1160);
        var popup = ctx.Add<SkinPurchasePopup>(root);
        PopupParts.Close(panel, popup);
        var picture = Themed.Panel("Picture", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -24).Height(720).InsetX(24, 24).Under(panel).Node;
        // Clips the 640 wide glow, the figure and the loaded picture to the frame.
        picture.AddComponent<RectMask>();
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Size(640, 640).Under(picture);
        popup.figureHolder = UI.Node("FigureHolder").Fill().Under(picture).Node;
        var cg = Themed.Image("Bg", new MaskArt(MaskShape.Circle, Color.Clear)).Fill().Under(picture).Node;
        // With awakeLoad off, loading waits for the path that Setup passes; until then the clear
        // art leaves the generated figure visible.
        popup.bg = cg.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, ui1 = cg.GetComponent<ThemedImage>() });
        var cell = SkinStoreCell.Build(ctx);
        cell.SetParent(panel);
        // Anchors and pivot share the bottom centre, so the offset of 140 is the cell's lower
        // edge: at 220 high it spans 140 to 360 above the panel's bottom.
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0.5f, 0);
        cell.AnchoredPosition = new Vector2(0, 140);
        popup.skinCell = cell.GetComponent<SkinStoreCell>();
        // The cell's own tap opens this same popup, so it is removed here to keep a preview from
        // opening another.
        popup.skinCell!.ShowOnly();
        var buy = PopupParts.BottomButton(panel, "PurchaseButton", Localization.Get("SkinPurchasePopupPurchase", "購買"), ButtonStyle.Primary, 280, 80, 36);
        Clicks.Bind(buy, popup.OnClickPurchase, popup);
        return root;
    }
}

/// <summary>The last question before an unlock: the skin's icon, its name in its rarity's colour and the price.</summary>
public sealed class SkinPurchaseConfirmPopup(IServiceProvider services, CharacterSkinSettingManager characterSkinSettingManager, UserItemManager userItemManager)
    : PopupContainer(services)
{
    public SkinItemIcon? skinItemIcon;
    public Text? skinNameText, costText;
    public Image? costIcon;
    /// <summary>
    /// Rows laid out again after each Setup, since the icon and price inside them change.
    /// </summary>
    public Node[] layoutGroup = [];
    public Action? onConfirm;

    public void Setup(string characterId, string skinId, CostData costData, Action? onConfirm)
    {
        // The key joins both ids, as in "12_3". Without a settings row the icon and name are left
        // as they are, while the price and callback are still set.
        if (characterSkinSettingManager.GetSetting(characterId + "_" + skinId) is { } row)
        {
            skinItemIcon?.Setup(characterId, skinId, 0.8f, 0.8f, true);
            if (skinNameText != null) skinNameText.Value = SkinRules.RarityName(Localization.Get(SkinRules.ConfirmNameKey(characterId, skinId)), row.rarity);
        }
        UiSprites.Load("ItemIcon", PackageStoreIcons.Name(userItemManager, costData.ToItemData()), costIcon);
        if (costText != null) costText.Value = costData.amount.ToString(CultureInfo.InvariantCulture);
        this.onConfirm = onConfirm;
        StartRoutine(PackageStoreIcons.Rebuild(layoutGroup));
    }

    public void OnClickComfirm()
    {
        // Runs before OnClose, so the unlock is sent while this popup is still open; with no
        // callback the click just closes it.
        onConfirm?.Invoke();
        OnClose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<SkinPurchaseConfirmPopup>(ctx, nameof(SkinPurchaseConfirmPopup), 560, 520,
            Localization.Get("SkinPurchaseConfirmPopupTitle", "購買造型"));
        PopupParts.Close(panel, popup);
        var icon = StoreParts.Template(ctx, InjectedObjectID.SkinItemIcon, SkinItemIcon.Build).Instantiate(ctx.Services, panel);
        // Centred between the title ribbon (down to -35) and the name (from -220), clear of both.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 1);
        icon.Pivot = new Vector2(0.5f, 0.5f);
        // The middle of -35 and -220 is -127.5, rounded to -128.
        icon.AnchoredPosition = new Vector2(0, -128);
        popup.skinItemIcon = icon.GetComponentInChildren<SkinItemIcon>(includeInactive: true);
        var name = Themed.Label("SkinNameText", "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -220).Height(50).InsetX(24, 24)
            .Under(panel).Node.GetComponent<Text>()!;
        // RarityName wraps the name in a color tag, which would show as plain text without this.
        name.RichText = true;
        popup.skinNameText = name;
        var row = UI.Row("CostRow", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -290).Height(50).Under(panel).Node;
        popup.costIcon = Themed.Image("CostIcon").Size(44, 44).Under(row).Node.GetComponent<Image>();
        // Repeats the icon's width for the row's layout: 44 + 8 spacing + 140 for the price makes
        // 192, centred as one group.
        popup.costIcon!.Node.AddComponent<LayoutElement>().PreferredWidth = 44;
        popup.costText = Themed.Label("CostText", "", TextRole.Number, TextAnchor.MiddleLeft).Size(140, 50).Under(row).Node.GetComponent<Text>();
        popup.costText!.Node.AddComponent<LayoutElement>().PreferredWidth = 140;
        popup.layoutGroup = [row];
        var confirm = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("SkinPurchaseConfirmPopupConfirm", "確認購買"), ButtonStyle.Primary, 260, 76, 30);
        Clicks.Bind(confirm, popup.OnClickComfirm, popup);
        return root;
    }
}
