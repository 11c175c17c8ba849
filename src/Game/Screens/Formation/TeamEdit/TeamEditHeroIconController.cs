using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core.Installers;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.TeamEdit;

/// <summary>
/// A hero in a team editor's list. The list scrolls under every gesture; a drag whose first move goes upwards by more
/// than five units also picks the hero up (the editor then drags a grid cell for it). A tap while the list glides does nothing.
/// </summary>
public class TeamEditHeroIconController : Component
{
    public UserHero? _userHero;
    public HeroIconController? heroiconController;
    public Text? statusLabel;
    /// <summary>The plate under the status label: drawn only while it says something, the icon's badges left clear.</summary>
    public Node? statusPlate;
    public ObservablePointerTrigger? trigger;
    public ScrollRect? scrollRect;
    public bool drag;
    public Vector2 _lastPosition;
    Action? _onClick, _onStartDrag, _onEndDrag;
    bool _wired;

    public string? heroId => _userHero?.heroId;

    /// <summary>Whether a drag that moved from <paramref name="begin"/> to <paramref name="now"/> (screen y grows downwards) picks the hero up.</summary>
    public static bool PicksUp(Vector2 begin, Vector2 now) => begin.Y - now.Y > 5;

    public void Setup(UserHero userHero, Action? onClickEvent, Action? onStartDrag, Action? onEndDrag)
    {
        _userHero = userHero;
        heroiconController?.Setup(userHero, 1, 1, true);
        SetStatusLabel("");
        _onClick = onClickEvent;
        _onStartDrag = onStartDrag;
        _onEndDrag = onEndDrag;
        Wire();
    }

    public void SetStatusLabel(string msg)
    {
        if (statusLabel != null) statusLabel.Value = msg;
        statusPlate?.SetActive(msg.Length > 0);
    }

    // The pointer stream is subscribed once for the icon's life; a recycled icon only changes what it calls.
    void Wire()
    {
        if (_wired || trigger == null) return;
        _wired = true;
        scrollRect ??= Node.GetComponentInParent<ScrollRect>();
        trigger.OnPointerClickAsObservable().Subscribe(_ =>
        {
            if (drag || (scrollRect != null && scrollRect.Velocity != Vector2.Zero)) return;
            _onClick?.Invoke();
        }).AddTo(this);
        trigger.OnInitializePotentialDragAsObservable().Subscribe(e => scrollRect?.OnInitializePotentialDrag(e)).AddTo(this);
        trigger.OnBeginDragAsObservable().Subscribe(e =>
        {
            _lastPosition = e.PressPosition;
            scrollRect?.OnBeginDrag(e);
        }).AddTo(this);
        trigger.OnDragAsObservable().Subscribe(e =>
        {
            scrollRect?.OnDrag(e);
            if (drag) return;
            if (Vector2.DistanceSquared(e.Position, _lastPosition) < 1e-10f) return;
            drag = true;
            if (PicksUp(_lastPosition, e.Position)) _onStartDrag?.Invoke();
        }).AddTo(this);
        trigger.OnEndDragAsObservable().Subscribe(e =>
        {
            scrollRect?.OnEndDrag(e);
            drag = false;
            _onEndDrag?.Invoke();
        }).AddTo(this);
        trigger.OnScrollAsObservable().Subscribe(e => scrollRect?.OnScroll(e)).AddTo(this);
    }

    public static Node Build(TemplateContext ctx)
    {
        var size = UiTheme.Metrics.IconSize;
        var root = UI.Node(nameof(TeamEditHeroIconController)).Size(size, size).Node;
        var handle = ctx.Add<TeamEditHeroIconController>(root);
        if (ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.HeroIconController) is { } template)
        {
            var icon = template.Instantiate(ctx.Services, root);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            handle.heroiconController = icon.GetComponent<HeroIconController>();
            if (icon.GetComponent<ThemedImage>() is { } inner) inner.RaycastTarget = false;
        }
        var label = Themed.Panel("StatusPlate", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(24).InsetX(4, 4).Under(root).Node;
        handle.statusLabel = Themed.Label("StatusLabel", "", TextRole.Caption).Fill().Under(label).Node.GetComponent<Text>();
        handle.statusLabel!.Color = UiTheme.Colors.GoldLight;
        handle.statusPlate = label;
        label.SetActive(false);
        var hit = UI.Node("Hit").Fill().Under(root).Node.AddComponent<ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        handle.trigger = hit.Node.AddComponent<ObservablePointerTrigger>();
        return root;
    }
}
