/*
 * Keeps one Bloom object as the shared state between stored preferences, a settings panel and the
 * render pass. PostProcessVolume owns that object and copies it to its BloomPass in every
 * LateUpdate; PostProcessManager takes the same reference in Awake, fills it from the preferences
 * and edits it in its setters, so a change reaches the pass at the volume's next copy.
 * PostProcessController finds both in the running scene, fills its controls from them and sends
 * control changes back through the manager. Blur and sound volumes bypass the manager: blur goes
 * straight to the UI manager's feature, and the volumes to the preference store and the sound
 * manager.
 */
using Engine.Core;
using Engine.Effects;
using Engine.Storage;
using Engine.Ui;
using Game.Core.Sound;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Ui.Common;

/// <summary>The bloom settings a post-processing volume carries.</summary>
public sealed class Bloom
{
    public bool active = true;
    /// <summary>
    /// Intensity starts at 0. When the manager's Awake finds the volume, it replaces these values
    /// with the stored ones or with its own defaults (0.74, 0.13 and 0.7).
    /// </summary>
    public float threshold = 0.9f, intensity, scatter = 0.7f;
}

/// <summary>
/// A scene's post-processing volume: its profile's bloom, or none when the profile has no bloom. It hands the
/// bloom's settings to its pass every frame, which makes the bright parts of the scene's layers below the UI glow.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public const string NodeName = "PostProcessVolume";

    /// <summary>
    /// Null means no bloom, which turns the pass off. The manager keeps the reference it reads in
    /// Awake, so its setters go on editing that object and not one assigned here later.
    /// </summary>
    public Bloom? bloom = new();
    /// <summary>The pass that draws the bloom, or none.</summary>
    public BloomPass? pass;

    /// <summary>The first volume in the loop's scene, or none.</summary>
    public static PostProcessVolume? Find(GameLoop? loop) =>
        loop?.Root.DescendantsAndSelf().Select(n => n.GetComponent<PostProcessVolume>()).FirstOrDefault(v => v is { IsRemoved: false });

    /// <summary>
    /// A scene's volume with its bloom pass and the manager of its stored settings: a canvas just below the UI
    /// manager's, so that the scene's own layers glow and the pages, popups and texts above them stay sharp.
    /// </summary>
    public static Node Create(IServiceProvider services)
    {
        // One below the UI manager's order, so this canvas sorts under the UI.
        Node canvas = UI.Canvas(NodeName, UIManager.SortingOrder - 1);
        var passNode = UI.Node("Bloom").Stretch().Under(canvas).Node;
        var volume = canvas.AddComponent(new PostProcessVolume { pass = passNode.AddComponent(new BloomPass()) });
        // Added after the volume, because the manager's Awake looks for a PostProcessVolume on its
        // own node before it searches the scene.
        canvas.AddComponent(ActivatorUtilities.CreateInstance<PostProcessManager>(services));
        // Gives the pass its values now, without waiting for the first LateUpdate.
        volume.Apply();
        return canvas;
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (pass == null) return;
        // Set before the null check below, so a volume without bloom still switches its pass off;
        // a null bloom does not match the pattern and gives false.
        pass.IsOn = bloom is { active: true };
        if (bloom == null) return;
        (pass.Threshold, pass.Intensity, pass.Scatter) = (bloom.threshold, bloom.intensity, bloom.scatter);
    }
}

/// <summary>Applies the stored bloom settings to the scene's volume when created and stores them when they change.</summary>
public sealed class PostProcessManager : Component
{
    public const string postProcessBloomEnableKey = "postProcessBloomEnable";
    public const string postProcessBloomThresholdKey = "postProcessBloomThreshold";
    public const string postProcessBloomIntensityKey = "postProcessBloomIntensity";
    public const string postProcessBloomScatterKey = "postProcessBloomScatter";
    public const float DefaultThreshold = 0.74f, DefaultIntensity = 0.13f, DefaultScatter = 0.7f;

