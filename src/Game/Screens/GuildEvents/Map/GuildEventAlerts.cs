/*
 * Shows two pop-up alerts of the event map, a revive countdown and a winning streak, which share
 * one closing animation. Build makes the node with empty texts, and nothing runs until Show or
 * ShowTemp fills it and starts a routine. That routine waits a frame, rebuilds the layout, lets
 * its time run out and hands over to AlertFold, which destroys the node, so an alert serves for
 * one showing. Only the streak alert can be ended early, through Dispose.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Net.Records;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Map;

/// <summary>Folding an event alert away: flattened to nothing over 0.2 s, then hidden and destroyed.</summary>
static class AlertFold
{
    public const float Duration = 0.2f;

    public static void Run(Component alert, Action? then = null) =>
        alert.Node.ScaleTo(new Vector2(1, 0), Duration).SetLink(alert.Node).OnComplete(() =>
        {
            // The callback runs before the node is hidden and destroyed, so it can still use the
            // alert.
            then?.Invoke();
            alert.Node.SetActive(false);
            alert.Node.Destroy();
        });
}

/// <summary>The countdown to the player's return after falling, shown over a blocker that it lifts when it ends.</summary>
public sealed class ReviveAlert : Component
{
    public Node? layoutGroup;
    public Text? text;
    public Node? _blocker;

    public void Show(float time, Node? blocker)
    {
        _blocker = blocker;
        StartRoutine(Countdown(time));
    }

    IEnumerator Countdown(float time)
    {
        yield return null;
        if (layoutGroup != null) LayoutRebuilder.ForceRebuild(layoutGroup);
        var t = time;
        // A time of zero or less skips the loop: no number is written and the fold starts at once.
        while (t > 0)
        {
            // Time is taken off before the text is written, so t can dip below 0 on the last pass.
            // Rounding up shows 2.3 as 3 and 0.4 as 1; 0 appears only in that last pass and stays
            // up during the fold.
            t -= Time.DeltaTime;
            if (text != null)
                text.Value = Localization.Format("GuildEventContestReviveTimeFormat", ((int)MathF.Ceiling(Math.Max(0, t))).ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        // The blocker is lifted when the fold completes, not at the moment the count ends.
        AlertFold.Run(this, () => _blocker?.SetActive(false));
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node(nameof(ReviveAlert)).Anchor(AnchorPreset.Center).Size(520, 110).Node;
        var alert = ctx.Add<ReviveAlert>(node);
        var pill = Themed.Panel("LayoutGroup", PanelStyle.Toast).Fill().Under(node).Node;
        alert.layoutGroup = pill;
        alert.text = ModeParts.Label(pill, "Text", "", TextRole.Heading, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 80));
        return node;
    }
}

/// <summary>A player's run of wins in a row, shown for three seconds; the page disposes of it when the next one comes.</summary>
public sealed class WiningStreakAlert : Component, IDisposable
{
    public const float ShowSeconds = 3;

    public PlayerIcon? playerIcon;
    public Text? playerName;
    public Text? text;
    public Node? layoutGroup;
    /// <summary>
    /// Set while the alert waits out its time, null before that and once folding has begun; Dispose
    /// reads it to tell whether there is anything to end.
    /// </summary>
    public Routine? disposable;

    public void Show(UserProfileLite profile, int count)
    {
        playerIcon?.Node.SetActive(true);
        playerIcon?.Setup(profile);
        Fill(profile.name ?? "", count);
    }

    public void ShowTemp(string playerName, int count)
    {
        playerIcon?.Node.SetActive(false);
        Fill(playerName, count);
    }

    void Fill(string name, int count)
    {
        if (playerName != null) playerName.Value = name;
        if (text != null) text.Value = Localization.Format("GuildEventContestWinningStreak", count.ToString(CultureInfo.InvariantCulture));
        disposable = StartRoutine(ShowRoutine());
    }

    IEnumerator ShowRoutine()
    {
        yield return null;
        if (layoutGroup != null) LayoutRebuilder.ForceRebuild(layoutGroup);
        yield return new WaitForSeconds(ShowSeconds);
        // Cleared before the fold so that a Dispose call during it returns early and does not
        // start a second fold on the same node.
        disposable = null;
        AlertFold.Run(this);
    }

    /// <summary>Ends the alert early; an alert already folding or gone is left as it is.</summary>
    public void Dispose()
    {
        if (disposable == null || Node.IsDestroyed) return;
        StopRoutine(disposable);
        disposable = null;
        AlertFold.Run(this);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node("WinningStreakAlert").Anchor(AnchorPreset.Center).Size(560, 120).Node;
        var alert = ctx.Add<WiningStreakAlert>(node);
        var pill = Themed.Panel("LayoutGroup", PanelStyle.Toast).Fill().Under(node).Node;
        alert.layoutGroup = pill;
        alert.playerIcon = PlayerIcon.Build(ctx, pill, 92);
        var icon = alert.playerIcon.Node;
        // Anchors and pivot share the left middle point, so the position below is the gap between
        // the pill's left edge and the icon's.
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(14, 0);
        alert.playerName = ModeParts.Label(pill, "PlayerName", "", TextRole.Heading, new Vector2(0, 1), new Vector2(120, -10), new Vector2(420, 44), TextAnchor.MiddleLeft);
        alert.text = ModeParts.Label(pill, "Text", "", TextRole.Body, new Vector2(0, 0), new Vector2(120, 12), new Vector2(420, 48), TextAnchor.MiddleLeft);
        return node;
    }
}
