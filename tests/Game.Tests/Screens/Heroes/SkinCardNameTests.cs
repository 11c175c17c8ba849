using Game.Screens.Heroes;
using Game.Ui.Theme;

namespace Game.Tests.Screens.Heroes;

/// <summary>A skin card's name on its rarity plate reads at 3:1 at least: white on the light cyan of UR read at 1.3:1.</summary>
public sealed class SkinCardNameTests
{
    public static TheoryData<string> Plates => new() { "R", "SR", "SSR", "UR" };

    [Theory]
    [MemberData(nameof(Plates))]
    public void The_name_reads_on_every_rarity_plate(string rarity)
    {
        var plate = rarity switch
        {
            "R" => UiTheme.Colors.Rarity.R, "SR" => UiTheme.Colors.Rarity.SR, "SSR" => UiTheme.Colors.Rarity.SSR, _ => UiTheme.Colors.Rarity.UR,
        };
        Assert.True(HeroSkinCell.Contrast(HeroSkinCell.NameColorOn(plate), plate) >= 3, rarity);
    }
}
