/*
 * Fills the table that ties each screen id to a path string and, in most rows, a builder, then
 * exposes that table to dependency injection. InstallBindings drives the work: it has Register add
 * the rows, publishes the registry as a service, and walks the ids to add one keyed UiTemplate
 * service per id, so the rows must be in place before that walk. The keyed factories read the
 * registry when a template is first requested, not at install time. Register also adds the
 * item-icon pool, whose factory reads its template back from the same registry by path and keeps
 * free icons under a node made by PoolGroup. The one Registry instance is the state these steps
 * share.
 */
using Engine.Core;
using Engine.Ui;
using Game.Screens.Home;
using Game.Screens.Home.Character;
using Game.Screens.Home.DailyRewards;
using Game.Screens.Home.Events;
using Game.Screens.Home.Items;
using Game.Screens.Home.Quest;
using Game.Screens.Home.Welfare;
using Game.Screens.Modes.Maze;
using Game.Screens.Heroes;
using Game.Screens.Heroes.Talisman;
using Game.Screens.Heroes.Gallery;
using Game.Screens.Heroes.Horoscope;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Core.Installers;

/// <summary>
/// Registers every screen template under its id, so that screens receive the templates they open by
/// id (<c>[FromKeyedServices(InjectedObjectID.X)] UiTemplate x</c>), and the pool of item icons.
/// A template is the C# builder of its screen: the change that builds a screen passes its builder in
/// the screen's row (<c>r.Add(InjectedObjectID.X, "UI/…/X", XPage.Build)</c>). Asking for an id whose screen is not built fails with an error naming the id.
/// </summary>
public sealed class MainPageUIInstaller : IInstaller
{
    /// <summary>Initial size of the item-icon pool; it doubles whenever a spawn finds it empty.</summary>
    public const int ItemIconPoolSize = 80;

    /// <summary>Name of the group node that holds the free item icons.</summary>
    public const string ItemIconPoolGroup = "ItemIconPool";

    /// <summary>
    /// Created with the installer and without rows until InstallBindings has run. There is no
    /// setter, so the instance that Register fills is the one registered as a service and captured
    /// by the template and pool factories. Code that holds the installer and code that resolves
    /// ScreenTemplateRegistry from the container therefore see the same rows.
    /// </summary>
    public ScreenTemplateRegistry Registry { get; } = new();

    /// <summary>
    /// Works in a fixed order: add the rows, register the registry, then derive the keyed services
    /// from the ids now present. The steps run unconditionally, so calling this twice on one
    /// installer would send the rows to the same registry again and add a second registration of
    /// the item-icon pool.
    /// </summary>
    public void InstallBindings(Bindings b)
    {
        // Held in a local so that the factory lambdas capture the registry itself and not the
        // installer.
        var r = Registry;
        Register(r, b);
        b.Services.AddSingleton(r);
        // Takes its ids from the registry, so a new row in Register gets its keyed service without
        // a change here, while a row added to the registry after this loop gets none. The factory
        // uses the key the container passes in, which is the id it was registered under; the cast
        // relies on ids being strings. For example, a request keyed CurrencyHolder calls r.Get
        // with that id. As a singleton, the result is kept after the first success, and a Get that
        // throws surfaces at the requester, not during installation.
        foreach (var id in r.Paths.Keys)
            b.Services.AddKeyedSingleton<UiTemplate>(id, (_, key) => r.Get((string)key!));
    }

    /// <summary>A group node for pooled items, kept in the loop across scene loads.</summary>
    public static Node PoolGroup(IServiceProvider services, string name)
    {
        // The survival flag is set in the initializer, so the node already carries it when the
        // loop receives it. A new node is made on each call and no lookup by name takes place: two
        // calls with the same name give two separate groups, so a caller should ask once and keep
        // the result.
        var group = new Node(name) { SurvivesSceneLoad = true };
        // GetService returns null when no GameLoop is registered, and the null-conditional call
        // then skips the add. The group is still created and returned, so a pool can be
        // constructed in a container without a loop; its node is just not attached to one here.
        services.GetService<GameLoop>()?.Add(group);
        return group;
    }

    /// <summary>The developer panel's template: the game opens no panel (<c>UIManager.ShowCheatPanel</c> does nothing), so it is empty.</summary>
    static Node CheatPanel(TemplateContext _) => new("CheatPanel");

