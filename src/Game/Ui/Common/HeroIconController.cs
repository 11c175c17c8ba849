/*
 * Fills one hero icon from a hero record, from plain values, or as a picture of a class, faction
 * or gender alone. Each Setup first runs the base set-up for scale and alpha, then goes to Show
 * for a real id or ShowEmpty for a missing one, and the star row is filled last. The class,
 * faction and gender avatars end in the parameterless SetupAvatar, which swaps the portrait for
 * the avatar picture. Name, shard amount and tick are added by separate calls, and SetName reads
 * the setting that Show stored, so it belongs after Setup. Icons can be reused, so both looks
 * switch the shared groups explicitly.
 */
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>
/// The square hero icon: portrait, rarity frame, star row, class, faction and gender tags, optional
/// name, tick and shard amount; and its avatar variants that show only a class, faction or gender picture.
/// </summary>
public partial class HeroIconController : IconBase
{
    readonly HeroSettingManager heroSettingManager;
    public string? heroId;
    /// <summary>
    /// Looked up from the id in Show; null in the empty look and for an id the settings do not
    /// know.
    /// </summary>
    public HeroSetting? heroSetting;
    public Node? emptyGroup;
    public Image? itemBase, frame, heroType, campsite, gender, heroIcon, avatar;
    public UserHero? curUserHero;
    public HeroStarListBase? heroStar;
    public Text? nameText;
    /// <summary>Set by a screen once it has subscribed to the icon's taps (a reused list cell subscribes once).</summary>
    public bool triggerSubscribed;
    public Node? inTeam;
    public Node? shardGroup;
    public Text? amountText;

    public HeroIconController(HeroSettingManager heroSettingManager) => this.heroSettingManager = heroSettingManager;

