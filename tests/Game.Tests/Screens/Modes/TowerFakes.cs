using Engine.Animation;
using Engine.Core;
using Game.Core.Resources;
using Game.Screens.Modes.CampaignTower;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Screens.Modes;

/// <summary>The team editor as the tower sees it: what it was given, and a start the test fires.</summary>
sealed class FakeTeamEditor(UIManager uiManager, Game.Net.PendingRequests? pending = null) : PageContainer(uiManager), IBattleTeamEditPage
{
    public readonly Subject<bool> StartSignal = new();
    string? _request;

    /// <summary>As the real editor's start: it holds on the opener's request (its button waits) before the signal.</summary>
    public new void Start()
    {
        if (pending != null && _request != null) pending.Wait(_request, _ => { }).AddTo(this);
        StartSignal.OnNext(true);
    }
    public BattleConditionSetting? Condition;
    public EnemySetting[] Enemies = [];
    public bool IsPve;
    public List<int> Positions = [0, 1, 2];

    public void SetBattleCondition(BattleConditionSetting? condition) => Condition = condition;

    public void SetupSingleTeamBattle(EnemySetting[]? enemySettings, bool isPve, string? battleRequest = null)
    {
        Enemies = enemySettings ?? [];
        IsPve = isPve;
        _request = battleRequest;
    }

    public Observable<bool> startBattleSubj => StartSignal;
    public IReadOnlyList<int> selectedHeroIndex => Positions;
}

/// <summary>Figures with the idle battle's clips and no timed events (the test sends the events); the heroes asked for, in order.</summary>
sealed class FakeFigures : IIdleFigures
{
    const string Clips = """{"animations":{"idle":{"duration":1},"attack":{"duration":0.7},"attacked":{"duration":0.4},"die":{"duration":1},"in":{"duration":0.6},"Play":{"duration":0.5}}}""";

    public readonly List<string> Asked = new();
    public readonly List<string> Effects = new();
    public int Released;

    public Observable<IdleFigure> Hero(string heroId)
    {
        Asked.Add(heroId);
        return Observable.Return(Make("Figure" + heroId, AssetBundleRes.StandIn(heroId)));
    }

    public Observable<IdleFigure> Effect(string bundlePath, string template)
    {
        Effects.Add(bundlePath);
        return Observable.Return(Make(template, null));
    }

    public void Release(AssetBundleRes bundle) => Released++;

    static IdleFigure Make(string name, AssetBundleRes? bundle)
    {
        var node = new Node(name);
        var skeleton = node.AddComponent(new SkeletonGraphic(SkeletonData.Parse(Clips, name)));
        return new IdleFigure(node, skeleton, bundle);
    }
}
