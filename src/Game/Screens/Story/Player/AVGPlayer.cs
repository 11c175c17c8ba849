/*
 * Runs one story from loading to clean-up. PlayAVG raises a blocker, creates the conversation flow
 * and starts StartLoadResources on the UI manager; that ends in BeginPlay, or in EndBeforePlay
 * when there is nothing to play. From then on the flow drives the player through the stage and
 * effect methods below, which share the focused slot, the current CG and the dictionaries of
 * loaded figures. Finish hides and destroys the node, and OnDestroy stops pending work before it
 * releases what was loaded.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Player;

/// <summary>
/// The story player: made hidden by the story manager, it preloads the story's first portraits and CG animations,
/// then plays its conversations (<see cref="AVGConversationFlow"/>) over the background, the character slots and the
/// CG holder, and destroys itself when the story ends, releasing what it loaded. Figures and backdrops whose files
/// are missing are generated.
/// </summary>
public sealed partial class AVGPlayer : Component, IAVGPlayer, IAutoStoryPlayer, IAVGStage, IAVGEffectSink
{
    readonly IServiceProvider diContainer;
    readonly UIManager uiManager;
    /// <summary>
    /// May be null: GetUserName then falls back to a localized name.
    /// </summary>
    readonly GameAccountManager? accountManager;
    readonly AVGSpineSettingManager avgSpineSettingManager;
    readonly AVGConversationSettingManager avgConversationSettingManager;
    /// <summary>
    /// May be null: the skip button then depends on the story's own skipable flag alone.
    /// </summary>
    readonly UserAvgRecordManager? userAvgRecordManager;
    readonly HeroSettingManager? heroSettingManager;
    readonly PreferenceStoreLookup? _preferences;

    // ---- view (built by the template) ----
    public UiTemplate? avgTransitionText, avgLogPopup;
    public ImageFromFile? backgroundImage;
    public ThemedImage? backgroundImageGraphic;
    public Image? bgWhiteTween, fadeInImage, topColorTween;
    public ThemedImage? topEffectImage;
    public AVGEmoteHolder[] emoHolders = [];
    public Node? spineHolder, characterSpineHidePool, transitionTextParent;
    public VerticalLayoutGroup? transitionTextParentLayoutGroup;
    public Text? beginningText, nameText, contentText;
    public Node? avgDialogBox, nextDialogButton, continueLogIcon, choiceGroup;
    public CommonButton[] choiceButtons = [];
    public Text[] choiceTexts = [];
    public Node? controlButtonGroup, autoButtonParent, skipButtonParent, autoButtonEffect;
    public CommonButton? autoButton, skipButton, logButton, contextButton;
    public ThemedImage? autoButtonImage;
    public Art[] autoPlayButtonSprites = [];

    // ---- stage state ----
    public readonly Dictionary<string, AssetBundleRes> assetBundleResDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled together with assetBundleResDic under the same character id; an entry in one without
    /// the other would break unloading.
    /// </summary>
    public readonly Dictionary<string, Node> characterSpineDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AssetBundleRes> avgSpineAssetBundleResDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Node> avgSpineDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the portrait's node, since SetCharacterSlot has the node at hand when it passes the
    /// mask to the slot.
    /// </summary>
    public readonly Dictionary<Node, StoryMaskMaterial> masks = new();
    public readonly List<string> sfxPathList = new();
    /// <summary>
    /// The slots' resting places, by slot index, read before effects can move them.
    /// </summary>
    public Vector2[] heroBgOrigPos = [];
    /// <summary>
    /// Index into emoHolders; -1 means that no slot has the focus, and effects on the focused
    /// character then do nothing.
    /// </summary>
    public int currentFocusCharPosition;
    /// <summary>
    /// The CG name outlives ParkCG, so CGSwitch can find the parked figure again.
    /// </summary>
    public string currBg = "", currentFocusCharId = "", currentCGSpineName = "";
    /// <summary>
    /// Null while the CG is parked, although its skeleton and name are still kept.
    /// </summary>
    public Node? currentCGSpineObj;
    public SkeletonGraphic? currentCGSpineSkeleton;
    public StoryMaskMaterial maskSkeletonGraphicMtrlPrefab = new();
    /// <summary>
    /// Disposing it stops the latest background change started by BackgroundStep.
    /// </summary>
    IDisposable? currUpdating;
    /// <summary>
    /// Holds the delays started by After, so that none of them acts on a destroyed player.
    /// </summary>
    readonly CompositeDisposable avgEffects = new();

    AVGConversationFlow? _flow;
    Action? _onLoadFinish;
    /// <summary>
    /// _playBegun tells Finish that the blocker raised in PlayAVG has already been lowered.
    /// _released makes UnloadResource run once.
    /// </summary>
    bool _playBegun, _released;
    readonly List<Node> _transitionLines = new();

    public AVGPlayer(IServiceProvider diContainer, UIManager uiManager, AVGSpineSettingManager avgSpineSettingManager,
        AVGConversationSettingManager avgConversationSettingManager, GameAccountManager? accountManager = null,
        UserAvgRecordManager? userAvgRecordManager = null, HeroSettingManager? heroSettingManager = null,
        Engine.Storage.PreferenceStore? preferences = null)
    {
        this.diContainer = diContainer;
        this.uiManager = uiManager;
        this.avgSpineSettingManager = avgSpineSettingManager;
        this.avgConversationSettingManager = avgConversationSettingManager;
        this.accountManager = accountManager;
        this.userAvgRecordManager = userAvgRecordManager;
        this.heroSettingManager = heroSettingManager;
        _preferences = preferences == null ? null : new PreferenceStoreLookup(preferences);
    }

    public AVGConversationFlow? Flow => _flow;
    public bool IsControlShown => controlButtonGroup?.ActiveSelf == true;
    /// <summary>
    /// Takes the manager that belongs to the node's loop, then the global one if a main loop
    /// exists. Null makes Exists false, which leads to generated figures and backdrops.
    /// </summary>
    ResourceManager? Resources => AtlasManager.ResourcesOf(Node.Loop) ?? (GameLoop.Main != null ? ResourceManager.Instance : null);
    SoundManager? Sound => SoundManager.Instance;
    /// <summary>
    /// A null or empty name counts as no name.
    /// </summary>
    public string GetUserName() => accountManager?.currentUser?.name is { Length: > 0 } n ? n : Localization.Get("unknown_user_name");

    protected override void Awake()
    {
        contextButton?.OnClickAction.Subscribe(_ => OnClickContext()).AddTo(this);
        autoButton?.OnClickAction.Subscribe(_ => OnClickAutoButton()).AddTo(this);
        skipButton?.OnClickAction.Subscribe(_ => OnClickSkipButton()).AddTo(this);
        logButton?.OnClickAction.Subscribe(_ => OnClickLogButton()).AddTo(this);
    }

    // ---------------- start of a story ----------------

    public void PlayAVG(AVGSetting data, Action? onStoryFinishAction, Action? onLoadFinish)
    {
        // Must be matched by one lessAlphaBlocker call: in BeginPlay, in EndBeforePlay, or in
        // Finish if the story ends while it is still loading.
        uiManager.AddAlphaBlocker();
        // Taken now, while the slots stand where the template put them; EffectorReset returns them
        // here.
        heroBgOrigPos = emoHolders.Select(h => h.Node.LocalPosition).ToArray();
        _flow = new AVGConversationFlow(this, avgConversationSettingManager.GetAVGConversationSetting, GetUserName);
        autoButtonParent?.SetActive(data.canAuto);
        // The && binds first: the button shows for a skipable story, or for one whose id is
        // already in the user's records.
        skipButtonParent?.SetActive(data.skipable || data.id != null && userAvgRecordManager?.recordDict.ContainsKey(data.id) == true);
        if (fadeInImage != null)
        {
            fadeInImage.Node.SetActive(false);
            fadeInImage.Color = Color.Clear;
        }
        // Added before loading starts, because a story that fails to begin also ends through the
        // flow.
        if (onStoryFinishAction != null) _flow.onStoryFinish.Add(onStoryFinishAction);
        _onLoadFinish = onLoadFinish;
        if (!string.IsNullOrEmpty(data.bgm) && StoryPaths.IsSafe(data.bgm, "music")) Sound?.PlayBgm(data.bgm);
        // The player is hidden while it loads: its own routines wait for it to show.
        _preload = uiManager.StartRoutine(StartLoadResources(data));
    }

    /// <summary>
    /// Kept because the routine runs on the UI manager, not on this component, so OnDestroy has to
    /// stop it.
    /// </summary>
    Routine? _preload;

    IEnumerator StartLoadResources(AVGSetting data)
    {
        // Play never begins inside the call that starts the story: callers subscribe to what the story's end sets off.
        yield return null;
        if (!string.IsNullOrEmpty(data.background))
            yield return SetBackground(data.background, StoryPaths.ToBackgroundImagePath(data.background, Exists));
        // Matches both a null and an empty list.
        if (data.conversationIds is not { Length: > 0 })
        {
            EndBeforePlay($"story {data.id} has no conversations");
            yield break;
        }
        // Works out from the story's data which figures to load now and which conversation comes
        // first. LoadFor fetches later what a conversation needs and is not loaded yet.
        var plan = StoryPreloadPlan.Of(data, avgConversationSettingManager.GetAVGConversationSetting);
        var first = StoryPreloadPlan.FirstPortraits(plan.Characters, characterSpineDic.ContainsKey, _ => true);
        foreach (var id in first) yield return LoadCharacterSpine(id);
        foreach (var name in plan.Spines) yield return LoadSpine(name);
        // Loading spans frames, and the player may have been removed meanwhile; it must not be
        // shown or begun then.
        if (IsRemoved) yield break;
        BeginPlay(plan.Start);
    }

    void BeginPlay(AVGConversationSetting? start)
    {
        // Set before the blocker is lowered, so that Finish does not lower it a second time.
        _playBegun = true;
        Node.SetActive(true);
        Node.SetParent(uiManager.basicUI);
        // Position and stretch are relative to the parent, so they are set after the move to
        // basicUI.
        Node.LocalPosition = Vector2.Zero;
        Node.Stretch();
        ResetPlayer();
        uiManager.lessAlphaBlocker();
        // Called before the first conversation begins, so the caller's load handling is done
        // before the flow acts.
        _onLoadFinish?.Invoke();
        _flow!.Begin(start);
    }

    /// <summary>A story that cannot begin ends as a skip does: the blockers come down and the finish actions run once.</summary>
    void EndBeforePlay(string reason)
    {
        // As in BeginPlay, the flag goes first: ending the flow may lead to Finish, which must
        // leave the blocker count alone.
        _playBegun = true;
        uiManager.lessAlphaBlocker();
        _onLoadFinish?.Invoke();
        _flow!.EndBroken(reason);
    }

    bool Exists(string path) => Resources?.IsExistEx(ResourceManager.FullPath(path)) == true;

    public void ResetPlayer()
    {
        if (contentText != null) contentText.Value = "";
        if (nameText != null) nameText.Value = "";
    }

    // ---------------- controls ----------------

    public void StartAuto() => _flow?.StartAuto();
    public void OnClickSkipButton() => _flow?.OnClickSkipButton();
    public void OnClickContext() => _flow?.OnClickContext();
    public void OnClickAutoButton() => _flow?.OnClickAutoButton();

    public void OnClickLogButton()
    {
        // Without the popup's template, or before PlayAVG has made a flow, the button does
        // nothing.
        if (avgLogPopup == null || _flow == null) return;
        var popup = uiManager.ShowPopup<AVGLogPopup>(avgLogPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Setup(_flow.logList);
    }

    // ---------------- loading ----------------

    IEnumerator LoadBundle(string path, Action<AssetBundleRes?> done)
    {
        AssetBundleRes? got = null;
        // Becomes true on a value, an error or completion, so the wait below ends even when the
        // load gives nothing.
        bool over = false;
        if (Resources is { } res && Exists(path))
            res.LoadAssetBundleAsync(path).Take(1).Subscribe(b => { got = b; over = true; }, _ => over = true, _ => over = true).AddTo(this);
        else over = true;
        while (!over) yield return null;
        // Null tells the caller that the file is missing or failed to load; LoadFigure then
        // generates a figure.
        done(got);
    }

    public IEnumerator LoadCharacterSpine(string characterId)
    {
        // Name for the generated portrait: id "12" gives "HeroBG12_Lv1".
        var name = "HeroBG" + characterId + "_Lv1";
        return LoadFigure(characterId, StoryPaths.ToHeroBGSpinePath(characterId), "portrait", assetBundleResDic, characterSpineDic,
            () => StoryFigures.Portrait(name, LookOf(characterId)), (obj, skeleton) =>
            {
                // Each portrait gets its own copy, so a change to one mask does not reach the
                // others.
                masks[obj] = maskSkeletonGraphicMtrlPrefab.Clone();
                // Starts fully transparent, so putting it into a slot does not by itself make it
                // visible.
                skeleton.Color = Color.Clear;
            });
    }

    /// <summary>
    /// Same path as a portrait, but the figure gets no mask; instead the sounds of its animation
    /// are preloaded.
    /// </summary>
    public IEnumerator LoadSpine(string spineName) =>
        LoadFigure(spineName, StoryPaths.ToAVGSpineSpinePath(spineName), "CG animation", avgSpineAssetBundleResDic, avgSpineDic,
            () => StoryFigures.Scene(spineName), (_, skeleton) => PreloadSpineAudio(skeleton));

    /// <summary>
    /// A figure made once per story: the bundle's main skeleton when the file is there, else the generated one (a stand-in
    /// record counts as a loaded bundle); parked in the hidden pool with its background slots hidden.
    /// </summary>
    IEnumerator LoadFigure(string key, string path, string what, Dictionary<string, AssetBundleRes> bundles, Dictionary<string, Node> objects,
        Func<Node> generated, Action<Node, SkeletonGraphic> made)
    {
        // A key that is already loaded ends at once, which lets callers ask for the same figure
        // repeatedly.
        if (objects.ContainsKey(key)) yield break;
        AssetBundleRes? bundle = null;
        if (StoryPaths.IsSafe(path, what)) yield return LoadBundle(path, b => bundle = b);
        // Checked again because the bundle load can take frames, in which another load of the same
        // key may have finished; going on would make a second figure and overwrite the first.
        if (objects.ContainsKey(key)) yield break;
        var obj = bundle?.GetSpinePrefab("") is { } prefab ? prefab.Instantiate(diContainer, characterSpineHidePool) : null;
        if (obj == null)
        {
            // Reached when the file is missing, the path is refused, or the bundle has no
            // skeleton. The record keeps the key known to the unload methods.
            bundle = AssetBundleRes.StandIn(key);
            obj = generated();
        }
        obj.SetParent(characterSpineHidePool);
        obj.GetComponent<HeroBG>()?.HideBackgroundAttachment(false);
        // Runs before the figure is registered, so whoever finds it in the dictionary finds it
        // prepared.
        if (obj.GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is { } skeleton) made(obj, skeleton);
        bundles[key] = bundle ?? AssetBundleRes.StandIn(key);
        objects[key] = obj;
    }

    FigureLook LookOf(string id) => StoryFigures.CharacterLook(id, heroSettingManager);

    /// <summary>Loads the sounds that the CG's "Play" events name, from "/sfx/" and from "/voice/".</summary>
    void PreloadSpineAudio(SkeletonGraphic skeleton)
    {
        // Without a resource manager or an animation named "Play" there is nothing to preload.
        if (Resources is not { } res || skeleton.Data.FindAnimation("Play") is not { } play) return;
        foreach (var e in play.Events)
        {
            if (string.IsNullOrEmpty(e.String)) continue;
            // An event with the string "bell" is looked for as "/sfx/bell.mp3" and
            // "/voice/bell.mp3"; if both exist, both are loaded.
            var file = e.String + ".mp3";
            foreach (var folder in new[] { "/sfx/", "/voice/" })
            {
                var path = folder + file;
                if (!StoryPaths.IsSafe(path, "sound") || !Exists(path)) continue;
                // The clip is noted for UnloadResource. A failed load is ignored, since this is a
                // preload and the story can go on without it.
                res.LoadSFX(path, file).Take(1).Subscribe(clip => audioResList.Add(clip), _ => { }).AddTo(this);
            }
        }
    }

    public readonly List<AudioClipRes> audioResList = new();

    /// <summary>
    /// Returns false when the id has no record, so a repeated call changes nothing.
    /// </summary>
    public bool UnloadHeroSpine(string characterId)
    {
        if (!assetBundleResDic.Remove(characterId, out var bundle)) return false;
        // Hidden before its bundle goes, so a figure still on stage is not drawn from released
        // data.
        if (characterSpineDic.Remove(characterId, out var obj)) obj.SetActive(false);
        // A record with nothing in Get, as a generated figure may have, is not passed to the
        // resource manager.
        if (bundle.Get != null) Resources?.Unload(bundle);
        return true;
    }

    /// <summary>
    /// Works as UnloadHeroSpine does, on the two CG dictionaries.
    /// </summary>
    public bool UnloadAVGSpine(string spineName)
    {
        if (!avgSpineAssetBundleResDic.Remove(spineName, out var bundle)) return false;
        if (avgSpineDic.Remove(spineName, out var obj)) obj.SetActive(false);
        if (bundle.Get != null) Resources?.Unload(bundle);
        return true;
    }

    void UnloadResource()
    {
        if (_released) return;
        _released = true;
        if (Resources is { } res)
        {
            foreach (var clip in audioResList) res.UnloadSFX(clip);
            foreach (var path in sfxPathList) res.UnloadSfxByPath(path);
        }
        // The keys are copied first because the calls remove entries from the dictionary being
        // walked.
        foreach (var id in assetBundleResDic.Keys.ToList()) UnloadHeroSpine(id);
        foreach (var name in avgSpineAssetBundleResDic.Keys.ToList()) UnloadAVGSpine(name);
    }

    protected override void OnDestroy()
    {
        // Loading stops before the release, or it could register new figures after the
        // dictionaries were emptied.
        _preload?.Stop();
        currUpdating?.Dispose();
        avgEffects.Dispose();
        UnloadResource();
    }

    // ---------------- background ----------------

    /// <summary>Shows the picture at the path, or the generated backdrop of the name when the file is missing.</summary>
    IEnumerator SetBackground(string name, string path)
    {
        if (backgroundImage == null || backgroundImageGraphic == null) yield break;
        // Undoes the black tint of RemoveBackground and any tint left by an effect.
        backgroundImageGraphic.Color = Color.White;
        if (StoryPaths.IsSafe(path, "background") && Exists(path))
        {
            backgroundImage.LoadTex(path);
            yield break;
        }
        // The file's picture and the Sprite are cleared first, so that nothing of the old
        // background stands in for the generated Art.
        backgroundImage.Unload();
        backgroundImageGraphic.Sprite = null;
        backgroundImageGraphic.Art = new StoryBackdropArt(name);
    }

    /// <summary>
    /// Plain white, so that the tint set by RemoveBackground decides the colour seen.
    /// </summary>
    static readonly Art RemovedBackground = new PanelArt(new ShapeStyle { Top = Color.White, Bottom = Color.White, Radius = 0 });

    /// <summary>
    /// A missing name, or the name last set by BackgroundStep, means no change, so repeating it
    /// does not load the picture again.
    /// </summary>
    public bool NeedsBackgroundChange(AVGConversationSetting c) => !string.IsNullOrEmpty(c.changeBG) && c.changeBG != currBg;

    /// <summary>
    /// Expects NeedsBackgroundChange to have been true, since it uses changeBG without a null
    /// check.
    /// </summary>
    public IEnumerator BackgroundStep(AVGConversationSetting c)
    {
        // Stops an earlier change that is still running, which could otherwise put the old picture
        // over the new one.
        currUpdating?.Dispose();
        var bg = backgroundImage?.Node;
        if (bg != null)
        {
            // Effects can move and scale the background node; the new picture starts from its
            // resting place.
            bg.LocalPosition = Vector2.Zero;
            bg.LocalScale = Vector2.One;
            bg.SetActive(true);
        }
        var routine = StartRoutine(SetBackground(c.changeBG!, StoryPaths.ToBackgroundImagePath(c.changeBG!, Exists)));
        currUpdating = Disposable.Create(routine.Stop);
        currBg = c.changeBG!;
        if (fadeInImage != null)
        {
            fadeInImage.Node.SetActive(false);
            fadeInImage.Color = Color.Clear;
        }
        while (fadeInImage != null && fadeInImage.Color.A > 0) yield return null;
    }

    public void RemoveBackground()
    {
        backgroundImage?.Unload();
        if (backgroundImageGraphic == null) return;
        // Removed, the background is an opaque black screen (nothing below shows through).
        backgroundImageGraphic.Sprite = null;
        backgroundImageGraphic.Art = RemovedBackground;
        backgroundImageGraphic.Color = Color.Black;
    }

    // ---------------- stage steps ----------------

    public IEnumerator LoadFor(AVGConversationSetting c)
    {
        // A character takes precedence: the CG is looked at only when the character load can be
        // skipped. Portraits need no check here, as LoadFigure makes it.
        if (!StoryText.CanSkipLoadCharacter(c.characterId)) yield return LoadCharacterSpine(c.characterId!);
        else if (!string.IsNullOrEmpty(c.avgSpine) && !avgSpineDic.ContainsKey(c.avgSpine)) yield return LoadSpine(c.avgSpine);
    }

    public IEnumerator SetCharacterSlot(AVGConversationSetting c)
    {
        var id = c.characterId;
        if (string.IsNullOrEmpty(id)) yield break;
        // The same character in the same slot stays as it is, so consecutive lines do not restart
        // its animation.
        if (id == currentFocusCharId && c.characterPosition == currentFocusCharPosition) yield break;
        // A position outside the slots, such as -1 or 3, leaves the stage unchanged.
        if (c.characterPosition < 0 || c.characterPosition >= emoHolders.Length) yield break;
        var holder = emoHolders[c.characterPosition];
        // The slot is emptied into the pool before a new portrait comes in, so two never share it.
        if (holder.currentSpineObj != null) holder.ReturnSpine()?.SetParent(characterSpineHidePool);
        // Hiding, or a portrait that is not loaded, leaves the slot empty and clears the focus.
        if (c.hideSpine || !characterSpineDic.TryGetValue(id, out var portrait))
        {
            currentFocusCharId = "";
            currentFocusCharPosition = -1;
            yield break;
        }
        // There is one node per character, so a portrait standing in another slot must be given up
        // there before it moves. It needs no trip to the pool, as it is reparented right below.
        foreach (var other in emoHolders)
            if (other != holder && other.currentSpineObj == portrait)
            {
                other.ReturnSpine();
                break;
            }
        portrait.SetParent(holder.Node);
        portrait.LocalPosition = Vector2.Zero;
        // The conversation's scale times the figure's own: 1.2 with a setting of 0.5 gives 0.6.
        // Without a setting the factor is 1.
        float scale = c.characterScale * (avgSpineSettingManager.GetAVGSpineSetting("HeroBG" + id) is { } s ? s.scale : 1f);
        yield return holder.SetSpine(portrait, scale, c.flipCharacter, masks.GetValueOrDefault(portrait));
        if (holder.currentSkeleton != null) SetCharacterSpineAnimation(holder.currentSkeleton, c.aniName, c.loopAni, c.loop);
        for (int i = 0; i < emoHolders.Length; i++)
            if (i == c.characterPosition) emoHolders[i].Focus();
            else emoHolders[i].Dim(false);
        // Written last, after the wait on SetSpine; until then the focus still names the previous
        // character.
        currentFocusCharId = id;
        currentFocusCharPosition = c.characterPosition;
    }

    public static void SetCharacterSpineAnimation(SkeletonGraphic? skeleton, string? aniName, string[]? loopAni, bool loop)
    {
        if (skeleton == null) return;
        // An empty or unknown name leaves track 0 playing what it had.
        if (!string.IsNullOrEmpty(aniName) && skeleton.HasAnimation(aniName)) skeleton.SetAnimation(0, aniName, loop);
        // The extra animations go on tracks from 1 up, without looping. The number rises only for
        // those found: "a", a missing one and "b" give "a" track 1 and "b" track 2.
        int track = 1;
        foreach (var name in loopAni ?? [])
            if (!string.IsNullOrEmpty(name) && skeleton.HasAnimation(name)) skeleton.SetAnimation(track++, name, false);
    }

    /// <summary>
    /// Clears the object but keeps the skeleton and the name, by which CGSwitch brings the CG back
    /// on stage.
    /// </summary>
    public void ParkCG()
    {
        if (currentCGSpineObj == null) return;
        currentCGSpineObj.SetParent(characterSpineHidePool);
        currentCGSpineObj = null;
    }

    /// <summary>
    /// Works in two steps: first it swaps in a CG that is new and loaded, then it sets the
    /// animation on whichever CG is current, even when the name has not changed.
    /// </summary>
    public void CGSwitch(AVGConversationSetting c)
    {
        var name = c.avgSpine;
        if (!string.IsNullOrEmpty(name) && name != currentCGSpineName && avgSpineDic.TryGetValue(name, out var obj))
        {
            // Held for the fade: the old CG stays visible beneath the new one until that is
            // opaque.
            var previous = currentCGSpineObj;
            currentCGSpineName = name;
            currentCGSpineObj = obj;
            float s = c.characterScale * (avgSpineSettingManager.GetAVGSpineSetting(name) is { } row ? row.scale : 1f);
            obj.LocalScale = new Vector2(s, s);
            obj.SetParent(spineHolder);
            obj.AnchorMin = obj.AnchorMax = new Vector2(0.5f, 0);
            obj.AnchoredPosition = Vector2.Zero;
            // Put in front of the old CG, so that it fades in over it.
            obj.SetAsLastSibling();
            currentCGSpineSkeleton = obj.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
            if (currentCGSpineSkeleton != null)
                currentCGSpineSkeleton.FadeTo(1, 0.25f).From(0).OnComplete(() =>
                {
                    // If the story returned to the old CG within the 0.25 seconds, that one is
                    // current again and must not be parked.
                    if (previous != null && previous != currentCGSpineObj) previous.SetParent(characterSpineHidePool);
                });
            else if (previous != null) previous.SetParent(characterSpineHidePool);
        }
        else if (!string.IsNullOrEmpty(name) && name != currentCGSpineName) Logger.Debug($"story: CG {name} is not loaded; the previous one stays");
        if (currentCGSpineSkeleton != null)
        {
            if (currentCGSpineObj == null && avgSpineDic.TryGetValue(currentCGSpineName, out var again))
            {
                // Parked by a conversation of another mode: back on stage.
                currentCGSpineObj = again;
                again.SetParent(spineHolder);
            }
            SetCharacterSpineAnimation(currentCGSpineSkeleton, c.aniName, c.loopAni, c.loop);
        }
    }

    /// <summary>
    /// Also true while the CG is parked, since ParkCG keeps the skeleton.
    /// </summary>
    public bool HasCGSkeleton => currentCGSpineSkeleton is { IsRemoved: false };
    /// <summary>
    /// True as well when there is no skeleton or track 0 is empty, so a wait on it cannot hang.
    /// </summary>
    public bool CGTrack0Complete => currentCGSpineSkeleton?.Player.GetCurrent(0) is not { } e || e.IsComplete;

    // ---------------- IAVGStage: view ----------------

    public float Now => (float)(Node.Loop?.Time.UnscaledTime ?? 0);

    /// <summary>
    /// A part that is unknown or was not built gives null, and Show then does nothing.
    /// </summary>
    Node? PartNode(StagePart part) => part switch
    {
        StagePart.TransitionText => transitionTextParent,
        StagePart.BeginningText => beginningText?.Node,
        StagePart.NextDialog => nextDialogButton,
        StagePart.ContinueLog => continueLogIcon,
        StagePart.DialogBox => avgDialogBox,
        StagePart.Controls => controlButtonGroup,
        StagePart.Choices => choiceGroup,
        _ => null,
    };

    public void Show(StagePart part, bool shown)
    {
        // The holders are several nodes, so they cannot go through PartNode.
        if (part == StagePart.Holders)
        {
            foreach (var h in emoHolders) h.Node.SetActive(shown);
            return;
        }
        PartNode(part)?.SetActive(shown);
    }

    // Greyed while a choice stands: they cannot act then, and drawn as ready they read as dead.
    public void SetControlsEnabled(bool enabled)
    {
        // The log button is left out, so the backlog can still be opened while a choice stands.
        autoButton?.SetEnable(enabled);
        skipButton?.SetEnable(enabled);
    }

    public void SetAutoButton(AVGAutoMode mode)
    {
        // A mode beyond the array keeps the present face instead of failing.
        if (autoButtonImage != null && (int)mode < autoPlayButtonSprites.Length) autoButtonImage.Art = autoPlayButtonSprites[(int)mode];
        autoButtonEffect?.SetActive(mode != AVGAutoMode.Manual);
    }

    public void SetName(string text)
    {
        if (nameText != null) nameText.Value = text;
        // The parent is the name bar: a line without a speaker hides the whole bar, not just its
        // text.
        nameText?.Node.Parent?.SetActive(text.Length > 0);
    }

    public void SetContent(string text)
    {
        if (contentText != null) contentText.Value = text;
    }

    public void SetBeginning(string text)
    {
        if (beginningText != null) beginningText.Value = text;
    }

    public void MakeTransitionLines(IReadOnlyList<string> lines)
    {
        if (transitionTextParent == null) return;
        // Copied first, because destroying a child changes the collection being walked.
        foreach (var child in transitionTextParent.Children.ToList()) child.Destroy();
        _transitionLines.Clear();
        // Turned on so that the group can place the new lines; an earlier call left it off.
        if (transitionTextParentLayoutGroup != null) transitionTextParentLayoutGroup.Enabled = true;
        foreach (var line in lines)
        {
            var node = avgTransitionText != null ? uiManager.Instantiate(avgTransitionText, transitionTextParent) : BuildTransitionText(new TemplateContext(diContainer));
            node.SetParent(transitionTextParent);
            if (node.GetComponent<Text>() is { } text)
            {
                text.Value = line;
                // White with zero alpha: the lines take their places unseen and are faded in one
                // at a time.
                text.Color = new Color(255, 255, 255, 0);
            }
            _transitionLines.Add(node);
        }
        // Forced now, since the group is switched off next and a later layout pass would no longer
        // place the lines.
        LayoutRebuilder.ForceRebuild(transitionTextParent);
        if (transitionTextParentLayoutGroup != null) transitionTextParentLayoutGroup.Enabled = false;
    }

    public IReadOnlyList<Node> TransitionLines => _transitionLines;

    public IStoryFade FadeInTransitionLine(int index)
    {
        // An index past the end, or a node without text, gives a fade that is already done, so the
        // flow does not wait on it. The index must not be negative.
        if (index >= _transitionLines.Count || _transitionLines[index].GetComponent<Text>() is not { } text) return DoneFade.Instance;
        return new TweenFade(text.FadeTo(1, AVGConversationFlow.TransitionLineSeconds).From(0));
    }

    public void ShowAllTransitionLines()
    {
        foreach (var line in _transitionLines)
            if (line.GetComponent<Text>() is { } text)
            {
                // The running fade is killed first, or it would write its own alpha over the full
                // one.
                text.Node.GetTweens().Kill(text);
                text.Color = text.Color with { A = 255 };
            }
    }

    sealed class TweenFade(Tween tween) : IStoryFade
    {
        /// <summary>
        /// A killed tween is no longer active and so counts as done too.
        /// </summary>
        public bool IsDone => !tween.IsActive || tween.IsComplete;
        public void Kill() => tween.Kill();
    }

    sealed class DoneFade : IStoryFade
    {
        public static readonly DoneFade Instance = new();
        public bool IsDone => true;
        public void Kill() { }
    }

    /// <summary>
    /// Shows as many buttons as there are texts, up to the number of buttons; further texts are
    /// left out.
    /// </summary>
    public void SetChoices(IReadOnlyList<string> texts, Action<int> chosen)
    {
        for (int k = 0; k < choiceButtons.Length; k++)
        {
            var button = choiceButtons[k];
            bool shown = k < texts.Count;
            button.Node.SetActive(shown);
            // Without this, the handler of an earlier choice would fire along with the new one.
            _choiceClicks[k]?.Dispose();
            _choiceClicks[k] = null;
            if (!shown) continue;
            choiceTexts[k].Value = texts[k];
            // A copy for the lambda: the loop variable is shared, and by the time of a click it
            // would have run past the last button.
            int index = k;
            _choiceClicks[k] = button.OnClickAction.Subscribe(_ => chosen(index));
        }
    }

    readonly IDisposable?[] _choiceClicks = new IDisposable?[3];

    public IAVGEffectSink Effects => this;

    public void StopVoice() => Sound?.StopVoice();
    public void StopSfx() => Sound?.StopSfx();

    /// <summary>
    /// Calls onClip with the clip's length only when a valid clip arrives. With no voice, no sound
    /// manager or a failed load it is not called, so the caller must not depend on it.
    /// </summary>
    public void PlayVoice(string? vocal, Action<float> onClip)
    {
        if (string.IsNullOrEmpty(vocal) || !StoryPaths.IsSafe("/voice/avg/" + vocal + ".mp3", "voice") || Sound is not { } sound) return;
        sound.PlayAvgVoice(vocal, clip =>
        {
            if (clip is { IsValid: true }) onClip(clip.Length);
        });
    }

    public void Finish()
    {
        ResetPlayer();
        // The story ended while still loading, so neither BeginPlay nor EndBeforePlay has lowered
        // the blocker.
        if (!_playBegun)
        {
            _playBegun = true;
            uiManager.lessAlphaBlocker();
        }
        Node.SetActive(false);
        Node.Destroy();
    }

    // ---------------- IAVGEffectSink ----------------

    AVGEmoteHolder? Focused => currentFocusCharPosition >= 0 && currentFocusCharPosition < emoHolders.Length ? emoHolders[currentFocusCharPosition] : null;

    public bool HasFocused => Focused != null;

    Node? TargetNode(EffectTarget t) => t switch
    {
        EffectTarget.Focused => Focused?.Node,
        EffectTarget.Background => backgroundImage?.Node,
        EffectTarget.FlashOverlay => bgWhiteTween?.Node,
        EffectTarget.TopColor => topColorTween?.Node,
        EffectTarget.TopImage => topEffectImage?.Node,
        _ => null,
    };

    /// <summary>
    /// The focused graphic is searched for on each call because the portrait in a slot changes; an
    /// empty slot gives null.
    /// </summary>
    Graphic? TargetGraphic(EffectTarget t) => t switch
    {
        EffectTarget.Focused => Focused?.Node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true),
        EffectTarget.FlashOverlay => bgWhiteTween,
        EffectTarget.TopColor => topColorTween,
        EffectTarget.TopImage => topEffectImage,
        EffectTarget.Background => backgroundImageGraphic,
        _ => null,
    };

    public Vector2 LocalPosition(EffectTarget target) => TargetNode(target)?.LocalPosition ?? Vector2.Zero;

    /// <summary>
    /// The slot's resting place, not where an effect has moved it.
    /// </summary>
    public Vector2 FocusedStartPosition =>
        currentFocusCharPosition >= 0 && currentFocusCharPosition < heroBgOrigPos.Length ? heroBgOrigPos[currentFocusCharPosition] : Vector2.Zero;

    /// <summary>
    /// Null leaves the tween with its default easing.
    /// </summary>
    Engine.Tweening.Curve? CurveOf(EffectCurve curve) => curve switch
    {
        EffectCurve.Shake0 or EffectCurve.Shake3 => StoryCurves.Shake,
        EffectCurve.Shake4 or EffectCurve.Shake5 => StoryCurves.Hop,
        EffectCurve.Focus0 => StoryCurves.Focus,
        EffectCurve.TopColor => StoryCurves.TopColor,
        _ => null,
    };

    /// <summary>
    /// Single values (Alpha, X, Y) travel in the X component of from and to, even for the Y axis.
    /// Without from, the tween starts at the target's present value.
    /// </summary>
    public void Tween(EffectTarget target, EffectProp prop, Vector4? from, Vector4 to, float duration, EffectCurve curve = EffectCurve.Default, Action? onComplete = null)
    {
        Tween? t = null;
        if (prop is EffectProp.Alpha or EffectProp.Color)
        {
            // With no target there is no tween, and onComplete is not called.
            if (TargetGraphic(target) is not { } g) return;
            // Alpha runs from 0 to 1 here while Color.A is a byte: 128 becomes about 0.5.
            if (prop == EffectProp.Alpha) t = g.FadeTo(to.X, duration).From(from?.X ?? g.Color.A / 255f);
            else t = g.ColorTo(ToColor(to), duration).From(from is { } f ? ToColor(f) : g.Color);
        }
        else
        {
            if (TargetNode(target) is not { } n) return;
            t = prop switch
            {
                EffectProp.X => n.MoveLocalX(to.X, duration).From(from?.X ?? n.LocalPosition.X),
                EffectProp.Y => n.MoveLocalY(to.X, duration).From(from?.X ?? n.LocalPosition.Y),
                EffectProp.Position => n.MoveLocal(new Vector2(to.X, to.Y), duration).From(from is { } fp ? new Vector2(fp.X, fp.Y) : n.LocalPosition),
                _ => n.ScaleTo(new Vector2(to.X, to.Y), duration).From(from is { } fs ? new Vector2(fs.X, fs.Y) : n.LocalScale),
            };
        }
        if (CurveOf(curve) is { } c) t.SetEase(c);
        if (onComplete != null) t.OnComplete(onComplete);
    }

    /// <summary>
    /// Expects parts from 0 to 1 and drops the fraction: 0.5 gives 127. Values outside that range
    /// are not clamped.
    /// </summary>
    static Color ToColor(Vector4 v) => new((byte)(v.X * 255), (byte)(v.Y * 255), (byte)(v.Z * 255), (byte)(v.W * 255));

    public void Set(EffectTarget target, EffectProp prop, Vector4 value)
    {
        if (prop is EffectProp.Alpha or EffectProp.Color)
        {
            if (TargetGraphic(target) is { } g) g.Color = prop == EffectProp.Alpha ? g.Color with { A = (byte)(value.X * 255) } : ToColor(value);
            return;
        }
        if (TargetNode(target) is not { } n) return;
        // Any other property writes the whole position, so X and Y must both be given.
        if (prop == EffectProp.Scale) n.LocalScale = new Vector2(value.X, value.Y);
        else n.LocalPosition = new Vector2(value.X, value.Y);
    }

    public void Show(EffectTarget target, bool shown) => TargetNode(target)?.SetActive(shown);

    public void After(float seconds, Action action)
    {
        var routine = StartRoutine(Delay(seconds, action));
        // Registered so that OnDestroy can stop the wait.
        avgEffects.Add(Disposable.Create(routine.Stop));
    }

    IEnumerator Delay(float seconds, Action action)
    {
        // Counts in unscaled time, so changes to the game's time scale do not stretch it. With
        // zero seconds the action runs without waiting a frame.
        float until = Now + seconds;
        while (Now < until) yield return null;
        action();
    }

    public void ChangeBG(string path, float waitSeconds) => StartRoutine(ChangeBGRoutine(path, waitSeconds));

    /// <summary>
    /// Waits the given time before the change and the same time again after it.
    /// </summary>
    IEnumerator ChangeBGRoutine(string path, float waitSeconds)
    {
        float until = Now + waitSeconds;
        while (Now < until) yield return null;
        // The bare file name seeds the generated backdrop if the file is missing: "a/b.png" gives
        // "b".
        var name = Path.GetFileNameWithoutExtension(path);
        yield return SetBackground(name, path);
        until = Now + waitSeconds;
        while (Now < until) yield return null;
    }

    public void PlayBgm(string name) => Sound?.PlayBgm(name);

    public void PlaySfx(string name)
    {
        // Noted so that UnloadResource can release the sound by its path.
        sfxPathList.Add(name + ".mp3");
        Sound?.PlayOneShotLite(name);
    }

    public void SetBgmVolume(float volume) => Sound?.SetBgmVolume(volume);

    /// <summary>
    /// Full volume when there is no preference store or no stored value.
    /// </summary>
    public float StoredMusicVolume => _preferences?.Music ?? 1f;

    public void EffectorReset()
    {
        if (Focused is { } holder)
        {
            // Shakes, hops and zooms act on the slot, so it is the slot that is put back; the
            // portrait within it only gets its colour restored.
            holder.Node.LocalPosition = FocusedStartPosition;
            holder.Node.LocalScale = Vector2.One;
            if (holder.Node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is { } g) g.Color = Color.White;
        }
        // Puts the flow's speed back to normal along with the effects.
        if (_flow != null) _flow.speedX = 1;
        topEffectImage?.Node.SetActive(false);
        topColorTween?.Node.SetActive(false);
    }

    /// <summary>Reads the stored music volume.</summary>
    sealed class PreferenceStoreLookup(Engine.Storage.PreferenceStore store)
    {
        public float Music => store.GetFloat(SoundManager.MusicVolumeKey, 1f);
    }
}

/// <summary>The animation curves of the player's template: shakes end where they began, hops land, the focus zoom eases out.</summary>
public static class StoryCurves
{
    /// <summary>
    /// 0.5 is the midpoint between from and to, so the two should lie evenly around the resting
    /// place. From -10 to 10 it starts at 0, reaches 10 at 20% and -10 at 40%, and ends at 0.
    /// </summary>
    public static readonly Engine.Tweening.Curve Shake = new(new Keyframe(0, 0.5f), new Keyframe(0.2f, 1), new Keyframe(0.4f, 0), new Keyframe(0.6f, 0.85f), new Keyframe(0.8f, 0.2f), new Keyframe(1, 0.5f));
    /// <summary>
    /// Starts and ends on the target value and swings towards from in between. From 30 to 0 it goes
    /// 0, 30 at 30% of the time, 6 at 60%, then 0.
    /// </summary>
    public static readonly Engine.Tweening.Curve Hop = new(new Keyframe(0, 1), new Keyframe(0.3f, 0), new Keyframe(0.6f, 0.8f), new Keyframe(1, 1));
    /// <summary>
    /// Covers 90% of the way in the first 60% of the time.
    /// </summary>
    public static readonly Engine.Tweening.Curve Focus = new(new Keyframe(0, 0), new Keyframe(0.6f, 0.9f), new Keyframe(1, 1));
    /// <summary>
    /// Reaches the target halfway and returns to the starting value, so a colour that starts clear
    /// ends clear.
    /// </summary>
    public static readonly Engine.Tweening.Curve TopColor = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
}
