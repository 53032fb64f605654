/*
 * Gathers the parameters of one event in three parallel stores, one per receiver, because each
 * receiver takes its own keys and value types. The AddParam overloads convert their value and
 * funnel into Add, which fills the stores; Push turns them into parameter lists and sends them.
 * AnalyticsModule.BeginEvent clears and returns the same instance each time, so a reference kept
 * from an earlier event shares its contents with the current one.
 */
using System.Globalization;
using Throng.Engine.Platform;

namespace Throng.Game.Online;

/// <summary>
/// The one builder every analytics event goes through: parameters are added one by one, then
/// the event is pushed to the attribution service (values as text), the engine's analytics
/// (typed values) and, through the service module, the analytics service. Main thread only;
/// one event is built and pushed before the next begins.
/// </summary>
public sealed class EventGenerator
{
    public const string ChangeLevelAttributionEvent = "af_location_changed";
    public const string ChangeLevelEvent = "LevelChange";
    public const string ChangeLevelAttributionParam = "af_level";
    public const string ChangeLevelParam = "Level";

    /// <summary>
    /// Keyed by the attribution name where one was given; a repeated key overwrites the earlier
    /// value.
    /// </summary>
    private readonly Dictionary<string, string> _appsFlayerEventParams = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _unityEventParams = new(StringComparer.Ordinal);
    /// <summary>
    /// Unlike the dictionaries, this list keeps repeats: adding one key twice leaves two entries
    /// here.
    /// </summary>
    private readonly List<AnalyticsParameter> _parameters = [];
    /// <summary>
    /// Null when no service module was found at construction; Push then skips this receiver.
    /// </summary>
    private readonly IAnalyticsEventSender? _firebaseModule;
    private readonly IAnalyticsReceiver _attributionService;
    private readonly IAnalyticsReceiver _engineAnalytics;

    public EventGenerator(IAnalyticsReceiver attributionService, IAnalyticsReceiver engineAnalytics, IAnalyticsEventSender? firebaseModule)
    {
        _attributionService = attributionService;
        _engineAnalytics = engineAnalytics;
        _firebaseModule = firebaseModule;
    }

    public EventGenerator AddParam(string key, string value, string? appsFlayerKey = null) =>
        Add(key, value, value, AnalyticsParameter.Of(key, value), appsFlayerKey);

    /// <summary>
    /// Widening to double exposes the float's rounding: 0.1f is sent as the text "0.1" but reaches
    /// the service module as about 0.100000001.
    /// </summary>
    public EventGenerator AddParam(string key, float value, string? appsFlayerKey = null) =>
        Add(key, Text(value), value, AnalyticsParameter.Of(key, (double)value), appsFlayerKey);

    public EventGenerator AddParam(string key, double value, string? appsFlayerKey = null) =>
        Add(key, Text(value), value, AnalyticsParameter.Of(key, value), appsFlayerKey);

    public EventGenerator AddParam(string key, int value, string? appsFlayerKey = null) =>
        Add(key, Text(value), value, AnalyticsParameter.Of(key, (long)value), appsFlayerKey);

    public EventGenerator AddParam(string key, long value, string? appsFlayerKey = null) =>
        Add(key, Text(value), value, AnalyticsParameter.Of(key, value), appsFlayerKey);

    /// <summary>
    /// The service module gets a flag as a number: true becomes 1, false 0.
    /// </summary>
    public EventGenerator AddParam(string key, bool value, string? appsFlayerKey = null) =>
        Add(key, value ? "True" : "False", value, AnalyticsParameter.Of(key, value ? 1L : 0L), appsFlayerKey);

    /// <summary>Any other value: its text to the attribution service, the object itself to the engine, nothing to the analytics service.</summary>
    public EventGenerator AddParam(string key, object value, string? appsFlayerKey = null) =>
        Add(key, Text(value), value, null, appsFlayerKey);

    public void Push(string eventName) => Push(eventName, eventName);

    /// <summary>
    /// Leaves the stores filled, so a second Push without Clear sends the same parameters again.
    /// The array must be a copy: the service module may queue it until its dependency check
    /// answers, and by then Clear may have emptied the list.
    /// </summary>
    public void Push(string appsFlayerEventName, string eventName)
    {
        _attributionService.Send(appsFlayerEventName, TextParameters());
        _engineAnalytics.Send(eventName, TypedParameters());
        _firebaseModule?.SendEvent(eventName, _parameters.ToArray());
    }

    /// <summary>
    /// Parameters added beforehand go out too. For level "3", the attribution service gets af_level
    /// = "3" under af_location_changed, the other two Level = "3" under LevelChange.
    /// </summary>
    public void PushChangeLevel(string levelName)
    {
        _appsFlayerEventParams[ChangeLevelAttributionParam] = levelName;
        _unityEventParams[ChangeLevelParam] = levelName;
        _parameters.Add(AnalyticsParameter.Of(ChangeLevelParam, levelName));
        Push(ChangeLevelAttributionEvent, ChangeLevelEvent);
    }

    public void Clear()
    {
        _appsFlayerEventParams.Clear();
        _unityEventParams.Clear();
        _parameters.Clear();
    }

    /// <summary>
    /// The attribution key replaces the name only in the text store: key "Score" with attribution
    /// key "af_score" and value 5 gives af_score = "5" there and Score = 5 elsewhere.
    /// </summary>
    private EventGenerator Add(string key, string text, object value, AnalyticsParameter? serviceParameter, string? appsFlayerKey)
    {
        _appsFlayerEventParams[appsFlayerKey ?? key] = text;
        _unityEventParams[key] = value;
        if (serviceParameter is { } parameter)
        {
            _parameters.Add(parameter);
        }

        return this;
    }

    private List<AnalyticsParameter> TextParameters()
    {
        var parameters = new List<AnalyticsParameter>(_appsFlayerEventParams.Count);
        foreach (var (key, text) in _appsFlayerEventParams)
        {
            parameters.Add(AnalyticsParameter.Of(key, text));
        }

        return parameters;
    }

    /// <summary>
    /// Matches on the runtime type, so an int passed as object still goes out typed; an unlisted
    /// type or null falls through to OfObject.
    /// </summary>
    private List<AnalyticsParameter> TypedParameters()
    {
        var parameters = new List<AnalyticsParameter>(_unityEventParams.Count);
        foreach (var (key, value) in _unityEventParams)
        {
            parameters.Add(value switch
            {
                string text => AnalyticsParameter.Of(key, text),
                int number => AnalyticsParameter.Of(key, number),
                long number => AnalyticsParameter.Of(key, number),
                float number => AnalyticsParameter.Of(key, number),
                double number => AnalyticsParameter.Of(key, number),
                bool flag => AnalyticsParameter.Of(key, flag),
                _ => AnalyticsParameter.OfObject(key, value),
            });
        }

        return parameters;
    }

    /// <summary>
    /// Invariant culture keeps 1.5 as "1.5" on systems that write a decimal comma; null gives empty
    /// text.
    /// </summary>
    private static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
