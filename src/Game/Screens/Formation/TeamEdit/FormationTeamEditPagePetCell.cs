using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Screens.Formation.Widgets;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.TeamEdit;

/// <summary>Where a hero's battle figure comes from: its bundle, else hero 1203's, both through the guarded path check.</summary>
public static partial class TeamEditFigure
{
    public const string FallbackHeroId = "1203";

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex SafeId();

    /// <summary>"/Spines/Heros/{id}/Hero{id}" with the bundle extension; "" for an id that could leave the asset folder.</summary>
    public static string PathOf(string? heroId)
    {
        if (string.IsNullOrEmpty(heroId) || !SafeId().IsMatch(heroId)) return "";
        var path = $"/Spines/Heros/{heroId}/Hero{heroId}.{Config.AssetsBundleExtension}";
        return HeroUtility.IsSafeAssetPath(path) ? path : "";
    }

    /// <summary>The bundle to load: the hero's when its file exists, else hero 1203's.</summary>
    public static string BundlePath(string? heroId, Func<string, bool> exists)
    {
        var path = PathOf(heroId);
        return path.Length > 0 && exists(path) ? path : PathOf(FallbackHeroId);
    }
}

/// <summary>
/// A hero on a team editor's grid (or an enemy beside it): the hero's figure above its name, class and faction.
/// Player cells are drag cells of the grid; enemy cells face left and do not move.
/// </summary>
public class FormationTeamEditPagePetCell : Component
{
    readonly HeroSettingManager heroSettingManager;
    public UserHero? userHero;
    public string? heroId;
    public FormationPositionType positionType = FormationPositionType.NONE;
    public CommonDragDropCell? dragDropCell;
    public SkeletonGraphic? skeletonGraphic;
    public Node? curSpine;
    public Node? spineHolder;
    public Text? nameText;
    public Image? factionIcon, classIcon;
    public string DebugText = "";
    readonly SerialDisposable _loading = new();
    readonly SerialDisposable _click = new();
    bool _selected = true;

    public FormationTeamEditPagePetCell(HeroSettingManager heroSettingManager) => this.heroSettingManager = heroSettingManager;

    public bool IsSelected => _selected;

    public void Setup(UserHero? userHero, Action? onClick)
    {
        this.userHero = userHero;
        heroId = userHero?.heroId;
        SetSpine(heroId, false);
        positionType = FormationPositionType.NONE;
        _click.Disposable = dragDropCell?.OnClickEvent.Subscribe(_ => onClick?.Invoke());
        ShowHero(heroId);
    }

    public void SetupEnemy(EnemySetting enemySetting, bool showNameGroup)
    {
        if (dragDropCell != null) dragDropCell.Enabled = false;
        heroId = enemySetting.heroId;
        SetSpine(heroId, true);
        ShowHero(heroId);
        nameText?.Node.SetActive(showNameGroup);
    }

    void ShowHero(string? id)
    {
        var setting = heroSettingManager.GetSetting(id ?? "");
        if (setting != null)
        {
            HeroUtility.LoadHeroTypeImageFromFile(setting.heroType, classIcon, true);
            HeroUtility.LoadHeroSmallFlagFactionImageFromFile(setting.campsite, factionIcon);
        }
        if (nameText != null) nameText.Value = Localization.Get("hero_name_" + id);
        DebugText = id + "\n" + positionType;
    }

