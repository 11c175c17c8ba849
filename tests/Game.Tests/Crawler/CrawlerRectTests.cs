using Crawler;
using Engine.Core;
using Engine.Ui;

namespace Game.Tests.Crawler;

/// <summary>A text's ink past its own rect: what is crowded, and what only looks it.</summary>
public sealed class CrawlerRectTests
{
    public enum Case { Unwrapped, HungSpace, FieldTail, PanelTail }

    [Theory]
    [InlineData(Case.Unwrapped, true)]   // a line wider than its rect, nothing to cut it: drawn over what lies beside
    [InlineData(Case.HungSpace, false)]  // wrapped where a space stood: the space hangs past the edge and draws nothing
    [InlineData(Case.FieldTail, false)]  // a field's line longer than the field shows its end, cut at the field's edge
    [InlineData(Case.PanelTail, true)]   // the same line on a clipping panel that is no field runs past its own rect
    public void A_text_past_its_own_rect_is_crowded_unless_what_lies_past_is_a_space_or_a_fields_scrolled_start(Case c, bool crowded)
    {
        using var stage = new CrawlerStage();
        var canvas = stage.Canvas();
        // Ten wide characters at 20 are 200 across.
        const string line = "邀請你一同挑戰多人首領";
        Text text;
        switch (c)
        {
            case Case.Unwrapped:
            case Case.HungSpace:
                var t = UI.Text("MessageText", c == Case.HungSpace ? "邀請你一同挑戰 多人首領" : line, 20, alignment: TextAnchor.UpperLeft)
                    .Anchor(AnchorPreset.Center).Size(150, 60).Under(canvas).Node;
                text = t.GetComponent<Text>()!;
                // 邀請你一同挑戰 is 140 with its space at 150 hung past a rect of 145.
                if (c == Case.HungSpace) t.SizeDelta = new System.Numerics.Vector2(145, 60);
                text.Wrap = c == Case.HungSpace;
                break;
            default:
                var holder = c == Case.FieldTail
                    ? UI.InputField("InputText", "", 20).Anchor(AnchorPreset.Center).Size(174, 60).Clip().Under(canvas).Node
                    : UI.Image("Well", Color.Clear).Anchor(AnchorPreset.Center).Size(174, 60).Clip()
                        .Children(UI.Text("Text", "", 20).Fill().Stretch(12, 6, 12, 6)).Under(canvas).Node;
                text = holder.Children[0].GetComponent<Text>()!;
                text.Wrap = false;
                text.Value = line;
                if (holder.GetComponent<InputField>() is { } field) field.Value = line;
                text.Alignment = TextAnchor.MiddleRight;
                break;
        }
        stage.Loop.RunFrames(1);
        var found = Checks.Crowded([text], CrawlerStage.Window).ToList();
        Assert.Equal(crowded, found.Any(f => f.Contains("runs outside its rect", StringComparison.Ordinal)));
    }
}
