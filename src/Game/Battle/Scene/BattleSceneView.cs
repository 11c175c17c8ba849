using System.Numerics;
using Engine.Camera;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Battle.Hud;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Battle.Scene;

/// <summary>
/// The battle scene's template, in code: the field (a 16:9 band across the portrait screen, with its
/// camera over the world of background, units, gods and HP bars) and the HUD around it (players, team HP,
/// round counter and tabs, god icons and SP, speed, skip and pause). It sets every scene field of the
/// <see cref="CoreGameSystem"/> and its <see cref="BattleSceneController"/>.
/// </summary>
public static class BattleSceneView
{
    public const string CanvasName = "BattleCanvas", SceneName = "BattleScene";
    /// <summary>How far above the screen's middle the field's band sits.</summary>
    public const float FieldRaise = 60;
    /// <summary>The band's height on the 720-wide portrait layout (16:9 across its width).</summary>
    public const float BandHeight = 405;
    /// <summary>The background's rectangle in world units: wider and taller than the view so that zoom and shake never show its edge.</summary>
    public static readonly Rect BackgroundRect = new(-760, -470, 1520, 900);
    public const int GodIconCount = 3;
    /// <summary>How far under the field's band the total counter's middle sits.</summary>
    public const float TotalCounterDrop = 56;

    /// <summary>Builds the scene under a new canvas and returns its controller.</summary>
    public static CoreGameSystem Build(IServiceProvider services, GameLoop loop)
    {
        Node canvas = UI.Canvas(CanvasName);
        // No backdrop: the frame's clear colour is the night around the field (a full-screen picture would be drawn every frame for nothing).
        var game = ActivatorUtilities.CreateInstance<CoreGameSystem>(services);
        var controller = new BattleSceneController();
        canvas.AddComponent(controller);
        game.sceneController = controller;

        BuildField(canvas, game, controller);
        // The HUD takes taps on its controls; its empty areas let them through.
        Node ui = UI.Node("UICanvas").Stretch().Fade(1, interactable: true, blocksInput: true).Under(canvas);
        game.uICanvas = ui;
        game.sceneUICanvasGroup = ui.GetComponent<FadeGroup>();
        BuildTop(ui, game);
        BuildBottom(ui, game);
        // The total counter of an action's damage: in the free strip under the field, to its right (over the field it
        // would cover the defending god's head).
        game.BattleTextUiRoot = UI.Node("BattleTextUiRoot").Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Size(300, 120)
            .Pos(205, FieldRaise - BandHeight / 2 - TotalCounterDrop).Under(ui).Node;
        game.BattleTextUiRoot.LocalScale = new Vector2(0.8f);
        BuildBanner(ui, game);
        loop.Add(canvas);
        // The HUD's panels and buttons stay as they are all battle long: each is drawn from a picture, and each bar
        // of the HUD is kept as one picture between its changes (a round, an SP gain, a tap).
        BakedArt.BakePanels(ui);
        foreach (var bar in new[] { "Top", "FieldTop", "Bottom" })
            if (ui.Find(bar) is { } node) node.AddComponent<BufferedContainer>();
        canvas.AddComponent(game);
        return game;
    }

    // ---------- the field

