using System.Numerics;
using Engine.Camera;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;

namespace Game.Battle.Hud;

public enum ShakeDirection { Anywhere = 0, Vertical = 1, Horisonal = 2 }

/// <summary>The random draws of the camera shake (seeded in tests).</summary>
public interface IBattleRandom
{
    /// <summary>A whole number from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive).</summary>
    int Range(int min, int max);
    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    float Range(float min, float max);
}

public sealed class SeededBattleRandom(Random random) : IBattleRandom
{
    public int Range(int min, int max) => min >= max ? min : random.Next(min, max);
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}

/// <summary>The camera's body: how far it stands from what it frames.</summary>
public sealed class CameraBody
{
    public float cameraDistance = 300;
}

/// <summary>
/// The battle scene's stage hand: the camera framing (a focus point, followed actors, zoom by camera
/// distance, shake) over the engine's camera rig and target group, and the dimming of everyone not taking
/// part in the current action. The camera distance d shows the field at view scale 300 / d around the focus.
/// </summary>
public class BattleSceneController : Component
{
    public const float ReferenceDistance = 300;

    public CameraRig? virtualCamera;
    public Node? cameraCenterFocus;
    public readonly CameraTargetGroup targetGroup = new() { Centre = CameraTargetGroup.CentreMode.WeightedAverage };
    public CameraBody? cameraComponentBase;
    /// <summary>The field's middle: the teams with their bars, and room above them for what floats over their heads.</summary>
    public Vector2 cameraDefaultOffset = new(0, 10);
    /// <summary>Where on an actor the camera looks when it frames one: the middle of its body, above its feet.</summary>
    public Vector2 focusLift = new(0, 80);
    public float defaultCameraDistance = 300;
    public float maximumZoomInValue = 90;
    public float maximumZoomOutValue = 90;
    public float zoomRatio = 0.5f;
    public float zoomDuration;
    public float zoomTimer;
    public float targetZoom = 300;
    public bool needFollowSource, needFollowTarget;
    public Node? shakeTarget;
    public ShakeDirection shakeDirection = ShakeDirection.Vertical;
    public int shakeRange = 10;
    public float shakeTimer;
    public Graphic? dimCover;
    public float dimSpeed = 0.3f;
    public readonly Dictionary<string, BattlePet> globalBattlePets = new();
    public BattleGod? atkGod, defGod;
    /// <summary>World units from the bottom of the view to its top at the reference distance.</summary>
    public float viewHeight = 540;
    public IBattleRandom? random;
    public IBattleRandom Dice => random ??= new SeededBattleRandom(Loop.Random);

    /// <summary>Takes the camera's body and frames the field's home.</summary>
    public void Setup()
    {
        cameraComponentBase ??= new CameraBody();
        if (cameraCenterFocus != null)
        {
            targetGroup.Clear();
            targetGroup.Add(cameraCenterFocus, 1, 0);
        }
        virtualCamera?.Follow(targetGroup);
        ResetCamera(0);
        Apply();
    }

    protected override void Start() => Setup();

    // ---------- actors

    public void SetBattlePet(BattlePet battlePet) => globalBattlePets.TryAdd(battlePet.petTag, battlePet);

    public void SetBattlePets(IEnumerable<BattlePet> battlePets)
    {
        foreach (var p in battlePets) SetBattlePet(p);
    }

    public void SetAtkTeamGod(BattleGod? god) => atkGod = god;
    public void SetDefTeamGod(BattleGod? god) => defGod = god;

    // ---------- dimming

    /// <summary>Dims every actor outside <paramref name="targets"/> (none when the list is empty), the gods not acting, and fades the cover in.</summary>
    public void PerformDim(List<BattlePet>? targets, BattleGod? executeGod, float duration, float dimPetValue, float dimCoverValue)
    {
        var tint = 1 - dimPetValue;
        foreach (var pet in Bystanders(targets)) pet.DimSpine(duration, tint);
        foreach (var (god, gTint) in DimmedGods(executeGod, 1 - dimPetValue)) god.DimSpine(duration, gTint);
        dimCover?.FadeTo(dimCoverValue, duration);
    }

    public void PerformUnDim(List<BattlePet>? targets, BattleGod? executeGod, float duration)
    {
        foreach (var pet in Bystanders(targets)) pet.UnDimSpine(duration);
        foreach (var (god, _) in DimmedGods(executeGod, 0)) god.UnDimSpine(duration);
        dimCover?.FadeTo(0, duration);
    }

