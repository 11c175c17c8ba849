using Engine.Core;
using Engine.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Store;

/// <summary>What the store and gacha screens' templates share.</summary>
static class StoreParts
{
    /// <summary>The registered template of <paramref name="id"/>, or one made from the screen's own builder.</summary>
    public static UiTemplate Template(TemplateContext ctx, string id, Func<TemplateContext, Node> build) =>
        ctx.Services.GetKeyedService<UiTemplate>(id) ?? new UiTemplate(id, build);
}
