using Engine.Core;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Store;

/// <summary>Short forms of the pieces the pass, card, top-up, trigger and VIP templates place by hand.</summary>
static class StoreSubViews
{
    /// <summary>A label at a position of its parent (the anchor and pivot of <paramref name="preset"/>).</summary>
    public static Text Label(Node parent, string name, string text, TextRole role, AnchorPreset preset, float x, float y, float w, float h,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Themed.Label(name, text, role, align).Anchor(preset).Pos(x, y).Size(w, h).Under(parent).Node.GetComponent<Text>()!;
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = Math.Max(label.FontSize, 12);
        return label;
    }

    /// <summary>A button with its label at a position of its parent, its taps going to <paramref name="onClick"/> for the owner's life.</summary>
    public static Node Button(Node parent, string name, string label, ButtonStyle style, AnchorPreset preset, float x, float y, float w, float h, Action onClick,
        Component owner, float fontSize = 0)
    {
        var button = PopupParts.Button(name, label, style, w, h, fontSize);
        new UiBuilder(button).Anchor(preset).Pos(x, y).Under(parent);
        Clicks.Bind(button, onClick, owner);
        return button;
    }

    /// <summary>An empty holder that icons are placed in.</summary>
    public static Node Holder(Node parent, string name, AnchorPreset preset, float x, float y, float size) =>
        UI.Node(name).Anchor(preset).Pos(x, y).Size(size, size).Under(parent).Node;

    /// <summary>A bar's track with its horizontal fill (0 to 1).</summary>
    public static ThemedImage Bar(Node parent, string name, AnchorPreset preset, float x, float y, float w, float h)
    {
        var track = Themed.Panel(name, PanelStyle.BarTrack).Anchor(preset).Pos(x, y).Size(w, h).Under(parent).Node;
        return CommonProcessBar.Fill(track, PanelStyle.BarFill);
    }
}