    /// <summary>Loads the hero's figure (hero 1203's when its bundle is missing, a generated one when none loads) facing right, or left for an enemy.</summary>
    public void SetSpine(string? heroId, bool isEnemy)
    {
        if (spineHolder == null) return;
        var resources = AtlasManager.ResourcesOf(Node.Loop);
        var path = TeamEditFigure.BundlePath(heroId, p => resources?.IsExistEx(ResourceManager.FullPath(p)) == true);
        var load = resources != null && path.Length > 0
            ? resources.LoadAssetBundleAsync(path).Take(1).Catch<AssetBundleRes, Exception>(_ => Observable.Return(AssetBundleRes.StandIn("Hero" + heroId)))
            : Observable.Return(AssetBundleRes.StandIn("Hero" + heroId));
        _loading.Disposable = load.Subscribe(bundle =>
        {
            if (Node == null || Node.IsDestroyed) return;
            curSpine?.Destroy();
            var figure = bundle.GetSpinePrefab("")?.Instantiate(null, spineHolder) ?? Generated(heroId);
            figure.SetActive(true);
            figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
            figure.AnchoredPosition = Vector2.Zero;
            figure.LocalScale = new Vector2(0.85f, 0.85f);
            curSpine = figure;
            skeletonGraphic = figure.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
            _figureImage = figure.GetComponent<ThemedImage>();
            var flip = new Vector2(isEnemy ? -1 : 1, 1);
            if (skeletonGraphic != null)
            {
                skeletonGraphic.Node.Pivot = new Vector2(0.5f, 0);
                skeletonGraphic.Node.LocalScale = flip;
                skeletonGraphic.RaycastTarget = false;
                if (skeletonGraphic.HasAnimation("idle")) skeletonGraphic.SetAnimation(0, "idle", true);
            }
            else figure.LocalScale *= flip;
            ApplyTint();
        });
    }

    ThemedImage? _figureImage;

    // No bundle at all (not even hero 1203's): the hero's picture stands on the position as a cut-out figure.
    Node Generated(string? heroId)
    {
        var node = new Node("Hero" + heroId);
        node.SetParent(spineHolder);
        node.Pivot = new Vector2(0.5f, 0);
        node.Size = new Vector2(150, 170);
        var art = FormationArt.HeroPicture(heroSettingManager, heroId, bust: true);
        if (art == null)
        {
            node.AddComponent(new SkeletonGraphic(SkeletonData.CreateFallback("Hero" + heroId)));
            return node;
        }
        var image = node.AddComponent<ThemedImage>();
        image.Art = art;
        image.RaycastTarget = false;
        return node;
    }

    /// <summary>Full colour when selected, grey when not.</summary>
    public void SetSelected(bool selected)
    {
        _selected = selected;
        ApplyTint();
    }

    void ApplyTint()
    {
        var tint = _selected ? Color.White : new Color(128, 128, 128, 255);
        if (skeletonGraphic != null) skeletonGraphic.Color = tint;
        if (_figureImage != null) _figureImage.Color = tint;
    }

    protected override void OnDestroy()
    {
        _loading.Dispose();
        _click.Dispose();
    }

    public const float Width = 190, Height = 200;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("TeamEditPetCell").Size(Width, Height).Node;
        var hit = root.AddComponent<ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        // The overlap area stands in for the figure's trigger box: the grid finds the base under a dragged cell by it.
        root.AddComponent<OverlapArea>();
        var cell = ctx.Add<FormationTeamEditPagePetCell>(root);
        var drag = root.AddComponent<CommonDragDropCell>();
        drag.droppedOnlyCallSelf = true;
        drag.isScale = true;
        cell.dragDropCell = drag;
        var body = UI.Node("Body").Fill().Under(root).Node;
        drag.scaleTarget = body;
        Themed.Image("Shadow", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Shadow.WithAlpha(0.55f), UiTheme.Colors.Shadow.WithAlpha(0)))
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Pos(0, 44).Size(130, 34).Under(body);
        cell.spineHolder = UI.Node("SpineHolder").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(150).Pos(0, 40).Under(body).Node;
        var plate = Themed.Panel("NamePlate", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(36).InsetX(6, 6).Under(body).Node;
        cell.classIcon = Themed.Image("ClassIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(4, 0).Size(28, 28).Under(plate).Node.GetComponent<ThemedImage>();
        cell.factionIcon = Themed.Image("FactionIcon").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-4, 0).Size(24, 28).Under(plate).Node.GetComponent<ThemedImage>();
        cell.nameText = Themed.Label("NameText", "", TextRole.Caption).Fill().Stretch(34, 0, 30, 0).Under(plate).Node.GetComponent<Text>();
        cell.nameText!.BestFit = true;
        cell.nameText.MinSize = 12;
        // The plate with its icons and name is one picture under the moving figure (its shadow reaches 24 below).
        plate.AddComponent<BufferedContainer>().Margin = 26;
        return root;
    }
}
