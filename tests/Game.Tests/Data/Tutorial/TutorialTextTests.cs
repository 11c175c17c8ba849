using Game.Core;

namespace Game.Tests.Data.Tutorial;

/// <summary>The tutorial's words against the screen they point at, in the shipped table: a dialog naming a button names it as it reads.</summary>
public sealed class TutorialTextTests
{
    static Dictionary<string, string> Table()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir)!;
        using var reader = new StreamReader(Path.Combine(dir, "content", "Native", "Assets", "Localization.csv"));
        var csv = new LocalizationCsv(reader);
        var rows = new Dictionary<string, string>();
        csv.ReadRow();
        for (var row = csv.ReadRow(); row != null; row = csv.ReadRow())
            if (row.Count > 1) rows[row[0].Trim()] = row[1];
        return rows;
    }

    [Theory]
    // Step 29 points at the level-up page's button, step 12's editor message at the editor's start button.
    [InlineData("TutorMsg_Newbie_TeamEditEnterHeroLevelupPage", "FormationLevelUp_Upgrade", "「{0}」")]
    [InlineData("TutorMsg_Newbie_TeamEditMsg_1", "BattleCoreTeamEdit_Start", "「{0}」")]
    public void A_dialog_names_the_button_it_points_at_as_the_button_reads(string dialogKey, string buttonKey, string quoted)
    {
        var table = Table();
        Assert.Contains(string.Format(quoted, table[buttonKey]), table[dialogKey]);
    }

    [Fact]
    public void The_five_level_button_is_not_promised_five_levels_a_capped_hero_cannot_take()
    {
        var text = Table()["TutorMsg_Newbie_FormationLevelUpPress"];
        Assert.Contains("最多", text);
    }
}