    static void BuildField(Node canvas, CoreGameSystem game, BattleSceneController controller)
    {
        var band = UI.Node("BattleField").Anchor(AnchorPreset.StretchMiddle).Pivot(0.5f, 0.5f).Height(BandHeight).Pos(0, FieldRaise).Clip().Under(canvas).Node;
        band.AddComponent<BattleSceneScaler>();
        var shake = UI.Node("CameraShake").Stretch().Under(band).Node;
        controller.shakeTarget = shake;
        var world = UI.Node("World").Under(shake).Node;
        var rig = world.AddComponent(new CameraRig { FollowDamping = 0.08f });
        controller.virtualCamera = rig;
        controller.cameraComponentBase = new CameraBody();

        // Background: sky, ground and front, each drawn in code until its picture arrives.
        var bg = World("Background", BackgroundRect).Under(world).Node;
        game.bgImage = bg;
        game.bgBack = Layer("Sky", bg, 1);
        game.bgGround = Layer("Ground", bg, BattleFieldArt.ShareOf(BattleFieldArt.Layer.Ground));
        game.bgFront = Layer("Front", bg, BattleFieldArt.FrontShare);
        game.bgFront.Node.ZOrder = 10;
        // Sky, ground and front stand still behind the units: one picture of the three, carried by the shake.
        bg.AddComponent<BufferedContainer>().Margin = 0;

        var dim = UI.Image("DimCover", new Color(0, 0, 0, 0)).Under(world).Raycast(false).Node;
        Place(dim, BackgroundRect);
        controller.dimCover = dim.GetComponent<Image>();
        controller.dimCover!.Alpha = 0;

        var pets = UI.Node("PetPanel").Under(world).Node;
        game.petPanel = pets;
        game.atkGodPanel = GodPanel("AtkGodPanel", pets, new Vector2(-460, 5));
        game.defGodPanel = GodPanel("DefGodPanel", pets, new Vector2(460, 5));
        game.currentAtkGod = game.atkGodPanel.AddComponent<BattleGod>();
        game.currentDefGod = game.defGodPanel.AddComponent<BattleGod>();
        game.atkTeamPanel = UI.Node("AtkTeamPanel").Fade(1, interactable: false, blocksInput: false).Under(pets).Node;
        game.defTeamPanel = UI.Node("DefTeamPanel").Fade(1, interactable: false, blocksInput: false).Under(pets).Node;
        (game.atkTeamsGo, game.atkLayerArray) = Slots("Atk", game.atkTeamPanel, game.atkTeamPositions);
        (game.defTeamsGo, game.defLayerArray) = Slots("Def", game.defTeamPanel, game.defTeamPositions);

        game.HpBarRoot = UI.Node("HpBarRoot").Under(world).Node;
        game.hitEffectRoot = UI.Node("HitEffectRoot").Under(world).Node;
        game.BattleTextRoot = UI.Node("BattleTextRoot").Under(world).Node;
        // The skill and passive banners over the numbers: a number already in the air never covers a name that comes after it.
        game.BannerRoot = UI.Node("BannerRoot").Under(world).Node;
        controller.cameraCenterFocus = UI.Node("CameraCenterFocus").Under(world).Node;
        controller.cameraCenterFocus.LocalPosition = controller.cameraDefaultOffset;
    }

    static UiBuilder World(string name, Rect r)
    {
        var b = UI.Node(name);
        Place(b.Node, r);
        return b;
    }

