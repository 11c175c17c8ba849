using Engine.Core;

namespace Engine.Ui;

public static partial class UI
{
    /// <summary>A button: an image that takes clicks, with a centred label child "Label" when <paramref name="label"/> is given.</summary>
    public static UiBuilder Button(string name, string? label = null, Color? color = null, Sprite? sprite = null, float fontSize = 28, Color? labelColor = null)
    {
        var b = Image(name, color ?? new Color(70, 110, 190), sprite).Size(240, 80);
        b.Node.AddComponent<Button>();
        if (label != null) b.Children(Text("Label", label, fontSize, labelColor ?? Core.Color.White).Fill());
        return b;
    }

    /// <summary>A toggle: a box (the target graphic) with a checkmark child "Checkmark" and an optional label.</summary>
    public static UiBuilder Toggle(string name, bool isOn = false, string? label = null, ToggleGroup? group = null, float fontSize = 26)
    {
        var b = Panel(name).Size(240, 60);
        var box = Image("Box", new Color(230, 230, 230)).Anchor(AnchorPreset.Left).Pos(0, 0).Size(44, 44);
        var check = Image("Checkmark", new Color(40, 160, 80)).Fill().Stretch(8, 8, 8, 8);
        box.Children(check);
        b.Children(box);
        if (label != null) b.Children(Text("Label", label, fontSize, alignment: TextAnchor.MiddleLeft).Fill().Stretch(56, 0, 0, 0).Raycast(true));
        var toggle = b.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = box.Node.GetComponent<Graphic>();
        toggle.Checkmark = check.Node.GetComponent<Graphic>();
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        return b;
    }
}
