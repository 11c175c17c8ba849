/*
 * Checks how the battle scene copes with skeleton effects and god figures whose bundles arrive
 * late, lack an entry or cannot be read. A test writes zip bundles into a temporary data
 * directory, builds a stage whose resource manager reads through HeldFiles, and then runs frames
 * so that the reads are delivered. The data path and the resource manager instance are
 * process-wide state, so the class runs in the CoreStatics collection and puts both back in
 * Dispose.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Battle;
using Game.Battle.Scene;
using Game.Core;
using Game.Core.Resources;
using Game.Tests.Core;
using Game.Tests.Core.Resources;
using Game.Battle.Effects;
using Game.Tests.Net;
using Game.Ui.Figures;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Battle;

/// <summary>Effects and god figures from downloaded bundles, which arrive a frame or more after they are asked for.</summary>
[Collection(CoreStatics.Name)]
public sealed class BattleBundleTests : IDisposable
{
    /// <summary>
    /// Taken by the field initializer, before the constructor points Config at the temporary
    /// directory, so Dispose can restore the value from before the test.
    /// </summary>
    readonly string _savedData = Config.PersistentDataPath;
    readonly TempDir _data = new();

    const string Buffs = """
        [{"buffId":"B777","name":"光","iconPath":"x","buffType":0,"visual":"vis"},
         {"buffId":"B778","name":"影","iconPath":"x","buffType":0,"visual":"vis"},
         {"buffId":"B779","name":"壞","iconPath":"x","buffType":0,"visual":"broken"}]
        """;

    public BattleBundleTests() => Config.UsePersistentDataPath(_data.Path);

    public void Dispose()
    {
        // The shared resource manager and the data path are let go before the directory is
        // deleted, so neither is left pointing at files that are gone.
        ResourceManager.UseInstance(null);
        Config.UsePersistentDataPath(_savedData);
        _data.Dispose();
    }

    void Download(string relative, byte[] bytes) => _data.Write("Assets" + relative, bytes);

    /// <summary>
    /// The zip holds manifest.json, which names the main object and lists the skeletons with their
    /// files, and one JSON file per skeleton. Names must differ within a bundle, since ToDictionary
    /// throws on a repeated key.
    /// </summary>
    static byte[] SkeletonBundle(string main, params (string name, SkeletonData data)[] skeletons) => TestImages.Zip(new Dictionary<string, byte[]>
    {
        ["manifest.json"] = JsonSerializer.SerializeToUtf8Bytes(new { main, objects = skeletons.Select(s => new { name = s.name, type = "skeleton", file = s.name + ".json" }) }),
    }.Concat(skeletons.Select(s => KeyValuePair.Create(s.name + ".json", JsonSerializer.SerializeToUtf8Bytes(s.data)))).ToDictionary());

    /// <summary>Reads files and delivers them on the next frame, or, while <see cref="Held"/> names them, when released.</summary>
    sealed class HeldFiles(GameLoop loop) : IFileSource
    {
        readonly List<Action> _held = new();
        public string? Held;

        /// <summary>
        /// The file is read at once and only the answer is deferred. A missing file is reported
        /// through the callback as null bytes with an exception, not thrown to the caller.
        /// </summary>
        public void ReadAllBytes(string path, Action<byte[]?, Exception?> done)
        {
            var bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
            Exception? error = bytes == null ? new FileNotFoundException(path) : null;
            if (Held != null && path.Contains(Held, StringComparison.Ordinal)) _held.Add(() => done(bytes, error));
            else loop.MainThread.Post(() => done(bytes, error));
        }

        public void Release()
        {
            // Cleared before the callbacks run: a read that a callback starts then goes through
            // the loop, instead of being added to the list while it is being enumerated, which
            // would throw.
            Held = null;
            foreach (var read in _held) read();
            _held.Clear();
        }
    }

    /// <summary>
    /// Set when the stage first resolves its ResourceManager, so it is null until then.
    /// </summary>
    HeldFiles? _files;

    Stage NewStage(BattleLog? log = null) => new(log, o =>
    {
        o.SettingsFiles["/ConfigData/BuffDisplaySetting.json"] = Buffs;
        o.AddServices(s => s.AddSingleton(sp =>
        {
            var loop = sp.GetRequiredService<GameLoop>();
            return ResourceManager.Create(loop, new HeadlessRenderer(), _files = new HeldFiles(loop));
        }));
    });

    static string Bundle(string path) => path + "." + Config.AssetsBundleExtension;

    [Fact]
    public void A_buff_shows_the_template_named_by_it_from_its_visuals_bundle_and_nothing_when_that_is_missing_or_broken()
    {
        // The bundle holds a skeleton for B777 but none for B778, which shares the same visual;
        // B779 points at the broken bundle, whose three bytes are no zip.
        Download(Bundle("/Spines/Battle/Effect/vis"), SkeletonBundle("vis", ("vis", GeneratedEffects.Skeleton("vis")), ("B777", GeneratedEffects.Skeleton("star"))));
        Download(Bundle("/Spines/Battle/Effect/broken"), [1, 2, 3]);
        using var texts = new LocalizationScope(null);
        using var stage = NewStage();
        var pet = stage.Pet("d0");
        foreach (var buff in new[] { "B777", "B778", "B779" }) stage.Scene.ShowBuffEffect(buff, null, pet, 2, false);
        var oneShot = stage.Scene.StartRoutine(stage.Scene.ShowBattleEffect(pet, "broken"));
        // The reads are only posted so far, so no effect can be listed before a frame has run.
        Assert.Empty(stage.Scene.pendingDestroyGoList);
        stage.Battle.Host.RunFrames(3);

        var entry = Assert.Single(stage.Scene.pendingDestroyGoList);
        Assert.Equal(("B777", 2, "B777"), (entry.effectId, entry.duration, entry.effectGo.Name));
        Assert.IsType<BundleSkeletonGraphic>(entry.effectGo.GetComponent<SkeletonGraphic>());
        // A one-shot effect whose bundle cannot be read must still end, or an action waiting for
        // it would hang.
        Assert.True(oneShot.IsDone);
    }

    [Fact]
    public void A_swapped_god_comes_in_on_its_own_figure_once_its_bundle_has_arrived()
    {
        Download(Bundle("/Spines/God/5003/God5003"), SkeletonBundle("God5003", ("God5003", FigureGenerator.Skeleton(FigureLook.God("5003", default)))));
        using var texts = new LocalizationScope(null);
        using var log = new LogCapture();
        var battle = Logs.Battle(Logs.Round(1, Logs.End("Atk Win")));
        battle.attackTeam!.gods!.Add(Logs.God("ga2", 1, "5003"));
        using var stage = NewStage(battle);
        // The set-up's load is cached; let the swap read the bundle afresh, as when it was never loaded.
        var resources = stage.Battle.Host.Get<ResourceManager>();
        // The ToList copy is needed because the loop removes entries from the list it goes
        // through.
        foreach (var held in stage.Scene.assetBundleResList.Where(b => b.name.Contains("God5003")).ToList())
        {
            resources.Unload(held);
            stage.Scene.assetBundleResList.Remove(held);
        }
        var display = stage.Scene.currentAtkGod!;
        // Records the animations started on the figure present before the swap; the arrival
        // animation move2 must not turn up among them.
        var old = Stage.Started(display.skeletonGraphic!);
        var action = Logs.Action(ActionDisplayType.GodSkill, "ga2");
        action.targets = ["d0"];
        _files!.Held = "God5003";
        var routine = stage.Play(action);
        // The bundle takes a second to come: the teleport in waits for it.
        stage.Battle.Host.RunSeconds(2);
        // The display keeps the serial of the old god for as long as the new figure is missing.
        Assert.Equal("ga", display.serialId);
        _files.Release();
        stage.Finish(routine, 60 * 30);

        Assert.DoesNotContain("move2", old);
        Assert.IsType<BundleSkeletonGraphic>(display.skeletonGraphic);
        Assert.Equal("ga2", display.serialId);
        Assert.DoesNotContain(log.Lines, l => l.Contains("sent no end event"));
    }
}