    static void Place(Node node, Rect r)
    {
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(r.Width, r.Height);
        node.AnchoredPosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>A background layer over the bottom <paramref name="share"/> of the background.</summary>
    static ThemedImage Layer(string name, Node bg, float share)
    {
        Themed.Image(name).Anchor(Vector2.Zero, new Vector2(1, share)).Pivot(0.5f, 0.5f).Under(bg).Out(out ThemedImage image);
        image.Node.SizeDelta = Vector2.Zero;
        image.RaycastTarget = false;
        return image;
    }

    static Node GodPanel(string name, Node parent, Vector2 rest)
    {
        var panel = UI.Node(name).Size(260, 220).Pivot(0.5f, 0).Under(parent).Node;
        panel.AnchoredPosition = rest;
        return panel;
    }

    /// <summary>Six slot objects at their home points (nearer rows drawn over farther), each with the layer its figure goes in.</summary>
    static (Node[] slots, Node[] layers) Slots(string side, Node panel, List<Vector3> homes)
    {
        var slots = new Node[homes.Count];
        var layers = new Node[homes.Count];
        for (int i = 0; i < homes.Count; i++)
        {
            var slot = UI.Node($"{side}Slot{i}").Size(110, 200).Pivot(0.5f, 0).ZOrder((int)-homes[i].Z).Under(panel).Node;
            slot.AnchoredPosition = new Vector2(homes[i].X, homes[i].Y);
            slots[i] = slot;
            layers[i] = UI.Node($"{side}Layer{i}").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(0, 0).Under(slot).Node;
        }
        return (slots, layers);
    }

    // ---------- the HUD

    static void BuildTop(Node ui, CoreGameSystem game)
    {
        var top = UI.Node("Top").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(240).Under(ui).Node;
        game.atkPlayerInfoPanel = PlayerPanel("AtkPlayerInfoPanel", top, left: true, out game.atkPlayerIcon, out game.atkPlayerTitleIcon, out game.atkPlayerNameText);
        game.defPlayerInfoPanel = PlayerPanel("DefPlayerInfoPanel", top, left: false, out game.defPlayerIcon, out game.defPlayerTitleIcon, out game.defPlayerNameText);
        // Over the field: the teams' HP, and the round counter under them.
        var over = UI.Node("FieldTop").Anchor(AnchorPreset.StretchMiddle).Pivot(0.5f, 0).Height(90).Pos(0, FieldRaise + BandHeight / 2 + 4).Under(ui).Node;
        game.atkTeamTotalHpBar = TeamBar("AtkTeamTotalHp", over, left: true);
        game.defTeamTotalHpBar = TeamBar("DefTeamTotalHp", over, left: false);
        Themed.Label("Versus", "VS", TextRole.Title).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(80, 40).Pos(0, -2).Under(over);

        game.roundInfo = UI.Node("RoundInfo").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(300, 40).Pos(0, -16).Under(top).Node;
        game.roundTabs = new Node[3];
        for (int i = 0; i < 3; i++)
        {
            var tab = Themed.Panel("RoundTab" + (i + 1), PanelStyle.Toast).Anchor(AnchorPreset.Center).Size(88, 34).Pos((i - 1) * 96, 0).Under(game.roundInfo).Node;
            Themed.Label("Label", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TextRole.Number).Stretch().Under(tab);
            tab.SetActive(false);
            game.roundTabs[i] = tab;
        }

        game.battleTurnInfoGroup = Themed.Panel("BattleTurnInfoGroup", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(150, 42)
            .Pos(0, 4).Under(over).Active(false).Node;
        UI.Text("BattleTurnDisplayText", "", UiTheme.TextSize.Heading, UiTheme.Colors.Text).Stretch().Under(game.battleTurnInfoGroup).Out(out Text turn);
        turn.RichText = true;
        game.battleTurnDisplayText = turn;

        UI.Text("AtkHpDebugText", "", 16).Anchor(AnchorPreset.BottomLeft).Size(200, 20).Under(top).Out(out Text atkDebug);
        UI.Text("DefHpDebugText", "", 16).Anchor(AnchorPreset.BottomRight).Size(200, 20).Under(top).Out(out Text defDebug);
        (game.atkHpDebugText, game.defHpDebugText) = (atkDebug, defDebug);
    }

    static Node PlayerPanel(string name, Node parent, bool left, out ThemedImage icon, out ThemedImage title, out Text nameText)
    {
        var panel = UI.Node(name).Anchor(left ? AnchorPreset.TopLeft : AnchorPreset.TopRight).Pivot(left ? 0 : 1, 1).Size(330, 96)
            .Pos(left ? 16 : -16, -64).Under(parent).Node;
        Themed.Image("PlayerIcon", ArtCatalog.EmptySlot).Anchor(left ? AnchorPreset.Left : AnchorPreset.Right).Pivot(left ? 0 : 1, 0.5f)
            .Size(84, 84).Under(panel).Active(false).Out(out icon);
        Themed.Image("PlayerTitleIcon").Anchor(left ? AnchorPreset.TopLeft : AnchorPreset.TopRight).Pivot(left ? 0 : 1, 1).Size(110, 30)
            .Pos(left ? 96 : -96, -4).Under(panel).Out(out title);
        Themed.Label("PlayerNameText", "", TextRole.Heading, left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight)
            .Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(44).InsetX(left ? 96 : 0, left ? 0 : 96).Under(panel).Out(out nameText);
        // A long name (a boss's title and name) shrinks onto its one line instead of breaking inside a word.
        nameText.Wrap = false;
        nameText.MaxSize = nameText.FontSize;
        nameText.MinSize = 14;
        nameText.BestFit = true;
        return panel;
    }

    static Image TeamBar(string name, Node parent, bool left)
    {
        var track = Themed.Panel(name, PanelStyle.BarTrack).Anchor(AnchorPreset.Top).Pivot(left ? 1 : 0, 1).Size(290, 22)
            .Pos(left ? -44 : 44, -12).Under(parent).Node;
        var c = left ? UiTheme.Colors.Positive : UiTheme.Colors.Negative;
        Themed.Image("Fill", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(c, 0.3f), Bottom = UiTheme.Colors.Darker(c, 0.25f), Radius = 8, Gloss = new Color(255, 255, 255, 45),
        })).Stretch(3, 3, 3, 3).Under(track).Out(out ThemedImage fill);
        fill.Type = ImageType.Filled;
        fill.FillMethod = Engine.Rendering.FillMethod.Horizontal;
        fill.FillOrigin = left ? Engine.Rendering.FillOrigin.Right : Engine.Rendering.FillOrigin.Left;
        fill.FillAmount = 0;
        return fill;
    }