    readonly IPlayerPrefs playerPrefManager;
    /// <summary>
    /// Stays null when Awake finds no volume or the volume has no bloom. The getters then answer
    /// false or 0, and the setters neither change nor save anything.
    /// </summary>
    Bloom? bloom;

    public PostProcessManager(IPlayerPrefs playerPrefManager) => this.playerPrefManager = playerPrefManager;

    protected override void Awake()
    {
        // The volume on the same node wins over the first one found in the scene, so a manager
        // built by PostProcessVolume.Create serves its own volume.
        var volume = Node.GetComponent<PostProcessVolume>() ?? PostProcessVolume.Find(Node.Loop);
        if (volume == null) return;
        bloom = volume.bloom;
        // Only a stored 1 counts as on, and a missing key reads as 1, so bloom starts enabled.
        // These calls pass false for savePref because the values have just come from the store.
        SetBloom(playerPrefManager.LoadInt(postProcessBloomEnableKey, 1) == 1, false);
        SetBloomThreshold(playerPrefManager.LoadFloat(postProcessBloomThresholdKey, DefaultThreshold), false);
        SetBloomIntensity(playerPrefManager.LoadFloat(postProcessBloomIntensityKey, DefaultIntensity), false);
        SetBloomScatter(playerPrefManager.LoadFloat(postProcessBloomScatterKey, DefaultScatter), false);
    }

    public bool GetBlooomActive() => bloom?.active ?? false;
    public float GetBloomThreshold() => bloom?.threshold ?? 0;
    public float GetBloomIntensity() => bloom?.intensity ?? 0;
    public float GetBloomScatter() => bloom?.scatter ?? 0;

    public void SetBloom(bool on, bool savePref)
    {
        if (bloom == null) return;
        bloom.active = on;
        if (savePref) playerPrefManager.SaveBool(true, postProcessBloomEnableKey, on);
    }

    public void SetBloomThreshold(float threshold, bool savePref) => Set(b => b.threshold = threshold, postProcessBloomThresholdKey, threshold, savePref);
    public void SetBloomIntensity(float intensity, bool savePref) => Set(b => b.intensity = intensity, postProcessBloomIntensityKey, intensity, savePref);
    public void SetBloomScatter(float scatter, bool savePref) => Set(b => b.scatter = scatter, postProcessBloomScatterKey, scatter, savePref);

    /// <summary>
    /// Shared path of the float setters: changes the live bloom first, then writes the same value
    /// under its key if asked. Without a bloom it returns before saving.
    /// </summary>
    void Set(Action<Bloom> apply, string key, float value, bool savePref)
    {
        if (bloom == null) return;
        apply(bloom);
        if (savePref) playerPrefManager.SaveFloat(true, key, value);
    }
}

