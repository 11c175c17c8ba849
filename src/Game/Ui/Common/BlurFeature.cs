using Engine.Core;
using EngineBlurPass = Engine.Effects.BlurPass;

namespace Game.Ui.Common;

/// <summary>
/// The blur behind open popups, with the settings the post-processing panel tunes. It drives the
/// engine's blur pass on its node (placed in the popup layer just below the popups): every switch
/// captures the background again once it is drawn, the capture is blurred and kept, and it is taken
/// again whenever what lies below changes. Setting changes apply from the next frame.
/// </summary>
public sealed class BlurFeature : Component
{
    public const string FeatureName = "BlurFeature";

    public sealed class PassSettings
    {
        /// <summary>Where in the frame the pass runs: after everything below the popups.</summary>
        public int renderPassEvent = 500;
        /// <summary>Divisor of the capture's width and height.</summary>
        public int downsample = 1;
        /// <summary>Radius of the box blur.</summary>
        public int blurStrength = 5;
    }

    public PassSettings passSettings = new();
    EngineBlurPass? pass;

    public EngineBlurPass Pass => pass ?? Create();

    public bool Active
    {
        get => Pass.IsOn;
        set => SetActive(value);
    }

    /// <summary>Switches the blur on or off; either way the next frame takes a new capture.</summary>
    public void SetActive(bool enable)
    {
        Apply();
        Pass.SetActive(enable);
    }

    /// <summary>Makes the pass (the engine's, on this node) with the settings.</summary>
    public EngineBlurPass Create()
    {
        pass = Node.GetComponent<EngineBlurPass>() ?? Node.AddComponent(new EngineBlurPass());
        Apply();
        return pass;
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (pass == null) return;
        pass.Downsample = passSettings.downsample;
        pass.Strength = passSettings.blurStrength;
    }
}
