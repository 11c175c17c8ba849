using Engine.Core;
using Engine.Ui;

namespace Game.Ui;

/// <summary>How a text field shows that it takes no typing now (a shown amount, a name edited only through its pen).</summary>
public static class FieldLook
{
    /// <summary>Switched off, the field's box all but fades: what it holds reads as a shown value, not as a box to type in.</summary>
    public static readonly ColorBlock Off = new(Color.White, new Color(200, 200, 200), new Color(255, 255, 255, 70));

    /// <summary>The field's box (its "Well" child, else its own picture) takes the look of the field's state.</summary>
    public static InputField ShowsOff(InputField field)
    {
        field.Transition = Transition.ColorTint;
        field.Colors = Off;
        if (field.Node.Find("Well")?.GetComponent<Graphic>() is { } well) field.TargetGraphic = well;
        return field;
    }
}