/// <summary>
/// The settings panel of bloom, of the blur behind popups and of the music and sound volumes. Nothing
/// opens it; a scene or template places it.
/// </summary>
public partial class PostProcessController(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Toggle? bloomToggle, blurToggle;
    public Slider? bloomThresholdSlider, bloomIntensitySlider, bloomScatterSlider, blurDownSampleSlider, blurStrengthSlider, bgmVolumeSlider, sfxVolumeSlider;
    public PostProcessVolume? postProcessVolume;
    public UIManager? rendererData;
    public PostProcessManager? postProcessManager;
    public BlurFeature? blurFeature;

    /// <summary>
    /// Looked up through the node's loop at each use. Null when there is no loop, in which case the
    /// volume sliders show 1 and their changes are not stored.
    /// </summary>
    PreferenceStore? Store => Node.Loop?.GetService<PreferenceStore>();

    protected override void Start()
    {
        base.Start();
        postProcessVolume = PostProcessVolume.Find(Node.Loop);
        if (postProcessVolume != null && (postProcessManager = postProcessVolume.Node.GetComponent<PostProcessManager>()) is { } manager)
        {
            // Controls are filled without notifying, so showing the current values does not save
            // them again as if the player had changed them.
            bloomToggle?.SetIsOnWithoutNotify(manager.GetBlooomActive());
            bloomThresholdSlider?.SetValueWithoutNotify(manager.GetBloomThreshold());
            bloomIntensitySlider?.SetValueWithoutNotify(manager.GetBloomIntensity());
            bloomScatterSlider?.SetValueWithoutNotify(manager.GetBloomScatter());
            bloomThresholdSlider?.OnValueChanged.Subscribe(v => manager.SetBloomThreshold(v, true)).AddTo(this);
            bloomIntensitySlider?.OnValueChanged.Subscribe(v => manager.SetBloomIntensity(v, true)).AddTo(this);
            bloomScatterSlider?.OnValueChanged.Subscribe(v => manager.SetBloomScatter(v, true)).AddTo(this);
            bloomToggle?.OnValueChanged.Subscribe(on => manager.SetBloom(on, true)).AddTo(this);
        }
        // Subscribed before blurFeature is assigned below; the handlers check it for null when a
        // change arrives.
        blurDownSampleSlider?.OnValueChanged.Subscribe(OnBlurDownsampleValueChange).AddTo(this);
        blurStrengthSlider?.OnValueChanged.Subscribe(OnBlurStrengthValueChange).AddTo(this);
        bgmVolumeSlider?.SetValueWithoutNotify(Store?.GetFloat(SoundManager.MusicVolumeKey, 1) ?? 1);
        sfxVolumeSlider?.SetValueWithoutNotify(Store?.GetFloat(SoundManager.SoundVolumeKey, 1) ?? 1);
        bgmVolumeSlider?.OnValueChanged.Subscribe(OnBgmVolumeChange).AddTo(this);
        sfxVolumeSlider?.OnValueChanged.Subscribe(OnSfxVolumeChange).AddTo(this);
        rendererData = uiManager;
        blurFeature = uiManager.blurFeature;
        if (blurFeature != null)
        {
            blurDownSampleSlider?.SetValueWithoutNotify(blurFeature.passSettings.downsample);
            blurStrengthSlider?.SetValueWithoutNotify(blurFeature.passSettings.blurStrength);
        }
    }

    public void OnBloomThresholdChange(float v) => postProcessManager?.SetBloomThreshold(v, true);
    public void OnBloomIntensityChange(float v) => postProcessManager?.SetBloomIntensity(v, true);
    public void OnBloomScatterChange(float v) => postProcessManager?.SetBloomScatter(v, true);
    public void OnToggleBloom(bool on) => postProcessManager?.SetBloom(on, true);

    public void OnBlurDownsampleValueChange(float v)
    {
        // The fraction is cut off and the result kept at 1 or more: 2.9 gives 2, and 0.6 becomes 0
        // and then 1.
        if (blurFeature != null) blurFeature.passSettings.downsample = Math.Max(1, (int)v);
    }

    public void OnBlurStrengthValueChange(float v)
    {
        // Cut to a whole number like the downsample, but with no lower limit: 0.6 gives 0.
        if (blurFeature != null) blurFeature.passSettings.blurStrength = (int)v;
    }

    public void OnToggleBlur(bool on) => blurFeature?.SetActive(on);

    public void OnBgmVolumeChange(float v)
    {
        // Stored as well as applied, so the next Start can show it; the value is kept even when no
        // sound manager exists to play it.
        Store?.SetFloat(SoundManager.MusicVolumeKey, v);
        SoundManager.Instance?.SetBgmVolume(v);
    }

    public void OnSfxVolumeChange(float v)
    {
        Store?.SetFloat(SoundManager.SoundVolumeKey, v);
        SoundManager.Instance?.SetSfxVolume(v);
    }
}

/// <summary>A frame-rate display that draws nothing.</summary>
public sealed class ProfileHUD : Component
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public string fpsInfo = "";
    public Color fpsColor = Color.White;
    public string memoryInfo = "";

    protected override void Start() => timeleft = updateInterval;
}
