using Engine.Core;
using Engine.Ui;

namespace Game.Core;

/// <summary>Puts the localized text of <see cref="key"/> into its node's text on its first frame.</summary>
public sealed class AutoGetLocalization : Component
{
    public string key = "";

    protected override void Start()
    {
        if (Node.GetComponent<Text>() is { } text) text.Value = Localization.Get(key);
    }
}
