using System.Globalization;

namespace Game.Ui.Common;

/// <summary>The text of a count badge: hidden (null) at 0 or below, the number, "99+" from 100 on.</summary>
public static class CountBadge
{
    public static string? Text(int count) => count <= 0 ? null : count >= 100 ? "99+" : count.ToString(CultureInfo.InvariantCulture);
}
