/*
 * Checks the table of screen ids that the installer registers, how those ids resolve to keyed
 * UiTemplate services, and the icon pool. An id maps to a path and a builder is set on the path,
 * so a template needs both before it can be instantiated. Install gives each test its own
 * installer, registry and container with no game loop. The pool test uses no container and builds
 * a ComponentPool directly from the installer's constants.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Core.Installers;

public sealed class MainPageUIInstallerTests
{
    /// <summary>
    /// The callback runs before the container is built, so the builders it sets or the paths it
    /// withholds are in place when the installer binds. The caller owns the returned container and
    /// must dispose it.
    /// </summary>
    static (GameContainer container, ScreenTemplateRegistry registry) Install(Action<ScreenTemplateRegistry>? builders = null)
    {
        var installer = new MainPageUIInstaller();
        builders?.Invoke(installer.Registry);
        return (GameContainer.Build(null, [installer]), installer.Registry);
    }

    static Func<TemplateContext, Node> Builder(string name) => _ => new Node(name);

    [Fact]
    public void All_438_ids_are_registered()
    {
        var (container, registry) = Install();
        using var _ = container;
        Assert.Equal(438, registry.Paths.Count);
        // This id and the next exist as constants but must stay out of the registry.
        Assert.False(registry.IsRegistered(InjectedObjectID.MultiBossTabButton));
        Assert.False(registry.IsRegistered(InjectedObjectID.GuildShopItemCell));
        Assert.All(registry.Paths.Values, p => Assert.True(p.StartsWith("UI/") || p.StartsWith("Common/"), p));
    }

    /// <summary>
    /// Most rows hold a case where the constant's name, its text and its path differ, so none can
    /// be derived from another. FormationSoulMergePage, for example, has the text
    /// "FormationSoulFusionPage" but a path ending in "FormationSoulMergePage". Lookups go by exact
    /// string, so the spellings have to stay as listed.
    /// </summary>
    [Theory]
    [InlineData(InjectedObjectID.FormationSoulMergePage, "FormationSoulFusionPage", "UI/Formation/FormationSoul/FormationSoulMergePage")]
    [InlineData(InjectedObjectID.GuildRecruitSubPageRecruit, "GuildRecruitSubPageRecrult", "UI/Guild/GuildRecruitSubPageRecrult")]
    [InlineData(InjectedObjectID.MonsterGodSkillInfoBubble, "MosterGodSkillInfoBubble", "UI/MonsterGod/Popup/MonsterGodSkillInfoBubble")]
    [InlineData(InjectedObjectID.BattlePowerPopupEffect, "BattlePowerPopupEffect", "UI/Formation/FormationLevelUpEffect")]
    [InlineData(InjectedObjectID.MainPageBG, "MainPageBG", "UI/MainPage/MainPageBg")]
    [InlineData(InjectedObjectID.PostProcessSettingPopup, "PostProcessSettingPopup", "UI/PostProcessing/PostProcessPanel")]
    [InlineData(InjectedObjectID.InputTextPopup, "InputTextPopup", "Common/InputTextPopup")]
    [InlineData(InjectedObjectID.CommonConfirmPopup, "CommonConfirmPopup", "Common/Template/CommonConfirmPopup")]
    [InlineData(InjectedObjectID.GachaMainPage, "GachaMainPage", "UI/Gacha/GachaMainPage")]
    public void Ids_and_paths(string constant, string idText, string path)
    {
        var (container, registry) = Install();
        using var _ = container;
        Assert.Equal(idText, constant);
        Assert.Equal(path, registry.Paths[constant]);
    }

    [Fact]
    public void The_alias_and_the_template_it_names_are_one_template()
    {
        // A builder is set for one path, and both ids below map to it, so this single call serves
        // the two of them.
        var (container, _) = Install(r => r.SetBuilder("UI/Formation/FormationLevelUpEffect", Builder("Effect")));
        using var __ = container;
        var alias = container.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.BattlePowerPopupEffect);
        var original = container.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.FormationLevelUpEffect);

        Assert.Same(original, alias);
        Assert.Same(alias, container.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.BattlePowerPopupEffect));
        Assert.NotSame(alias.Instantiate(), alias.Instantiate()); // each instantiation is a fresh tree
    }

    /// <summary>
    /// The attribute makes the container choose the template by key; the parameter's type alone
    /// would not tell one screen's template from another's.
    /// </summary>
    public sealed class GachaPage([FromKeyedServices(InjectedObjectID.GachaResultPopup)] UiTemplate resultPopup)
    {
        public UiTemplate ResultPopup { get; } = resultPopup;
    }

    [Fact]
    public void Screens_receive_templates_by_id()
    {
        var (container, _) = Install(r => r.SetBuilder("UI/Gacha/GachaResultPopup", Builder("GachaResultPopup")));
        using var __ = container;
        var page = ActivatorUtilities.CreateInstance<GachaPage>(container.Services);
        Assert.Equal("GachaResultPopup", page.ResultPopup.Instantiate().Name);
    }

    [Fact]
    public void An_id_whose_screen_is_not_built_fails_naming_the_id()
    {
        // Withholding the path leaves the id registered but without a usable builder. The
        // container still builds, and the failure appears when this one template is requested.
        var (container, _) = Install(r => r.Withhold("Common/CheatPanel"));
        using var __ = container;
        var error = Assert.Throws<ScreenTemplateNotBuiltException>(() =>
            container.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.CheatPanel));
        // The message must carry both the id, in quotes, and the path, so that the missing screen
        // can be found from the error alone.
        Assert.Contains("'CheatPanel'", error.Message);
        Assert.Contains("Common/CheatPanel", error.Message);
    }

    public sealed class Icon : Component;

    [Fact]
    public void The_icon_pool_doubles_when_a_spawn_finds_it_empty()
    {
        using var loop = new GameLoop();
        var made = 0;
        var group = new Node(MainPageUIInstaller.ItemIconPoolGroup);
        loop.Add(group);
        // The constructor fills the pool at once by calling the factory for each icon, which is
        // why made is already 80 before the first Spawn.
        var pool = new ComponentPool<Icon>(() => { made++; var n = new Node("ItemIconController"); n.AddComponent<Icon>(); return n; }, group, MainPageUIInstaller.ItemIconPoolSize);

        Assert.Equal(80, made);
        var spawned = Enumerable.Range(0, 80).Select(_ => pool.Spawn()).ToList();
        Assert.Equal((80, 0), (pool.Size, pool.FreeCount));

        var extra = pool.Spawn();
        // The 81st spawn finds no free icon, so the pool grows from 80 to 160; one of the 80 new
        // icons is handed out and 79 stay free.
        Assert.Equal(160, pool.Size);
        Assert.Equal(79, pool.FreeCount);
        Assert.DoesNotContain(extra, spawned);
        Assert.True(extra.Node.ActiveSelf);

        pool.Despawn(extra);
        pool.Despawn(extra); // a second give-back is ignored
        // 79 free plus one returned gives 80. Counting the second return would give 81 and list
        // the same icon as free twice, so two later spawns could share it.
        Assert.Equal(80, pool.FreeCount);
        Assert.False(extra.Node.ActiveSelf);
        // A returned icon is inactive and sits under the pool's group.
        Assert.Same(group, extra.Node.Parent);
    }
}
