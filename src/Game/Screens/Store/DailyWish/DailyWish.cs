using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.DailyWish;

/// <summary>One slot of the wheel: its reward's icon and amount, the jackpot glow of a special slot and its burst when drawn.</summary>
public sealed class DailyWishItemIcon : Component
{
    public int id;
    public ItemIconController? itemIcon;
    public Text? amountText;
    public IWishClip? rewardEffect;
    public Node? jackpotEffect;
    public ItemData? Reward { get; private set; }
    Action? _onClick;

    public void Setup(int id, ItemData reward, bool isJackpot, Action? onClickAction)
    {
        this.id = id;
        Reward = reward;
        _onClick = onClickAction;
        itemIcon?.Setup(reward, null, OnClickIcon, 0.7f, 0.7f, false, true);
        if (amountText != null) amountText.Value = "x" + reward.amount.ToString(CultureInfo.InvariantCulture);
        jackpotEffect?.SetActive(isJackpot);
    }

    public void OnClickIcon() => _onClick?.Invoke();
}

/// <summary>
/// The package store's daily wish: a wheel of twelve rewards and the day's spins. A spin is the server's: the wheel's
/// light runs round and stops on the slot drawn, the slot bursts, then the reward shows and the slot leaves the wheel.
/// The input blocker stays up from the request until the slot's clip ends, or until a refusal of the spin or its
/// time-out; the page alerts every refusal while it lives.
/// </summary>
public sealed partial class DailyWish : Component
{
    readonly IServiceProvider services;
    readonly UIManager uiManager;
    readonly UserDailyWishManager userDailyWishManager;
    readonly ScreenOpener _screens;

    public DailyWishItemIcon[] dailyWishItemIcons = [];
    public ThemedImage? wishButtonImg, wishTextImg;
    public Color InactiveMask = new(110, 110, 120);
    public Text? wishRemainText;
    public IWishClip? wishEffect;
    public ItemInfoBubble? infoBubble;
    public PendingBlocker spinHold { get; }
    /// <summary>The reply being shown, from the wheel's clip to the reward.</summary>
    public DailyWishSpinResponse? showing;

    public DailyWish(IServiceProvider services, UIManager uiManager, UserDailyWishManager userDailyWishManager, PendingRequests pending)
    {
        this.services = services;
        this.uiManager = uiManager;
        this.userDailyWishManager = userDailyWishManager;
        _screens = new ScreenOpener(services, uiManager);
        // Joint: a refusal lets go of the manager's own wait on the spin with the page's.
        spinHold = new PendingBlocker(uiManager, pending, UserDailyWishManager.Spin, joint: true);
    }

    protected override void Start()
    {
        Setup();
        userDailyWishManager.userRecord.Subscribe(record =>
        {
            SetupSpinButton(record?.drawChance ?? 0);
            SetupRewardIcons(record?.drawRecord);
        }).AddTo(this);
        // Every refusal shows; only the spin's own releases the blocker (through its hold).
        userDailyWishManager.RegisterOnError().Subscribe(error =>
            uiManager.ShowAlert(RequestAlert.Text(new RequestResult("", RequestOutcome.Refused, error)), 2)).AddTo(this);
    }

    public void Setup()
    {
        var rows = userDailyWishManager.rewardSettingManager;
        for (int i = 0; i < dailyWishItemIcons.Length && i < DailyWishRules.Slots; i++)
        {
            var slot = dailyWishItemIcons[i];
            if (rows.GetSetting((i + 1).ToString(CultureInfo.InvariantCulture)) is not { rewards: [var first, ..] } row) continue;
            var item = first.ToItemData();
            slot.Setup(i + 1, item, row.rewardType == DailyWishRewardType.SPECIAL, () => OnClickRewardIcon(slot.Node, item));
        }
        userDailyWishManager.EmitGetUserData();
    }

    public void SetupSpinButton(int spinCount)
    {
        var color = spinCount > 0 ? Color.White : InactiveMask;
        if (wishButtonImg != null) wishButtonImg.Color = color;
        if (wishTextImg != null) wishTextImg.Color = color;
        if (wishRemainText != null) wishRemainText.Value = Localization.Format("DailyWish_remainText", spinCount);
    }

    public void SetupRewardIcons(int[]? drawRecord)
    {
        foreach (var slot in dailyWishItemIcons) slot.Node.SetActive(DailyWishRules.SlotShown(slot.id, drawRecord));
    }

    public void OnClickWishButton()
    {
        if (!DailyWishRules.CanSpin(userDailyWishManager.userRecord.Value))
        {
            uiManager.ShowAlert(Localization.Get("DailyWishNoDrawChanceAlert"), 2);
            return;
        }
        // The page's hold comes after the manager's, so that a refusal releasing the manager's releases it too.
        var answered = false;
        var ended = false;
        userDailyWishManager.EmitSpin().Subscribe(reply =>
        {
            answered = true;
            OnSpin(reply);
        }, _ => ended = true).AddTo(this);
        if (ended && !answered) return; // not sent
        spinHold.Raise();
    }

    void OnSpin(DailyWishSpinResponse reply)
    {
        showing = reply;
        var slot = Array.FindIndex(dailyWishItemIcons, s => s.id == reply.reward?.rewardId);
        if (wishEffect is WheelLight light) light.Target = Math.Max(slot, 0);
        if (wishEffect == null)
        {
            OnWheelEnd(reply, slot);
            return;
        }
        wishEffect.SetVisible(true);
        wishEffect.Play("animation", () => OnWheelEnd(reply, slot));
    }

    void OnWheelEnd(DailyWishSpinResponse reply, int slot)
    {
        wishEffect?.SetVisible(false);
        // A slot the wheel does not have: the rewards still show and the record is kept.
        if (slot < 0 || dailyWishItemIcons[slot].rewardEffect is not { } burst)
        {
            ShowSpin(reply);
            return;
        }
        burst.SetVisible(true);
        burst.Play("Trigger", () =>
        {
            burst.SetVisible(false);
            ShowSpin(reply);
        });
    }

    void ShowSpin(DailyWishSpinResponse reply)
    {
        showing = null;
        spinHold.Lower();
        var items = (reply.reward?.reward ?? []).Where(r => r != null).Select(r => r.ToItemData()).ToList();
        if (items.Count > 0) CommonRewardPopup.Open(services, uiManager, items);
        if (reply.userRecord != null) userDailyWishManager.userRecord.Value = reply.userRecord;
    }

    public void OnClickRecordButton()
    {
        var rows = userDailyWishManager.rewardSettingManager;
        var list = DailyWishRules.Record(userDailyWishManager.userRecord.Value, id => rows.GetSetting(id.ToString(CultureInfo.InvariantCulture)));
        _screens.OpenPopup(InjectedObjectID.DailyWishRecordPopup, n => ScreenSetup.Call<DailyWishRecordPopup>(n, p => p.Setup(list)));
    }

    public void OnClickHelpButton() =>
        _screens.OpenPopup(InjectedObjectID.CommonDescriptionPopup, n => ScreenSetup.Call<CommonDescriptionPopup>(n, p => p.SetText(Localization.Get("DailyWishHowToPlay"))));

    public void OnClickRewardIcon(Node slot, ItemData data)
    {
        if (infoBubble == null) return;
        infoBubble.Show(slot, Vector3.Zero, null, true);
        infoBubble.Setup(data);
    }

    protected override void OnDestroy() => spinHold.Dispose();
}
