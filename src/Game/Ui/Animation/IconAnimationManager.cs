using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using R3;

namespace Game.Ui;

/// <summary>An icon that can hold its queued pop-in animation.</summary>
public interface IPopInIcon
{
    Observable<Unit>? currAnim { get; set; }
}

/// <summary>Makes reward icons pop in one after another: each is hidden and queued, and a routine plays the queue.</summary>
public sealed class IconAnimationManager
{
    public const float iconAnimDelay = 0.01f;
    public const float PopInTime = 0.1f;
    public const float PopInDrop = 50f;

    /// <summary>Icons already queued, keyed by the id of their node.</summary>
    public readonly Dictionary<string, int> animItemDic = new();
    public readonly List<Observable<Unit>> animItemList = new();

    /// <summary>Hides the icon (transparent, 50 units low) and queues its pop-in.</summary>
    public void DoSetupIcon(Component icon, Component? referObj = null, List<Observable<Unit>>? animItemList = null, Dictionary<string, int>? animItemDic = null)
    {
        animItemList ??= this.animItemList;
        animItemDic ??= this.animItemDic;
        var node = icon.Node;
        var fade = UiFx.Fade(node);
        if (node.Loop?.GetService<Tweens>() is { } tweens)
        {
            tweens.Kill(fade);
            tweens.Kill(node);
        }
        fade.Alpha = 0;
        node.LocalPosition = new Vector2(0, -PopInDrop);
        var anim = FromRoutine(node, () => PlayTweenListAnimation(icon));
        if (icon is IPopInIcon pop) pop.currAnim = anim;
        animItemDic.TryAdd(NodeKey(node), 0);
        animItemList.Add(anim);
    }

    /// <summary>One icon's pop-in: fades in and rises to its place together.</summary>
    public IEnumerator PlayTweenListAnimation(Component icon)
    {
        var node = icon.Node;
        if (node.IsDestroyed) yield break;
        UiFx.TweenFadeAlpha(node, 1f, PopInTime, Linear);
        node.MoveLocalY(0f, PopInTime);
        yield return new WaitForSeconds(iconAnimDelay);
    }

    /// <summary>Plays the queue for as long as it runs, one icon every <see cref="iconAnimDelay"/>; icons queued later follow in turn.</summary>
    public IEnumerator ProcessItemAnimation(Component referObj, List<Observable<Unit>>? animItemList = null)
    {
        animItemList ??= this.animItemList;
        while (true)
        {
            if (animItemList.Count > 0)
            {
                var anim = animItemList[0];
                animItemList.RemoveAt(0);
                anim.Subscribe().AddTo(referObj);
            }
            yield return new WaitForSeconds(iconAnimDelay);
        }
    }

    static readonly Curve Linear = Curve.Linear((0, 0), (1, 1));

    static string NodeKey(Node node) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(node).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An observable that runs a step routine on the node's loop when subscribed, and completes when it ends.</summary>
    internal static Observable<Unit> FromRoutine(Node node, Func<IEnumerator> routine) =>
        Observable.Create<Unit>(observer =>
        {
            var loop = node.Loop;
            if (loop == null) { observer.OnCompleted(); return Disposable.Empty; }
            var r = loop.Routines.Start(Wrap(routine(), observer));
            return Disposable.Create(r.Stop);
        });

    static IEnumerator Wrap(IEnumerator body, Observer<Unit> observer)
    {
        yield return body;
        observer.OnNext(Unit.Default);
        observer.OnCompleted();
    }
}
