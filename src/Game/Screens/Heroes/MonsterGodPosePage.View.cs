using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Heroes;

// The pose page's tree, back to front: the figure holder filling the page; the controls over it (the back button,
// the encounter button, the pose chooser in a band along the bottom with its lock notice and unlock button), and the
// encounter's way back.
public partial class MonsterGodPosePage
{
    public const float ChooserHeight = 300, CellHeight = 260;

    public static Node Build(TemplateContext ctx) => Build<MonsterGodPosePage>(ctx, nameof(MonsterGodPosePage));

    /// <summary>The page's tree with a page component of type <typeparamref name="T"/> (a subclass brings its own controls on top).</summary>
    public static Node Build<T>(TemplateContext ctx, string name) where T : MonsterGodPosePage
    {
        Node root = UI.Node(name).Stretch().Fade().Node;
        var page = ctx.Add<T>(root);
        page.spineHolder = Themed.Panel("SpineHolder", PanelStyle.Dark).Fill().Under(root).Node;
        var ground = page.spineHolder.GetComponent<ThemedImage>()!;
        ground.Art = new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Night, Bottom = UiTheme.Colors.NightDeep, Radius = 0 });
        // The ground holds taps from the page beneath; the figure itself answers none.
        ground.RaycastTarget = true;
        page.debug2002 = UI.Node("Debug2002").Active(false).Under(root).Node;
        page.debug2003 = UI.Node("Debug2003").Active(false).Under(root).Node;

        var content = UI.Node("Content").Fill().Under(root).Node;
        page.content = content;
        var back = PopupParts.Button("BackButton", "◀", ButtonStyle.Secondary, 76, 64);
        back.AnchorMin = back.AnchorMax = back.Pivot = new Vector2(0, 1);
        back.AnchoredPosition = new Vector2(18, -16);
        back.SetParent(content);
        Clicks.Bind(back, page.OnBackBtnClicked, page);

        var encounter = PopupParts.Button("EncounterBtn", Localization.Get("MonsterGodPosePage_Encounter", "互動"), ButtonStyle.Secondary, 132, 64);
        encounter.AnchorMin = encounter.AnchorMax = encounter.Pivot = new Vector2(1, 1);
        encounter.AnchoredPosition = new Vector2(-18, -16);
        encounter.SetParent(content);
        encounter.SetActive(false);
        Clicks.Bind(encounter, page.OnClickEncounterBtn, page);
        page.encounterBtn = encounter;

        BuildChooser(ctx, page, content);

        // With the controls away for the encounter, a tap anywhere lands here and brings them back.
        var catcher = Themed.Image("EncounterTapCatcher", new MaskArt(MaskShape.Circle, Color.Clear), raycast: true).Fill().Under(root).Node;
        catcher.SetActive(false);
        Clicks.Bind(catcher, page.EndEncounter, page);
        page.encounterTapCatcher = catcher;

        // The way back from the encounter, shown while it plays (as the home page's view mode has its own).
        var encounterBack = PopupParts.Button("EncounterBackButton", Localization.Get("MonsterGodPosePage_EncounterBack", "返回"), ButtonStyle.Secondary, 200, 70);
        encounterBack.AnchorMin = encounterBack.AnchorMax = new Vector2(0.5f, 0);
        encounterBack.Pivot = new Vector2(0.5f, 0);
        encounterBack.AnchoredPosition = new Vector2(0, 60);
        encounterBack.SetParent(root);
        encounterBack.SetActive(false);
        Clicks.Bind(encounterBack, page.EndEncounter, page);
        page.encounterBackBtn = encounterBack;
        page.itemUsePopup = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.ItemUsePopup);
        return root;
    }

    static void BuildChooser(TemplateContext ctx, MonsterGodPosePage page, Node content)
    {
        var band = UI.Node("SelectContent").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(ChooserHeight).Under(content).Node;
        Themed.Image("Shade", new MaskArt(MaskShape.Glow, new Color(4, 6, 14, 200))).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, -80).Height(ChooserHeight + 120)
            .InsetX(-160, -160).Under(band);
        page.selectContent = band;

        var scroll = UI.ScrollView("PoseScroll", vertical: false, horizontal: true).Fill().Stretch(0, 14, 0, 20).Under(band).Node;
        var rect = scroll.GetComponent<ScrollRect>()!;
        var list = rect.Content!;
        list.AnchorMin = new Vector2(0, 0);
        list.AnchorMax = new Vector2(0, 1);
        list.Pivot = new Vector2(0, 0.5f);
        list.SizeDelta = Vector2.Zero;
        // Half a view of room on either side, so the first and the last pose can reach the middle.
        list.AddComponent(new HorizontalLayoutGroup { Spacing = 10, ChildAlignment = TextAnchor.MiddleLeft, Padding = new Padding(330, 330, 0, 0) });
        list.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        var menu = scroll.AddComponent(new MonsterGodPoseSelectMenu { cellSize = new Vector2(60, CellHeight) });
        menu.scrollRect = rect;
        page.selectMenu = menu;
        page.poseCellParent = list;
        page.poseCellObject = new UiTemplate("MonsterGodPoseCell", MonsterGodPoseCell.Build);

        var notice = Themed.Panel("LockNotice", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, 6).Size(440, 56).Active(false).Under(band).Node;
        page.lockNoticeText = Themed.Label("LockNoticeText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Stretch(16, 0, 16, 0).Under(notice).Node.GetComponent<Text>();
        var unlock = PopupParts.Button("PoseUnlockBtn", Localization.Get("MonsterGodPosePage_Unlock", "解鎖姿勢"), ButtonStyle.Primary, 240, 64);
        unlock.AnchorMin = unlock.AnchorMax = new Vector2(0.5f, 1);
        unlock.Pivot = new Vector2(0.5f, 0);
        unlock.AnchoredPosition = new Vector2(0, 4);
        unlock.SetParent(band);
        unlock.SetActive(false);
        Clicks.Bind(unlock, page.OnClickUnlockBtn, page);
        page.poseUnlockBtn = unlock;
    }
}

public sealed partial class MonsterGodPoseCell
{
    /// <summary>A tall card with the pose's picture, a gold frame when chosen, a lock when locked.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("MonsterGodPoseCell", PanelStyle.Card).Size(60, MonsterGodPosePage.CellHeight).Node;
        root.AddComponent<LayoutElement>().PreferredWidth = 60;
        root.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var cell = root.AddComponent<MonsterGodPoseCell>();
        var picture = UI.Node("Picture").Fill().Stretch(4, 4, 4, 4).Clip().Under(root).Node;
        cell.cellImg = Themed.Image("CellImg").Fill().Under(picture).Node.GetComponent<ThemedImage>();
        cell.OnSelectImage = Themed.Image("Selected", ArtCatalog.Selection).Fill().Stretch(-4, -4, -4, -4).Active(false).Under(root).Node;
        cell.OnLockImage = Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖"))
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 10).Size(40, 40).Active(false).Under(root).Node;
        return root;
    }
}