    IEnumerable<BattlePet> Bystanders(List<BattlePet>? targets)
    {
        if (targets is not { Count: > 0 }) yield break;
        var tags = targets.Select(t => t.petTag).ToHashSet();
        foreach (var (tag, pet) in globalBattlePets)
            if (!tags.Contains(tag)) yield return pet;
    }

    IEnumerable<(BattleGod god, float tint)> DimmedGods(BattleGod? executeGod, float otherTint)
    {
        if (executeGod == null)
        {
            if (atkGod != null) yield return (atkGod, 0.463f);
            if (defGod != null) yield return (defGod, 0.463f);
            yield break;
        }
        if (atkGod == null || defGod == null) yield break;
        if (executeGod.serialId == atkGod.serialId) yield return (defGod, otherTint);
        else if (executeGod.serialId == defGod.serialId) yield return (atkGod, otherTint);
    }

    // ---------- following and focusing

    public void ResetCamera(float duration)
    {
        RemoveCameraTargets();
        cameraCenterFocus?.MoveLocal(cameraDefaultOffset, duration);
        if (duration <= 0 && cameraCenterFocus != null)
        {
            cameraCenterFocus.KillTweens();
            cameraCenterFocus.LocalPosition = cameraDefaultOffset;
        }
        targetZoom = ReferenceDistance;
        if (duration <= 0)
        {
            zoomTimer = 0;
            Distance = ReferenceDistance;
        }
        else
        {
            zoomDuration = zoomTimer = duration;
        }
    }

    public void RemoveCameraTargets()
    {
        var focusName = cameraCenterFocus?.Name;
        targetGroup.RemoveAll(m => m.Target.Name != focusName);
        if (targetGroup.Members.Count > 0) targetGroup.Members[0].Weight = 1;
    }

    public void SetFollowTarget(Node target, bool isFollowTarget)
    {
        if (!isFollowTarget) return;
        if (targetGroup.Members.Count > 0) targetGroup.Members[0].Weight = 0;
        targetGroup.Add(target, 1, 0).Offset = focusLift;
    }

    public void SetFollowTarget(IEnumerable<BattlePet> targets, bool isFollowTarget)
    {
        if (!isFollowTarget) return;
        foreach (var t in targets) SetFollowTarget(t.Node, true);
    }

    public void FocusOnTarget(Node target, bool isFollowTarget, float transition)
    {
        if (targetGroup.Members.Count > 1 && !isFollowTarget)
        {
            RemoveCameraTargets();
            cameraCenterFocus?.MoveLocal(cameraDefaultOffset, transition);
            return;
        }
        Focus(target.LocalPosition + focusLift, transition, () => SetFollowTarget(target, isFollowTarget));
    }

    /// <summary>The list form: the actors' mean position; an empty list does nothing.</summary>
    public void FocusOnTarget(List<BattlePet>? targets, bool isFollowTarget, float transition)
    {
        if (targets is not { Count: > 0 }) return;
        if (targetGroup.Members.Count > 1 && !isFollowTarget)
        {
            RemoveCameraTargets();
            cameraCenterFocus?.MoveLocal(cameraDefaultOffset, transition);
            return;
        }
        var list = targets.ToList();
        Focus(Mean(list) + focusLift, transition, () => SetFollowTarget(list, isFollowTarget));
    }

    /// <summary>Tweens the focus point between one actor and a group, by their weights; nothing is followed. An empty group does nothing.</summary>
    public void FocusToTarget(Node source, float sourceWeight, List<BattlePet>? targets, float targetWeight, float sourceTransition, float targetTransition)
    {
        if (sourceWeight == 0 && targetWeight == 0) return;
        if (targets is not { Count: > 0 }) return;
        var c = Mean(targets) + focusLift;
        var s = source.LocalPosition + focusLift;
        var w = Math.Clamp(targetWeight / (sourceWeight + targetWeight), 0, 1);
        cameraCenterFocus?.MoveLocal(s + w * (c - s), sourceTransition);
    }

    static Vector2 Mean(List<BattlePet> pets)
    {
        var sum = Vector2.Zero;
        foreach (var p in pets) sum += p.Node.LocalPosition;
        return sum / pets.Count;
    }

    void Focus(Vector2 point, float transition, Action done)
    {
        if (cameraCenterFocus == null) { done(); return; }
        cameraCenterFocus.MoveLocal(point, transition).OnComplete(done);
    }

    public void OnClickPet(string petTag) { }

    // ---------- zoom and shake

