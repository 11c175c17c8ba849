using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Formation;

/// <summary>
/// The drag handle of a hero-list icon: a drag along the list scrolls it, a drag away from it lifts the icon,
/// which follows the pointer and reports the position base it is released on. A tap is a click.
/// </summary>
public class FormationHeroIconController : ListIconDragHandle
{
    readonly UIManager? uiManager;
    public HeroIconController? heroiconController;
    /// <summary>The tutorial's target object; set on a tutorial clone.</summary>
    public Node? tutoriaDraglTarget;
    /// <summary>A copy of a list icon that the tutorial lays over its dialog: it is dragged where it stands.</summary>
    public bool isTutorialClone;

    public FormationHeroIconController(UIManager? uiManager = null) => this.uiManager = uiManager;

    public string? heroId => heroiconController?.heroId;
    public bool IsTutorialClone => tutoriaDraglTarget != null && (isTutorialClone || uiManager == null);

    // A tutorial clone is dragged where it stands, over the list.
    protected override bool InList => !IsTutorialClone;

    // The tutorial shows its own mark on its target.
    protected override bool LightsSlots => tutoriaDraglTarget == null;

    // A tutorial clone is held a little below the pointer, so the finger does not hide it.
    protected override Vector2 PointerOffset => IsTutorialClone ? new Vector2(0, 68 * UiMath.ScaleOf(Node)) : Vector2.Zero;

    // The lesson's copy counts on its target only; a drop anywhere else sends it back.
    protected override bool Takes(CommonDragDropBase slot, OverlapArea area) =>
        IsTutorialClone ? area.Node == tutoriaDraglTarget : base.Takes(slot, area) || (tutoriaDraglTarget != null && area.Node == tutoriaDraglTarget);

    public static Node Build(TemplateContext ctx)
    {
        var size = Game.Ui.Theme.UiTheme.Metrics.IconSize;
        var root = UI.Node(nameof(FormationHeroIconController)).Size(size, size).Node;
        root.AddComponent<OverlapArea>();
        var handle = ctx.Add<FormationHeroIconController>(root);
        Node? icon = null;
        if (ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.HeroIconController) is { } template)
        {
            icon = template.Instantiate(ctx.Services, root);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            handle.heroiconController = icon.GetComponent<HeroIconController>();
        }
        TakePointer(handle, root, icon);
        return root;
    }
}