    public void Setup(UserHero? userHero, float scaleX = 1, float scaleY = 1, bool isInitAlpha = true)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        // A record without an id counts as no hero, so list cells can pass null or a blank record
        // to show an empty slot.
        if (userHero == null || string.IsNullOrEmpty(userHero.heroId))
        {
            ShowEmpty();
            return;
        }
        curUserHero = userHero;
        Show(userHero.heroId, userHero.heroRarity);
        heroStar?.Setup(userHero);
    }

    /// <summary>The icon from plain values, for heroes the user does not own; an empty id gives the empty look.</summary>
    public void Setup(string? heroId, int star, HeroRarity rarity, int awakening = 0, float scaleX = 1, float scaleY = 1, bool isInitAlpha = true)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        if (string.IsNullOrEmpty(heroId))
        {
            ShowEmpty();
            return;
        }
        Show(heroId, rarity);
        // An awakening above 0 replaces the star count: star 5 with awakening 2 lights two large
        // stars, star 5 with awakening 0 lights five small ones.
        heroStar?.Setup(rarity, star, awakening);
    }

    /// <summary>
    /// The avatar picture and the portrait exclude each other, so this undoes an earlier avatar
    /// look on the same icon before loading the portrait.
    /// </summary>
    void Show(string id, HeroRarity rarity)
    {
        emptyGroup?.SetActive(false);
        content?.SetActive(true);
        avatar?.Node.SetActive(false);
        heroIcon?.Node.SetActive(true);
        heroId = id;
        HeroUtility.LoadHeroIcon(id, heroIcon);
        heroSetting = heroSettingManager.GetSetting(id);
        // Class, faction and gender come only from the setting, while the frame uses the rarity
        // passed in, so an unknown id still gets its portrait and frame.
        if (heroSetting != null)
        {
            HeroUtility.LoadHeroTypeImageFromFile(heroSetting.heroType, heroType, isSmall: true);
            HeroUtility.LoadHeroFactionImageFromFile(heroSetting.campsite, campsite, isSmall: true);
            HeroUtility.LoadHeroGenderImageFromFile(heroSetting.gender, gender);
        }
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroItem, rarity, frame);
        UiSprites.Load(FrameAtlas, "frame_item_base_00", itemBase);
    }

    /// <summary>
    /// Clears the id, setting and record along with hiding the content, so a reused icon does not
    /// report its previous hero.
    /// </summary>
    void ShowEmpty()
    {
        emptyGroup?.SetActive(true);
        content?.SetActive(false);
        heroId = null;
        heroSetting = null;
        curUserHero = null;
    }

    public void SetupAvatar(HeroType type, bool isActive, float scaleX = 1, float scaleY = 1, bool isInitAlpha = true)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        HeroUtility.LoadHeroTypeAvatarImageFromFile(type, avatar);
        // The flag is inverted here: an inactive choice is drawn grey, an active one in colour.
        Grey(avatar, !isActive);
        SetupAvatar();
    }

    public void SetupAvatar(Campsite campsite, bool isActive, float scaleX = 1, float scaleY = 1, bool isInitAlpha = true)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        HeroUtility.LoadHeroFactionAvatarImageFromFile(campsite, avatar);
        Grey(avatar, !isActive);
        SetupAvatar();
    }

    public void SetupAvatar(HeroGender gender, bool isActive, float scaleX = 1, float scaleY = 1, bool isInitAlpha = true)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        HeroUtility.LoadHeroGenderAvatarImageFromFile(gender, avatar);
        Grey(avatar, !isActive);
        SetupAvatar();
    }

    /// <summary>
    /// Unlike the other overloads this keeps the full hero look, so the portrait is greyed instead
    /// of the avatar picture.
    /// </summary>
    public void SetupAvatar(string heroId, bool isActive, int star, HeroRarity rarity, int awakening = 0, float scaleX = 1, float scaleY = 1, bool isInitAlpha = true)
    {
        Setup(heroId, star, rarity, 0, scaleX, scaleY, true);
        Grey(heroIcon, !isActive);
    }

    /// <summary>The avatar look: the avatar picture alone, no tags, no stars.</summary>
    public void SetupAvatar()
    {
        emptyGroup?.SetActive(false);
        content?.SetActive(true);
        avatar?.Node.SetActive(true);
        heroIcon?.Node.SetActive(false);
        gender?.Node.SetActive(false);
        heroType?.Node.SetActive(false);
        campsite?.Node.SetActive(false);
        // Zero stars and zero awakening light nothing; a row that also shows unlit stars would
        // still draw them unlit.
        heroStar?.Setup(HeroRarity.R, 0, 0);
    }

    /// <summary>
    /// Only a ThemedImage can turn grey; a null or any other image is left as it is.
    /// </summary>
    static void Grey(Image? image, bool grey)
    {
        if (image is ThemedImage t) t.Grey = grey;
    }

    static readonly Dictionary<HeroRarity, string> NameColors = new()
    {
        [HeroRarity.R] = "#2288CC", [HeroRarity.SR] = "#9955CC", [HeroRarity.SSR] = "#EE8800", [HeroRarity.UR] = "#00BBBB",
    };

    /// <summary>The name label, coloured by the hero's base rarity when the icon shows a known hero.</summary>
    public void SetName(string? name)
    {
        if (nameText == null) return;
        nameText.Node.SetActive(!string.IsNullOrEmpty(name));
        if (string.IsNullOrEmpty(name)) return;
        // The colour follows the setting's rarity, not the one given to Setup: an SR setting gives
        // "<color=#9955CC>name</color>". Without a setting or a table entry the name stays plain.
        nameText.Value = heroSetting != null && NameColors.TryGetValue(heroSetting.rarity, out var c) ? $"<color={c}>{name}</color>" : name;
    }

    /// <summary>
    /// Shows the group even for zero, as "x0"; 30 gives "x30".
    /// </summary>
    public void SetShard(int amount)
    {
        shardGroup?.SetActive(true);
        if (amountText != null) amountText.Value = "x" + amount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetTick(bool isTick) => tick?.SetActive(isTick);

    public void HideAllTags()
    {
        gender?.Node.SetActive(false);
        campsite?.Node.SetActive(false);
        heroType?.Node.SetActive(false);
    }

    /// <summary>Passes a drag that starts on the icon to the given scroll view, for the icon's lifetime.</summary>
    public void SetDragScrollRect(ScrollRect? scrollRect)
    {
        if (scrollRect == null) return;
        // Reuses a pointer trigger already on the node, so the icon's other subscribers keep the
        // same one.
        trigger ??= Node.GetOrAddComponent<ObservablePointerTrigger>();
        DragForwarding.To(scrollRect, trigger, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Portraits are loaded from this atlas, so the icon gives it back through its loop's atlas
        // manager; without a loop the step is skipped.
        if (Node.Loop is { } loop) Images.AtlasManager.For(loop).UnloadSpriteFromAtlas(HeroUtility.IconHero);
    }
}
