using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Modes.Maze;

/// <summary>
/// One opponent of the round: its stars (by its place, not by the record), a card tinted by them, the name and
/// power of the bot or of the player (from the cached lite profile), and the VIP level of a player.
/// </summary>
public sealed partial class MazeEnemy(BotSettingManager botSettingManager, UserProfileLiteManager userProfileLiteManager) : Component
{
    public static readonly Color[] DefaultStarColors = [new(10, 114, 119, 194), new(109, 86, 170, 194), new(182, 59, 51, 194)];

    public Color[] starColorList = DefaultStarColors;
    public ThemedImage? infoBG;
    public Node? heroStarListBase;
    public Text? playerText, powerText, vipLevelText;
    public Node? vipIcon;
    public FadeGroup? canvasGroup;

    /// <summary>Fills the widget of place <paramref name="star"/> (0 to 2); a player not cached goes into <paramref name="missing"/>.</summary>
    public void SetStar(int star, MazeOpponent opponent, List<string>? missing = null)
    {
        if (heroStarListBase != null)
            for (int i = 0; i < heroStarListBase.ChildCount; i++) heroStarListBase.GetChild(i).SetActive(i <= star);
        if (infoBG != null && starColorList.Length > 0) infoBG.Color = starColorList[Math.Min(star, starColorList.Length - 1)];
        string name;
        long? power;
        if (!string.IsNullOrEmpty(opponent.botId))
        {
            vipIcon?.SetActive(false);
            var bot = botSettingManager.GetBotSetting(opponent.botId);
            name = bot?.name ?? opponent.botId;
            power = bot?.power ?? 0;
        }
        else
        {
            vipIcon?.SetActive(true);
            var lite = userProfileLiteManager.GetUserProfileLite(opponent.userId, missing);
            // Not cached yet: a dash and no power until the profile comes.
            name = lite?.name ?? MazeRules.UnknownName;
            power = lite?.power;
            if (vipLevelText != null) vipLevelText.Value = (lite?.vipLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        }
        if (playerText != null) playerText.Value = RichText.Escape(name);
        // A power not known yet is shown as none, never as a power of 0.
        if (powerText != null) powerText.Value = power?.ToString(CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>The opponent's power: the bot row's, or the cached profile's; 0 when neither is known.</summary>
    public long OpponentPower(MazeOpponent opponent) =>
        !string.IsNullOrEmpty(opponent.botId)
            ? botSettingManager.GetBotSetting(opponent.botId)?.power ?? 0
            : userProfileLiteManager.GetUserProfileLite(opponent.userId, null)?.power ?? 0;
}
