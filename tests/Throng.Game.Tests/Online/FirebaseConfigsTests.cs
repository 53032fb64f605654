/*
 * Checks how the configuration record starts the remote service and what it answers when that
 * service has nothing to give. The first two tests use a recorder that writes down each call in
 * order; the last reads a record from JSON and relies on the real client without a server.
 */
using System.Text.Json;
using Throng.Engine.Platform;
using Throng.Game.Online;

namespace Throng.Game.Tests.Online;

public sealed class FirebaseConfigsTests : CleanStateTest
{
    [Fact]
    public async Task Initializing_hands_over_converted_defaults_then_fetches_fresh_and_activates()
    {
        var service = new RecordingRemoteConfig();
        var configs = new FirebaseConfigs(service);
        configs.DefValues["TimeMatch"] = VarValue.FromInt(90);
        configs.DefValues["IsFacebookOffer"] = VarValue.FromBool(true);
        configs.DefValues["NullSkin"] = VarValue.FromString("Default");

        await configs.Initialize();

        // The order matters: defaults go in before the fetch, and values are activated only after
        // it. The zero is the cache expiration, so no cached answer is accepted as fresh.
        Assert.Equal(["SetDefaults", "DeveloperMode=True", "Fetch(0)", "Activate"], service.Calls);
        Assert.Equal(90, service.Defaults!["TimeMatch"]);
        Assert.Equal(true, service.Defaults["IsFacebookOffer"]);
        Assert.Equal("Default", service.Defaults["NullSkin"]);
        Assert.True(configs.IsEnable);
    }

    [Fact]
    public async Task No_defaults_means_none_are_handed_over_and_a_failed_fetch_leaves_it_disabled()
    {
        var service = new RecordingRemoteConfig { FetchSucceeds = false };
        var configs = new FirebaseConfigs(service);

        await configs.Initialize();

        // With no defaults SetDefaults is skipped, and after a failed fetch Activate is not
        // called.
        Assert.Equal(["DeveloperMode=True", "Fetch(0)"], service.Calls);
        Assert.False(configs.IsEnable);
    }

    [Fact]
    public async Task Without_a_server_the_reads_answer_with_the_record_defaults()
    {
        // Both numeric types keep their value in _floatValue, while type 0 uses _stringValue.
        var configs = JsonSerializer.Deserialize<FirebaseConfigs>("""
            {"_defValues": {"TimeMatch": {"_type": 1, "_floatValue": 120},
                            "Ratio": {"_type": 2, "_floatValue": 0.1},
                            "FacebookOfferSetting": {"_type": 0, "_stringValue": "{\"ab\":\"a\"}"}}}
            """)!;

        await configs.Initialize();

        Assert.False(configs.IsEnable);
        Assert.Equal(120, configs.GetLong("TimeMatch"));
        // The default is stored as a float, and 0.1f widened to double is about 0.1000000015, so
        // comparing with 0.1 would fail.
        Assert.Equal((double)0.1f, configs.GetDouble("Ratio"));
        Assert.Equal("{\"ab\":\"a\"}", configs.GetString("FacebookOfferSetting"));
        // Keys without a default answer false or 0 instead of throwing.
        Assert.False(configs.GetBool("IsFacebookOffer"));
        Assert.Equal(0, configs.GetLong("AdsBonusUnitCount"));
        Assert.Equal(RemoteValueSource.Default, ServiceClients.RemoteConfig.GetSource("TimeMatch"));
    }
}
