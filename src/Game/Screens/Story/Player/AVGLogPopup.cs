/*
 * Shows the lines of a story in a scrolling popup. Build makes the popup's tree and stores the
 * cell template and the list on the popup, while BuildCell makes the tree of one cell. Setup hands
 * the log to the list, which gets OnCellUpdate to write an entry into a cell. It then starts
 * ScrollToBottom, which needs the list filled first.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Story.Player;

/// <summary>The backlog: every line shown so far in the story, oldest first, opened scrolled to the newest.</summary>
public sealed class AVGLogPopup : PopupContainer
{
    /// <summary>
    /// Five cells of 170 take 850 of the list's 960 height.
    /// </summary>
    public const int VisibleCells = 5;
    public static readonly Vector2 CellSize = new(620, 170);

    public UiTemplate? avgDialogBoxWithDivider;
    public UIScrollModule? scrollModule;

    public AVGLogPopup(IServiceProvider diContainer) : base(diContainer) { }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<AVGLogPopup>(ctx, nameof(AVGLogPopup), 680, 1100, Localization.Get("AVG_LogTitle", "對話紀錄"));
        popup.avgDialogBoxWithDivider = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.AVGDialogBoxWithDivider);
        var list = UIScrollModule.Build(ctx, "LogScroll", new Vector2(640, 960), CellSize, new Vector2(0, 6), new Padding(10, 10, 6, 6));
        // Both anchors on the panel's centre make the position an offset from there: 30 down, the
        // list has more room above it, for the title, than below.
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = new Vector2(0, -30);
        list.Node.SetParent(panel);
        popup.scrollModule = list.SayWhenEmpty(Localization.Get("AVG_LogEmpty", "尚無對話紀錄"));
        return root;
    }

    /// <summary>A backlog cell: the dialog box of one line with a divider under it.</summary>
    public static Node BuildCell(TemplateContext ctx)
    {
        var root = UI.Node(InjectedObjectID.AVGDialogBoxWithDivider).Size(CellSize.X, CellSize.Y).Node;
        var name = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.UpperLeft).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -8).Size(580, 40).Under(root).Node.GetComponent<Text>()!;
        name.Color = UiTheme.Colors.GoldLight;
        var text = Themed.Label("DialogText", "", TextRole.Body, TextAnchor.UpperLeft).Fill().Stretch(20, 14, 20, 52).Under(root).Node.GetComponent<Text>()!;
        text.Wrap = true;
        text.RichText = true;
        UI.Image("Divider", UiTheme.Colors.GoldLight.Fade(0.35f)).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(580, 2).Raycast(false).Under(root);
        // OnCellUpdate finds the cell's labels through this component; a cell without it would
        // stay blank.
        root.AddComponent(new AVGDialogBox { nameText = name, dialogText = text });
        return root;
    }

    public void Setup(IReadOnlyList<(string speaker, string text)> logList)
    {
        if (scrollModule == null || avgDialogBoxWithDivider == null) return;
        // Copies the log, so lines added later do not appear until the next Setup. The boxed tuple
        // type must match the pattern in OnCellUpdate.
        var data = logList.Select(e => (object?)e).ToList();
        scrollModule.initVertPos = 0; // the list's own first placement goes to the newest line too
        // A list that already has cells is given new data instead of being set up again.
        if (scrollModule.objectList.Count > 0) scrollModule.UpdateData(data, OnCellUpdate);
        else scrollModule.SetData(VisibleCells, avgDialogBoxWithDivider, data, OnCellUpdate);
        StartRoutine(ScrollToBottom());
    }

    // One frame later, once the list is laid out; and again while the popup's opening still settles its layout.
    IEnumerator ScrollToBottom()
    {
        for (int i = 0; i < 3; i++)
        {
            yield return null;
            if (scrollModule == null) yield break;
            // Stopped first, or leftover scroll speed would carry the list away from the end set
            // next.
            scrollModule.scrollView.StopMovement();
            scrollModule.scrollView.VerticalNormalizedPosition = 0;
            scrollModule.OnValueChange(default);
        }
    }

    public static void OnCellUpdate(Node cell, object? entry)
    {
        // An entry of another type, or null, leaves the cell as it was.
        if (entry is not ValueTuple<string, string> (var speaker, var text)) return;
        cell.GetComponentInChildren<AVGDialogBox>(includeInactive: true)?.Setup(speaker, text);
    }

    public void OnClickCloseButton() => OnClose();
}