    /// <summary>
    /// Adds one row per template: the id that constructors ask for, the path that path-based
    /// lookups use, and a delegate taking a TemplateContext and returning the root Node. Passing a
    /// method such as XPage.Build without parentheses only creates the delegate; the screen is not
    /// built here. The rows are grouped by the folder part of their path, which is for the reader
    /// and has no effect on lookup. The b parameter is needed for a single statement, the item-icon
    /// pool registration among the item rows.
    /// </summary>
    static void Register(ScreenTemplateRegistry r, Bindings b)
    {
        // "Common/"
        r.Add(InjectedObjectID.InputTextPopup, "Common/InputTextPopup", InputTextPopup.Build);
        // The builder is the private method above, not one on a screen type, and it ignores its
        // context. The row is still needed: a constructor that takes this template by key can be
        // resolved only if the id is registered, even though the panel has no content.
        r.Add(InjectedObjectID.CheatPanel, "Common/CheatPanel", CheatPanel);
        // Builder types written without a namespace are found through the enclosing namespaces or
        // the usings at the top. Adding a using that brings in a second type of the same name
        // makes such a row ambiguous and stops compilation; writing the full name in the row, as
        // many rows below do, settles it.
        r.Add(InjectedObjectID.CurrencyHolder, "Common/CurrencyHolder", CurrencyHolder.Build);

        // "Common/Template/"
        r.Add(InjectedObjectID.TreasureRewardProgressCell, "Common/Template/TreasureRewardProgressCell", TreasureRewardProgressCell.Build);
        // The second style is a type of its own with its own builder, not a parameter of the first
        // cell. A layout change meant for both styles has to be checked in both types.
        r.Add(InjectedObjectID.TreasureRewardProgressCellStyle2, "Common/Template/TreasureRewardProgressCellStyle2", TreasureRewardProgressCellStyle2.Build);
        r.Add(InjectedObjectID.CommonAlertBar, "Common/Template/CommonAlertBar", CommonAlertBar.Build);
        r.Add(InjectedObjectID.CommonConfirmPopup, "Common/Template/CommonConfirmPopup", CommonConfirmPopup.Build);
        r.Add(InjectedObjectID.CommonDescriptionPopup, "Common/Template/CommonDescriptionPopup", CommonDescriptionPopup.Build);
        r.Add(InjectedObjectID.CommonItemDetailPopup, "Common/Template/CommonItemDetailPopup", CommonItemDetailPopup.Build);
        r.Add(InjectedObjectID.CommonMultiDescriptionPopup, "Common/Template/CommonMultiDescriptionPopup", CommonMultiDescriptionPopup.Build);
        // This builder serves two ids: the row here and CampaignTowerAfkRewardPopup further down.
        // A change to CommonRewardPopup.Build therefore also changes what the campaign tower's
        // idle claim shows, so test both places.
        r.Add(InjectedObjectID.CommonRewardPopup, "Common/Template/CommonRewardPopup", CommonRewardPopup.Build);
        r.Add(InjectedObjectID.CharacterSkinPreviewPopup, "Common/Template/CharacterSkinPreviewPopup", CharacterSkinPreviewPopup.Build);
        r.Add(InjectedObjectID.CommonObtainRewardBar, "Common/Template/CommonObtainRewardBar", CommonObtainRewardBar.Build);
        r.Add(InjectedObjectID.CommonBattlePowerBar, "Common/Template/CommonBattlePowerBar", CommonBattlePowerBar.Build);
        r.Add(InjectedObjectID.CommonSelectionPopup, "Common/Template/CommonSelectionPopup", CommonSelectionPopup.Build);
        r.Add(InjectedObjectID.CommonRedirectPopup, "Common/Template/CommonRedirectPopup", CommonRedirectPopup.Build);

        // "UI/"
        r.Add(InjectedObjectID.BlackBlocker, "UI/BlackBlocker", Game.Ui.BlackBlocker.BuildPopupBlocker);
        // Written with its full namespace because Game.Ui is not among the usings. The method
        // passed need not be called Build: the blocker row above passes BuildPopupBlocker. What
        // counts is the signature, which the compiler checks against the delegate type that Add
        // expects.
        r.Add(InjectedObjectID.FullPageButton, "UI/FullPageButton", Game.Ui.FullPageButton.Build);

        // "UI/AVG/"
        r.Add(InjectedObjectID.AVGPlayer, "UI/AVG/AVGPlayer", Game.Screens.Story.Player.AVGPlayer.Build);
        // The transition text has no builder class of its own; AVGPlayer supplies it through a
        // second static method. The player and its transition text are still two ids with two
        // templates, so either can be requested without the other.
        r.Add(InjectedObjectID.AVGTransitionText, "UI/AVG/AVGTransitionText", Game.Screens.Story.Player.AVGPlayer.BuildTransitionText);
        r.Add(InjectedObjectID.AVGLogPopup, "UI/AVG/AVGLogPopup", Game.Screens.Story.Player.AVGLogPopup.Build);
        // The builder is the log popup's cell method, although neither the id nor the path
        // mentions the log. To change the dialog box with divider, look in AVGLogPopup, and check
        // the log popup along with any other user of this id.
        r.Add(InjectedObjectID.AVGDialogBoxWithDivider, "UI/AVG/AVGDialogBoxWithDivider", Game.Screens.Story.Player.AVGLogPopup.BuildCell);

        // "UI/Album/"
        r.Add(InjectedObjectID.AlbumMainPage, "UI/Album/AlbumMainPage", Game.Screens.Story.Album.AlbumMainPage.Build);
        r.Add(InjectedObjectID.AlbumStoryCell, "UI/Album/AlbumStoryCell", Game.Screens.Story.Album.AlbumStoryCell.Build);

        // "UI/Area/"
        r.Add(InjectedObjectID.AreaPage, "UI/Area/AreaPage", Game.Screens.Modes.Hubs.AreaPage.Build);

        // "UI/Auction/"
        r.Add(InjectedObjectID.AuctionMainPage, "UI/Auction/AuctionMainPage", Game.Screens.Guild.Auction.AuctionMainPage.Build);
        // Sub pages have rows of their own beside the main page, so each is a separate template
        // requested by its own id. The main page's row does not bring them in: removing one of
        // these rows leaves its id without a keyed service, and a constructor that asks for it can
        // no longer be resolved.
        r.Add(InjectedObjectID.AuctionSubPageDividend, "UI/Auction/AuctionSubPageDividend", Game.Screens.Guild.Auction.AuctionSubPageDividend.Build);
        r.Add(InjectedObjectID.AuctionSubPageGuild, "UI/Auction/AuctionSubPageGuild", Game.Screens.Guild.Auction.AuctionSubPageGuild.Build);
        r.Add(InjectedObjectID.AuctionSubPageServer, "UI/Auction/AuctionSubPageServer", Game.Screens.Guild.Auction.AuctionSubPageServer.Build);
        r.Add(InjectedObjectID.AuctionWishListPopup, "UI/Auction/AuctionWishListPopup", Game.Screens.Guild.Auction.AuctionWishListPopup.Build);
        // Uses the builder of AuctionItemBar, so the wish-list bar and the ordinary item bar start
        // from the same node layout under two ids. To make them differ, give this row its own
        // builder or a lambda that passes a distinguishing argument; editing AuctionItemBar.Build
        // changes both.
        r.Add(InjectedObjectID.AuctionWishListItemBar, "UI/Auction/AuctionWishListItemBar", Game.Screens.Guild.Auction.AuctionItemBar.Build);
        r.Add(InjectedObjectID.AuctionBidRecordPopup, "UI/Auction/AuctionBidRecordPopup", Game.Screens.Guild.Auction.AuctionBidRecordPopup.Build);
        r.Add(InjectedObjectID.AuctionBidRecordItemBar, "UI/Auction/AuctionBidRecordItemBar", Game.Screens.Guild.Auction.AuctionBidRecordItemBar.Build);
        // The second row to use this builder, the first being AuctionWishListItemBar above. The
        // ids remain separate services, so changing the path or the builder in one row leaves the
        // other as it is.
        r.Add(InjectedObjectID.AuctionItemBar, "UI/Auction/AuctionItemBar", Game.Screens.Guild.Auction.AuctionItemBar.Build);
        r.Add(InjectedObjectID.AuctionDividendCell, "UI/Auction/AuctionDividendCell", Game.Screens.Guild.Auction.AuctionDividendCell.Build);
        // One popup type provides two layouts, chosen by method: BuildBid here and BuildBuy in the
        // next row. Both methods have the same shape, so swapping them would compile and show the
        // wrong confirmation under each id.
        r.Add(InjectedObjectID.AuctionBidConfirmPopup, "UI/Auction/AuctionBidConfirmPopup", Game.Screens.Guild.Auction.AuctionConfirmPopup.BuildBid);
        r.Add(InjectedObjectID.AuctionBuyConfirmPopup, "UI/Auction/AuctionBuyConfirmPopup", Game.Screens.Guild.Auction.AuctionConfirmPopup.BuildBuy);
        r.Add(InjectedObjectID.AuctionGuildBidRecordListCell, "UI/Auction/AuctionGuildBidRecordListCell", Game.Screens.Guild.Auction.AuctionGuildBidRecordListCell.Build);

        // "UI/BattleCore/"
        r.Add(InjectedObjectID.ResultPage, "UI/BattleCore/ResultPage", Game.Battle.Hud.ResultPage.Build);
        r.Add(InjectedObjectID.BattleReportPopup, "UI/BattleCore/BattleReportPopup", Game.Battle.Hud.BattleReportPopup.Build);

        // "UI/CampaignPage/"
        r.Add(InjectedObjectID.CampaignPage, "UI/CampaignPage/CampaignPage", Game.Screens.Modes.Hubs.CampaignPage.Build);

        // "UI/CampaignTower/"
        r.Add(InjectedObjectID.CampaignTowerPage, "UI/CampaignTower/CampaignTowerPage", Game.Screens.Modes.CampaignTower.CampaignTowerPage.Build);
        r.Add(InjectedObjectID.CampaignTowerMissionPopup, "UI/CampaignTower/CampaignTowerMissionPopup", Game.Screens.Modes.CampaignTower.CampaignTowerMissionPopup.Build);
        r.Add(InjectedObjectID.CampaignTowerMissionBar, "UI/CampaignTower/CampaignTowerMissionBar", Game.Screens.Modes.CampaignTower.CampaignTowerMissionBar.Build);
        r.Add(InjectedObjectID.CampaignTowerHeroSelectPopup, "UI/CampaignTower/CampaignTowerHeroSelectPopup", Game.Screens.Modes.CampaignTower.CampaignTowerHeroSelectPopup.Build);
        r.Add(InjectedObjectID.CampaignTowerSpeedupRewardPopup, "UI/CampaignTower/CampaignTowerSpeedupRewardPopup", Game.Screens.Modes.CampaignTower.CampaignTowerSpeedupRewardPopup.Build);
        r.Add(InjectedObjectID.CampaignTowerAfkPopup, "UI/CampaignTower/CampaignTowerAfkPopup", Game.Screens.Modes.CampaignTower.CampaignTowerAfkPopup.Build);
        // The idle claim's result is the common reward popup: its row takes that builder.
        r.Add(InjectedObjectID.CampaignTowerAfkRewardPopup, "UI/CampaignTower/CampaignTowerAfkRewardPopup", CommonRewardPopup.Build);

        // "UI/Campsite/"
        r.Add(InjectedObjectID.CampsitePage, "UI/Campsite/CampsitePage", Game.Screens.Modes.Campsites.CampsitePage.Build);
        r.Add(InjectedObjectID.CampsitePopup, "UI/Campsite/CampsitePopup", Game.Screens.Modes.Campsites.CampsitePopup.Build);
        r.Add(InjectedObjectID.CampsiteSelectPopup, "UI/Campsite/CampsiteSelectPopup", Game.Screens.Modes.Campsites.CampsiteSelectPopup.Build);
        // Build returns an object that exposes the root through Node, while the registry needs the
        // Node itself, so a lambda unwraps it. Passing the method directly, as other rows do,
        // would not match the delegate type. The remaining members of the returned object are
        // dropped here, so code that uses the template has only the node tree to work from.
        r.Add(InjectedObjectID.CampsiteHeroPrefab, "UI/Campsite/CampsiteHeroPrefab", c => Game.Screens.Modes.Campsites.CampsiteHeroPrefab.Build(c).Node);

        // "UI/Chat/"
        r.Add(InjectedObjectID.ChatOverlay, "UI/Chat/ChatOverlay", Game.Screens.Social.Chat.ChatOverlay.Build);
        r.Add(InjectedObjectID.ChatOverlayMessageCell, "UI/Chat/ChatOverlayMessageCell", Game.Screens.Social.Chat.ChatOverlayMessageCell.Build);
        r.Add(InjectedObjectID.ChatOverlaySelectStickerCell, "UI/Chat/ChatOverlaySelectStickerCell", Game.Screens.Social.Chat.ChatOverlaySelectStickerCell.Build);
        r.Add(InjectedObjectID.ChatOverlaySelectEmojiCell, "UI/Chat/ChatOverlaySelectEmojiCell", Game.Screens.Social.Chat.ChatOverlaySelectEmojiCell.Build);
        r.Add(InjectedObjectID.ChatOverlayRoomCell, "UI/Chat/ChatOverlayRoomCell", Game.Screens.Social.Chat.ChatOverlayRoomCell.Build);
        r.Add(InjectedObjectID.ChatSettingPopup, "UI/Chat/ChatSettingPopup", Game.Screens.Social.Chat.ChatSettingPopup.Build);
        // The four bullet-screen rows take their builders from different owners: the camera from
        // BulletScreenHost, the canvas from BulletScreenLayer in Game.Ui, and the container and
        // unit from types of the same name. They are filed under the chat path although the types
        // live outside the Chat namespace, so search by id when looking for users.
        r.Add(InjectedObjectID.BulletScreenCamera, "UI/Chat/BulletScreenCamera", Game.Screens.Social.BulletScreen.BulletScreenHost.BuildCamera);
        // BulletScreenLayer lives with the general UI code, not with the social screens, so this
        // row makes the canvas depend on that shared type. Check other users of the layer before
        // changing BuildCanvas.
        r.Add(InjectedObjectID.BulletScreenCanvas, "UI/Chat/BulletScreenCanvas", Game.Ui.BulletScreenLayer.BuildCanvas);
        r.Add(InjectedObjectID.BulletScreenContainer, "UI/Chat/BulletScreenContainer", Game.Screens.Social.BulletScreen.BulletScreenContainer.Build);
        r.Add(InjectedObjectID.BulletScreenUnit, "UI/Chat/BulletScreenUnit", Game.Screens.Social.BulletScreen.BulletScreenUnit.Build);

        // "UI/ClanTowerPage/"
        r.Add(InjectedObjectID.ClanTowerPage, "UI/ClanTowerPage/ClanTowerPage", Screens.Modes.ClanTower.ClanTowerPage.Build);

        // "UI/Condition/"
        r.Add(InjectedObjectID.ConditionController, "UI/Condition/ConditionController", ConditionController.Build);

        // "UI/Event_Skin/"
        r.Add(InjectedObjectID.EventSkinPopup, "UI/Event_Skin/EventSkinPopup", EventSkinPopup.Build);
        // The preview is a separate template from EventSkinPopup above, with a separate type. The
        // shared name prefix creates no link between the rows: each id is looked up on its own,
        // and replacing one builder does not affect the other.
        r.Add(InjectedObjectID.EventSkinPopupPreview, "UI/Event_Skin/EventSkinPopupPreview", EventSkinPopupPreview.Build);
        r.Add(InjectedObjectID.EventSkinPage, "UI/Event_Skin/EventSkinPage", EventSkinPage.Build);

        // "UI/Event_Spring/"
        r.Add(InjectedObjectID.EventSpringPopup, "UI/Event_Spring/EventSpringPopup", EventSpringPopup.Build);
        r.Add(InjectedObjectID.EventSpringMainPage, "UI/Event_Spring/EventSpringMainPage", EventSpringMainPage.Build);

        // "UI/ExtensionSlot/"
        r.Add(InjectedObjectID.ExtensionSlot, "UI/ExtensionSlot/ExtensionSlot", ExtensionSlot.Build);

        // "UI/Formation/"
        r.Add(InjectedObjectID.BattlePowerPopupEffect, "UI/Formation/FormationLevelUpEffect", FormationLevelUpEffect.Build);
        // Screens.Formation here means Game.Screens.Formation. The code sits in
        // Game.Core.Installers, and name lookup climbs the enclosing namespaces until it finds
        // Screens inside Game. Rows that start with Game.Screens reach the same namespaces, so the
        // two spellings are interchangeable unless a nearer namespace called Screens is
        // introduced.
        r.Add(InjectedObjectID.FormationMainPage, "UI/Formation/FormationMainPage", Screens.Formation.FormationMainPage.Build);
        r.Add(InjectedObjectID.FormationLevelUpPage, "UI/Formation/FormationLevelUpPage", Screens.Formation.FormationLevelUpPage.Build);
        r.Add(InjectedObjectID.FormationUpGradeSuccessBubble, "UI/Formation/FormationUpGradeSuccessBubble", Screens.Formation.FormationUpGradeSuccessBubble.Build);
        r.Add(InjectedObjectID.FormationUpGradeTalentActiveBubble, "UI/Formation/FormationUpGradeTalentActiveBubble", Screens.Formation.FormationUpGradeTalentActiveBubble.Build);
        // Gives a path and no builder. The path is the same one the BattlePowerPopupEffect row
        // above registers together with a builder, so two ids share one path here. Paths are
        // therefore not unique across rows: code that goes from a path back to an id can meet
        // either one, and moving the effect to another path means editing both rows.
        r.Add(InjectedObjectID.FormationLevelUpEffect, "UI/Formation/FormationLevelUpEffect");

        // "UI/Formation/Blitz/"
        r.Add(InjectedObjectID.FormationBlitzPopup, "UI/Formation/Blitz/BlitzPopup", Screens.Formation.BlitzPopup.Build);
        r.Add(InjectedObjectID.BlitzRestoreStaminalPopup, "UI/Formation/Blitz/BlitzRestoreStaminalPopup", Screens.Formation.BlitzRestoreStaminalPopup.Build);
        // The id carries a Formation prefix that the path and the type lack, and the
        // FormationBlitzPopup row above does the same. Ids and paths are independent keys, so
        // neither can be worked out from the other; take both from the row.
        r.Add(InjectedObjectID.FormationBlitzResultPopup, "UI/Formation/Blitz/BlitzResultPopup", Screens.Formation.BlitzResultPopup.Build);

        // "UI/Formation/FormationGearPage/"
        r.Add(InjectedObjectID.FormationGearPage, "UI/Formation/FormationGearPage/FormationGearPage", Screens.Formation.Gear.FormationGearPage.Build);
        r.Add(InjectedObjectID.FormationGearInfoBubble, "UI/Formation/FormationGearPage/FormationGearInfoBubble", Screens.Formation.Gear.FormationGearInfoBubble.Build);
        r.Add(InjectedObjectID.FormationGearUpgradePage, "UI/Formation/FormationGearPage/FormationGearUpgradePage", Screens.Formation.Gear.FormationGearUpgradePage.Build);
        r.Add(InjectedObjectID.FormationGearBuildSuccessBubble, "UI/Formation/FormationGearPage/FormationGearBuildSuccessBubble", Screens.Formation.Gear.FormationGearBuildSuccessBubble.Build);
        r.Add(InjectedObjectID.FormationGearOneClickEnhancedBubble, "UI/Formation/FormationGearPage/FormationGearOneClickEnhancedBubble", Screens.Formation.Gear.FormationGearOneClickEnhancedBubble.Build);
        r.Add(InjectedObjectID.FormationGearValueUpInfoBubble, "UI/Formation/FormationGearPage/FormationGearValueUpInfoBubble", Screens.Formation.Gear.FormationGearValueUpInfoBubble.Build);
        r.Add(InjectedObjectID.FormationGearMasterPopup, "UI/Formation/FormationGearPage/FormationGearMasterPopup", Screens.Formation.Gear.FormationGearMasterPopup.Build);
        r.Add(InjectedObjectID.FormationGearSwapingPopup, "UI/Formation/FormationGearPage/FormationGearSwapingPopup", Screens.Formation.Gear.FormationGearSwapingPopup.Build);

        // "UI/Formation/FormationSoul/"
        r.Add(InjectedObjectID.FormationSoulPage, "UI/Formation/FormationSoul/FormationSoulPage", Screens.Formation.Soul.FormationSoulPage.Build);
        r.Add(InjectedObjectID.FormationSoulRecyclePage, "UI/Formation/FormationSoul/FormationSoulRecyclePage", Screens.Formation.Soul.FormationSoulRecyclePage.Build);
        r.Add(InjectedObjectID.FormationSoulEditPage, "UI/Formation/FormationSoul/FormationSoulEditPage", Screens.Formation.Soul.FormationSoulEditPage.Build);
        r.Add(InjectedObjectID.FormationSoulInfoBubble, "UI/Formation/FormationSoul/FormationSoulInfoBubble", Screens.Formation.Soul.FormationSoulInfoBubble.Build);
        r.Add(InjectedObjectID.FormationSoulLevelupSuccessBubble, "UI/Formation/FormationSoul/FormationSoulLevelupSuccessBubble", Screens.Formation.Soul.FormationSoulLevelupSuccessBubble.Build);
        r.Add(InjectedObjectID.FormationSoulFilterMaterialPopup, "UI/Formation/FormationSoul/FormationSoulFilterMaterialPopup", Screens.Formation.Soul.FormationSoulFilterMaterialPopup.Build);
        r.Add(InjectedObjectID.FormationSoulMergePage, "UI/Formation/FormationSoul/FormationSoulMergePage", Screens.Formation.Soul.FormationSoulMergePage.Build);
        r.Add(InjectedObjectID.FormationSoulMergeSelectionPopup, "UI/Formation/FormationSoul/FormationSoulMergeSelectionPopup", Screens.Formation.Soul.FormationSoulMergeSelectionPopup.Build);
        r.Add(InjectedObjectID.FormationSoulMergeConfirmPopup, "UI/Formation/FormationSoul/FormationSoulMergeConfirmPopup", Screens.Formation.Soul.FormationSoulMergeConfirmPopup.Build);
        r.Add(InjectedObjectID.FormationSoulItemBubble, "UI/Formation/FormationSoul/FormationSoulItemBubble", Screens.Formation.Soul.FormationSoulItemBubble.Build);
        // The cells and icons of the soul screens come from the Widgets namespace, while the
        // pages, popups and bubbles around them come from Soul. They share one path folder all the
        // same, which shows that the folder groups templates by where they are filed and not by
        // the namespace of their builder.
        r.Add(InjectedObjectID.SoulItemCell, "UI/Formation/FormationSoul/SoulItemCell", Screens.Formation.Widgets.SoulItemCell.Build);
        r.Add(InjectedObjectID.FormationSoulRecycleConfirmPopup, "UI/Formation/FormationSoul/FormationSoulRecycleConfirmPopup", Screens.Formation.Soul.FormationSoulRecycleConfirmPopup.Build);
        r.Add(InjectedObjectID.FormationSoulStateBubble, "UI/Formation/FormationSoul/FormationSoulStateBubble", Screens.Formation.Soul.FormationSoulStateBubble.Build);
        // Registered under its own id, so screens can obtain the icon without going through
        // SoulItemCell or a soul page. A change to this builder reaches whatever requests the id,
        // which may be more than the soul screens listed here.
        r.Add(InjectedObjectID.SoulIconController, "UI/Formation/FormationSoul/SoulIconController", Screens.Formation.Widgets.SoulIconController.Build);
        r.Add(InjectedObjectID.SoulAttrSlotCell, "UI/Formation/FormationSoul/SoulAttrSlotCell", Screens.Formation.Widgets.SoulAttrSlotCell.Build);
        r.Add(InjectedObjectID.SoulSetTableCell, "UI/Formation/FormationSoul/SoulSetTableCell", Screens.Formation.Widgets.SoulSetTableCell.Build);
        r.Add(InjectedObjectID.SoulLevelUpCell, "UI/Formation/FormationSoul/SoulLevelUpCell", Screens.Formation.Widgets.SoulLevelUpCell.Build);
        r.Add(InjectedObjectID.FormationSoulSetInfoBubble, "UI/Formation/FormationSoul/FormationSoulSetInfoBubble", Screens.Formation.Soul.FormationSoulSetInfoBubble.Build);

        // "UI/FriendPage/"
        r.Add(InjectedObjectID.FriendMainPage, "UI/FriendPage/FriendMainPage", Game.Screens.Social.Friends.FriendMainPage.Build);
        r.Add(InjectedObjectID.FriendDeletePopup, "UI/FriendPage/FriendDeletePopup", Game.Screens.Social.Friends.FriendDeletePopup.Build);
        r.Add(InjectedObjectID.FriendInfoPopup, "UI/FriendPage/FriendInfoPopup", Game.Screens.Social.Friends.FriendInfoPopup.Build);
        r.Add(InjectedObjectID.FriendBlackListPopup, "UI/FriendPage/FriendBlackListPopup", Game.Screens.Social.Friends.FriendBlackListPopup.Build);

        // "UI/Gacha/"
        r.Add(InjectedObjectID.GachaMainPage, "UI/Gacha/GachaMainPage", Screens.Store.Gacha.GachaMainPage.Build);
        r.Add(InjectedObjectID.GachaWishListPopup, "UI/Gacha/GachaWishListPopup", Screens.Store.Gacha.GachaWishListPopup.Build);
        r.Add(InjectedObjectID.GachaResultPopup, "UI/Gacha/GachaResultPopup", Screens.Store.Gacha.GachaResultPopup.Build);
        r.Add(InjectedObjectID.GachaTreasurePreviewPopup, "UI/Gacha/GachaTreasurePreviewPopup", Screens.Store.Gacha.GachaTreasurePreviewPopup.Build);
        // GachaResultPage and GachaResultPopup are different templates whose names differ in the
        // last word. Their builders have the same signature, so passing one in the other's row
        // compiles without a warning; when editing such pairs, read the id, the path and the
        // builder together.
        r.Add(InjectedObjectID.GachaResultPage, "UI/Gacha/GachaResultPage", Screens.Store.Gacha.GachaResultPage.Build);

        // "UI/Gallery/"
        r.Add(InjectedObjectID.GalleryPage, "UI/Gallery/GalleryPage", GalleryPage.Build);

        // "UI/Gallery/HeroGallery/"
        r.Add(InjectedObjectID.HeroGalleryPage, "UI/Gallery/HeroGallery/HeroGalleryPage", HeroGalleryPage.Build);
        // The word Prefab belongs to the id and the path. The template is still produced by a C#
        // builder, like those of the pages around it, so its layout is edited in
        // HeroGalleryPrefab.Build.
        r.Add(InjectedObjectID.HeroGalleryPrefab, "UI/Gallery/HeroGallery/HeroGalleryPrefab", HeroGalleryPrefab.Build);
        r.Add(InjectedObjectID.HeroGalleryDetailPopup, "UI/Gallery/HeroGallery/HeroGalleryDetailPopup", HeroGalleryDetailPopup.Build);
        r.Add(InjectedObjectID.HeroGalleryUnlockSuccessBubble, "UI/Gallery/HeroGallery/HeroGalleryUnlockSuccessBubble", HeroGalleryUnlockSuccessBubble.Build);

        // "UI/Guild/"
        r.Add(InjectedObjectID.GuildMainPage, "UI/Guild/GuildMainPage", Game.Screens.Guild.GuildMainPage.Build);
        r.Add(InjectedObjectID.GuildHallTabBarPage, "UI/Guild/GuildHallTabBarPage", Game.Screens.Guild.GuildHallTabBarPage.Build);
        r.Add(InjectedObjectID.GuildHallActiveLogCell, "UI/Guild/GuildHallActiveLogCell", Game.Screens.Guild.GuildHallActiveLogCell.Build);
        r.Add(InjectedObjectID.GuildHallRedPocketCell, "UI/Guild/GuildHallRedPocketCell", Game.Screens.Guild.GuildHallRedPocketCell.Build);
        r.Add(InjectedObjectID.GuildHallMyRedPocketCell, "UI/Guild/GuildHallMyRedPocketCell", Game.Screens.Guild.GuildHallMyRedPocketCell.Build);
        r.Add(InjectedObjectID.GuildHallRedPocketFloatingObject, "UI/Guild/GuildHallRedPocketFloatingObject", Game.Screens.Guild.GuildHallRedPocketFloatingObject.Build);
        r.Add(InjectedObjectID.GuildHallRedPocketSendPopup, "UI/Guild/GuildHallRedPocketSendPopup", Game.Screens.Guild.GuildHallRedPocketSendPopup.Build);
        r.Add(InjectedObjectID.GuildHallRedPocketResultPopup, "UI/Guild/GuildHallRedPocketResultPopup", Game.Screens.Guild.GuildHallRedPocketResultPopup.Build);
        r.Add(InjectedObjectID.GuildRecruitMainPage, "UI/Guild/GuildRecruitMainPage", Game.Screens.Guild.GuildRecruitMainPage.Build);
        // The last part of this path is spelled Recrult, while the id and the type say Recruit.
        // The path is a plain string that the compiler does not check, so a lookup by path has to
        // use exactly this spelling; changing it means changing whatever refers to the path as
        // well.
        r.Add(InjectedObjectID.GuildRecruitSubPageRecruit, "UI/Guild/GuildRecruitSubPageRecrult", Game.Screens.Guild.GuildRecruitSubPageRecruit.Build);
        r.Add(InjectedObjectID.GuildRecruitSubPageApprove, "UI/Guild/GuildRecruitSubPageApprove", Game.Screens.Guild.GuildRecruitSubPageApprove.Build);
        r.Add(InjectedObjectID.GuildRecruitBar, "UI/Guild/GuildRecruitBar", Game.Screens.Guild.GuildRecruitBar.Build);
        r.Add(InjectedObjectID.GuildEventMainPage, "UI/Guild/GuildEventMainPage", Game.Screens.Guild.GuildEventMainPage.Build);
        r.Add(InjectedObjectID.GuildActivePointRedirectBar, "UI/Guild/GuildActivePointRedirectBar", Game.Screens.Guild.GuildActivePointRedirectBar.Build);
        r.Add(InjectedObjectID.GuildRankingPage, "UI/Guild/GuildRankingPage", Game.Screens.Guild.GuildRankingPage.Build);
        r.Add(InjectedObjectID.GuildRankingHistoryPage, "UI/Guild/GuildRankingHistoryPage", Game.Screens.Guild.GuildRankingHistoryPage.Build);
        // The builder type is GuildNewsMemberBar, without the Hall that the id and the path
        // contain. Searching the code for the id's name alone will not lead to the layout, so
        // follow the builder named in this row.
        r.Add(InjectedObjectID.GuildHallNewsMemberBar, "UI/Guild/GuildHallNewsMemberBar", Game.Screens.Guild.GuildNewsMemberBar.Build);

        // "UI/Guild/Build/"
        r.Add(InjectedObjectID.GuildHallBuildingRewardPopup, "UI/Guild/Build/GuildHallBuildingRewardPopup", Game.Screens.Guild.GuildHallBuildingRewardPopup.Build);

        // "UI/Guild/GuildShop/"
        r.Add(InjectedObjectID.GuildShopPage, "UI/Guild/GuildShop/GuildShopPage", Game.Screens.Guild.GuildShopPage.Build);

        // "UI/Guild/Popup/"
        r.Add(InjectedObjectID.GuildJoinPopup, "UI/Guild/Popup/GuildJoinPopup", Game.Screens.Guild.GuildJoinPopup.Build);
        r.Add(InjectedObjectID.GuildCreatePopup, "UI/Guild/Popup/GuildCreatePopup", Game.Screens.Guild.GuildCreatePopup.Build);
        r.Add(InjectedObjectID.GuildBlessingPopup, "UI/Guild/Popup/GuildBlessingPopup", Game.Screens.Guild.GuildBlessingPopup.Build);
        r.Add(InjectedObjectID.GuildBlessingUsagePopup, "UI/Guild/Popup/GuildBlessingUsagePopup", Game.Screens.Guild.GuildBlessingUsagePopup.Build);
        r.Add(InjectedObjectID.GuildBlessingRewardPreview, "UI/Guild/Popup/GuildBlessingRewardPreview", Game.Screens.Guild.GuildBlessingRewardPreview.Build);
        r.Add(InjectedObjectID.GuildCreateConfirmPopup, "UI/Guild/Popup/GuildCreateConfirmPopup", Game.Screens.Guild.GuildCreateConfirmPopup.Build);
        r.Add(InjectedObjectID.GuildSearchPopup, "UI/Guild/Popup/GuildSearchPopup", Game.Screens.Guild.GuildSearchPopup.Build);
        r.Add(InjectedObjectID.GuildSearchResultPopup, "UI/Guild/Popup/GuildSearchResultPopup", Game.Screens.Guild.GuildSearchResultPopup.Build);
        r.Add(InjectedObjectID.GuildInvitePopup, "UI/Guild/Popup/GuildInvitePopup", Game.Screens.Guild.GuildInvitePopup.Build);
        r.Add(InjectedObjectID.GuildChangeIconPopup, "UI/Guild/Popup/GuildChangeIconPopup", Game.Screens.Guild.GuildChangeIconPopup.Build);
        r.Add(InjectedObjectID.GuildListPopup, "UI/Guild/Popup/GuildListPopup", Game.Screens.Guild.GuildListPopup.Build);
        r.Add(InjectedObjectID.GuildMemberListPopup, "UI/Guild/Popup/GuildMemberListPopup", Game.Screens.Guild.GuildMemberListPopup.Build);
        r.Add(InjectedObjectID.GuildDetailPopup, "UI/Guild/Popup/GuildDetailPopup", Game.Screens.Guild.GuildDetailPopup.Build);
        r.Add(InjectedObjectID.GuildRenamePopup, "UI/Guild/Popup/GuildRenamePopup", Game.Screens.Guild.GuildRenamePopup.Build);
        r.Add(InjectedObjectID.GuildPostRecruitmentPopup, "UI/Guild/Popup/GuildPostRecruitmentPopup", Game.Screens.Guild.GuildPostRecruitmentPopup.Build);
        r.Add(InjectedObjectID.GuildEditAnnouncementPopup, "UI/Guild/Popup/GuildEditAnnouncementPopup", Game.Screens.Guild.GuildEditAnnouncementPopup.Build);

        // "UI/Guild/TalismanBuilding/"
        r.Add(InjectedObjectID.GuildTalismanPopup, "UI/Guild/TalismanBuilding/GuildTalismanPopup", Game.Screens.Guild.GuildTalismanPopup.Build);
        // Chance and main popup are two templates in one folder. The folder is called
        // TalismanBuilding, but both types sit directly in Game.Screens.Guild, apart from the hero
        // talisman screens that are registered near the end of the method.
        r.Add(InjectedObjectID.GuildTalismanChancePopup, "UI/Guild/TalismanBuilding/GuildTalismanChancePopup", Game.Screens.Guild.GuildTalismanChancePopup.Build);

        // "UI/GuildBoss/"
        r.Add(InjectedObjectID.GuildBossMainPage, "UI/GuildBoss/GuildBossMainPage", Game.Screens.GuildEvents.Demo.GuildBossMainPage.Build);

        // "UI/GuildBoss/Popup/"
        r.Add(InjectedObjectID.GuildBossConquestPopup, "UI/GuildBoss/Popup/GuildBossConquestPopup", Game.Screens.GuildEvents.Demo.GuildBossConquestPopup.Build);
        // The GuildBoss types come from GuildEvents.Demo, whereas the similarly named
        // GuildEventBoss types further down come from GuildEvents itself. Both families have a
        // ranking popup, so check for the word Event in the id before changing either one.
        r.Add(InjectedObjectID.GuildBossRankingPopup, "UI/GuildBoss/Popup/GuildBossRankingPopup", Game.Screens.GuildEvents.Demo.GuildBossRankingPopup.Build);
        r.Add(InjectedObjectID.GuildBossRankingBar, "UI/GuildBoss/Popup/GuildBossRankingBar", Game.Screens.GuildEvents.Demo.GuildBossRankingBar.Build);
        r.Add(InjectedObjectID.GuildBossRewardBar, "UI/GuildBoss/Popup/GuildBossRewardBar", Game.Screens.GuildEvents.Demo.GuildBossRewardBar.Build);
        r.Add(InjectedObjectID.GuildBossRewardPopup, "UI/GuildBoss/Popup/GuildBossRewardPopup", Game.Screens.GuildEvents.Demo.GuildBossRewardPopup.Build);
        r.Add(InjectedObjectID.GuildBossRescueBar, "UI/GuildBoss/Popup/GuildBossRescueBar", Game.Screens.GuildEvents.Demo.GuildBossRescueBar.Build);
        r.Add(InjectedObjectID.GuildBossRescuePopup, "UI/GuildBoss/Popup/GuildBossRescuePopup", Game.Screens.GuildEvents.Demo.GuildBossRescuePopup.Build);
        r.Add(InjectedObjectID.GuildBossGiftBoxPopup, "UI/GuildBoss/Popup/GuildBossGiftBoxPopup", Game.Screens.GuildEvents.Demo.GuildBossGiftBoxPopup.Build);
        r.Add(InjectedObjectID.GuildBossReportLogPopup, "UI/GuildBoss/Popup/GuildBossReportLogPopup", Game.Screens.GuildEvents.Demo.GuildBossReportLogPopup.Build);
        r.Add(InjectedObjectID.GuildBossRescueLogPopup, "UI/GuildBoss/Popup/GuildBossRescueLogPopup", Game.Screens.GuildEvents.Demo.GuildBossRescueLogPopup.Build);
        r.Add(InjectedObjectID.GuildBossRescueLogCell, "UI/GuildBoss/Popup/GuildBossRescueLogCell", Game.Screens.GuildEvents.Demo.GuildBossRescueLogCell.Build);
        r.Add(InjectedObjectID.GuildBossRescueLogCellBar, "UI/GuildBoss/Popup/GuildBossRescueLogCellBar", Game.Screens.GuildEvents.Demo.GuildBossRescueLogCellBar.Build);

        // "UI/GuildEventBoss/"
        r.Add(InjectedObjectID.GuildEventBossPage, "UI/GuildEventBoss/GuildEventBossPage", Game.Screens.GuildEvents.GuildEventBossPage.Build);
        // This bar and GuildEventBossRankingPopupBar a few rows below are separate templates with
        // separate types. A change to how a ranking line looks on the page does not carry over to
        // the popup's line through these rows.
        r.Add(InjectedObjectID.GuildEventBossRankingBar, "UI/GuildEventBoss/GuildEventBossRankingBar", Game.Screens.GuildEvents.GuildEventBossRankingBar.Build);
        r.Add(InjectedObjectID.GuildEventBossChallengePopup, "UI/GuildEventBoss/GuildEventBossChallengePopup", Game.Screens.GuildEvents.GuildEventBossChallengePopup.Build);
        r.Add(InjectedObjectID.GuildEventBossChallengeBar, "UI/GuildEventBoss/GuildEventBossChallengeBar", Game.Screens.GuildEvents.GuildEventBossChallengeBar.Build);
        r.Add(InjectedObjectID.GuildEventBossResultPopup, "UI/GuildEventBoss/GuildEventBossResultPopup", Game.Screens.GuildEvents.GuildEventBossResultPopup.Build);
        r.Add(InjectedObjectID.GuildEventBossRankingPopup, "UI/GuildEventBoss/GuildEventBossRankingPopup", Game.Screens.GuildEvents.GuildEventBossRankingPopup.Build);
        r.Add(InjectedObjectID.GuildEventBossRankingPopupBar, "UI/GuildEventBoss/GuildEventBossRankingPopupBar", Game.Screens.GuildEvents.GuildEventBossRankingPopupBar.Build);
        r.Add(InjectedObjectID.GuildEventBossLogPopup, "UI/GuildEventBoss/GuildEventBossLogPopup", Game.Screens.GuildEvents.GuildEventBossLogPopup.Build);

        // "UI/GuildEventContest/"
        r.Add(InjectedObjectID.GuildEventContestMainPage, "UI/GuildEventContest/GuildEventContestMainPage", Game.Screens.GuildEvents.Contest.GuildEventContestMainPage.Build);
        r.Add(InjectedObjectID.GuildEventContestGamePage, "UI/GuildEventContest/GuildEventContestGamePage", Game.Screens.GuildEvents.Contest.GuildEventContestGamePage.Build);
        r.Add(InjectedObjectID.GuildEventContestBattlefieldStatusPopup, "UI/GuildEventContest/GuildEventContestBattlefieldStatusPopup", Game.Screens.GuildEvents.Contest.GuildEventContestBattlefieldStatusPopup.Build);
        // The cell's Build takes a second argument, so it cannot be passed as a plain method and a
        // lambda fixes the value. True selects the variant for this id, and the next row passes
        // false for the id ending in _2. The cell type owns the meaning of the flag, so a third
        // variant would need a change there and not just another row.
        r.Add(InjectedObjectID.GuildEventContestBattlefieldStatusPopupCell, "UI/GuildEventContest/GuildEventContestBattlefieldStatusPopupCell", c => Game.Screens.GuildEvents.Contest.GuildEventContestBattlefieldStatusPopupCell.Build(c, true));
        // Same builder as the row above with the flag reversed, so edits to the shared part of the
        // cell reach both ids. Keep the pairing as it is: true goes with the plain id and false
        // with _2, and swapping them would exchange the two layouts without any compile error.
        r.Add(InjectedObjectID.GuildEventContestBattlefieldStatusPopupCell_2, "UI/GuildEventContest/GuildEventContestBattlefieldStatusPopupCell_2", c => Game.Screens.GuildEvents.Contest.GuildEventContestBattlefieldStatusPopupCell.Build(c, false));
        r.Add(InjectedObjectID.GuildEventContestRewardDetailPopup, "UI/GuildEventContest/GuildEventContestRewardDetailPopup", Game.Screens.GuildEvents.Contest.GuildEventContestRewardDetailPopup.Build);
        // The player builder serves two events and is told which one through the id passed as its
        // second argument. The id thus appears twice in the row, as the key and as the argument,
        // and both must name the same constant. If they differed, a template requested for one
        // event would be built with the id of the other.
        r.Add(InjectedObjectID.GuildEventContestPlayer, "UI/GuildEventContest/GuildEventContestPlayer", c => Game.Screens.GuildEvents.Map.GuildEventContestPlayer.Build(c, InjectedObjectID.GuildEventContestPlayer));
        r.Add(InjectedObjectID.GuildEventContestAttackMenuCell, "UI/GuildEventContest/GuildEventContestAttackMenuCell", Game.Screens.GuildEvents.Map.GuildEventContestAttackMenuCell.Build);
        // The path ends in DamageRankingBar, while the id and the type carry the GuildEventContest
        // prefix. Deriving the path from the id would give a string that this row does not
        // register.
        r.Add(InjectedObjectID.GuildEventContestDamageRankingBar, "UI/GuildEventContest/DamageRankingBar", Game.Screens.GuildEvents.Map.GuildEventContestDamageRankingBar.Build);
        // The id and the path spell Winning with a double n, and the builder type is
        // WiningStreakAlert with a single one. The type name is checked by the compiler and the
        // path is not, so a rename of the type needs an edit here but leaves the id and path
        // valid.
        r.Add(InjectedObjectID.WinningStreakAlert, "UI/GuildEventContest/WinningStreakAlert", Game.Screens.GuildEvents.Map.WiningStreakAlert.Build);
        r.Add(InjectedObjectID.ReviveAlert, "UI/GuildEventContest/ReviveAlert", Game.Screens.GuildEvents.Map.ReviveAlert.Build);

        // "UI/GuildEventOccupied/"
        r.Add(InjectedObjectID.GuildEventOccupiedMainPage, "UI/GuildEventOccupied/GuildEventOccupiedMainPage", Game.Screens.GuildEvents.Occupied.GuildEventOccupiedMainPage.Build);
        r.Add(InjectedObjectID.GuildEventOccupiedPointInfoPopup, "UI/GuildEventOccupied/GuildEventOccupiedPointInfoPopup", Game.Screens.GuildEvents.Occupied.GuildEventOccupiedPointInfoPopup.Build);
        r.Add(InjectedObjectID.GuildEventOccupiedGamePage, "UI/GuildEventOccupied/GuildEventOccupiedGamePage", Game.Screens.GuildEvents.Occupied.GuildEventOccupiedGamePage.Build);
        // Reuses GuildEventContestPlayer from the contest event and passes the occupied event's
        // id, so one type builds the player marker for both maps. Any change in that builder must
        // hold for both ids; behaviour meant for one event has to depend on the id it receives.
        r.Add(InjectedObjectID.GuildEventOccupiedPlayer, "UI/GuildEventOccupied/GuildEventOccupiedPlayer", c => Game.Screens.GuildEvents.Map.GuildEventContestPlayer.Build(c, InjectedObjectID.GuildEventOccupiedPlayer));
        r.Add(InjectedObjectID.GuildEventOccupiedRankingPopup, "UI/GuildEventOccupied/GuildEventOccupiedRankingPopup", Game.Screens.GuildEvents.Occupied.GuildEventOccupiedRankingPopup.Build);
        r.Add(InjectedObjectID.GuildEventOccupiedRankingBar, "UI/GuildEventOccupied/GuildEventOccupiedRankingBar", Game.Screens.GuildEvents.Occupied.GuildEventOccupiedRankingBar.Build);
        r.Add(InjectedObjectID.GuildEventOccupiedEndPopup, "UI/GuildEventOccupied/GuildEventOccupiedEndPopup", Game.Screens.GuildEvents.Occupied.GuildEventOccupiedEndPopup.Build);
        // The map is built by the game page's own type, with the map number given as a string.
        // This row passes "1" and the next passes "2", each matching the digit at the end of its
        // id and path. Another map needs its own id and row, and BuildCityMap has to accept the
        // new string.
        r.Add(InjectedObjectID.GuildEventOccupiedCityMap1, "UI/GuildEventOccupied/GuildEventOccupiedCityMap1", c => Game.Screens.GuildEvents.Occupied.GuildEventOccupiedGamePage.BuildCityMap(c, "1"));
        r.Add(InjectedObjectID.GuildEventOccupiedCityMap2, "UI/GuildEventOccupied/GuildEventOccupiedCityMap2", c => Game.Screens.GuildEvents.Occupied.GuildEventOccupiedGamePage.BuildCityMap(c, "2"));
        r.Add(InjectedObjectID.GuildEventOccupiedEventPage, "UI/GuildEventOccupied/GuildEventOccupiedEventPage", Game.Screens.GuildEvents.Occupied.GuildEventOccupiedEventPage.Build);

        // "UI/GuildEventRace/"
        r.Add(InjectedObjectID.GuildEventRaceMainPage, "UI/GuildEventRace/GuildEventRaceMainPage", Game.Screens.GuildEvents.Race.RaceViews.MainPage);
        // The game page has its own type, while the main page above and the popup rows below take
        // their builders from the shared RaceViews class. Changes to the race screens may
        // therefore belong in either of two places.
        r.Add(InjectedObjectID.GuildEventRaceGamePage, "UI/GuildEventRace/GuildEventRaceGamePage", Game.Screens.GuildEvents.Race.GuildEventRaceGamePage.Build);

        // "UI/GuildEventRace/Popup/"
        r.Add(InjectedObjectID.GuildEventRaceMemberListPopup, "UI/GuildEventRace/Popup/GuildEventRaceMemberListPopup", Game.Screens.GuildEvents.Race.RaceViews.MemberListPopup);
        // RaceViews gathers builders named after the view they make, such as MemberBar or
        // SupportPopup, in place of one type with a Build method per view. They match the same
        // delegate type, so the registry treats these rows like the others.
        r.Add(InjectedObjectID.GuildEventRaceMemberBar, "UI/GuildEventRace/Popup/GuildEventRaceMemberBar", Game.Screens.GuildEvents.Race.RaceViews.MemberBar);
        r.Add(InjectedObjectID.GuildEventRaceSupportPopup, "UI/GuildEventRace/Popup/GuildEventRaceSupportPopup", Game.Screens.GuildEvents.Race.RaceViews.SupportPopup);
        r.Add(InjectedObjectID.GuildEventRaceSupportBar, "UI/GuildEventRace/Popup/GuildEventRaceSupportBar", Game.Screens.GuildEvents.Race.RaceViews.SupportBar);
        r.Add(InjectedObjectID.GuildEventRaceRankingPopup, "UI/GuildEventRace/Popup/GuildEventRaceRankingPopup", Game.Screens.GuildEvents.Race.RaceViews.RankingPopup);
        // The method is RankingBar, although the id and the path say RankingPopupBar. It makes the
        // line used with the ranking popup registered just above, and it is requested under its
        // own id, separately from that popup.
        r.Add(InjectedObjectID.GuildEventRaceRankingPopupBar, "UI/GuildEventRace/Popup/GuildEventRaceRankingPopupBar", Game.Screens.GuildEvents.Race.RaceViews.RankingBar);

        // "UI/HelpInfo/"
        r.Add(InjectedObjectID.HelpInfoPopup, "UI/HelpInfo/HelpInfoPopup", HelpInfoPopup.Build);
        r.Add(InjectedObjectID.HelpInfoPopupPageCell, "UI/HelpInfo/HelpInfoPopupPageCell", HelpInfoPopupPageCell.Build);

        // "UI/Hero/"
        r.Add(InjectedObjectID.HeroInfoPage, "UI/Hero/HeroInfoPage", Game.Screens.Heroes.HeroInfoPage.Build);
        // The hero page's tabs are registered one by one: info, skin, level-up and story each have
        // an id and a type. The HeroInfoPage row does not include them, so a new tab needs its own
        // row here before it can be requested by key.
        r.Add(InjectedObjectID.HeroInfoPageSubPageInfo, "UI/Hero/HeroInfoPageSubPageInfo", Game.Screens.Heroes.HeroInfoPageSubPageInfo.Build);
        r.Add(InjectedObjectID.HeroInfoPageSubPageSkin, "UI/Hero/HeroInfoPageSubPageSkin", Game.Screens.Heroes.HeroInfoPageSubPageSkin.Build);
        r.Add(InjectedObjectID.HeroInfoPageSubPageLevelUp, "UI/Hero/HeroInfoPageSubPageLevelUp", Game.Screens.Heroes.HeroInfoPageSubPageLevelUp.Build);
        // This story builder is used a second time for MonsterGodInfoSubPageStory further down. It
        // therefore has to stay usable for both heroes and monster gods: a change that assumes a
        // hero would also reach the monster god's story tab.
        r.Add(InjectedObjectID.HeroInfoPageSubPageStory, "UI/Hero/HeroInfoPageSubPageStory", Game.Screens.Heroes.HeroInfoPageSubPageStory.Build);
        r.Add(InjectedObjectID.HeroStateInfoBubble, "UI/Hero/HeroStateInfoBubble", Game.Screens.Heroes.HeroStateInfoBubble.Build);
        r.Add(InjectedObjectID.HeroAdvancedTalentBubble, "UI/Hero/HeroAdvancedTalentBubble", Game.Screens.Heroes.HeroAdvancedTalentBubble.Build);
        r.Add(InjectedObjectID.HeroKizunaBubble, "UI/Hero/HeroKizunaBubble", Game.Screens.Heroes.HeroKizunaBubble.Build);
        r.Add(InjectedObjectID.HeroInfoPotentialPopup, "UI/Hero/HeroInfoPotentialPopup", Game.Screens.Heroes.HeroInfoPotentialPopup.Build);
        r.Add(InjectedObjectID.HeroStationBuffBubble, "UI/Hero/HeroStationBuffBubble", Game.Screens.Heroes.HeroStationBuffBubble.Build);
        r.Add(InjectedObjectID.HeroISkillInfoPopup, "UI/Hero/HeroISkillInfoPopup", Game.Screens.Heroes.HeroISkillInfoPopup.Build);
        r.Add(InjectedObjectID.HeroNormalAttackBubble, "UI/Hero/HeroNormalAttackBubble", Game.Screens.Heroes.HeroNormalAttackBubble.Build);
        r.Add(InjectedObjectID.HeroHolyAttackBubble, "UI/Hero/HeroHolyAttackBubble", Game.Screens.Heroes.HeroHolyAttackBubble.Build);
        r.Add(InjectedObjectID.HeroPassiveBubble, "UI/Hero/HeroPassiveBubble", Game.Screens.Heroes.HeroPassiveBubble.Build);
        r.Add(InjectedObjectID.HeroAwakeSkillBubble, "UI/Hero/HeroAwakeSkillBubble", Game.Screens.Heroes.HeroAwakeSkillBubble.Build);
        r.Add(InjectedObjectID.HeroRarePromoteSuccessBubble, "UI/Hero/HeroRarePromoteSuccessBubble", Screens.Heroes.HeroRarePromoteSuccessBubble.Build);
        // The tab bar page is built in Screens.Formation although its path is under UI/Hero. The
        // id follows the path here, so look in the formation code for the layout and not among the
        // hero screens that surround this row.
        r.Add(InjectedObjectID.HeroTabBarPage, "UI/Hero/HeroTabBarPage", Screens.Formation.HeroTabBarPage.Build);
        r.Add(InjectedObjectID.HeroIconController, "UI/Hero/HeroIconController", HeroIconController.Build);

        // "UI/HeroList/"
        r.Add(InjectedObjectID.HeroListPage, "UI/HeroList/HeroListPage", Game.Screens.Heroes.HeroListPage.Build);

        // "UI/HoroscopePage/"
        r.Add(InjectedObjectID.HoroscopePage, "UI/HoroscopePage/HoroscopePage", HoroscopePage.Build);
        r.Add(InjectedObjectID.HoroscopeInfoPopup, "UI/HoroscopePage/HoroscopeInfoPopup", HoroscopeInfoPopup.Build);

        // "UI/Item/"
        r.Add(InjectedObjectID.ItemListPopup, "UI/Item/ItemListPopup", ItemListPopup.Build);
        r.Add(InjectedObjectID.ItemListLabelGroup, "UI/Item/ItemListLabelGroup", ItemListLabelGroup.Build);
        r.Add(InjectedObjectID.ItemListLabel, "UI/Item/ItemListLabel", ItemListLabel.Build);
        // The path of this row is read again by the pool in the next statement, which looks the
        // template up by the same string. Change both together: the compiler would not notice a
        // mismatch, and it would show only when the pool asks for its template.
        r.Add(InjectedObjectID.ItemIconController, "UI/Item/ItemIconController", ItemIconController.Build);
        // Registers the pool by its type, not under an id. When the pool is first requested, the
        // outer lambda creates one group node and hands over the initial size of 80. The inner
        // lambda is kept as the pool's way of making an icon: each call fetches the template by
        // path and instantiates it with the provider that built the pool. The registry is thus
        // read when an icon is made, not when this statement runs. The pool lives as long as the
        // container, which fits a group node that survives scene loads.
        b.Services.AddSingleton(sp => new ItemIconController.Pool(() => r.Template("UI/Item/ItemIconController").Instantiate(sp), PoolGroup(sp, ItemIconPoolGroup), ItemIconPoolSize));
        // The pool above is made only from the ItemIconController template. This icon has a
        // separate id and builder, so an instance of its template does not come from that pool,
        // and changing the pool size has no effect on it.
        r.Add(InjectedObjectID.UserItemIconController, "UI/Item/UserItemIconController", UserItemIconController.Build);
        r.Add(InjectedObjectID.HeroSpirit, "UI/Item/HeroSpirit", HeroSpirit.Build);
        r.Add(InjectedObjectID.SkinItemIcon, "UI/Item/SkinItemIcon", SkinItemIcon.Build);
        r.Add(InjectedObjectID.PlayerIconItemIcon, "UI/Item/PlayerIconItemIcon", PlayerIconItemIcon.Build);

        // "UI/ItemBackpack/"
        r.Add(InjectedObjectID.ItemBackpackPage, "UI/ItemBackpack/ItemBackpackPage", ItemBackpackPage.Build);
        r.Add(InjectedObjectID.ItemUsePopup, "UI/ItemBackpack/ItemUsePopup", ItemUsePopup.Build);
        r.Add(InjectedObjectID.TreasureBoxPopup, "UI/ItemBackpack/TreasureBoxPopup", TreasureBoxPopup.Build);

        // "UI/LevelUp/"
        r.Add(InjectedObjectID.LevelUpPopup, "UI/LevelUp/LevelUpPopup", LevelUpPopup.Build);

        // "UI/LoginPage/"
        r.Add(InjectedObjectID.LoginPage, "UI/LoginPage/LoginPage");
        // Like the other rows in the login folder, this one gives an id and a path and no builder.
        // The path can be recorded for the id, but the row supplies nothing to build a template
        // from. Giving the screen a builder means adding it as the third argument, and the loop in
        // InstallBindings needs no change.
        r.Add(InjectedObjectID.AnnouncementPopup, "UI/LoginPage/AnnouncementPopup");
        r.Add(InjectedObjectID.ServerSelectPopup, "UI/LoginPage/ServerSelectPopup");
        r.Add(InjectedObjectID.LoginDownloadPopup, "UI/LoginPage/LoginDownloadPopup");

        // "UI/LoginReward/"
        r.Add(InjectedObjectID.LoginRewardPopup, "UI/LoginReward/LoginRewardPopup", LoginRewardPopup.Build);
        r.Add(InjectedObjectID.LoginRewardPage, "UI/LoginReward/LoginRewardPage", LoginRewardPage.Build);

        // "UI/MailPage/"
        r.Add(InjectedObjectID.MailMainPage, "UI/MailPage/MailMainPage", Game.Screens.Social.Mail.MailMainPage.Build);
        r.Add(InjectedObjectID.MailPage, "UI/MailPage/MailPage", Game.Screens.Social.Mail.MailPage.Build);

        // "UI/MainGame/"
        r.Add(InjectedObjectID.MainGameMainPage, "UI/MainGame/MainGameMainPage", Game.Screens.Modes.MainGame.MainGameMainPage.Build);
        r.Add(InjectedObjectID.MainGameSubPageMiniGame, "UI/MainGame/MainGameSubPageMiniGame", Game.Screens.Modes.MainGame.MainGameSubPageMiniGame.Build);
        r.Add(InjectedObjectID.MainGameSubPageSideStory, "UI/MainGame/MainGameSubPageSideStory", Game.Screens.Modes.MainGame.MainGameSubPageSideStory.Build);
        r.Add(InjectedObjectID.MainGameSubPageVisit, "UI/MainGame/MainGameSubPageVisit", Game.Screens.Modes.MainGame.MainGameSubPageVisit.Build);
        // The builder type is spelled MainGameSideStroyBar, while the id and the path say
        // SideStory. Use the type's spelling when searching for the layout and the id's spelling
        // when searching for the screens that request it.
        r.Add(InjectedObjectID.MainGameSideStoryBar, "UI/MainGame/MainGameSideStoryBar", Game.Screens.Modes.MainGame.MainGameSideStroyBar.Build);
        r.Add(InjectedObjectID.MainGameVisitBlock, "UI/MainGame/MainGameVisitBlock", Game.Screens.Modes.MainGame.MainGameVisitBlock.Build);

        // "UI/MainPage/"
        r.Add(InjectedObjectID.MainPageBG, "UI/MainPage/MainPageBg", MainPageBg.Build);
        r.Add(InjectedObjectID.MainPageHeroSelectionPopup, "UI/MainPage/MainPageHeroSelectionPopup", MainPageHeroSelectionPopup.Build);
        // The page and the popup for hero selection are separate templates with separate types.
        // Which of them opens is decided by the id a screen asks for, so a change to the selection
        // layout may have to be made in both builders.
        r.Add(InjectedObjectID.MainPageHeroSelectionPage, "UI/MainPage/MainPageHeroSelectionPage", MainPageHeroSelectionPage.Build);
        // The zoom controller is requested by its own id, apart from MainPageBG, and its path lies
        // in the same folder. The path of that background row ends in MainPageBg with a lower-case
        // g while its id ends in BG, so copy each string as written and do not rebuild it from the
        // other.
        r.Add(InjectedObjectID.HeroBGZoomController, "UI/MainPage/HeroBGZoomController", HeroBGZoomController.Build);

        // "UI/Maze/"
        r.Add(InjectedObjectID.MazePage, "UI/Maze/MazePage", MazePage.Build);

        // "UI/Maze/Popup/"
        r.Add(InjectedObjectID.MazeClearPopup, "UI/Maze/Popup/MazeClearPopup", MazeClearPopup.Build);
        r.Add(InjectedObjectID.MazeRankingPopup, "UI/Maze/Popup/MazeRankingPopup", MazeRankingPopup.Build);
        r.Add(InjectedObjectID.MazeBackpackPopup, "UI/Maze/Popup/MazeBackpackPopup", MazeBackpackPopup.Build);
        r.Add(InjectedObjectID.MazeSelectBuffPopup, "UI/Maze/Popup/MazeSelectBuffPopup", MazeSelectBuffPopup.Build);
        r.Add(InjectedObjectID.MazeObtainedBuffPopup, "UI/Maze/Popup/MazeObtainedBuffPopup", MazeObtainedBuffPopup.Build);
        r.Add(InjectedObjectID.MazeObtainedBuffText, "UI/Maze/Popup/MazeObtainedBuffText", MazeObtainedBuffText.Build);
        r.Add(InjectedObjectID.MazeAutoChallengeSettingPopup, "UI/Maze/Popup/MazeAutoChallengeSettingPopup", MazeAutoChallengeSettingPopup.Build);
        r.Add(InjectedObjectID.MazeTreasurePreviewPopup, "UI/Maze/Popup/MazeTreasurePreviewPopup", MazeTreasurePreviewPopup.Build);
        // The builder type is MazeStageTreasure, without the Popup ending that the id and the path
        // have. MazeTreasurePreviewPopup in the row above is a different template, so check which
        // of the two a maze screen asks for before changing a layout.
        r.Add(InjectedObjectID.MazeStageTreasurePopup, "UI/Maze/Popup/MazeStageTreasurePopup", MazeStageTreasure.Build);
        r.Add(InjectedObjectID.MazeClearShopPopup, "UI/Maze/Popup/MazeClearShopPopup", MazeClearShopPopup.Build);

        // "UI/MiniGame/Game1/"
        r.Add(InjectedObjectID.MiniGame1Page, "UI/MiniGame/Game1/MiniGame1Page", Game.Screens.Modes.MiniGames.MiniGame1Page.Build);

        // "UI/MiniGame/Game2/"
        r.Add(InjectedObjectID.MiniGame2Page, "UI/MiniGame/Game2/MiniGame2Page", Game.Screens.Modes.MiniGames.MiniGame2Page.Build);
        r.Add(InjectedObjectID.MiniGame2Note, "UI/MiniGame/Game2/MiniGame2Note", Game.Screens.Modes.MiniGames.MiniGame2Note.Build);
        // Single notes and note groups are separate templates. Registering the group does not
        // replace the row for the note: each id has its own builder and can be requested alone.
        r.Add(InjectedObjectID.MiniGame2NoteGroup, "UI/MiniGame/Game2/MiniGame2NoteGroup", Game.Screens.Modes.MiniGames.MiniGame2NoteGroup.Build);
        // The three grade marks share GradeMark and differ only in the arguments fixed here: a
        // name, a text and a colour. The lambda ignores its TemplateContext because GradeMark does
        // not take one. Its body runs when the template is built, so Color.Hex parses the string
        // then, and a malformed colour would not show up while the rows are being added.
        r.Add(InjectedObjectID.MiniGame2Grade_Poor, "UI/MiniGame/Game2/MiniGame2Grade_Poor", _ => Game.Screens.Modes.MiniGames.MiniGame2Page.GradeMark("Poor", "POOR", Engine.Core.Color.Hex("#B0A8B8")));
        r.Add(InjectedObjectID.MiniGame2Grade_Nice, "UI/MiniGame/Game2/MiniGame2Grade_Nice", _ => Game.Screens.Modes.MiniGames.MiniGame2Page.GradeMark("Nice", "NICE", Engine.Core.Color.Hex("#7AC8FF")));
        // Takes its colour from the UI theme, while the Poor and Nice marks carry literal hex
        // values. A change to GoldLight in the theme therefore alters this mark and leaves the
        // other two as they are.
        r.Add(InjectedObjectID.MiniGame2Grade_Great, "UI/MiniGame/Game2/MiniGame2Grade_Great", _ => Game.Screens.Modes.MiniGames.MiniGame2Page.GradeMark("Great", "GREAT", Game.Ui.Theme.UiTheme.Colors.GoldLight));
        r.Add(InjectedObjectID.MiniGame2ResultPopup, "UI/MiniGame/Game2/MiniGame2ResultPopup", Game.Screens.Modes.MiniGames.MiniGame2ResultPopup.Build);

        // "UI/MonsterGod/"
        r.Add(InjectedObjectID.MonsterGodMainPage, "UI/MonsterGod/MonsterGodMainPage", Game.Screens.Heroes.MonsterGods.MonsterGodMainPage.Build);
        r.Add(InjectedObjectID.MonsterGodKizunaMainPage, "UI/MonsterGod/MonsterGodKizunaMainPage", Game.Screens.Heroes.MonsterGods.MonsterGodKizunaMainPage.Build);
        r.Add(InjectedObjectID.MonsterGodFormationPage, "UI/MonsterGod/MonsterGodFormationPage", Game.Screens.Heroes.MonsterGods.MonsterGodFormationPage.Build);
        r.Add(InjectedObjectID.MonsterGodInfoMainPage, "UI/MonsterGod/MonsterGodInfoMainPage", Game.Screens.Heroes.MonsterGods.MonsterGodInfoMainPage.Build);
        r.Add(InjectedObjectID.MonsterGodInfoSubPageInfo, "UI/MonsterGod/MonsterGodInfoSubPageInfo", Game.Screens.Heroes.MonsterGods.MonsterGodInfoSubPageInfo.Build);
        r.Add(InjectedObjectID.MonsterGodInfoSubPageEnhancement, "UI/MonsterGod/MonsterGodInfoSubPageEnhancement", Game.Screens.Heroes.MonsterGods.MonsterGodInfoSubPageEnhancement.Build);
        r.Add(InjectedObjectID.MonsterGodInfoSubPageUpgrade, "UI/MonsterGod/MonsterGodInfoSubPageUpgrade", Game.Screens.Heroes.MonsterGods.MonsterGodInfoSubPageUpgrade.Build);
        r.Add(InjectedObjectID.MonsterGodInfoSubPageSkin, "UI/MonsterGod/MonsterGodInfoSubPageSkin", Game.Screens.Heroes.MonsterGods.MonsterGodInfoSubPageSkin.Build);
        // Three names differ in this row. The id contains Info, the path does not, and the builder
        // is the hero page's story tab. The other monster god tabs have builders in the
        // MonsterGods namespace, so a story layout of their own would start by replacing the
        // builder here; editing the hero's builder changes both pages.
        r.Add(InjectedObjectID.MonsterGodInfoSubPageStory, "UI/MonsterGod/MonsterGodSubPageStory", Game.Screens.Heroes.HeroInfoPageSubPageStory.Build);
        r.Add(InjectedObjectID.MonsterGodBackpackPage, "UI/MonsterGod/MonsterGodBackpackPage", Game.Screens.Heroes.MonsterGods.MonsterGodBackpackPage.Build);
        r.Add(InjectedObjectID.MonsterGodIconController, "UI/MonsterGod/MonsterGodIconController", Game.Screens.Heroes.MonsterGods.MonsterGodIconController.Build);
        // Not a variant of MonsterGodIconController in the row above but a separate type with its
        // own builder. The order of the words in the ids is what tells them apart, so check it
        // when choosing the template for a formation screen.
        r.Add(InjectedObjectID.FormationMonsterGodIconController, "UI/MonsterGod/FormationMonsterGodIconController", Game.Screens.Heroes.MonsterGods.FormationMonsterGodIconController.Build);
        r.Add(InjectedObjectID.MonsterGodBackpackCell, "UI/MonsterGod/MonsterGodBackpackCell", Game.Screens.Heroes.MonsterGods.MonsterGodBackpackCell.Build);
        r.Add(InjectedObjectID.MonsterGodKizunaBlock, "UI/MonsterGod/MonsterGodKizunaBlock", Game.Screens.Heroes.MonsterGods.MonsterGodKizunaBlock.Build);
        r.Add(InjectedObjectID.MonsterGodKizunaDetailBar, "UI/MonsterGod/MonsterGodKizunaDetailBar", Game.Screens.Heroes.MonsterGods.MonsterGodKizunaDetailBar.Build);
        r.Add(InjectedObjectID.MonsterGodSkinCell, "UI/MonsterGod/MonsterGodSkinCell", Game.Screens.Heroes.MonsterGods.MonsterGodSkinCell.Build);

        // "UI/MonsterGod/MonsterGodEvolve/"
        r.Add(InjectedObjectID.MonsterGodEvolvePage, "UI/MonsterGod/MonsterGodEvolve/MonsterGodEvolvePage", Game.Screens.Heroes.MonsterGods.MonsterGodEvolvePage.Build);
        r.Add(InjectedObjectID.MonsterGodEvolveSuccessPopup, "UI/MonsterGod/MonsterGodEvolve/MonsterGodEvolveSuccessPopup", Game.Screens.Heroes.MonsterGods.MonsterGodEvolveSuccessPopup.Build);
        r.Add(InjectedObjectID.MonsterGodEvolveDetailBubble, "UI/MonsterGod/MonsterGodEvolve/MonsterGodEvolveDetailBubble", Game.Screens.Heroes.MonsterGods.MonsterGodEvolveDetailBubble.Build);
        r.Add(InjectedObjectID.MonsterGodEvolveTotalStatBubble, "UI/MonsterGod/MonsterGodEvolve/MonsterGodEvolveTotalStatBubble", Game.Screens.Heroes.MonsterGods.MonsterGodEvolveTotalStatBubble.Build);
        r.Add(InjectedObjectID.MonsterGodEvolveTalentPopup, "UI/MonsterGod/MonsterGodEvolve/MonsterGodEvolveTalentPopup", Game.Screens.Heroes.MonsterGods.MonsterGodEvolveTalentPopup.Build);
        r.Add(InjectedObjectID.MonsterGodEvolveTalentConfirmPopup, "UI/MonsterGod/MonsterGodEvolve/MonsterGodEvolveTalentConfirmPopup", Game.Screens.Heroes.MonsterGods.MonsterGodEvolveTalentConfirmPopup.Build);

        // "UI/MonsterGod/Popup/"
        r.Add(InjectedObjectID.MonsterGodUpgradeSuccessPopup, "UI/MonsterGod/Popup/MonsterGodUpgradeSuccessPopup", Game.Screens.Heroes.MonsterGods.MonsterGodUpgradeSuccessPopup.Build);
        r.Add(InjectedObjectID.MonsterGodKizunaDetailPopup, "UI/MonsterGod/Popup/MonsterGodKizunaDetailPopup", Game.Screens.Heroes.MonsterGods.MonsterGodKizunaDetailPopup.Build);
        r.Add(InjectedObjectID.MonsterGodKizunaActivateSuccessPopup, "UI/MonsterGod/Popup/MonsterGodKizunaActivateSuccessPopup", Game.Screens.Heroes.MonsterGods.MonsterGodKizunaActivateSuccessPopup.Build);
        r.Add(InjectedObjectID.MonsterGodSkinStatBubble, "UI/MonsterGod/Popup/MonsterGodSkinStatBubble", Game.Screens.Heroes.MonsterGods.MonsterGodSkinStatBubble.Build);
        // Filed under the Popup folder although the id and the type call it a page. Nothing in
        // this table acts on the folder name or on the ending of the id; a row is treated the same
        // whether it describes a page, a popup, a bubble or a cell.
        r.Add(InjectedObjectID.MonsterGodPosePage, "UI/MonsterGod/Popup/MonsterGodPosePage", MonsterGodPosePage.Build);
        r.Add(InjectedObjectID.MonsterGodSkillInfoBubble, "UI/MonsterGod/Popup/MonsterGodSkillInfoBubble", Game.Screens.Heroes.MonsterGods.MonsterGodSkillInfoBubble.Build);

        // "UI/MultiBoss/"
        r.Add(InjectedObjectID.MultiBossPage, "UI/MultiBoss/MultiBossPage", Game.Screens.Modes.MultiBoss.MultiBossPage.Build);
        r.Add(InjectedObjectID.MultiBossLobbyPage, "UI/MultiBoss/MultiBossLobbyPage", Game.Screens.Modes.MultiBoss.MultiBossLobbyPage.Build);
        r.Add(InjectedObjectID.MultiBossDifficultySelectPopup, "UI/MultiBoss/MultiBossDifficultySelectPopup", Game.Screens.Modes.MultiBoss.MultiBossDifficultySelectPopup.Build);
        r.Add(InjectedObjectID.MultiBossJoinTeamPopup, "UI/MultiBoss/MultiBossJoinTeamPopup", Game.Screens.Modes.MultiBoss.MultiBossJoinTeamPopup.Build);
        r.Add(InjectedObjectID.MultiBossRoomBar, "UI/MultiBoss/MultiBossRoomBar", Game.Screens.Modes.MultiBoss.MultiBossRoomBar.Build);
        r.Add(InjectedObjectID.MultiBossLobbySettingPopup, "UI/MultiBoss/MultiBossLobbySettingPopup", Game.Screens.Modes.MultiBoss.MultiBossLobbySettingPopup.Build);
        r.Add(InjectedObjectID.MultiBossInvitePopup, "UI/MultiBoss/MultiBossInvitePopup", Game.Screens.Modes.MultiBoss.MultiBossInvitePopup.Build);
        r.Add(InjectedObjectID.MultiBossTodayHarvestPopup, "UI/MultiBoss/MultiBossTodayHarvestPopup", Game.Screens.Modes.MultiBoss.MultiBossTodayHarvestPopup.Build);
        r.Add(InjectedObjectID.MultiBossHandBookPopup, "UI/MultiBoss/MultiBossHandBookPopup", Game.Screens.Modes.MultiBoss.MultiBossHandBookPopup.Build);
        r.Add(InjectedObjectID.MultiBossUnlockPage, "UI/MultiBoss/MultiBossUnlockPage", Game.Screens.Modes.MultiBoss.MultiBossUnlockPage.Build);
        r.Add(InjectedObjectID.MultiBossSkillDescBar, "UI/MultiBoss/MultiBossSkillDescBar", Game.Screens.Modes.MultiBoss.MultiBossSkillDescBar.Build);
        r.Add(InjectedObjectID.MultiBossAutoUsePopup, "UI/MultiBoss/MultiBossAutoUsePopup", Game.Screens.Modes.MultiBoss.MultiBossAutoUsePopup.Build);

        // "UI/NoviceEvent/"
        r.Add(InjectedObjectID.NoviceEventPage, "UI/NoviceEvent/NoviceEventPage", NoviceEventPage.Build);

        // "UI/PlayerInfo/"
        r.Add(InjectedObjectID.PlayerInfoPopup, "UI/PlayerInfo/PlayerInfoPopup", Game.Screens.Social.Profile.PlayerInfoPopup.Build);
        // The formation popup is separate from PlayerInfoPopup and from UserProfilePopup at the
        // end of this group. The three share a folder and have similar names, so go by the exact
        // id when tracing which one a screen opens.
        r.Add(InjectedObjectID.PlayerFormationInfoPopup, "UI/PlayerInfo/PlayerFormationInfoPopup", Game.Screens.Social.Profile.PlayerFormationInfoPopup.Build);
        r.Add(InjectedObjectID.PlayerInfoExchangePopup, "UI/PlayerInfo/PlayerInfoExchangePopup", Game.Screens.Social.Profile.PlayerInfoExchangePopup.Build);
        r.Add(InjectedObjectID.PlayerInfoEditNamePopup, "UI/PlayerInfo/PlayerInfoEditNamePopup", Game.Screens.Social.Profile.PlayerInfoEditNamePopup.Build);
        r.Add(InjectedObjectID.PlayerInfoEditDescPopup, "UI/PlayerInfo/PlayerInfoEditDescPopup", Game.Screens.Social.Profile.PlayerInfoEditDescPopup.Build);
        r.Add(InjectedObjectID.UserProfilePopup, "UI/PlayerInfo/UserProfilePopup", Game.Screens.Social.Profile.UserProfilePopup.Build);

        // "UI/PostProcessing/"
        r.Add(InjectedObjectID.PostProcessSettingPopup, "UI/PostProcessing/PostProcessPanel", PostProcessController.Build);

        // "UI/ProcessUnlock/"
        r.Add(InjectedObjectID.ProcessUnlockPopup, "UI/ProcessUnlock/ProcessUnlockPopup", ProcessUnlockPopup.Build);

        // "UI/Pvp/"
        r.Add(InjectedObjectID.PvpEntryPage, "UI/Pvp/PvpEntryPage", Game.Screens.Pvp.PvpEntryPage.Build);

        // "UI/Pvp/GlobalArena/"
        r.Add(InjectedObjectID.GlobalArenaPage, "UI/Pvp/GlobalArena/GlobalArenaPage", Game.Screens.Pvp.GlobalArena.GlobalArenaPage.Build);
        // This folder has three kinds of ranking line: this one, GlobalArenaEventRankingBar and
        // GlobalArenaRankPopupBar. Each has its own type and id, so a column added to one does not
        // appear in the others through this table.
        r.Add(InjectedObjectID.GlobalArenaRankingBar, "UI/Pvp/GlobalArena/GlobalArenaRankingBar", Game.Screens.Pvp.GlobalArena.GlobalArenaRankingBar.Build);
        r.Add(InjectedObjectID.GlobalArenaNewSeasonPopup, "UI/Pvp/GlobalArena/GlobalArenaNewSeasonPopup", Game.Screens.Pvp.GlobalArena.GlobalArenaNewSeasonPopup.Build);
        r.Add(InjectedObjectID.GlobalArenaPopupScoreChangeBubble, "UI/Pvp/GlobalArena/GlobalArenaPopupScoreChangeBubble", Game.Screens.Pvp.GlobalArena.GlobalArenaPopupScoreChangeBubble.Build);
        r.Add(InjectedObjectID.GlobalArenaRankingTitleDetailPopup, "UI/Pvp/GlobalArena/GlobalArenaRankingTitleDetailPopup", Game.Screens.Pvp.GlobalArena.GlobalArenaRankingTitleDetailPopup.Build);
        r.Add(InjectedObjectID.GlobalArenaRankingTitleCell, "UI/Pvp/GlobalArena/GlobalArenaRankingTitleCell", Game.Screens.Pvp.GlobalArena.GlobalArenaRankingTitleCell.Build);
        r.Add(InjectedObjectID.GlobalArenaBattleReportPopup, "UI/Pvp/GlobalArena/GlobalArenaBattleReportPopup", Game.Screens.Pvp.GlobalArena.GlobalArenaBattleReportPopup.Build);
        r.Add(InjectedObjectID.GlobalArenaBattleReportCell, "UI/Pvp/GlobalArena/GlobalArenaBattleReportCell", Game.Screens.Pvp.GlobalArena.GlobalArenaBattleReportCell.Build);
        // The detail cell and GlobalArenaBattleReportCell above are two templates whose names
        // differ by one word in the middle. Their builders fit the same delegate type, so an
        // accidental swap of the two would compile.
        r.Add(InjectedObjectID.GlobalArenaBattleDetailReportCell, "UI/Pvp/GlobalArena/GlobalArenaBattleDetailReportCell", Game.Screens.Pvp.GlobalArena.GlobalArenaBattleDetailReportCell.Build);
        r.Add(InjectedObjectID.GlobalArenaRewardDetailPopup, "UI/Pvp/GlobalArena/GlobalArenaRewardDetailPopup", Game.Screens.Pvp.GlobalArena.GlobalArenaRewardDetailPopup.Build);
        r.Add(InjectedObjectID.GlobalArenaRankingResultPopup, "UI/Pvp/GlobalArena/GlobalArenaRankingResultPopup", Game.Screens.Pvp.GlobalArena.GlobalArenaRankingResultPopup.Build);
        r.Add(InjectedObjectID.GlobalArenaEventPage, "UI/Pvp/GlobalArena/GlobalArenaEventPage", Game.Screens.Pvp.GlobalArena.GlobalArenaEventPage.Build);
        r.Add(InjectedObjectID.GlobalArenaEventRewardBar, "UI/Pvp/GlobalArena/GlobalArenaEventRewardBar", Game.Screens.Pvp.GlobalArena.GlobalArenaEventRewardBar.Build);
        r.Add(InjectedObjectID.GlobalArenaEventRankingBar, "UI/Pvp/GlobalArena/GlobalArenaEventRankingBar", Game.Screens.Pvp.GlobalArena.GlobalArenaEventRankingBar.Build);
        r.Add(InjectedObjectID.GlobalArenaRankPopup, "UI/Pvp/GlobalArena/GlobalArenaRankPopup", Game.Screens.Pvp.GlobalArena.GlobalArenaRankPopup.Build);
        r.Add(InjectedObjectID.GlobalArenaRankPopupBar, "UI/Pvp/GlobalArena/GlobalArenaRankPopupBar", Game.Screens.Pvp.GlobalArena.GlobalArenaRankPopupBar.Build);
        r.Add(InjectedObjectID.GlobalArenaRewardDetailPopupDailyCell, "UI/Pvp/GlobalArena/GlobalArenaRewardDetailPopupDailyCell", Game.Screens.Pvp.GlobalArena.GlobalArenaRewardDetailPopupDailyCell.Build);
        // Divsion is the spelling in the id, the path and the type alike, so the three agree with
        // each other. Renaming one of them is more than a local edit: the constant and the type
        // are used by name, and a lookup by path needs the literal unchanged.
        r.Add(InjectedObjectID.GlobalArenaRewardDetailPopupDivsionCell, "UI/Pvp/GlobalArena/GlobalArenaRewardDetailPopupDivsionCell", Game.Screens.Pvp.GlobalArena.GlobalArenaRewardDetailPopupDivsionCell.Build);
        r.Add(InjectedObjectID.GlobalArenaRewardDetailPopupSeasonRankingCell, "UI/Pvp/GlobalArena/GlobalArenaRewardDetailPopupSeasonRankingCell", Game.Screens.Pvp.GlobalArena.GlobalArenaRewardDetailPopupSeasonRankingCell.Build);

        // "UI/Pvp/LocalArena/"
        r.Add(InjectedObjectID.LocalArenaPage, "UI/Pvp/LocalArena/LocalArenaPage", Game.Screens.Pvp.LocalArena.LocalArenaPage.Build);
        // The id has no arena prefix, though the type and the path belong to the local arena. The
        // global arena's counterpart is registered as GlobalArenaBattleReportPopup, so a search
        // for one will not turn up the other.
        r.Add(InjectedObjectID.BattleRecordPopup, "UI/Pvp/LocalArena/BattleRecordPopup", Game.Screens.Pvp.LocalArena.BattleRecordPopup.Build);
        r.Add(InjectedObjectID.LocalArenaMatchupCutscene, "UI/Pvp/LocalArena/LocalArenaMatchupCutscene", Game.Screens.Pvp.LocalArena.LocalArenaMatchupCutscene.Build);
        r.Add(InjectedObjectID.LocalArenaRankupPopup, "UI/Pvp/LocalArena/LocalArenaRankupPopup", Game.Screens.Pvp.LocalArena.LocalArenaRankupPopup.Build);
        r.Add(InjectedObjectID.LocalArenaEventPopup, "UI/Pvp/LocalArena/LocalArenaEventPopup", Game.Screens.Pvp.LocalArena.LocalArenaEventPopup.Build);
        r.Add(InjectedObjectID.LocalArenaEventPage, "UI/Pvp/LocalArena/LocalArenaEventPage", Game.Screens.Pvp.LocalArena.LocalArenaEventPage.Build);

        // "UI/Pvp/LocalArena/Popup/"
        r.Add(InjectedObjectID.PVPQuickChallengePopup, "UI/Pvp/LocalArena/Popup/PVPQuickChallengePopup", Game.Screens.Pvp.LocalArena.PVPQuickChallengePopup.Build);
        // The popups in this folder write PVP in capitals, while the folder above them is written
        // Pvp. C# string comparison is case-sensitive by default, so keep both spellings in the
        // path exactly as they stand.
        r.Add(InjectedObjectID.PVPBuyAdditionalChallengePopup, "UI/Pvp/LocalArena/Popup/PVPBuyAdditionalChallengePopup", Game.Screens.Pvp.LocalArena.PVPBuyAdditionalChallengePopup.Build);
        r.Add(InjectedObjectID.PVPDailyRewardPopup, "UI/Pvp/LocalArena/Popup/PVPDailyRewardPopup", Game.Screens.Pvp.LocalArena.PVPDailyRewardPopup.Build);
        r.Add(InjectedObjectID.PVPDailyRewardCell, "UI/Pvp/LocalArena/Popup/PVPDailyRewardCell", Game.Screens.Pvp.LocalArena.PVPDailyRewardCell.Build);

        // "UI/Quest/"
        r.Add(InjectedObjectID.QuestPage, "UI/Quest/QuestPage", QuestPage.Build);
        r.Add(InjectedObjectID.QuestBar, "UI/Quest/QuestBar", QuestBar.Build);
        r.Add(InjectedObjectID.AchievementBar, "UI/Quest/AchievementBar", AchievementBar.Build);

        // "UI/RaidPage/"
        r.Add(InjectedObjectID.RaidPage, "UI/RaidPage/RaidPage", Game.Screens.GuildEvents.RaidPage.Build);

        // "UI/Ranking/"
        r.Add(InjectedObjectID.MainRankingPopup, "UI/Ranking/MainRankingPopup", Game.Screens.Social.Ranking.MainRankingPopup.Build);
        r.Add(InjectedObjectID.MainRankingPage, "UI/Ranking/MainRankingPage", Game.Screens.Social.Ranking.MainRankingPage.Build);
        r.Add(InjectedObjectID.RankingSpeechEditPopup, "UI/Ranking/RankingSpeechEditPopup", Game.Screens.Social.Ranking.RankingSpeechEditPopup.Build);
        // Ranking sub pages share one generic builder that is given the page type, the type of its
        // line and the id. The level tab, for instance, combines MainRankingSubPageLevel with
        // SubRankingLevelBar. The id is repeated as an argument and has to match the row's key.
        // The lambda is needed because the id must be fixed in advance, leaving the context as the
        // one remaining parameter.
        r.Add(InjectedObjectID.MainRankingSubPageLevel, "UI/Ranking/MainRankingSubPageLevel",
            c => Game.Screens.Social.Ranking.RankingSubPageViews.BuildPage<Game.Screens.Social.Ranking.MainRankingSubPageLevel, Game.Screens.Social.Ranking.SubRankingLevelBar>(c, InjectedObjectID.MainRankingSubPageLevel));
        // Follows the level row with the battle-power page and line types. When copying such a row
        // for a new ranking, four things change together: the key, the path, the two type
        // arguments and the repeated id. A forgotten type argument may still compile and would
        // then pair the page with another ranking's line.
        r.Add(InjectedObjectID.MainRankingSubPageBattlePower, "UI/Ranking/MainRankingSubPageBattlePower",
            c => Game.Screens.Social.Ranking.RankingSubPageViews.BuildPage<Game.Screens.Social.Ranking.MainRankingSubPageBattlePower, Game.Screens.Social.Ranking.SubRankingBattlePowerBar>(c, InjectedObjectID.MainRankingSubPageBattlePower));
        r.Add(InjectedObjectID.MainRankingSubPagePetAmount, "UI/Ranking/MainRankingSubPagePetAmount",
            c => Game.Screens.Social.Ranking.RankingSubPageViews.BuildPage<Game.Screens.Social.Ranking.MainRankingSubPagePetAmount, Game.Screens.Social.Ranking.SubRankingPetAmountBar>(c, InjectedObjectID.MainRankingSubPagePetAmount));
        // Pet power and pet amount are two rankings with their own page and line types. Only the
        // last word separates their names, so compare both type arguments with the key when
        // editing either row.
        r.Add(InjectedObjectID.MainRankingSubPagePetPower, "UI/Ranking/MainRankingSubPagePetPower",
            c => Game.Screens.Social.Ranking.RankingSubPageViews.BuildPage<Game.Screens.Social.Ranking.MainRankingSubPagePetPower, Game.Screens.Social.Ranking.SubRankingPetPowerBar>(c, InjectedObjectID.MainRankingSubPagePetPower));
        r.Add(InjectedObjectID.MainRankingSubPageMiniGame, "UI/Ranking/MainRankingSubPageMiniGame",
            c => Game.Screens.Social.Ranking.RankingSubPageViews.BuildPage<Game.Screens.Social.Ranking.MainRankingSubPageMiniGame, Game.Screens.Social.Ranking.SubRankingMiniGameBar>(c, InjectedObjectID.MainRankingSubPageMiniGame));

        // "UI/Secretary/"
        r.Add(InjectedObjectID.SecretaryListPage, "UI/Secretary/SecretaryListPage", Screens.Story.Companion.SecretaryListPage.Build);
        r.Add(InjectedObjectID.SecretaryPage, "UI/Secretary/SecretaryPage", Screens.Story.Companion.SecretaryPage.Build);
        // The secretary screens come from the Story.Companion namespace, while their ids and paths
        // use the word Secretary. Search for the id to find the screens that open them and for
        // Companion to find the layouts.
        r.Add(InjectedObjectID.SecretaryDateRewardPopup, "UI/Secretary/SecretaryDateRewardPopup", Screens.Story.Companion.SecretaryDateRewardPopup.Build);
        r.Add(InjectedObjectID.SecretaryMiniGamePage, "UI/Secretary/SecretaryMiniGamePage", Screens.Story.Companion.SecretaryMiniGamePage.Build);
        r.Add(InjectedObjectID.SecretaryRelationshipUpPopup, "UI/Secretary/SecretaryRelationshipUpPopup", Screens.Story.Companion.SecretaryRelationshipUpPopup.Build);

        // "UI/SevenDaysLogin/"
        r.Add(InjectedObjectID.SevenDaysLoginPage, "UI/SevenDaysLogin/SevenDaysLoginPage", SevenDaysLoginPage.Build);
        // The seven-day login has both a page and a popup, each with its own builder. They are
        // also distinct from LoginRewardPage and LoginRewardPopup, registered earlier under
        // UI/LoginReward, so a change to one login reward screen does not reach the others from
        // here.
        r.Add(InjectedObjectID.SevenDaysLoginPopup, "UI/SevenDaysLogin/SevenDaysLoginPopup", SevenDaysLoginPopup.Build);

        // "UI/SpiritList/"
        r.Add(InjectedObjectID.SpiritListMainPage, "UI/SpiritList/SpiritListMainPage", Game.Screens.Heroes.Spirits.SpiritListMainPage.Build);
        r.Add(InjectedObjectID.SpiritListChapterCell, "UI/SpiritList/SpiritListChapterCell", Game.Screens.Heroes.Spirits.SpiritListChapterCell.Build);
        r.Add(InjectedObjectID.SpiritListSkillAwakePopup, "UI/SpiritList/SpiritListSkillAwakePopup", Game.Screens.Heroes.Spirits.SpiritListSkillAwakePopup.Build);
        r.Add(InjectedObjectID.SpiritListChapterPage, "UI/SpiritList/SpiritListChapterPage", Game.Screens.Heroes.Spirits.SpiritListChapterPage.Build);
        r.Add(InjectedObjectID.SpiritListSkillDetailPopup, "UI/SpiritList/SpiritListSkillDetailPopup", Game.Screens.Heroes.Spirits.SpiritListSkillDetailPopup.Build);
        r.Add(InjectedObjectID.SpiritListSkillUpgradeSuccessBubble, "UI/SpiritList/SpiritListSkillUpgradeSuccessBubble", Game.Screens.Heroes.Spirits.SpiritListSkillUpgradeSuccessBubble.Build);
        r.Add(InjectedObjectID.SpiritListTotalStatBubble, "UI/SpiritList/SpiritListTotalStatBubble", Game.Screens.Heroes.Spirits.SpiritListTotalStatBubble.Build);

        // "UI/Stage/"
        r.Add(InjectedObjectID.StageSelectionPage, "UI/Stage/StageSelectionPage", Game.Screens.Modes.Stages.StageSelectionPage.Build);
        r.Add(InjectedObjectID.ChapterBonusRewardPopup, "UI/Stage/ChapterBonusRewardPopup", Game.Screens.Modes.Stages.ChapterBonusRewardPopup.Build);
        r.Add(InjectedObjectID.StageBattleAutoController, "UI/Stage/StageBattleAutoController", Game.Screens.Modes.Stages.StageBattleAutoController.Build);

        // "UI/Stage/StagePointPanel/"
        r.Add(InjectedObjectID.StagePointPanel_1, "UI/Stage/StagePointPanel/StagePointPanel_1", Game.Screens.Modes.Stages.StagePointPanel.Builder(1));
        // Here a method is called, not passed: Builder(2) runs while the rows are being added and
        // returns the delegate that later builds the panel. The number stands in three places, the
        // id, the path and the argument, and they have to agree. With Builder(3) in this row the
        // code would compile, and a request for StagePointPanel_2 would get the layout of panel 3.
        r.Add(InjectedObjectID.StagePointPanel_2, "UI/Stage/StagePointPanel/StagePointPanel_2", Game.Screens.Modes.Stages.StagePointPanel.Builder(2));
        r.Add(InjectedObjectID.StagePointPanel_3, "UI/Stage/StagePointPanel/StagePointPanel_3", Game.Screens.Modes.Stages.StagePointPanel.Builder(3));
        r.Add(InjectedObjectID.StagePointPanel_4, "UI/Stage/StagePointPanel/StagePointPanel_4", Game.Screens.Modes.Stages.StagePointPanel.Builder(4));
        r.Add(InjectedObjectID.StagePointPanel_5, "UI/Stage/StagePointPanel/StagePointPanel_5", Game.Screens.Modes.Stages.StagePointPanel.Builder(5));
        r.Add(InjectedObjectID.StagePointPanel_6, "UI/Stage/StagePointPanel/StagePointPanel_6", Game.Screens.Modes.Stages.StagePointPanel.Builder(6));
        // Seven is the highest panel registered. Another panel needs an id constant and a row like
        // this one, and Builder has to accept its number; since the call runs during installation,
        // an exception thrown by Builder itself would stop InstallBindings, not just the screen
        // that uses the panel.
        r.Add(InjectedObjectID.StagePointPanel_7, "UI/Stage/StagePointPanel/StagePointPanel_7", Game.Screens.Modes.Stages.StagePointPanel.Builder(7));

        // "UI/Store/"
        r.Add(InjectedObjectID.StorePage, "UI/Store/StorePage", Screens.Store.StorePage.Build);

        // "UI/Store/BattlePass/"
        r.Add(InjectedObjectID.BattlePassPurchasePopup, "UI/Store/BattlePass/BattlePassPurchasePopup", Screens.Store.BattlePass.BattlePassPurchasePopup.Build);
        r.Add(InjectedObjectID.BattlePassServerRewardPopup, "UI/Store/BattlePass/BattlePassServerRewardPopup", Screens.Store.BattlePass.BattlePassServerRewardPopup.Build);

        // "UI/Store/ExchangeStore/"
        r.Add(InjectedObjectID.SkinPurchasePopup, "UI/Store/ExchangeStore/SkinPurchasePopup", Screens.Store.Skins.SkinPurchasePopup.Build);
        // The path is under ExchangeStore, while the type sits in Store.Skins. The store folders
        // follow the store section and the namespaces follow the feature, so a folder name does
        // not tell you where the builder is.
        r.Add(InjectedObjectID.SkinPurchaseConfirmPopup, "UI/Store/ExchangeStore/SkinPurchaseConfirmPopup", Screens.Store.Skins.SkinPurchaseConfirmPopup.Build);

        // "UI/Store/PackageStore/"
        r.Add(InjectedObjectID.DailyWishRecordPopup, "UI/Store/PackageStore/DailyWishRecordPopup", Screens.Store.DailyWish.DailyWishRecordPopup.Build);
        // Filed under PackageStore, but built in the DailyWish namespace, as is the record popup
        // above. The bar has its own id, so it can be requested apart from that popup.
        r.Add(InjectedObjectID.DailyWishRecordBar, "UI/Store/PackageStore/DailyWishRecordBar", Screens.Store.DailyWish.DailyWishRecordBar.Build);
        // This builder is shared with StoreCell in the next row, so both ids produce the same node
        // layout. Anything specific to packages that is added to PackageCell.Build will appear in
        // the store cell as well.
        r.Add(InjectedObjectID.PackageCell, "UI/Store/PackageStore/PackageCell", Screens.Store.Packages.PackageCell.Build);
        // A second id for the PackageCell layout. Screens can ask for StoreCell without knowing
        // about packages, and this row is the place to give it a builder of its own if the two are
        // to look different.
        r.Add(InjectedObjectID.StoreCell, "UI/Store/PackageStore/StoreCell", Screens.Store.Packages.PackageCell.Build);
        // Selection and confirmation popups come from two methods of PackageStoreViews:
        // BuildSelection here and BuildConfirm in the next row. This id contains both words,
        // Selection and Confirm, so take care not to pair it with the other method.
        r.Add(InjectedObjectID.PackageSelectionConfirmPopup, "UI/Store/PackageStore/PackageSelectionConfirmPopup", Screens.Store.Packages.PackageStoreViews.BuildSelection);
        r.Add(InjectedObjectID.PackageConfirmPopup, "UI/Store/PackageStore/PackageConfirmPopup", Screens.Store.Packages.PackageStoreViews.BuildConfirm);

        // "UI/Store/Topup/"
        r.Add(InjectedObjectID.TopupPopup, "UI/Store/Topup/TopupPopup", Screens.Store.Topup.TopupPopup.Build);

        // "UI/Store/TriggerPackage/"
        r.Add(InjectedObjectID.TriggerPackagePopup, "UI/Store/TriggerPackage/TriggerPackagePopup", Screens.Store.TriggerPackage.TriggerPackagePopup.Build);

        // "UI/Store/VipBenefits/"
        r.Add(InjectedObjectID.VipBenefitsPage, "UI/Store/VipBenefits/VipBenefitsPage", Screens.Store.Vip.VipBenefitsPage.Build);
        r.Add(InjectedObjectID.VipBenefitsHelpPopup, "UI/Store/VipBenefits/VipBenefitsHelpPopup", Screens.Store.Vip.VipBenefitsHelpPopup.Build);

        // "UI/Support/"
        r.Add(InjectedObjectID.SupportPage, "UI/Support/SupportPage", SupportPage.Build);

        // "UI/Talisman/"
        r.Add(InjectedObjectID.TalismanItemIcon, "UI/Talisman/TalismanItemIcon", TalismanItemIcon.Build);
        r.Add(InjectedObjectID.TalismanMainPage, "UI/Talisman/TalismanMainPage", TalismanMainPage.Build);
        r.Add(InjectedObjectID.TalismanSubPageInfo, "UI/Talisman/TalismanSubPageInfo", TalismanSubPageInfo.Build);
        r.Add(InjectedObjectID.TalismanSubPageEnhancement, "UI/Talisman/TalismanSubPageEnhancement", TalismanSubPageEnhancement.Build);
        // Inherite is the spelling used in the id, the path and the type of this sub page, while
        // the popup below is spelled TalismanInheritPopup. The two are different templates, so the
        // extra letter is the first thing to check when a lookup leads to the wrong one.
        r.Add(InjectedObjectID.TalismanSubPageInherite, "UI/Talisman/TalismanSubPageInherite", TalismanSubPageInherite.Build);

        // "UI/Talisman/Popup/"
        r.Add(InjectedObjectID.TalismanInheritPopup, "UI/Talisman/Popup/TalismanInheritPopup", TalismanInheritPopup.Build);
        r.Add(InjectedObjectID.TalismanOverallPopup, "UI/Talisman/Popup/TalismanOverallPopup", TalismanOverallPopup.Build);
        r.Add(InjectedObjectID.TalismanDetailPopup, "UI/Talisman/Popup/TalismanDetailPopup", TalismanDetailPopup.Build);
        // Decomposing has two popups: this one and TalismanDecomposeConfirmPopup at the end of the
        // group. They are independent templates, and the table sets no order between them; the
        // screens that request them decide which is shown and when.
        r.Add(InjectedObjectID.TalismanDecomposeAllPopup, "UI/Talisman/Popup/TalismanDecomposeAllPopup", TalismanDecomposeAllPopup.Build);
        r.Add(InjectedObjectID.TalismanRefinePopup, "UI/Talisman/Popup/TalismanRefinePopup", TalismanRefinePopup.Build);
        r.Add(InjectedObjectID.TalismanIdentifyPopup, "UI/Talisman/Popup/TalismanIdentifyPopup", TalismanIdentifyPopup.Build);
        r.Add(InjectedObjectID.TalismanDecomposeConfirmPopup, "UI/Talisman/Popup/TalismanDecomposeConfirmPopup", TalismanDecomposeConfirmPopup.Build);

        // "UI/TeamEdit/"
        r.Add(InjectedObjectID.FormationTeamEditPage, "UI/TeamEdit/FormationTeamEditPage", Screens.Formation.TeamEdit.FormationTeamEditPage.Build);
        r.Add(InjectedObjectID.BattleCoreTeamEditPage, "UI/TeamEdit/BattleCoreTeamEditPage", Screens.Formation.TeamEdit.BattleCoreTeamEditPage.Build);
        // The builder type is FormationTeamEditPagePetCell, although the id and the path use the
        // general name TeamEditPetCell. Check other team edit screens that may ask for this id
        // before tailoring the cell to the formation page.
        r.Add(InjectedObjectID.TeamEditPetCell, "UI/TeamEdit/TeamEditPetCell", Screens.Formation.TeamEdit.FormationTeamEditPagePetCell.Build);
        // The three team edit pages are separate types, each with its own id. A change to the
        // shared behaviour of team editing therefore has to be looked for in all three builders,
        // because no row here derives one page from another.
        r.Add(InjectedObjectID.OnceBattleTeamEditPage, "UI/TeamEdit/OnceBattleTeamEditPage", Screens.Formation.TeamEdit.OnceBattleTeamEditPage.Build);

        // "UI/Title/"
        r.Add(InjectedObjectID.TitlePage, "UI/Title/TitlePage", Game.Screens.Heroes.Titles.TitlePage.Build);
        r.Add(InjectedObjectID.TacticSkillDetailPopup, "UI/Title/TacticSkillDetailPopup", Game.Screens.Heroes.Titles.TacticSkillDetailPopup.Build);

        // "UI/Tutor/"
        r.Add(InjectedObjectID.TutorDialogPopup, "UI/Tutor/TutorDialogPopup", TutorDialogPopup.Build);
        // The id and the path write UserName with a capital N, and the builder type is
        // UsernameInputPopup. C# identifiers are case-sensitive, so neither spelling can replace
        // the other in this row.
        r.Add(InjectedObjectID.UserNameInputPopup, "UI/Tutor/UserNameInputPopup", UsernameInputPopup.Build);

        // "UI/Welfare/"
        r.Add(InjectedObjectID.WelfarePage, "UI/Welfare/WelfarePage", WelfarePage.Build);
        // The scroll cell is requested by its own id and not delivered with WelfarePage, so
        // removing this row would leave the page's row intact but make any constructor that asks
        // for the cell by key fail to resolve.
        r.Add(InjectedObjectID.WelfarePageScrollCell, "UI/Welfare/WelfarePageScrollCell", WelfarePageScrollCell.Build);
        r.Add(InjectedObjectID.WelfareRedirectPopup, "UI/Welfare/WelfareRedirectPopup", WelfareRedirectPopup.Build);

        // "UI/Welfare/WelfareDailyBonus/"
        r.Add(InjectedObjectID.WelfareDailyBonusPage, "UI/Welfare/WelfareDailyBonus/WelfareDailyBonusPage", WelfareDailyBonusPage.Build);

        // "UI/Welfare/WelfareNewbieEvent/"
        r.Add(InjectedObjectID.WelfareNewbieEventPage, "UI/Welfare/WelfareNewbieEvent/WelfareNewbieEventPage", WelfareNewbieEventPage.Build);
        r.Add(InjectedObjectID.WelfareNewbieMissionRow, "UI/Welfare/WelfareNewbieEvent/WelfareNewbieMissionRow", WelfareNewbieMissionRow.Build);

        // "UI/Welfare/WelfareUREvent/"
        r.Add(InjectedObjectID.WelfareUREventPage, "UI/Welfare/WelfareUREvent/WelfareUREventPage", WelfareUREventPage.Build);
        r.Add(InjectedObjectID.WelfareURPageBtn, "UI/Welfare/WelfareUREvent/WelfareURPageBtn", WelfareURPageBtn.Build);
        // The mission rows of the newbie event and of this event are separate types,
        // WelfareNewbieMissionRow and WelfareURMissionRow. They look alike in this table but share
        // no builder, so a change to one mission list has to be repeated in the other if both
        // should match.
        r.Add(InjectedObjectID.WelfareURMissionRow, "UI/Welfare/WelfareUREvent/WelfareURMissionRow", WelfareURMissionRow.Build);
    }
}