    /// <summary>The camera distance in force.</summary>
    public float Distance
    {
        get => cameraComponentBase?.cameraDistance ?? ReferenceDistance;
        set
        {
            (cameraComponentBase ??= new CameraBody()).cameraDistance = value;
            Apply();
        }
    }

    public void ZoomCamera(float zoomRatio, float duration)
    {
        targetZoom = zoomRatio == 0 ? ReferenceDistance
            : zoomRatio > 0 ? ReferenceDistance - maximumZoomInValue * zoomRatio
            : ReferenceDistance - maximumZoomOutValue * zoomRatio;
        if (duration <= 0)
        {
            zoomTimer = 0;
            Distance = targetZoom;
            return;
        }
        zoomDuration = zoomTimer = duration;
    }

    /// <summary>The amplitude of a shake strength, setting the direction as a shake does.</summary>
    public int GetShakeRange(int shakeWeight)
    {
        shakeDirection = shakeWeight == 5 ? ShakeDirection.Horisonal : ShakeDirection.Vertical;
        return shakeWeight switch { 0 => 18, 1 => 24, 2 => 48, 3 => 96, 4 => 192, 5 => 18, _ => 0 };
    }

    public void ShakeCamera(int shakeWight, float duration)
    {
        shakeDirection = ShakeDirection.Vertical;
        shakeRange = GetShakeRange(shakeWight);
        shakeTimer = duration;
    }

    /// <summary>One offset of a shake of <paramref name="range"/>: up to 18 a whole number from −(range − 1) to 0, beyond uniform around 0.</summary>
    public float DrawShake(int range) => range <= 18 ? -Dice.Range(0, range) : Dice.Range(-range / 2f, range / 2f);

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the zoom and the shake.</summary>
    public void Step(float dt)
    {
        if (zoomTimer > 0)
        {
            zoomTimer -= dt;
            var f = zoomDuration > 0 ? Math.Clamp(zoomTimer / zoomDuration, 0, 1) : 0;
            var d = Distance;
            Distance = d + (targetZoom - d) * f;
            if (zoomTimer <= 0) Distance = targetZoom;
        }
        if (shakeTimer > 0)
        {
            shakeTimer -= dt;
            if (shakeTarget != null)
            {
                if (shakeTimer < 0) shakeTarget.LocalPosition = Vector2.Zero;
                else
                {
                    float x = shakeDirection is ShakeDirection.Anywhere or ShakeDirection.Horisonal ? DrawShake(shakeRange) : 0;
                    float y = shakeDirection is ShakeDirection.Anywhere or ShakeDirection.Vertical ? DrawShake(shakeRange) : 0;
                    shakeTarget.LocalPosition = new Vector2(x, y);
                }
            }
        }
    }

    /// <summary>Shows the field at the camera distance: 300 / distance times the reference view.</summary>
    void Apply()
    {
        if (virtualCamera != null) virtualCamera.OrthographicSize = viewHeight * Distance / ReferenceDistance;
    }
}

/// <summary>
/// Fits the battle field to the screen once when the scene starts: the field is a 16:9 band across a
/// portrait window (the whole window when it is wider than tall), and a band narrower than 16:9 shrinks
/// the field by its aspect over 16:9 so that the whole field stays in view.
/// </summary>
public sealed class BattleSceneScaler : Component
{
    public const float Wide = 16f / 9f;

    public Node? rectTransform, canvasRt;
    public float rectTopBottom;

    /// <summary>The field's band in a window of that size: full width, and 9/16 of it high when the window is taller than wide.</summary>
    public static Vector2 Band(float width, float height) =>
        height > width ? new Vector2(width, MathF.Min(height, width / Wide)) : new Vector2(width, height);

    /// <summary>The field's scale for a band: its aspect over 16:9 when narrower, else 1.</summary>
    public static float Scale(float width, float height)
    {
        var band = Band(width, height);
        if (band.Y <= 0) return 1;
        var a = band.X / band.Y;
        return a < Wide ? a / Wide : 1;
    }

    protected override void Start()
    {
        var canvas = canvasRt ?? Node.GetComponentInParent<Canvas>()?.Node;
        if (canvas == null) return;
        var size = canvas.LocalRect.Size;
        var band = Band(size.X, size.Y);
        var field = rectTransform ?? Node;
        field.SizeDelta = field.SizeDelta with { Y = band.Y };
        var s = Scale(size.X, size.Y);
        if (s < 1) field.LocalScale = new Vector2(s, s);
    }
}
