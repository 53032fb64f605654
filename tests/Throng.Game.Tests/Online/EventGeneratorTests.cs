/*
 * Checks how one event builder turns the same parameters into three different events, one for each
 * receiver. Values are collected with AddParam and sent by Push or PushChangeLevel, and the
 * recorders keep what arrived. The receivers differ in value types, in names and in how they treat
 * a repeated key.
 */
using Throng.Engine.Platform;
using Throng.Game.Online;

namespace Throng.Game.Tests.Online;

public sealed class EventGeneratorTests
{
    private readonly RecordingReceiver _attribution = new();
    private readonly RecordingReceiver _engine = new();
    private readonly RecordingReceiver _service = new();
    private readonly EventGenerator _generator;

    /// <summary>
    /// The argument order decides which recorder plays which receiver. xUnit creates a new instance
    /// for each test, so the recorders start empty.
    /// </summary>
    public EventGeneratorTests() => _generator = new EventGenerator(_attribution, _engine, _service);

    [Fact]
    public void Each_value_type_reaches_each_receiver_in_its_own_form()
    {
        // One parameter for each supported kind, with a Uri as the plain object. The ratio 0.5 is
        // exact in binary, so widening it from float to double leaves its text unchanged.
        _generator.AddParam("flag", true).AddParam("ratio", 0.5f).AddParam("big", 12345678901L)
            .AddParam("count", 7).AddParam("share", 0.25).AddParam("skin", "Ninja").AddParam("where", new Uri("http://x.invalid/"))
            .Push("complete_match");

        Assert.Equal(
            ["flag=True", "ratio=0.5", "big=12345678901", "count=7", "share=0.25", "skin=Ninja", "where=http://x.invalid/"],
            _attribution.Last.Parameters.Select(p => $"{p.Name}={p.Text}"));
        // The attribution receiver gets everything as text, even numbers and flags.
        Assert.All(_attribution.Last.Parameters, p => Assert.Equal(AnalyticsValueKind.String, p.Kind));

        // The engine receiver keeps each value's own type, including the object.
        Assert.Equal(
            [AnalyticsValueKind.Bool, AnalyticsValueKind.Float, AnalyticsValueKind.Long, AnalyticsValueKind.Int, AnalyticsValueKind.Double, AnalyticsValueKind.String, AnalyticsValueKind.Object],
            _engine.Last.Parameters.Select(p => p.Kind));
        Assert.Equal(true, _engine.Last.Parameters[0].Value);

        // The analytics service knows strings, 64-bit integers and doubles only, and never sees objects.
        Assert.Equal(
            ["flag:Long=1", "ratio:Double=0.5", "big:Long=12345678901", "count:Long=7", "share:Double=0.25", "skin:String=Ninja"],
            _service.Last.Parameters.Select(p => $"{p.Name}:{p.Kind}={p.Value}"));
        // Distinct leaves a single name only if all three receivers got the same one.
        Assert.Equal(["complete_match"], new[] { _attribution, _engine, _service }.Select(r => r.Last.Name).Distinct());
    }

    [Fact]
    public void A_level_change_goes_to_the_attribution_service_under_its_own_names()
    {
        _generator.PushChangeLevel("main_menu");

        Assert.Equal(("af_location_changed", "af_level", "main_menu"), (_attribution.Last.Name, _attribution.Last.Parameters.Single().Name, _attribution.Last.Parameters.Single().Text));
        Assert.Equal(("LevelChange", "Level", "main_menu"), (_engine.Last.Name, _engine.Last.Parameters.Single().Name, _engine.Last.Parameters.Single().Text));
        Assert.Equal(("LevelChange", "Level", "main_menu"), (_service.Last.Name, _service.Last.Parameters.Single().Name, _service.Last.Parameters.Single().Text));
    }

    [Fact]
    public void Repeated_keys_replace_in_the_dictionaries_but_the_service_list_keeps_every_one()
    {
        // The extra key renames "view" for the attribution receiver only. Push is given two names
        // here: the first goes to attribution, the second to the service.
        _generator.AddParam("position", 1).AddParam("position", 2).AddParam("view", "Menu", appsFlayerKey: "af_view").Push("af_show", "show_view");

        Assert.Equal(["position=2", "af_view=Menu"], _attribution.Last.Parameters.Select(p => $"{p.Name}={p.Text}"));
        Assert.Equal("af_show", _attribution.Last.Name);
        Assert.Equal(["position=2", "view=Menu"], _engine.Last.Parameters.Select(p => $"{p.Name}={p.Value}"));
        // The service parameters form a list, so position=1 stays next to position=2, where the
        // other two receivers keep just the later value.
        Assert.Equal(["position=1", "position=2", "view=Menu"], _service.Last.Parameters.Select(p => $"{p.Name}={p.Value}"));
        Assert.Equal("show_view", _service.Last.Name);
    }

    [Fact]
    public void Clearing_starts_a_new_event_and_a_missing_service_module_is_skipped()
    {
        // Built without the third receiver, but sharing the other two recorders with the field's
        // generator.
        var withoutModule = new EventGenerator(_attribution, _engine, firebaseModule: null);
        withoutModule.AddParam("skin", "Ninja").Push("play");
        // Without this call the second event would still carry skin, and the check for empty
        // parameters would fail.
        withoutModule.Clear();
        withoutModule.Push("match_to_home");

        Assert.Empty(_service.Events);
        Assert.Empty(_attribution.Last.Parameters);
        // Both events arrived, so the missing receiver held up neither push.
        Assert.Equal(["play", "match_to_home"], _engine.Events.Select(e => e.Name));
    }
}