    static void BuildBottom(Node ui, CoreGameSystem game)
    {
        var bottom = UI.Node("Bottom").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(380).Under(ui).Node;
        var gods = Themed.Panel("GodPanel", PanelStyle.Card).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Size(400, 190).Pos(16, 150).Under(bottom).Node;
        for (int i = 0; i < GodIconCount; i++)
        {
            var icon = BattleGodIcon.Build(gods, "GodIcon" + i);
            icon.Node.AnchorMin = icon.Node.AnchorMax = new Vector2(0, 1);
            icon.Node.Pivot = new Vector2(0, 1);
            icon.Node.AnchoredPosition = new Vector2(20 + i * 124, -20);
            game.atkGodIcons.Add(icon);
        }
        var sp = Themed.Panel("GodSpTrack", PanelStyle.BarTrack).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(26).InsetX(20, 96).Pos(-38, 22).Under(gods).Node;
        Themed.Image("GodSpFill", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(UiTheme.Colors.Info, 0.3f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.3f), Radius = 8,
            Gloss = new Color(255, 255, 255, 45),
        })).Stretch(3, 3, 3, 3).Under(sp).Out(out ThemedImage spFill);
        spFill.Type = ImageType.Filled;
        spFill.FillMethod = Engine.Rendering.FillMethod.Horizontal;
        spFill.FillAmount = 0;
        game.atkTeamGodSpBar = spFill;
        Themed.Label("GodSpText", "0", TextRole.Number).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Size(70, 30).Pos(-18, 20).Under(gods).Out(out Text spText);
        game.atkTeamGodSpText = spText;

        // The controls: placed here, wired by the battle controls.
        game.gameSpeedSprite = [SpeedArt("×1"), SpeedArt("×2"), SpeedArt("×3")];
        var speed = ControlButton("SpeedButton", bottom, new Vector2(-16, 250));
        Themed.Image("GameSpeedIcon", game.gameSpeedSprite[0]).Stretch(10, 10, 10, 10).Under(speed).Out(out ThemedImage speedIcon);
        game.gameSpeedIcon = speedIcon;
        game.speedButton = speed;
        var skip = ControlButton("SkipButton", bottom, new Vector2(-16, 150));
        game.skipButton = skip;
        Themed.Label("Label", "≫", TextRole.Title).Stretch().Under(skip);
        game.skipButtonLock = UI.Node("SkipButtonLock").Stretch().Under(skip).Node;
        UI.Image("Cover", new Color(10, 12, 22, 170)).Stretch(4, 4, 4, 4).Under(game.skipButtonLock);
        // The badge sits on the button's corner: over its middle it stood on the ≫, which showed through it.
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.TextMuted, UiTheme.Colors.WellEdge, "鎖")).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f)
            .Pos(-8, -8).Size(34, 34).Under(game.skipButtonLock);
        game.pauseButton = ControlButton("PauseButton", ui, new Vector2(-16, 0));
        game.pauseButton.AnchorMin = game.pauseButton.AnchorMax = new Vector2(1, 1);
        game.pauseButton.Pivot = new Vector2(1, 1);
        game.pauseButton.AnchoredPosition = new Vector2(-16, -170);
        Themed.Label("Label", "II", TextRole.Title).Stretch().Under(game.pauseButton);
