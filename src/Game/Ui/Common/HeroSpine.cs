using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.Core.Resources;
using R3;

namespace Game.Ui.Common;

/// <summary>
/// Hero skeletons as the loader needs them: the hero's skeleton bundle (the hero display helpers), the
/// bundle's main skeleton template made into a node, and the bundle given back (the resource manager).
/// <see cref="HeroSpines"/> is the game's.
/// </summary>
public interface IHeroSpines
{
    /// <summary>Emits the hero's skeleton bundle once loaded; a failed load ends without a value or gives a stand-in record without a bundle.</summary>
    Observable<AssetBundleRes> GetHeroSpine(string heroId);

    /// <summary>A fresh node of the bundle's main skeleton (the placeholder figure for a stand-in), or none when it has no skeleton.</summary>
    Node? CreateSpine(AssetBundleRes bundle);

    void Unload(AssetBundleRes bundle);

    /// <summary>
    /// A fresh node of the hero's large background figure in a pose and skin (the bundle's template, else the
    /// generated figure, <see cref="Game.Ui.Figures.HeroFigures.BackgroundSize"/> large); emits once.
    /// </summary>
    Observable<Node> LoadBackground(string heroId, int poseId, string skinId);
}

/// <summary>Shows the skeleton of one hero by id and swaps it when the id changes.</summary>
public class HeroSpineLoader : Component
{
    readonly IHeroSpines spines;
    public SkeletonGraphic? skeletonGraphic;
    public string? currentHeroId;
    IDisposable? _loading;

    public HeroSpineLoader(IHeroSpines spines) => this.spines = spines;

    public void SetSpine(string? heroId, bool autoUnloadWhenDestroy = true)
    {
        if (string.IsNullOrEmpty(heroId))
        {
            _loading?.Dispose();
            RemoveShown();
            currentHeroId = heroId;
            return;
        }
        if (heroId == currentHeroId) return;
        currentHeroId = heroId;
        // A newer id drops the load still running for an older one.
        _loading?.Dispose();
        _loading = spines.GetHeroSpine(heroId).Take(1).Subscribe(bundle =>
        {
            RemoveShown();
            var node = spines.CreateSpine(bundle);
            if (node == null)
            {
                if (autoUnloadWhenDestroy) spines.Unload(bundle);
                return;
            }
            node.SetParent(Node);
            skeletonGraphic = node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
            if (autoUnloadWhenDestroy) node.AddComponent(new ReleaseOnDestroy(() => spines.Unload(bundle)));
        }).AddTo(this);
    }

    void RemoveShown()
    {
        if (skeletonGraphic != null && !skeletonGraphic.Node.IsDestroyed)
        {
            var root = skeletonGraphic.Node;
            while (root.Parent != null && root.Parent != Node) root = root.Parent;
            root.Destroy();
        }
        skeletonGraphic = null;
    }

    sealed class ReleaseOnDestroy(Action release) : Component
    {
        protected override void OnDestroy() => release();
    }
}

/// <summary>
/// Brings a hero's large background skeleton to life: random blinks, looping layers, event-driven
/// loops, a touch reaction, and hiding the background slots.
/// </summary>
public class HeroBG : Component
{
    public const int BlinkTrack = 10;

    public SkeletonGraphic? skeleton;
    public ObservablePointerTrigger? clickTrigger;
    bool isPetClicked;
    readonly Dictionary<string, bool> isTriggeredBackgroundEventAnimationDict = new();
    SkeletonPlayer? _listened;
    int _blinkIndex = 5;

    /// <summary>Rolls the blink chance; seeded in tests.</summary>
    public Random? random;
    Random Dice => random ??= Loop.Random;

    public bool IsTouchPlaying => isPetClicked;

    protected override void Start()
    {
        HandleBlinkOnSpine(BlinkTrack);
        HandleLoopBackground(0);
        clickTrigger?.OnPointerClickAsObservable().Subscribe(_ => HandleTouch()).AddTo(this);
    }

    public void HandleBlinkOnSpine(int blinkIndex = 5)
    {
        _blinkIndex = blinkIndex;
        if (skeleton == null || _listened == skeleton.Player) return;
        if (_listened != null) _listened.Event -= OnEvent;
        _listened = skeleton.Player;
        _listened.Event += OnEvent;
    }

    protected override void OnDestroy()
    {
        if (_listened != null) _listened.Event -= OnEvent;
    }

    void OnEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (skeleton == null) return;
        if (e.Name.Equals("Blink", StringComparison.OrdinalIgnoreCase))
        {
            if (skeleton.HasAnimation("blink") && Dice.Next(0, 10) >= 5)
            {
                var blink = skeleton.SetAnimation(_blinkIndex, "blink", false);
                blink.Complete += _ => skeleton.Player.SetEmptyAnimation(_blinkIndex, 0.1f);
            }
            return;
        }
        if (isTriggeredBackgroundEventAnimationDict.ContainsKey(e.Name)) return;
        if (!e.Name.StartsWith("EventLoop", StringComparison.OrdinalIgnoreCase)) return;
        int n = FindValueFromNameAndPrefix(e.Name, "EventLoop");
        if (n == -1) return;
        var name = "eventLoop" + n.ToString(CultureInfo.InvariantCulture);
        if (skeleton.HasAnimation(name))
        {
            if (e.Int == 1) skeleton.SetAnimation(n + 2, name, true);
            else skeleton.Player.SetEmptyAnimation(n + 2, 0);
        }
        isTriggeredBackgroundEventAnimationDict[e.Name] = true;
    }

    /// <summary>Every animation named "loop" + n plays looping on track n + 1.</summary>
    public void HandleLoopBackground(int characterBackgroundIndex)
    {
        if (skeleton == null) return;
        foreach (var name in skeleton.Player.AnimationNames.ToArray())
        {
            if (!name.StartsWith("loop", StringComparison.OrdinalIgnoreCase)) continue;
            int n = FindValueFromNameAndPrefix(name, "loop");
            if (n != -1) skeleton.SetAnimation(n + 1, name, true);
        }
    }

    /// <summary>Hides every slot whose name begins with "BG_"; with <paramref name="byDrawOrder"/> also takes it out of the draw order.</summary>
    public void HideBackgroundAttachment(bool byDrawOrder = false)
    {
        if (skeleton == null) return;
        foreach (var slot in skeleton.Player.Slots)
        {
            if (!slot.Name.StartsWith("BG_", StringComparison.Ordinal)) continue;
            Logger.Debug($"HeroBG: slot {slot.Name} loses attachment {slot.Attachment}{(byDrawOrder ? " and its place in the draw order" : "")}");
            slot.Attachment = null;
            if (byDrawOrder) slot.InDrawOrder = false;
        }
    }

    /// <summary>Forgets the event loops acted on (the main animation changed).</summary>
    public void OnChangeAnimation(string animationName) => isTriggeredBackgroundEventAnimationDict.Clear();

    /// <summary>The whole number after the last <paramref name="prefix"/> in <paramref name="name"/> (case counts), or −1.</summary>
    public static int FindValueFromNameAndPrefix(string name, string prefix)
    {
        int at = name.LastIndexOf(prefix, StringComparison.Ordinal);
        if (at < 0) return -1;
        return int.TryParse(name.AsSpan(at + prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    public void HandleTouch()
    {
        if (skeleton == null || !skeleton.HasAnimation("touch") || isPetClicked) return;
        isPetClicked = true;
        var touch = skeleton.SetAnimation(0, "touch", false);
        touch.Complete += _ =>
        {
            isPetClicked = false;
            skeleton.SetAnimation(0, "idle", true);
        };
    }
}
