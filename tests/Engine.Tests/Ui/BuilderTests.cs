/*
 * Tests building UI trees two ways: from a named template held in a registry, and directly with
 * the fluent builder shown in a host. Both tests judge the result through TreeDump, a text form of
 * a tree that shows structure, rects and components, so a change to the dump format breaks them as
 * well.
 */
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class BuilderTests
{
    sealed class Greeter { public string Hello => "你好"; }

    /// <summary>A component that takes a service in its constructor and an argument from the template.</summary>
    sealed class Greeting(Greeter greeter, string who) : Component
    {
        public string Line => greeter.Hello + who;
    }

    /// <summary>
    /// Returns the first held object that is an instance of the asked type, so a base class or
    /// interface matches too, and null when nothing does.
    /// </summary>
    sealed class Services(params object[] services) : IServiceProvider
    {
        public object? GetService(Type type) => services.FirstOrDefault(type.IsInstanceOfType);
    }

    /// <summary>
    /// Greeting's two constructor parameters come from different places: the Greeter from the
    /// services behind ctx, the string from args.
    /// </summary>
    static UiTemplate Header => new("Header", ctx =>
        UI.Panel("Header").Anchor(AnchorPreset.StretchTop).Height(120).Color(new Color(20, 30, 40)).Children(
            UI.Text("Title", "標題", 32).Fill(),
            UI.Image("Close", Color.Red).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 0).Size(60, 60).Add<Greeting>(ctx, args: "玩家")));

    [Fact]
    public void A_template_builds_a_fresh_tree_each_time_and_injects_its_components()
    {
        var services = new Services(new Greeter());
        var registry = new TemplateRegistry();
        registry.Register(Header);

        var a = registry.Instantiate("Header", services);
        var b = registry.Instantiate("Header", services);

        Assert.NotSame(a, b);
        Assert.Equal("你好玩家", a.Find("Close")!.GetComponent<Greeting>()!.Line);
        // The trees are different objects, so equality is checked on their dumps.
        Assert.Equal(TreeDump.Of(a), TreeDump.Of(b));
        Assert.Throws<KeyNotFoundException>(() => registry.Instantiate("Missing"));
    }

    [Fact]
    public void The_builder_sets_rects_and_captures_refs_and_the_dump_reads_back_what_was_built()
    {
        using var host = new UiHost();
        host.Show(
            UI.Panel("Page").Fill().Children(
                UI.Text("Title", "商店").Anchor(AnchorPreset.Top).Pos(0, -50).Size(300, 60).Out(out var title).Out(out Engine.Ui.Text titleText),
                UI.Panel("Hidden").Active(false),
                UI.Image("Bar").Fade(0.5f, interactable: false).Size(10, 10)));

        Assert.Equal("商店", titleText.Value);
        Assert.Same(title, titleText.Node);
        var dump = TreeDump.Of(host.Loop.Find("Canvas/Page")!);
        // Values the builder was not given show up as defaults here: text size 24, a 100x100 rect
        // for Hidden, and white for Bar. Page takes its 720x1280 from filling the canvas.
        Assert.Equal(
            "Page pos(0,0) size(720x1280)\n" +
            "  Title pos(0,-50) size(300x60) [Text \"商店\" 24]\n" +
            "  Hidden (inactive) pos(0,0) size(100x100)\n" +
            "  Bar pos(0,0) size(10x10) [Image #FFFFFFFF, FadeGroup a=0.5 no-input]\n",
            dump);
    }
}
