/*
 * Runs the chat between the player and one companion, from paying energy to the spoken line. Build
 * makes the node tree, then Setup must run to give the companion's id and subscribe to the energy
 * record. Each record passes through SetSystemInfo, which predicts regeneration and keeps a
 * one-second countdown. A start tap either opens the purchase offer or shows up to four shuffled
 * topics; choosing one sends the request and opens the dialog, whose timer brings the start button
 * back. Start button, options and dialog take turns on screen, so each step hides the one before.
 */
using Game.Net;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Screens.Store.Packages;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>
/// The chat sub-page: a conversation costs chat energy and offers one topic per talk category; the chosen line is
/// spoken in the dialog box and its experience floats up. The energy shown predicts the regeneration between records.
/// </summary>
public sealed class SecretaryChatPage(UIManager uiManager, UserApostleManager userApostleManager, EnergyPurchaseSettingManager energyPurchaseSettingManager,
    UserEnergyPurchaseManager userEnergyPurchaseManager, IServiceProvider services, PendingRequests pending) : Component
{
    public const float DialogSeconds = 15f;
    public const string EnergyIcon = "APOSTLE_ENERGY";

    readonly ScreenOpener screens = new(services, uiManager);
    public UiTemplate? effectPrefab;
    public Text? timerText, costText;
    public ThemedImage? costIcon;
    public Node? startButton, optionGroup, optionButtonHolder;
    public AVGDialogBox? dialogGroup;
    public CurrencyHolder? currencyHolder;
    public readonly List<SecretaryChatOptionButton> optionButtons = new();

    public string secretaryId = "";
    public UserApostleRecord? record;
    /// <summary>
    /// Seconds left to the next energy step. It goes below zero on purpose: that is the signal in
    /// UpdateRecoverTime to predict again.
    /// </summary>
    public long _remainTime;
    /// <summary>
    /// Regeneration is measured against the server's time, because lastRegenTime comes with the
    /// server's record.
    /// </summary>
    public GameTime gameTime = GameTime.Instance;
    /// <summary>The draws of the topics and their order; the process's unless a test gives one.</summary>
    public Random? random;
    /// <summary>
    /// The first use stores the generator in random, so a test has to set its own before the first
    /// chat starts. Button order and topics draw from the same generator, in that order.
    /// </summary>
    Random Dice => random ??= Loop.Random;
    public string? lastVoice;
    /// <summary>
    /// Each of these is disposed before it is replaced, except _purchaseRewards, which is made once
    /// and kept. AddTo(this) ends them with the page.
    /// </summary>
    IDisposable? _timer, onSystemRecord, dialogTimer, _purchase, _purchaseRewards;
    // From this page's confirm to its reply: the rewards shown are those of its own purchase, not the store's.
    bool _buyingEnergy;

    /// <summary>
    /// The first configured row holds the settings. With no rows, a default setting stands in, so
    /// callers need no null check.
    /// </summary>
    ApostleSystemSetting System => userApostleManager.apostleSystemSettingManager.ConfigMap.Count > 0
        ? userApostleManager.apostleSystemSettingManager.ConfigMap.GetAt(0).Value : new ApostleSystemSetting();

    /// <summary>Above the head of the figure as the page zooms it in for the chat.</summary>
    const float OptionsBottom = 540;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(SecretaryChatPage)).Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Node;
        var page = ctx.Add<SecretaryChatPage>(root);
        var holder = CurrencyHolder.Build(ctx);
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = new System.Numerics.Vector2(1, 1);
        holder.AnchoredPosition = new System.Numerics.Vector2(-20, -16);
        holder.SetParent(root);
        page.currencyHolder = holder.GetComponent<CurrencyHolder>();
        page.timerText = Themed.Label("TimerText", "", TextRole.Caption, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, -76).Size(200, 30).Under(root).Node.GetComponent<Text>();

        var start = PopupParts.Button("StartButton", Localization.Get("Secretary_chat_start", "開始聊天"), ButtonStyle.Primary, 320, 96);
        start.AnchorMin = start.AnchorMax = start.Pivot = new System.Numerics.Vector2(0.5f, 0);
        start.AnchoredPosition = new System.Numerics.Vector2(0, 90);
        start.SetParent(root);
        page.startButton = start;
        Clicks.Bind(start, page.OnClickStartChat, page);
        // The chat's energy cost sits just above the button, clear of its label.
        page.costIcon = Themed.Image("CostIcon").Anchor(AnchorPreset.Bottom).Pivot(1, 0.5f).Pos(-6, 122).Size(40, 40).Under(start).Node.GetComponent<ThemedImage>();
        page.costText = Themed.Label("CostText", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Bottom).Pivot(0, 0.5f).Pos(6, 122).Size(80, 36).Under(start).Node.GetComponent<Text>();

        var options = UI.Node("OptionGroup").Fill().Active(false).Under(root).Node;
        page.optionGroup = options;
        // The topics stack upwards from above the face of the zoomed-in figure, so no number of them hides it.
        var buttons = UI.Column("OptionButtonHolder", spacing: 14, alignment: TextAnchor.LowerCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, OptionsBottom)
            .Size(560, 420).Under(options).Node;
        page.optionButtonHolder = buttons;
        // Four buttons are the upper limit of topics on offer; OnClickStartChat hides those it has
        // no topic for.
        for (int i = 0; i < 4; i++)
        {
            var b = SecretaryChatOptionButton.Build("OptionButton" + i);
            b.SetParent(buttons);
            page.optionButtons.Add(b.GetComponent<SecretaryChatOptionButton>()!);
        }
        page.dialogGroup = SecretaryParts.DialogBox(root, "DialogGroup", 40);
        page.effectPrefab = SecretaryParts.EffectTemplate();
        return root;
    }

    public void Setup(string secretaryId)
    {
        this.secretaryId = secretaryId;
        if (costIcon != null) UiSprites.Load("ItemIcon", EnergyIcon, costIcon);
        if (costText != null) costText.Value = System.conversationEnergyCost.ToString(CultureInfo.InvariantCulture);
        // Setup can run again for another companion. Without this, the old subscription would
        // handle every record a second time.
        onSystemRecord?.Dispose();
        onSystemRecord = userApostleManager.userSystemRecord.Subscribe(r => { if (r != null) SetSystemInfo(r); }).AddTo(this);
        // The record is read once here, so the level that selects the chat lines stays as it was
        // at this call until the next Setup.
        record = userApostleManager.GetUserApostleRecord(secretaryId);
        startButton?.SetActive(true);
        optionGroup?.SetActive(false);
        dialogGroup?.Node.SetActive(false);
    }

    /// <summary>Shows the energy record with the regeneration predicted since it came; the record held by the manager is changed in place.</summary>
    public void SetSystemInfo(UserApostleSystemRecord systemRecord)
    {
        _timer?.Dispose();
        _timer = null;
        // Predict must come before the energy is shown, as it writes the regained steps into the
        // record. Example: with a 600 s period and a last step 1500 s ago, two steps are added,
        // lastRegenTime moves on by 1200 s and 300 s remain.
        var remain = SecretaryEnergy.Predict(systemRecord, System, gameTime.ServerTime);
        if (remain is { } r)
        {
            _remainTime = r;
            _timer = Observable.Timer(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1), Loop.UnscaledTimeProvider).Subscribe(_ => UpdateRecoverTime()).AddTo(this);
            // The first tick comes a second later, so one second is taken off now. From 300 the
            // text starts at 299, shows 0 after 299 ticks, and tick 300 reaches -1 and predicts
            // again, just when the step is due.
            _remainTime -= 1;
            ShowTimer();
        }
        else timerText?.Node.SetActive(false);
        Logger.Debug("SetSystemInfo, lastRegen: " + systemRecord.lastRegenTime.ToString("o", CultureInfo.InvariantCulture));
        if (currencyHolder != null)
        {
            currencyHolder.Setup((int)AssetType.APOSTLE_ENERGY, "0", systemRecord.energy);
            // The energy is read when the button is tapped, not when the handler is made, so the
            // popup gets the value of that moment.
            currencyHolder.addButtonAction = () => OnClickEnergyAddButton(userApostleManager.userSystemRecord.Value?.energy ?? 0);
        }
    }

    void ShowTimer()
    {
        if (timerText == null) return;
        timerText.Node.SetActive(true);
        timerText.Value = SecretaryEnergy.Clock(_remainTime);
    }

    public void UpdateRecoverTime()
    {
        _remainTime -= 1;
        // SetSystemInfo disposes the timer that is calling here, then starts a new one or, at full
        // energy, hides the text.
        if (_remainTime >= 0) ShowTimer();
        else if (userApostleManager.userSystemRecord.Value is { } current) SetSystemInfo(current);
    }

    public void OnClickStartChat()
    {
        var energy = userApostleManager.userSystemRecord.Value?.energy ?? 0;
        // Only a check: nothing is subtracted here, and the figure shown changes when a record
        // arrives. Too little energy leads to the purchase offer and leaves the start button in
        // place.
        if (energy < System.conversationEnergyCost)
        {
            OnClickEnergyAddButton(energy);
            return;
        }
        startButton?.SetActive(false);
        optionGroup?.SetActive(true);
        if (optionButtonHolder != null)
        {
            // Moving a child changes the holder's order, so the loop walks a copy. This mixes
            // where the buttons stand, while topic i still goes to optionButtons[i].
            var children = optionButtonHolder.Children.ToList();
            foreach (var child in children) child.SetSiblingIndex(Dice.Next(children.Count));
        }
        var topics = SecretaryTopics.Build(userApostleManager.apostleTalkConversationManager.GetApostleTalkConversation(secretaryId, record?.level ?? 0), Dice);
        for (int i = 0; i < optionButtons.Count; i++)
        {
            // Buttons without a topic this time are hidden: a topic of an earlier draw must not be sent again.
            if (i < Math.Min(4, topics.Count))
            {
                var topic = topics[i];
                optionButtons[i].Node.SetActive(true);
                optionButtons[i].Setup(topic, () => OnClickChatOption(topic));
            }
            else optionButtons[i].Node.SetActive(false);
        }
    }

    public void OnClickChatOption(ApostleTalkConversation line)
    {
        // The wait is registered before the request is sent, so that a quick reply finds it. The
        // voice, effect and dialog below do not wait for that reply.
        pending.Wait(UserApostleManager.FinishTalk, result => RequestAlert.Show(uiManager, result)).AddTo(this);
        userApostleManager.EmitFinishTalk(secretaryId, line.conversationId ?? "");
        lastVoice = SecretaryParts.Voice(line.voice);
        if (effectPrefab != null) uiManager.Instantiate(effectPrefab, Node).GetComponent<LoveLevelUpEffect>()?.Setup(line.expProvide);
        optionGroup?.SetActive(false);
        ShowDialog(line);
    }

    public void ShowDialog(ApostleTalkConversation line)
    {
        if (dialogGroup == null) return;
        dialogGroup.Node.SetActive(true);
        dialogGroup.Setup(Localization.Get("secretary_name_" + line.apostleId), line.message ?? "");
        // A timer left from an earlier line would close this dialog before its own 15 seconds are
        // over.
        dialogTimer?.Dispose();
        dialogTimer = Observable.Timer(TimeSpan.FromSeconds(DialogSeconds), Loop.TimeProvider).Subscribe(_ => OnFinishDialog()).AddTo(this);
    }

    public void OnFinishDialog()
    {
        dialogTimer?.Dispose();
        dialogTimer = null;
        dialogGroup?.Node.SetActive(false);
        startButton?.SetActive(true);
    }

    /// <summary>The energy purchase offer; the alert when today's purchases are used up (a system without a limit always offers).</summary>
    public void OnClickEnergyAddButton(int currentEnergy)
    {
        var row = energyPurchaseSettingManager.GetSetting(nameof(GameSystem.Apostle));
        var remain = userEnergyPurchaseManager.GetRemainLimit(GameSystem.Apostle);
        // A remain of -1 means no limit, so only 0 or other negative values count as used up. A
        // missing price row gives the same alert.
        if (row == null || (remain <= 0 && remain != -1))
        {
            uiManager.ShowAlert(Localization.Get("ApostleEnergyPurchaseReachLimit"), 2);
            return;
        }
        screens.OpenPopup(InjectedObjectID.PackageSelectionConfirmPopup, n => ScreenSetup.Call<IEnergyPurchasePopup>(n, p => p.SetupEnergy(row, count =>
        {
            // Subscribed once, before the first purchase goes out, so its rewards are not missed;
            // later confirms reuse it. The filter reads the flag as each event arrives.
            _purchaseRewards ??= userEnergyPurchaseManager.OnPurchaseSubject.Where(_ => _buyingEnergy).Subscribe(rewards =>
            {
                _buyingEnergy = false;
                StoreLists.ShowRewards(services, uiManager, rewards);
            }).AddTo(this);
            // Set before Purchase is called, since the rewards filter depends on it. The rewards
            // clear it on success, the branch below on failure.
            _buyingEnergy = true;
            _purchase?.Dispose();
            _purchase = userEnergyPurchaseManager.Purchase(GameSystem.Apostle, count).Subscribe(result =>
            {
                if (result.IsReplied) userApostleManager.EmitGetRecord();
                else
                {
                    _buyingEnergy = false;
                    RequestAlert.Show(uiManager, result);
                }
            }).AddTo(this);
        }, currentEnergy)));
    }
}

/// <summary>A topic button: the name of the line's category.</summary>
public sealed class SecretaryChatOptionButton : Component
{
    public CommonButton? button;
    public Text? text;
    IDisposable? _click;

    public static Node Build(string name)
    {
        var node = PopupParts.Button(name, "", ButtonStyle.Secondary, 520, 84);
        node.AddComponent<LayoutElement>().PreferredHeight = 84;
        var b = node.AddComponent<SecretaryChatOptionButton>();
        b.button = node.GetComponent<CommonButton>();
        b.text = node.Find("Label")?.GetComponent<Text>();
        return node;
    }

    public void Setup(ApostleTalkConversation line, Action onClick)
    {
        if (text != null) text.Value = Localization.Get("Secretary_cat_" + line.messageCat);
        // Buttons are reused for each draw. If the old click stayed, one tap would also send the
        // topic of the earlier draw.
        _click?.Dispose();
        _click = button?.OnClickAction.Subscribe(_ => onClick()).AddTo(this);
    }
}
