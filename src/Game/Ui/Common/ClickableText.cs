using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Engine.Tweening;

namespace Game.Ui.Common;

/// <summary>
/// Makes the web links of a text tappable. Links are written as anchors, <c>&lt;a href="https://…"&gt;words&lt;/a&gt;</c>;
/// the markup is not shown, and every visible character of a link's words gets a small invisible tap
/// area (a square of the font size around the character). A tap opens the link's address in the
/// browser, http and https addresses only. Sits beside the text on its node.
/// </summary>
public class ClickableText : Component, IPointerClickHandler
{
    public const string hrefStartTag = "<a href=\"";
    public const string hrefStartTagEnd = "\">";
    public const string hrefEndTag = "</a>";
    /// <summary>Real seconds the tap areas wait for the text to get a width.</summary>
    public const float LayoutWait = 2f;

    /// <summary>The tap areas, each with the number of its link.</summary>
    public readonly Dictionary<Node, int> clickAbleRect = new();
    /// <summary>The address of each link, in text order.</summary>
    public readonly List<string> hyperLink = new();
    /// <summary>The text's own rectangle once a text has been set; its layout is refreshed every frame.</summary>
    public Node? layoutGroupRT;

    Text? _text;
    Routine? _setting;
    IEnumerator? _pending;

    /// <summary>Opens an address; the browser by default (which refuses anything but http and https).</summary>
    public Action<string> OpenAddress { get; set; } = OpenWebPage.OpenUrl;

    public Text TextComponent => _text ??= Node.GetComponent<Text>() ?? throw new InvalidOperationException($"'{Node.Name}' has no text");

    public void SetText(string? content)
    {
        if (string.IsNullOrEmpty(content)) return;
        TextComponent.RichText = true;
        TextComponent.RaycastTarget = true;
        TextComponent.Value = content;
        StopRoutine(_setting);
        _pending = ISetText(content);
        if (IsActiveAndEnabled) StartPending();
    }

    // A text set while hidden gets its tap areas on the first frame it shows.
    protected override void OnEnable() => StartPending();

    void StartPending()
    {
        if (_pending is not { } routine) return;
        _pending = null;
        _setting = StartRoutine(routine);
    }

    /// <summary>
    /// Finds the links and builds the tap areas. The text's own layout gives the links (markup parsed
    /// once, left to right: a malformed anchor is shown as written and makes no link) and the screen
    /// rectangle of every visible character of each link.
    /// </summary>
    public IEnumerator ISetText(string content)
    {
        layoutGroupRT = Node;
        foreach (var area in clickAbleRect.Keys) area.Destroy();
        clickAbleRect.Clear();
        hyperLink.Clear();
        if (!content.Contains(hrefStartTag, StringComparison.Ordinal)) yield break;

        // The tap areas need the laid-out text; a text that never gets a width is left without them.
        var until = Time.UnscaledTime + LayoutWait;
        while (Node.LocalRect.Width == 0)
        {
            if (Time.UnscaledTime >= until)
            {
                Logger.Warning($"ClickableText: '{Node.Name}' had no width after {LayoutWait} s; its links are not tappable");
                yield break;
            }
            yield return null;
        }
        var text = TextComponent;
        var layout = text.Layout;
        hyperLink.AddRange(layout.Links);
        if (hyperLink.Count == 0) yield break;
        float size = text.ResolvedFontSize;
        foreach (var (glyph, screen) in text.GetGlyphScreenRects())
        {
            if (glyph.Link <= 0) continue;
            if (Node.WorldToLocal(screen.Center) is { } centre) PrintWorldPos(centre, glyph.Link - 1, size);
        }
    }

    /// <summary>Makes one tap area, a square of the font size, centred on a point of the text's local space.</summary>
    void PrintWorldPos(Vector2 testPoint, int group, float fontSize)
    {
        var area = new Node("link" + group);
        area.SetParent(Node);
        area.LocalScale = Vector2.One;
        area.SizeDelta = new Vector2(fontSize, fontSize);
        area.LocalPosition = testPoint;
        clickAbleRect[area] = group;
    }

    protected override void LateUpdate()
    {
        if (layoutGroupRT != null) LayoutRebuilder.MarkDirty(layoutGroupRT);
    }

    public void OnPointerClick(PointerEvent poinerEventData)
    {
        Logger.Debug("Click detect");
        var point = poinerEventData.Position;
        foreach (var (area, group) in clickAbleRect)
        {
            if (area.IsDestroyed) continue;
            var r = area.WorldBounds;
            // The left and bottom edges belong to the area, the right and top ones do not (y grows downwards on screen).
            if (point.X >= r.X && point.X < r.XMax && point.Y > r.Y && point.Y <= r.YMax)
            {
                Logger.Debug("Clicked link");
                if (group < hyperLink.Count) OpenAddress(hyperLink[group]);
                return;
            }
        }
    }
}