#if DEBUG
        BuildDebugButtons(ui, game);
#endif
    }

#if DEBUG
    /// <summary>The developers' buttons: fetch a battle from the local server, play the sequence again, back to the main scene.</summary>
    static void BuildDebugButtons(Node ui, CoreGameSystem game)
    {
        // A row along the foot, under the gods' panel, where no part of the battle's own bars or buttons stands.
        var row = UI.Row("DebugButtons", 8, TextAnchor.LowerLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(16, 40).Size(350, 48).Under(ui).Node;
        foreach (var (name, label, action) in new (string, string, Action)[]
                 {
                     ("DebugSetBattleButton", "取戰", game.DebugSetBattle), ("DebugReplayButton", "重播", game.OnClickDebugReplayBattle),
                     ("DebugBackButton", "返回", game.OnClickDebugBackToDemoScene),
                 })
        {
            var button = Themed.Button(name, ButtonStyle.Secondary).Size(110, 48).Under(row).Node;
            button.GetComponent<ThemedImage>()!.RaycastTarget = true;
            button.AddComponent<LayoutElement>().PreferredWidth = 110;
            Themed.Label("Label", label, TextRole.ButtonLabel).Stretch().Under(button);
            button.AddComponent<Button>().OnClick.Subscribe(_ => action()).AddTo(game);
        }
    }
#endif

    static Art SpeedArt(string text) => new PanelArt(new ShapeStyle
    {
        Top = Color.Clear, Bottom = Color.Clear, Radius = 0,
    }, text, UiTheme.Colors.GoldLight);

    static Node ControlButton(string name, Node parent, Vector2 pos)
    {
        var node = Themed.Button(name, ButtonStyle.Secondary).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Size(84, 84).Under(parent).Node;
        node.AnchoredPosition = pos;
        if (node.GetComponent<ThemedImage>() is { } image) image.RaycastTarget = true;
        node.AddComponent<Button>();
        return node;
    }

    static void BuildBanner(Node ui, CoreGameSystem game)
    {
        var cover = UI.Image("RoundDisplayBlackBlocker", Color.Black).Stretch().Fade(1, interactable: false, blocksInput: false).Under(ui).Active(false).Node;
        game.roundDisplayBlackBlocker = cover.GetComponent<FadeGroup>();
        var banner = Themed.Panel("BattleRoundDisplayEffect", PanelStyle.Header).Anchor(AnchorPreset.Center).Size(460, 110).Under(ui).Active(false).Node;
        Themed.Label("BattleRoundDisplayText", "", TextRole.Display).Stretch().Under(banner).Out(out Text text);
        text.Color = UiTheme.Colors.TextOnGold;
        game.battleRoundDisplayEffect = banner;
        game.battleRoundDisplayText = text;
    }
}
