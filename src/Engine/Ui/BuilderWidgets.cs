/*
 * Composes widgets from the plain Image, Panel and Text builders. Each factory builds the child
 * nodes, parents them under a root, and adds to that root the component that drives them, giving
 * it direct references to its parts. It returns the root's builder, so calls can be chained. Items
 * works only on a root carrying the ScrollRect that ScrollView adds, because it finds the content
 * node through that component.
 */
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

public static partial class UI
{
    /// <summary>A button: an image that takes clicks, with a centred label child "Label" when <paramref name="label"/> is given.</summary>
    public static UiBuilder Button(string name, string? label = null, Color? color = null, Sprite? sprite = null, float fontSize = 28, Color? labelColor = null)
    {
        var b = Image(name, color ?? new Color(70, 110, 190), sprite).Size(240, 80);
        b.Node.AddComponent<Button>();
        // Only null leaves the label out; an empty string still creates the child.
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
        // The left inset of 56 is the box's width of 44 plus a gap of 12. Raycast is on so that
        // the label can be hit as well as the box.
        if (label != null) b.Children(Text("Label", label, fontSize, alignment: TextAnchor.MiddleLeft).Fill().Stretch(56, 0, 0, 0).Raycast(true));
        var toggle = b.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = box.Node.GetComponent<Graphic>();
        toggle.Checkmark = check.Node.GetComponent<Graphic>();
        toggle.Group = group;
        // Set last, once the checkmark and group are assigned, and without notifying, so building
        // a toggle that starts on announces no change.
        toggle.SetIsOnWithoutNotify(isOn);
        return b;
    }
}

public static partial class UI
{
    /// <summary>
    /// A clipped scroll view over a child "Content". Scrolling one way, the content stacks its items
    /// (see <see cref="UiBuilderScrollExtensions.Items"/>) with a layout group and grows to fit them.
    /// </summary>
    public static UiBuilder ScrollView(string name = "ScrollView", bool vertical = true, bool horizontal = false, float spacing = 0, Color? background = null)
    {
        var b = Image(name, background ?? Core.Color.Clear).Size(600, 800);
        b.Node.AddComponent<RectMask>();
        var content = Panel("Content");
        // With both directions or neither, the last branch applies: the content gets no layout
        // group or fitter, spacing is ignored, and the caller must size the content and place its
        // items.
        if (vertical && !horizontal)
        {
            // The pivot on the top edge makes the content grow downwards. Height starts at 0
            // because the fitter sets it; items keep their own height but take the content's
            // width.
            content.Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(0)
                .Add(new VerticalLayoutGroup { Spacing = spacing, ControlChildWidth = true, ChildForceExpandWidth = true, ControlChildHeight = false, ChildForceExpandHeight = false })
                .Fit(FitMode.Unconstrained, FitMode.PreferredSize);
        }
        else if (horizontal && !vertical)
        {
            // The same on the other axis: the pivot on the left edge makes the content grow to the
            // right.
            content.Anchor(AnchorPreset.StretchLeft).Pivot(0, 0.5f).Width(0)
                .Add(new HorizontalLayoutGroup { Spacing = spacing, ControlChildHeight = true, ChildForceExpandHeight = true, ControlChildWidth = false, ChildForceExpandWidth = false })
                .Fit(FitMode.PreferredSize, FitMode.Unconstrained);
        }
        else content.Anchor(AnchorPreset.TopLeft).Pivot(0, 1);
        b.Children(content);
        b.Node.AddComponent(new ScrollRect { Content = content.Node, Vertical = vertical, Horizontal = horizontal });
        return b;
    }

    /// <summary>A horizontal slider: background, a "Fill" stretched to the value and a "Handle" at it.</summary>
    public static UiBuilder Slider(string name, float min = 0, float max = 1, float value = 0, Color? fill = null)
    {
        var b = Image(name, new Color(60, 60, 70)).Size(400, 30);
        // Neither the fill nor the handle takes raycasts, so hits land on the background, whose
        // node holds the Slider.
        var fillNode = Image("Fill", fill ?? new Color(80, 170, 255)).Raycast(false);
        var handle = Image("Handle", Core.Color.White).Size(36, 44).Raycast(false);
        b.Children(fillNode, handle);
        var slider = b.Node.AddComponent(new Slider { FillRect = fillNode.Node, HandleRect = handle.Node });
        // Clears the image's own size so that the fill spans exactly its anchors.
        fillNode.Node.SizeDelta = System.Numerics.Vector2.Zero;
        // The range goes in before the value, so 50 in a range of 0 to 100 is not measured against
        // the component's default limits.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return b;
    }

    /// <summary>A text field: background, child "Text" (no markup) and a grey child "Placeholder".</summary>
    public static UiBuilder InputField(string name, string placeholder = "", float fontSize = 26, LineType lineType = LineType.SingleLine, int characterLimit = 0)
    {
        var b = Image(name, new Color(245, 245, 245)).Size(400, lineType == LineType.SingleLine ? 60 : 200);
        var align = lineType == LineType.SingleLine ? TextAnchor.MiddleLeft : TextAnchor.UpperLeft;
        var text = Text("Text", "", fontSize, new Color(30, 30, 30), align).Fill().Stretch(12, 6, 12, 6);
        // Typed markup characters must appear literally, not style the text.
        text.Node.GetComponent<Text>()!.RichText = false;
        if (lineType == LineType.SingleLine) text.Node.GetComponent<Text>()!.Wrap = false;
        // Shares the text's insets and alignment, so the hint sits where typing will appear.
        var hint = Text("Placeholder", placeholder, fontSize, new Color(150, 150, 150), align).Fill().Stretch(12, 6, 12, 6);
        b.Children(text, hint);
        b.Node.AddComponent(new InputField
        {
            TextComponent = text.Node.GetComponent<Text>(), Placeholder = hint.Node, LineType = lineType, CharacterLimit = characterLimit,
            Transition = Transition.None,
        });
        return b;
    }
}

public static class UiBuilderScrollExtensions
{
    /// <summary>Adds items under a scroll view's content.</summary>
    public static UiBuilder Items(this UiBuilder scroll, params UiBuilder[] items)
    {
        // Fails before any item is parented when the node has no ScrollRect or its Content is
        // null.
        var content = scroll.Node.GetComponent<ScrollRect>()?.Content ?? throw new InvalidOperationException($"'{scroll.Node.Name}' is not a scroll view");
        // Items go under the content, not the scroll root, where the layout group would not
        // arrange them.
        foreach (var i in items) i.Node.SetParent(content);
        return scroll;
    }

    /// <summary>
    /// The array selects the params overload; passing the sequence itself would call this method
    /// again without end.
    /// </summary>
    public static UiBuilder Items(this UiBuilder scroll, IEnumerable<UiBuilder> items) => scroll.Items(items.ToArray());
}
