using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Battle.Hud;

/// <summary>One icon of a unit's buff row: the buff's picture from the "BattleBuffIcon" atlas and its stack count.</summary>
public sealed class BattleBuffIcon : Component
{
    public const string Atlas = "BattleBuffIcon", PrefabPath = "Prefabs/UI/BattleCore/BattleBuffIcon";

    public ThemedImage? buffIcon;
    public Text? buffDurationText;

    public void SetData(string iconName, int count)
    {
        if (buffIcon != null)
        {
            buffIcon.Request(Atlas, iconName);
            BakedArt.Bake(buffIcon, HpBar.IconPixels);
        }
        if (buffDurationText != null) buffDurationText.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A fresh icon under <paramref name="parent"/>: the picture with its count in the lower right corner.</summary>
    public static BattleBuffIcon Create(Node parent)
    {
        Node root = UI.Node("BattleBuffIcon").Size(22, 22);
        var icon = root.AddComponent<BattleBuffIcon>();
        Themed.Image("Icon").Stretch().Under(root).Out(out ThemedImage image);
        icon.buffIcon = image;
        UI.Text("Count", "1", 12, Color.White, TextAnchor.LowerRight).Stretch(0, -2, -2, 0).Under(root).Out(out Text count);
        var shadow = count.Node.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 230);
        icon.buffDurationText = count;
        root.SetParent(parent);
        return icon;
    }
}
