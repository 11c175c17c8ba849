/*
 * Runs the login and purchase streams of DemoPlatormSDK against a ScreenHost, which supplies the
 * services, shows the popups and moves time on. Login opens an InputTextPopup filled from the
 * "loginId" preference, and the account reaches the stream after the confirm click has had time to
 * run. xUnit builds the class anew for each test, so no preference or popup carries over.
 */
using Engine.Storage;
using Game.Core;
using Game.Net.Platform;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Net;

public sealed class DemoPlatormSDKTests : IDisposable
{
    readonly ScreenHost _host = new();

    public void Dispose() => _host.Dispose();

    DemoPlatormSDK Sdk() => ActivatorUtilities.CreateInstance<DemoPlatormSDK>(_host.Services);

    [Fact]
    public void Login_offers_the_last_id_and_logs_in_with_the_confirmed_one()
    {
        var prefs = _host.Get<PreferenceStore>();
        prefs.SetString("loginId", "alice");
        var accounts = new List<PlatformAccountInfo>();
        Sdk().Login().Subscribe(accounts.Add);
        _host.RunSeconds(0.5f);

        var popup = _host.Find<InputTextPopup>();
        Assert.Equal("alice", popup.inputContent!.Value);
        popup.inputContent.Value = "bob";
        _host.Click("ConfirmBtn");
        _host.RunSeconds(0.5f);

        Assert.Equal([new PlatformAccountInfo("bob", "bob")], accounts);
        // A second store opened on the same file shows that the id reached the disk.
        Assert.Equal("bob", new PreferenceStore(prefs.FilePath).GetString("loginId"));
        Assert.True(popup.Node.IsDestroyed);
    }

    [Fact]
    public void Without_a_stored_id_the_field_is_empty_and_purchases_fail()
    {
        var sdk = Sdk();
        sdk.Login();
        _host.RunSeconds(0.5f);
        Assert.Equal("", _host.Find<InputTextPopup>().inputContent!.Value);

        var answers = new List<PlatformPaymentStatus>();
        sdk.Purchase("order1", "gems", "", "6", "", "cb").Subscribe(answers.Add);
        Assert.Equal([new PlatformPaymentStatus("", "", "", false)], answers);
    }
}
